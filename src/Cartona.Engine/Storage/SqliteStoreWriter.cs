using Cartona.Engine.Diagnostics;
using Microsoft.Data.Sqlite;
using static Cartona.Engine.Storage.SqliteStoreFiles;

namespace Cartona.Engine.Storage;

/// <summary>
/// The progress store's way to its file: the open connection, the prepared commands, the transaction of
/// the open group of changes, what the disk refused and waits to be written (<see cref="UnsavedChanges"/>),
/// and the checkpoint thread. A group is one transaction; when a write in it fails, the rest of the
/// group is not written either and the whole group waits, so the disk never holds half of it. Not
/// thread-safe: the store serialises.
/// </summary>
internal sealed class SqliteStoreWriter : IDisposable
{
    private readonly string? _path;
    private readonly Log _log;
    private readonly UnsavedChanges _unsaved = new();
    private SqliteConnection? _connection;
    private SqliteTransaction? _transaction;
    private SqliteCommand? _upsert;
    private SqliteParameter? _upsertKey, _upsertKind, _upsertValue;
    private SqliteCommand? _delete;
    private SqliteParameter? _deleteKey;
    private SqliteCommand? _deleteAll;
    private WalCheckpointer? _checkpointer;
    // The open group cannot be written (a write in it failed, or earlier changes wait): it waits whole.
    private bool _groupUnsaved;
    // The open group was started while earlier changes waited: its sets wait with them.
    private bool _groupDeferred;
    private bool _groupClearedAll;
    // Why the last write failed, while changes wait; null once they are written.
    private string? _writeProblem;
    private SaveState _writeState;
    private bool _closed;

    /// <param name="log">Where failures are said.</param>
    /// <param name="path">The database file, for the log; null for a store with no file.</param>
    /// <param name="connection">The open connection, or null for a store with no file. The writer owns it.</param>
    /// <param name="writable">True prepares the commands and starts the checkpoint thread; false only reads.</param>
    public SqliteStoreWriter(Log log, string? path, SqliteConnection? connection, bool writable)
    {
        _log = log;
        _path = path;
        if (connection == null || !writable)
        {
            _connection = connection;
            return;
        }
        try
        {
            Prepare(connection);
            _checkpointer = new WalCheckpointer(SqliteStoreOpener.ConnectionString(path!, SqliteOpenMode.ReadWrite), path!, log);
        }
        catch
        {
            DisposeCommands();
            throw;
        }
        _connection = connection;
    }

    /// <summary>True while a file is open (it may still refuse writes).</summary>
    public bool IsOpen => _connection != null;

    /// <summary>True when changes can be written to the file.</summary>
    public bool CanWrite => _connection != null && _upsert != null;

    /// <summary>Why the last write failed while changes wait; null once they are written.</summary>
    public string? WriteProblem => _writeProblem;

    public SaveState WriteState => _writeState;

    public int UnsavedGroups => _unsaved.Groups;

    /// <summary>Sets that could not be written to disk since the store opened (each was logged).</summary>
    public int WriteFailures { get; private set; }

    /// <summary>Counts and says a set made after the close, which is kept in memory only.</summary>
    public void RefuseIfClosed(string key)
    {
        if (!_closed) return;
        WriteFailures++;
        _log.Error($"Progress store {_path}: \"{key}\" was set after the store was closed and is not saved.");
    }

    /// <summary>The outermost group opens: a transaction, unless earlier changes wait and this group joins them.</summary>
    public void BeginGroup()
    {
        _groupUnsaved = false;
        _groupDeferred = false;
        _groupClearedAll = false;
        if (!CanWrite) return;
        if (!_unsaved.IsEmpty)
        {
            // Earlier changes wait: this group joins them and they are written together at its end, so
            // the disk never holds this group without the ones before it.
            _groupDeferred = true;
            _groupUnsaved = true;
            return;
        }
        try
        {
            _transaction = _connection!.BeginTransaction(deferred: false);
            BindCommands(_transaction);
        }
        catch (SqliteException ex)
        {
            // Without a transaction the sets would land one by one; rather keep the whole group in memory.
            _transaction = null;
            _groupUnsaved = true;
            Failed(ex, "a group of changes");
        }
    }

    public void Upsert(StoredEntry entry)
    {
        if (_upsert == null || _groupUnsaved) return;
        BindUpsert(entry);
        Run(_upsert, entry.Key);
    }

    public void Delete(string key)
    {
        if (_delete == null || _groupUnsaved) return;
        _deleteKey!.Value = key;
        Run(_delete, key);
    }

    public void DeleteAll()
    {
        _groupClearedAll = true;
        if (_deleteAll != null && !_groupUnsaved) Run(_deleteAll, "(all keys)");
    }

