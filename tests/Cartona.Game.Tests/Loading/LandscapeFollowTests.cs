/*
 * Checks that the follow camera, on a 1280 by 720 screen, shows the whole house and the truck ramp
 * from where the player starts. For each level it runs the real game, switches to the player
 * camera, lets it settle and projects the floor corners of the rooms and the ramp to screen
 * points.
 */
using System.Numerics;
using Cartona.Content;
using Cartona.Content.LevelFormat;
using Cartona.Engine.Scenes;
using Zemko.Cartona;

namespace Cartona.Game.Tests.Loading;

public class LandscapeFollowTests
{
    /// <summary>
    /// Read from the shipped sequence, so a new level whose name starts with "Picking" is tested
    /// without a change here.
    /// </summary>
    public static TheoryData<string> LoadingLevels()
    {
        var data = new TheoryData<string>();
        foreach (var scene in LevelLibrary.ShippedLevels.Sequence.SceneNames.Where(n => n.StartsWith("Picking", StringComparison.Ordinal)))
            data.Add(scene);
        return data;
    }

    [Theory]
    [MemberData(nameof(LoadingLevels))]
    public void From_the_start_spot_a_wide_follow_view_shows_every_room_whole_and_the_truck_ramp(string scene)
    {
        const int width = 1280, height = 720;
        using var run = new GameRun(settings: new GameLaunchSettings { Level = scene, OverrideCutscene = true });
        run.World.Rendering.SetScreenSize(width, height);
        var player = run.World.FindComponent<GameManager>()!._playerRefrence!.WorkerController!;
        EventManager.OnMainWorkerAvailable.Invoke(player);
        EventManager.OnSwitchPlayerCamera.Invoke();
        run.Seconds(2f);
        var cam = run.World.Rendering.MainCamera!;
        var level = (LoadingLevel)LevelLibrary.ShippedLevels[scene];
        var ramp = run.World.FindComponent<AssembledLoadingLevel>()!.DeliveryTrigger.Transform.Position;
        var marks = new List<(string, Vector3)> { ("the truck ramp", ramp) };
        foreach (var room in level.House.Rooms)
            foreach (var corner in new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(-0.5f, 0.5f), new Vector2(0.5f, 0.5f) })
            {
                // The corner factors scale the floor size around its centre: centre (4, 2), size
                // (6, 4) and factor (-0.5, -0.5) give (1, 0). The floor's Y then becomes world Z.
                var c = room.Floor.Center + room.Floor.Size * corner;
                marks.Add((room.Name, new Vector3(c.X, 0f, c.Y)));
            }
        foreach (var (name, at) in marks)
        {
            var p = cam.WorldToScreenPoint(at);
            // Z must be positive because a point behind the camera can still project to X and Y
            // inside the screen.
            Assert.True(p.Z > 0 && p.X > 0 && p.X < width && p.Y > 0 && p.Y < height, $"{name} at {at} shows at {p}");
        }
    }
}
