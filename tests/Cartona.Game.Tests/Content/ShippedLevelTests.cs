/*
 * Loads the shipped level files once and checks them at three depths. The first test reads only
 * the parsed data: order of scenes, item counts and regions. The second starts a game run on each
 * scene and compares the assembled components with the file that scene came from. The third does
 * so for loading levels in two screen shapes, comparing positions and yaws, and relies on built
 * lists keeping the file's order.
 */
using System.Numerics;
using Cartona.Content;
using Cartona.Content.LevelFormat;
using Cartona.Engine;
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Physics;
using Cartona.Engine.Scenes;
using Zemko.Cartona;

namespace Cartona.Game.Tests.Content;

/// <summary>The level files that ship: all of them load, and each scene builds into a running world.</summary>
public class ShippedLevelTests
{
    /// <summary>
    /// Static, so the folder is read once for the class and shared by each theory case; the case
    /// lists are drawn from it too, so a file that fails to load stops the tests here rather than
    /// in one scene's case.
    /// </summary>
    private static readonly LevelLibrary Shipped = LevelLoader.LoadFolder(LevelLoader.ShippedFolder);

    public static TheoryData<string> Scenes => new(Shipped.Sequence.SceneNames);

    [Fact]
    public void The_sequence_alternates_the_two_kinds_and_opens_with_the_tutorial_six()
    {
        var names = Shipped.Sequence.SceneNames;
        // Parity fixes the kind: names 0, 2, 4 are loading levels and 1, 3, 5 decorating ones. The
        // filters further down pick levels by the same parity, and their casts depend on it.
        for (int i = 0; i < names.Count; i++)
            Assert.StartsWith(i % 2 == 0 ? LevelLoader.PickingPrefix : LevelLoader.DecoratingPrefix, names[i]);
        Assert.True(names.Count >= 8, $"{names.Count} levels");
        // Index 2 is the third scene, which by parity is a loading level, so a restart lands after
        // the opening pair.
        Assert.Equal(2, Shipped.Sequence.RestartIndex);

        var tutorial = (LoadingLevel)Shipped["Picking Level 1"];
        // The order of the items is checked as well as the set of them.
        Assert.Equal(new[] { "tube", "surfboard", "chair", "barrel", "plates", "pot" }, tutorial.Items.Select(i => i.Placement.Kind.Name));
        var counts = names.Where((_, i) => i % 2 == 0).Select(n => ((LoadingLevel)Shipped[n]).Items.Count).ToArray();
        // Sorting and removing duplicates leaves only a strictly rising list unchanged: 6, 8, 8
        // becomes 6, 8 and fails on length, while 6, 9, 8 becomes 6, 8, 9 and fails on order.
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
        // The log covers the build as well as the frames just run, so an error during assembly
        // fails the scene even if play carries on.
        Assert.DoesNotContain(run.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.NotNull(run.World.Find("HUD"));

        if (Shipped[scene] is LoadingLevel loading)
        {
            var built = run.World.FindComponent<AssembledLoadingLevel>()!;
            Assert.Equal(loading.Items.Count, built.Items.Count);
            Assert.All(built.Items, o => Assert.Equal(Layers.Items, o.Layer));
            var gm = run.World.FindComponent<GameManager>()!;
            Assert.Equal(loading.Items.Count, gm._startingItems);
            Assert.Equal(loading.CashPerItem, gm._moneyPerItem);
            Assert.Equal(loading.WorkerSpots.Count, gm.positions.Count);
            Assert.Equal(loading.Truck.ThrowPoints.Count, built.TruckData.ThrowPositions.Length);
            Assert.True(built.DeliveryTrigger.IsTrigger && built.WaitingArea.IsTrigger);
            // Unlike the two triggers above, this one must start switched off.
            Assert.False(built.BoardingTrigger.SceneObject.ActiveSelf);
        }
        else
        {
            var deco = (DecoratingLevel)Shipped[scene];
            var built = run.World.FindComponent<AssembledDecoratingLevel>()!;
            Assert.Equal(deco.Regions.Count, built.RegionViews.Count);
            Assert.All(built.Floors, f => Assert.Equal(Layers.Ground, f.SceneObject.Layer));
            Assert.All(built.RegionViews, v => Assert.False(v.SceneObject.ActiveSelf));
            // The panels come in groups, flattened here. One tagged box collider on a panel or
            // below it is enough; its other colliders may carry any tag.
            Assert.All(built.Walls.SelectMany(w => w), w => Assert.Contains(w.GetComponentsInChildren<BoxCollider>(), c => c.SceneObject.CompareTag(Tags.Wall)));
        }
    }

    /// <summary>
    /// Decorating scenes are filtered out because the test casts its level to LoadingLevel.
    /// </summary>
    public static TheoryData<string, int, int> LoadingScenesInBothShapes() =>
        ScreenShapes.InBoth(Shipped.Sequence.SceneNames.Where(n => Shipped[n] is LoadingLevel));

    [Theory]
    [MemberData(nameof(LoadingScenesInBothShapes))]
    public void A_loading_level_stands_in_the_scene_where_its_file_puts_it(string scene, int width, int height)
    {
        var loading = (LoadingLevel)Shipped[scene];
        // The shape is set before the scene is built, so the level's views are posed for it from the start.
        using var run = new GameRun(settings: new GameLaunchSettings { Level = scene, OverrideCutscene = true }, start: false);
        run.World.Rendering.SetScreenSize(width, height);
        run.Start();
        run.Frames(3);
        var built = run.World.FindComponent<AssembledLoadingLevel>()!;
        // Mismatches are gathered and asserted once at the end, so a single run lists everything
        // out of place.
        var misplaced = new List<string>();
        // NaN marks a yaw that was not given, so a caller with only a position to compare leaves
        // both angles out.
        void Check(string what, Vector3 file, Vector3 scenePosition, float fileYaw = float.NaN, float sceneYaw = float.NaN)
        {
            if (Vector3.Distance(file, scenePosition) > 1e-4f) misplaced.Add($"{what} at {scenePosition}, the file says {file}");
            // The difference is taken around the circle, so -90° in the file and 270° in the scene
            // count as the same turn.
            if (!float.IsNaN(fileYaw) && MathF.Abs(MathUtil.DeltaAngle(fileYaw, sceneYaw)) > 0.01f) misplaced.Add($"{what} turned {sceneYaw}°, the file says {fileYaw}°");
        }

        for (int i = 0; i < loading.Items.Count; i++)
        {
            // Items are paired by index, so a build that reorders them shows up here as misplaced
            // items.
            var (file, t) = (loading.Items[i].Placement, built.Items[i].Transform);
            Check($"items[{i}]", file.Position, t.Position, file.Yaw, t.EulerAngles.Y);
        }
        var spots = run.World.FindComponent<GameManager>()!.positions;
        // A worker spot is a flat point: its Y is the world's Z, and the height is zero.
        for (int i = 0; i < loading.WorkerSpots.Count; i++)
            Check($"workerSpots[{i}]", new Vector3(loading.WorkerSpots[i].X, 0f, loading.WorkerSpots[i].Y), spots[i].Position);
        var walls = run.World.Find("House")!.Transform.Children.Where(c => c.SceneObject.Name == "Wall").ToArray();
        // The counts must match before the loop, which uses one index for both lists. Only direct
        // children of the house named exactly "Wall" are counted.
        Assert.Equal(loading.House.Walls.Count, walls.Length);
        for (int i = 0; i < walls.Length; i++)
            Check($"house.walls[{i}]", loading.House.Walls[i].Position, walls[i].Position, loading.House.Walls[i].Yaw, walls[i].EulerAngles.Y);
        foreach (var (what, pose, t) in new[] { ("truck.start", loading.Truck.Start, built.TruckStart), ("truck.park", loading.Truck.Park, built.TruckPark), ("truck.leave", loading.Truck.Leave, built.TruckLeave) })
            Check(what, pose.Position3, t.Position, pose.Yaw, t.EulerAngles.Y);
        Check("waitingArea", loading.WaitingArea.Center, built.WaitingArea.Transform.Position, loading.WaitingArea.Yaw, built.WaitingArea.Transform.EulerAngles.Y);
        // The truck is parked at the start of a level whose opening was seen.
        Check("the truck's exit", built.Truck.Transform.TransformPoint(loading.Truck.Exit), run.World.FindComponent<GameManager>()!.exitPosition!.Position);
        // A square screen would count as landscape, since portrait needs the width to be strictly
        // smaller.
        var view = width < height ? loading.Camera.Portrait : loading.Camera.Landscape;
        Check("the level's view", view.Position, run.World.Find("Cameras/VCam Truck")!.Transform.Position);
        // Play opens on the follow view, which looks on from the camera's side of the level, as the file's own view does.
        var follow = run.World.Rendering.MainCamera!.Transform.Position - spots[0].Position;
        // Only the sign of Z is tested, not the distance: a camera at Z -8 with the spot at Z 2
        // gives -10 and passes, while zero or more is reported.
        if (follow.Z >= 0f) misplaced.Add($"the follow view stands {follow} from the first worker spot, not on the camera's side");
        Assert.True(misplaced.Count == 0, string.Join("\n", misplaced));
    }
}
