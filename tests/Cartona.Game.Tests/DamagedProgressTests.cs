using Cartona.Content.LevelFormat;
using Cartona.Content.Systems;
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Storage;
using Microsoft.Data.Sqlite;
using Zemko.Cartona;
using Zemko.Cartona.Platform;

namespace Cartona.Game.Tests;

/// <summary>A store damaged or edited by hand after two levels were passed, and what the next start makes of it.</summary>
public class DamagedProgressTests
{
    /// <summary>
    /// Passing two levels leads to Names[2], which is why every case expects to resume there.
    /// </summary>
    private static readonly string[] Names = Cartona.Content.LevelFormat.LevelLibrary.ShippedLevels.Sequence.SceneNames.ToArray();
    private static readonly UpgradeSettings Upgrades = new GameAssets().UpgradeSettings;

    /// <param name="Sql">What was done to the file (the key table is key_values(key, kind, value); kind 0 int, 1 float, 2 text).</param>
    /// <param name="Key">The key looked at after the start, with the value the game must read for it.</param>
    /// <param name="Warned">The key the one warning names.</param>
    public sealed record Case(string Name, string Sql, string Key, object Reads, string Warned, string Scene);

    private static readonly Case[] Cases =
    {
        new("a row with no kind", "UPDATE key_values SET kind = NULL WHERE key = 'Level'", "Level", 0, "Level", Names[2]),
        new("text in the level index", "UPDATE key_values SET value = 'abc' WHERE key = 'Level'", "Level", 0, "Level", Names[2]),
        new("the level index stored as text", "UPDATE key_values SET kind = 2, value = '2' WHERE key = 'Level'", "Level", 0, "Level", Names[2]),
        new("cash too large for an integer", "UPDATE key_values SET value = 99999999999 WHERE key = 'Cash'", "Cash", Upgrades.StartingCash, "Cash", Names[2]),
        new("negative cash", "UPDATE key_values SET value = -50 WHERE key = 'Cash'", "Cash", 0, "Cash", Names[2]),
        new("a countdown that is not a number", "UPDATE key_values SET value = NULL WHERE key = 'TimerValue'", "TimerValue", Upgrades.StartingTimerValue, "TimerValue", Names[2]),
        new("an endless countdown", "UPDATE key_values SET value = 9e999 WHERE key = 'TimerValue'", "TimerValue", Upgrades.StartingTimerValue, "TimerValue", Names[2]),
        new("two billion workers", "UPDATE key_values SET value = 2000000000 WHERE key = 'WorkersCountValue'", "WorkersCountValue", Upgrades.MaxWorkerLimit, "WorkersCountValue", Names[2]),
        new("a level index far past the list", "UPDATE key_values SET value = 99999 WHERE key = 'Level'", "Level", 2, "Level", Names[2]),
        new("a stale level pair", "UPDATE key_values SET value = 1 WHERE key = 'Level'", "Level", 2, "Level", Names[2]),
        new("missing upgrade keys", "DELETE FROM key_values WHERE key IN ('TimerValue', 'WorkersCountValue')", "TimerValue", Upgrades.StartingTimerValue, "TimerValue", Names[2]),
        new("binary data for the scene name", "UPDATE key_values SET value = x'00ff' WHERE key = 'LastLevel'", "LastLevel", "", "LastLevel", Names[2]),
        new("a missing scene name", "DELETE FROM key_values WHERE key = 'LastLevel'", "LastLevel", Names[2], "LastLevel", Names[2]),
        new("both position keys lost", "DELETE FROM key_values WHERE key IN ('Level', 'LastLevel')", "LastLevel", Names[2], "Level", Names[2]),
    };

    public static TheoryData<string> CaseNames => new(Cases.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_damaged_value_reads_as_its_default_with_one_warning_and_never_restarts_the_progress(string name)
    {
        var c = Cases.Single(x => x.Name == name);
        using var dir = new TempDir();
        using (var store = SqliteKeyValueStore.Open(dir.Path, new Log()))
        using (var played = new GameRun(store))
        {
            played.Pass();
            played.Pass();
        }
        Damage(dir.Path, c.Sql);

        var log = new Log();
        var captured = new CapturingLogSink();
        log.AddSink(captured);
        using var reopened = SqliteKeyValueStore.Open(dir.Path, log);
        using (var run = new GameRun(reopened))
        {
            Assert.Equal(c.Scene, run.Scene);
            var progress = StoredProgress.For(run.World);
            var damaged = StoredKeys.All.Single(k => k.Name == c.Key);
            object reads = damaged switch
            {
                StoredInt i => progress.Get(i),
                StoredFloat f => progress.Get(f),
                _ => progress.Get((StoredText)damaged),
            };
            Assert.Equal(c.Reads, reads);

            // Not a first run: the report counters and the economy are as they were, and no start is reported.
            Assert.Equal(2, reopened.GetInt("pick"));
            Assert.Equal(2, reopened.GetInt("deco"));
            Assert.Empty(GameServices.For(run.World).LevelAnalytics.Reported);
            foreach (var key in new[] { "Sound", "Vibration", "OnBoardingState", "LevelRepeatNumber" }.Concat(StoredKeys.UpgradeKeys.Select(k => k.Name)))
                Assert.True(reopened.HasKey(key), key);

            var all = captured.Lines.Concat(run.Log.Lines).Where(l => l.Level == LogLevel.Warning && l.Message.Contains($"\"{c.Warned}\"")).ToArray();
            Assert.True(all.Length == 1, string.Join("\n", all.Select(l => l.Message)));
            Assert.Equal(0, log.ErrorCount);

            // Play goes on from the right place, and reports the level it passed.
            run.Pass();
            Assert.Equal($"{{\"{AnalyticalEventNames.GetMode(Names[2])}\":{{\"pass\":2}}}}", GameServices.For(run.World).LevelAnalytics.Reported[0].Json);
            Assert.Equal(Names[3], run.Scene);
            Assert.Equal(3, reopened.GetInt("Level"));
            Assert.Equal(Names[3], reopened.GetString("LastLevel"));
        }
    }

    private static void Damage(string dataDir, string sql)
    {
        // Without pooling, disposing the connection really closes the file; a pooled one could
        // keep it open while the store reopens it and the folder is removed.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = SqliteKeyValueStore.DatabasePathIn(dataDir), Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        // The store's own table refuses a NULL kind; someone else's copy of it need not.
        cmd.CommandText = "CREATE TABLE loose (key TEXT PRIMARY KEY, kind, value); INSERT INTO loose SELECT * FROM key_values; " +
                          "DROP TABLE key_values; ALTER TABLE loose RENAME TO key_values; " + sql;
        // The batch runs in order, so the case's SQL meets the rebuilt table. Its kind and value
        // columns have no declared type, so SQLite keeps what is written as it is: '2' stays text
        // instead of turning into a number.
        cmd.ExecuteNonQuery();
    }
}

public class PassCounterTests
{
    private static readonly string[] Seq = { "Picking Level 1", "Decorating Level 1", "Picking Level 2", "Decorating Level 2", "Picking Level 3" };

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 1)]
    [InlineData(1, 1, 2)]
    [InlineData(3, 2, 1)] // past the end, on from the restart index
    [InlineData(5, 0, 1)] // counters that disagree stop where a kind runs out
    [InlineData(2_000_000_002, 2_000_000_001, 3)] // any count is quick: whole rounds are skipped
    public void The_position_follows_the_passes_of_each_kind_through_the_sequence(long picking, long decorating, int index) =>
        Assert.Equal(index, LevelProgress.FromPassCounts(Seq, 1, picking, decorating));
}
