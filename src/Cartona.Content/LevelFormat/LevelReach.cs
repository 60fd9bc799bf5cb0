using System.Globalization;
using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Navigation;
using Cartona.Engine.Physics;
using Cartona.Engine.Testing;
using Zemko.Cartona;
using Zemko.Cartona.Platform;

namespace Cartona.Content.LevelFormat;

/// <summary>
/// Whether the workers can walk where a loading level needs them: each level is built in a world of its
/// own and, on its walkable grid, the delivery and boarding volumes and every item's standing spot must be
/// reached from the worker spots. The levels that fail are a <see cref="LevelFormatException"/> naming
/// every piece and volume out of reach with its file, line and field, as the reader's own checks are; it
/// is run on levels from outside (--levels), the shipped ones are checked by the tests.
/// </summary>
public static class LevelReach
{
    /// <summary>How far from a spot the nearest walked cell may be: the workers stop short of their goal by about this.</summary>
    public const float Tolerance = 0.5f;

    /// <summary>Refuses the levels when a worker cannot walk where play needs them, listing every such place.</summary>
    public static void Check(LevelLibrary levels)
    {
        var faults = Faults(levels);
        if (faults.Count > 0) throw new LevelFormatException(faults);
    }

    /// <summary>
    /// Every place of the loading levels a worker cannot walk to, without throwing. The lines and columns
    /// are those of <paramref name="textOf"/>'s text for a file (an editor's text not yet saved), or of
    /// the file in the library's folder when it gives none.
    /// </summary>
    public static IReadOnlyList<LevelFault> Faults(LevelLibrary levels, Func<string, string?>? textOf = null)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var before = World.Current;
        var faults = new List<LevelFault>();
        try
        {
            foreach (var scene in levels.Sequence.SceneNames)
            {
                if (levels[scene] is not LoadingLevel level) continue;
                var found = new List<(string, string)>();
                Check(levels, scene, level, found);
                if (found.Count > 0) faults.AddRange(LevelLoader.Locate(levels.Folder, level.File, textOf?.Invoke(level.File), found));
            }
        }
        finally
        {
            World.Current = before;
        }
        return faults;
    }

    private static void Check(LevelLibrary levels, string scene, LoadingLevel level, List<(string Path, string Message)> found)
    {
        var settings = new GameLaunchSettings { Levels = levels };
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var world = host.World;
        World.Current = world;
        GameContent.Install(world, settings);
        // The scene alone, without the game's start-up: only what its file builds is looked at.
        world.Scenes.Load(scene);
        host.RunFrames(1);
        if (world.Scenes.ActiveSceneName != scene) return;
        var layout = world.FindComponent<AssembledLoadingLevel>();
        var grid = world.Navigation.Grid;
        var manager = world.FindComponent<GameManager>();
        if (layout == null || grid == null || manager == null) return; // nothing built to walk on: the game's own checks speak

        var reached = new bool[grid.CellCount];
        var queue = new Queue<int>();
        foreach (var spot in manager.positions)
        {
            int start = Nearest(grid, spot.Position, c => grid.IsWalkable(c % grid.Width, c / grid.Width));
            if (start >= 0 && !reached[start])
            {
                reached[start] = true;
                queue.Enqueue(start);
            }
        }
        Flood(grid, reached, queue);

        for (int i = 0; i < layout.Items.Count; i++)
        {
            var spot = layout.Items[i].GetComponent<PickUpItems>()?.itemsData.StandingPosition;
            if (spot == null || Nearest(grid, spot.Position, c => reached[c]) >= 0) continue;
            found.Add(($"items[{i.ToString(CultureInfo.InvariantCulture)}].position",
                "a worker cannot walk to this piece from the worker spots (its standing spot is walled in or off the ground); expected room to walk up to it"));
        }
        // The volumes ride on the truck: they count where it parks, wherever its drive has it now.
        var atPark = Inverse(layout.Truck.Transform.LocalToWorld) * layout.TruckPark.LocalToWorld;
        if (!Reached(grid, reached, layout.DeliveryTrigger, atPark)) found.Add(("truck.deliveryTrigger", VolumeOutOfReach));
        if (!Reached(grid, reached, layout.BoardingTrigger, atPark)) found.Add(("truck.boardingTrigger", VolumeOutOfReach));
    }

    private static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;

    private const string VolumeOutOfReach = "the workers cannot walk into this volume from the worker spots; expected it over ground they can reach";

    private static bool Reached(NavGrid grid, bool[] reached, BoxCollider box, Matrix4x4 atPark)
    {
        var toLocal = Inverse(box.Transform.LocalToWorld * atPark);
        var half = box.Size * 0.5f + new Vector3(Tolerance);
        for (int c = 0; c < reached.Length; c++)
        {
            if (!reached[c]) continue;
            var local = Vector3.Transform(grid.CellCenter(c), toLocal) - box.Center;
            if (MathF.Abs(local.X) <= half.X && MathF.Abs(local.Z) <= half.Z) return true;
        }
        return false;
    }

    /// <summary>The cell within <see cref="Tolerance"/> of <paramref name="p"/> nearest to it that passes <paramref name="take"/>, or -1.</summary>
    private static int Nearest(NavGrid grid, Vector3 p, Func<int, bool> take)
    {
        int cx = grid.CellX(p.X), cz = grid.CellZ(p.Z), r = (int)MathF.Ceiling(Tolerance / grid.CellSize);
        int best = -1;
        float bestD = float.MaxValue;
        for (int z = cz - r; z <= cz + r; z++)
            for (int x = cx - r; x <= cx + r; x++)
            {
                if (!grid.InBounds(x, z)) continue;
                int c = z * grid.Width + x;
                if (!take(c)) continue;
                var centre = grid.CellCenter(c);
                var d = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(centre.X, centre.Z));
                if (d <= Tolerance && d < bestD) { bestD = d; best = c; }
            }
        return best;
    }

    // The planner's moves: eight ways, no corner cut.
    private static void Flood(NavGrid grid, bool[] reached, Queue<int> queue)
    {
        while (queue.Count > 0)
        {
            int c = queue.Dequeue();
            int cx = c % grid.Width, cz = c / grid.Width;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int x = cx + dx, z = cz + dz;
                    if (!grid.IsWalkable(x, z)) continue;
                    if (dx != 0 && dz != 0 && (!grid.IsWalkable(cx + dx, cz) || !grid.IsWalkable(cx, cz + dz))) continue;
                    int n = z * grid.Width + x;
                    if (reached[n]) continue;
                    reached[n] = true;
                    queue.Enqueue(n);
                }
        }
    }
}
