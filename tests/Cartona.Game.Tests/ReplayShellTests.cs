using System.Numerics;
using Cartona.Content;
using Cartona.Content.Replays;
using Cartona.Content.Systems.Shell;
using Cartona.Engine;
using Cartona.Engine.Input;
using Cartona.Engine.Replays;
using Cartona.Engine.Storage;
using Cartona.Engine.Testing;

namespace Cartona.Game.Tests;

/// <summary>A session of the window's kind (the title first, the player's settings) recorded and replayed.</summary>
public class ReplayShellTests
{
    private const string PlayButton = "HostScreens/Title Screen/Panel/Card/PlayButton";

    private static Cartona.Engine.Scenes.Transform Worker(World world)
    {
        var workers = new List<Zemko.Cartona.Worker>();
        world.FindComponents(workers);
        return workers[0].Transform;
    }

    /// <summary>
    /// A player starts from the title (by key or by pointer), reads the tutorial's opening lines, walks by
    /// the stick and by the walk-up key, recorded as the window records.
    /// </summary>
    private static Replay RecordFromTitle(PlayerSettings player, bool byPointer, Action<PlaySession, GameRun, ReplayRecorder>? inLevel = null)
    {
        var settings = new GameLaunchSettings { ShowTitle = true, PlayerSettings = player };
        var store = new MemoryKeyValueStore();
        var header = new ReplayHeader { Build = "in-process", Seed = 1, Settings = GameReplays.PlaySettings(settings), Store = ReplayHeader.FromStore(store) };
        using var run = new GameRun(store, settings, start: false);
        using var recorder = new ReplayRecorder(run.World, GameReplays.Probe(), header);
        run.Host.FrameStepped += recorder.FrameEnded;
        GameContent.Start(run.World, settings);
        var session = new PlaySession(run.World, run.Host.Input, "player from the title").WaitForUi(PlayButton, 2f).Wait(0.5f);
        session = byPointer ? session.Tap(ScreenTarget.Ui(PlayButton)) : session.TapKey(Key.Enter);
        session.WaitUntil("the tutorial is in", () => run.Scene == "Picking Level 1", 5f);
        // Through the opening lines and the start: each press moves a line on or starts the level.
        for (int i = 0; i < 14; i++) session.Wait(0.6f).TapKey(Key.Enter);
        if (inLevel != null)
        {
            inLevel(session, run, recorder);
            session.RunOn(run.Host);
            return recorder.ToReplay();
        }
        Vector3 from = default;
        var walkUp = KeyBindings.KeyFor(KeyBindings.Find("moveUp")!, player.Keys);
        session
            .Do("note where the worker stands", () => from = Worker(run.World).Position)
            .Stick(0.8f, 0.4f).Wait(1.5f).ReleaseStick()
            .Assert("the worker walked", () => Vector3.Distance(from, Worker(run.World).Position) > 0.5f, () => $"from {from} to {Worker(run.World).Position}")
            .HoldKey(walkUp).Wait(1f).ReleaseKey(walkUp);
        // The on-screen stick by the pointer: how far a drag pushes it is measured against the laid-out stick.
        if (byPointer) session.PointerDown(ScreenTarget.At(360, 500)).PointerMove(ScreenTarget.At(400, 530), 10).Wait(1f).PointerUp();
        session.Wait(1f).RunOn(run.Host);
        return recorder.ToReplay();
    }

    private static ReplayMismatch? Replay(Replay replay, out ReplayPlayer player, Action<World>? after = null)
    {
        var (world, p) = GameReplays.StartReplay(replay, null);
        player = p;
        using (world)
        {
            var mismatch = p.PlayToEnd();
            after?.Invoke(world);
            return mismatch;
        }
    }

