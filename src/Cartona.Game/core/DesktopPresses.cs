using System.Numerics;
using Cartona.Engine.Input;

namespace Zemko.Cartona;

/// <summary>
/// The desktop's stand-ins for a tap: the keys and pad buttons a player at a desk presses where a phone
/// player would touch the screen. One place, so the overlay, the dialogs and the overview agree on them.
/// </summary>
public static class DesktopPresses
{
    /// <summary>Enter, Space or the pad's south button went down in this frame.</summary>
    public static bool ActionPressed(InputSystem input) =>
        input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetKeyDown(Key.Space)
        || input.GetButtonDown(GamepadButton.South);

    /// <summary>A steering key or a pad direction button went down in this frame.</summary>
    public static bool SteerPressed(InputSystem input) =>
        input.GetKeyDown(Key.W) || input.GetKeyDown(Key.A) || input.GetKeyDown(Key.S) || input.GetKeyDown(Key.D)
        || input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Right)
        || input.GetButtonDown(GamepadButton.DPadUp) || input.GetButtonDown(GamepadButton.DPadDown)
        || input.GetButtonDown(GamepadButton.DPadLeft) || input.GetButtonDown(GamepadButton.DPadRight);

    /// <summary>How far the pad's stick must lean to count as pushed, as the on-screen stick reads it.</summary>
    public const float StickPush = 0.2f;

    /// <summary>True while the pad's left stick leans past <see cref="StickPush"/>.</summary>
    public static bool StickPushed(InputSystem input)
    {
        if (!input.GamepadConnected) return false;
        var stick = new Vector2(input.GetAxis(GamepadAxis.LeftX), input.GetAxis(GamepadAxis.LeftY));
        return float.IsFinite(stick.X) && float.IsFinite(stick.Y) && stick.Length() > StickPush;
    }
}
