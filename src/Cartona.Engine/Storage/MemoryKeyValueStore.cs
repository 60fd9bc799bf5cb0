namespace Cartona.Engine.Storage;

/// <summary>A store that lives in memory only; tests and throw-away worlds use it.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, StoredEntry> _entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unreadable = new(StringComparer.Ordinal);
    // What each key held before the open group first touched it, for a rollback.
    private readonly Dictionary<string, (StoredEntry? Entry, bool Unreadable)> _undo = new(StringComparer.Ordinal);
    private readonly BatchNesting _batches;

    public MemoryKeyValueStore() => _batches = new BatchNesting(() => _undo.Clear(), EndBatch);

    public bool HasKey(string key) => _entries.ContainsKey(key) || _unreadable.Contains(key);

    public void DeleteKey(string key)
    {
        Touch(key);
        _entries.Remove(key);
        _unreadable.Remove(key);
    }

    public void DeleteAll()
    {
        foreach (var key in _entries.Keys.Concat(_unreadable).ToArray()) Touch(key);
        _entries.Clear();
        _unreadable.Clear();
    }

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var e) && e.Kind == StoredKind.Int ? (int)e.Value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(key, out var e) && e.Kind == StoredKind.Float ? (float)e.Value : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var e) && e.Kind == StoredKind.String ? (string)e.Value : defaultValue;

    public void SetInt(string key, int value) => Set(new StoredEntry(key, StoredKind.Int, value));
    public void SetFloat(string key, float value) => Set(new StoredEntry(key, StoredKind.Float, value));
    public void SetString(string key, string value) => Set(new StoredEntry(key, StoredKind.String, value ?? ""));

    public bool TryGetKind(string key, out StoredKind kind)
    {
        bool found = _entries.TryGetValue(key, out var e);
        kind = e.Kind;
        return found;
    }

    public IStoreBatch BeginBatch() => _batches.Open();

    public IReadOnlyList<StoredEntry> Snapshot() => _entries.Values.OrderBy(e => e.Key, StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Puts a key in the state of a stored value that could not be read: present, of no kind, read as
    /// the caller's default. Stands in for a damaged row of a file store.
    /// </summary>
    public void SetUnreadable(string key)
    {
        Touch(key);
        _entries.Remove(key);
        _unreadable.Add(key);
    }

    private void Set(StoredEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry.Key);
        Touch(entry.Key);
        _unreadable.Remove(entry.Key);
        _entries[entry.Key] = entry;
    }

    private void Touch(string key)
    {
        if (!_batches.IsOpen || _undo.ContainsKey(key)) return;
        _undo[key] = (_entries.TryGetValue(key, out var before) ? before : null, _unreadable.Contains(key));
    }

    private void EndBatch(bool keep)
    {
        if (!keep)
        {
            foreach (var (key, (before, unreadable)) in _undo)
            {
                if (before is { } e) _entries[key] = e;
                else _entries.Remove(key);
                if (unreadable) _unreadable.Add(key);
                else _unreadable.Remove(key);
            }
        }
        _undo.Clear();
    }
}
