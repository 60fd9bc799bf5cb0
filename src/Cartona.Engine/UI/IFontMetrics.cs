namespace Cartona.Engine.UI;

/// <summary>
/// What text layout needs to know of a font, handed in by the host: how far each character moves the
/// pen. A size is the height of a line in pixels, the size the renderer draws the font at.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of <paramref name="codepoint"/> in pixels at <paramref name="size"/>.</summary>
    float Advance(int codepoint, float size);
}

/// <summary>
/// Stand-in metrics when no font could be read: every character a fixed fraction of the size wide, so
/// wrapping and shrinking still behave sensibly.
/// </summary>
public sealed class FixedAdvanceMetrics : IFontMetrics
{
    public static readonly FixedAdvanceMetrics Default = new(0.55f);

    private readonly float _perSize;

    public FixedAdvanceMetrics(float advancePerSize) => _perSize = float.IsFinite(advancePerSize) && advancePerSize > 0f ? advancePerSize : 0.55f;

    public float Advance(int codepoint, float size) => _perSize * size;
}
