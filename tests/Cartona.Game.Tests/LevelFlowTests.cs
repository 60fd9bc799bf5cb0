/*
 * Runs the whole game headless to pin down how levels follow one another and what is stored and
 * reported on the way. Tests start a GameRun, pass or fail levels through its helpers or raise the
 * level events themselves, then compare the loaded scene, the store's keys, the analytics reports
 * and the log. Handing one memory store to two runs in turn plays the part of quitting and
 * starting again. RecordingAnalytics, at the end, replaces the normal reporter where the moment of
 * a report matters.
 */
using Cartona.Content;
using Cartona.Content.LevelFormat;
using Cartona.Content.Systems;
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Storage;
using Zemko.Cartona;
using Zemko.Cartona.Platform;

namespace Cartona.Game.Tests;

public class LevelFlowTests
{
    private static readonly string[] Names = LevelLibrary.ShippedLevels.Sequence.SceneNames.ToArray();
    private static readonly int RestartIndex = LevelLibrary.ShippedLevels.Sequence.RestartIndex;

    /// <summary>
    /// Gives the JSON of the reports in the order they were made, so tests can compare whole
    /// sequences.
    /// </summary>
    private static string[] Reports(GameRun run) =>
        GameServices.For(run.World).LevelAnalytics.Reported.Select(e => e.Json).ToArray();

    [Fact]
    public void First_run_writes_the_level_and_settings_keys_and_reports_a_start_before_the_first_scene()
    {
        // The run is created unstarted so that the recorder is in place before the first report
        // goes out.
        using var run = new GameRun(start: false);
        var recorder = new RecordingAnalytics(run.World);
        GameServices.For(run.World).LevelAnalytics = recorder;
        run.Start();

        var s = run.Store;
        var upgrades = new GameAssets().UpgradeSettings;
        // Keys are spelled out instead of taken from constants, so a changed key name, which would
        // orphan existing saves, fails here.
        Assert.Equal(0, s.GetInt("Level"));
        Assert.Equal(Names[0], s.GetString("LastLevel"));
        Assert.Equal(1, s.GetInt("pick"));
        Assert.Equal(1, s.GetInt("deco"));
        Assert.Equal(0, s.GetInt("OnBoardingState"));
        Assert.Equal(1, s.GetInt("LevelRepeatNumber"));
        Assert.False(s.HasKey("StartCutScene"));
        Assert.Equal(1, s.GetInt("Sound"));
        Assert.Equal(1, s.GetInt("Vibration"));
        Assert.Equal(upgrades.StartingCash, s.GetInt("Cash"));
        Assert.Equal(upgrades.StartingWorkerCountValue, s.GetInt("WorkersCountValue"));
        Assert.Equal(upgrades.StartingTimerValue, s.GetFloat("TimerValue"));
        Assert.Equal(upgrades.StartingLiftingTimeValue, s.GetFloat("LiftingSpeedValue"));
        Assert.Equal(upgrades.StartingSpeedCost, s.GetInt("WorkerSpeedCost"));

        Assert.Equal(new[] { "{\"pick\":{\"start\":1}}" }, Reports(run));
        // One report, made when the scene history was still empty: the start goes out before the
        // first scene loads.
        Assert.Equal(new[] { 0 }, recorder.ScenesLoadedAtReport);
        Assert.Equal(1, recorder.Flushes);
        Assert.Equal(new[] { Names[0] }, run.World.Scenes.History);
        Assert.True(run.Log.Contains(LogLevel.Warning, "*** level: {\"pick\":{\"start\":1}} ***"));
    }

    [Fact]
    public void A_second_start_on_the_same_store_changes_no_key_and_sends_no_start()
    {
        var store = new MemoryKeyValueStore();
        // The first run is disposed before the snapshot, so whatever it stores on the way out is
        // included; the store itself lives on for the second run.
        using (var first = new GameRun(store)) { }
        var before = store.Snapshot();

        using var second = new GameRun(store);
        Assert.Equal(before, store.Snapshot());
        Assert.Empty(Reports(second));
    }

