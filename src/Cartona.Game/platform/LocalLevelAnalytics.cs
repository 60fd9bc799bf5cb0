using System.Globalization;
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Storage;

namespace Zemko.Cartona.Platform;

/// <summary>
/// Desktop stand-in of the level analytics service. Each reported event (name, JSON text, time) goes
/// into the side table <c>analytics_events</c> of the progress store's own file: a report made inside a
/// group of changes (a level pass with its key changes) is saved in that group's commit, so the report
/// and the progress it describes survive a kill together or not at all; a report outside a group is a
/// commit of its own. <see cref="Flush"/> therefore has nothing left to send. The table keeps the newest
/// <see cref="MaxRows"/> events and so does <see cref="Reported"/>. Without a file (in-memory runs, a
/// store that cannot save) events are only kept in <see cref="Reported"/>. A database failure is logged
/// once and the service carries on in memory: the game ignores the outcome of outside services.
/// </summary>
public sealed class LocalLevelAnalytics : ILevelAnalytics
{
    /// <summary>Events kept, in the table and in memory; the oldest go first.</summary>
    public const int MaxRows = 5000;

    /// <summary>The table's name in the store's file.</summary>
    public const string TableName = "analytics_events";

    private static readonly SideColumn[] Columns =
    {
        new("name", SideColumnKind.Text), new("json", SideColumnKind.Text),
        new("recorded_at", SideColumnKind.Text), new("game_time", SideColumnKind.Real),
    };

    private readonly List<AnalyticsEvent> _reported = new();
    private readonly ISideTables? _tables;
    private readonly SideTable _table;
    private readonly Func<double> _gameTime;
    private readonly TimeProvider _wallClock;
    private bool _failed;

    /// <param name="tables">The side tables of the progress store's file, or null for a memory-only run.</param>
    /// <param name="gameTime">The world clock, stored beside the wall time so a report lines up with the run.</param>
    /// <param name="log">Where a database failure is reported.</param>
    /// <param name="wallClock">Wall time of each record; the system clock unless a test gives one.</param>
    /// <param name="maxRows">Events kept; <see cref="MaxRows"/> unless a test gives a smaller window.</param>
    public LocalLevelAnalytics(ISideTables? tables, Func<double> gameTime, Log? log, TimeProvider? wallClock = null, int maxRows = MaxRows)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxRows, 1);
        _tables = tables;
        _table = new SideTable(TableName, "Level analytics", "a level report", Columns, maxRows);
        _gameTime = gameTime;
        Log = log;
        _wallClock = wallClock ?? TimeProvider.System;
    }

    private Log? Log { get; }

    public IReadOnlyList<AnalyticsEvent> Reported => _reported;

    /// <summary>Events handed to the store's file so far (each is saved with the commit it joined).</summary>
    public int Written { get; private set; }

    public void ReportEvent(string name, string json)
    {
        int keep = _table.Keep;
        if (_reported.Count >= keep) _reported.RemoveRange(0, _reported.Count - keep + 1);
        _reported.Add(new AnalyticsEvent(name, json));
        if (_tables == null || _failed || _tables.SaveProblem != null) return;

        string recordedAt = _wallClock.GetUtcNow().ToString("O", CultureInfo.InvariantCulture);
        if (_tables.Append(_table, name, json, recordedAt, _gameTime()))
        {
            Written++;
            return;
        }
        // A disk that is full for now keeps the event in memory only; the next one tries again.
        if (_tables.SaveProblem != null) return;
        _failed = true;
        Log?.Warning("Level analytics: the local database is not usable; reports are kept in memory for this run.");
    }

    /// <summary>Nothing waits: each report was handed to the store with the commit it belongs to.</summary>
    public void Flush() { }
}
