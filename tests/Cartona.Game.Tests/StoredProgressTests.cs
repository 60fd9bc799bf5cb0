/*
 * Exercises stored progress and the pieces around it on a headless world with an in-memory store:
 * the intro mark and attempt counter, first-run defaults, the unsaved-progress note, the key
 * inspector and two helpers. Tests act through StoredProgress or a component and then read the raw
 * store, so key names and stored values are pinned as well as behaviour. Most of what they need
 * hangs on the shared _host; tests that need a complete game dispose it and start a GameRun
 * instead.
 */
using System.Collections;
using System.Numerics;
using Cartona.Engine.UI;
using Cartona.Engine;
using Cartona.Engine.Scenes;
using Cartona.Engine.Storage;
using Zemko.Cartona;

namespace Cartona.Game.Tests;

public class StoredProgressTests : IDisposable
{
    private readonly HeadlessHost _host = new(new WorldOptions { Store = new MemoryKeyValueStore() });
    private IKeyValueStore Store => _host.World.Store;
    /// <summary>
    /// Goes through the world's own StoredProgress, so whatever it writes can be read back through
    /// Store.
    /// </summary>
    private StoredProgress Progress => StoredProgress.For(_host.World);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_intro_mark_and_the_attempt_counter_follow_the_level_life()
    {
        Progress.IncrementRepeatLevel(); // absent counts as 0
        Assert.Equal(1, Store.GetInt("LevelRepeatNumber"));

        // The mark is stored under its own name as the value, and its presence is what ends the
        // intro state.
        Progress.CutSceneCompleted();
        Assert.Equal("StartCutScene", Store.GetString("StartCutScene"));
        Assert.False(Progress.IsStartingCutScene());
        Progress.IncrementRepeatLevel();
        Assert.Equal(2, Store.GetInt("LevelRepeatNumber"));

        // The reset puts the counter at 1, not 0: the attempt about to start is already counted.
        Progress.ResetCutSceneAndRepeatLevel();
        Assert.True(Progress.IsStartingCutScene());
        Assert.Equal(1, Store.GetInt("LevelRepeatNumber"));

        Store.SetInt(PlayerPrefNames.LevelIndex, 5);
        Assert.Equal(5, Store.GetInt(PlayerPrefNames.Level)); // one stored entry
        // Pins the number of catalogue names; adding or removing one means changing this figure
        // too.
        Assert.Equal(19, typeof(PlayerPrefNames).GetFields().Length);
    }

    /// <summary>
    /// The outcome follows the requested state alone: a mark already present is kept by true and
    /// removed by false.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, false, false)]
    public void The_developer_override_sets_or_clears_the_intro_mark(bool markedBefore, bool state, bool markedAfter)
    {
        if (markedBefore) Progress.CutSceneCompleted();
        new OverrideManager().OverrideCutScene(Progress, state);
        Assert.Equal(markedAfter, Store.HasKey("StartCutScene"));
        if (markedAfter) Assert.Equal("StartCutScene", Store.GetString("StartCutScene"));
    }

    [Fact]
    public void The_initialiser_fills_only_absent_keys()
    {
        Store.SetInt("Sound", 0);
        Store.SetInt("Cash", 7);
        var settings = new UpgradeSettings { StartingCash = 50, StartingTimerValue = 30f };
        var obj = _host.World.CreateObject("Prefs");
        // The object is switched off while the component is added, so the settings are in place
        // before activation runs the initialiser. The assertions follow with no frame in between,
        // so the filling has to happen during SetActive(true).
        obj.SetActive(false);
        obj.AddComponent<PrefsInitlizer>()._upgradeSettings = settings;
        obj.SetActive(true);

        // Presence decides, not value: a stored 0 for Sound is a player's choice and survives,
        // while the absent Vibration becomes 1.
        Assert.Equal(0, Store.GetInt("Sound"));
        Assert.Equal(1, Store.GetInt("Vibration"));
        Assert.Equal(0, Store.GetInt("OnBoardingState"));
        Assert.True(Store.HasKey("OnBoardingState"));
        Assert.Equal(7, Store.GetInt("Cash"));
        Assert.Equal(30f, Store.GetFloat("TimerValue")); // cash present, the rest of the economy missing: filled in
        Assert.True(_host.Captured.Contains(Cartona.Engine.Diagnostics.LogLevel.Warning, "\"TimerValue\""));

        new OverrideManager { OnboardingIndex = -1 }.OverRideOnBoarding(Progress);
        Assert.Equal(-1, Store.GetInt("OnBoardingState"));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("progress.db is read-only", true)]
    public void A_store_that_cannot_save_shows_a_note_that_stays_through_scene_changes(string? problem, bool shown)
    {
        // GameRun brings its own world, so the shared host is let go first. Dispose runs on it
        // again after the test, which means a second call has to be harmless.
        _host.Dispose();
        using var run = new GameRun(settings: new Cartona.Content.GameLaunchSettings { SaveProblem = problem });
        run.Pass();
        var note = run.World.FindRoot(Cartona.Content.Systems.UnsavedProgressNote.ObjectName);
        Assert.Equal(shown, note != null);
        if (note != null)
            Assert.Equal(Cartona.Content.Systems.UnsavedProgressNote.Message, note.GetComponentInChildren<Text>()!.Value);
    }

