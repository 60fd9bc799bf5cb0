using System.Numerics;
using Cartona.Content.Look;
using Cartona.Engine.Input;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;

namespace Cartona.Content.Systems.Shell;

/// <summary>
/// Keyboard and gamepad for one of the host's menus, beside the pointer: up and down (arrows, W / S, the
/// pad's stick or cross) or Tab move a focus ring over the buttons, left and right change a slider or
/// a choice, Enter, Space or the pad's south button press, Escape or the pad's east button go back.
/// Only the menu on top of the host's stack listens. Presses go through <see cref="Button.Click"/>, as
/// a pointer's would.
/// </summary>
public sealed class MenuFocus : Component
{
    /// <summary>The buttons in ring order; a null entry is skipped.</summary>
    public readonly List<Button?> Buttons = new();
    /// <summary>Left (-1) and right (+1) on a button; null where they move the focus instead.</summary>
    public readonly Dictionary<Button, Action<int>> Adjust = new();
    public Action? Back;
    public Image? Ring;
    public ShellScreens? Host;
    /// <summary>While set the menu leaves the keys alone (a key binding is being chosen).</summary>
    public bool Suspended;

    private int _focused = -1;
    private float _stickRepeat;

    public Button? FocusedButton => _focused >= 0 && _focused < Buttons.Count ? Buttons[_focused] : null;

    protected override bool UpdatesWhilePaused => true;

    /// <summary>Puts the ring on a button (or on the first one) when the menu opens.</summary>
    public void FocusOn(Button? button)
    {
        _focused = button == null ? -1 : Buttons.IndexOf(button);
        if (_focused < 0) Move(+1);
    }

    protected override void OnUpdate()
    {
        if (Host == null || Host.TopMenu != this || Suspended) { ShowRing(Host?.TopMenu == this); return; }
        var input = World.Input;
        int vertical = 0, horizontal = 0;
        if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.W) || input.GetButtonDown(GamepadButton.DPadUp)) vertical = -1;
        if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.S) || input.GetButtonDown(GamepadButton.DPadDown)) vertical = +1;
        if (input.GetKeyDown(Key.Tab) || input.GetButtonDown(GamepadButton.RightShoulder)) vertical = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : +1;
        if (input.GetButtonDown(GamepadButton.LeftShoulder)) vertical = -1;
        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A) || input.GetButtonDown(GamepadButton.DPadLeft)) horizontal = -1;
        if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D) || input.GetButtonDown(GamepadButton.DPadRight)) horizontal = +1;
        StickSteps(ref vertical, ref horizontal);

        if (vertical != 0) Move(vertical);
        if (horizontal != 0)
        {
            if (FocusedButton is { } b && Adjust.TryGetValue(b, out var adjust)) adjust(horizontal);
            else Move(horizontal);
        }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetKeyDown(Key.Space) || input.GetButtonDown(GamepadButton.South))
        {
            if (FocusedButton is { IsInteractable: true } b) b.Click();
        }
        else if (input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.East) || input.GetButtonDown(GamepadButton.Back)) Back?.Invoke();
        ShowRing(true);
    }

    // A held stick steps like a held key: once at once, then a few times a second.
    private void StickSteps(ref int vertical, ref int horizontal)
    {
        var input = World.Input;
        float x = input.GetAxis(GamepadAxis.LeftX), y = input.GetAxis(GamepadAxis.LeftY);
        if (MathF.Abs(x) < 0.5f && MathF.Abs(y) < 0.5f) { _stickRepeat = 0f; return; }
        _stickRepeat -= World.Time.UnscaledDeltaTime;
        if (_stickRepeat > 0f) return;
        _stickRepeat = 0.25f;
        if (MathF.Abs(y) >= MathF.Abs(x)) vertical = y > 0 ? -1 : +1;
        else horizontal = x > 0 ? +1 : -1;
    }

    private bool Usable(int i) => i >= 0 && i < Buttons.Count && Buttons[i] is { IsActiveAndEnabled: true };

    private void Move(int step)
    {
        int n = Buttons.Count;
        for (int i = 1; i <= n; i++)
        {
            int next = _focused < 0 ? (step > 0 ? i - 1 : n - i) : ((_focused + step * i) % n + n) % n;
            if (Usable(next)) { _focused = next; return; }
        }
        _focused = -1;
    }

    private void ShowRing(bool show)
    {
        if (Ring == null) return;
        if (show && !Usable(_focused)) Move(+1);
        show &= Usable(_focused);
        if (Ring.SceneObject.ActiveSelf != show) Ring.SceneObject.SetActive(show);
        if (!show) return;
        var target = Buttons[_focused]!.GetComponent<RectTransform>();
        var parent = Ring.Transform.Parent?.SceneObject is { } p ? RectTransform.Of(p) : null;
        if (target == null || parent == null) return;
        var rect = target.ScreenRect;
        float scale = parent.ScreenScale;
        if (!(scale > 0f) || !parent.ScreenToLocal((rect.Min + rect.Max) * 0.5f, out var centre)) return;
        var size = (rect.Max - rect.Min) / scale + new Vector2(RingWidth * 2f, RingWidth * 2f);
        // The rim takes the focused button's outline: round round a round button, rounded round the rest.
        string shape = Buttons[_focused]!.TargetGraphic is Image { Shape: UiShapes.Circle or UiShapes.Pill } img ? img.Shape : UiShapes.Rounded;
        if (Ring.Shape != shape) Ring.Shape = shape;
        var rt = Ring.RectTransform;
        if (rt.AnchoredPosition != centre || rt.SizeDelta != size || rt.AnchorMin != parent.Pivot)
            rt.Set(parent.Pivot, parent.Pivot, new Vector2(0.5f, 0.5f), centre, size);
    }

    /// <summary>How far the ring stands out round the focused button, in canvas units.</summary>
    public const float RingWidth = 12f;

    /// <summary>Adds the ring, drawn over everything else of the canvas, and the focus to it.</summary>
    public static MenuFocus AddTo(Canvas canvas, ShellScreens host)
    {
        var focus = canvas.SceneObject.AddComponent<MenuFocus>();
        focus.Host = host;
        return focus;
    }

    /// <summary>
    /// Makes the ring, a yellow rim that shows round the focused button: call it on the buttons' card
    /// before making the buttons, so it lies under them.
    /// </summary>
    public void MakeRing(Component parent)
    {
        Ring = Ui.CreateImage(parent, "Focus", UiShapes.Rounded, Palette.Yellow);
        Ring.RaycastTarget = false;
        Ring.SceneObject.SetActive(false);
    }
}
