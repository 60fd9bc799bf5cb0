namespace Cartona.Engine.Storage;

/// <summary>A store that lives in memory only; tests and throw-away worlds use it.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, StoredEntry> _entries = new(StringComparer.Ordinal);

    public bool HasKey(string key) => _entries.ContainsKey(key);
    public void DeleteKey(string key) => _entries.Remove(key);
    public void DeleteAll() => _entries.Clear();

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var e) && e.Kind == StoredKind.Int ? (int)e.Value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(key, out var e) && e.Kind == StoredKind.Float ? (float)e.Value : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var e) && e.Kind == StoredKind.String ? (string)e.Value : defaultValue;

    public void SetInt(string key, int value) => _entries[key] = new StoredEntry(key, StoredKind.Int, value);
    public void SetFloat(string key, float value) => _entries[key] = new StoredEntry(key, StoredKind.Float, value);
    public void SetString(string key, string value) => _entries[key] = new StoredEntry(key, StoredKind.String, value ?? "");

    public IReadOnlyList<StoredEntry> Snapshot() => _entries.Values.OrderBy(e => e.Key, StringComparer.Ordinal).ToArray();
}
