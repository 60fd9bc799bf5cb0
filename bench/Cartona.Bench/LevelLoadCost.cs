using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Cartona.Content;
using Cartona.Content.Furniture;
using Cartona.Content.LevelFormat;
using Cartona.Engine;
using Cartona.Engine.Testing;

namespace Cartona.Bench;

/// <summary>
/// The set-up of a loading level against its item count, in one process: "Picking Level 4" with its items
/// replaced by N plates in a grid over the house and yard, built from the level records (so counts past the
/// file cap can be timed too), from the start of the game to the end of the frame that loads the level.
/// Each count runs a few times in fresh worlds, the counts alternating; the figure is the median.
/// </summary>
public static class LevelLoadCost
{
    public static void Run(int[] counts, int runs)
    {
        var inv = CultureInfo.InvariantCulture;
        Once(12); // compiles the paths once before anything is timed
        var times = counts.ToDictionary(n => n, _ => new List<double>());
        for (int r = 0; r < runs; r++)
            foreach (int n in counts)
                times[n].Add(Once(n));
        foreach (int n in counts)
        {
            var sorted = times[n].Order().ToArray();
            Console.WriteLine(string.Format(inv, "{0,5} items: median {1,8:0.0} ms to the level's first frame ({2:0.00} ms an item)",
                n, sorted[sorted.Length / 2], sorted[sorted.Length / 2] / n));
        }
    }

    private static double Once(int count)
    {
        const string scene = "Picking Level 4";
        var shipped = LevelLibrary.ShippedLevels;
        var level = shipped.Loading(scene);
        var plates = FurnitureCatalogue.Get("plates");
        var items = Enumerable.Range(0, count).Select(i => level.Items[0] with
        {
            Index = i, Id = "p" + i.ToString(CultureInfo.InvariantCulture), StackedOn = -1,
            // 0.55 m apart, 23 to a row, rows going on from the house into the yard.
            Placement = level.Items[0].Placement with { Kind = plates, Yaw = 0f, Position = new Vector3(-8.2f + (i % 23) * 0.55f, 0f, 0.5f + (i / 23) * 0.55f) },
        }).ToArray();
        var levels = new LevelLibrary(shipped.Folder, shipped.Sequence,
            shipped.Sequence.SceneNames.ToDictionary(s => s, s => s == scene ? level with { Items = items } : shipped[s]));

        var clock = Stopwatch.StartNew();
        var settings = new GameLaunchSettings { Levels = levels, Level = scene };
        using var world = new World(new WorldOptions { Seed = 1 });
        World.Current = world;
        GameContent.Install(world, settings);
        GameContent.Start(world, settings);
        using var host = new HeadlessHost(world);
        while (world.Scenes.ActiveSceneName != scene) host.RunFrames(1);
        host.RunFrames(1);
        return clock.Elapsed.TotalMilliseconds;
    }
}
