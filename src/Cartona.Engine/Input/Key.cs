namespace Cartona.Engine.Input;

/// <summary>Keyboard keys the engine knows, independent of any window library.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, Enter, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equal, Comma, Period, Slash, Backslash, Semicolon, Apostrophe, LeftBracket, RightBracket, Grave,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadAdd, KeypadSubtract, KeypadEnter,
}

/// <summary>Gamepad axes, each in [-1, 1] (triggers in [0, 1]); stick y is positive up.</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>Gamepad buttons by position (south = the bottom face button).</summary>
public enum GamepadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder,
    Back, Start,
    LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
}

/// <summary>A fixed set of keys held as bits; copying it allocates nothing.</summary>
public struct KeySet
{
    private ulong _a, _b;

    public readonly bool Contains(Key key)
    {
        int i = (int)key;
        return i < 64 ? (_a & (1UL << i)) != 0 : i < 128 && (_b & (1UL << (i - 64))) != 0;
    }

    public void Set(Key key, bool down)
    {
        int i = (int)key;
        if (i <= 0 || i >= 128) return;
        if (i < 64) { if (down) _a |= 1UL << i; else _a &= ~(1UL << i); }
        else { if (down) _b |= 1UL << (i - 64); else _b &= ~(1UL << (i - 64)); }
    }

    public void Clear() { _a = 0; _b = 0; }

    /// <summary>Adds every key of another set.</summary>
    public void UnionWith(in KeySet other) { _a |= other._a; _b |= other._b; }

    public readonly bool IsEmpty => _a == 0 && _b == 0;

    /// <summary>The set as two words of bits, for recordings.</summary>
    internal readonly (ulong Low, ulong High) Bits => (_a, _b);

    /// <summary>A set made from the two words of <see cref="Bits"/>; key 0 (none) is never in it.</summary>
    internal static KeySet FromBits(ulong low, ulong high) => new() { _a = low & ~1UL, _b = high };
}
