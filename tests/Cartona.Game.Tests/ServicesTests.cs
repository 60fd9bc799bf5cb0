/*
 * Checks the services around the game: level reports kept in SQLite, the reading of the ads key,
 * and the start of the SDKs. The report tests write through LocalLevelAnalytics or a whole
 * GameRun, close the store, and only then read the database file back through Rows on a separate
 * connection, so they judge what was committed and not what is in memory. The SDK tests step a
 * GameRun frame by frame, because scene load, SDK start and the initialised state fall on
 * successive frames. Pellwin and SDKManager are reached through static _instance fields, so a game
 * must be running before those are read.
 */
using Cartona.Engine;
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Scenes;
using Cartona.Engine.Storage;
using Microsoft.Data.Sqlite;
using Zemko.Cartona;
using Zemko.Cartona.Platform;
using Zemko.SDK;

namespace Cartona.Game.Tests;

public class ServicesTests
{
    /// <summary>
    /// The prefix is matched with its case: "Picking Level 3" gives "pick", but "picking level 1"
    /// gives the same empty mode as a scene that is no level.
    /// </summary>
    [Theory]
    [InlineData("Picking Level 3", "pick")]
    [InlineData("Decorating Level 1", "deco")]
    [InlineData("picking level 1", "")]
    [InlineData("Menu", "")]
    [InlineData("", "")]
    public void The_report_mode_follows_the_scene_name_prefix(string scene, string mode) =>
        Assert.Equal(mode, AnalyticalEventNames.GetMode(scene));

