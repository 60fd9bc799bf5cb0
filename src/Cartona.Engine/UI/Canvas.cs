using System.Numerics;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.UI;

/// <summary>How a canvas reaches the screen.</summary>
public enum CanvasRenderMode
{
    /// <summary>Covers the whole screen on top of the 3D view; its object's transform is driven by the UI.</summary>
    ScreenOverlay,

    /// <summary>Placed in the world (a gauge above a worker) and drawn facing the camera.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI tree. Every object below it with a <see cref="RectTransform"/> is laid out in
/// canvas units; a <see cref="CanvasScaler"/> on the same object maps those units to pixels.
/// Disabling the component hides the tree and removes it from hit testing (its layout still runs,
/// so positions read from it stay valid). A canvas below another canvas only adds that switch.
/// </summary>
public sealed class Canvas : Component
{
    private bool _registered;

    private CanvasRenderMode _renderMode = CanvasRenderMode.ScreenOverlay;
    private int _sortOrder;

    internal override bool IsUiPart => true;

    public CanvasRenderMode RenderMode { get => _renderMode; set { if (_renderMode != value) { _renderMode = value; MarkLayoutChanged(); } } }

    /// <summary>Higher sort orders draw on top and are hit first; equal orders keep creation order.</summary>
    public int SortOrder { get => _sortOrder; set { if (_sortOrder != value) { _sortOrder = value; MarkLayoutChanged(); } } }

    /// <summary>World-space size in world units (metres).</summary>
    public Vector2 WorldSize { get; set; } = new(1f, 0.25f);

    /// <summary>Canvas units per world unit of a world-space canvas (its layout size is WorldSize × this).</summary>
    public float PixelsPerUnit { get; set; } = 100f;

    /// <summary>Canvas units to pixels, as of the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>Size in canvas units, as of the last layout.</summary>
    public Vector2 Size { get; internal set; }

    /// <summary>A world-space canvas is drawn only while it projects in front of the camera.</summary>
    public bool IsVisibleOnScreen { get; internal set; }

    /// <summary>True for the topmost canvas of a tree.</summary>
    public bool IsRoot => _rootCache;

    internal bool _rootCache;
    internal int CreationIndex;

    // A world-space root's projection at the last pass, and whether that pass found it moved.
    internal Matrix3x2 RootMatrix;
    internal bool ProjectionMoved;

    /// <summary>Shown and hit-testable: enabled, on an active object, and inside enabled canvases.</summary>
    public bool IsShown => IsActiveAndEnabled;

    protected internal override void OnCreate()
    {
        RectTransform.Ensure(SceneObject);
        World.UI.Register(this);
        _registered = true;
    }

    protected internal override void OnDestroy()
    {
        if (_registered) World.UI.Unregister(this);
        _registered = false;
    }
}

/// <summary>
/// Scales a screen canvas from a reference resolution to the window. The scale is a blend, in log
/// space, between the width ratio and the height ratio: 0 matches width, 1 matches height, 0.5
/// (the default) keeps a portrait layout readable in landscape too.
/// </summary>
public sealed class CanvasScaler : Component
{
    private Vector2 _reference = new(1080, 1920);
    private float _match = 0.5f, _constant = 1f;
    private bool _withScreen = true;

    internal override bool IsUiPart => true;

    public Vector2 ReferenceResolution { get => _reference; set => Changed(ref _reference, value); }

    /// <summary>0 = match width, 1 = match height.</summary>
    public float MatchWidthOrHeight { get => _match; set => Changed(ref _match, value); }

    /// <summary>When false the canvas uses <see cref="ConstantScale"/> instead.</summary>
    public bool ScaleWithScreenSize { get => _withScreen; set => Changed(ref _withScreen, value); }

    public float ConstantScale { get => _constant; set => Changed(ref _constant, value); }

    private float _minShortSide = DefaultMinShortSide;

    /// <summary>
    /// Canvas units the shorter side of the screen keeps at least when the interface is made larger
    /// (<see cref="UISystem.Scale"/> above 1): a layout of fixed sizes stays whole by growing only that
    /// far. 0 lets the canvas grow all the way, for screens that lay themselves out again.
    /// </summary>
    public float MinShortSide { get => _minShortSide; set => Changed(ref _minShortSide, float.IsFinite(value) ? MathF.Max(0f, value) : DefaultMinShortSide); }

    /// <summary>Short side kept by default: none, the canvas takes the interface size all the way; a screen whose layout runs out of room sets its own.</summary>
    public const float DefaultMinShortSide = 0f;

    private void Changed<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        MarkLayoutChanged();
    }

    /// <summary>Canvas units to pixels for a screen of the given size.</summary>
    public float ComputeScale(Vector2 screen)
    {
        if (!ScaleWithScreenSize) return ConstantScale > 0 ? ConstantScale : 1f;
        if (screen.X <= 0 || screen.Y <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        float lw = MathF.Log2(screen.X / ReferenceResolution.X);
        float lh = MathF.Log2(screen.Y / ReferenceResolution.Y);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }
}

/// <summary>
/// Fades and gates a subtree: alpha multiplies down nested groups; a group that does not block
/// raycasts makes its subtree invisible to the pointer; a non-interactable group disables buttons.
/// </summary>
public sealed class CanvasGroup : Component, Tweens.IAlphaTarget
{
    private float _alpha = 1f;
    private bool _blocks = true, _interactable = true, _ignoreParents;

    internal override bool IsUiPart => true;

    public float Alpha
    {
        get => _alpha;
        set
        {
            float a = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (a == _alpha) return;
            _alpha = a;
            MarkNodeChanged();
        }
    }

    public bool BlocksRaycasts { get => _blocks; set => Changed(ref _blocks, value); }
    public bool Interactable { get => _interactable; set => Changed(ref _interactable, value); }

    /// <summary>Ignore the groups above this one.</summary>
    public bool IgnoreParentGroups { get => _ignoreParents; set => Changed(ref _ignoreParents, value); }

    private void Changed(ref bool field, bool value)
    {
        if (field == value) return;
        field = value;
        MarkNodeChanged();
    }
}
