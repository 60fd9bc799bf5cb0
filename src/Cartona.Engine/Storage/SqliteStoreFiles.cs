using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Cartona.Engine.Storage;

/// <summary>
/// The progress store's dealings with its file and folder, apart from its keys: telling damage and other
/// programs' files from its own, the player's side of a failure, and the small SQL helpers the opening
/// uses. What is put aside is <see cref="SqliteStoreQuarantine"/>'s.
/// </summary>
internal static class SqliteStoreFiles
{
    // SQLite primary result codes: the file itself is damaged or is no database at all; it cannot be
    // written; the disk is full.
    internal const int SqliteCorrupt = 11;
    internal const int SqliteNotADatabase = 26;
    internal const int SqliteReadOnly = 8;
    internal const int SqliteFull = 13;

    internal enum Layout { None, Table, View }

    /// <summary>
    /// Other tables beside ours are fine (the analytics service keeps one here); ours with other columns
    /// is not, and a file with tables of which none is the game's is another program's.
    /// </summary>
    internal static Layout CheckLayout(SqliteConnection connection)
    {
        var type = Scalar(connection, $"SELECT type FROM sqlite_master WHERE name = '{SqliteKeyValueStore.TableName}' AND type IN ('table', 'view');");
        if (string.IsNullOrEmpty(type))
        {
            var others = Strings(connection, "SELECT name FROM sqlite_master WHERE type IN ('table', 'view') AND name NOT LIKE 'sqlite_%' ORDER BY name;");
            if (others.Count > 0 && !others.Any(n => GameTables.Contains(n, StringComparer.Ordinal)))
                throw new ForeignDatabaseException($"it holds {string.Join(", ", others.Take(5))}{(others.Count > 5 ? ", ..." : "")} and none of the game's tables");
            return Layout.None;
        }
        try
        {
            Execute(connection, $"SELECT key, kind, value FROM {SqliteKeyValueStore.TableName} LIMIT 0;");
            return type == "view" ? Layout.View : Layout.Table;
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode == 1)
        {
            throw new StoreDamagedException($"unexpected table layout ({ex.Message})");
        }
    }

    // Tables the game keeps in this file: ours and the level analytics'.
    internal static readonly string[] GameTables = { SqliteKeyValueStore.TableName, "analytics_events" };

    internal static List<string> Strings(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var list = new List<string>();
        while (reader.Read()) list.Add(reader.GetString(0));
        return list;
    }

    internal static void TryDeleteFolder(string folder)
    {
        try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
        catch (Exception ex) when (IsFileProblem(ex)) { }
    }

    internal static SaveState StateOf(Exception ex) => ex switch
    {
        SqliteException { SqliteErrorCode: SqliteFull } => SaveState.DiskFull,
        SqliteException { SqliteErrorCode: SqliteReadOnly } => SaveState.ReadOnly,
        UnauthorizedAccessException => SaveState.ReadOnly,
        IOException io when io.Message.Contains("space", StringComparison.OrdinalIgnoreCase) => SaveState.DiskFull,
        _ => SaveState.CannotWrite,
    };

    /// <summary>True when no new file can be made in <paramref name="folder"/> (a read-only folder or file system).</summary>
    internal static bool FolderRefusesFiles(string folder)
    {
        string probe = Path.Combine(folder, ".cartona-write-probe-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            using (File.Create(probe, 1, FileOptions.DeleteOnClose)) { }
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    internal static bool IsDamage(Exception ex) => ex switch
    {
        StoreDamagedException or ForeignDatabaseException => true,
        SqliteException s => (s.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase,
        _ => false,
    };

    internal static bool IsFileProblem(Exception ex) =>
        ex is SqliteException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    internal static string Describe(Exception ex) => ex is SqliteException s ? $"{s.Message} [code {s.SqliteExtendedErrorCode}]" : ex.Message;

    internal static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    internal static string? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    internal sealed class StoreDamagedException(string message) : Exception(message);

    internal sealed class ForeignDatabaseException(string message) : Exception(message);
}