    /// <summary>
    /// Rows come back in id order, so callers can compare them position by position with the order
    /// of reporting. Pooling is off so that disposing the connection really closes the file; a
    /// pooled connection could keep its handle past the end of the test.
    /// </summary>
    private static List<(string Name, string Json)> Rows(string path)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT name, json FROM analytics_events ORDER BY id";
        using var r = cmd.ExecuteReader();
        var rows = new List<(string, string)>();
        while (r.Read()) rows.Add((r.GetString(0), r.GetString(1)));
        return rows;
    }

    /// <summary>
    /// With maxRows at 3, seven of the eight reports commit: the start, the hostile text, n 0 to 4,
    /// and the hostile text again. The report inside BeginBatch is dropped, because that batch is
    /// disposed without a commit, while store.Batch commits when its action returns. Trimming to
    /// the newest three leaves n 3, n 4 and the last hostile text.
    /// </summary>
    [Fact]
    public void Level_reports_commit_with_the_group_they_belong_to_and_only_the_newest_are_kept()
    {
        // The quote and the SQL after it must come back character for character, which shows that
        // the report text is stored as data and does not become part of a statement.
        const string hostile = "{\"pick\":{\"start\":1}}'); DROP TABLE analytics_events; --";
        using var dir = new TempDir();
        var log = new Log();
        using (var store = SqliteKeyValueStore.Open(dir.Path, log))
        {
            var analytics = new LocalLevelAnalytics(store.SideTables, () => 12.5, log, maxRows: 3);

            analytics.ReportEvent("level", "{\"pick\":{\"start\":1}}");
            using (store.BeginBatch()) analytics.ReportEvent("level", "abandoned with its group");
            store.Batch(() => analytics.ReportEvent("level", hostile));
            for (int i = 0; i < 5; i++) analytics.ReportEvent("level", $"{{\"n\":{i}}}");
            store.Batch(() => analytics.ReportEvent("level", hostile));

            Assert.Equal(3, analytics.Reported.Count);
            Assert.Equal(hostile, analytics.Reported[^1].Json);
        }
        var rows = Rows(SqliteKeyValueStore.DatabasePathIn(dir.Path));
        Assert.Equal(new[] { "{\"n\":3}", "{\"n\":4}", hostile }, rows.Select(r => r.Json));
        Assert.Equal(0, log.ErrorCount + log.WarningCount);
    }

    /// <summary>
    /// The analytics table is made by the first report, inside that report's batch, so undoing the
    /// batch removes the table as well as the row. A writer that remembered "table exists" from the
    /// first report would fail on the second one; the clean log shows that it does not.
    /// </summary>
    [Fact]
    public void A_first_report_undone_with_its_group_takes_the_new_table_with_it_and_the_next_report_makes_it_again()
    {
        using var dir = new TempDir();
        var log = new Log();
        using (var store = SqliteKeyValueStore.Open(dir.Path, log))
        {
            var analytics = new LocalLevelAnalytics(store.SideTables, () => 0, log);
            using (store.BeginBatch()) analytics.ReportEvent("level", "undone");
            analytics.ReportEvent("level", "kept");
            // Written counts reports handed to the database, the undone one included, so it reads
            // 2 although one row survives.
            Assert.Equal(2, analytics.Written);
        }
        Assert.Equal(new[] { "kept" }, Rows(SqliteKeyValueStore.DatabasePathIn(dir.Path)).Select(r => r.Json));
        Assert.Equal(0, log.ErrorCount + log.WarningCount);
    }

    [Fact]
    public void Level_reports_land_in_the_progress_stores_own_file()
    {
        using var dir = new TempDir();
        var log = new Log();
        using (var store = SqliteKeyValueStore.Open(dir.Path, log))
        {
            // Declared inside the store's block, so the run is disposed before the store it writes
            // to.
            using var run = new GameRun(store);
            run.Pass();
        }
        var rows = Rows(SqliteKeyValueStore.DatabasePathIn(dir.Path));
        Assert.Equal(new[] { "{\"pick\":{\"start\":1}}", "{\"pick\":{\"pass\":1}}", "{\"deco\":{\"start\":1}}" }, rows.Select(r => r.Json));
    }

    /// <summary>
    /// A table with the right name but the wrong columns must cost neither the reports nor the
    /// progress saved in the same batch. The old table is renamed, a new one is made, and the
    /// second report finds it in order, hence a single warning for two reports.
    /// </summary>
    [Fact]
    public void A_table_of_another_shape_is_moved_aside_with_one_warning_and_a_new_one_takes_the_reports()
    {
        using var dir = new TempDir();
        var log = new Log();
        var sink = new CapturingLogSink();
        log.AddSink(sink);
        // Opening and closing the store once creates the database file, so that the odd table can
        // be planted in it. A separate Log keeps this step out of the lines counted below.
        using (SqliteKeyValueStore.Open(dir.Path, new Log())) { }
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = SqliteKeyValueStore.DatabasePathIn(dir.Path), Pooling = false }.ToString()))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE analytics_events (x NOT NULL)";
            cmd.ExecuteNonQuery();
        }
        using (var store = SqliteKeyValueStore.Open(dir.Path, log))
        {
            var analytics = new LocalLevelAnalytics(store.SideTables, () => 0, log);
            store.Batch(() =>
            {
                analytics.ReportEvent("level", "{}");
                store.SetInt("pick", 2);
            });
            analytics.ReportEvent("level", "{}");
            Assert.Equal(2, analytics.Written);
        }
        Assert.Single(sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("renamed analytics_events_aside_"));
        Assert.Equal(0, log.ErrorCount);
        Assert.Equal(2, Rows(SqliteKeyValueStore.DatabasePathIn(dir.Path)).Count);
        // The number set in the same batch as the rename must have been committed too, so it is
        // read back from a freshly opened store.
        using var reopened = SqliteKeyValueStore.Open(dir.Path, new Log());
        Assert.Equal(2, reopened.GetInt("pick"));
    }

    /// <summary>
    /// 40 + 1 + 40 + 5 = 86 characters, the same length as the keys of repeated b used for the
    /// file, with letters of both cases, digits, a hyphen and an underscore.
    /// </summary>
    private static readonly string GoodKey = new string('a', 40) + "-" + new string('Z', 40) + "_0123";

    public static TheoryData<string?, string?, string?, bool> KeySources => new()
    {
        // environment, settings file text, expected key, expect a warning
        { GoodKey, null, GoodKey, false },
        { GoodKey, "{\"adsSdkKey\":\"" + new string('b', 86) + "\"}", GoodKey, false },
        { null, "{\"adsSdkKey\":\"" + new string('b', 86) + "\"}", new string('b', 86), false },
        { "short-key", null, null, true },
        { GoodKey.Replace('a', '!'), null, null, true },
        { null, "{ not json", null, true },
        { null, "{\"adsSdkKey\":\"\\ud800" + new string('b', 85) + "\"}", null, true }, // a lone surrogate: valid JSON, no text
        { null, "{\"adsSdkKey\":42}", null, true },
        { null, "[\"" + new string('b', 86) + "\"]", null, true },
        { null, "{\"adsSdkKey\":\"" + new string('b', 86) + "\",\"pad\":\"" + new string(' ', 70_000) + "\"}", null, true },
        { null, "{}", null, false },
        { null, null, null, false },
    };

    [Theory]
    [MemberData(nameof(KeySources))]
    public void The_ads_key_comes_from_the_environment_or_the_settings_file_and_is_never_logged(string? env, string? file, string? expected, bool warns)
    {
        using var dir = new TempDir();
        if (file != null) File.WriteAllText(Path.Combine(dir.Path, AdsSdkConfiguration.SettingsFileName), file);
        var log = new Log();
        var sink = new CapturingLogSink();
        log.AddSink(sink);

        // The lookup is passed in, so the result does not depend on the variables of the machine
        // running the test.
        var key = AdsSdkConfiguration.Read(dir.Path, log, name => name == AdsSdkConfiguration.EnvironmentVariable ? env : null);
        Assert.Equal(expected, key);
        Assert.Equal(warns, sink.Lines.Any(l => l.Level == LogLevel.Warning));
        foreach (var line in sink.Lines)
        {
            if (env != null) Assert.DoesNotContain(env, line.Message);
            // Ten letters in a row are enough to fail, so a shortened or partly masked file key in
            // the log is caught as well as a whole one.
            Assert.DoesNotContain("bbbbbbbbbb", line.Message);
        }
    }

    [Fact]
    public void After_the_first_scene_the_sdks_start_and_report_initialised_on_the_next_frame()
    {
        // Content is held back with start: false so that the key is in place before anything can
        // start the SDKs.
        using var run = new GameRun(start: false);
        var services = GameServices.For(run.World);
        services.AdsSdkKey = GoodKey;
        Cartona.Content.GameContent.Start(run.World, run.Settings);
        run.Frames(1); // the level manager asks for the first scene; it loads at the frame's end
        Assert.NotNull(run.World.FindRoot("Pellwin"));
        run.Frames(1); // Pellwin starts the SDKs
        var ads = (LocalAdsSdk)services.Ads;
        Assert.True(ads.HasSdkKey);
        Assert.False(ads.IsInitialized);
        run.Frames(1);
        Assert.True(ads.IsInitialized);
        Assert.True(run.Log.Contains(LogLevel.Info, "[Pellwin] ads SDK initialised"));
        Assert.True(run.Log.Contains(LogLevel.Info, "[Pellwin] social SDK initialised"));
        Assert.Equal(1, services.Social.Activations);
        Assert.True(services.StartupAnalytics.IsInitialised);

        run.Pass(); // survives loads and is not made again
        Assert.Single(run.World.Roots, r => r.Name == "Pellwin");
        Assert.DoesNotContain(run.Log.Lines, l => l.Message.Contains(GoodKey));
    }

    [Fact]
    public void A_second_pellwin_or_sdk_manager_removes_itself()
    {
        using var run = new GameRun();
        run.Frames(2);
        // Taken before the extras exist, so that Assert.Same can tell a kept instance from a
        // replaced one. The social SDK's activation count staying at 1 shows that the extras left
        // before starting anything.
        var firstPellwin = Pellwin.Pellwin._instance;
        var firstSdk = SDKManager._instance;

        var extra = run.World.CreateObject("Extra");
        extra.AddComponent<Pellwin.Pellwin>();
        var extraSdk = run.World.CreateObject("Extra SDK");
        extraSdk.AddComponent<SDKManager>();
        run.Frames(2);

        Assert.True(extra.IsDestroyed);
        Assert.True(extraSdk.IsDestroyed);
        Assert.True(run.Log.Contains(LogLevel.Warning, "Instance of Pellwin already exists!"));
        Assert.Same(firstPellwin, Pellwin.Pellwin._instance);
        Assert.Same(firstSdk, SDKManager._instance);
        Assert.Equal(1, ((LocalSocialSdk)GameServices.For(run.World).Social).Activations);
    }

    [Fact]
    public void Without_an_sdk_manager_reports_are_skipped_but_the_pass_counter_still_moves()
    {
        using var run = new GameRun();
        // Removes the component only; the frame after it lets the destruction take effect before a
        // level is passed.
        Component.Destroy(SDKManager._instance!);
        run.Frames(1);
        // The first pass ends the picking level and the second the decorating level, so both
        // stored numbers have moved although neither pass was reported.
        run.Pass();
        run.Pass();
        Assert.Single(GameServices.For(run.World).LevelAnalytics.Reported); // only the first-run start
        Assert.Equal(2, run.Store.GetInt("pick"));
        Assert.Equal(2, run.Store.GetInt("deco"));
    }
}
