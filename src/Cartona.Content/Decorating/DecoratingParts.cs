using System.Numerics;
using Cartona.Engine.Rendering;
using Cartona.Content.Scenes;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;
using Zemko.Cartona;
using Zemko.Cartona.Decoration;

namespace Cartona.Content.Decorating;

/// <summary>Keeps an item's screen panel just above its item as the view moves.</summary>
public sealed class ItemPanelFollow : Component
{
    public Transform? Target;
    public RectTransform? Panel;
    public SceneCamera? SceneCamera;
    /// <summary>Height above the item's origin the panel points at, metres.</summary>
    public float Lift = 1.2f;
    /// <summary>Canvas units from the screen's top the panel keeps clear (the title banner), and from its sides.</summary>
    public float TopClear, SideClear = 10f;

    private Canvas? _canvas;

    protected override void OnCreate() => _canvas = GetComponent<Canvas>();

    protected override void OnLateUpdate()
    {
        var camera = SceneCamera?.Camera;
        if (camera == null || Target == null || Panel == null || _canvas == null) return;
        var screen = camera.WorldToScreenPoint(Target.Position + new Vector3(0f, Lift, 0f));
        float scale = _canvas.ScaleFactor > 0f ? _canvas.ScaleFactor : 1f;
        // Above a tall piece seen close up the panel would go under the banner or off the screen: it
        // stops below the banner and inside the sides, over the piece's top rather than out of reach.
        var at = new Vector2(screen.X, screen.Y) / scale;
        float width = World.Rendering.ScreenWidth / scale, height = World.Rendering.ScreenHeight / scale;
        var size = Panel.SizeDelta;
        float half = size.X * 0.5f + SideClear;
        at.X = half * 2f < width ? Math.Clamp(at.X, half, width - half) : width * 0.5f;
        at.Y = Math.Clamp(at.Y, 0f, MathF.Max(0f, height - TopClear - size.Y));
        Panel.AnchoredPosition = at;
    }
}

/// <summary>
/// Poses and sizes the orthographic views for the window's shape: each view's camera stands off its
/// anchor between the file's portrait and landscape poses, and its size keeps what the view must show
/// (and the file's fit) inside the view's frame, the part of the screen the HUD or the customer leave free. A view that turns and zooms
/// is rescaled through its anchor, so zooming out returns to the fitted size.
/// </summary>
public sealed class OrthoViewFit : Component
{
    private const float PortraitAspect = 9f / 16f, LandscapeAspect = 16f / 9f;
    /// <summary>Share of the frame's height and width kept clear around what a view shows.</summary>
    public const float MarginHeight = 1.08f, MarginWidth = 1.08f;

    public sealed class View
    {
        public required VirtualCamera Camera;
        public CameraAnchor? Anchor;
        /// <summary>The camera's place relative to its anchor on a portrait and on a landscape window.</summary>
        public Vector3 PortraitOffset, LandscapeOffset;
        /// <summary>World width and height in metres the file asks to keep in view (0 = none).</summary>
        public float FitWidth, FitHeight;
        /// <summary>Points the view must show, relative to its anchor.</summary>
        public Vector3[] Shown = Array.Empty<Vector3>();
        /// <summary>
        /// The part of the screen what the view shows is kept in, as fractions of the width and height from
        /// the bottom left (min x, min y, max x, max y), on a portrait and on a landscape window: a view
        /// shared with an overlay keeps its subject in the part the overlay leaves free.
        /// </summary>
        public Vector4 PortraitFrame = WholeScreen, LandscapeFrame = WholeScreen;
        public float Fitted;
        // Where the camera was last put: its offset from the anchor, the frame's shift off the screen's
        // centre, the window's shape, and the lens size the shift was scaled for.
        internal Vector3 Offset;
        internal Vector2 Shift;
        internal float Aspect, PlacedSize = -1f;
    }

    public static readonly Vector4 WholeScreen = new(0f, 0f, 1f, 1f);

    public readonly List<View> Views = new();
    private float _aspect = -1f;

    public static float PortraitToLandscape(float aspect) =>
        Math.Clamp((aspect - PortraitAspect) / (LandscapeAspect - PortraitAspect), 0f, 1f);

    /// <summary>Poses and sizes every view for the screen as it is now; run once when the scene is built.</summary>
    public void FitNow()
    {
        _aspect = Aspect();
        foreach (var v in Views)
        {
            v.Fitted = Pose(v, _aspect);
            v.Camera.OrthographicSize = v.Fitted;
        }
    }

