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
/// input snapshot, it lays out every canvas, hit-tests the pointer and dispatches down / drag / up /
/// click to the handlers; after routines and tweens it lays out again so the renderer draws this
/// frame's positions. The renderer reads <see cref="ScreenDrawList"/> and <see cref="WorldDrawList"/>.
/// </summary>
public sealed class UISystem : WorldModule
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
        float boxWidth = MathF.Round(rt.ScreenSize.X);
        var font = text.Bold ? _bold : _regular;
        var layout = text.LayoutCache ??= new TextLayout();
        if (!layout.Matches(text, font, fontPx, boxWidth)) layout.Build(text, font, fontPx, boxWidth);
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

    /// <summary>Lays out every canvas for the current screen size and rebuilds the draw lists.</summary>
    public void Layout() => LayOutCanvases(force: true);

    // What the screen canvases were last laid out from: the change counter, the screen, and the newest
    // transform stamp in their trees and above them (read after the layout, which may move transforms).
    private bool _screenLaidOut;
    private long _laidChanges;
    // Counts every change that can move or re-stack a screen canvas's elements other than a transform's own
    // values (those carry their own stamps): rect, canvas and group settings, UI components enabled, created
    // or destroyed, objects holding them activated, objects reparented. Per world, so one world's changes
    // never cost another a layout (tests run worlds side by side).
    private long _layoutChanges;

    /// <summary>Marks this world's screen layout as possibly stale; the next layout pass runs in full.</summary>
    internal void MarkLayoutChanged() => _layoutChanges++;
    private long _laidTrees;
    private Vector2 _laidScreen;

    // The frame hooks skip the screen canvases while nothing they are laid out from changed: their
    // matrices and draw list stay as the last layout left them. World-space canvases follow the camera
    // and are laid out every time.
    private void LayOutCanvases(bool force)
    {
        var screen = World.Input.ScreenSize;
        long frame = World.Time.FrameCount;
        _worldDraw.Clear();
        _shownRoots.Clear();

        _roots.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            c._rootCache = IsRootCanvas(c);
            if (c._rootCache && c.SceneObject.ActiveInHierarchy && !c.IsDestroyRequested) _roots.Add(c);
        }
        SortRoots();

        bool screenCurrent = !force && _screenLaidOut && _layoutChanges == _laidChanges
            && screen == _laidScreen && ScreenTreesStamp() == _laidTrees;
        if (!screenCurrent) _screenDraw.Clear();

        for (int i = 0; i < _roots.Count; i++)
        {
            var canvas = _roots[i];
            bool shown = canvas.Enabled;
            if (screenCurrent && canvas.RenderMode == CanvasRenderMode.ScreenOverlay)
            {
                if (shown) _shownRoots.Add(canvas);
                continue;
            }
            List<Graphic>? draw;
            Matrix3x2 rootMatrix;
            Vector2 size;
            if (canvas.RenderMode == CanvasRenderMode.ScreenOverlay)
            {
                float s = canvas.GetComponent<CanvasScaler>()?.ComputeScale(screen) ?? 1f;
                if (!(s > 0f) || !float.IsFinite(s)) s = 1f;
                size = screen / s;
                canvas.ScaleFactor = s;
                canvas.IsVisibleOnScreen = shown;
                DriveScreenCanvasTransform(canvas.Transform, screen, s);
                rootMatrix = Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(screen * 0.5f);
                draw = shown ? _screenDraw : null;
            }
            else
            {
                size = canvas.WorldSize * canvas.PixelsPerUnit;
                float ppu = canvas.PixelsPerUnit > 0 ? canvas.PixelsPerUnit : 100f;
                bool visible = false;
                rootMatrix = Matrix3x2.Identity;
                if (TryProject(canvas.Transform.Position, out var sp, out float ppwu) && ppwu > 0f && float.IsFinite(ppwu))
                {
                    float k = ppwu / ppu;
                    canvas.ScaleFactor = k;
                    rootMatrix = Matrix3x2.CreateScale(k) * Matrix3x2.CreateTranslation(sp);
                    visible = true;
                }
                canvas.IsVisibleOnScreen = shown && visible;
                draw = shown && visible ? _worldDraw : null;
            }
            canvas.Size = size;
            if (shown) _shownRoots.Add(canvas);

            var rootRect = RectTransform.Of(canvas.SceneObject);
            if (rootRect != null)
            {
                rootRect.Pivot = new Vector2(0.5f, 0.5f);
                rootRect.AnchorMin = rootRect.AnchorMax = new Vector2(0.5f, 0.5f);
                rootRect.SizeDelta = size;
            }
            var state = new NodeState(canvas, rootMatrix, 1f, true, true, draw, frame);
            var min = -size * 0.5f;
            VisitChildrenAndSelf(canvas.SceneObject, min, size, state, isRoot: true);
        }
        for (int i = 0; i < _worldDraw.Count; i++) _worldDraw[i].DrawIndex = i;
        if (screenCurrent) return;
        for (int i = 0; i < _screenDraw.Count; i++) _screenDraw[i].DrawIndex = i;
        _laidChanges = _layoutChanges;
        _laidScreen = screen;
        _laidTrees = ScreenTreesStamp();
        _screenLaidOut = true;
    }

    // Stamps only grow, so the newest one over the screen canvases' trees and their ancestors names
    // their transforms' state; nodes leaving a tree are caught by the change counter instead.
    private long ScreenTreesStamp()
    {
        long v = 0;
        for (int i = 0; i < _roots.Count; i++)
        {
            var canvas = _roots[i];
            if (canvas.RenderMode != CanvasRenderMode.ScreenOverlay) continue;
            for (var p = canvas.Transform.Parent; p != null; p = p.Parent) v = Math.Max(v, p.OwnStamp);
            v = Math.Max(v, NewestStamp(canvas.Transform));
        }
        return v;
    }

    private static long NewestStamp(Transform t)
    {
        long v = t.OwnStamp;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) v = Math.Max(v, NewestStamp(children[i]));
        return v;
    }

    private bool TryProject(Vector3 p, out Vector2 screen, out float pixelsPerUnit)
    {
        if (Projector != null) return Projector.TryProject(p, out screen, out pixelsPerUnit);
        screen = default; pixelsPerUnit = 0f;
        var cam = World.Rendering.MainCamera;
        if (cam == null) return false;
        var s = cam.WorldToScreenPoint(p);
        if (!(s.Z > cam.NearClip)) return false;
        var s2 = cam.WorldToScreenPoint(p + cam.Transform.Right);
        screen = new Vector2(s.X, s.Y);
        pixelsPerUnit = Vector2.Distance(screen, new Vector2(s2.X, s2.Y));
        return float.IsFinite(screen.X) && float.IsFinite(screen.Y);
    }

    private readonly record struct NodeState(Canvas Canvas, Matrix3x2 Matrix, float Alpha, bool Blocks, bool Interactable, List<Graphic>? Draw, long Frame);

    private void VisitChildrenAndSelf(SceneObject obj, Vector2 rectMin, Vector2 rectSize, NodeState state, bool isRoot)
    {
        var components = obj.Components;
        RectTransform? rt = null;
        CanvasGroup? group = null;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is RectTransform r) { if (!r.Replaced && (rt == null || rt.AutoAdded)) rt = r; }
            else if (c is CanvasGroup g && g.IsActiveAndEnabled) group ??= g;
            else if (!isRoot && c is Canvas nested && !nested.Enabled) state = state with { Draw = null };
        }
        if (group != null)
        {
            state = group.IgnoreParentGroups
                ? state with { Alpha = group.Alpha, Blocks = group.BlocksRaycasts, Interactable = group.Interactable }
                : state with { Alpha = state.Alpha * group.Alpha, Blocks = state.Blocks && group.BlocksRaycasts, Interactable = state.Interactable && group.Interactable };
        }

        if (!isRoot)
        {
            Matrix3x2 local;
            if (rt != null)
            {
                local = rt.Layout(rectMin, rectSize);
                var size = rt.Size;
                rectMin = -rt.Pivot * size;
                rectSize = size;
            }
            else
            {
                // A plain object in a UI tree: a transform-only group spanning its parent's rectangle.
                var lp = obj.Transform.LocalPosition;
                local = RectTransform.LocalMatrix(obj.Transform, new Vector2(lp.X, lp.Y), 1f);
            }
            state = state with { Matrix = local * state.Matrix };
        }
        if (rt != null)
        {
            rt.LocalToScreenMatrix = state.Matrix;
            rt.Canvas = state.Canvas;
            rt.GroupAlpha = state.Alpha;
            rt.GroupBlocksRaycasts = state.Blocks;
            rt.GroupInteractable = state.Interactable;
            rt.LayoutFrame = state.Frame;
        }
        if (state.Draw != null)
        {
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Graphic g && g.IsActiveAndEnabled) state.Draw.Add(g);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveInHierarchy) continue;
            VisitChildrenAndSelf(child, rectMin, rectSize, state, isRoot: false);
        }
    }

    private static bool IsRootCanvas(Canvas c)
    {
        for (var t = c.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() != null) return false;
        return true;
    }

    private static void DriveScreenCanvasTransform(Transform t, Vector2 screen, float s)
    {
        var pos = new Vector3(screen * 0.5f, 0f);
        var scale = new Vector3(s, s, 1f);
        if (t.Parent != null)
        {
            var ps = t.Parent.LossyScale;
            scale = new Vector3(ps.X == 0 ? s : s / ps.X, ps.Y == 0 ? s : s / ps.Y, 1f);
            if (t.Position != pos) t.Position = pos;
            if (t.Rotation != Quaternion.Identity) t.Rotation = Quaternion.Identity;
        }
        else
        {
            if (t.LocalPosition != pos) t.LocalPosition = pos;
            if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
        }
        if (t.LocalScale != scale) t.LocalScale = scale;
    }

    private void SortRoots()
    {
        // Insertion sort: stable (equal orders keep creation order) and allocation-free.
        for (int i = 1; i < _roots.Count; i++)
        {
            var x = _roots[i];
            int j = i - 1;
            while (j >= 0 && Compare(_roots[j], x) > 0) { _roots[j + 1] = _roots[j]; j--; }
            _roots[j + 1] = x;
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        int c = a.SortOrder.CompareTo(b.SortOrder);
        return c != 0 ? c : a.CreationIndex.CompareTo(b.CreationIndex);
    }
}
