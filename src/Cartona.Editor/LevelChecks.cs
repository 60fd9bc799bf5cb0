using Cartona.Content.LevelFormat;

namespace Cartona.Editor;

/// <summary>The game's own level checks, run on the editor's text after every change: every fault at once.</summary>
public static class LevelChecks
{
    /// <summary>Stands for the level being edited in the one-level folder its walk check builds.</summary>
    private const string TryOutScene = LevelLoader.PickingPrefix + " Try-out";

    /// <summary>
    /// The level record when the text reads as a level, and every fault found: the reader's, and for a
    /// loading level that reads, the walk check's (the workers reach the truck's volumes and every
    /// piece), which builds the level once as a run with <c>--levels</c> would.
    /// </summary>
    public static (LevelRecord? Level, IReadOnlyList<LevelFault> Faults) Check(string fileName, string text, string folder)
    {
        var check = LevelLoader.CheckLevel(fileName, text);
        if (check.Value is not LoadingLevel loading) return (check.Value, check.Faults);
        var library = new LevelLibrary(folder, new LevelSequenceFile(new[] { new SequenceEntry(TryOutScene, fileName) }, 0),
            new Dictionary<string, LevelRecord>(StringComparer.Ordinal) { [TryOutScene] = loading });
        return (loading, LevelReach.Faults(library, file => file == fileName ? text : null));
    }
}
