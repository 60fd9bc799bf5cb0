namespace Cartona.Content.LevelFormat;

/// <summary>
/// The faults one file's check has found so far, by field path. The readers go on after a fault, so one
/// pass finds them all; <see cref="AnyAt"/> lets a check that spans fields skip fields already at fault,
/// so a fault is told once and not again through what follows from it.
/// </summary>
internal sealed class FaultList
{
    /// <summary>Most faults listed for one file; a hostile file could otherwise hold one in every few bytes.</summary>
    public const int MaxListed = 500;

    private readonly List<(string Path, string Message, long Offset)> _faults = [];

    // Every path at fault and every field holding one, so that AnyAt costs the same however many faults there are.
    private readonly HashSet<string> _atFault = new(StringComparer.Ordinal);
    private int _unlisted;

    public FaultList(string file, ReadLog? log = null)
    {
        File = file;
        Log = log;
    }

    public string File { get; }

    /// <summary>Set only by the tests that hold the reader to the schema: every typed read is told to it.</summary>
    public ReadLog? Log { get; }

    public int Count => _faults.Count + _unlisted;

    /// <summary>A fault at <paramref name="path"/>; <paramref name="offset"/> is its byte in the text when known better than the path's.</summary>
    public void Add(string path, string message, long offset = -1)
    {
        if (_faults.Count < MaxListed) _faults.Add((path, message, offset));
        else _unlisted++;
        for (string at = path; _atFault.Add(at) && at.Length > 0; at = LevelText.Parent(at)) { }
    }

    /// <summary>Whether a fault was found at the field <paramref name="path"/> or inside it.</summary>
    public bool AnyAt(string path) => _atFault.Contains(path);

    /// <summary>The faults with their lines and columns, in the order of the text.</summary>
    public IReadOnlyList<LevelFault> Resolve(LevelText? text)
    {
        if (_faults.Count == 0) return [];
        var offsets = text?.Offsets(_faults.Where(f => f.Offset < 0).Select(f => f.Path));
        var result = new List<(long Order, LevelFault Fault)>(_faults.Count);
        foreach (var (path, message, offset) in _faults)
        {
            long at = offset >= 0 ? offset : offsets != null ? Nearest(offsets, path) : -1;
            var (line, column) = text != null && at >= 0 ? text.LineColumn(at) : (0, 0);
            result.Add((at, new LevelFault(File, line, column, path, message)));
        }
        // Stable: faults at one place keep the order they were found in.
        var ordered = result.OrderBy(r => r.Order).Select(r => r.Fault);
        return _unlisted == 0 ? ordered.ToArray()
            : [.. ordered, new LevelFault(File, 0, 0, "", $"{_unlisted} more faults not listed; at most {MaxListed} are listed for a file")];
    }

    /// <summary>The offset of <paramref name="path"/>, or of the nearest field holding it (a missing field is told at its object).</summary>
    private static long Nearest(IReadOnlyDictionary<string, long> offsets, string path)
    {
        while (true)
        {
            if (offsets.TryGetValue(path, out long at)) return at;
            if (path.Length == 0) return -1;
            path = LevelText.Parent(path);
        }
    }
}

/// <summary>What the reader read where: a read's shape, its bounds, its closed set or an object's fields.</summary>
internal sealed record FieldRead(string Type, double? Min = null, double? Max = null, bool ExclusiveMin = false,
    IReadOnlyList<string>? Names = null, int? Length = null);

/// <summary>Every typed read of one or more checks, by field path; the tests hold the schema to it.</summary>
internal sealed class ReadLog
{
    public List<(string Path, FieldRead Read)> Reads { get; } = [];

    public void Add(string path, FieldRead read) => Reads.Add((path, read));
}
