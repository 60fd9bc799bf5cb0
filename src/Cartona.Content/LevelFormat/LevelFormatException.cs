namespace Cartona.Content.LevelFormat;

/// <summary>
/// Level files that cannot be played. The message has one line per fault, each naming the file, the
/// line and column, the field path and what was expected there; <see cref="Faults"/> holds them apart.
/// </summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(IReadOnlyList<LevelFault> faults)
        : base(string.Join("\n", faults ?? throw new ArgumentNullException(nameof(faults))))
    {
        if (faults.Count == 0) throw new ArgumentException("a refused level has at least one fault", nameof(faults));
        Faults = faults;
    }

    public LevelFormatException(LevelFault fault) : this([fault]) { }

    public IReadOnlyList<LevelFault> Faults { get; }
}
