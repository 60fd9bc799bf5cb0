using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Input;
using Raylib_cs;
using EngineAxis = Cartona.Engine.Input.GamepadAxis;
using EngineButton = Cartona.Engine.Input.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;

namespace Cartona.Desktop.Input;

/// <summary>
/// Feeds the window's mouse, touch, keyboard and gamepad into the world's input. The primary pointer
/// is the first touch when there is one, else the left mouse button. Window coordinates (origin
/// top-left) become engine screen coordinates (origin bottom-left).
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    private static readonly (Key key, KeyboardKey rl)[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<int, Key> KeyOfCode = KeyMap.ToDictionary(k => (int)k.rl, k => k.key);

    /// <summary>More than the window library ever queues in one frame; a guard against a queue that never empties.</summary>
    private const int MaxQueuedKeys = 64;

    private static readonly Func<int> NextQueuedKey = () => (int)Raylib.GetKeyPressed();

    private static readonly (EngineButton engine, RlButton rl)[] ButtonMap =
    {
        (EngineButton.South, RlButton.RightFaceDown), (EngineButton.East, RlButton.RightFaceRight),
        (EngineButton.West, RlButton.RightFaceLeft), (EngineButton.North, RlButton.RightFaceUp),
        (EngineButton.LeftShoulder, RlButton.LeftTrigger1), (EngineButton.RightShoulder, RlButton.RightTrigger1),
        (EngineButton.Back, RlButton.MiddleLeft), (EngineButton.Start, RlButton.MiddleRight),
        (EngineButton.LeftStick, RlButton.LeftThumb), (EngineButton.RightStick, RlButton.RightThumb),
        (EngineButton.DPadUp, RlButton.LeftFaceUp), (EngineButton.DPadDown, RlButton.LeftFaceDown),
        (EngineButton.DPadLeft, RlButton.LeftFaceLeft), (EngineButton.DPadRight, RlButton.LeftFaceRight),
    };

    /// <summary>Makes the window the world's input device; call after the window opened.</summary>
    public static RaylibInputDevice Attach(World world)
    {
        var device = new RaylibInputDevice();
        world.Input.Device = device;
        return device;
    }

    /// <summary>Gamepad index read (the first connected pad by default).</summary>
    public int Gamepad { get; set; }

    public void Poll(ref RawInputState state)
    {
        // Everything is measured in render pixels, the size the scene and the UI are drawn at; on a
        // scaled display the window's coordinates differ from them by the scale.
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        int sw = Math.Max(1, Raylib.GetScreenWidth()), sh = Math.Max(1, Raylib.GetScreenHeight());
        var toRender = new Vector2((float)w / sw, (float)h / sh);
        state.ScreenWidth = w;
        state.ScreenHeight = h;

        Vector2 windowPos;
        bool down;
        if (Raylib.GetTouchPointCount() > 0)
        {
            windowPos = Raylib.GetTouchPosition(0);
            down = true;
        }
        else
        {
            windowPos = Raylib.GetMousePosition();
            down = Raylib.IsMouseButtonDown(MouseButton.Left);
            // Catch clicks shorter than a frame.
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) state.PointerWentDown = true;
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) state.PointerWentUp = true;
        }
        state.PointerDown = down;
        windowPos *= toRender;
        state.PointerPosition = new Vector2(windowPos.X, h - windowPos.Y);
        state.SecondaryDown = Raylib.IsMouseButtonDown(MouseButton.Right);
        if (Raylib.IsMouseButtonPressed(MouseButton.Right)) state.SecondaryWentDown = true;
        state.Scroll = Raylib.GetMouseWheelMove();

        state.Keys.Clear();
        foreach (var (key, rl) in KeyMap)
            if (Raylib.IsKeyDown(rl)) state.Keys.Set(key, true);
        // A key pressed and released between two frames is up again by now; the queue still has it.
        AddQueuedKeys(NextQueuedKey, ref state.KeysPressed);

        int pad = Gamepad;
        state.GamepadConnected = Raylib.IsGamepadAvailable(pad);
        state.GamepadButtons = 0;
        if (state.GamepadConnected)
        {
            state.SetAxis(EngineAxis.LeftX, Raylib.GetGamepadAxisMovement(pad, RlAxis.LeftX));
            state.SetAxis(EngineAxis.LeftY, -Raylib.GetGamepadAxisMovement(pad, RlAxis.LeftY)); // engine: up is positive
            state.SetAxis(EngineAxis.RightX, Raylib.GetGamepadAxisMovement(pad, RlAxis.RightX));
            state.SetAxis(EngineAxis.RightY, -Raylib.GetGamepadAxisMovement(pad, RlAxis.RightY));
            // Triggers report -1 at rest; the engine wants 0 at rest.
            state.SetAxis(EngineAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(pad, RlAxis.LeftTrigger) + 1f) * 0.5f);
            state.SetAxis(EngineAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(pad, RlAxis.RightTrigger) + 1f) * 0.5f);
            foreach (var (engine, rl) in ButtonMap)
                if (Raylib.IsGamepadButtonDown(pad, rl)) state.SetButton(engine, true);
        }
        else
        {
            state.LeftX = state.LeftY = state.RightX = state.RightY = state.LeftTrigger = state.RightTrigger = 0f;
        }
    }

    /// <summary>
    /// Drains the window library's queue of keys pressed since the last frame (key codes, 0 when empty)
    /// into <paramref name="pressed"/>; keys the engine does not know are skipped.
    /// </summary>
    public static void AddQueuedKeys(Func<int> next, ref KeySet pressed)
    {
        for (int i = 0; i < MaxQueuedKeys; i++)
        {
            int code = next();
            if (code == 0) return;
            if (KeyOfCode.TryGetValue(code, out var key)) pressed.Set(key, true);
        }
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.D0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        list.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Backslash, KeyboardKey.Backslash),
            (Key.Semicolon, KeyboardKey.Semicolon), (Key.Apostrophe, KeyboardKey.Apostrophe),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket), (Key.Grave, KeyboardKey.Grave),
            (Key.KeypadAdd, KeyboardKey.KpAdd), (Key.KeypadSubtract, KeyboardKey.KpSubtract), (Key.KeypadEnter, KeyboardKey.KpEnter),
        });
        return list.ToArray();
    }
}
