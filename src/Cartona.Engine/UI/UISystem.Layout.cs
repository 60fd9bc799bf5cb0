using System.Numerics;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.UI;

// The layout pass. Changes push marks instead of the pass looking for them:
// - a change to a tree's shape or to what it draws (UI components created, enabled or destroyed, objects
//   holding them activated or reparented, canvas order, mode and scaler) bumps a counter, and the next pass
//   lays every canvas out in full and rebuilds the draw lists;
// - a change to one node's own values (its transform, its rect, its canvas group) marks that node and the
//   path up to its canvas, and the next pass walks only the marked paths and lays out again each changed
//   node's subtree, from the parent rectangle and state it was handed last time. An element's rectangle
//   depends only on its parent's and its own values, never on its siblings', so nothing else can move
//   (a component that placed children by their siblings' sizes would have to mark their parent instead).
// A pass with nothing marked, the same screen size and no world-space canvas costs a few comparisons.
public sealed partial class UISystem
{
    // Per world, so one world's changes never cost another a layout (tests run worlds side by side).
    private long _layoutChanges;
    private long _laidChanges = -1;
    // The number of the tree shape the last full pass saw; a node carries the number it was laid out under,
    // so one that left its tree (or was not reached since) is told apart without visiting anything.
    private long _shape;
    private Vector2 _laidScreen;
    private bool _nodesMarked;
    private bool _canvasAncestorMoved;
    private bool _layingOut;
    private long _frame;
    private int _worldRootCount;

    /// <summary>Marks this world's canvases as reshaped; the next layout pass runs in full.</summary>
    internal void MarkLayoutChanged() => _layoutChanges++;

