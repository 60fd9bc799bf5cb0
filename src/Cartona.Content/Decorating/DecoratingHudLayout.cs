using System.Numerics;
using Cartona.Content.Scenes;
using Cartona.Engine.UI;

namespace Cartona.Content.Decorating;

/// <summary>
/// Places the decorating HUD's top and sides by the canvas's height. With room to spare the title bar spans the
/// top, the sound button sits under its right end, the turn buttons stand either side above the tray and zoom above
/// the right one. A larger interface size on a wide screen leaves too few units of height for that stack, so
/// there the turn buttons move up into the top row either side of a narrower title bar, the sound button to the
/// row's right end and zoom under it, and the tray keeps the bottom; the room keeps the middle.
/// </summary>
public sealed class DecoratingHudLayout : ShapeFollower
{
    /// <summary>Canvas units of height below which the wide screen's HUD takes the one top row.</summary>
    public const float StackedBelowHeight = 1000f;

    public RectTransform? Bar, Sound, Rotate, TurnLeft, TurnRight, ZoomIn, ZoomOut, Tray;
    /// <summary>The first level's card hints, placed above the tray.</summary>
    public PlaceByAspect? Hints;
    /// <summary>The views of the regions, whose frame (the part of the screen the room is kept in) follows the HUD.</summary>
    public OrthoViewFit? Fit;
    public List<OrthoViewFit.View> PlayViews = new();

    /// <summary>Share of the canvas's height the tray takes at most; a shorter canvas draws the tray and its cards smaller.</summary>
    public const float TrayShare = 0.3f;
    /// <summary>The level's name and the region on the bar: side by side on a full bar, one over the other on a narrower one.</summary>
    public Text? Title, Region;

    /// <summary>Canvas units across the bar takes at most.</summary>
    public const float BarWidth = 900f;

    public static bool OneTopRow(Vector2 canvas, bool landscape) => landscape && canvas.Y > 0f && canvas.Y < StackedBelowHeight;

    /// <summary>Short side, canvas units, kept on a tall screen: there the tray, the turn buttons and the bar stack
    /// up the height the room needs, so the HUD grows only to 175 % in a 720 x 1280 window.</summary>
    public const float PortraitMinShortSide = 540f;

