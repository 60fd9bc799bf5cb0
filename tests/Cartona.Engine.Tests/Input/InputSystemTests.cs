/*
 * Checks how the input system turns polled device state into pressed and released edges, movement
 * deltas and finger notifications. A test scripts a device, steps the world, which polls it, and
 * then reads world.Input. Queued actions are used up one per step, while direct calls such as
 * Press show at the next step. The edge flags describe the latest step, so they have to be read
 * before stepping again.
 */
using System.Numerics;
using Cartona.Engine.Input;

namespace Cartona.Engine.Tests.Input;

public class InputSystemTests
{
    private static (World world, ScriptedInputDevice device) Make()
    {
        var world = new World();
        var device = new ScriptedInputDevice(new Vector2(800, 600));
        world.Input.Device = device;
        return (world, device);
    }

    [Fact]
    public void Pointer_reports_pressed_held_released_delta_and_finger_notifications_frame_by_frame()
    {
        var (world, device) = Make();
        var events = new List<string>();
        world.Input.FingerDown += p => events.Add($"down {p.X},{p.Y}");
        world.Input.FingerUp += p => events.Add($"up {p.X},{p.Y}");
        // The press frame reports no movement, wherever the pointer was before. After that the
        // delta is the change since the last frame: (15, 30) - (10, 20) = (5, 10), and the release
        // at x = 40 still reports its 25.
        device.Queue(d => d.Press(new Vector2(10, 20)))
              .Queue(d => d.MoveTo(new Vector2(15, 30)))
              .QueueIdle()
              .Queue(d => d.Release(new Vector2(40, 30)))
              .QueueIdle();

        // pressed, held, released, delta x, delta y
        var expected = new (bool, bool, bool, float, float)[]
        {
            (true, true, false, 0, 0),
            (false, true, false, 5, 10),
            (false, true, false, 0, 0),
            (false, false, true, 25, 0),
            (false, false, false, 0, 0),
        };
        foreach (var (pressed, held, released, dx, dy) in expected)
        {
            world.Step(1 / 60f);
            var i = world.Input;
            Assert.Equal((pressed, held, released, dx, dy), (i.PointerPressed, i.PointerHeld, i.PointerReleased, i.PointerDelta.X, i.PointerDelta.Y));
        }
        Assert.Equal(new Vector2(10, 20), world.Input.PressPosition);
        Assert.Equal(new[] { "down 10,20", "up 40,30" }, events);
        Assert.Equal(new Vector2(800, 600), world.Input.ScreenSize);
    }

    [Fact]
    public void A_tap_inside_one_poll_counts_as_press_and_release_in_that_frame()
    {
        var (world, device) = Make();
        var order = new List<string>();
        world.Input.FingerDown += _ => order.Add("down");
        world.Input.FingerUp += _ => order.Add("up");
        // Both changes arrive in a single poll, so comparing the button before and after it would
        // show nothing. Both edges still have to be reported, with held false because the finger
        // is up when the poll ends.
        device.Queue(d => d.Press(new Vector2(5, 5)).Release());
        world.Step(0.016f);
        Assert.True(world.Input.PointerPressed);
        Assert.True(world.Input.PointerReleased);
        Assert.False(world.Input.PointerHeld);
        Assert.Equal(new[] { "down", "up" }, order);

        // Held, then lifted and put down again between two polls: the release is reported first.
        device.Press(new Vector2(1, 1));
        world.Step(0.016f);
        order.Clear();
        device.Release().Press(new Vector2(2, 2));
        world.Step(0.016f);
        Assert.True(world.Input.PointerPressed && world.Input.PointerReleased && world.Input.PointerHeld);
        Assert.Equal(new[] { "up", "down" }, order);
    }

    [Fact]
    public void Keys_and_gamepad_report_edges_and_a_missing_gamepad_reads_zero()
    {
        var (world, device) = Make();
        device.HoldKey(Key.W);
        world.Step(0.016f);
        Assert.True(world.Input.GetKeyDown(Key.W) && world.Input.GetKey(Key.W));
        world.Step(0.016f);
        Assert.False(world.Input.GetKeyDown(Key.W));
        Assert.True(world.Input.GetKey(Key.W));
        // Letting go of one key and holding another before the same step yields both edges in that
        // frame.
        device.ReleaseKey(Key.W).HoldKey(Key.F12);
        world.Step(0.016f);
        Assert.True(world.Input.GetKeyUp(Key.W));
        Assert.True(world.Input.GetKeyDown(Key.F12));

        device.SetAxis(GamepadAxis.LeftX, 0.7f).SetButton(GamepadButton.South, true);
        world.Step(0.016f);
        Assert.Equal(0.7f, world.Input.GetAxis(GamepadAxis.LeftX));
        Assert.True(world.Input.GetButtonDown(GamepadButton.South));
        // The axis was left at 0.7 and the button held down, yet once the gamepad is disconnected
        // both have to read as at rest.
        device.SetGamepadConnected(false);
        world.Step(0.016f);
        Assert.Equal(0f, world.Input.GetAxis(GamepadAxis.LeftX));
        Assert.False(world.Input.GetButton(GamepadButton.South));
    }