    /// <summary>
    /// A laid-out node's own values changed (transform, rect or group): the next pass lays out its subtree
    /// again. The layout's own writes are not changes: they follow from what it already knows.
    /// </summary>
    internal void MarkNodeChanged(Transform t)
    {
        if (_layingOut) return;
        var n = t.LayoutNode;
        if (n == null || n.Serial != _shape || n.SelfDirty) return;
        if (n.AboveCanvas) { _canvasAncestorMoved = true; return; }
        n.SelfDirty = true;
        _nodesMarked = true;
        // An ancestor already on a changed path has its own path up marked, so the walk stops there.
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            var pn = p.LayoutNode;
            if (pn == null || pn.Serial != _shape || pn.AboveCanvas || pn.ChildDirty) break;
            pn.ChildDirty = true;
        }
    }

    private void LayOutCanvases(bool force)
    {
        var screen = World.Input.ScreenSize;
        bool reshaped = force || _layoutChanges != _laidChanges;
        bool screenFull = reshaped || screen != _laidScreen || _canvasAncestorMoved;
        if (!screenFull && !_nodesMarked && _worldRootCount == 0) return;

        _frame = World.Time.FrameCount;
        _layingOut = true;
        try
        {
            if (reshaped) { _shape++; CollectRoots(); }
            if (screenFull) _screenDraw.Clear();
            bool worldFull = ProjectWorldCanvases() || reshaped;
            if (worldFull) _worldDraw.Clear();
            for (int i = 0; i < _roots.Count; i++)
            {
                var canvas = _roots[i];
                if (canvas.RenderMode == CanvasRenderMode.ScreenOverlay) LayOutScreenCanvas(canvas, screen, screenFull);
                else LayOutWorldCanvas(canvas, worldFull);
            }
            if (worldFull) for (int i = 0; i < _worldDraw.Count; i++) _worldDraw[i].DrawIndex = i;
            if (screenFull) for (int i = 0; i < _screenDraw.Count; i++) _screenDraw[i].DrawIndex = i;
        }
        finally { _layingOut = false; }
        _laidChanges = _layoutChanges;
        _laidScreen = screen;
        _canvasAncestorMoved = false;
        _nodesMarked = false;
    }

    private void CollectRoots()
    {
        _roots.Clear();
        _shownRoots.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            c._rootCache = IsRootCanvas(c);
            if (c._rootCache && c.SceneObject.ActiveInHierarchy && !c.IsDestroyRequested) _roots.Add(c);
        }
        SortRoots();
        _worldRootCount = 0;
        for (int i = 0; i < _roots.Count; i++)
        {
            if (_roots[i].Enabled) _shownRoots.Add(_roots[i]);
            if (_roots[i].RenderMode != CanvasRenderMode.ScreenOverlay) _worldRootCount++;
        }
    }

    private void LayOutScreenCanvas(Canvas canvas, Vector2 screen, bool full)
    {
        var node = canvas.Transform.LayoutNode;
        if (full || node == null || node.SelfDirty)
        {
            bool shown = canvas.Enabled;
            float s = ScreenCanvasScale(canvas.GetComponent<CanvasScaler>(), screen);
            if (!(s > 0f) || !float.IsFinite(s)) s = 1f;
            canvas.ScaleFactor = s;
            canvas.IsVisibleOnScreen = shown;
            DriveScreenCanvasTransform(canvas.Transform, screen, s);
            var rootMatrix = Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(screen * 0.5f);
            // The draw list keeps its graphics while the shape holds; only a full pass refills it.
            LayOutTree(canvas, rootMatrix, screen / s, full && shown ? _screenDraw : null);
            if (full) MarkAncestors(canvas.Transform);
        }
        else if (node.ChildDirty) LayOutMarked(canvas.Transform);
    }

    // Tells an element that narrows to fit how far its pivot is from the screen's edges.
    private static void FitToScreenWidth(Canvas canvas, RectTransform rt, Matrix3x2 local, Matrix3x2 parentToScreen)
    {
        if (canvas.RenderMode != CanvasRenderMode.ScreenOverlay) { rt.FitBetween(0f, 0f, 0f); return; }
        var own = local * parentToScreen;
        float x = own.M31, width = canvas.Size.X * canvas.ScaleFactor, margin = rt.FitWidthMargin * canvas.ScaleFactor;
        rt.FitBetween(x - margin, width - margin - x, MathF.Sqrt(own.M11 * own.M11 + own.M12 * own.M12));
    }

    /// <summary>Canvas units to pixels a screen canvas with this scaler takes on a screen of this size, the interface size included.</summary>
    public float ScreenCanvasScale(CanvasScaler? scaler, Vector2 screen)
    {
        float baseScale = scaler?.ComputeScale(screen) ?? 1f;
        float s = baseScale * _scale;
        if (_scale <= 1f || scaler == null || scaler.MinShortSide <= 0f) return s;
        // Grown only as far as the canvas keeps its short side; never smaller than without the interface size.
        float limit = MathF.Min(screen.X, screen.Y) / scaler.MinShortSide;
        return MathF.Max(baseScale, MathF.Min(s, limit));
    }

    // The canvas follows the camera: projected every pass, laid out again where it moved or changed.
    private void LayOutWorldCanvas(Canvas canvas, bool full)
    {
        var node = canvas.Transform.LayoutNode;
        if (full || canvas.ProjectionMoved || node == null || node.SelfDirty)
            LayOutTree(canvas, canvas.RootMatrix, canvas.Size, full && canvas.IsVisibleOnScreen ? _worldDraw : null);
        else if (node.ChildDirty) LayOutMarked(canvas.Transform);
    }

    // Projects the world-space canvases; true when one came into or went out of view (its graphics join
    // or leave the draw list).
    private bool ProjectWorldCanvases()
    {
        bool drawnChanged = false;
        if (_worldRootCount == 0) return false;
        var cam = Projector == null ? World.Rendering.MainCamera : null;
        var view = cam != null ? cam.WorldToCameraMatrix : default;
        var right = cam != null ? cam.Transform.Right : default;
        for (int i = 0; i < _roots.Count; i++)
        {
            var canvas = _roots[i];
            if (canvas.RenderMode == CanvasRenderMode.ScreenOverlay) continue;
            var size = canvas.WorldSize * canvas.PixelsPerUnit;
            float ppu = canvas.PixelsPerUnit > 0 ? canvas.PixelsPerUnit : 100f;
            bool visible = false;
            var rootMatrix = Matrix3x2.Identity;
            if (TryProject(cam, view, right, canvas.Transform.Position, out var sp, out float ppwu) && ppwu > 0f && float.IsFinite(ppwu))
            {
                float k = ppwu / ppu;
                canvas.ScaleFactor = k;
                rootMatrix = Matrix3x2.CreateScale(k) * Matrix3x2.CreateTranslation(sp);
                visible = true;
            }
            bool drawn = canvas.Enabled && visible;
            if (drawn != canvas.IsVisibleOnScreen) drawnChanged = true;
            canvas.IsVisibleOnScreen = drawn;
            canvas.ProjectionMoved = rootMatrix != canvas.RootMatrix || size != canvas.Size;
            canvas.RootMatrix = rootMatrix;
            canvas.Size = size;
        }
        return drawnChanged;
    }

    private void LayOutTree(Canvas canvas, Matrix3x2 rootMatrix, Vector2 size, List<Graphic>? draw)
    {
        canvas.Size = size;
        var rootRect = RectTransform.Of(canvas.SceneObject);
        if (rootRect != null)
        {
            rootRect.Pivot = new Vector2(0.5f, 0.5f);
            rootRect.AnchorMin = rootRect.AnchorMax = new Vector2(0.5f, 0.5f);
            rootRect.SizeDelta = size;
        }
        var state = new NodeState(canvas, rootMatrix, 1f, true, true, draw);
        VisitChildrenAndSelf(canvas.SceneObject, -size * 0.5f, size, state, isRoot: true);
    }

    // A screen canvas's transform is driven from its ancestors' too; they carry a mark so their moves
    // lay the screen out again.
    private void MarkAncestors(Transform canvas)
    {
        for (var p = canvas.Parent; p != null; p = p.Parent)
        {
            var n = p.LayoutNode ??= new LayoutNode();
            n.AboveCanvas = true;
            n.Serial = _shape;
            n.SelfDirty = n.ChildDirty = false;
        }
    }

    // Follows the marked paths below a node whose own values stand, laying out each changed subtree from
    // what its parent handed it last time (the parent is unchanged, so that is what it would hand now).
    private void LayOutMarked(Transform t)
    {
        t.LayoutNode!.ChildDirty = false;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var n = child.LayoutNode;
            if (n == null || n.Serial != _shape || !child.SceneObject.ActiveInHierarchy) continue;
            if (n.SelfDirty) VisitChildrenAndSelf(child.SceneObject, n.ParentMin, n.ParentSize, n.Above with { Draw = null }, isRoot: false);
            else if (n.ChildDirty) LayOutMarked(child);
        }
    }

    private void VisitChildrenAndSelf(SceneObject obj, Vector2 rectMin, Vector2 rectSize, NodeState state, bool isRoot)
    {
        var node = obj.Transform.LayoutNode ??= new LayoutNode();
        node.Serial = _shape;
        node.AboveCanvas = node.SelfDirty = node.ChildDirty = false;
        node.ParentMin = rectMin;
        node.ParentSize = rectSize;
        node.Above = state;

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
                if (rt.FitWidthMargin >= 0f) FitToScreenWidth(state.Canvas, rt, local, state.Matrix);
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
            rt.LayoutFrame = _frame;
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

    // Through the projector when one is set, else the main camera (its matrix read once a pass).
    private bool TryProject(Rendering.Camera? cam, in Matrix4x4 view, Vector3 right, Vector3 p, out Vector2 screen, out float pixelsPerUnit)
    {
        if (Projector != null) return Projector.TryProject(p, out screen, out pixelsPerUnit);
        screen = default; pixelsPerUnit = 0f;
        if (cam == null) return false;
        var s = cam.WorldToScreenPoint(p, view);
        if (!(s.Z > cam.NearClip)) return false;
        var s2 = cam.WorldToScreenPoint(p + right, view);
        screen = new Vector2(s.X, s.Y);
        pixelsPerUnit = Vector2.Distance(screen, new Vector2(s2.X, s2.Y));
        return float.IsFinite(screen.X) && float.IsFinite(screen.Y);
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
