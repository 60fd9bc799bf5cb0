using System.Globalization;
using Cartona.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Cartona.Engine.Storage;

/// <summary>
/// Side tables in the progress store's SQLite file. Each row is written on the store's own connection
/// inside the open group (<see cref="SqliteKeyValueStore.WriteTable"/>); the table's shape is checked
/// with every row, so a table whose making was undone with its group is made again by the next row.
/// </summary>
internal sealed class SqliteSideTables(SqliteKeyValueStore store, Log log) : ISideTables
{
    public string? SaveProblem => store.SaveProblem;

    public bool Append(SideTable table, params object[] values)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(values);
        if (values.Length != table.Columns.Count)
            throw new ArgumentException($"{table.Name} has {table.Columns.Count} columns; {values.Length} values were given.", nameof(values));
        return store.WriteTable(table.Row, command =>
        {
            Prepare(command, table);
            command.CommandText = $"INSERT INTO {table.Name} ({string.Join(", ", table.Columns.Select(c => c.Name))}) " +
                                  $"VALUES ({string.Join(", ", table.Columns.Select((_, i) => "$v" + i.ToString(CultureInfo.InvariantCulture)))})";
            for (int i = 0; i < values.Length; i++)
                command.Parameters.AddWithValue("$v" + i.ToString(CultureInfo.InvariantCulture), values[i] ?? throw new ArgumentNullException(nameof(values)));
            command.ExecuteNonQuery();
            command.Parameters.Clear();
            // Ids only grow, so everything more than the window below the newest id is older than the window.
            command.CommandText = $"DELETE FROM {table.Name} WHERE {SideTable.IdColumn} <= last_insert_rowid() - $keep";
            command.Parameters.AddWithValue("$keep", table.Keep);
            command.ExecuteNonQuery();
            command.Parameters.Clear();
        });
    }

    private void Prepare(SqliteCommand command, SideTable table)
    {
        command.CommandText = "SELECT name FROM pragma_table_info($table) ORDER BY cid";
        command.Parameters.AddWithValue("$table", table.Name);
        var found = new List<string>();
        using (var reader = command.ExecuteReader())
            while (reader.Read()) found.Add(reader.GetString(0));
        command.Parameters.Clear();
        var expected = table.Columns.Select(c => c.Name).Prepend(SideTable.IdColumn);
        if (found.Count > 0 && found.SequenceEqual(expected, StringComparer.OrdinalIgnoreCase)) return;
        if (found.Count > 0) MoveAside(command, table, found);
        command.CommandText = $"CREATE TABLE IF NOT EXISTS {table.Name} ({SideTable.IdColumn} INTEGER PRIMARY KEY AUTOINCREMENT, " +
                              string.Join(", ", table.Columns.Select(c => $"{c.Name} {Type(c.Kind)} NOT NULL")) + ")";
        command.ExecuteNonQuery();
    }

    /// <summary>A table of that name with other columns was not made by its owner: renamed, kept for whoever made it.</summary>
    private void MoveAside(SqliteCommand command, SideTable table, List<string> found)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{table.Name}_aside_{stamp}";
        command.CommandText = "SELECT count(*) FROM sqlite_master WHERE name = $name";
        for (int n = 2; ; n++)
        {
            command.Parameters.AddWithValue("$name", aside);
            bool taken = Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
            command.Parameters.Clear();
            if (!taken) break;
            aside = $"{table.Name}_aside_{stamp}_{n.ToString(CultureInfo.InvariantCulture)}";
        }
        command.CommandText = $"ALTER TABLE {table.Name} RENAME TO \"{aside}\"";
        command.ExecuteNonQuery();
        log.Warning($"{table.Owner}: the table {table.Name} had the columns {string.Join(", ", found)}, not the service's; it was renamed {aside} and a new one made.");
    }

    private static string Type(SideColumnKind kind) => kind switch
    {
        SideColumnKind.Integer => "INTEGER",
        SideColumnKind.Real => "REAL",
        _ => "TEXT",
    };
}