    /// <summary>Places the view's camera for <paramref name="aspect"/> and returns the size it needs.</summary>
    public static float Pose(View v, float aspect)
    {
        float blend = PortraitToLandscape(aspect);
        var offset = Vector3.Lerp(v.PortraitOffset, v.LandscapeOffset, blend);
        if (offset.LengthSquared() < 1e-6f) offset = new Vector3(0f, 10f, -10f);
        var rotation = MathUtil.LookRotation(-offset);
        var t = v.Camera.Transform;
        t.LocalRotation = rotation;
        var inverse = Quaternion.Inverse(rotation);
        float halfX = v.FitWidth * 0.5f, halfY = v.FitHeight * 0.5f;
        foreach (var p in v.Shown)
        {
            var c = Vector3.Transform(p - offset, inverse);
            halfX = MathF.Max(halfX, MathF.Abs(c.X) * MarginWidth);
            halfY = MathF.Max(halfY, MathF.Abs(c.Y) * MarginHeight);
        }
        // A frame smaller than the screen widens the view to match, and its centre moves the anchor off the screen's.
        var frame = Vector4.Lerp(v.PortraitFrame, v.LandscapeFrame, blend);
        float spanX = Math.Clamp(frame.Z - frame.X, 0.1f, 1f), spanY = Math.Clamp(frame.W - frame.Y, 0.1f, 1f);
        var shift = new Vector2(frame.X + frame.Z - 1f, frame.Y + frame.W - 1f);
        halfX /= spanX;
        halfY /= spanY;
        float size = MathF.Max(0.5f, MathF.Max(halfY, halfX / MathF.Max(0.1f, aspect)));
        v.Offset = offset;
        v.Shift = shift;
        v.Aspect = aspect;
        Place(v, size);
        return size;
    }

    /// <summary>
    /// The camera steps the other way along its own axes, so the anchor lands at the frame's centre; the
    /// step grows and shrinks with the lens, so a zoom onto a piece keeps it there too.
    /// </summary>
    private static void Place(View v, float size)
    {
        var t = v.Camera.Transform;
        var rotation = t.LocalRotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        t.LocalPosition = v.Offset - right * (v.Shift.X * size * v.Aspect) - up * (v.Shift.Y * size);
        v.PlacedSize = size;
    }

    private float Aspect() => (float)World.Rendering.ScreenWidth / Math.Max(1, World.Rendering.ScreenHeight);

    /// <summary>Poses the views again at the next frame, as a change of shape does: a view's frame was changed.</summary>
    public void Refit() => _aspect = -1f;

    protected override void OnLateUpdate()
    {
        float aspect = Aspect();
        if (aspect == _aspect)
        {
            foreach (var v in Views)
                if (v.Camera.OrthographicSize != v.PlacedSize) Place(v, v.Camera.OrthographicSize);
            return;
        }
        _aspect = aspect;
        foreach (var v in Views)
        {
            float fitted = Pose(v, aspect);
            float factor = v.Fitted > 0f ? fitted / v.Fitted : 1f;
            v.Fitted = fitted;
            if (v.Anchor != null && v.Anchor.Stage == LifeStage.Started) v.Anchor.RescaleLens(factor);
            else v.Camera.OrthographicSize = fitted;
        }
    }
}

/// <summary>
/// Places screen elements between a position for an upright window and one for a wide window, by the
/// window's shape, whenever that shape changes.
/// </summary>
public sealed class PlaceByAspect : ShapeFollower
{
    public readonly List<RectTransform> Targets = new();
    public Vector2 Portrait, Landscape;
    /// <summary>Only the across position is placed; the height is left to the elements' own motion.</summary>
    public bool AcrossOnly;

    private float _aspect = 1f, _canvasWidth;

    /// <summary>Moves the targets' places (the HUD laid out again for a larger interface size) and puts them there.</summary>
    public void PlaceAt(Vector2 portrait, Vector2 landscape)
    {
        if (portrait == Portrait && landscape == Landscape) return;
        Portrait = portrait;
        Landscape = landscape;
        OnShape(_aspect);
    }

    // A larger interface size leaves the canvas fewer units across at the same shape: placed again then,
    // so a target set to the side stays whole on the screen.
    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        float width = Targets.Count > 0 && Targets[0].Canvas is { } canvas ? canvas.Size.X : 0f;
        if (width == _canvasWidth) return;
        _canvasWidth = width;
        OnShape(_aspect);
    }

    protected override void OnShape(float aspect)
    {
        _aspect = aspect;
        var at = Vector2.Lerp(Portrait, Landscape, OrthoViewFit.PortraitToLandscape(aspect));
        foreach (var target in Targets)
        {
            var now = target.AnchoredPosition;
            float room = _canvasWidth > 0f ? MathF.Max(0f, (_canvasWidth - target.Size.X) * 0.5f) : float.MaxValue;
            at.X = Math.Clamp(at.X, -room, room);
            var next = AcrossOnly ? now with { X = at.X } : at;
            if (next != now) target.AnchoredPosition = next;
        }
    }
}

/// <summary>The HUD's line that says which region of how many is being furnished.</summary>
public sealed class RegionLabel : Component
{
    public Text? Label;
    public int Regions = 1;

    protected override void OnCreate() => Listen(Zemko.Cartona.Decoration.EventManager.OnRegionStart, OnRegionStart);

    private void OnRegionStart(int region)
    {
        if (Label != null) Label.Value = $"Room {region + 1} of {Regions}";
    }
}