    [Fact]
    public void The_cycle_walks_the_scene_list_and_continues_at_the_restart_index_after_the_last()
    {
        using var run = new GameRun();
        // Starts at 1 because the run already stands on the first scene.
        for (int i = 1; i < Names.Length; i++)
        {
            run.Pass();
            Assert.Equal(Names[i], run.Scene);
            Assert.Equal(i, run.Store.GetInt("Level"));
            Assert.Equal(Names[i], run.Store.GetString("LastLevel"));
        }
        run.Pass();
        Assert.Equal(Names[RestartIndex], run.Scene);
        Assert.Equal(RestartIndex, run.Store.GetInt("Level"));
        // The loop made one pass fewer than there are scenes, and the wrap to the restart index
        // adds the last one.
        Assert.Equal(Names.Length, GameServices.For(run.World).LevelsPassed);

        // Another lap of the repeating part leaves the world exactly as big: nothing outlives its scene.
        int components = run.World.ComponentCount;
        int roots = run.World.Roots.Count;
        // From the restart index to the end of the list and round again is exactly one lap, so the
        // world stands on the same scene as when it was measured and the sizes can be compared
        // directly.
        for (int i = RestartIndex; i < Names.Length; i++) run.Pass();
        Assert.Equal(Names[RestartIndex], run.Scene);
        Assert.Equal(components, run.World.ComponentCount);
        Assert.Equal(roots, run.World.Roots.Count);
    }

    [Fact]
    public void Passing_the_last_level_celebrates_over_the_cover_with_the_progress_already_stored_before_play_goes_on()
    {
        using var run = new GameRun();
        // Card and fade image are fetched once and used across scene changes, which works because
        // they belong to the level manager, and that outlives the scenes.
        var card = LevelManager.instance!._allHousesDone!;
        var fade = LevelManager.instance._fadeImage!;
        // Stops on the last level but one, so that the next pass is the one onto the last level.
        for (int i = 1; i < Names.Length - 1; i++) run.Pass();
        run.Pass(); // onto the last level: no celebration on the way
        Assert.False(card.ActiveSelf);
        Assert.Equal(Names[^1], run.Scene);

        // The event is raised directly instead of through Pass, so the test can stop in the middle
        // of the change.
        EventManager.OnLoadNextLevelReset.Invoke(0f);
        // The fade plus half the celebration: the cover is fully opaque, the card is up and the
        // old scene is still loaded.
        run.Seconds(LevelManager.instance._fadeTime + LevelManager.AllHousesDoneSeconds * 0.5f);
        Assert.True(card.ActiveSelf);
        Assert.Equal(1f, fade.Alpha);
        Assert.Equal(Names[^1], run.Scene);
        // The store is already ahead of the screen here, so a game closed during the celebration
        // would resume at the restart scene.
        Assert.Equal(RestartIndex, run.Store.GetInt("Level"));
        Assert.Equal(Names[RestartIndex], run.Store.GetString("LastLevel"));
        EventManager.OnRestartLevel.Invoke(0f); // a late request from the old scene
        // The late restart must not disturb the change under way. Further down, the restart scene
        // being loaded with attempt number 1 shows that it was dropped and not counted as a loss.
        Assert.True(LevelManager.instance.IsChangingLevel);

        // The other half of the celebration and a little more, enough for the new scene to load;
        // the next second lets the cover fade away.
        run.Seconds(LevelManager.AllHousesDoneSeconds * 0.5f + 0.2f);
        Assert.False(card.ActiveSelf);
        Assert.Equal(Names[RestartIndex], run.Scene);
        Assert.Equal(1, run.Store.GetInt("LevelRepeatNumber"));
        run.Seconds(1f);
        Assert.Equal(0f, fade.Alpha);
        Assert.Equal(Names[RestartIndex], run.Scene);
    }

