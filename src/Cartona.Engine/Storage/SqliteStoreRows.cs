using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Cartona.Engine.Storage;

/// <summary>
/// Reads the rows of the key table however they were written. Nothing in a row may stop the read: a
/// value of the wrong storage type, a whole number too large for an integer, a missing or unknown kind
/// each become a row with a problem instead of an exception.
/// </summary>
internal static class SqliteStoreRows
{
    /// <summary>
    /// One row: <see cref="Entry"/> when its value reads as its kind, else <see cref="Problem"/> says why.
    /// <see cref="Damaged"/> marks a row the store itself never writes (no usable key, no known kind).
    /// </summary>
    public readonly record struct Row(string? Key, StoredEntry? Entry, string? Problem, bool Damaged);

    public static List<Row> Read(SqliteConnection connection, string table)
    {
        var rows = new List<Row>();
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT key, typeof(key), kind, typeof(kind), value, typeof(value) FROM {table};";
        using var reader = command.ExecuteReader();
        while (reader.Read()) rows.Add(ReadRow(reader));
        return rows;
    }

    private static Row ReadRow(SqliteDataReader reader)
    {
        if (reader.GetString(1) != "text") return new Row(null, null, "a row without a text key", Damaged: true);
        string key = reader.GetString(0);
        if (reader.GetString(3) != "integer") return new Row(key, null, "its row has no kind", Damaged: true);
        long kind = reader.GetInt64(2);
        string storage = reader.GetString(5);
        try
        {
            return kind switch
            {
                (long)StoredKind.Int => Int(key, reader, storage),
                (long)StoredKind.Float => Float(key, reader, storage),
                (long)StoredKind.String => storage == "text"
                    ? new Row(key, new StoredEntry(key, StoredKind.String, reader.GetString(4)), null, false)
                    : Wrong(key, storage, "text"),
                _ => new Row(key, null, $"its row has the unknown kind {kind.ToString(CultureInfo.InvariantCulture)}", Damaged: true),
            };
        }
        catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException)
        {
            return new Row(key, null, $"its value could not be decoded ({ex.GetType().Name})", false);
        }
    }

    private static Row Int(string key, SqliteDataReader reader, string storage)
    {
        if (storage != "integer") return Wrong(key, storage, "a whole number");
        long l = reader.GetInt64(4);
        return l is >= int.MinValue and <= int.MaxValue
            ? new Row(key, new StoredEntry(key, StoredKind.Int, (int)l), null, false)
            : new Row(key, null, $"the whole number {l.ToString(CultureInfo.InvariantCulture)} is too large for an integer", false);
    }

    private static Row Float(string key, SqliteDataReader reader, string storage) => storage switch
    {
        "real" or "integer" => new Row(key, new StoredEntry(key, StoredKind.Float, (float)reader.GetDouble(4)), null, false),
        // The store writes a NaN as NULL.
        "null" => new Row(key, new StoredEntry(key, StoredKind.Float, float.NaN), null, false),
        _ => Wrong(key, storage, "a number"),
    };

    private static Row Wrong(string key, string storage, string expected) =>
        new(key, null, $"it holds {Describe(storage)} where {expected} belongs", false);

    private static string Describe(string storage) => storage switch
    {
        "text" => "text",
        "integer" => "a whole number",
        "real" => "a fraction",
        "blob" => "binary data",
        _ => "nothing",
    };
}
