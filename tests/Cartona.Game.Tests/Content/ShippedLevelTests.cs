using Cartona.Content;
using Cartona.Content.LevelFormat;
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Physics;
using Cartona.Engine.Scenes;
using Zemko.Cartona;

namespace Cartona.Game.Tests.Content;

/// <summary>The level files that ship: all of them load, and each scene builds into a running world.</summary>
public class ShippedLevelTests
{
    private static readonly LevelLibrary Shipped = LevelLoader.LoadFolder(LevelLoader.ShippedFolder);

    public static TheoryData<string> Scenes => new(Shipped.Sequence.SceneNames);

    [Fact]
    public void The_sequence_alternates_the_two_kinds_and_opens_with_the_tutorial_six()
    {
        var names = Shipped.Sequence.SceneNames;
        for (int i = 0; i < names.Count; i++)
            Assert.StartsWith(i % 2 == 0 ? LevelLoader.PickingPrefix : LevelLoader.DecoratingPrefix, names[i]);
        Assert.True(names.Count >= 8, $"{names.Count} levels");
        Assert.Equal(2, Shipped.Sequence.RestartIndex);

        var tutorial = (LoadingLevel)Shipped["Picking Level 1"];
        Assert.Equal(new[] { "tube", "surfboard", "chair", "barrel", "plates", "pot" }, tutorial.Items.Select(i => i.Placement.Kind.Name));
        var counts = names.Where((_, i) => i % 2 == 0).Select(n => ((LoadingLevel)Shipped[n]).Items.Count).ToArray();
        Assert.Equal(counts.OrderBy(c => c).Distinct(), counts); // each loading level holds more than the one before
        foreach (var n in names.Where((_, i) => i % 2 == 1))
        {
            var deco = (DecoratingLevel)Shipped[n];
            Assert.InRange(deco.Regions.Count, 2, 4); // four only where a house shows two floors
            var types = deco.Regions.SelectMany(r => r.Cards).Select(c => c.Type).ToHashSet();
            Assert.Equal(2, types.Count); // standing and hanging cards both
        }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_shipped_scene_builds_from_its_file_and_runs_without_errors(string scene)
    {
        using var run = new GameRun(settings: new GameLaunchSettings { Level = scene });
        run.Frames(5);
        Assert.Equal(scene, run.Scene);
        Assert.DoesNotContain(run.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.NotNull(run.World.Find("HUD"));

        if (Shipped[scene] is LoadingLevel loading)
        {
            var built = run.World.FindComponent<AssembledLoadingLevel>()!;
            // The built level stands turned half round (the stick's frame); the file's positions are in the level's own frame.
            Assert.Equal(loading.Items.Select(i => i.Placement.Position), built.Items.Select(o => Unturned(o.Transform.Position)));
            Assert.All(built.Items, o => Assert.Equal(Layers.Items, o.Layer));
            var gm = run.World.FindComponent<GameManager>()!;
            Assert.Equal(loading.Items.Count, gm._startingItems);
            Assert.Equal(loading.CashPerItem, gm._moneyPerItem);
            Assert.Equal(loading.WorkerSpots.Count, gm.positions.Count);
            Assert.Equal(loading.Truck.Park.Position3, Unturned(built.TruckPark.Position)); // the truck itself is driving in
            Assert.Equal(loading.Truck.ThrowPoints.Count, built.TruckData.ThrowPositions.Length);
            Assert.True(built.DeliveryTrigger.IsTrigger && built.WaitingArea.IsTrigger);
            Assert.False(built.BoardingTrigger.SceneObject.ActiveSelf);
        }
        else
        {
            var deco = (DecoratingLevel)Shipped[scene];
            var built = run.World.FindComponent<AssembledDecoratingLevel>()!;
            Assert.Equal(deco.Regions.Count, built.RegionViews.Count);
            Assert.All(built.Floors, f => Assert.Equal(Layers.Ground, f.SceneObject.Layer));
            Assert.All(built.RegionViews, v => Assert.False(v.SceneObject.ActiveSelf));
            Assert.All(built.Walls.SelectMany(w => w), w => Assert.Contains(w.GetComponentsInChildren<BoxCollider>(), c => c.SceneObject.CompareTag(Tags.Wall)));
        }
    }

    private static System.Numerics.Vector3 Unturned(System.Numerics.Vector3 p) =>
        new(MathF.Round(-p.X, 4), MathF.Round(p.Y, 4), MathF.Round(-p.Z, 4));
}