    [Theory]
    [InlineData(100, false, false, false)]
    [InlineData(150, true, true, false)]
    [InlineData(100, false, false, true)]
    public void A_session_started_on_the_title_with_the_players_settings_replays_to_the_same_hash(int scale, bool reducedMotion, bool byPointer, bool remapped)
    {
        var player = new PlayerSettings { UiScale = scale, ReducedMotion = reducedMotion };
        if (remapped) player.Keys["moveUp"] = Key.I;
        var replay = RecordFromTitle(player, byPointer);
        Assert.True(replay.Checks.Count > 10);

        // The settings came back from the header, and the keys were taken as recorded, bound to nothing.
        var mismatch = Replay(replay, out var played, world =>
        {
            Assert.Equal(scale / 100f, world.UI.Scale);
            Assert.Equal(reducedMotion, world.Tweens.ReducedMotion);
            Assert.False(GameContent.Shell(world)!.BindKeys);
            Assert.Null(GameContent.Shell(world)!.DataDir);
        });

        Assert.Null(mismatch);
        Assert.True(played.Done);
        Assert.Equal(replay.FinalHash, played.LastHash);

        // The title and the scale are needed: replayed without them, the same input plays another game.
        // (Reduced motion only weakens shakes, which this walk never meets; it is checked as given back above.)
        foreach (var name in new[] { "showTitle", "uiScale" }.Where(replay.Header.Settings.ContainsKey))
        {
            var without = new SortedDictionary<string, string>(replay.Header.Settings, StringComparer.Ordinal);
            without.Remove(name);
            var bare = new Replay(replay.Header with { Settings = without }, replay.Input, replay.Names, replay.Checks);
            Assert.True(Replay(bare, out _) != null, $"replayed without \"{name}\", the recording still matched");
        }
        Hub.AssertNoListeners();
    }

    [Theory]
    [InlineData("uiScale", "130")]
    [InlineData("uiScale", "big")]
    [InlineData("reducedMotion", "yes")]
    [InlineData("showTitle", "1")]
    public void A_header_with_a_setting_this_build_cannot_give_back_is_refused(string name, string value)
    {
        var header = new SortedDictionary<string, string>(StringComparer.Ordinal) { [name] = value };
        var ex = Assert.Throws<ReplayFormatException>(() => GameReplays.FromPlaySettings(header, null));
        Assert.Contains(name, ex.Message);
    }

    [Fact]
    public void A_press_of_the_windows_close_button_in_a_level_is_replayed_with_its_question_and_pause()
    {
        Vector3 from = default;
        var replay = RecordFromTitle(new PlayerSettings(), byPointer: false, (session, run, recorder) =>
        {
            var shell = GameContent.Shell(run.World)!;
            session
                .Do("the close button, as the window host sees it", () =>
                {
                    recorder.CloseAsked();
                    Assert.False(shell.WindowCloseRequested());
                })
                .WaitFrames(2)
                .Assert("the question shows over the pause", () => shell.Dialog!.IsOpen && run.World.Pause.IsPaused)
                .Do("note where the worker stands", () => from = Worker(run.World).Position)
                .Stick(0.8f, 0.4f).Wait(1f).ReleaseStick()
                .Assert("paused, the worker stood", () => Vector3.Distance(from, Worker(run.World).Position) < 0.01f)
                .TapKey(Key.Escape)
                .TapKey(Key.Escape)
                .Assert("stayed and resumed", () => !shell.Dialog!.IsOpen && !run.World.Pause.IsPaused)
                .Stick(-0.8f, 0.4f).Wait(1f).ReleaseStick()
                .Wait(1f);
        });
        Assert.Single(Enumerable.Range(0, (int)replay.FrameCount), f => replay.Frame(f).CloseAsked);

        Assert.Null(Replay(replay, out var played));
        Assert.Equal(replay.FinalHash, played.LastHash);

        // Without the recorded close the same input walks the worker while it stood, and the replay says so.
        for (long f = 0; f < replay.FrameCount; f++) replay.Input[f * InputFrames.RecordSize + InputFrames.FlagsOffset] &= unchecked((byte)~InputFrames.CloseAskedFlag);
        Assert.NotNull(Replay(replay, out _));
        Hub.AssertNoListeners();
    }
}
