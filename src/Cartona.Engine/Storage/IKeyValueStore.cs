namespace Cartona.Engine.Storage;

/// <summary>The kind of value a stored key holds.</summary>
public enum StoredKind { Int, Float, String }

/// <summary>One stored key with its value, for reports and debug views.</summary>
public readonly record struct StoredEntry(string Key, StoredKind Kind, object Value);

/// <summary>
/// Persistent progress: integers, floats and strings by key. A missing key, or a key holding another
/// kind of value, reads as the caller's default. Every set is durable when it returns.
/// </summary>
public interface IKeyValueStore
{
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);

    /// <summary>Every key with its value, ordered by key.</summary>
    IReadOnlyList<StoredEntry> Snapshot();
}
