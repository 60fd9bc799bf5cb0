namespace Cartona.Engine.UI;

/// <summary>How an image is partly shown.</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: left or right (horizontal), bottom or top (vertical), or the side a radial fill starts from.</summary>
public enum FillOrigin { Left = 0, Right = 1, Bottom = 0, Top = 1, RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3 }

/// <summary>
/// A coloured shape or an icon, optionally partly filled. <see cref="Shape"/> names what is drawn: one
/// of the <see cref="UiShapes"/> or an icon of the world's <see cref="UISystem.Icons"/>; an unknown name
/// draws as a plain rectangle.
/// </summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    public string Shape { get; set; } = UiShapes.Rect;

    public FillMethod FillMethod { get; set; } = FillMethod.None;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Radial fills go clockwise from their origin unless cleared.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Shown fraction in [0, 1]; used when a fill method is set.</summary>
    public float FillAmount { get => _fill; set => _fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _fill; }

    /// <summary>Icons keep their square proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; } = true;

    /// <summary>Corner radius of rounded shapes in canvas units; 0 picks the shape's own.</summary>
    public float CornerRadius { get; set; }
}

/// <summary>Names of the basic shapes every renderer draws; icons are content's own (<see cref="IconSet"/>).</summary>
public static class UiShapes
{
    public const string Rect = "rect";
    /// <summary>Rounded card with a soft drop shadow.</summary>
    public const string Panel = "panel";
    /// <summary>Rounded rectangle without shadow.</summary>
    public const string Rounded = "rounded";
    /// <summary>Chunky rounded button with a darker bottom lip and shadow.</summary>
    public const string Button = "button";
    /// <summary>Capsule: fully rounded short sides.</summary>
    public const string Pill = "pill";
    public const string Circle = "circle";
    public const string Ring = "ring";
}