    [Fact]
    public void Reports_count_each_mode_separately_and_a_retry_sends_no_new_start()
    {
        // The number in a report is that mode's own counter, raised by a pass and left alone by a
        // loss. Passing the first picking level reports pick 1, the decorating level between has
        // its own 1, and the next picking level starts as pick 2.
        using var run = new GameRun();
        run.Fail();       // Picking 1 lost
        run.Pass();       // Picking 1 passed → Decorating 1
        run.Pass();       // → Picking 2
        run.Fail();

        Assert.Equal(new[]
        {
            "{\"pick\":{\"start\":1}}",
            "{\"pick\":{\"fail\":1}}",
            "{\"pick\":{\"pass\":1}}",
            "{\"deco\":{\"start\":1}}",
            "{\"deco\":{\"pass\":1}}",
            "{\"pick\":{\"start\":2}}",
            "{\"pick\":{\"fail\":2}}",
        }, Reports(run));
        Assert.All(GameServices.For(run.World).LevelAnalytics.Reported, e => Assert.Equal("level", e.Name));
        Assert.Equal(2, run.Store.GetInt("pick"));
        Assert.Equal(2, run.Store.GetInt("deco"));

        var report = GameContent.ReportSections(run.World);
        // A loss loads its scene again, so the two lost levels appear twice in the history.
        Assert.Equal(new[] { Names[0], Names[0], Names[1], Names[2], Names[2] }, (string[])report["scenes"]!);
        Assert.Equal(2, report["levelsPassed"]);
        Assert.Equal(2, report["levelsFailed"]);
        var analytics = (List<IReadOnlyDictionary<string, object?>>)report["analytics"]!;
        Assert.Equal("{\"pick\":{\"fail\":2}}", analytics[^1]["json"]);
    }

    [Fact]
    public void A_loss_keeps_cash_upgrades_and_the_intro_mark_and_counts_the_attempt()
    {
        // A loss must touch nothing but the attempt number, which goes from 1 to 2; the values
        // written here stand for what the player has earned.
        using var run = new GameRun();
        var s = run.Store;
        s.SetInt("Cash", 345);
        s.SetInt("WorkersCountValue", 3);
        s.SetFloat("TimerValue", 75f);
        StoredProgress.For(run.World).CutSceneCompleted();

        run.Fail(delay: 1f);
        Assert.Equal(Names[0], run.Scene);
        Assert.Equal(0, s.GetInt("Level"));
        Assert.Equal(Names[0], s.GetString("LastLevel"));
        Assert.Equal(2, s.GetInt("LevelRepeatNumber"));
        Assert.Equal(345, s.GetInt("Cash"));
        Assert.Equal(3, s.GetInt("WorkersCountValue"));
        Assert.Equal(75f, s.GetFloat("TimerValue"));
        Assert.False(StoredProgress.For(run.World).IsStartingCutScene());
    }

    [Fact]
    public void A_pass_resets_cash_and_upgrades_and_replays_the_intro()
    {
        using var run = new GameRun();
        var s = run.Store;
        var upgrades = new GameAssets().UpgradeSettings;
        s.SetInt("Cash", 345);
        s.SetInt("WorkerCountLevel", 4);
        s.SetFloat("WorkersSpeedValue", 9f);
        // An attempt number of 5 shows that a pass sets it back to 1 and does not merely leave it
        // alone.
        s.SetInt("LevelRepeatNumber", 5);
        StoredProgress.For(run.World).CutSceneCompleted();

        run.Pass();
        Assert.Equal(upgrades.StartingCash, s.GetInt("Cash"));
        Assert.Equal(upgrades.StartingWorkerCountLevel, s.GetInt("WorkerCountLevel"));
        Assert.Equal(upgrades.StartingSpeedValue, s.GetFloat("WorkersSpeedValue"));
        Assert.Equal(1, s.GetInt("LevelRepeatNumber"));
        Assert.True(StoredProgress.For(run.World).IsStartingCutScene());
    }

