using System.Numerics;
using Cartona.Engine.Input;
using Cartona.Engine.Rendering;

namespace Cartona.Engine.UI;

/// <summary>
/// The on-screen stick. Its rectangle is the touch area (anchor it over the lower part of the
/// screen); a press there makes the stick appear under the finger, and dragging moves the knob up
/// to <see cref="HandleRange"/> canvas units away, giving <see cref="Horizontal"/> and
/// <see cref="Vertical"/> in [-1, 1] (right and up positive). Releasing returns both to exactly 0.
/// On the desktop WASD, the arrow keys and a gamepad's left stick feed the same axes while the
/// pointer is not on the stick. Each press (and each start of key or stick movement) counts a tap;
/// <see cref="TapCountReached"/> turns true once <see cref="TapThreshold"/> taps were counted.
/// The stick takes input only while its canvas is shown.
/// </summary>
public sealed class Joystick : Graphic, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private Vector2 _pointerAxes;
    private Vector2 _axes;
    private bool _held;
    private bool _otherActive;
    private Vector2 _base;
    private Vector2 _pointer;

    public Joystick()
    {
        Color = Color.White;
    }

    /// <summary>How far the knob travels from the centre, canvas units.</summary>
    public float HandleRange { get; set; } = 130f;

    /// <summary>Fraction of the range that reads as zero.</summary>
    public float DeadZone { get; set; } = 0.08f;

    /// <summary>Taps needed before <see cref="TapCountReached"/> turns true.</summary>
    public int TapThreshold { get; set; } = 1;

    public int TapCount { get; private set; }
    public bool TapCountReached => TapCount >= TapThreshold;

    public bool KeyboardInput { get; set; } = true;
    public bool GamepadInput { get; set; } = true;

    /// <summary>Where the stick rests while untouched, as a fraction of its rectangle.</summary>
    public Vector2 IdleAnchor { get; set; } = new(0.5f, 0.3f);

    /// <summary>Draw the stick faintly at its resting place while untouched.</summary>
    public bool ShowWhenIdle { get; set; } = true;

    public float Horizontal => _axes.X;
    public float Vertical => _axes.Y;
    public Vector2 Direction => _axes;

    /// <summary>A finger is on the stick.</summary>
    public bool IsHeld => _held;

    /// <summary>Centre of the stick on screen, pixels: under the finger while held, else its resting place.</summary>
    public Vector2 BaseScreenPosition => _held ? _base : IdleScreenPosition;

    /// <summary>Knob centre on screen, pixels.</summary>
    public Vector2 KnobScreenPosition => BaseScreenPosition + _axes * RangePixels;

    /// <summary><see cref="HandleRange"/> in pixels.</summary>
    public float RangePixels => HandleRange * RectTransform.ScreenScale;

    private Vector2 IdleScreenPosition
    {
        get
        {
            var rt = RectTransform;
            var local = rt.LocalMin + (rt.LocalMax - rt.LocalMin) * IdleAnchor;
            return rt.LocalToScreen(local);
        }
    }

    /// <summary>Drops any stick input (the finger is forgotten until it goes down again).</summary>
    public void ResetInput()
    {
        _held = false;
        _pointerAxes = Vector2.Zero;
        _axes = Vector2.Zero;
        _otherActive = false;
    }

    public void ResetTaps() => TapCount = 0;

    protected internal override void OnEnable() => World.UI.Register(this);

    protected internal override void OnDisable()
    {
        World.UI.Unregister(this);
        ResetInput();
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e)
    {
        if (!Accepting) return;
        _held = true;
        _base = e.Position;
        _pointer = e.Position;
        _pointerAxes = Vector2.Zero;
        TapCount++;
    }

    void IDragHandler.OnDrag(PointerEventData e)
    {
        if (!_held) return;
        _pointer = e.Position;
        float range = RangePixels;
        if (range <= 0f) { _pointerAxes = Vector2.Zero; return; }
        _pointerAxes = ApplyDeadZone((_pointer - _base) / range);
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData e)
    {
        _held = false;
        _pointerAxes = Vector2.Zero;
    }

    private bool Accepting
    {
        get
        {
            var canvas = RectTransform.Canvas;
            return IsActiveAndEnabled && (canvas == null || canvas.IsShown);
        }
    }

    /// <summary>Called by the UI system after pointer events, before anything reads the axes this frame.</summary>
    internal void FrameUpdate()
    {
        if (!Accepting) { ResetInput(); return; }
        if (_held) { _axes = _pointerAxes; return; }

        var input = World.Input;
        var v = Vector2.Zero;
        if (KeyboardInput)
        {
            if (input.GetKey(Key.D) || input.GetKey(Key.Right)) v.X += 1f;
            if (input.GetKey(Key.A) || input.GetKey(Key.Left)) v.X -= 1f;
            if (input.GetKey(Key.W) || input.GetKey(Key.Up)) v.Y += 1f;
            if (input.GetKey(Key.S) || input.GetKey(Key.Down)) v.Y -= 1f;
        }
        if (GamepadInput && input.GamepadConnected)
        {
            var stick = new Vector2(input.GetAxis(GamepadAxis.LeftX), input.GetAxis(GamepadAxis.LeftY));
            if (float.IsFinite(stick.X) && float.IsFinite(stick.Y) && stick.Length() > 0.2f) v += stick;
            if (input.GetButton(GamepadButton.DPadRight)) v.X += 1f;
            if (input.GetButton(GamepadButton.DPadLeft)) v.X -= 1f;
            if (input.GetButton(GamepadButton.DPadUp)) v.Y += 1f;
            if (input.GetButton(GamepadButton.DPadDown)) v.Y -= 1f;
        }
        v = ClampLength(v);
        bool active = v != Vector2.Zero;
        if (active && !_otherActive) TapCount++;
        _otherActive = active;
        _axes = v;
    }

    private Vector2 ApplyDeadZone(Vector2 v)
    {
        v = ClampLength(v);
        float len = v.Length();
        if (len <= DeadZone) return Vector2.Zero;
        return v;
    }

    private static Vector2 ClampLength(Vector2 v)
    {
        float len = v.Length();
        return len > 1f ? v / len : v;
    }
}
