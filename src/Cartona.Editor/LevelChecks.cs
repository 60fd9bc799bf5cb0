using Cartona.Content.LevelFormat;

namespace Cartona.Editor;

/// <summary>One fault of the level being edited: the field it is about and what is wrong there.</summary>
public sealed record EditorFault(string Path, string Message)
{
    public override string ToString() => Path.Length > 0 ? $"{Path}: {Message}" : Message;
}

/// <summary>The game's own level checks, run on the editor's text after every change.</summary>
public static class LevelChecks
{
    /// <summary>The level record when the text is a playable level, and every fault found otherwise.</summary>
    public static (object? Level, IReadOnlyList<EditorFault> Faults) Check(string fileName, string text)
    {
        try
        {
            return (LevelLoader.ReadLevel(fileName, text), Array.Empty<EditorFault>());
        }
        catch (LevelFormatException e)
        {
            string prefix = e.File + ": " + e.Where + ": ";
            string message = e.Message.StartsWith(prefix, StringComparison.Ordinal) ? e.Message[prefix.Length..] : e.Message;
            return (null, new[] { new EditorFault(e.Where.StartsWith("line ", StringComparison.Ordinal) ? "" : e.Where, message) });
        }
    }
}
