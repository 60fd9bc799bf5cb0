using System.Numerics;

namespace Cartona.Engine.Input;

/// <summary>
/// The world's module for the input snapshot of each frame. The world calls <see cref="BeginFrame"/>
/// first in every frame; everything read during the frame (pressed / held / released, position,
/// delta, keys, gamepad) describes that snapshot. With no device attached nothing is ever pressed.
/// Screen positions are pixels with the origin at the bottom-left.
/// </summary>
public sealed class InputSystem : WorldModule
{
    private RawInputState _current;
    private RawInputState _previous;
    private bool _pressed, _released;
    private Vector2 _delta;
    private Vector2 _pressPosition;
    private bool _held;
    private bool _consumed;

    public InputSystem(World world) : base(world) { }

    /// <summary>Where input comes from; null reads as no input at all.</summary>
    public IInputDevice? Device { get; set; }

    /// <summary>
    /// Sees every frame's state as the device reported it (before the stick turns it into a pointer), so a
    /// recording replays through the same path as the device it came from.
    /// </summary>
    internal Replays.IInputRecorder? Recorder { get; set; }

    /// <summary>Raised during the snapshot when the primary pointer goes down, with its position.</summary>
    public event Action<Vector2>? FingerDown;

    /// <summary>Raised during the snapshot when the primary pointer comes up, with its position.</summary>
    public event Action<Vector2>? FingerUp;

    /// <summary>The primary pointer went down this frame.</summary>
    public bool PointerPressed => _pressed;

    /// <summary>The primary pointer is down now (also true in the frame it was pressed).</summary>
    public bool PointerHeld => _held;

    /// <summary>The primary pointer came up this frame.</summary>
    public bool PointerReleased => _released;

    /// <summary>Pointer position in pixels, origin bottom-left.</summary>
    public Vector2 PointerPosition => _current.PointerPosition;

    /// <summary>Pointer movement since the previous frame, pixels.</summary>
    public Vector2 PointerDelta => _delta;

    /// <summary>Where the current (or last) press began.</summary>
    public Vector2 PressPosition => _pressPosition;

    /// <summary>The secondary button (right mouse button) went down this frame.</summary>
    public bool SecondaryPressed => (_current.SecondaryDown && !_previous.SecondaryDown) || _current.SecondaryWentDown;

    /// <summary>
    /// While set and a gamepad is connected, the left stick moves the primary pointer over the screen
    /// and the south face button holds it down, so a pad can press, drag and release like a finger.
    /// </summary>
    public bool StickDrivesPointer { get; set; }

    /// <summary>Pointer speed at full stick, in screen heights per second.</summary>
    public float StickPointerSpeed { get; set; } = 0.6f;

    /// <summary>Mouse wheel movement this frame.</summary>
    public float Scroll => _current.Scroll;

    /// <summary>Screen size in pixels this frame: the device's report, else the rendering size.</summary>
    public int ScreenWidth => _current.ScreenWidth > 0 ? _current.ScreenWidth : World.Rendering.ScreenWidth;
    public int ScreenHeight => _current.ScreenHeight > 0 ? _current.ScreenHeight : World.Rendering.ScreenHeight;
    public Vector2 ScreenSize => new(ScreenWidth, ScreenHeight);

    /// <summary>The raw state of this frame, for tools that want everything at once.</summary>
    public ref readonly RawInputState State => ref _current;

    public bool GetKey(Key key) => _current.Keys.Contains(key);
    /// <summary>The key went down this frame (also for a tap that was over before the frame began).</summary>
    public bool GetKeyDown(Key key) => (_current.Keys.Contains(key) && !_previous.Keys.Contains(key)) || _current.KeysPressed.Contains(key);

    /// <summary>The key came up this frame; a tap shorter than a frame is down and up in the same frame.</summary>
    public bool GetKeyUp(Key key) =>
        !_current.Keys.Contains(key) && (_previous.Keys.Contains(key) || _current.KeysPressed.Contains(key));
    public bool AnyKey => !_current.Keys.IsEmpty;

    public bool GamepadConnected => _current.GamepadConnected;
    public float GetAxis(GamepadAxis axis) => _current.GamepadConnected ? _current.Axis(axis) : 0f;
    public bool GetButton(GamepadButton b) => _current.GamepadConnected && _current.Button(b);
    public bool GetButtonDown(GamepadButton b) => GetButton(b) && !_previous.Button(b);
    public bool GetButtonUp(GamepadButton b) => !GetButton(b) && _previous.Button(b);

    /// <summary>
    /// Hides the pointer's current press from everyone until it is released (the release too): the
    /// press was used up by something above the game, such as the tap that ends a pause.
    /// </summary>
    public void ConsumePointer()
    {
        if (!_current.PointerDown && !_pressed) return;
        _consumed = _current.PointerDown;
        _pressed = _released = false;
        _held = false;
    }

    private Vector2 _stickPointer = new(float.NaN);
    private bool _stickPointerActive;

