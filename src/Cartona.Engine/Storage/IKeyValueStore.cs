namespace Cartona.Engine.Storage;

/// <summary>The kind of value a stored key holds.</summary>
public enum StoredKind { Int, Float, String }

/// <summary>Whether a store's changes reach the disk, and if not, the player's side of why.</summary>
public enum SaveState
{
    /// <summary>Changes are saved (or the store was never meant to keep them, like a test's).</summary>
    Saving,
    /// <summary>The file or its folder is write-protected; what it holds was read.</summary>
    ReadOnly,
    /// <summary>The disk has no room; changes wait in memory and are written once there is room again.</summary>
    DiskFull,
    /// <summary>Writing fails for another reason (the file was taken away, a foreign layout).</summary>
    CannotWrite,
    /// <summary>No file could be opened at all; progress lasts for this session only.</summary>
    MemoryOnly,
}

/// <summary>One stored key with its value, for reports and debug views.</summary>
public readonly record struct StoredEntry(string Key, StoredKind Kind, object Value);

/// <summary>
/// Persistent progress: integers, floats and strings by key. A missing key, or a key holding another
/// kind of value, reads as the caller's default. Every set is durable when it returns, unless it is made
/// inside a group (<see cref="BeginBatch"/>), which is durable when the group commits.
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

    /// <summary>
    /// The kind of the value under <paramref name="key"/>. False when the key is missing, and also when it
    /// is present but its stored value could not be read (a damaged row kept in the file): such a key
    /// answers true to <see cref="HasKey"/> and reads as the caller's default.
    /// </summary>
    bool TryGetKind(string key, out StoredKind kind);

    /// <summary>
    /// Opens an atomic group: the sets and deletes made until <see cref="IStoreBatch.Commit"/> reach the
    /// disk as one commit, all of them or none, even when the process is killed halfway. Use one for
    /// every change that spans keys (a level pass, first-run set-up, an upgrade purchase):
    /// <code>
    /// using (var batch = store.BeginBatch())
    /// {
    ///     store.SetInt("Level", 3);
    ///     store.SetString("LastLevel", "Picking Level 3");
    ///     batch.Commit();
    /// }
    /// </code>
    /// or <c>store.Batch(() =&gt; { ... })</c>. Disposing the group without a commit (an exception inside)
    /// undoes its changes, in memory and on disk. A group opened while another is open joins it: only the
    /// outermost commit writes, and an inner group left without its commit rolls the whole group back.
    /// Reads inside a group see its changes. Groups belong to the thread that runs the game.
    /// </summary>
    IStoreBatch BeginBatch();

    /// <summary>Every key with its value, ordered by key. Keys whose value could not be read are left out.</summary>
    IReadOnlyList<StoredEntry> Snapshot();

    /// <summary>Null while changes reach the disk; otherwise why they do not (for the log).</summary>
    string? SaveProblem => null;

    /// <summary>The player's side of <see cref="SaveProblem"/>.</summary>
    SaveState SaveState => SaveState.Saving;

    /// <summary>
    /// Groups of changes (a single set counts as one) that could not be written and wait in memory to be
    /// written, together, by the next change or <see cref="RetryUnsaved"/>.
    /// </summary>
    int UnsavedGroups => 0;

    /// <summary>Tries again to write what waits; true when nothing waits any more.</summary>
    bool RetryUnsaved() => true;

    /// <summary>Tables that services keep beside the keys, saved with the groups of changes; null for a store with no file format of its own.</summary>
    ISideTables? SideTables => null;
}

/// <summary>An open group of changes; see <see cref="IKeyValueStore.BeginBatch"/>.</summary>
public interface IStoreBatch : IDisposable
{
    /// <summary>Ends the group keeping its changes. Disposing without this undoes them.</summary>
    void Commit();
}

/// <summary>Shorthands for groups of changes.</summary>
public static class KeyValueStoreBatches
{
    /// <summary>
    /// Runs <paramref name="changes"/> as one atomic group (<see cref="IKeyValueStore.BeginBatch"/>): it
    /// commits when they return and rolls back when they throw (the exception goes on).
    /// </summary>
    public static void Batch(this IKeyValueStore store, Action changes)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(changes);
        using var batch = store.BeginBatch();
        changes();
        batch.Commit();
    }
}

/// <summary>
/// Nesting of groups shared by the stores: counts open groups, remembers whether an inner one was left
/// without its commit, and tells the store when the outermost one ends.
/// </summary>
internal sealed class BatchNesting
{
    private readonly Action _begin;
    private readonly Action<bool> _end;
    private int _depth;
    private bool _abandoned;

    /// <param name="begin">Called when the outermost group opens.</param>
    /// <param name="end">Called when the outermost group ends: true to keep its changes, false to undo them.</param>
    public BatchNesting(Action begin, Action<bool> end)
    {
        _begin = begin;
        _end = end;
    }

    public bool IsOpen => _depth > 0;

    public IStoreBatch Open()
    {
        if (_depth == 0)
        {
            _abandoned = false;
            _begin();
        }
        _depth++;
        return new Handle(this);
    }

    private void Close(bool commit)
    {
        if (!commit) _abandoned = true;
        if (--_depth > 0) return;
        bool keep = !_abandoned;
        _abandoned = false;
        _end(keep);
    }

    private sealed class Handle(BatchNesting owner) : IStoreBatch
    {
        private bool _closed;

        public void Commit()
        {
            if (_closed) throw new InvalidOperationException("This group of changes has already ended.");
            _closed = true;
            owner.Close(commit: true);
        }

        public void Dispose()
        {
            if (_closed) return;
            _closed = true;
            owner.Close(commit: false);
        }
    }
}
