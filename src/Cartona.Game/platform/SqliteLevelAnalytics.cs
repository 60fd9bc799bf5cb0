using System.Globalization;
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Zemko.Cartona.Platform;

/// <summary>
/// Desktop stand-in of the level analytics service. Each reported event (name, JSON text, time) goes
/// into the table <c>analytics_events</c> of the progress store's own file, through the store: a report
/// made inside a group of changes (a level pass with its key changes) is saved in that group's commit,
/// so the report and the progress it describes survive a kill together or not at all; a report outside
/// a group is a commit of its own. <see cref="Flush"/> therefore has nothing left to send. The table
/// keeps the newest <see cref="MaxRows"/> events and so does <see cref="Reported"/>. Without a file
/// (in-memory runs, a store that cannot save) events are only kept in <see cref="Reported"/>. A database
/// failure is logged once and the service carries on in memory: the game ignores the outcome of
/// outside services.
/// </summary>
public sealed class SqliteLevelAnalytics : ILevelAnalytics
{
    /// <summary>Events kept, in the table and in memory; the oldest go first.</summary>
    public const int MaxRows = 5000;

    private const string CreateTable =
        "CREATE TABLE IF NOT EXISTS analytics_events (" +
        "id INTEGER PRIMARY KEY AUTOINCREMENT, name TEXT NOT NULL, json TEXT NOT NULL, recorded_at TEXT NOT NULL, game_time REAL NOT NULL)";

    private const string Insert =
        "INSERT INTO analytics_events (name, json, recorded_at, game_time) VALUES ($name, $json, $recordedAt, $gameTime)";

    // Ids only grow, so everything more than the window below the newest id is older than the window.
    private const string Trim = "DELETE FROM analytics_events WHERE id <= last_insert_rowid() - $keep";

    private readonly List<AnalyticsEvent> _reported = new();
    private readonly SqliteKeyValueStore? _store;
    private readonly Func<double> _gameTime;
    private readonly TimeProvider _wallClock;
    private readonly int _maxRows;
    private bool _failed;
    private bool _tableReady;

    /// <param name="store">The progress store whose file keeps the table, or null for a memory-only run.</param>
    /// <param name="gameTime">The world clock, stored beside the wall time so a report lines up with the run.</param>
    /// <param name="log">Where a database failure is reported.</param>
    /// <param name="wallClock">Wall time of each record; the system clock unless a test gives one.</param>
    /// <param name="maxRows">Events kept; <see cref="MaxRows"/> unless a test gives a smaller window.</param>
    public SqliteLevelAnalytics(SqliteKeyValueStore? store, Func<double> gameTime, Log? log, TimeProvider? wallClock = null, int maxRows = MaxRows)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxRows, 1);
        _store = store;
        _gameTime = gameTime;
        Log = log;
        _wallClock = wallClock ?? TimeProvider.System;
        _maxRows = maxRows;
    }

    private Log? Log { get; }

    public IReadOnlyList<AnalyticsEvent> Reported => _reported;

    /// <summary>Events handed to the store's file so far (each is saved with the commit it joined).</summary>
    public int Written { get; private set; }

    public void ReportEvent(string name, string json)
    {
        if (_reported.Count >= _maxRows) _reported.RemoveRange(0, _reported.Count - _maxRows + 1);
        _reported.Add(new AnalyticsEvent(name, json));
        if (_store == null || _failed || _store.SaveProblem != null) return;

        bool ok = _store.WriteTable("a level report", command =>
        {
            if (!_tableReady)
            {
                MoveAsideIfForeign(command);
                command.CommandText = CreateTable;
                command.ExecuteNonQuery();
            }
            command.CommandText = Insert;
            command.Parameters.AddWithValue("$name", name);
            command.Parameters.AddWithValue("$json", json);
            command.Parameters.AddWithValue("$recordedAt", _wallClock.GetUtcNow().ToString("O", CultureInfo.InvariantCulture));
            command.Parameters.AddWithValue("$gameTime", _gameTime());
            command.ExecuteNonQuery();
            command.Parameters.Clear();
            command.CommandText = Trim;
            command.Parameters.AddWithValue("$keep", _maxRows);
            command.ExecuteNonQuery();
        });
        if (ok)
        {
            _tableReady = true;
            Written++;
            return;
        }
        // A disk that is full for now keeps the event in memory only; the next one tries again.
        if (_store.SaveProblem != null) return;
        _failed = true;
        Log?.Warning("Level analytics: the local database is not usable; reports are kept in memory for this run.");
    }

    private static readonly string[] Columns = { "id", "name", "json", "recorded_at", "game_time" };

    /// <summary>
    /// A table of that name with other columns was not made by this service: it is renamed, kept for
    /// whoever made it, and a table of the right shape is made in its place.
    /// </summary>
    private void MoveAsideIfForeign(Microsoft.Data.Sqlite.SqliteCommand command)
    {
        command.CommandText = "SELECT name FROM pragma_table_info('analytics_events') ORDER BY cid";
        var found = new List<string>();
        using (var reader = command.ExecuteReader())
            while (reader.Read()) found.Add(reader.GetString(0));
        if (found.Count == 0 || found.SequenceEqual(Columns, StringComparer.OrdinalIgnoreCase)) return;
        string aside = "analytics_events_aside_" + _wallClock.GetUtcNow().ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture);
        command.CommandText = $"ALTER TABLE analytics_events RENAME TO \"{aside}\"";
        command.ExecuteNonQuery();
        Log?.Warning($"Level analytics: the table analytics_events had the columns {string.Join(", ", found)}, not the service's; it was renamed {aside} and a new one made.");
    }

    /// <summary>Nothing waits: each report was handed to the store with the commit it belongs to.</summary>
    public void Flush() { }
}