    /// <summary>Replaces the device's pointer by the stick's once the stick or its button is used.</summary>
    private void StickPointer()
    {
        var stick = new Vector2(_current.LeftX, _current.LeftY);
        if (stick.LengthSquared() < 0.04f) stick = Vector2.Zero; // the dead zone of a resting stick
        bool button = _current.Button(GamepadButton.South);
        if (!_stickPointerActive && stick == Vector2.Zero && !button) return;
        if (!_stickPointerActive)
        {
            _stickPointerActive = true;
            _stickPointer = float.IsFinite(_current.PointerPosition.X) ? _current.PointerPosition : new Vector2(_current.ScreenWidth, _current.ScreenHeight) * 0.5f;
        }
        float step = StickPointerSpeed * _current.ScreenHeight * World.Time.UnscaledDeltaTime;
        _stickPointer = Vector2.Clamp(_stickPointer + stick * step, Vector2.Zero, new Vector2(_current.ScreenWidth, _current.ScreenHeight));
        _current.PointerPosition = _stickPointer;
        _current.PointerDown = button;
        _current.PointerWentDown = button && !_previous.Button(GamepadButton.South);
        _current.PointerWentUp = !button && _previous.Button(GamepadButton.South);
    }

    // Physical key to the key the game reads; Key.None hides the key. Identity until bindings are set.
    private readonly Key[] _keyMap = new Key[128];
    private bool _keysBound;
    private KeySet _physicalPressed, _previousPhysical;

    /// <summary>
    /// Rebinds keys: each pair makes the physical key report as the logical one (the key the game reads for
    /// that action), and a logical key moved elsewhere no longer reports itself. Keys no pair names pass
    /// through. An empty list restores the keyboard as it is.
    /// </summary>
    public void SetKeyBindings(IReadOnlyList<(Key Logical, Key Physical)> bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        for (int i = 0; i < _keyMap.Length; i++) _keyMap[i] = (Key)i;
        _keysBound = false;
        foreach (var (logical, physical) in bindings)
            if (logical != physical && (int)logical is > 0 and < 128) { _keyMap[(int)logical] = Key.None; _keysBound = true; }
        foreach (var (logical, physical) in bindings)
            if (logical != physical && (int)physical is > 0 and < 128) _keyMap[(int)physical] = logical;
    }

    /// <summary>Whether a key went down this frame on the keyboard itself, before any rebinding (for choosing a binding).</summary>
    public bool GetPhysicalKeyDown(Key key) => _keysBound ? _physicalPressed.Contains(key) : GetKeyDown(key);

    private void MapKeys(ref KeySet keys)
    {
        if (keys.IsEmpty) return;
        var mapped = default(KeySet);
        for (int i = 1; i < _keyMap.Length; i++)
            if (keys.Contains((Key)i) && _keyMap[i] != Key.None) mapped.Set(_keyMap[i], true);
        keys = mapped;
    }

    /// <summary>Takes this frame's snapshot of the input device.</summary>
    internal void BeginFrame()
    {
        _previous = _current;
        _current.PointerWentDown = false;
        _current.PointerWentUp = false;
        _current.SecondaryWentDown = false;
        _current.Scroll = 0f;
        _current.KeysPressed.Clear();
        // A device that reports no size measures against the rendering size, which is what the
        // cameras convert with (the window host sets it each frame; headless runs keep its default).
        _current.ScreenWidth = 0;
        _current.ScreenHeight = 0;
        if (Device != null)
        {
            try { Device.Poll(ref _current); }
            catch (Exception e)
            {
                // A broken device must not stop the game: treat this frame as "nothing changed".
                World.Log.Error($"Input device failed: {e.Message}");
                _current = _previous;
                _current.PointerWentDown = _current.PointerWentUp = false;
                _current.KeysPressed.Clear();
            }
        }
        if (_current.ScreenWidth <= 0 || _current.ScreenHeight <= 0)
        {
            _current.ScreenWidth = World.Rendering.ScreenWidth;
            _current.ScreenHeight = World.Rendering.ScreenHeight;
        }
        _physicalPressed = _current.KeysPressed;
        var held = _current.Keys;
        if (_keysBound)
        {
            // A key newly held counts as pressed for choosing a binding, as it does for the game.
            for (int i = 1; i < _keyMap.Length; i++)
                if (held.Contains((Key)i) && !_previousPhysical.Contains((Key)i)) _physicalPressed.Set((Key)i, true);
            MapKeys(ref _current.Keys);
            MapKeys(ref _current.KeysPressed);
        }
        _previousPhysical = held;
        // Recorded as the game sees it, after the player's key bindings, so a replay needs none of them.
        Recorder?.Record(in _current, World.Time.UnscaledDeltaTime, World.Pause.ReportedFocus);
        if (StickDrivesPointer && _current.GamepadConnected) StickPointer();
        if (!float.IsFinite(_current.PointerPosition.X) || !float.IsFinite(_current.PointerPosition.Y))
            _current.PointerPosition = _previous.PointerPosition;

        bool wasDown = _previous.PointerDown, down = _current.PointerDown;
        _pressed = (down && !wasDown) || _current.PointerWentDown;
        _released = (!down && wasDown) || _current.PointerWentUp;
        _held = down;
        if (_consumed)
        {
            bool samePress = down && !_current.PointerWentUp;
            _released = false; // the consumed press ends unseen
            if (samePress) _pressed = _held = false;
            else
            {
                _consumed = false;
                // Released and pressed again inside one poll: the new press is the player's.
                _pressed = _held = down;
            }
        }
        _delta = _current.PointerPosition - _previous.PointerPosition;
        if (_pressed)
        {
            _pressPosition = _current.PointerPosition;
            // Touch screens jump: the first frame of a touch carries no movement.
            _delta = Vector2.Zero;
        }
        // A release followed by a new press within one poll reports the release first.
        bool upFirst = wasDown && _released;
        if (upFirst) FingerUp?.Invoke(_current.PointerPosition);
        if (_pressed) FingerDown?.Invoke(_current.PointerPosition);
        if (_released && !upFirst) FingerUp?.Invoke(_current.PointerPosition);
    }
}
