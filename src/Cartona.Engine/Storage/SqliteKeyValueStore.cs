using System.Globalization;
using Cartona.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Cartona.Engine.Storage;

/// <summary>
/// The desktop progress store: one SQLite file (<see cref="FileName"/>) in the data folder, WAL journal,
/// every set committed and synced before it returns. Reads come from an in-memory copy loaded at open,
/// so a get costs no query and no allocation. A damaged file is moved aside, an error is logged and a
/// fresh store starts; a file that cannot be opened for another reason (locked, no permission) is left
/// untouched and the session runs on memory only, so progress on disk is never thrown away by mistake.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    /// <summary>Name of the database file inside the data folder.</summary>
    public const string FileName = "progress.db";

    private const string Table = "key_values";
    private const int SchemaVersion = 1;

    // SQLite primary result codes that mean the file itself is damaged or is no database at all.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly object _gate = new();
    private readonly Dictionary<string, StoredEntry> _entries = new(StringComparer.Ordinal);
    private readonly Log _log;
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteParameter? _upsertKey, _upsertKind, _upsertValue;
    private SqliteCommand? _delete;
    private SqliteParameter? _deleteKey;
    private SqliteCommand? _deleteAll;
    private int _writeFailures;
    private bool _closed;

    private SqliteKeyValueStore(Log log, string? databasePath)
    {
        _log = log;
        DatabasePath = databasePath;
    }

    /// <summary>
    /// Full path of the database file, or null when the store runs in memory because the file could not
    /// be opened. Other services (the game's analytics) open their own connection to it for tables of
    /// their own; see <see cref="OpenSiblingConnection"/>.
    /// </summary>
    public string? DatabasePath { get; }

    /// <summary>False when the store fell back to memory only; sets then last for this session.</summary>
    public bool IsPersistent => _connection != null;

    /// <summary>Sets that could not be written to disk since the store opened (each was logged).</summary>
    public int WriteFailures { get { lock (_gate) return _writeFailures; } }

    /// <summary>Path of the database file in a data folder.</summary>
    public static string DatabasePathIn(string dataDir) => Path.Combine(Path.GetFullPath(dataDir), FileName);

    /// <summary>
    /// Opens (or creates) the store in <paramref name="dataDir"/>. Never throws for a bad file: a damaged
    /// one is moved to <c>progress.db.corrupt-&lt;time&gt;</c> with an error in <paramref name="log"/> and a
    /// fresh store starts; anything else that stops the file from opening leaves it alone and returns a
    /// memory-only store, also with an error.
    /// </summary>
    public static SqliteKeyValueStore Open(string dataDir, Log log)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        ArgumentNullException.ThrowIfNull(log);
        string path;
        try
        {
            path = DatabasePathIn(dataDir);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            log.Error($"Progress store: cannot use the data folder \"{dataDir}\" ({ex.Message}); progress is kept in memory for this session only.");
            return InMemory(log);
        }

        try
        {
            return OpenFile(path, log);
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
                return InMemory(log);
            }
            log.Error($"Progress store {path} is damaged ({Describe(ex)}); moved it to {aside} and started a fresh store.");
            try
            {
                return OpenFile(path, log);
            }
            catch (Exception again) when (IsFileProblem(again) || IsDamage(again))
            {
                log.Error($"Progress store: a fresh store at {path} could not be made either ({Describe(again)}); progress is kept in memory for this session only.");
                return InMemory(log);
            }
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            log.Error($"Progress store {path} could not be opened ({Describe(ex)}); the file is left as it is and progress is kept in memory for this session only.");
            return InMemory(log);
        }
    }

    /// <summary>A store with no file; every set lasts until the store is dropped.</summary>
    public static SqliteKeyValueStore InMemory(Log log) => new(log, databasePath: null);

    /// <summary>
    /// Deletes the store's files in <paramref name="dataDir"/> (the database and its journal files), for a
    /// fresh start. Returns false, with an error logged, when a file could not be deleted.
    /// </summary>
    public static bool DeleteFiles(string dataDir, Log log)
    {
        var path = DatabasePathIn(dataDir);
        bool ok = true;
        foreach (var file in new[] { path, path + "-wal", path + "-shm" })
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
        if (ok) log.Info($"Progress store: reset, deleted {path}.");
        return ok;
    }

    /// <summary>
    /// A new, open connection to the same database file with the same durability settings, for a service
    /// that keeps a table of its own there. Null when the store runs in memory. The caller disposes it.
    /// </summary>
    public SqliteConnection? OpenSiblingConnection()
    {
        if (DatabasePath == null || !IsPersistent) return null;
        var connection = new SqliteConnection(ConnectionString(DatabasePath));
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

    // ---------------------------------------------------------------- opening

    private static string ConnectionString(string path) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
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
        // FULL, not NORMAL: in WAL mode NORMAL already survives a killed process (the written journal is
        // in the OS cache), but it may lose the last commits if the machine loses power before the next
        // checkpoint. FULL syncs the journal on every commit, so a set that returned is on the disk
        // whatever happens next. The price is one sync per set; sets happen at progress moments, not per
        // frame.
        Execute(connection, "PRAGMA synchronous = FULL;");
    }

    // The analytics connection writes to the same file; wait for its lock instead of failing.
    private static void WaitForLocks(SqliteConnection connection) => Execute(connection, "PRAGMA busy_timeout = 5000;");

    private static SqliteKeyValueStore OpenFile(string path, Log log)
    {
        var connection = new SqliteConnection(ConnectionString(path));
        var store = new SqliteKeyValueStore(log, path);
        try
        {
            connection.Open();
            // Check before changing anything, so a file that is moved aside keeps the bytes it had.
            WaitForLocks(connection);
            var check = Scalar(connection, "PRAGMA quick_check;");
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
                throw new StoreDamagedException($"integrity check failed: {check}");
            CheckLayout(connection);
            Configure(connection);

            Execute(connection, $"CREATE TABLE IF NOT EXISTS {Table} (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
            if (Convert.ToInt64(Scalar(connection, "PRAGMA user_version;") ?? "0", CultureInfo.InvariantCulture) == 0)
                Execute(connection, $"PRAGMA user_version = {SchemaVersion};");

            store.Load(connection);
            store.Prepare(connection);
            store._connection = connection;
            return store;
        }
        catch
        {
            store.DisposeCommands();
            connection.Dispose();
            throw;
        }
    }

    private void Load(SqliteConnection connection)
    {
        int skipped = 0;
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT key, kind, value, typeof(value) FROM {Table};";
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                if (reader.IsDBNull(0)) { skipped++; continue; }
                var key = reader.GetString(0);
                var entry = ReadEntry(key, reader.GetInt64(1), reader, reader.GetString(3));
                if (entry is { } e) _entries[key] = e;
                else skipped++;
            }
        }
        if (skipped > 0)
            _log.Warning($"Progress store {DatabasePath}: skipped {skipped} stored value(s) of an unknown kind.");
    }

    private static StoredEntry? ReadEntry(string key, long kind, SqliteDataReader reader, string storageClass)
    {
        switch (kind)
        {
            case (long)StoredKind.Int when storageClass == "integer":
                long l = reader.GetInt64(2);
                return l is >= int.MinValue and <= int.MaxValue ? new StoredEntry(key, StoredKind.Int, (int)l) : null;
            case (long)StoredKind.Float when storageClass is "real" or "integer":
                return new StoredEntry(key, StoredKind.Float, (float)reader.GetDouble(2));
            case (long)StoredKind.Float when storageClass == "null":
                // SQLite stores a NaN as NULL.
                return new StoredEntry(key, StoredKind.Float, float.NaN);
            case (long)StoredKind.String when storageClass == "text":
                return new StoredEntry(key, StoredKind.String, reader.GetString(2));
            default:
                return null;
        }
    }

    /// <summary>Other tables are fine (the analytics service keeps one here); ours with other columns is not.</summary>
    private static void CheckLayout(SqliteConnection connection)
    {
        if (Scalar(connection, $"SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = '{Table}';") == "0") return;
        try
        {
            Execute(connection, $"SELECT key, kind, value FROM {Table} LIMIT 0;");
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode == 1)
        {
            throw new StoreDamagedException($"unexpected table layout ({ex.Message})");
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

    private static string MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside) || File.Exists(aside + "-wal"); n++) aside = $"{path}.corrupt-{stamp}-{n}";
        File.Move(path, aside);
        // The journal belongs to the damaged file; keep it with it for whoever looks into the damage.
        if (File.Exists(path + "-wal")) File.Move(path + "-wal", aside + "-wal");
        if (File.Exists(path + "-shm")) File.Delete(path + "-shm");
        return aside;
    }

    private static bool IsDamage(Exception ex) => ex switch
    {
        StoreDamagedException => true,
        SqliteException s => (s.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase,
        _ => false,
    };

    private static bool IsFileProblem(Exception ex) =>
        ex is SqliteException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    private static string Describe(Exception ex) => ex is SqliteException s ? $"{s.Message} [code {s.SqliteExtendedErrorCode}]" : ex.Message;

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static string? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    // ---------------------------------------------------------------- the store

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _entries.ContainsKey(key);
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

    public void SetInt(string key, int value) => Set(new StoredEntry(key, StoredKind.Int, value), value, SqliteType.Integer);

    // SQLite has no NaN: it is written as NULL and read back as NaN.
    public void SetFloat(string key, float value) =>
        Set(new StoredEntry(key, StoredKind.Float, value), float.IsNaN(value) ? DBNull.Value : (double)value, SqliteType.Real);

    public void SetString(string key, string value)
    {
        value ??= "";
        Set(new StoredEntry(key, StoredKind.String, value), value, SqliteType.Text);
    }

    private void Set(StoredEntry entry, object dbValue, SqliteType type)
    {
        ArgumentNullException.ThrowIfNull(entry.Key);
        lock (_gate)
        {
            if (_upsert != null)
            {
                _upsertKey!.Value = entry.Key;
                _upsertKind!.Value = (int)entry.Kind;
                _upsertValue!.SqliteType = type;
                _upsertValue.Value = dbValue;
                Run(_upsert, entry.Key);
            }
            else if (_closed)
            {
                _writeFailures++;
                _log.Error($"Progress store {DatabasePath}: \"{entry.Key}\" was set after the store was closed and is not saved.");
            }
            // Kept in memory even when the write failed, so the session stays consistent.
            _entries[entry.Key] = entry;
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_delete != null)
            {
                _deleteKey!.Value = key;
                Run(_delete, key);
            }
            _entries.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_deleteAll != null) Run(_deleteAll, "(all keys)");
            _entries.Clear();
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

    private void Run(SqliteCommand command, string key)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException ex)
        {
            // A full disk or a file pulled away mid-session must not stop the game; the value lives on in
            // memory and the next launch reads what reached the disk.
            _writeFailures++;
            _log.Error($"Progress store {DatabasePath}: could not save \"{key}\" ({Describe(ex)}).");
        }
    }

    private void DisposeCommands()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _upsert = _delete = _deleteAll = null;
    }

    /// <summary>Closes the file; gets keep answering from memory, sets are no longer saved.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            DisposeCommands();
            _closed |= _connection != null;
            _connection?.Dispose();
            _connection = null;
        }
    }

    private sealed class StoreDamagedException(string message) : Exception(message);
}
