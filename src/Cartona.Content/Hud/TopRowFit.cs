using System.Numerics;
using Cartona.Content.Scenes;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;

namespace Cartona.Content.Hud;

/// <summary>
/// Keeps the loading HUD's top row apart when a larger interface size leaves the canvas fewer units
/// across than the row needs: the counters, the countdown and the round buttons are pinned to the corners
/// and the middle, so they would slide into each other; instead the whole row is drawn smaller, each
/// element's offset from its anchor and its size by the same factor, as if the row were one strip.
/// The row still grows with the interface size as far as the width allows, and past the width of one row the
/// HUD stacks it in two (<see cref="HudRows"/>), which need fewer units across.
/// </summary>
public sealed class TopRowFit : Component
{
    /// <summary>Canvas units across the row needs at full size, on a tall and on a wide screen.</summary>
    public const float PortraitWidth = 1040f, LandscapeWidth = 1520f;

    public readonly List<RectTransform> Row = new();

    /// <summary>Elements of <see cref="Row"/> whose scale their owner animates (a bar that folds open): only moved.</summary>
    public readonly HashSet<RectTransform> MovedOnly = new();

    private Vector2[] _designPosition = [], _writtenPosition = [];
    private Vector3[] _designScale = [], _writtenScale = [];

    protected override bool UpdatesWhilePaused => true;

    protected override void OnLateUpdate()
    {
        if (_designPosition.Length != Row.Count)
        {
            _designPosition = new Vector2[Row.Count];
            _writtenPosition = new Vector2[Row.Count];
            _designScale = new Vector3[Row.Count];
            _writtenScale = new Vector3[Row.Count];
            for (int i = 0; i < Row.Count; i++) Capture(i);
        }
        float aspect = (float)World.Rendering.ScreenWidth / Math.Max(1, World.Rendering.ScreenHeight);
        bool landscape = ShapeFollower.IsLandscape(aspect);
        for (int i = 0; i < Row.Count; i++)
        {
            var rt = Row[i];
            // Placed again by its owner (a change of shape): that is the new full-size place.
            if (rt.AnchoredPosition != _writtenPosition[i] || !MovedOnly.Contains(rt) && rt.Transform.LocalScale != _writtenScale[i]) Capture(i);
            float k = HudRows.TopScale(rt.Canvas?.Size ?? Vector2.Zero, landscape);
            var position = _designPosition[i] * k;
            var scale = MovedOnly.Contains(rt) ? rt.Transform.LocalScale : _designScale[i] * k;
            if (rt.AnchoredPosition != position) rt.AnchoredPosition = position;
            if (rt.Transform.LocalScale != scale) rt.Transform.LocalScale = scale;
            _writtenPosition[i] = position;
            _writtenScale[i] = scale;
        }
    }

    private void Capture(int i)
    {
        _designPosition[i] = _writtenPosition[i] = Row[i].AnchoredPosition;
        _designScale[i] = _writtenScale[i] = Row[i].Transform.LocalScale;
    }
}