    [Fact]
    public void The_fade_covers_the_change_and_waits_out_the_delay()
    {
        using var run = new GameRun();
        var fade = LevelManager.instance!._fadeImage!;
        // Lets the opening fade finish, so the alpha measured later belongs to the restart.
        run.Seconds(1f);
        Assert.Equal(0f, fade.Alpha);

        EventManager.OnRestartLevel.Invoke(1f);
        // Times add up from the request with its delay of 1 s: at 0.9 s nothing has begun, at 1.2
        // s the fade is part of the way, and at 1.7 s the scene has been loaded a second time.
        run.Seconds(0.9f);
        Assert.Equal(0f, fade.Alpha); // still inside the delay
        Assert.Single(run.World.Scenes.History);
        run.Seconds(0.3f);
        Assert.InRange(fade.Alpha, 0.01f, 0.99f);
        run.Seconds(0.5f);
        Assert.Equal(2, run.World.Scenes.History.Count);
    }

    [Fact]
    public void A_second_request_during_a_change_is_ignored()
    {
        using var run = new GameRun();
        // Both requests come in the same frame. The first wins: the next scene loads, and the
        // attempt number stays at 1 because the restart is not counted.
        EventManager.OnLoadNextLevelReset.Invoke(0f);
        EventManager.OnRestartLevel.Invoke(0f);
        run.Seconds(2f);
        Assert.Equal(new[] { Names[0], Names[1] }, run.World.Scenes.History);
        Assert.Equal(1, run.Store.GetInt("LevelRepeatNumber"));
        Assert.True(run.Log.Contains(LogLevel.Warning, "already under way"));
    }

    [Fact]
    public void A_fade_killed_from_outside_still_changes_the_level()
    {
        using var run = new GameRun();
        EventManager.OnLoadNextLevelReset.Invoke(0f);
        run.Frames(3);
        // Kills the fade's tween a few frames in. The level change must not hang on the tween
        // finishing normally, or the game would stay stuck behind a half-drawn cover.
        run.World.Tweens.KillAll();
        run.Frames(2);
        Assert.Equal(Names[1], run.Scene);
        Assert.False(LevelManager.instance!.IsChangingLevel);
    }

    [Fact]
    public void A_new_world_on_the_same_store_resumes_at_the_stored_scene()
    {
        var store = new MemoryKeyValueStore();
        using (var first = new GameRun(store))
        {
            // Two passes lead to index 2, and the loss there makes it attempt 2; the second world
            // must take up both.
            first.Pass();
            first.Pass();
            first.Fail();
        }
        using var second = new GameRun(store);
        Assert.Equal(Names[2], second.Scene);
        Assert.Equal(2, store.GetInt("LevelRepeatNumber"));
        second.Pass();
        Assert.Equal(Names[3], second.Scene);
    }

    /// <summary>
    /// Each row is a stored name, a stored index and the scene expected. The name is looked up
    /// first and the index is the fallback; an index outside the list, such as 42 or -1, ends at
    /// the first scene.
    /// </summary>
    public static TheoryData<string, int, string> StaleSaves => new()
    {
        { "Picking Level 99", 3, Names[3] },   // unknown name: the stored index still fits
        { "Picking Level 99", 42, Names[0] },  // neither fits: first scene
        { "", -1, Names[0] },
    };

    [Theory]
    [MemberData(nameof(StaleSaves))]
    public void A_stored_scene_no_longer_in_the_list_falls_back_with_a_warning(string lastLevel, int index, string expected)
    {
        var store = new MemoryKeyValueStore();
        // The stale keys are in the store before the run is created, as they would be with a save
        // from an earlier session.
        store.SetInt("Level", index);
        store.SetString("LastLevel", lastLevel);
        using var run = new GameRun(store);
        Assert.Equal(expected, run.Scene);
        // The fallback is also written back, so name and index agree again afterwards.
        Assert.Equal(expected, store.GetString("LastLevel"));
        Assert.Equal(Array.IndexOf(Names, expected), store.GetInt("Level"));
        Assert.True(run.Log.Contains(LogLevel.Warning, "is not in the level list"));
    }

