using System.Numerics;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.UI;

/// <summary>Maps world points to the screen for world-space canvases; the camera provides it.</summary>
public interface IUiProjector
{
    /// <summary>
    /// Screen position (pixels, origin bottom-left) of a world point and how many pixels one world
    /// unit spans there; false when the point is behind the camera.
    /// </summary>
    bool TryProject(Vector3 worldPoint, out Vector2 screenPoint, out float pixelsPerWorldUnit);
}

/// <summary>
/// The world's module for canvases, hit testing and pointer events. Each frame, right after the
/// input snapshot, it brings every canvas's layout up to date, hit-tests the pointer and dispatches
/// down / drag / up / click to the handlers; after routines and tweens it does so again so the renderer
/// draws this frame's positions. Only what changed is laid out again (see the layout pass). The
/// renderer reads <see cref="ScreenDrawList"/> and <see cref="WorldDrawList"/>.
/// </summary>
public sealed partial class UISystem : WorldModule
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _roots = new();
    private readonly List<Graphic> _screenDraw = new();
    private readonly List<Graphic> _worldDraw = new();
    private readonly List<Canvas> _shownRoots = new();
    private readonly List<Joystick> _joysticks = new();
    private int _nextCanvasIndex;

    public UISystem(World world) : base(world)
    {
        EventSystem = new EventSystem(this);
    }

    /// <summary>Pointer hit testing and event dispatch.</summary>
    public EventSystem EventSystem { get; }

    /// <summary>
    /// Projection for world-space canvases; when unset, the rendering module's main camera projects
    /// them, and with no camera they are not drawn.
    /// </summary>
    public IUiProjector? Projector { get; set; }

    /// <summary>The icons content defined for this world, by the names images use as their shape.</summary>
    public IconSet Icons { get; } = new();

    private IFontMetrics _regular = FixedAdvanceMetrics.Default, _bold = FixedAdvanceMetrics.Default;

    /// <summary>
    /// Metrics texts are measured with, regular and bold. The host hands in the ones of the fonts it
    /// draws with; until then (or when a font cannot be read) a fixed advance stands in.
    /// </summary>
    public IFontMetrics RegularFont { get => _regular; set => _regular = value ?? FixedAdvanceMetrics.Default; }
    public IFontMetrics BoldFont { get => _bold; set => _bold = value ?? FixedAdvanceMetrics.Default; }

    /// <summary>
    /// The text's lines at its current screen size and box width, rebuilt only when something they
    /// depend on changed; what the renderer draws and what layout tests read.
    /// </summary>
    public TextLayout LayOut(Text text)
    {
        var rt = text.RectTransform;
        float fontPx = text.FontSize * rt.ScreenScale;
        var box = rt.ScreenSize;
        float boxWidth = MathF.Round(box.X), boxHeight = MathF.Round(box.Y);
        var font = text.Bold ? _bold : _regular;
        var layout = text.LayoutCache ??= new TextLayout();
        if (!layout.Matches(text, font, fontPx, boxWidth, boxHeight)) layout.Build(text, font, fontPx, boxWidth, boxHeight);
        return layout;
    }

    /// <summary>Graphics of shown screen canvases, back to front (by canvas sort order, then tree order).</summary>
    public IReadOnlyList<Graphic> ScreenDrawList => _screenDraw;

    /// <summary>Graphics of world-space canvases in front of the camera, back to front.</summary>
    public IReadOnlyList<Graphic> WorldDrawList => _worldDraw;

    /// <summary>Root canvases, in sort order, that were shown at the last layout.</summary>
    public IReadOnlyList<Canvas> ShownCanvases => _shownRoots;

    /// <summary>True when the pointer is over a hit-testable element of a shown screen canvas.</summary>
    public bool IsPointerOverUI() => EventSystem.IsPointerOverUI();

    /// <summary>Whether a screen point is over a hit-testable element.</summary>
    public bool IsOverUI(Vector2 screenPoint) => EventSystem.RaycastTop(screenPoint) != null;

    internal IReadOnlyList<Canvas> Roots => _roots;

    internal void Register(Canvas c)
    {
        c.CreationIndex = _nextCanvasIndex++;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void Register(Joystick j) { if (!_joysticks.Contains(j)) _joysticks.Add(j); }
    internal void Unregister(Joystick j) => _joysticks.Remove(j);

    // The pause screen is UI: it lays out and takes the pointer while the game stands still.
    protected internal override bool RunsWhilePaused => true;

    protected internal override void OnFrameStart()
    {
        LayOutCanvases(force: false);
        EventSystem.Process(World.Input);
        for (int i = 0; i < _joysticks.Count; i++) _joysticks[i].FrameUpdate();
    }

    protected internal override void OnFrameEnd(float dt) => LayOutCanvases(force: false);

    protected internal override void OnSceneUnloaded(string sceneName) => EventSystem.Cancel();

    private float _scale = 1f;

    /// <summary>
    /// The player's interface size: multiplies the scale of every screen canvas, so each lays out again
    /// in a smaller (or larger) area of canvas units. Clamped to <see cref="MinScale"/>..<see cref="MaxScale"/>.
    /// </summary>
    public float Scale
    {
        get => _scale;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, MinScale, MaxScale) : 1f;
            if (v == _scale) return;
            _scale = v;
            MarkLayoutChanged();
        }
    }

    public const float MinScale = 0.75f, MaxScale = 2f;

    /// <summary>Lays out every canvas for the current screen size and rebuilds the draw lists.</summary>
    public void Layout() => LayOutCanvases(force: true);
}
