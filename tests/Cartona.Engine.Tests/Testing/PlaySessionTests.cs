/*
 * Exercises scripted play sessions, which queue steps and feed a fake input device frame by frame.
 * Most tests build a session from the shared fixture and run it to its end on the host; the last
 * attaches it and lets ordinary frames carry it along. Checked are the frames each input step
 * takes, where targets land on the screen, the wording of failures, and steps added while the
 * session runs.
 */
using System.Numerics;
using Cartona.Engine.Input;
using Cartona.Engine.Rendering;
using Cartona.Engine.Testing;
using Cartona.Engine.UI;

namespace Cartona.Engine.Tests.Testing;

public class PlaySessionTests
{
    /// <summary>A host on a 1000 × 2000 screen with a button "Go" in the lower left and a cover that can hide it.</summary>
    public sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly Button Go;
        public readonly Image Cover;
        public int Clicks;

        public Fixture()
        {
            // Layout and input device each hold a screen size, and they must agree or presses
            // would land beside the button.
            Host.World.Rendering.SetScreenSize(1000, 2000);
            Host.Input.ScreenSize = new Vector2(1000, 2000);
            var canvas = Ui.CreateCanvas(Host.World, "HUD");
            var scaler = canvas.GetComponent<CanvasScaler>()!;
            // Without scaling one canvas unit is one pixel, which keeps the positions in the tests
            // simple.
            scaler.ScaleWithScreenSize = false;
            Go = Ui.CreateButton(canvas, "Go", Color.White);
            // Anchored at the lower left at (100, 100) with size 200 × 100, so it spans x 100 to
            // 300 and y 100 to 200. Its centre, (200, 150), is the point the tests expect a tap to
            // hit.
            Go.GetComponent<RectTransform>()!.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100));
            Go.OnClick.AddListener(() => Clicks++);
            Cover = Ui.CreateImage(canvas, "Cover", UiShapes.Rect, Color.White);
            // Anchors from corner to corner with no extra size make the cover fill the screen.
            Cover.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            Cover.SceneObject.SetActive(false);
            Host.RunFrames(1);
        }

        public PlaySession Session() => new(Host.World, Host.Input, "test");

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Input_steps_take_a_frame_each_and_reach_the_world_as_a_device_would()
    {
        using var f = new Fixture();
        var input = f.Host.World.Input;
        var seen = new List<string>();
        // Subscribed after the fixture has run its own frame, so only the session's frames are
        // recorded. Each adds the letters of what the world saw and a bar.
        f.Host.FrameStepped += () => seen.Add(
            $"{(input.PointerPressed ? "P" : "")}{(input.PointerHeld ? "H" : "")}{(input.PointerReleased ? "R" : "")}" +
            $"{(input.GetKeyDown(Key.Escape) ? "E" : "")}{(input.GetAxis(GamepadAxis.LeftX) > 0.5f ? "S" : "")}|");
        f.Session()
            .Tap(ScreenTarget.Ui("Go"))            // down, then up
            .Assert("clicked once", () => f.Clicks == 1)
            .TapKey(Key.Escape)                    // down and up between two frames
            .Stick(1f, 0f)
            .ReleaseStick()
            .RunOn(f.Host);
        // Press and release take a frame each, the assertion takes none, then come the key, the
        // stick, and an empty frame in which the stick is back at rest.
        Assert.Equal("PH|R|E|S||", string.Concat(seen));
        Assert.Equal(new Vector2(200, 150), input.PressPosition);
    }

    [Fact]
    public void A_drag_moves_in_even_steps_and_a_world_object_is_pressed_where_the_camera_shows_it()
    {
        using var f = new Fixture();
        var world = f.Host.World;
        var cam = world.CreateObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var crate = world.CreateObject("Crate");
        crate.Transform.Position = new Vector3(2, 1, 0);
        // The camera's own projection gives the expected point, so the test does not repeat that
        // arithmetic.
        var expected = cam.WorldToScreenPoint(crate.Transform.Position);
        var path = new List<Vector2>();
        f.Host.FrameStepped += () => { if (world.Input.PointerHeld) path.Add(world.Input.PointerPosition); };

        f.Session().Drag(ScreenTarget.At(0, 0), ScreenTarget.WorldObject("Crate"), frames: 2).RunOn(f.Host);

        // The press and the two moves are seen as held; the release frame is not, so it adds no
        // point. The path runs from 0 through one half to the full distance.
        Assert.Equal(3, path.Count);
        Assert.Equal(Vector2.Zero, path[0]);
        Assert.Equal(new Vector2(expected.X, expected.Y) * 0.5f, path[1]);
        Assert.Equal(new Vector2(expected.X, expected.Y), path[2]);
    }

    /// <summary>
    /// Each row gives a name, a session builder and the exact message. A tap counts as two steps,
    /// press and release, which is why the covered button fails at step 3 of 4 and the missing
    /// camera at step 1 of 2.
    /// </summary>
    public static TheoryData<string, Func<Fixture, PlaySession>, string> Failures => new()
    {
        {
            "wait timed out", fx => fx.Session().WaitUntil("ten clicks", () => fx.Clicks >= 10, 0.5f, () => $"{fx.Clicks} clicks"),
            "test: step 1 of 1 \"ten clicks\" failed: not reached within 0.5 s (0 clicks)"
        },
        {
            "assert", fx => fx.Session().Do("nothing", () => { }).Assert("a click", () => fx.Clicks > 0, () => "none"),
            "test: step 2 of 2 \"a click\" failed: none"
        },
        {
            "covered button", fx => fx.Session().Do("cover", () => fx.Cover.SceneObject.SetActive(true)).WaitFrames(1).Tap(ScreenTarget.Ui("HUD/Go")),
            "test: step 3 of 4 \"press on \"HUD/Go\"\" failed: \"HUD/Go\" at (200, 150) is covered by \"Cover\""
        },
        {
            "action throws", fx => fx.Session().Do("explode", () => throw new InvalidOperationException("boom")),
            "test: step 1 of 1 \"explode\" failed: InvalidOperationException: boom"
        },
        {
            "no camera", fx => fx.Session().Tap(ScreenTarget.WorldPoint(Vector3.Zero)),
            "test: step 1 of 2 \"press on world point (0, 0, 0)\" failed: no main camera to see world point (0, 0, 0) through"
        },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failing_step_is_named_with_its_reason(string _, Func<Fixture, PlaySession> build, string message)
    {
        using var f = new Fixture();
        // Each row builds its session on a new fixture, so an active cover or a counted click
        // cannot reach the next row.
        var e = Assert.Throws<PlaySessionFailedException>(() => build(f).RunOn(f.Host, 5f));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Steps_added_while_running_come_next_so_a_step_can_loop()
    {
        using var f = new Fixture();
        var order = new List<string>();
        // Calls itself from inside a running step, through the session handed to that step. Once
        // three clicks are counted it adds nothing more, which ends the loop.
        void Round(PlaySession s) => s
            .Tap(ScreenTarget.Ui("Go"))
            .Later("again while fewer than 3 clicks", inner =>
            {
                order.Add($"round {f.Clicks}");
                if (f.Clicks < 3) Round(inner);
            });
        var session = f.Session();
        Round(session);
        // "last" is queued before the run starts, yet the rounds added later come ahead of it: new
        // steps go directly after the running one, not to the end of the queue.
        session.Do("last", () => order.Add("last")).RunOn(f.Host);
        Assert.Equal(new[] { "round 1", "round 2", "round 3", "last" }, order);
    }

    [Fact]
    public void An_attached_session_advances_with_the_frames_without_blocking()
    {
        using var f = new Fixture();
        var session = f.Session().Wait(0.5f).Tap(ScreenTarget.Ui("Go"));
        session.Attach();
        f.Host.RunFrames(10);
        // Ten frames are shorter than the half-second wait, so the session must still be on its
        // first step and the tap not yet made.
        Assert.Equal(PlaySessionStatus.Running, session.Status);
        Assert.Equal("wait 0.5 s", session.CurrentStep);
        f.Host.RunSeconds(1f);
        Assert.Equal(PlaySessionStatus.Passed, session.Status);
        Assert.Equal(1, f.Clicks);
        session.Detach();
        // The session advances through this hook, so detaching has to clear it or it would go on
        // acting on the input.
        Assert.Null(f.Host.Input.BeforePoll);
    }
}