    [Fact]
    public void A_start_level_from_the_launcher_sets_both_keys()
    {
        // The launcher's choice has to set the index as well as the name: picking and decorating
        // levels alternate at the start of the list, which puts this one at index 3.
        using var run = new GameRun(settings: new GameLaunchSettings { Level = "Decorating Level 2", OverrideCutscene = true, OverrideOnboarding = -1 });
        Assert.Equal("Decorating Level 2", run.Scene);
        Assert.Equal(3, run.Store.GetInt("Level"));
        Assert.Equal("Decorating Level 2", run.Store.GetString("LastLevel"));
        Assert.False(StoredProgress.For(run.World).IsStartingCutScene());
        Assert.Equal(-1, run.Store.GetInt("OnBoardingState"));
    }

    [Theory]
    [InlineData("Decorating Level 2", "{\"deco\":{\"start\":1}}")]
    [InlineData("Picking Level 2", "{\"pick\":{\"start\":1}}")]
    public void On_a_fresh_store_the_first_start_report_names_the_start_level(string level, string report)
    {
        // Counters are kept per mode, so a first start on a decorating level reports deco 1
        // although no picking level was played.
        using var run = new GameRun(settings: new GameLaunchSettings { Level = level });
        Assert.Equal(level, run.Scene);
        Assert.Equal(new[] { report }, Reports(run));
    }

    [Fact]
    public void An_unknown_start_level_is_ignored_with_a_warning()
    {
        using var run = new GameRun(settings: new GameLaunchSettings { Level = "Nowhere" });
        Assert.Equal(Names[0], run.Scene);
        Assert.True(run.Log.Contains(LogLevel.Warning, "\"Nowhere\""));
    }

    [Fact]
    public void After_scene_loads_the_hub_holds_the_level_manager_and_no_unloaded_component()
    {
        using var run = new GameRun();
        // Confirms that the picking scene's manager really listens, so the zero counts after the
        // pass show listeners being removed and not merely absent.
        Assert.True(EventManager.OnItemPicked.HasListenerOn(run.World.FindComponent<GameManager>()!)); // this scene's game manager
        run.Pass();                                              // to a decorating scene
        Assert.Equal(0, EventManager.OnItemPicked.ListenerCount);
        Assert.Equal(0, EventManager.OnWorkerUpgrded.ListenerCount);
        // The level manager outlives the scenes and must be registered once; a second registration
        // would handle a single request twice.
        Assert.Equal(1, EventManager.OnLoadNextLevelReset.ListenerCount);
        Assert.True(EventManager.OnRestartLevel.HasListenerOn(LevelManager.instance!));
    }
}

/// <summary>Notes how many scenes had loaded when each report arrived.</summary>
internal sealed class RecordingAnalytics : ILevelAnalytics
{
    private readonly Cartona.Engine.World _world;
    private readonly List<AnalyticsEvent> _reported = new();
    public RecordingAnalytics(Cartona.Engine.World world) => _world = world;
    /// <summary>
    /// Runs parallel to the reported events: the entry at a position belongs to the report at the
    /// same position.
    /// </summary>
    public List<int> ScenesLoadedAtReport { get; } = new();
    public int Flushes { get; private set; }
    public IReadOnlyList<AnalyticsEvent> Reported => _reported;
    public void ReportEvent(string name, string json)
    {
        _reported.Add(new AnalyticsEvent(name, json));
        // The count is taken as the report arrives, since the history keeps growing afterwards. A
        // value of 0 means no scene had loaded yet.
        ScenesLoadedAtReport.Add(_world.Scenes.History.Count);
    }
    public void Flush() => Flushes++;
}
