using System.Numerics;
using Cartona.Engine.Input;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;

namespace Zemko.Cartona;

/// <summary>
/// Every control of the overlay without a pointer: Enter, Space or the pad's south button starts play
/// (or presses the focused button); 1, 2, 3 (or the pad's west, north and east buttons) buy the worker,
/// speed and time upgrades; H shows the hint; Tab or the pad's shoulders move a focus ring across the
/// buttons, which is drawn over the focused one. Presses go through <see cref="Button.Click"/>, so a
/// button that is not interactable stays unpressed exactly as under a pointer.
/// </summary>
public sealed class HudControls : Component
{
    [Required] public CartonaUI Ui = null!;
    [Required] public Button Start = null!;
    /// <summary>Worker, speed, timer, hint, settings: the order of the focus ring and of the number keys.</summary>
    [Required] public Button[] Buttons = Array.Empty<Button>();
    [Required] public Image Focus = null!;

    private int _focused = -1;

    /// <summary>Index into <see cref="Buttons"/> of the focused button, or -1.</summary>
    public int Focused => _focused;

    protected override void OnUpdate()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.Tab) || input.GetButtonDown(GamepadButton.RightShoulder)) MoveFocus(+1);
        else if (input.GetButtonDown(GamepadButton.LeftShoulder)) MoveFocus(-1);

        if (input.GetKeyDown(Key.D1) || input.GetKeyDown(Key.Keypad1) || input.GetButtonDown(GamepadButton.West)) Press(0);
        if (input.GetKeyDown(Key.D2) || input.GetKeyDown(Key.Keypad2) || input.GetButtonDown(GamepadButton.North)) Press(1);
        if (input.GetKeyDown(Key.D3) || input.GetKeyDown(Key.Keypad3) || input.GetButtonDown(GamepadButton.East)) Press(2);
        if (input.GetKeyDown(Key.H)) Press(3);

        if (DesktopPresses.ActionPressed(input) && (Ui == null || !Ui.OverviewHasThisPress))
        {
            if (_focused >= 0 && Usable(_focused)) Press(_focused);
            else if (Start != null && Start.IsInteractable) Start.Click();
        }
        DrawFocus();
    }

    private void MoveFocus(int step)
    {
        int n = Buttons.Length;
        if (n == 0) return;
        for (int i = 1; i <= n; i++)
        {
            int next = _focused < 0 ? (step > 0 ? i - 1 : n - i) : ((_focused + step * i) % n + n) % n;
            if (Usable(next)) { _focused = next; return; }
        }
        _focused = -1;
    }

    private bool Usable(int index) =>
        index >= 0 && index < Buttons.Length && Buttons[index] != null && Buttons[index].IsActiveAndEnabled;

    private void Press(int index)
    {
        if (!Usable(index)) return;
        Buttons[index].Click();
    }

    private void DrawFocus()
    {
        if (_focused >= 0 && !Usable(_focused)) _focused = -1;
        bool show = _focused >= 0;
        if (Focus.SceneObject.ActiveSelf != show) Focus.SceneObject.SetActive(show);
        if (!show) return;
        var target = Buttons[_focused].GetComponent<RectTransform>();
        if (target == null) return;
        var rt = Focus.RectTransform;
        // The ring sits on the screen rectangle of the focused button, a little larger.
        var rect = target.ScreenRect;
        float scale = rt.Canvas?.ScaleFactor ?? 1f;
        rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f),
            (rect.Min + rect.Max) * 0.5f / scale, (rect.Max - rect.Min) / scale + new Vector2(24f, 24f));
    }
}
