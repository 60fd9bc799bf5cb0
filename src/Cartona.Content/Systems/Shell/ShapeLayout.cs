using System.Numerics;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;

namespace Cartona.Content.Systems.Shell;

/// <summary>
/// A card with two arrangements: the one it was built with for tall areas, and a side-by-side one for
/// wide areas (landscape windows, or a larger interface in one), so it keeps its size on screen instead
/// of being shrunk to fit. Switches when the canvas area changes shape.
/// </summary>
public sealed class ShapeLayout : Component
{
    private readonly record struct Place(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size);
    private readonly List<(RectTransform Rt, Place Tall, Place Wide)> _items = new();
    private bool? _wide;

    public Canvas? Canvas;

    /// <summary>An area this much wider than tall takes the wide arrangement.</summary>
    public const float WideAspect = 1.15f;

    public bool IsWide => _wide == true;

    protected override bool UpdatesWhilePaused => true;

    /// <summary>
    /// Keeps the element's present placement for tall areas and <paramref name="anchor"/> for wide ones,
    /// centred there across and hanging from it (or standing on it) up and down.
    /// </summary>
    public ShapeLayout Wide(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        _items.Add((rt, new Place(rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition, rt.SizeDelta), new Place(anchor, anchor, new Vector2(0.5f, anchor.Y), position, size)));
        _wide = null;
        return this;
    }

    protected override void OnUpdate()
    {
        if (Canvas == null || !(Canvas.ScaleFactor > 0f)) return;
        var area = World.Input.ScreenSize / Canvas.ScaleFactor;
        bool wide = area.X > area.Y * WideAspect;
        if (_wide == wide) return;
        _wide = wide;
        foreach (var (rt, tall, w) in _items)
        {
            var p = wide ? w : tall;
            rt.Set(p.AnchorMin, p.AnchorMax, p.Pivot, p.Position, p.Size);
        }
    }
}