    protected override void OnShape(float aspect)
    {
        if (Bar == null) return;
        if ((Bar.Canvas ?? Bar.SceneObject.GetComponentInParent<Canvas>())?.GetComponent<CanvasScaler>() is { } scaler)
            scaler.MinShortSide = IsLandscape(aspect) ? DecoratingHud.MinShortSide : PortraitMinShortSide;
        var canvas = CanvasSize(Bar);
        bool landscape = IsLandscape(aspect), oneRow = OneTopRow(canvas, landscape);
        float margin = Ui.ScreenMargin;
        float k = TrayScale(canvas), tray = DecoratingHud.TrayHeight * k;
        if (Tray != null)
        {
            // Drawn smaller about its foot, and as much wider in its own units, so it still spans the screen.
            Tray.Transform.LocalScale = new Vector3(k, k, 1f);
            Tray.SizeDelta = new Vector2((canvas.X - 2f * margin) / k - canvas.X, DecoratingHud.TrayHeight);
        }
        PlaceHints(canvas, oneRow, tray);
        Frame(canvas, landscape, oneRow, tray);
        if (!oneRow)
        {
            Bar.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(BarWidth, 120f));
            Lines(canvas.X - 2f * margin < BarWidth);
            Sound?.Anchor(new Vector2(1f, 1f), new Vector2(-90f, -210f), new Vector2(110f, 110f));
            if (Rotate != null)
            {
                Rotate.Stretch(Vector2.Zero, new Vector2(1f, 0f));
                Rotate.SizeDelta = new Vector2(0f, 130f);
                Rotate.Pivot = new Vector2(0.5f, 0f);
                Rotate.AnchoredPosition = new Vector2(0f, tray + 40f);
            }
            TurnLeft?.Anchor(new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(120f, 120f));
            TurnRight?.Anchor(new Vector2(1f, 0.5f), new Vector2(-90f, 0f), new Vector2(120f, 120f));
            foreach (var zoom in new[] { ZoomIn, ZoomOut }) zoom?.Anchor(new Vector2(1f, 0f), new Vector2(-90f, tray + 240f), new Vector2(110f, 110f));
            return;
        }
        // One row along the top: turn left, the bar, turn right, sound; zoom under sound, clear of the tray.
        const float turn = 120f, sound = 110f, gap = 16f;
        float right = margin + sound + gap + turn + gap, left = margin + turn + gap;
        float width = MathF.Max(200f, MathF.Min(BarWidth, canvas.X - left - right));
        Lines(width < BarWidth);
        Bar.Anchor(new Vector2(0f, 1f), new Vector2(left + (canvas.X - left - right - width) * 0.5f, -margin), new Vector2(width, 120f));
        Sound?.Anchor(new Vector2(1f, 1f), new Vector2(-margin, -margin - 5f), new Vector2(sound, sound));
        if (Rotate != null)
        {
            Rotate.Stretch(new Vector2(0f, 1f), Vector2.One);
            Rotate.SizeDelta = new Vector2(0f, turn);
            Rotate.Pivot = new Vector2(0.5f, 1f);
            Rotate.AnchoredPosition = new Vector2(0f, -margin);
        }
        TurnLeft?.Anchor(new Vector2(0f, 0.5f), new Vector2(margin, 0f), new Vector2(turn, turn));
        TurnRight?.Anchor(new Vector2(1f, 0.5f), new Vector2(-(margin + sound + gap), 0f), new Vector2(turn, turn));
        foreach (var zoom in new[] { ZoomIn, ZoomOut }) zoom?.Anchor(new Vector2(1f, 1f), new Vector2(-margin, -margin - 5f - sound - gap), new Vector2(sound, sound));
    }

    /// <summary>Width of a card hint in the one top row, where it stands at the left above the tray, clear of the room in the middle.</summary>
    public const float SideHintWidth = 400f;

    // The hints sit above the tray across the middle; with one top row the room fills that middle, so there each
    // hint narrows to the left side and wraps its line in two.
    private void PlaceHints(Vector2 canvas, bool oneRow, float tray)
    {
        if (Hints == null) return;
        float margin = Ui.ScreenMargin;
        var size = oneRow ? new Vector2(SideHintWidth, 130f) : new Vector2(900f, 90f);
        foreach (var hint in Hints.Targets)
        {
            hint.SizeDelta = size;
            foreach (var line in hint.SceneObject.GetComponentsInChildren<Text>(includeInactive: true)) line.Wrap = oneRow;
        }
        float left = -canvas.X * 0.5f + margin + size.X * 0.5f;
        Hints.PlaceAt(new Vector2(0f, tray + 200f), oneRow ? new Vector2(left, tray + margin + 25f) : new Vector2(0f, tray + 80f));
    }

    /// <summary>Cards the tray shows side by side at least.</summary>
    public const int MinCardsShown = 2;

    /// <summary>
    /// How much smaller the tray is drawn so that it keeps to <see cref="TrayShare"/> of the height and shows
    /// <see cref="MinCardsShown"/> cards across (the cards' row leaves room for the arrows either side).
    /// </summary>
    public static float TrayScale(Vector2 canvas)
    {
        if (!(canvas.Y > 0f)) return 1f;
        float high = TrayShare * canvas.Y / (DecoratingHud.TrayHeight + Ui.ScreenMargin);
        float row = MinCardsShown * DecoratingItems.CardSize + MinCardsShown * CardTray.DefaultSpacing + DecoratingHud.TrayArrowsWidth;
        float across = (canvas.X - 2f * Ui.ScreenMargin) / row;
        return Math.Clamp(MathF.Min(high, across), 0.5f, 1f);
    }

    // The room is kept between the tray and the top bar: the frames the views were made with fit the HUD at its
    // designed size, and a larger interface size covers more of the screen at the foot and the top.
    private void Frame(Vector2 canvas, bool landscape, bool oneRow, float tray)
    {
        if (Fit == null || PlayViews.Count == 0 || Bar == null || !(canvas.Y > 0f)) return;
        var screen = new Vector2(World.Rendering.ScreenWidth, World.Rendering.ScreenHeight);
        float designHeight = screen.Y / MathF.Max(1e-3f, Bar.Canvas?.GetComponent<CanvasScaler>()?.ComputeScale(screen) ?? 1f);
        var play = landscape ? DecoratingViews.PlayLandscapeFrame : DecoratingViews.PlayPortraitFrame;
        float foot = play.Y * designHeight - (DecoratingHud.TrayHeight - tray);
        float head = (1f - play.W) * designHeight - (oneRow ? 10f : 0f);
        float bottom = Math.Clamp(foot / canvas.Y, 0f, 0.6f), top = Math.Clamp(1f - head / canvas.Y, bottom + 0.2f, 1f);
        bool changed = false;
        foreach (var view in PlayViews)
        {
            var frame = landscape ? view.LandscapeFrame : view.PortraitFrame;
            var next = new Vector4(frame.X, bottom, frame.Z, top);
            if (next == frame) continue;
            if (landscape) view.LandscapeFrame = next; else view.PortraitFrame = next;
            changed = true;
        }
        if (changed) Fit.Refit();
    }

    // Side by side the name and the region share the bar by fractions; on a bar narrowed by a larger interface
    // size each would shrink into its part, so there the name takes the upper line and the region the lower.
    private void Lines(bool twoLines)
    {
        if (Title == null || Region == null) return;
        if (twoLines)
        {
            Title.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0f), new Vector2(0f, -4f), new Vector2(-50f, 58f));
            Region.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(-50f, 46f));
            Title.Alignment = Region.Alignment = TextAlign.Center;
            Title.FontSize = 44f;
            Region.FontSize = 40f;
        }
        else
        {
            Title.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0.6f, 0.5f), new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(-50f, 90f));
            Region.RectTransform.Set(new Vector2(0.6f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(-50f, 80f));
            Title.Alignment = TextAlign.Left;
            Region.Alignment = TextAlign.Right;
            Title.FontSize = 46f;
            Region.FontSize = 40f;
        }
    }
}
