/*
 * Plays decorating levels through simulated input and checks what the camera shows: walls in the
 * way fade, a zoomed piece's buttons stay reachable, and the intro frames the first region. Each
 * test builds its own run, sets the screen size, lets simulated time pass so the view can settle,
 * and only then reads positions, wall opacity or screen rectangles. Crosses and Inside give the
 * wall test its own geometric answer, worked out from the level layout, to hold against what
 * WallCutaway reports.
 */
using System.Numerics;
using Cartona.Content.Decorating;
using Cartona.Content.LevelFormat;
using Cartona.Engine.Input;
using Zemko.Cartona.Decoration;
using DecoGameManager = Zemko.Cartona.Decoration.GameManager;

namespace Cartona.Game.Tests.Decorating;

/// <summary>The decorating view as a player turns it: no wall hides the room.</summary>
public class DecoratingCameraTests
{
    /// <summary>Whether the segment from <paramref name="from"/> to <paramref name="to"/> passes through a wall as laid out.</summary>
    private static bool Crosses(WallLayout w, Vector3 from, Vector3 to)
    {
        // Yaw is in degrees about the vertical axis; at yaw 0 the wall's normal is +Z and its
        // length runs along X.
        float yaw = w.Yaw * MathF.PI / 180f;
        var normal = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var along = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
        var p = w.Position with { Y = 0f };
        float den = Vector3.Dot(to - from, normal);
        // A segment parallel to the wall never meets its plane, and dividing by a den near zero
        // would give a meaningless s.
        if (MathF.Abs(den) < 1e-5f) return false;
        // s is the fraction of the way from the view to the point. With a yaw 0 wall at z = -3, a
        // view at (0, 8, -9) and a point at (0, 0.5, 0), s = 6 / 9, so the hit is at height 8 -
        // 7.5 * 2/3 = 3: it clears a wall 2.5 high.
        float s = Vector3.Dot(p - from, normal) / den;
        if (s <= 0f || s >= 1f) return false;
        var hit = from + (to - from) * s;
        return MathF.Abs(Vector3.Dot(hit - p, along)) < w.Length * 0.5f && hit.Y > 0f && hit.Y < w.Height;
    }

    /// <summary>Points of a region a piece could stand on, at a piece's middle height.</summary>
    private static IEnumerable<Vector3> Inside(RegionLayout region)
    {
        var f = region.Floor;
        // Nine points spread over the middle 70% of the floor each way, since a piece has width
        // and its centre cannot stand at the very edge.
        foreach (float x in new[] { -0.35f, 0f, 0.35f })
            foreach (float z in new[] { -0.35f, 0f, 0.35f })
                yield return new Vector3(f.Center.X + x * f.Size.X, 0.5f, f.Center.Z + z * f.Size.Z);
    }

    [Theory]
    [InlineData("Decorating Level 1", 720, 1280, Key.E, 0)]
    [InlineData("Decorating Level 1", 1280, 720, Key.Q, 0)]
    [InlineData("Decorating Level 1", 720, 1280, Key.Q, 1)]
    [InlineData("Decorating Level 4", 720, 1280, Key.Q, 0)]
    [InlineData("Decorating Level 4", 1280, 720, Key.E, 0)]
    public void After_each_turn_the_walls_between_the_view_and_the_region_are_faded_and_the_others_stand(string level, int width, int height, Key turn, int regionIndex)
    {
        using var room = new DecoRoom(level);
        room.World.Rendering.SetScreenSize(width, height);
        room.Settle(0.5f);
        // The second region becomes current only once the first is furnished and Next is pressed,
        // so that row has to play through the first region.
        if (regionIndex == 1)
        {
            DecoratingPlayTests.FurnishFirstRegion(room);
            room.Press(room.Hud._nextButton!);
            room.Settle(1.5f);
            Assert.Equal(1, room.Cards.CurrentRegionIndex);
        }
        var built = room.World.FindComponent<AssembledDecoratingLevel>()!;
        var cutaway = room.Camera.GetComponent<WallCutaway>()!;
        // Index i below addresses both this list and the cutaway, so the order here, the room's
        // own walls and then each region's, must match the order WallCutaway keeps.
        var walls = built.Level.Room.Walls.Concat(built.Level.Regions.SelectMany(r => r.Walls)).ToList();
        Assert.Equal(walls.Count, cutaway.Count);
        var region = built.Level.Regions[regionIndex];
        int faded = 0;
        for (int step = 0; step <= 8; step++)
        {
            // Step 0 checks the starting view before any key is tapped, so nine views are checked
            // for eight turns.
            if (step > 0)
            {
                room.Run.Host.Input.TapKey(turn);
                // The wait outlasts the turn and the fade; a wall read halfway through would be
                // neither faded nor whole.
                room.Settle(1.2f);
            }
            var camera = room.Camera.Transform.Position;
            for (int i = 0; i < walls.Count; i++)
            {
                // One hidden point out of the nine is enough to require the wall to be faded.
                bool hides = Inside(region).Any(p => Crosses(walls[i], camera, p));
                if (hides)
                {
                    Assert.True(cutaway.Shown(i) <= WallCutaway.FadedAlpha + 1e-3f,
                        $"after {step} turns the wall at {walls[i].Position} stands between the view at {camera} and the region");
                    faded++;
                }
                // A wall seen from the room's side is drawn whole.
                if (!cutaway.IsInTheWay(i)) Assert.Equal(1f, cutaway.Shown(i));
            }
        }
        Assert.True(faded > 0, "no turn ever put a wall in the way: the test proves nothing");
        // Eight turns come full circle: the first view again, every wall standing.
        for (int i = 0; i < walls.Count; i++) Assert.Equal(1f, cutaway.Shown(i));
    }

