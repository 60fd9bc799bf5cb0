using Cartona.Engine.Diagnostics;
using Microsoft.Data.Sqlite;
using static Cartona.Engine.Storage.SqliteStoreFiles;

namespace Cartona.Engine.Storage;

/// <summary>
/// The desktop progress store: one SQLite file (<see cref="FileName"/>) in the data folder, WAL journal,
/// every set committed before it returns, every group (<see cref="BeginBatch"/>) one commit. A commit
/// waits for no disk sync; a thread of its own syncs shortly after (<see cref="WalCheckpointer"/>).
/// Reads come from an in-memory copy loaded at open (<see cref="StoreCache"/>), so a get costs no query
/// and no allocation. A damaged file, or another program's database, is moved aside, an error is logged
/// and a fresh store starts; a damaged row is kept, a copy of the file is put aside and the row reads as
/// the caller's default (<see cref="SqliteStoreOpener"/>, <see cref="SqliteStoreQuarantine"/>). A file
/// that cannot be written (read-only, no permission, a full disk at start) is read and left untouched:
/// the session keeps its changes in memory and <see cref="SaveProblem"/> says why nothing is saved. A
/// write that fails during play (a disk that fills) keeps its changes in memory
/// (<see cref="UnsavedGroups"/>) and writes them as one commit with the next change that can be written,
/// at <see cref="RetryUnsaved"/> or at the close (<see cref="SqliteStoreWriter"/>).
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    /// <summary>Name of the database file inside the data folder.</summary>
    public const string FileName = "progress.db";

    internal const string TableName = "key_values";

    // One lock over the copy and the writer: the checkpoint thread aside, the store is the game thread's,
    // but its health may be asked from anywhere.
    private readonly object _gate = new();
    private readonly StoreCache _cache;
    private readonly SqliteStoreWriter _writer;
    private readonly BatchNesting _batches;
    private readonly Log _log;
    // A read copy made where the file itself could not be read in place; deleted at the close.
    private string? _copyFolder;
    private readonly string? _openProblem;
    private readonly SaveState _openState;
    private SqliteSideTables? _sideTables;

    internal SqliteKeyValueStore(Log log, string? databasePath, string? saveProblem, SaveState state, StoreCache cache, SqliteStoreWriter writer, string? copyFolder = null)
    {
        _log = log;
        DatabasePath = databasePath;
        _openProblem = saveProblem;
        _openState = saveProblem == null ? SaveState.Saving : state == SaveState.Saving ? SaveState.CannotWrite : state;
        _cache = cache;
        _writer = writer;
        _copyFolder = copyFolder;
        _batches = new BatchNesting(BeginGroup, EndGroup);
    }

    /// <summary>
    /// Full path of the database file, or null when the store runs in memory because the file could not
    /// be opened. Other services keep tables of their own in it; see <see cref="SideTables"/>.
    /// </summary>
    public string? DatabasePath { get; }

    /// <summary>True when the store reads from a file; it may still be unable to save (<see cref="SaveProblem"/>).</summary>
    public bool IsPersistent { get { lock (_gate) return _writer.IsOpen; } }

    /// <summary>
    /// Null when sets reach the disk; otherwise why nothing this session sets will be saved (a store that
    /// could not be written from the start), or why what waits in memory was not written yet.
    /// </summary>
    public string? SaveProblem { get { lock (_gate) return _openProblem ?? _writer.WriteProblem; } }

    /// <summary>The player's side of <see cref="SaveProblem"/>.</summary>
    public SaveState SaveState { get { lock (_gate) return _openProblem != null ? _openState : _writer.WriteProblem != null ? _writer.WriteState : SaveState.Saving; } }

    /// <summary>Groups of changes (a single set counts as one) that wait in memory because writing them failed.</summary>
    public int UnsavedGroups { get { lock (_gate) return _writer.UnsavedGroups; } }

    /// <summary>Sets that could not be written to disk since the store opened (each was logged).</summary>
    public int WriteFailures { get { lock (_gate) return _writer.WriteFailures; } }

    /// <summary>The tables services keep in the store's file beside the keys (the game's level reports).</summary>
    public ISideTables SideTables
    {
        get { lock (_gate) return _sideTables ??= new SqliteSideTables(this, _log); }
    }

    // ---------------------------------------------------------------- files

    /// <summary>Path of the database file in a data folder.</summary>
    public static string DatabasePathIn(string dataDir) => Path.Combine(Path.GetFullPath(dataDir), FileName);

    /// <summary>The database file and the journal files SQLite keeps beside it, in <paramref name="dataDir"/>.</summary>
    public static IReadOnlyList<string> FilesIn(string dataDir)
    {
        var path = DatabasePathIn(dataDir);
        return new[] { path, path + "-wal", path + "-shm", path + "-journal" };
    }

    /// <summary>
    /// Opens (or creates) the store in <paramref name="dataDir"/>. Never throws for a bad file: a damaged
    /// one is moved to <c>progress.db.corrupt-&lt;time&gt;</c> with an error in <paramref name="log"/> and a
    /// fresh store starts; a file that can be read but not written opens read-only; anything else that
    /// stops the file from opening leaves it alone and returns a memory-only store, also with an error.
    /// </summary>
    public static SqliteKeyValueStore Open(string dataDir, Log log) => SqliteStoreOpener.Open(dataDir, log, readOnly: false);

    /// <summary><paramref name="readOnly"/> opens the file the way the system opens a write-protected one.</summary>
    internal static SqliteKeyValueStore Open(string dataDir, Log log, bool readOnly) => SqliteStoreOpener.Open(dataDir, log, readOnly);

    /// <summary>A store with no file; every set lasts until the store is dropped.</summary>
    public static SqliteKeyValueStore InMemory(Log log) => SqliteStoreOpener.InMemory(log, "the progress store has no file");

    /// <summary>
    /// Deletes the store's files in <paramref name="dataDir"/> (the database and its journal files), for a
    /// fresh start. Returns false, with an error logged, when a file could not be deleted.
    /// </summary>
    public static bool DeleteFiles(string dataDir, Log log)
    {
        bool ok = true;
        foreach (var file in FilesIn(dataDir))
        {
            try
            {
                if (File.Exists(file)) File.Delete(file);
            }
            catch (Exception ex) when (IsFileProblem(ex))
            {
                log.Error($"Progress store: could not delete {file} ({ex.Message}).");
                ok = false;
            }
        }
        if (ok) log.Info($"Progress store: reset, deleted {DatabasePathIn(dataDir)}.");
        return ok;
    }

    /// <summary>
    /// A new, open connection to the same database file with the same durability settings, for reading
    /// or for a tool. Null when the store runs in memory. The caller disposes it. Services that write use
    /// <see cref="SideTables"/>, so their rows commit with the keys.
    /// </summary>
    public SqliteConnection? OpenSiblingConnection() =>
        DatabasePath == null || !IsPersistent ? null : SqliteStoreOpener.OpenSibling(DatabasePath);

    /// <summary>
    /// Runs <paramref name="write"/> on the store's own connection, for a table kept beside the keys
    /// (<see cref="SideTables"/>). The command it gets is bound to the open group, so its rows and the
    /// keys of that group are saved in one commit; outside a group the write is a commit of its own. A
    /// write that fails is undone alone (the keys of the group are still saved) and logged. Returns false
    /// when nothing was written: the write failed or the store cannot save.
    /// </summary>
    internal bool WriteTable(string what, Action<SqliteCommand> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        lock (_gate)
        {
            if (!_writer.CanWrite) return false;
            using var batch = BeginBatch();
            bool ok = _writer.WriteInGroup(what, write);
            batch.Commit();
            return ok;
        }
    }

    // ---------------------------------------------------------------- the store

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _cache.Has(key);
    }

    public bool TryGetKind(string key, out StoredKind kind)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            bool found = _cache.TryGet(key, out var e);
            kind = e.Kind;
            return found;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _cache.TryGet(key, out var e) && e.Kind == StoredKind.Int ? (int)e.Value : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _cache.TryGet(key, out var e) && e.Kind == StoredKind.Float ? (float)e.Value : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _cache.TryGet(key, out var e) && e.Kind == StoredKind.String ? (string)e.Value : defaultValue;
    }

    public void SetInt(string key, int value) => Set(new StoredEntry(key, StoredKind.Int, value));

    public void SetFloat(string key, float value) => Set(new StoredEntry(key, StoredKind.Float, value));

    public void SetString(string key, string value) => Set(new StoredEntry(key, StoredKind.String, value ?? ""));

    // A change outside a group is a group of one, so that every failure takes the same way back.
    private void Set(StoredEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry.Key);
        lock (_gate)
        {
            _writer.RefuseIfClosed(entry.Key);
            using var group = _batches.Open();
            _cache.Touch(entry.Key);
            _writer.Upsert(entry);
            // Kept in memory even when the write failed, so the session stays consistent.
            _cache.Put(entry);
            group.Commit();
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            using var group = _batches.Open();
            _cache.Touch(key);
            _writer.Delete(key);
            _cache.Remove(key);
            group.Commit();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            using var group = _batches.Open();
            _cache.TouchAll();
            _writer.DeleteAll();
            _cache.Clear();
            group.Commit();
        }
    }

    public IReadOnlyList<StoredEntry> Snapshot()
    {
        lock (_gate) return _cache.Snapshot();
    }

    public IStoreBatch BeginBatch()
    {
        lock (_gate) return _batches.Open();
    }

    /// <summary>
    /// Writes what waits from earlier failed writes, as one commit. True when nothing waits any more.
    /// The game calls it every few seconds while something waits; each change also tries first.
    /// </summary>
    public bool RetryUnsaved()
    {
        lock (_gate) return _writer.WriteUnsaved(_batches.IsOpen);
    }

    private void BeginGroup()
    {
        _cache.ForgetTouched();
        _writer.BeginGroup();
    }

    private void EndGroup(bool keep)
    {
        lock (_gate)
        {
            _writer.EndGroup(keep, _cache.Touched, _cache.Entries);
            if (!keep) _cache.Undo();
            _cache.ForgetTouched();
        }
    }

    /// <summary>
    /// Tries once more to write what waits, then closes the file; gets keep answering from memory, sets
    /// are no longer saved. An open group is not saved.
    /// </summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _writer.Close(_batches.IsOpen);
            if (_copyFolder != null) TryDeleteFolder(_copyFolder);
            _copyFolder = null;
        }
    }
}
