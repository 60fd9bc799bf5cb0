using System.Globalization;
using System.Numerics;
using Cartona.Content.Look;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;

namespace Cartona.Content.Systems.Shell;

/// <summary>One line of the settings card: what it is on the left, its control on the right.</summary>
public sealed class SettingsRow
{
    public required RectTransform Root;
    public required Text Label;
    public required Button Control;
    public required Text Value;
    /// <summary>The filled part of a slider's bar; null for other rows.</summary>
    public Image? Fill;
    /// <summary>Left (-1) or right (+1) from the keys or the pad; null where those move the focus.</summary>
    public Action<int>? Adjust;
    /// <summary>Shows the current value.</summary>
    public Action? Refresh;
}

/// <summary>Builds the kinds of row the settings card has: sliders, switches, steppers and plain buttons.</summary>
internal static class SettingsRows
{
    public const float Height = 108f;

    private static SettingsRow Row(Transform parent, string name, string label, Cartona.Engine.Rendering.Color color, bool withFill = false)
    {
        var root = Ui.CreateRect(parent, name);
        var text = ShellUi.Line(root, "Label", label, 42f, TextAlign.Left);
        text.RectTransform.Set(Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        var control = Ui.CreateButton(root, "Control", color, shape: UiShapes.Pill);
        control.GetComponent<RectTransform>()!.Set(new Vector2(0.52f, 0.08f), new Vector2(1f, 0.92f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Image? fill = null;
        if (withFill)
        {
            // Under the value's text, so the number stays readable over the bar.
            fill = Ui.CreateImage(control, "Fill", UiShapes.Pill, Palette.Blue);
            fill.RaycastTarget = false;
        }
        var value = Ui.CreateText(control, "Value", "", 40f);
        value.RectTransform.Fill(10f);
        return new SettingsRow { Root = root, Label = text, Control = control, Value = value, Fill = fill };
    }

    /// <summary>A percentage slider: a press or drag along the bar sets it, left and right step by 10.</summary>
    public static SettingsRow Slider(Transform parent, string name, string label, Func<int> get, Action<int> set)
    {
        var row = Row(parent, name, label, new Cartona.Engine.Rendering.Color(0.6f, 0.55f, 0.5f), withFill: true);
        var fill = row.Fill!;
        var drag = row.Control.SceneObject.AddComponent<SliderDrag>();
        drag.Set = f => set((int)MathF.Round(f * 20f) * 5);
        row.Adjust = d => set(Math.Clamp(get() + d * 10, 0, 100));
        row.Refresh = () =>
        {
            int v = get();
            row.Value.Value = string.Format(CultureInfo.InvariantCulture, "{0} %", v);
            // The fill grows from the left; never thinner than its own rounded ends.
            fill.RectTransform.Set(Vector2.Zero, new Vector2(Math.Max(0.12f, v / 100f), 1f), new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
            fill.SceneObject.SetActive(v > 0);
        };
        return row;
    }

    /// <summary>An on/off switch that says "On" or "Off" in words as well as in colour.</summary>
    public static SettingsRow Switch(Transform parent, string name, string label, Func<bool> get, Action<bool> set)
    {
        var row = Row(parent, name, label, Palette.Green);
        row.Control.OnClick.AddListener(() => set(!get()));
        row.Adjust = d => set(d > 0);
        row.Refresh = () =>
        {
            bool on = get();
            row.Value.Value = on ? "On" : "Off";
            if (row.Control.TargetGraphic is Image img) img.Color = on ? Palette.Green : Palette.Dark.WithAlpha(0.45f);
        };
        return row;
    }

    /// <summary>A value stepped with the arrows (or a press, which goes up and wraps round).</summary>
    public static SettingsRow Stepper(Transform parent, string name, string label, Func<string> show, Action<int> step)
    {
        var row = Row(parent, name, label, Palette.Blue);
        row.Control.OnClick.AddListener(() => step(0));
        row.Adjust = step;
        row.Refresh = () => row.Value.Value = "<  " + show() + "  >";
        return row;
    }

    /// <summary>A row whose control is a plain button with a fixed or changing caption.</summary>
    public static SettingsRow Action(Transform parent, string name, string label, Func<string> caption, System.Action press, Cartona.Engine.Rendering.Color color)
    {
        var row = Row(parent, name, label, color);
        row.Control.OnClick.AddListener(press);
        row.Refresh = () => row.Value.Value = caption();
        return row;
    }
}

/// <summary>A press or drag along a slider's bar sets its value from where the pointer is.</summary>
public sealed class SliderDrag : Component, IPointerDownHandler, IDragHandler
{
    public Action<float>? Set;
    protected override bool UpdatesWhilePaused => true;
    void IPointerDownHandler.OnPointerDown(PointerEventData e) => At(e.Position);
    void IDragHandler.OnDrag(PointerEventData e) => At(e.Position);

    private void At(Vector2 screen)
    {
        var rect = GetComponent<RectTransform>()!.ScreenRect;
        float w = rect.Max.X - rect.Min.X;
        if (w <= 0f) return;
        Set?.Invoke(Math.Clamp((screen.X - rect.Min.X) / w, 0f, 1f));
    }
}
