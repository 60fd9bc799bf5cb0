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

    public RectTransform? Bar, Sound, Rotate, TurnLeft, TurnRight, ZoomIn, ZoomOut;
    /// <summary>The level's name and the region on the bar: side by side on a full bar, one over the other on a narrower one.</summary>
    public Text? Title, Region;

    /// <summary>Canvas units across the bar takes at most.</summary>
    public const float BarWidth = 900f;

    public static bool OneTopRow(Vector2 canvas, bool landscape) => landscape && canvas.Y > 0f && canvas.Y < StackedBelowHeight;

    /// <summary>Short side, canvas units, kept on a tall screen: there the tray, the turn buttons and the bar stack
    /// up the height the room needs, so the HUD grows only to 175 % in a 720 x 1280 window.</summary>
    public const float PortraitMinShortSide = 617f;

    protected override void OnShape(float aspect)
    {
        if (Bar == null) return;
        if ((Bar.Canvas ?? Bar.SceneObject.GetComponentInParent<Canvas>())?.GetComponent<CanvasScaler>() is { } scaler)
            scaler.MinShortSide = IsLandscape(aspect) ? DecoratingHud.MinShortSide : PortraitMinShortSide;
        var canvas = CanvasSize(Bar);
        float margin = Ui.ScreenMargin, tray = DecoratingHud.TrayHeight;
        if (!OneTopRow(canvas, IsLandscape(aspect)))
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
