namespace Cartona.Content.Systems;

/// <summary>The play order of the scenes: loading and decorating levels alternate.</summary>
public static class LevelSequence
{
    public static readonly string[] Names =
    {
        "Picking Level 1", "Decorating Level 1",
        "Picking Level 2", "Decorating Level 2",
        "Picking Level 3", "Decorating Level 3",
        "Picking Level 4", "Decorating Level 4",
    };

    /// <summary>After the last level play continues at the second pair, so the tutorial level is not replayed.</summary>
    public const int GameRestartIndex = 2;

    /// <summary>Seconds of each fade between scenes.</summary>
    public const float FadeTime = 0.5f;
}
