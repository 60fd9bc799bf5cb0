namespace Cartona.Game.Tests;

/// <summary>Test cases laid out on a phone held upright (720 × 1280) and turned on its side (1280 × 720).</summary>
internal static class ScreenShapes
{
    /// <summary>Each value in portrait, then in landscape.</summary>
    public static TheoryData<T, int, int> InBoth<T>(IEnumerable<T> values)
    {
        var data = new TheoryData<T, int, int>();
        foreach (var v in values)
        {
            data.Add(v, 720, 1280);
            data.Add(v, 1280, 720);
        }
        return data;
    }

    /// <summary>Each pair of values in portrait, then in landscape.</summary>
    public static TheoryData<T1, T2, int, int> InBoth<T1, T2>(IEnumerable<(T1, T2)> values)
    {
        var data = new TheoryData<T1, T2, int, int>();
        foreach (var (a, b) in values)
        {
            data.Add(a, b, 720, 1280);
            data.Add(a, b, 1280, 720);
        }
        return data;
    }
}