    private sealed class BrokenDevice : IInputDevice
    {
        public int Polls;
        public void Poll(ref RawInputState state)
        {
            // The counter goes up before the test, so the second poll throws and later ones work
            // again. Nothing is written to state before the throw.
            if (++Polls == 2) throw new InvalidOperationException("unplugged");
            state.PointerDown = true;
            state.PointerPosition = new Vector2(float.NaN, 3);
        }
    }

    [Fact]
    public void Without_a_device_nothing_is_pressed_and_a_failing_device_keeps_the_last_state()
    {
        using var world = new World();
        world.Step(0.016f);
        Assert.False(world.Input.PointerPressed || world.Input.PointerHeld);
        Assert.Equal(new Vector2(world.Rendering.ScreenWidth, world.Rendering.ScreenHeight), world.Input.ScreenSize);

        var device = new BrokenDevice();
        world.Input.Device = device;
        world.Step(0.016f);
        Assert.True(world.Input.PointerPressed);
        Assert.True(float.IsFinite(world.Input.PointerPosition.X)); // a bad coordinate is not passed on
        // This is the poll that throws. The pointer stays down from the frame before, so it is
        // held but no longer newly pressed, and the exception accounts for the one logged error.
        world.Step(0.016f);
        Assert.True(world.Input.PointerHeld);
        Assert.False(world.Input.PointerPressed);
        Assert.Equal(1, world.Log.ErrorCount);
    }

    [Fact]
    public void Headless_host_feeds_the_world_from_its_scripted_device()
    {
        using var host = new HeadlessHost();
        // The drag takes six frames: a press at x = 100, four moves of (200 - 100) / 4 = 25
        // pixels, and a release at 200 without further movement.
        host.Input.QueueDrag(new Vector2(100, 100), new Vector2(200, 100), moveFrames: 4);
        var deltas = new List<float>();
        host.FrameStepped += () => deltas.Add(host.World.Input.PointerDelta.X);
        host.RunFrames(6);
        Assert.Equal(new[] { 0f, 25, 25, 25, 25, 0 }, deltas);
        Assert.True(host.World.Input.PointerReleased);

        // Its screen is the rendering size, so pointer pixels and camera pixels agree.
        host.World.Rendering.SetScreenSize(1000, 500);
        host.RunFrames(1);
        Assert.Equal(new Vector2(1000, 500), host.Input.ScreenSize);
        Assert.Equal(new Vector2(1000, 500), host.World.Input.ScreenSize);
    }

    [Fact]
    public void The_secondary_button_counts_as_pressed_only_in_the_frame_it_went_down()
    {
        var (world, device) = Make();
        // The four polls see the button down, unchanged, up and down again. In the idle one it is
        // still down but was not newly pressed.
        device.Queue(d => d.SetSecondary(true)).QueueIdle().Queue(d => d.SetSecondary(false)).Queue(d => d.SetSecondary(true));
        var pressed = new List<bool>();
        for (int i = 0; i < 4; i++) { world.Step(0.02f); pressed.Add(world.Input.SecondaryPressed); }
        Assert.Equal(new[] { true, false, false, true }, pressed);
    }

    [Fact]
    public void A_stick_that_drives_the_pointer_moves_it_over_the_screen_and_its_button_presses()
    {
        var (world, device) = Make();
        world.Input.StickDrivesPointer = true;
        device.MoveTo(new Vector2(400, 300));
        world.Step(0.5f);
        Assert.Equal(new Vector2(400, 300), world.Input.PointerPosition); // a resting stick leaves the mouse's pointer alone

        // Speed follows the screen height, so half a second at full tilt covers 0.6 * 600 * 0.5 =
        // 180 pixels, from 400 to 580. Changing the height in Make would change this result.
        device.SetAxis(GamepadAxis.LeftX, 1f);
        world.Step(0.5f);
        // Full tilt for half a second: 0.6 screen heights a second.
        Assert.Equal(400f + 0.6f * 600f * 0.5f, world.Input.PointerPosition.X, 2);
        Assert.False(world.Input.PointerHeld);

        // The South button now acts as the pointer's button and gives the same pressed and
        // released edges. The stick is centred first so that it stops moving the pointer.
        device.SetAxis(GamepadAxis.LeftX, 0f).SetButton(GamepadButton.South, true);
        world.Step(0.02f);
        Assert.True(world.Input.PointerPressed);
        device.SetButton(GamepadButton.South, false);
        world.Step(0.02f);
        Assert.True(world.Input.PointerReleased);

        device.SetAxis(GamepadAxis.LeftX, -1f);
        // Ten steps at 360 pixels a second would cover 1800 pixels, far more than the 580 to the
        // left edge, so the pointer has to stop at 0.
        for (int i = 0; i < 10; i++) world.Step(0.5f);
        Assert.Equal(0f, world.Input.PointerPosition.X); // kept on the screen
    }
}
