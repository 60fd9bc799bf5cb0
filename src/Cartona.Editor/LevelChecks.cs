using Cartona.Content.LevelFormat;

namespace Cartona.Editor;

/// <summary>One fault of the level being edited: the field it is about, where it is in the text and what is wrong.</summary>
public sealed record EditorFault(string Path, string Message, int Line = 0, int Column = 0)
{
    public override string ToString()
    {
        string where = Line > 0 ? $"line {Line}: " : "";
        return Path.Length > 0 ? $"{where}{Path}: {Message}" : where + Message;
    }
}

/// <summary>The game's own level checks, run on the editor's text after every change: every fault at once.</summary>
public static class LevelChecks
{
    /// <summary>The level record when the text is a playable level, and every fault found otherwise.</summary>
    public static (LevelRecord? Level, IReadOnlyList<EditorFault> Faults) Check(string fileName, string text)
    {
        var check = LevelLoader.CheckLevel(fileName, text);
        return (check.Value, check.Faults.Select(f => new EditorFault(f.Path, f.Message, f.Line, f.Column)).ToArray());
    }
}
