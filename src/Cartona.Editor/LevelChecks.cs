using Cartona.Content.LevelFormat;

namespace Cartona.Editor;

/// <summary>The game's own level checks, run on the editor's text after every change: every fault at once.</summary>
public static class LevelChecks
{
    /// <summary>The level record when the text is a playable level, and every fault found otherwise.</summary>
    public static (LevelRecord? Level, IReadOnlyList<LevelFault> Faults) Check(string fileName, string text)
    {
        var check = LevelLoader.CheckLevel(fileName, text);
        return (check.Value, check.Faults);
    }
}
