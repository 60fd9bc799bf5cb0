using System.Globalization;

namespace Zemko.Cartona;

/// <summary>
/// The countdown's "m:ss" texts, made ahead for every second up to the longest time shown so far, so a
/// tick of a running level allocates nothing.
/// </summary>
public static class TimerTexts
{
    private static string[] _texts = Array.Empty<string>();

    /// <summary>"{0}:0{1}" below ten seconds, "{0}:{1}" otherwise; minutes are not padded.</summary>
    public static string Format(int wholeSeconds)
    {
        int minutes = wholeSeconds / 60, seconds = wholeSeconds % 60;
        return seconds < 10
            ? string.Format(CultureInfo.InvariantCulture, "{0}:0{1}", minutes, seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0}:{1}", minutes, seconds);
    }

    /// <summary>Makes the texts of 0 … <paramref name="maxSeconds"/> ahead (capped at ten hours).</summary>
    public static void Prepare(int maxSeconds)
    {
        maxSeconds = Math.Clamp(maxSeconds, 0, 36000);
        if (maxSeconds < _texts.Length) return;
        var next = new string[maxSeconds + 1];
        Array.Copy(_texts, next, _texts.Length);
        for (int i = _texts.Length; i < next.Length; i++) next[i] = Format(i);
        _texts = next;
    }

    public static string Get(int wholeSeconds)
    {
        var texts = _texts;
        return wholeSeconds >= 0 && wholeSeconds < texts.Length ? texts[wholeSeconds] : Format(wholeSeconds);
    }
}
