using Cartona.Engine.Diagnostics;
using Microsoft.Data.Sqlite;
using static Cartona.Engine.Storage.SqliteStoreFiles;

namespace Cartona.Engine.Storage;

/// <summary>
/// Opens the progress store's file and recovers from what it finds: another program's database or a
/// damaged file is put aside (<see cref="SqliteStoreQuarantine"/>) and a fresh store starts; a file that
/// cannot be written is read where it is, or from a copy, and left untouched; anything else ends in a
/// store with no file. Never throws for a bad file; every way down the ladder is logged as an error.
/// </summary>
internal static class SqliteStoreOpener
{
    private const int SchemaVersion = 1;
    // About 16 MB of journal; the checkpoint thread normally keeps it to a few pages.
    private const int FallbackCheckpointPages = 4000;

    /// <summary><paramref name="readOnly"/> opens the file the way the system opens a write-protected one.</summary>
    public static SqliteKeyValueStore Open(string dataDir, Log log, bool readOnly)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        ArgumentNullException.ThrowIfNull(log);
        string path;
        try
        {
            path = SqliteKeyValueStore.DatabasePathIn(dataDir);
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
                string foreignAside = SqliteStoreQuarantine.MoveAside(path);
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
                aside = SqliteStoreQuarantine.MoveAside(path);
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

    /// <summary>A store with no file; <paramref name="why"/> says why nothing is saved.</summary>
    public static SqliteKeyValueStore InMemory(Log log, string why) =>
        new(log, databasePath: null, why, SaveState.MemoryOnly, new StoreCache(), new SqliteStoreWriter(log, null, null, writable: false));

    /// <summary>A new connection to <paramref name="path"/> with the store's durability settings; the caller disposes it.</summary>
    public static SqliteConnection OpenSibling(string path)
    {
        var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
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

    public static string ConnectionString(string path, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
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

    // The game's other tables live in this file too; wait for a lock instead of failing.
    private static void WaitForLocks(SqliteConnection connection) => Execute(connection, "PRAGMA busy_timeout = 5000;");

    private static SqliteKeyValueStore OpenFile(string path, Log log, bool readOnly, string? why = null, SaveState state = SaveState.ReadOnly, string? copyFolder = null)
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
            if (writable)
            {
                Configure(connection);
                Execute(connection, $"CREATE TABLE IF NOT EXISTS {SqliteKeyValueStore.TableName} (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
                // Written on every open: a file that cannot take a write fails here, not at the first save.
                Execute(connection, $"PRAGMA user_version = {SchemaVersion};");
                hasTable = true;
            }
            var cache = new StoreCache();
            if (hasTable && cache.Load(SqliteStoreRows.Read(connection, SqliteKeyValueStore.TableName), log, path))
                SqliteStoreQuarantine.KeepDamagedCopy(path, log);
            var writer = new SqliteStoreWriter(log, path, connection, writable);
            return new SqliteKeyValueStore(log, path, writable ? null : why, state, cache, writer, copyFolder);
        }
        catch
        {
            connection.Dispose();
            throw;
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
            string copy = Path.Combine(folder, SqliteKeyValueStore.FileName);
            File.Copy(path, copy);
            if (File.Exists(path + "-wal")) File.Copy(path + "-wal", copy + "-wal");
            // Opened for writing only so the copy's journal can be read; nothing is ever written to it.
            return OpenFile(copy, log, readOnly: true, why, state, copyFolder: folder);
        }
        catch (Exception ex) when (IsFileProblem(ex) || IsDamage(ex))
        {
            TryDeleteFolder(folder);
            return null;
        }
    }
}