    /// <summary>
    /// The outermost group ends. Kept, it commits; if it could not be written, the keys it touched wait,
    /// read as they are now from <paramref name="entries"/>. Not kept, it rolls back.
    /// </summary>
    public void EndGroup(bool keep, IEnumerable<string> touched, IReadOnlyDictionary<string, StoredEntry> entries)
    {
        bool committed = false, failed = false;
        if (_transaction != null)
        {
            try
            {
                if (keep && !_groupUnsaved)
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
        if (keep && (_groupUnsaved || failed) && _upsert != null)
        {
            _unsaved.Add(touched, entries, _groupClearedAll);
            if (_groupDeferred) WriteUnsaved(groupOpen: false);
        }
        if (committed) _checkpointer?.Committed();
        _groupUnsaved = false;
        _groupDeferred = false;
        _groupClearedAll = false;
    }

    /// <summary>Writes what waits from earlier failed writes, as one commit. True when nothing waits any more.</summary>
    public bool WriteUnsaved(bool groupOpen)
    {
        if (_unsaved.IsEmpty) return true;
        if (!CanWrite || groupOpen) return false;
        SqliteTransaction? transaction = null;
        try
        {
            transaction = _connection!.BeginTransaction(deferred: false);
            BindCommands(transaction);
            if (_unsaved.ClearsAll) _deleteAll!.ExecuteNonQuery();
            foreach (var (key, entry) in _unsaved.Keys)
            {
                if (entry is { } e)
                {
                    BindUpsert(e);
                    _upsert!.ExecuteNonQuery();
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
        _log.Info($"Progress store {_path}: saved the {_unsaved.Groups} group(s) of changes that had waited; progress is saved again.");
        _unsaved.Clear();
        _writeProblem = null;
        _checkpointer?.Committed();
        return true;
    }

    /// <summary>
    /// Runs <paramref name="write"/> inside the open group's transaction, under a savepoint of its own, so
    /// a failed write is undone alone and logged. False when nothing was written.
    /// </summary>
    public bool WriteInGroup(string what, Action<SqliteCommand> write)
    {
        if (_groupUnsaved || _transaction == null) return false;
        try
        {
            Execute(_connection!, "SAVEPOINT table_write;", _transaction);
            using (var command = _connection!.CreateCommand())
            {
                command.Transaction = _transaction;
                write(command);
            }
            Execute(_connection!, "RELEASE table_write;", _transaction);
            return true;
        }
        catch (Exception ex)
        {
            // Whatever went wrong in the service's write, the keys of the group are not to pay for it.
            _log.Error($"Progress store {_path}: could not write {what} ({Describe(ex)}).");
            try
            {
                Execute(_connection!, "ROLLBACK TO table_write;", _transaction);
                Execute(_connection!, "RELEASE table_write;", _transaction);
            }
            catch (SqliteException)
            {
                _groupUnsaved = true;
            }
            return false;
        }
    }

    /// <summary>Tries once more to write what waits (unless a group is open), then closes the file.</summary>
    public void Close(bool groupOpen)
    {
        if (!_closed && !_unsaved.IsEmpty && !WriteUnsaved(groupOpen))
            _log.Error($"Progress store {_path}: {_unsaved.Groups} group(s) of changes could not be saved ({_writeProblem}); they are lost with this session.");
        _checkpointer?.Dispose();
        _checkpointer = null;
        try { _transaction?.Dispose(); }
        catch (SqliteException) { }
        _transaction = null;
        DisposeCommands();
        _closed |= _connection != null;
        _connection?.Dispose();
        _connection = null;
    }

    public void Dispose() => Close(groupOpen: false);

    private void Prepare(SqliteConnection connection)
    {
        const string table = SqliteKeyValueStore.TableName;
        _upsert = connection.CreateCommand();
        _upsert.CommandText = $"INSERT INTO {table} (key, kind, value) VALUES ($key, $kind, $value) " +
                              "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Blob); // type set per call
        _upsert.Prepare();

        _delete = connection.CreateCommand();
        _delete.CommandText = $"DELETE FROM {table} WHERE key = $key;";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.Prepare();

        _deleteAll = connection.CreateCommand();
        _deleteAll.CommandText = $"DELETE FROM {table};";
        _deleteAll.Prepare();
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
            _groupUnsaved = true;
            Failed(ex, $"\"{key}\"");
        }
    }

    private void Failed(SqliteException ex, string what)
    {
        // A full disk or a file pulled away mid-session must not stop the game: the change lives on in
        // memory and is written once the disk takes it. Said once per spell of failures, not per set.
        WriteFailures++;
        if (_writeProblem == null)
            _log.Error($"Progress store {_path}: could not save {what} ({Describe(ex)}). Progress will not be saved: {Describe(ex)}; the changes are kept and written as soon as the disk takes them.");
        _writeProblem = Describe(ex);
        _writeState = StateOf(ex);
    }

    private void DisposeCommands()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _upsert = _delete = _deleteAll = null;
    }
}
