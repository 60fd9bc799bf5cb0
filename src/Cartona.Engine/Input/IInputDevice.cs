using System.Numerics;

namespace Cartona.Engine.Input;

/// <summary>
/// The raw state a device reports once per frame. Positions are pixels with the origin at the
/// bottom-left of the screen; a device that works in window coordinates (top-left) converts.
/// </summary>
public struct RawInputState
{
    /// <summary>Primary pointer position (mouse, or the first touch), pixels, origin bottom-left.</summary>
    public Vector2 PointerPosition;

    /// <summary>The primary pointer is down (left mouse button or a finger on the screen).</summary>
    public bool PointerDown;

    /// <summary>
    /// Set by devices that saw a press begin since the last poll; lets a press and release that both
    /// happened between two polls still count as a press (and a release) this frame.
    /// </summary>
    public bool PointerWentDown;

    /// <summary>Set by devices that saw a release since the last poll.</summary>
    public bool PointerWentUp;

    /// <summary>The secondary button is down (right mouse button; touch screens have none).</summary>
    public bool SecondaryDown;

    /// <summary>Set by devices that saw a secondary press begin since the last poll.</summary>
    public bool SecondaryWentDown;

    /// <summary>Mouse wheel movement since the last poll (positive away from the user).</summary>
    public float Scroll;

    /// <summary>Keys held down now.</summary>
    public KeySet Keys;

    /// <summary>
    /// Keys a device saw go down since the last poll, even when they are up again by now: a tap shorter
    /// than a frame still counts as a press (and a release) this frame.
    /// </summary>
    public KeySet KeysPressed;

    public bool GamepadConnected;
    public float LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger;

    /// <summary>Held gamepad buttons, one bit per <see cref="GamepadButton"/>.</summary>
    public uint GamepadButtons;

    /// <summary>Screen (render area) size in pixels; zero keeps the previous size.</summary>
    public int ScreenWidth, ScreenHeight;

    public readonly float Axis(GamepadAxis axis) => axis switch
    {
        GamepadAxis.LeftX => LeftX,
        GamepadAxis.LeftY => LeftY,
        GamepadAxis.RightX => RightX,
        GamepadAxis.RightY => RightY,
        GamepadAxis.LeftTrigger => LeftTrigger,
        _ => RightTrigger,
    };

    public void SetAxis(GamepadAxis axis, float value)
    {
        switch (axis)
        {
            case GamepadAxis.LeftX: LeftX = value; break;
            case GamepadAxis.LeftY: LeftY = value; break;
            case GamepadAxis.RightX: RightX = value; break;
            case GamepadAxis.RightY: RightY = value; break;
            case GamepadAxis.LeftTrigger: LeftTrigger = value; break;
            default: RightTrigger = value; break;
        }
    }

    public readonly bool Button(GamepadButton button) => (GamepadButtons & (1u << (int)button)) != 0;

    public void SetButton(GamepadButton button, bool down)
    {
        if (down) GamepadButtons |= 1u << (int)button;
        else GamepadButtons &= ~(1u << (int)button);
    }
}

/// <summary>Something that reports input: the window, a script in a test, the autoplay bot.</summary>
public interface IInputDevice
{
    /// <summary>
    /// Fills this frame's state. <paramref name="state"/> arrives holding the previous frame's values,
    /// with the one-shot fields (went down / went up, keys pressed, scroll) cleared.
    /// </summary>
    void Poll(ref RawInputState state);
}
