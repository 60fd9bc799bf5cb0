using System.Numerics;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.UI;

/// <summary>
/// A UI element's rectangle relative to its parent's: anchors (fractions of the parent rectangle),
/// a pivot (fraction of its own), an anchored position (pivot offset from the anchor point) and a
/// size delta (size beyond the anchors' span), in canvas units. Scale and rotation come from the
/// object's <see cref="Transform"/>.
/// <para>
/// The layout keeps <see cref="Transform.LocalPosition"/> in step: it holds the pivot relative to the
/// parent's pivot, so a screen canvas's transforms give screen pixels as world positions, and tweens
/// or code that move the transform move the element (the anchored position follows). Setting the
/// anchored position moves the transform at once.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchored;
    private Vector2 _sizeDelta = new(100f, 100f);

    // Sync with the transform: the offset used at the last layout and the local position last written.
    private Vector2 _offset;
    private Vector2 _written;
    private bool _synced;
    private Vector2 _parentSize;
    private float _fitMargin = -1f, _fitWidth = float.MaxValue;

    internal Matrix3x2 LocalToScreenMatrix = Matrix3x2.Identity;

    // Added on its own by a graphic, canvas or button that found none; a rect transform added
    // afterwards on purpose replaces it (and it is destroyed at the end of the frame).
    internal bool AutoAdded;
    internal bool Replaced;

    private float _pressScale = 1f;

    internal float PressScale { get => _pressScale; set => Change(ref _pressScale, value); }

    internal override bool IsUiPart => true;

    public Vector2 AnchorMin { get => _anchorMin; set => Change(ref _anchorMin, Finite(value, _anchorMin)); }
    public Vector2 AnchorMax { get => _anchorMax; set => Change(ref _anchorMax, Finite(value, _anchorMax)); }
    public Vector2 Pivot { get => _pivot; set => Change(ref _pivot, Finite(value, _pivot)); }
    public Vector2 SizeDelta { get => _sizeDelta; set => Change(ref _sizeDelta, Finite(value, _sizeDelta)); }

    /// <summary>
    /// When 0 or more, the element narrows, around its pivot, so that it stays this many canvas units
    /// inside its parent's width: a bar made for a wide canvas still fits when a larger interface size
    /// leaves fewer canvas units across, and the text stretched over it wraps or shrinks to the new width.
    /// Negative (the default) keeps the designed width. An element whose pivot is outside the parent
    /// (sliding in) keeps its width until it arrives.
    /// </summary>
    public float FitWidthMargin { get => _fitMargin; set => Change(ref _fitMargin, float.IsFinite(value) ? value : -1f); }

    /// <summary>Offset of the pivot from the anchor reference point, canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get { PullExternal(); return _anchored; }
        set { Change(ref _anchored, Finite(value, _anchored)); Push(); }
    }

    /// <summary>The size as of the last layout (span of the anchors plus the size delta); setting keeps the anchors.</summary>
    public Vector2 Size
    {
        get
        {
            var s = (_anchorMax - _anchorMin) * _parentSize + _sizeDelta;
            if (_fitWidth < s.X) s.X = _fitWidth;
            return s;
        }
        set => SizeDelta = value - (_anchorMax - _anchorMin) * _parentSize;
    }

    /// <summary>Own rectangle in local canvas units around the pivot (min corner, size), as of the last layout.</summary>
    public Vector2 LocalMin => -_pivot * Size;
    public Vector2 LocalMax => (Vector2.One - _pivot) * Size;

    /// <summary>Canvas this element is laid out in (null until the first layout under one).</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Product of the canvas groups above, as of the last layout.</summary>
    public float GroupAlpha { get; internal set; } = 1f;

    /// <summary>No canvas group above blocks the pointer.</summary>
    public bool GroupBlocksRaycasts { get; internal set; } = true;

    /// <summary>No canvas group above is non-interactable.</summary>
    public bool GroupInteractable { get; internal set; } = true;

    /// <summary>
    /// Frame of the last layout that placed this element. An element whose own values and whose
    /// ancestors' stood still since is not laid out again, so this can lag the current frame while the
    /// element is current.
    /// </summary>
    public long LayoutFrame { get; internal set; } = -1;

    /// <summary>Pivot position on screen, pixels, origin bottom-left.</summary>
    public Vector2 ScreenPivot => LocalToScreen(Vector2.Zero);

    /// <summary>Size on screen in pixels (including scale).</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var m = LocalToScreenMatrix;
            var s = Size;
            return new(s.X * MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), s.Y * MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
        }
    }

    /// <summary>Pixels per canvas unit along x at this element (canvas scale times local scales).</summary>
    public float ScreenScale { get { var m = LocalToScreenMatrix; return MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12); } }

    /// <summary>Counter-clockwise rotation on screen, degrees.</summary>
    public float ScreenRotation => MathF.Atan2(LocalToScreenMatrix.M12, LocalToScreenMatrix.M11) * MathUtil.Rad2Deg;

    /// <summary>Bounding box of the element on screen.</summary>
    public ScreenRect ScreenRect
    {
        get
        {
            var a = LocalToScreen(LocalMin);
            var b = LocalToScreen(LocalMax);
            var c = LocalToScreen(new Vector2(LocalMin.X, LocalMax.Y));
            var d = LocalToScreen(new Vector2(LocalMax.X, LocalMin.Y));
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return ScreenRect.FromMinMax(min, max);
        }
    }

    public Vector2 LocalToScreen(Vector2 local) => Vector2.Transform(local, LocalToScreenMatrix);

    /// <summary>Screen point in this element's local units (origin at the pivot); false when the element is squashed flat.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreenMatrix, out var inv)) { local = default; return false; }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    /// <summary>Whether a screen point lies inside the element's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!ScreenToLocal(screen, out var p)) return false;
        var min = LocalMin; var max = LocalMax;
        return p.X >= min.X && p.Y >= min.Y && p.X <= max.X && p.Y <= max.Y;
    }

    /// <summary>Sets anchors, pivot, position and size in one call.</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        AnchorMin = anchorMin; AnchorMax = anchorMax; Pivot = pivot; SizeDelta = sizeDelta; AnchoredPosition = anchoredPosition;
        return this;
    }

    /// <summary>Anchors at one point (fractions of the parent) with the pivot there too; a fixed-size element.</summary>
    public RectTransform Anchor(Vector2 anchor, Vector2 anchoredPosition, Vector2 size) =>
        Set(anchor, anchor, anchor, anchoredPosition, size);

    /// <summary>Stretches over a fraction of the parent, inset by <paramref name="inset"/> units on every side.</summary>
    public RectTransform Stretch(Vector2 anchorMin, Vector2 anchorMax, float inset = 0f) =>
        Set(anchorMin, anchorMax, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-2f * inset, -2f * inset));

    /// <summary>Fills the parent.</summary>
    public RectTransform Fill(float inset = 0f) => Stretch(Vector2.Zero, Vector2.One, inset);

    /// <summary>The object's rect transform: the one added on purpose when there are two.</summary>
    public static RectTransform? Of(SceneObject obj)
    {
        RectTransform? found = null;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectTransform r && !r.Replaced && !r.IsDestroyRequested) { found = r; if (!r.AutoAdded) break; }
        return found;
    }

    /// <summary>The object's rect transform, added (as a stand-in a later explicit one replaces) when missing.</summary>
    internal static RectTransform Ensure(SceneObject obj)
    {
        var rt = Of(obj);
        if (rt != null) return rt;
        rt = obj.AddComponent<RectTransform>();
        rt.AutoAdded = true;
        return rt;
    }

    protected internal override void OnCreate()
    {
        if (AutoAdded) return;
        var comps = SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is RectTransform r && r != this && r.AutoAdded && !r.Replaced)
            {
                r.Replaced = true;
                Destroy(r);
            }
        }
    }

    // ---------------------------------------------------------------- layout (called by the UI system)

    /// <summary>Places the element in its parent's rectangle; returns its local-to-parent matrix.</summary>
    internal Matrix3x2 Layout(Vector2 parentMin, Vector2 parentSize)
    {
        _parentSize = parentSize;
        var aMin = parentMin + _anchorMin * parentSize;
        var aMax = parentMin + _anchorMax * parentSize;
        var offset = aMin + (aMax - aMin) * _pivot;
        var t = Transform;
        var lp = t.LocalPosition;
        if (_synced && (lp.X != _written.X || lp.Y != _written.Y))
            _anchored = new Vector2(lp.X, lp.Y) - offset; // moved from outside: the transform wins
        else if (!_synced && (lp.X != 0f || lp.Y != 0f) && _anchored == Vector2.Zero)
            _anchored = new Vector2(lp.X, lp.Y) - offset; // placed by position before any layout
        _offset = offset;
        var local = _anchored + offset;
        if (local.X != lp.X || local.Y != lp.Y) t.LocalPosition = new Vector3(local, lp.Z);
        _written = local;
        _synced = true;
        return LocalMatrix(t, local, PressScale);
    }

    /// <summary>
    /// Narrows the element to what fits between the screen's edges: <paramref name="left"/> and
    /// <paramref name="right"/> are the pixels from its pivot to each edge less the margin,
    /// <paramref name="pixelsPerUnit"/> its own units' size on screen. Called by the layout pass right
    /// after <see cref="Layout"/>; an element that does not fit asks for nothing.
    /// </summary>
    internal void FitBetween(float left, float right, float pixelsPerUnit)
    {
        float w = float.MaxValue;
        if (_fitMargin >= 0f && left > 0f && right > 0f && pixelsPerUnit > 0f && float.IsFinite(pixelsPerUnit))
        {
            if (_pivot.X > 0f) w = MathF.Min(w, left / pixelsPerUnit / _pivot.X);
            if (_pivot.X < 1f) w = MathF.Min(w, right / pixelsPerUnit / (1f - _pivot.X));
        }
        _fitWidth = w;
    }

    internal static Matrix3x2 LocalMatrix(Transform t, Vector2 position, float extraScale)
    {
        var q = t.LocalRotation;
        var s = t.LocalScale * extraScale;
        var ax = Vector3.Transform(Vector3.UnitX, q);
        var ay = Vector3.Transform(Vector3.UnitY, q);
        return new Matrix3x2(s.X * ax.X, s.X * ax.Y, s.Y * ay.X, s.Y * ay.Y, position.X, position.Y);
    }

    private void PullExternal()
    {
        if (!_synced || !IsAttached) return;
        var lp = Transform.LocalPosition;
        if (lp.X != _written.X || lp.Y != _written.Y)
        {
            _anchored = new Vector2(lp.X, lp.Y) - _offset;
            _written = new Vector2(lp.X, lp.Y);
        }
    }

    private void Push()
    {
        if (!IsAttached) return;
        var t = Transform;
        var local = _anchored + _offset;
        var lp = t.LocalPosition;
        t.LocalPosition = new Vector3(local, lp.Z);
        _written = local;
        _synced = true;
    }

    private void Change<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        MarkNodeChanged();
    }

    private static Vector2 Finite(Vector2 v, Vector2 fallback) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : fallback;
}
