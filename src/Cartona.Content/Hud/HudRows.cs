using System.Numerics;

namespace Cartona.Content.Hud;

/// <summary>
/// Which arrangement the loading HUD takes. The one-row arrangement lays the counters and the round buttons
/// along the top and the three upgrade cards side by side; it needs <see cref="TopRowFit.PortraitWidth"/> canvas
/// units across on a tall screen and <see cref="TopRowFit.LandscapeWidth"/> on a wide one. A larger interface
/// size leaves fewer units across, and from there the HUD takes its stacked arrangement instead: the top in two
/// rows (the cash, on a wide screen the items too, and the round buttons; then the items or the countdown) and the upgrades as bars, stacked
/// above the start control on a tall screen and two by two beside it on a wide one, so everything keeps its
/// size instead of shrinking back to what it was.
/// </summary>
public static class HudRows
{
    /// <summary>Canvas units across the stacked top rows need on a tall and on a wide screen.</summary>
    public const float StackedPortraitWidth = 650f, StackedLandscapeWidth = 950f;

    /// <summary>Top of the second row (the items counter, the countdown), from the top of the screen, canvas units.</summary>
    public const float SecondRowTop = -210f, SecondRowTopLandscape = -164f;

    /// <summary>Left edge of the countdown in the second row on a tall screen, canvas units from the left of the screen.</summary>
    public const float CountdownLeft = 310f;

    /// <summary>Canvas units between the screen's side and the rows' outer elements.</summary>
    public const float ScreenEdge = 30f;

    /// <summary>Left edge of the items counter in the first row on a wide screen, right of the cash.</summary>
    public const float ItemsLeftLandscape = 390f;

    /// <summary>Size of an upgrade as a bar, canvas units, and the gap between bars.</summary>
    public static readonly Vector2 BarSize = new(500f, 116f), BarSizeLandscape = new(440f, 110f);
    public const float BarGap = 14f;

    public static bool Stacked(Vector2 canvas, bool landscape) =>
        canvas.X > 0f && canvas.X < (landscape ? TopRowFit.LandscapeWidth : TopRowFit.PortraitWidth);

    /// <summary>Canvas units across the top rows need in this arrangement.</summary>
    public static float TopWidth(bool stacked, bool landscape) => stacked
        ? landscape ? StackedLandscapeWidth : StackedPortraitWidth
        : landscape ? TopRowFit.LandscapeWidth : TopRowFit.PortraitWidth;

    /// <summary>How much the top rows are drawn smaller so that they fit across the canvas (1 when they fit).</summary>
    public static float TopScale(Vector2 canvas, bool landscape)
    {
        float need = TopWidth(Stacked(canvas, landscape), landscape);
        return canvas.X > 0f ? MathF.Min(1f, canvas.X / need) : 1f;
    }
}
