/*
 * Checks that an on-screen joystick turns touch drags, keys and a gamepad stick into the same pair
 * of axes, and that it counts taps. Make builds the fixture and stick, sets the range and dead
 * zone the expected numbers rely on, and runs a frame before any input. Each test then feeds the
 * fake device, runs frames and reads the axes. Hiding the stick's canvas must stop all of this,
 * even in the middle of a drag.
 */
using System.Numerics;
using Cartona.Engine.Input;
using Cartona.Engine.UI;

namespace Cartona.Engine.Tests.UI;

public class JoystickTests
{
    /// <summary>
    /// Hands the fixture back with the stick because the caller must dispose it. The scale turns
    /// canvas units into pixels, and HandleRange is in canvas units.
    /// </summary>
    private static (UiFixture f, Joystick stick) Make(float scale = 1f)
    {
        var f = new UiFixture(scale);
        var stick = Ui.CreateJoystick(f.Canvas);
        stick.HandleRange = 100f;
        stick.DeadZone = 0.05f;
        f.Frame();
        return (f, stick);
    }

    [Theory]
    [InlineData(50, 0, 0.5f, 0f)]
    [InlineData(0, -100, 0f, -1f)]
    [InlineData(300, 0, 1f, 0f)]            // beyond the range: clamped
    [InlineData(300, 300, 0.7071f, 0.7071f)] // clamped to length 1
    [InlineData(3, 2, 0f, 0f)]              // inside the dead zone
    public void Dragging_from_where_the_finger_went_down_gives_axes(float dx, float dy, float h, float v)
    {
        var (f, stick) = Make(scale: 0.5f); // range 100 units = 50 pixels
        using var _ = f;
        var start = new Vector2(400, 300);
        // Offsets are in canvas units, hence the 0.5 to get pixels: 50 units are 25 pixels of a 50
        // pixel range, giving 0.5. The offset (3, 2) is about 0.036 of the range, below the dead
        // zone of 0.05.
        f.Device.Queue(d => d.Press(start)).Queue(d => d.MoveTo(start + new Vector2(dx, dy) * 0.5f));
        f.Frames(2);
        Assert.True(stick.IsHeld);
        Assert.Equal(start, stick.BaseScreenPosition);
        Assert.Equal(h, stick.Horizontal, 3);
        Assert.Equal(v, stick.Vertical, 3);

        f.Device.Release();
        f.Frame();
        Assert.Equal(Vector2.Zero, stick.Direction); // exactly zero
        Assert.False(stick.IsHeld);
    }

    [Fact]
    public void A_press_above_the_stick_area_does_nothing()
    {
        var (f, stick) = Make();
        using var _ = f;
        // The finger stays down, so IsHeld is false because of where the press landed and not
        // because of a release.
        f.Device.QueueDrag(new Vector2(500, 1500), new Vector2(600, 1500), moveFrames: 2, release: false);
        f.Frames(3);
        Assert.False(stick.IsHeld);
        Assert.Equal(0, stick.TapCount);
        Assert.Equal(0f, stick.Horizontal);
    }

    /// <summary>
    /// Keys for the same direction do not add up, opposite keys cancel, and a diagonal is cut to
    /// length 1 just as a drag is.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, 1f, 0f)]
    [InlineData(new[] { Key.Left }, -1f, 0f)]
    [InlineData(new[] { Key.W, Key.D }, 0.7071f, 0.7071f)]
    [InlineData(new[] { Key.S, Key.Down }, 0f, -1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    public void Keys_feed_the_same_axes(Key[] keys, float h, float v)
    {
        var (f, stick) = Make();
        using var _ = f;
        foreach (var k in keys) f.Device.HoldKey(k);
        f.Frame();
        Assert.Equal(h, stick.Horizontal, 3);
        Assert.Equal(v, stick.Vertical, 3);
        f.Device.ReleaseAllKeys();
        f.Frame();
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void Gamepad_stick_feeds_the_axes_outside_its_dead_zone()
    {
        var (f, stick) = Make();
        using var _ = f;
        f.Device.SetAxis(GamepadAxis.LeftX, 0.1f);
        f.Frame();
        Assert.Equal(0f, stick.Horizontal);
        f.Device.SetAxis(GamepadAxis.LeftX, -0.6f).SetAxis(GamepadAxis.LeftY, 0.3f);
        f.Frame();
        // Past the dead zone the stick's values come through as they are, not stretched to start
        // again from zero.
        Assert.Equal(new Vector2(-0.6f, 0.3f), stick.Direction);
    }

    [Fact]
    public void Taps_count_toward_the_threshold_only_while_the_stick_canvas_is_shown()
    {
        var (f, stick) = Make();
        using var _ = f;
        stick.TapThreshold = 2;
        var canvas = f.Canvas;
        canvas.Enabled = false;
        f.Device.QueueTap(new Vector2(500, 300));
        f.Device.HoldKey(Key.W);
        f.Frames(2);
        Assert.Equal(0, stick.TapCount);
        Assert.Equal(0f, stick.Vertical);

        // W has to be up before the canvas returns, or a key held since it was hidden could
        // disturb the count that follows.
        f.Device.ReleaseAllKeys();
        canvas.Enabled = true;
        f.Device.QueueTap(new Vector2(500, 300));
        f.Frames(2);
        Assert.False(stick.TapCountReached);
        f.Device.HoldKey(Key.Up);   // a key press starting movement counts as a tap too
        f.Frames(3);                 // holding it does not count again
        Assert.Equal(2, stick.TapCount);
        Assert.True(stick.TapCountReached);
    }

    [Fact]
    public void Hiding_the_canvas_mid_drag_drops_the_input()
    {
        var (f, stick) = Make();
        using var _ = f;
        f.Device.QueueDrag(new Vector2(500, 300), new Vector2(600, 300), moveFrames: 1, release: false);
        f.Frames(2);
        // 100 pixels at scale 1 is the whole range, so the axis is at its full value before the
        // canvas is hidden.
        Assert.Equal(1f, stick.Horizontal);
        f.Canvas.Enabled = false;
        f.Frame();
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(stick.IsHeld);
    }
}
