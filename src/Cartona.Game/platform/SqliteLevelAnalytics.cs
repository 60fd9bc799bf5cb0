using System.Globalization;
using Cartona.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Zemko.Cartona.Platform;

/// <summary>
/// Desktop stand-in of the level analytics service. Each reported event (name, JSON text, time) goes
/// into the table <c>analytics_events</c> of the local database inside an open transaction; <see cref="Flush"/>
/// commits it and closes the connection, so nothing stays open between the rare report batches. Without a database (in-memory runs) events are only kept in <see cref="Reported"/>.
/// A database failure is logged once and the service carries on in memory: the game ignores the
/// outcome of outside services.
/// </summary>
public sealed class SqliteLevelAnalytics : ILevelAnalytics, IDisposable
{
    private const string CreateTable =
        "CREATE TABLE IF NOT EXISTS analytics_events (" +
        "id INTEGER PRIMARY KEY AUTOINCREMENT, name TEXT NOT NULL, json TEXT NOT NULL, recorded_at TEXT NOT NULL, game_time REAL NOT NULL)";

    private const string Insert =
        "INSERT INTO analytics_events (name, json, recorded_at, game_time) VALUES ($name, $json, $recordedAt, $gameTime)";

    private readonly List<AnalyticsEvent> _reported = new();
    private readonly Func<SqliteConnection?> _open;
    private readonly Func<double> _gameTime;
    private readonly TimeProvider _wallClock;
    private readonly Log? _log;
    private SqliteConnection? _connection;
    private SqliteTransaction? _transaction;
    private bool _failed;
    private bool _tableReady;

    /// <param name="open">Opens a connection to the database, or returns null for a memory-only run.</param>
    /// <param name="gameTime">The world clock, stored beside the wall time so a report lines up with the run.</param>
    /// <param name="log">Where a database failure is reported.</param>
    /// <param name="wallClock">Wall time of each record; the system clock unless a test gives one.</param>
    public SqliteLevelAnalytics(Func<SqliteConnection?> open, Func<double> gameTime, Log? log, TimeProvider? wallClock = null)
    {
        _open = open;
        _gameTime = gameTime;
        _log = log;
        _wallClock = wallClock ?? TimeProvider.System;
    }

    /// <summary>A connection to the database file at <paramref name="path"/> (WAL, shared with the progress store).</summary>
    public static Func<SqliteConnection?> FileConnection(string path) => () =>
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString());
        c.Open();
        using (var pragma = c.CreateCommand())
        {
            pragma.CommandText = "PRAGMA busy_timeout = 5000;";
            pragma.ExecuteNonQuery();
        }
        return c;
    };

    public IReadOnlyList<AnalyticsEvent> Reported => _reported;

    /// <summary>Events committed to the database so far.</summary>
    public int Committed { get; private set; }

    private int _pending;

    public void ReportEvent(string name, string json)
    {
        _reported.Add(new AnalyticsEvent(name, json));
        var connection = Connection();
        if (connection == null) return;
        try
        {
            _transaction ??= connection.BeginTransaction();
            using var cmd = connection.CreateCommand();
            cmd.Transaction = _transaction;
            cmd.CommandText = Insert;
            cmd.Parameters.AddWithValue("$name", name);
            cmd.Parameters.AddWithValue("$json", json);
            cmd.Parameters.AddWithValue("$recordedAt", _wallClock.GetUtcNow().ToString("O", CultureInfo.InvariantCulture));
            cmd.Parameters.AddWithValue("$gameTime", _gameTime());
            cmd.ExecuteNonQuery();
            _pending++;
        }
        catch (SqliteException ex)
        {
            Fail(ex);
        }
    }

    public void Flush()
    {
        if (_transaction == null) return;
        try
        {
            _transaction.Commit();
            Committed += _pending;
        }
        catch (SqliteException ex)
        {
            Fail(ex);
        }
        finally
        {
            _pending = 0;
            _transaction?.Dispose();
            _transaction = null;
            _connection?.Dispose();
            _connection = null;
        }
    }

    private SqliteConnection? Connection()
    {
        if (_failed) return null;
        if (_connection != null) return _connection;
        try
        {
            _connection = _open();
            if (_connection == null) return null;
            if (!_tableReady)
            {
                using var cmd = _connection.CreateCommand();
                cmd.CommandText = CreateTable;
                cmd.ExecuteNonQuery();
                _tableReady = true;
            }
            return _connection;
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            Fail(ex);
            return null;
        }
    }

    private void Fail(Exception ex)
    {
        if (!_failed) _log?.Warning($"Level analytics: the local database is not usable ({ex.Message}); reports are kept in memory for this run.");
        _failed = true;
        try { _transaction?.Dispose(); } catch (SqliteException) { }
        _transaction = null;
        _connection?.Dispose();
        _connection = null;
    }

    public void Dispose()
    {
        Flush();
        _connection?.Dispose();
        _connection = null;
    }
}