    [Fact]
    public void The_inspector_lists_the_live_keys_while_shown()
    {
        var inspector = _host.World.CreateObject("Inspector").AddComponent<PrefsInspector>();
        Store.SetInt("Cash", 3);
        _host.RunFrames(1);
        // Cash is already stored, yet the list stays empty until F3 shows the inspector.
        Assert.Empty(inspector.Entries);
        _host.Input.HoldKey(Cartona.Engine.Input.Key.F3);
        Store.SetFloat("TimerValue", 45f);
        _host.RunFrames(1);
        Assert.Equal(new[] { "Cash", "TimerValue" }, inspector.Entries.Select(e => e.Key));
        Assert.Equal(StoredKind.Float, inspector.Entries[1].Kind);
        _host.RunFrames(3); // held, not pressed again: stays open
        Assert.True(inspector.Visible);
    }

    /// <summary>
    /// Gives the test a public way to start a routine on a component living in the world.
    /// </summary>
    private sealed class Runner : Component
    {
        public void Run(IEnumerator routine) => StartRoutine(routine);
    }

    /// <summary>
    /// At 60 frames a second 0.1 s takes 6 frames, and a delay of 0 still costs one.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.1f, 6)]
    public void A_delayed_callback_waits_at_least_one_frame(float seconds, int expectedFrames)
    {
        var runner = _host.World.CreateObject("Runner").AddComponent<Runner>();
        _host.RunFrames(1);
        int frames = 0;
        bool called = false;
        runner.Run(Helper.DelayCallbackCoroutine(seconds, () => called = true));
        Assert.False(called);
        // The limit of 100 frames turns a callback that never comes into a failed comparison
        // instead of an endless loop.
        while (!called && frames < 100) { _host.RunFrames(1); frames++; }
        Assert.Equal(expectedFrames, frames);

        runner.Run(Helper.DelayCallbackCoroutine(0f, null)); // no callback: just waits and ends
        _host.RunFrames(2);
    }

    [Fact]
    public void The_pointer_is_over_the_interface_only_above_a_hit_target_and_never_above_the_fade_cover()
    {
        _host.Dispose();
        // A decorating level past its intro: a loading level's stick covers the lower screen, the intro's dialog the whole.
        using var run = new GameRun(settings: new Cartona.Content.GameLaunchSettings { Level = "Decorating Level 1", OverrideCutscene = true });
        var screen = run.Host.Input.ScreenSize;
        run.Host.Input.MoveTo(screen / 2);
        // Hit testing is asked only after a frame has run, here and after each later change, so
        // that the pointer position and layout are up to date.
        run.Frames(1);
        Assert.False(Helper.IsPointerOverUIObject()); // the full-screen fade is drawn but is no hit target

        var canvas = run.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Fill();
        var button = run.World.CreateObject("Button", canvas.Transform);
        // A square of 200 by 200 around the screen centre, where the pointer already rests, so the
        // answer changes without moving it.
        button.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        button.AddComponent<Image>();
        run.Frames(1);
        Assert.True(Helper.IsPointerOverUIObject());

        // The corner lies outside the button but inside the canvas rectangle, which fills the
        // screen without an Image of its own and so does not count as a hit.
        run.Host.Input.MoveTo(new Vector2(2, 2));
        run.Frames(1);
        Assert.False(Helper.IsPointerOverUIObject());
    }
}
