using Cartona.Engine.Rendering;

namespace Cartona.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// A text label in the bundled font. Size is in canvas units; text that does not fit its rectangle's
/// width shrinks (unless <see cref="ShrinkToFit"/> is off) or wraps when <see cref="Wrap"/> is set.
/// Labels do not catch the pointer unless asked.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";

    public Text() => RaycastTarget = false;

    public string Value { get => _value; set => _value = value ?? ""; }
    public float FontSize { get; set; } = 48f;
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public bool Bold { get; set; }
    public bool Wrap { get; set; }
    public bool ShrinkToFit { get; set; } = true;
    public float LineSpacing { get; set; } = 1.1f;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = new(0.18f, 0.12f, 0.08f, 0.9f);

    /// <summary>Draws a soft drop shadow below the text.</summary>
    public bool Shadow { get; set; }

    internal TextLayout? LayoutCache;

    /// <summary>The lines as drawn now, measured with the world's font metrics; see <see cref="UISystem.LayOut"/>.</summary>
    public TextLayout Layout => World.UI.LayOut(this);
}
