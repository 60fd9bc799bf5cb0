namespace Cartona.Engine.Storage;

/// <summary>
/// Changes the disk refused, waiting to be written: the latest state of each key they touched (null for
/// a deleted key), whether the whole table was cleared first, and how many groups they came from. They
/// are written back as one commit, so the disk goes from the last saved state straight to the present.
/// </summary>
internal sealed class UnsavedChanges
{
    private readonly Dictionary<string, StoredEntry?> _keys = new(StringComparer.Ordinal);

    public bool IsEmpty => Groups == 0;

    /// <summary>Groups of changes (a single set counts as one) held here.</summary>
    public int Groups { get; private set; }

    /// <summary>True when a group cleared every key: the write starts by clearing the table.</summary>
    public bool ClearsAll { get; private set; }

    public IReadOnlyDictionary<string, StoredEntry?> Keys => _keys;

    /// <summary>
    /// Adds one group: <paramref name="touched"/> are the keys it changed, read as they are now from
    /// <paramref name="entries"/>; <paramref name="clearedAll"/> when it deleted every key.
    /// </summary>
    public void Add(IEnumerable<string> touched, IReadOnlyDictionary<string, StoredEntry> entries, bool clearedAll)
    {
        if (clearedAll)
        {
            ClearsAll = true;
            _keys.Clear();
        }
        foreach (var key in touched)
            _keys[key] = entries.TryGetValue(key, out var e) ? e : null;
        Groups++;
    }

    public void Clear()
    {
        _keys.Clear();
        ClearsAll = false;
        Groups = 0;
    }
}
