using System.Numerics;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;

namespace Cartona.Game.Tests;

/// <summary>
/// What a player sees of the screen canvases, element by element (a counter with its icon and number, a button,
/// a card), each measured as the union of the ink
/// of its shown graphics, so that a box wider than its label or a container filling the screen does not count
/// (see <see cref="ElementOf"/>).
/// </summary>
internal static class ScreenElements
{
    public readonly record struct Element(string Path, Canvas Canvas, Vector2 Min, Vector2 Max)
    {
        public bool Overlaps(Element o, float slack) =>
            Min.X + slack < o.Max.X && o.Min.X + slack < Max.X && Min.Y + slack < o.Max.Y && o.Min.Y + slack < Max.Y;
    }

    /// <summary>The shown elements, in draw order of their first graphic.</summary>
    public static List<Element> Shown(Cartona.Engine.World world)
    {
        var order = new List<string>();
        var found = new Dictionary<string, Element>();
        foreach (var g in world.UI.ScreenDrawList)
        {
            if (!g.IsActiveAndEnabled || g.RectTransform.Canvas is not { Enabled: true } || g.DrawColor.A < 0.05f
                || GameScreenScaleTests.OverlayParts.Contains(g.SceneObject.Name)) continue;
            var root = RootCanvas(g.SceneObject);
            if (root == null) continue;
            var r = g.RectTransform.ScreenRect;
            // The stick draws its ring round where it rests or is held, not over its whole touch area.
            if (g is Joystick stick)
            {
                if (!stick.IsHeld && !stick.ShowWhenIdle) continue;
                var half = new Vector2(stick.RangePixels * 1.25f);
                r = ScreenRect.FromMinMax(stick.BaseScreenPosition - half, stick.BaseScreenPosition + half);
            }
            var (min, max) = g is Text t ? (t.Value.Length == 0 ? (r.Max, r.Min) : Ink(t, r.Min, r.Max)) : (r.Min, r.Max);
            if (max.X - min.X < 1f || max.Y - min.Y < 1f) continue;
            string key = ElementOf(g, root);
            if (found.TryGetValue(key, out var e)) found[key] = e with { Min = Vector2.Min(e.Min, min), Max = Vector2.Max(e.Max, max) };
            else { found[key] = new Element(key, root, min, max); order.Add(key); }
        }
        return order.Select(k => found[k]).ToList();
    }

    /// <summary>
    /// Path of the element a graphic belongs to: its topmost ancestor under the root canvas that draws something
    /// itself, so that a plain holder (a row of buttons, a sliding panel) counts each thing it holds apart.
    /// </summary>
    public static string ElementOf(Graphic g, Canvas? root = null)
    {
        root ??= RootCanvas(g.SceneObject);
        var top = g.SceneObject.Transform;
        for (var t = g.SceneObject.Transform; t != null && root != null && t != root.Transform; t = t.Parent)
        {
            // A control (a button, a card to drag) counts on its own, apart from the panel that holds it.
            if (IsControl(t.SceneObject)) return t.SceneObject.Path;
            if (t.SceneObject.GetComponent<Graphic>() != null) top = t;
        }
        return top.SceneObject.Path;
    }

    private static bool IsControl(SceneObject o) =>
        o.GetComponent<Button>() != null || o.GetComponents<Component>().Any(c => c is IPointerDownHandler or IDragHandler);

    /// <summary>Whether one element holds the other (a panel and a control on it).</summary>
    public static bool Holds(Element a, Element b) =>
        b.Path.StartsWith(a.Path + "/", StringComparison.Ordinal) || a.Path.StartsWith(b.Path + "/", StringComparison.Ordinal);

    private static Canvas? RootCanvas(SceneObject o)
    {
        Canvas? root = null;
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c) root = c;
        return root;
    }

    /// <summary>Where a label's lines land in its box (the box may be wider or taller than the ink).</summary>
    public static (Vector2 Min, Vector2 Max) Ink(Text t, Vector2 min, Vector2 max)
    {
        var layout = t.Layout;
        float w = layout.Width, h = layout.BlockHeight;
        int col = (int)t.Alignment % 3, row = (int)t.Alignment / 3;
        float x = col switch { 0 => min.X, 2 => max.X - w, _ => (min.X + max.X - w) * 0.5f };
        float y = row switch { 0 => max.Y - h, 2 => min.Y, _ => (min.Y + max.Y - h) * 0.5f };
        return (new(x, y), new(x + w, y + h));
    }
}
