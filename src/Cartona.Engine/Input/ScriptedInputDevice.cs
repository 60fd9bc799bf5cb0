using System.Numerics;

namespace Cartona.Engine.Input;

/// <summary>
/// An input device driven by code: tests, the headless host and bots press, move and release the
/// pointer, hold keys and tilt sticks. State set directly holds until changed; queued steps run one
/// per frame, at the start of that frame's poll, before the state is reported.
/// </summary>
public sealed class ScriptedInputDevice : IInputDevice
{
    private RawInputState _state;
    private bool _wentDown, _wentUp, _secondaryWentDown;
    private float _scroll;
    private KeySet _tapped;
    private readonly Queue<Action<ScriptedInputDevice>> _steps = new();

    private Vector2? _size;
    private readonly Func<Vector2>? _sizeSource;

    /// <summary>A device that reports no size of its own: the world measures against its rendering size.</summary>
    public ScriptedInputDevice() { }

    /// <summary>A device reporting a fixed screen size.</summary>
    public ScriptedInputDevice(Vector2 screenSize) => _size = screenSize;

    /// <summary>A device whose screen size follows a source (the headless host passes the world's rendering size).</summary>
    public ScriptedInputDevice(Func<Vector2> screenSize) => _sizeSource = screenSize;

    /// <summary>Screen size reported to the world, pixels; setting it fixes it from then on.</summary>
    public Vector2 ScreenSize
    {
        get => _size ?? _sizeSource?.Invoke() ?? Vector2.Zero;
        set => _size = value;
    }

    public Vector2 PointerPosition => _state.PointerPosition;
    public bool PointerIsDown => _state.PointerDown;

    /// <summary>Steps still waiting in the queue.</summary>
    public int PendingSteps => _steps.Count;

    /// <summary>Puts the pointer down at a position (pixels, origin bottom-left).</summary>
    public ScriptedInputDevice Press(Vector2 position)
    {
        _state.PointerPosition = position;
        if (!_state.PointerDown) _wentDown = true;
        _state.PointerDown = true;
        return this;
    }

    /// <summary>Moves the pointer, held or not.</summary>
    public ScriptedInputDevice MoveTo(Vector2 position)
    {
        _state.PointerPosition = position;
        return this;
    }

    /// <summary>Lifts the pointer, optionally moving it first.</summary>
    public ScriptedInputDevice Release(Vector2? position = null)
    {
        if (position.HasValue) _state.PointerPosition = position.Value;
        if (_state.PointerDown) _wentUp = true;
        _state.PointerDown = false;
        return this;
    }

    /// <summary>Holds or lifts the secondary (right) button.</summary>
    public ScriptedInputDevice SetSecondary(bool down)
    {
        if (down && !_state.SecondaryDown) _secondaryWentDown = true;
        _state.SecondaryDown = down;
        return this;
    }

    public ScriptedInputDevice HoldKey(Key key) { _state.Keys.Set(key, true); return this; }
    public ScriptedInputDevice ReleaseKey(Key key) { _state.Keys.Set(key, false); return this; }
    public ScriptedInputDevice ReleaseAllKeys() { _state.Keys.Clear(); return this; }

    /// <summary>A key pressed and released again before the next poll, as a quick finger does.</summary>
    public ScriptedInputDevice TapKey(Key key) { _tapped.Set(key, true); return this; }

    public ScriptedInputDevice SetGamepadConnected(bool connected) { _state.GamepadConnected = connected; return this; }

    /// <summary>Tilts an axis; also marks a gamepad as connected.</summary>
    public ScriptedInputDevice SetAxis(GamepadAxis axis, float value)
    {
        _state.GamepadConnected = true;
        _state.SetAxis(axis, value);
        return this;
    }

    public ScriptedInputDevice SetButton(GamepadButton button, bool down)
    {
        _state.GamepadConnected = true;
        _state.SetButton(button, down);
        return this;
    }

    public ScriptedInputDevice AddScroll(float amount) { _scroll += amount; return this; }

    /// <summary>Queues one step for a future frame; each frame runs at most one queued step.</summary>
    public ScriptedInputDevice Queue(Action<ScriptedInputDevice> step)
    {
        ArgumentNullException.ThrowIfNull(step);
        _steps.Enqueue(step);
        return this;
    }

    /// <summary>Queues a frame in which nothing changes.</summary>
    public ScriptedInputDevice QueueIdle(int frames = 1)
    {
        for (int i = 0; i < frames; i++) _steps.Enqueue(static _ => { });
        return this;
    }

    /// <summary>Queues a tap: down on one frame, up on the next.</summary>
    public ScriptedInputDevice QueueTap(Vector2 position)
    {
        Queue(d => d.Press(position));
        Queue(d => d.Release(position));
        return this;
    }

    /// <summary>
    /// Queues a drag: down at <paramref name="from"/>, <paramref name="moveFrames"/> frames of even
    /// movement ending at <paramref name="to"/>, then up there on the following frame.
    /// </summary>
    public ScriptedInputDevice QueueDrag(Vector2 from, Vector2 to, int moveFrames = 5, bool release = true)
    {
        if (moveFrames < 1) moveFrames = 1;
        Queue(d => d.Press(from));
        for (int i = 1; i <= moveFrames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)moveFrames);
            Queue(d => d.MoveTo(p));
        }
        if (release) Queue(d => d.Release(to));
        return this;
    }

    public void ClearQueue() => _steps.Clear();

    /// <summary>
    /// Called at the start of every poll, before the queued step: a script that decides frame by frame
    /// (a play session, a bot) sets this frame's state here.
    /// </summary>
    public Action? BeforePoll { get; set; }

    void IInputDevice.Poll(ref RawInputState state)
    {
        BeforePoll?.Invoke();
        if (_steps.Count > 0) _steps.Dequeue()(this);
        var s = _state;
        var size = ScreenSize;
        s.ScreenWidth = (int)size.X;
        s.ScreenHeight = (int)size.Y;
        s.PointerWentDown = _wentDown;
        s.PointerWentUp = _wentUp;
        s.Scroll = _scroll;
        s.KeysPressed = _tapped;
        s.SecondaryWentDown = _secondaryWentDown;
        _wentDown = _wentUp = _secondaryWentDown = false;
        _scroll = 0f;
        _tapped.Clear();
        state = s;
    }
}
