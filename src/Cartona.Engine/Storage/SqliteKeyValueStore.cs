using System.Globalization;
using Cartona.Engine.Diagnostics;
using Microsoft.Data.Sqlite;
using static Cartona.Engine.Storage.SqliteStoreFiles;

namespace Cartona.Engine.Storage;

/// <summary>
/// The desktop progress store: one SQLite file (<see cref="FileName"/>) in the data folder, WAL journal,
/// every set committed before it returns, every group (<see cref="BeginBatch"/>) one commit. A commit
/// waits for no disk sync; a thread of its own syncs shortly after (<see cref="WalCheckpointer"/>).
/// Reads come from an in-memory copy loaded at open, so a get costs no query and no allocation.
/// A damaged file, or another program's database, is moved aside, an error is logged and a fresh store
/// starts; a damaged row is kept, a copy of the file is put aside and the row reads as the caller's
/// default. A file that cannot be written (read-only, no permission, a full disk at start) is read and
/// left untouched: the session keeps its changes in memory and <see cref="SaveProblem"/> says why
/// nothing is saved. A write that fails during play (a disk that fills) keeps its changes in memory
/// (<see cref="UnsavedGroups"/>) and writes them as one commit with the next change that can be written,
/// at <see cref="RetryUnsaved"/> or at the close.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    /// <summary>Name of the database file inside the data folder.</summary>
    public const string FileName = "progress.db";

    internal const string TableName = "key_values";
    private const string Table = TableName;
    private const int SchemaVersion = 1;
    // Past this many unreadable keys one summary line replaces the rest, so a wrecked file cannot flood the log.
    private const int UnreadableWarnings = 20;
    private const int DamagedCopiesKept = 3;

    private readonly object _gate = new();
    private readonly Dictionary<string, StoredEntry> _entries = new(StringComparer.Ordinal);
    // Present keys whose stored value could not be read, with the reason; they read as the default.
    private readonly Dictionary<string, string> _unreadable = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (StoredEntry? Entry, string? Unreadable)> _undo = new(StringComparer.Ordinal);
    private readonly BatchNesting _batches;
    private readonly Log _log;
    private SqliteConnection? _connection;
    private SqliteTransaction? _transaction;
    private bool _batchUnsaved;
    private SqliteCommand? _upsert;
    private SqliteParameter? _upsertKey, _upsertKind, _upsertValue;
    private SqliteCommand? _delete;
    private SqliteParameter? _deleteKey;
    private SqliteCommand? _deleteAll;
    private int _writeFailures;
    private bool _closed;
    private readonly UnsavedChanges _unsaved = new();
    // Why the last write failed, while changes wait; null once they are written.
    private string? _writeProblem;
    private SaveState _writeState;
    // The group that is open was started while earlier changes waited: its sets wait with them.
    private bool _groupDeferred;
    private bool _groupClearedAll;
    private WalCheckpointer? _checkpointer;
    // A read copy made where the file itself could not be read in place; deleted at the close.
    private string? _copyFolder;
    private readonly string? _openProblem;
    private readonly SaveState _openState;

    private SqliteKeyValueStore(Log log, string? databasePath, string? saveProblem, SaveState state = SaveState.Saving)
    {
        _log = log;
        DatabasePath = databasePath;
        _openProblem = saveProblem;
        _openState = saveProblem == null ? SaveState.Saving : state == SaveState.Saving ? SaveState.CannotWrite : state;
        _batches = new BatchNesting(BeginGroup, EndGroup);
    }

    /// <summary>The tables services keep in the store's file beside the keys (the game's level reports).</summary>
    public ISideTables SideTables => _sideTables ??= new SqliteSideTables(this, _log);
    private SqliteSideTables? _sideTables;

    /// <summary>
    /// Full path of the database file, or null when the store runs in memory because the file could not
    /// be opened. Other services keep tables of their own in it; see
    /// <see cref="SideTables"/>.
    /// </summary>
    public string? DatabasePath { get; }

    /// <summary>True when the store reads from a file; it may still be unable to save (<see cref="SaveProblem"/>).</summary>
    public bool IsPersistent => _connection != null;

    /// <summary>
    /// Null when sets reach the disk; otherwise why nothing this session sets will be saved (a store that
    /// could not be written from the start), or why what waits in memory was not written yet.
    /// </summary>
    public string? SaveProblem { get { lock (_gate) return _openProblem ?? _writeProblem; } }

    /// <summary>The player's side of <see cref="SaveProblem"/>.</summary>
    public SaveState SaveState { get { lock (_gate) return _openProblem != null ? _openState : _writeProblem != null ? _writeState : SaveState.Saving; } }

    /// <summary>Groups of changes (a single set counts as one) that wait in memory because writing them failed.</summary>
    public int UnsavedGroups { get { lock (_gate) return _unsaved.Groups; } }

    /// <summary>Sets that could not be written to disk since the store opened (each was logged).</summary>
    public int WriteFailures { get { lock (_gate) return _writeFailures; } }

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
    public static SqliteKeyValueStore Open(string dataDir, Log log) => Open(dataDir, log, readOnly: false);

    /// <summary><paramref name="readOnly"/> opens the file the way the system opens a write-protected one.</summary>
    internal static SqliteKeyValueStore Open(string dataDir, Log log, bool readOnly)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        ArgumentNullException.ThrowIfNull(log);
        string path;
        try
        {
            path = DatabasePathIn(dataDir);
            if (!readOnly) Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            log.Error($"Progress store: cannot use the data folder \"{dataDir}\" ({ex.Message}); progress is kept in memory for this session only.");
            return InMemory(log, $"the data folder \"{dataDir}\" cannot be used ({ex.Message})");
        }

        try
        {
            return OpenFile(path, log, readOnly);
        }
        catch (ForeignDatabaseException ex)
        {
            // Another program's file: never write into it. It goes aside whole, as a damaged one does.
            try
            {
                string foreignAside = MoveAside(path);
                log.Error($"Progress store {path} is another program's database ({ex.Message}); moved it to {foreignAside} untouched and started a fresh store.");
                return OpenFile(path, log, readOnly);
            }
            catch (Exception again) when (IsFileProblem(again) || IsDamage(again))
            {
                log.Error($"Progress store {path} is another program's database ({ex.Message}) and could not be moved aside ({Describe(again)}); progress is kept in memory for this session only.");
                return InMemory(log, $"{path} is another program's database");
            }
        }
        catch (Exception ex) when (IsDamage(ex))
        {
            string aside;
            try
            {
                aside = MoveAside(path);
            }
            catch (Exception moveEx) when (IsFileProblem(moveEx))
            {
                log.Error($"Progress store {path} is damaged ({Describe(ex)}) and could not be moved aside ({moveEx.Message}); progress is kept in memory for this session only.");
                return InMemory(log, $"{path} is damaged and could not be moved aside");
            }
            log.Error($"Progress store {path} is damaged ({Describe(ex)}); moved it to {aside} and started a fresh store.");
            try
            {
                return OpenFile(path, log, readOnly);
            }
            catch (Exception again) when (IsFileProblem(again) || IsDamage(again))
            {
                log.Error($"Progress store: a fresh store at {path} could not be made either ({Describe(again)}); progress is kept in memory for this session only.");
                return InMemory(log, $"no store could be made at {path} ({Describe(again)})");
            }
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            // Reading what is there beats starting from nothing: the player keeps the progress they see.
            if (!readOnly && File.Exists(path))
            {
                string why = $"{path} could not be opened for writing ({Describe(ex)})";
                var state = StateOf(ex);
                // SQLite says only that it could not open the file; a folder that takes no new file is read-only.
                if (state == SaveState.CannotWrite && FolderRefusesFiles(Path.GetDirectoryName(path)!)) state = SaveState.ReadOnly;
                try
                {
                    var store = OpenFile(path, log, readOnly: true, why, state);
                    log.Error($"Progress store {path} could not be opened for writing ({Describe(ex)}); it is read and left as it is.");
                    return store;
                }
                catch (Exception again) when (IsFileProblem(again) || IsDamage(again))
                {
                    // In WAL mode even a reader needs to make a file beside the database, which a
                    // read-only folder or a full disk refuses: read a copy made elsewhere instead.
                    var store = TryOpenCopy(path, log, why, state);
                    if (store != null)
                    {
                        log.Error($"Progress store {path} could not be opened for writing ({Describe(ex)}) nor read in place ({Describe(again)}); a copy of it is read and the file is left as it is.");
                        return store;
                    }
                }
            }
            log.Error($"Progress store {path} could not be opened ({Describe(ex)}); the file is left as it is and progress is kept in memory for this session only.");
            return InMemory(log, $"{path} could not be opened ({Describe(ex)})");
        }
    }

    /// <summary>A store with no file; every set lasts until the store is dropped.</summary>
    public static SqliteKeyValueStore InMemory(Log log) => InMemory(log, "the progress store has no file");

    private static SqliteKeyValueStore InMemory(Log log, string why) => new(log, databasePath: null, saveProblem: why, SaveState.MemoryOnly);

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
    public SqliteConnection? OpenSiblingConnection()
    {
        if (DatabasePath == null || !IsPersistent) return null;
        var connection = new SqliteConnection(ConnectionString(DatabasePath, SqliteOpenMode.ReadWriteCreate));
        try
        {
            connection.Open();
            Configure(connection);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Runs <paramref name="write"/> on the store's own connection, for a table kept beside the keys
    /// (<see cref="SideTables"/>). The command it gets is bound to the open group, so
    /// its rows and the keys of that group are saved in one commit; outside a group the write is a commit
    /// of its own. A write that fails is undone alone (the keys of the group are still saved) and logged.
    /// Returns false when nothing was written: the write failed or the store cannot save.
    /// </summary>
    internal bool WriteTable(string what, Action<SqliteCommand> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        lock (_gate)
        {
            if (_connection == null || _upsert == null) return false;
            using var batch = BeginBatch();
            if (_batchUnsaved || _transaction == null)
            {
                batch.Commit();
                return false;
            }
            bool ok = true;
            try
            {
                Execute(_connection, "SAVEPOINT table_write;", _transaction);
                using (var command = _connection.CreateCommand())
                {
                    command.Transaction = _transaction;
                    write(command);
                }
                Execute(_connection, "RELEASE table_write;", _transaction);
            }
            catch (Exception ex)
            {
                // Whatever went wrong in the service's write, the keys of the group are not to pay for it.
                ok = false;
                _log.Error($"Progress store {DatabasePath}: could not write {what} ({Describe(ex)}).");
                try
                {
                    Execute(_connection, "ROLLBACK TO table_write;", _transaction);
                    Execute(_connection, "RELEASE table_write;", _transaction);
                }
                catch (SqliteException)
                {
                    _batchUnsaved = true;
                }
            }
            batch.Commit();
            return ok;
        }
    }

    // ---------------------------------------------------------------- opening

    private static string ConnectionString(string path, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        // Pooling would keep the file open after Dispose, which stops a damaged file from being moved
        // aside and a reset from deleting it; the store opens once per run, so pooling buys nothing.
        Pooling = false,
        DefaultTimeout = 5,
    }.ToString();

    private static void Configure(SqliteConnection connection)
    {
        WaitForLocks(connection);
        // WAL: a commit appends to the journal instead of rewriting pages, and a kill mid-write leaves
        // the last committed state readable (an incomplete journal frame is ignored on the next open).
        Execute(connection, "PRAGMA journal_mode = WAL;");
        // NORMAL, not FULL: a commit is in the system's cache when it returns, which a killed process
        // cannot take back, and no disk sync holds up the game thread (FULL cost a sync per set, about a
        // quarter of a headless run's wall time). The syncs happen on the checkpoint thread shortly
        // after (WalCheckpointer), so a power cut can take the changes of the last second or so, never
        // half a group: the journal is ordered, a group is whole or absent.
        Execute(connection, "PRAGMA synchronous = NORMAL;");
        // The checkpoint thread keeps the journal short; this only acts if that thread cannot run.
        Execute(connection, $"PRAGMA wal_autocheckpoint = {FallbackCheckpointPages};");
    }

    // About 16 MB of journal; the checkpoint thread normally keeps it to a few pages.
    private const int FallbackCheckpointPages = 4000;

    // The game's other tables live in this file too; wait for a lock instead of failing.
    private static void WaitForLocks(SqliteConnection connection) => Execute(connection, "PRAGMA busy_timeout = 5000;");

    private static SqliteKeyValueStore OpenFile(string path, Log log, bool readOnly, string? why = null, SaveState state = SaveState.ReadOnly)
    {
        var connection = new SqliteConnection(ConnectionString(path, readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate));
        try
        {
            connection.Open();
            // Check before changing anything, so a file that is moved aside keeps the bytes it had.
            WaitForLocks(connection);
            var check = Scalar(connection, "PRAGMA quick_check;");
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
                throw new StoreDamagedException($"integrity check failed: {check}");
            var layout = CheckLayout(connection);
            bool hasTable = layout != Layout.None;

            // The system opens a write-protected file for reading only, without a word; ask.
            bool writable = !readOnly && SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 0;
            if (!writable) why ??= $"{path} is read-only";
            if (writable && layout == Layout.View)
            {
                // Someone keeps the keys behind a view: read it as it is and write nothing into it.
                writable = false;
                why = $"{path} holds its keys in a view, which the game reads but does not write";
                state = SaveState.CannotWrite;
            }
            var store = new SqliteKeyValueStore(log, path, writable ? null : why, state);
            try
            {
                if (writable)
                {
                    Configure(connection);
                    Execute(connection, $"CREATE TABLE IF NOT EXISTS {Table} (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
                    // Written on every open: a file that cannot take a write fails here, not at the first save.
                    Execute(connection, $"PRAGMA user_version = {SchemaVersion};");
                    hasTable = true;
                }
                if (hasTable) store.Load(connection);
                if (writable)
                {
                    store.Prepare(connection);
                    store._checkpointer = new WalCheckpointer(ConnectionString(path, SqliteOpenMode.ReadWrite), path, log);
                }
                store._connection = connection;
                return store;
            }
            catch
            {
                store.DisposeCommands();
                throw;
            }
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private void Load(SqliteConnection connection)
    {
        int damagedRows = 0, unnamed = 0;
        var rows = SqliteStoreRows.Read(connection, Table);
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
                _log.Warning($"Progress store {DatabasePath}: the stored \"{row.Key}\" cannot be read ({row.Problem}); it is kept in the file and reads as the default.");
        }
        if (_unreadable.Count > UnreadableWarnings)
            _log.Warning($"Progress store {DatabasePath}: {_unreadable.Count - UnreadableWarnings} more stored value(s) cannot be read and read as their defaults.");
        if (unnamed > 0)
            _log.Warning($"Progress store {DatabasePath}: skipped {unnamed} row(s) without a usable key.");
        if (damagedRows > 0) KeepDamagedCopy();
    }

    /// <summary>A row the store never writes means someone or something else wrote the file: keep it as it was.</summary>
    private void KeepDamagedCopy()
    {
        var path = DatabasePath!;
        try
        {
            var copy = FreeName(path, "damaged");
            File.Copy(path, copy);
            if (File.Exists(path + "-wal")) File.Copy(path + "-wal", copy + "-wal");
            _log.Warning($"Progress store {path} holds damaged rows; a copy of the file as it was is kept at {copy}.");
            // Every launch meets the same rows until they are written over: keep the newest few copies only.
            var copies = Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".damaged-*")
                .Where(f => !f.EndsWith("-wal", StringComparison.Ordinal))
                .OrderBy(f => f, StringComparer.Ordinal).ToList(); // the names carry the time
            for (int i = 0; i < copies.Count - DamagedCopiesKept; i++)
            {
                File.Delete(copies[i]);
                if (File.Exists(copies[i] + "-wal")) File.Delete(copies[i] + "-wal");
            }
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            _log.Warning($"Progress store {path} holds damaged rows; no copy of it could be kept ({ex.Message}).");
        }
    }

    /// <summary>
    /// Reads a copy of the file (and its journal) made in the temp folder, for a file that cannot even be
    /// read in place. Null when no copy can be made either.
    /// </summary>
    private static SqliteKeyValueStore? TryOpenCopy(string path, Log log, string why, SaveState state)
    {
        string folder = Path.Combine(Path.GetTempPath(), "cartona-read-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            string copy = Path.Combine(folder, FileName);
            File.Copy(path, copy);
            if (File.Exists(path + "-wal")) File.Copy(path + "-wal", copy + "-wal");
            // Opened for writing only so the copy's journal can be read; nothing is ever written to it.
            var store = OpenFile(copy, log, readOnly: true, why, state);
            store._copyFolder = folder;
            return store;
        }
        catch (Exception ex) when (IsFileProblem(ex) || IsDamage(ex))
        {
            TryDeleteFolder(folder);
            return null;
        }
    }

    private void Prepare(SqliteConnection connection)
    {
        _upsert = connection.CreateCommand();
        _upsert.CommandText = $"INSERT INTO {Table} (key, kind, value) VALUES ($key, $kind, $value) " +
                              "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Blob); // type set per call
        _upsert.Prepare();

        _delete = connection.CreateCommand();
        _delete.CommandText = $"DELETE FROM {Table} WHERE key = $key;";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.Prepare();

        _deleteAll = connection.CreateCommand();
        _deleteAll.CommandText = $"DELETE FROM {Table};";
        _deleteAll.Prepare();
    }

    // ---------------------------------------------------------------- the store

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _entries.ContainsKey(key) || _unreadable.ContainsKey(key);
    }

    public bool TryGetKind(string key, out StoredKind kind)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            bool found = _entries.TryGetValue(key, out var e);
            kind = e.Kind;
            return found;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _entries.TryGetValue(key, out var e) && e.Kind == StoredKind.Int ? (int)e.Value : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _entries.TryGetValue(key, out var e) && e.Kind == StoredKind.Float ? (float)e.Value : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _entries.TryGetValue(key, out var e) && e.Kind == StoredKind.String ? (string)e.Value : defaultValue;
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
            if (_closed) NotSaved(entry.Key);
            using var group = _batches.Open();
            Touch(entry.Key);
            if (_upsert != null && !_batchUnsaved)
            {
                BindUpsert(entry);
                Run(_upsert, entry.Key);
            }
            // Kept in memory even when the write failed, so the session stays consistent.
            _unreadable.Remove(entry.Key);
            _entries[entry.Key] = entry;
            group.Commit();
        }
    }

    private void BindUpsert(StoredEntry entry)
    {
        _upsertKey!.Value = entry.Key;
        _upsertKind!.Value = (int)entry.Kind;
        switch (entry.Value)
        {
            case int i:
                _upsertValue!.SqliteType = SqliteType.Integer;
                _upsertValue.Value = i;
                break;
            case float f:
                // SQLite has no NaN: it is written as NULL and read back as NaN.
                _upsertValue!.SqliteType = SqliteType.Real;
                _upsertValue.Value = float.IsNaN(f) ? DBNull.Value : (double)f;
                break;
            default:
                _upsertValue!.SqliteType = SqliteType.Text;
                _upsertValue.Value = (string)entry.Value;
                break;
        }
    }

    private void NotSaved(string key)
    {
        _writeFailures++;
        _log.Error($"Progress store {DatabasePath}: \"{key}\" was set after the store was closed and is not saved.");
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            using var group = _batches.Open();
            Touch(key);
            if (_delete != null && !_batchUnsaved)
            {
                _deleteKey!.Value = key;
                Run(_delete, key);
            }
            _entries.Remove(key);
            _unreadable.Remove(key);
            group.Commit();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            using var group = _batches.Open();
            foreach (var key in _entries.Keys.Concat(_unreadable.Keys).ToArray()) Touch(key);
            _groupClearedAll = true;
            if (_deleteAll != null && !_batchUnsaved) Run(_deleteAll, "(all keys)");
            _entries.Clear();
            _unreadable.Clear();
            group.Commit();
        }
    }

    public IReadOnlyList<StoredEntry> Snapshot()
    {
        lock (_gate)
        {
            var list = new StoredEntry[_entries.Count];
            _entries.Values.CopyTo(list, 0);
            Array.Sort(list, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
            return list;
        }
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
        lock (_gate) return WriteUnsaved();
    }

    private void BeginGroup()
    {
        _undo.Clear();
        _batchUnsaved = false;
        _groupDeferred = false;
        _groupClearedAll = false;
        if (_connection == null || _upsert == null) return;
        if (!_unsaved.IsEmpty)
        {
            // Earlier changes wait: this group joins them and they are written together at its end, so
            // the disk never holds this group without the ones before it.
            _groupDeferred = true;
            _batchUnsaved = true;
            return;
        }
        try
        {
            _transaction = _connection.BeginTransaction(deferred: false);
            BindCommands(_transaction);
        }
        catch (SqliteException ex)
        {
            // Without a transaction the sets would land one by one; rather keep the whole group in memory.
            _transaction = null;
            _batchUnsaved = true;
            Failed(ex, "a group of changes");
        }
    }

    private void EndGroup(bool keep)
    {
        lock (_gate)
        {
            bool committed = false, failed = false;
            if (_transaction != null)
            {
                try
                {
                    if (keep && !_batchUnsaved)
                    {
                        _transaction.Commit();
                        committed = true;
                    }
                    else _transaction.Rollback();
                }
                catch (SqliteException ex)
                {
                    failed = true;
                    Failed(ex, "a group of changes");
                }
                finally
                {
                    _transaction.Dispose();
                    _transaction = null;
                    BindCommands(null);
                }
            }
            if (keep && (_batchUnsaved || failed) && _upsert != null)
            {
                _unsaved.Add(_undo.Keys, _entries, _groupClearedAll);
                if (_groupDeferred) WriteUnsaved();
            }
            if (committed) _checkpointer?.Committed();
            if (!keep)
            {
                foreach (var (key, (before, unreadable)) in _undo)
                {
                    if (before is { } e) _entries[key] = e;
                    else _entries.Remove(key);
                    if (unreadable != null) _unreadable[key] = unreadable;
                    else _unreadable.Remove(key);
                }
            }
            _undo.Clear();
            _batchUnsaved = false;
            _groupDeferred = false;
            _groupClearedAll = false;
        }
    }

    private bool WriteUnsaved()
    {
        if (_unsaved.IsEmpty) return true;
        if (_connection == null || _upsert == null || _batches.IsOpen) return false;
        SqliteTransaction? transaction = null;
        try
        {
            transaction = _connection.BeginTransaction(deferred: false);
            BindCommands(transaction);
            if (_unsaved.ClearsAll) _deleteAll!.ExecuteNonQuery();
            foreach (var (key, entry) in _unsaved.Keys)
            {
                if (entry is { } e)
                {
                    BindUpsert(e);
                    _upsert.ExecuteNonQuery();
                }
                else
                {
                    _deleteKey!.Value = key;
                    _delete!.ExecuteNonQuery();
                }
            }
            transaction.Commit();
        }
        catch (SqliteException ex)
        {
            // Still no room: the changes keep waiting; the first failure was said, retries are not.
            try { transaction?.Rollback(); }
            catch (SqliteException) { }
            _writeProblem = Describe(ex);
            _writeState = StateOf(ex);
            return false;
        }
        finally
        {
            transaction?.Dispose();
            BindCommands(null);
        }
        _log.Info($"Progress store {DatabasePath}: saved the {_unsaved.Groups} group(s) of changes that had waited; progress is saved again.");
        _unsaved.Clear();
        _writeProblem = null;
        _checkpointer?.Committed();
        return true;
    }

    private void Failed(SqliteException ex, string what)
    {
        // A full disk or a file pulled away mid-session must not stop the game: the change lives on in
        // memory and is written once the disk takes it. Said once per spell of failures, not per set.
        _writeFailures++;
        if (_writeProblem == null)
            _log.Error($"Progress store {DatabasePath}: could not save {what} ({Describe(ex)}). Progress will not be saved: {Describe(ex)}; the changes are kept and written as soon as the disk takes them.");
        _writeProblem = Describe(ex);
        _writeState = StateOf(ex);
    }

    private void Touch(string key)
    {
        if (!_batches.IsOpen || _undo.ContainsKey(key)) return;
        _undo[key] = (_entries.TryGetValue(key, out var before) ? before : null, _unreadable.TryGetValue(key, out var why) ? why : null);
    }

    private void BindCommands(SqliteTransaction? transaction)
    {
        if (_upsert != null) _upsert.Transaction = transaction;
        if (_delete != null) _delete.Transaction = transaction;
        if (_deleteAll != null) _deleteAll.Transaction = transaction;
    }

    private void Run(SqliteCommand command, string key)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException ex)
        {
            // The rest of the group is then not written either, so the disk never holds half of it.
            _batchUnsaved = true;
            Failed(ex, $"\"{key}\"");
        }
    }

    private void DisposeCommands()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _upsert = _delete = _deleteAll = null;
    }

    /// <summary>
    /// Tries once more to write what waits, then closes the file; gets keep answering from memory, sets
    /// are no longer saved. An open group is not saved.
    /// </summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (!_closed && !_unsaved.IsEmpty && !WriteUnsaved())
                _log.Error($"Progress store {DatabasePath}: {_unsaved.Groups} group(s) of changes could not be saved ({_writeProblem}); they are lost with this session.");
            _checkpointer?.Dispose();
            _checkpointer = null;
            try { _transaction?.Dispose(); }
            catch (SqliteException) { }
            _transaction = null;
            DisposeCommands();
            _closed |= _connection != null;
            _connection?.Dispose();
            _connection = null;
            if (_copyFolder != null) TryDeleteFolder(_copyFolder);
            _copyFolder = null;
        }
    }

}