    [Theory]
    [InlineData("Decorating Level 2", "Lamp", 720, 1280)]
    [InlineData("Decorating Level 2", "Lamp", 1280, 720)]
    [InlineData("Decorating Level 2", "Clock", 720, 1280)]
    [InlineData("Decorating Level 2", "Clock", 1280, 720)]
    [InlineData("Decorating Level 1", "Chair", 720, 1280)]
    [InlineData("Decorating Level 1", "Chair", 1280, 720)]
    public void Zoomed_in_on_a_piece_its_buttons_stay_below_the_title_banner_and_on_the_screen(string level, string piece, int width, int height)
    {
        using var room = new DecoRoom(level);
        room.World.Rendering.SetScreenSize(width, height);
        room.Settle(0.5f);
        var card = room.CardOf(piece);
        var item = card.Item!;
        // Dropped at the back of the region, where the view's top is nearest.
        var spot = piece == "Clock" ? room.AtWall(room.WallOf(0), 0f) : room.FloorCentre(0) + new Vector3(0f, 0f, 1.6f);
        room.DragCard(card, spot);
        Assert.Contains(item, room.Gm.ItemsCollection);
        // Zoom aims at the last piece accepted after a move: nudge it.
        room.DragInRoom(item.Transform.Position, new Vector2(6f, 0f));
        var zoomIn = room.Hud._zoomButtons!.ZoomIn!;
        Assert.True(zoomIn.ActiveSelf);
        room.Press(zoomIn.GetComponent<Cartona.Engine.UI.Button>()!);
        room.Settle(1f);
        // Confirms the zoom took hold, as the rectangles read next would otherwise belong to the
        // wider view.
        Assert.True(room.Hud._zoomInState!.State);

        var banner = room.World.Find("HUD/TopBar")!.GetComponent<Cartona.Engine.UI.RectTransform>()!.ScreenRect;
        var panel = item._itemCanvas!;
        Assert.True(panel.ActiveInHierarchy);
        foreach (var button in panel.GetComponentsInChildren<Cartona.Engine.UI.Button>())
        {
            var r = button.GetComponent<Cartona.Engine.UI.RectTransform>()!.ScreenRect;
            // Screen Y grows upwards, so a rectangle's Y is its lower edge and Y + Height its top.
            // With the banner's Y at 1180, a button at 1100 that is 80 high just touches it and
            // passes.
            Assert.True(r.Y + r.Height <= banner.Y + 0.5f, $"{button.SceneObject.Name} at {r} is under the banner at {banner}");
            // The height needs no check of its own, because the banner already limits the button's
            // top.
            Assert.True(r.Y >= 0f && r.X >= 0f && r.X + r.Width <= width, $"{button.SceneObject.Name} at {r} is off a {width}x{height} screen");
        }
    }

    [Theory]
    [InlineData("Decorating Level 1", 720, 1280)]
    [InlineData("Decorating Level 1", 1280, 720)]
    [InlineData("Decorating Level 3", 720, 1280)]
    [InlineData("Decorating Level 3", 1280, 720)]
    public void The_intro_frames_the_first_region_beside_the_customer(string level, int width, int height)
    {
        var store = new Cartona.Engine.Storage.MemoryKeyValueStore();
        using var run = new GameRun(store, new Cartona.Content.GameLaunchSettings { Level = level, OverrideCutscene = false });
        run.World.Rendering.SetScreenSize(width, height);
        run.Frames(3);
        var camera = run.World.FindComponent<DecoGameManager>()!._mainCamera!;
        var intro = run.World.FindComponent<CameraManager>()!._startinVCam!;
        Assert.True(intro.ActiveSelf);
        var fit = camera.GetComponent<OrthoViewFit>()!;
        // Single also fails the test if the intro camera has no view, or more than one.
        var view = fit.Views.Single(v => v.Camera.SceneObject == intro);
        // The cast matters: as integers 720 / 1280 would be 0, not 0.5625.
        float aspect = (float)width / height;
        // The frame is in fractions of the screen, X and Y its lower bounds and Z and W its upper
        // ones, blended for this aspect just as the expected view should be.
        var frame = Vector4.Lerp(view.PortraitFrame, view.LandscapeFrame, OrthoViewFit.PortraitToLandscape(aspect));
        run.Seconds(0.5f);
        var region = run.World.FindComponent<AssembledDecoratingLevel>()!.Level.Regions[0].Floor;
        // Starting at the opposite extremes lets the first corner replace both bounds.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (float x in new[] { -0.5f, 0.5f })
            foreach (float z in new[] { -0.5f, 0.5f })
            {
                var s = camera.WorldToScreenPoint(new Vector3(region.Center.X + x * region.Size.X, 0f, region.Center.Z + z * region.Size.Z));
                var p = new Vector2(s.X / width, s.Y / height);
                // The floor's four corners must lie within the frame, give or take 1% of the
                // screen, which catches a view that is too close or off centre.
                Assert.InRange(p.X, frame.X - 0.01f, frame.Z + 0.01f);
                Assert.InRange(p.Y, frame.Y - 0.01f, frame.W + 0.01f);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        // The region is what the view is about: it fills most of the frame one way or the other.
        float share = MathF.Max((max.X - min.X) / (frame.Z - frame.X), (max.Y - min.Y) / (frame.W - frame.Y));
        // Catches the opposite error, a view too far away. A region spanning 0.1 to 0.8 in a frame
        // from 0.05 to 0.95 fills 0.7 / 0.9, about 78%, and passes even if the other direction is
        // nearly empty.
        Assert.True(share > 0.6f, $"the first region fills only {share:P0} of the intro's frame");
    }
}
