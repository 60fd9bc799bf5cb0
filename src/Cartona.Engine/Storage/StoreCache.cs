using Cartona.Engine.Diagnostics;

namespace Cartona.Engine.Storage;

/// <summary>
/// The progress store's in-memory copy of its keys, loaded at open, so a get costs no query and no
/// allocation. It also holds the keys present in the file whose value could not be read (they read as
/// the caller's default), and, while a group of changes is open, each touched key as it was before, so
/// an abandoned group is undone in memory as it is on disk. Not thread-safe: the store serialises.
/// </summary>
internal sealed class StoreCache
{
    // Past this many unreadable keys one summary line replaces the rest, so a wrecked file cannot flood the log.
    private const int UnreadableWarnings = 20;

    private readonly Dictionary<string, StoredEntry> _entries = new(StringComparer.Ordinal);
    // Present keys whose stored value could not be read, with the reason; they read as the default.
    private readonly Dictionary<string, string> _unreadable = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (StoredEntry? Entry, string? Unreadable)> _undo = new(StringComparer.Ordinal);

    /// <summary>The readable keys, as they are now.</summary>
    public IReadOnlyDictionary<string, StoredEntry> Entries => _entries;

    /// <summary>The keys the open group has touched so far.</summary>
    public IEnumerable<string> Touched => _undo.Keys;

    public bool Has(string key) => _entries.ContainsKey(key) || _unreadable.ContainsKey(key);

    public bool TryGet(string key, out StoredEntry entry) => _entries.TryGetValue(key, out entry);

    /// <summary>Remembers <paramref name="key"/> as it is before the open group first changes it.</summary>
    public void Touch(string key)
    {
        if (_undo.ContainsKey(key)) return;
        _undo[key] = (_entries.TryGetValue(key, out var before) ? before : null, _unreadable.TryGetValue(key, out var why) ? why : null);
    }

    /// <summary>Touches every key, readable or not, before the whole table is cleared.</summary>
    public void TouchAll()
    {
        foreach (var key in _entries.Keys.Concat(_unreadable.Keys).ToArray()) Touch(key);
    }

    /// <summary>Sets a key; a value written over an unreadable one makes it readable again.</summary>
    public void Put(StoredEntry entry)
    {
        _unreadable.Remove(entry.Key);
        _entries[entry.Key] = entry;
    }

    public void Remove(string key)
    {
        _entries.Remove(key);
        _unreadable.Remove(key);
    }

    public void Clear()
    {
        _entries.Clear();
        _unreadable.Clear();
    }

    /// <summary>Puts every key the group touched back as it was.</summary>
    public void Undo()
    {
        foreach (var (key, (before, unreadable)) in _undo)
        {
            if (before is { } e) _entries[key] = e;
            else _entries.Remove(key);
            if (unreadable != null) _unreadable[key] = unreadable;
            else _unreadable.Remove(key);
        }
    }

    /// <summary>Ends the record of a group: its changes stay as they are.</summary>
    public void ForgetTouched() => _undo.Clear();

    /// <summary>Every readable key with its value, ordered by key.</summary>
    public IReadOnlyList<StoredEntry> Snapshot()
    {
        var list = new StoredEntry[_entries.Count];
        _entries.Values.CopyTo(list, 0);
        Array.Sort(list, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    /// <summary>
    /// Fills the copy from the file's rows, warning about each value that cannot be read (up to a
    /// limit). True when a row is damaged in a way the store never writes, so the file is worth a copy.
    /// </summary>
    public bool Load(IEnumerable<SqliteStoreRows.Row> rows, Log log, string? path)
    {
        int damagedRows = 0, unnamed = 0;
        foreach (var row in rows)
        {
            if (row.Damaged) damagedRows++;
            if (row.Key == null) { unnamed++; continue; }
            if (row.Entry is { } e)
            {
                _entries[row.Key] = e;
                continue;
            }
            _unreadable[row.Key] = row.Problem!;
            if (_unreadable.Count <= UnreadableWarnings)
                log.Warning($"Progress store {path}: the stored \"{row.Key}\" cannot be read ({row.Problem}); it is kept in the file and reads as the default.");
        }
        if (_unreadable.Count > UnreadableWarnings)
            log.Warning($"Progress store {path}: {_unreadable.Count - UnreadableWarnings} more stored value(s) cannot be read and read as their defaults.");
        if (unnamed > 0)
            log.Warning($"Progress store {path}: skipped {unnamed} row(s) without a usable key.");
        return damagedRows > 0;
    }
}
