namespace Cartona.Content.LevelFormat;

/// <summary>
/// A level file that cannot be played. The message is the one line a designer needs: the file, the
/// field path (or the line, for text that is not JSON) and what was expected there.
/// </summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string file, string where, string problem)
        : base($"{file}: {where}: {problem}")
    {
        File = file;
        Where = where;
    }

    /// <summary>The file's name inside its levels folder.</summary>
    public string File { get; }

    /// <summary>The field path (<c>items[3].kind</c>), or <c>line N</c>.</summary>
    public string Where { get; }
}
