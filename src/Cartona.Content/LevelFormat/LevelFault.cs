using System.Globalization;

namespace Cartona.Content.LevelFormat;

/// <summary>
/// One fault of a level file: where it is (line and column from 1, of the field's name or of the value
/// when it stands in a list; 0 when the text is not at hand), the field path (<c>items[3].position[1]</c>,
/// empty for the file as a whole) and what was expected there.
/// </summary>
public sealed record LevelFault(string File, int Line, int Column, string Path, string Message)
{
    /// <summary>How a path is shown: the file as a whole has none.</summary>
    public string ShownPath => Path.Length == 0 ? "(top level)" : Path;

    /// <summary>
    /// Whether the fault is about <paramref name="field"/> or something inside it: an editor marks the
    /// piece at <c>items[3]</c> for a fault at <c>items[3].position[1]</c>. Every fault is about "".
    /// </summary>
    public bool IsAbout(string field)
    {
        ArgumentNullException.ThrowIfNull(field);
        return field.Length == 0
               || (Path.StartsWith(field, StringComparison.Ordinal) && (Path.Length == field.Length || Path[field.Length] is '.' or '['));
    }

    /// <summary><c>file:line:col: path: message</c>, the line a designer or an editor's jump list reads.</summary>
    public override string ToString() => Line > 0
        ? string.Create(CultureInfo.InvariantCulture, $"{File}:{Line}:{Column}: {ShownPath}: {Message}")
        : $"{File}: {ShownPath}: {Message}";
}

/// <summary>
/// What checking a level, a sequence or a folder found: the record when the text can be played, and
/// every fault otherwise. Never both: a record is handed out only for a text without faults.
/// </summary>
public sealed class LevelCheck<T> where T : class
{
    internal LevelCheck(T? value, IReadOnlyList<LevelFault> faults)
    {
        Value = faults.Count == 0 ? value : null;
        Faults = faults;
    }

    /// <summary>The checked record, or null when there are faults.</summary>
    public T? Value { get; }

    /// <summary>Every fault, in the order of the file (the sequence's first, then each level's).</summary>
    public IReadOnlyList<LevelFault> Faults { get; }

    public bool Ok => Faults.Count == 0;

    /// <summary>The record; a <see cref="LevelFormatException"/> listing every fault when there is none.</summary>
    public T OrThrow() => Value ?? throw new LevelFormatException(Faults);
}
