namespace Zemko.Cartona.Decoration;

/// <summary>The customer's four verdicts and how a score percentage maps onto them.</summary>
public static class ReviewVerdict
{
    public const int VeryNegative = 0, Negative = 1, Positive = 2, VeryPositive = 3;

    private static readonly string[] Texts = { "Very Negative", "Negative", "Positive", "Very Positive" };

    /// <summary>Stands in for missing settings: every range is (0, 0).</summary>
    private static readonly DecoratingSettings Unset = new();

    public static string LogText(int verdict) => verdict is >= 0 and <= 3 ? Texts[verdict] : "";

    /// <summary>
    /// The first range that holds <paramref name="percentage"/> (bounds inclusive, very negative first)
    /// gives the verdict; above the positive range's max it is very positive. A percentage in a gap
    /// between ranges, or below them all, takes the verdict of the highest range that starts at or below
    /// it (very negative when none does), so every score ends the level with a review.
    /// </summary>
    public static int Classify(DecoratingSettings? settings, float percentage)
    {
        settings ??= Unset;
        var vn = settings.VeryNegativeScoreRange;
        var n = settings.NegativeScoreRange;
        var p = settings.PositiveScoreRange;
        if (vn.X <= percentage && percentage <= vn.Y) return VeryNegative;
        if (n.X <= percentage && percentage <= n.Y) return Negative;
        if (p.X <= percentage && percentage <= p.Y) return Positive;
        if (percentage > p.Y) return VeryPositive;
        if (percentage >= p.X) return Positive;
        if (percentage >= n.X) return Negative;
        return VeryNegative;
    }
}
