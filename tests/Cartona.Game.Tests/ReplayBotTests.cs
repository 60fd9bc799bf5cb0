using Cartona.Content;
using Cartona.Content.Replays;
using Cartona.Engine;
using Cartona.Engine.Replays;
using Cartona.Engine.Storage;
using Cartona.Engine.Testing;

namespace Cartona.Game.Tests;

public class ReplayBotTests
{
    /// <summary>The bots play from <paramref name="level"/> until <paramref name="levels"/> levels were passed, recorded.</summary>
    private static Replay RecordBots(string level, int levels)
    {
        var store = new MemoryKeyValueStore();
        var settings = new GameLaunchSettings { Level = level, Autoplay = true };
        var header = new ReplayHeader { Build = "test", Seed = 5, Settings = GameReplays.PlaySettings(settings), Store = ReplayHeader.FromStore(store) };
        using var host = new HeadlessHost(new WorldOptions { Store = store, Seed = 5 });
        var world = host.World;
        GameContent.Install(world, settings);
        using var recorder = new ReplayRecorder(world, GameReplays.Probe(), header);
        var bots = new BotRegistry();
        GameContent.RegisterBots(bots);
        using var autoplay = new Autoplay(world, bots, host.Input);
        GameContent.Start(world, settings);
        host.FrameStepped += recorder.FrameEnded;
        Assert.True(host.RunUntil(() => GameContent.LevelsPassed(world) >= levels, 60 * 15), $"the bots passed {GameContent.LevelsPassed(world)} of {levels} levels");
        host.RunFrames(30);
        return recorder.ToReplay();
    }

    private static (ReplayPlayer Player, ReplayMismatch? Mismatch, int Passed) Replay(Replay replay)
    {
        var store = new MemoryKeyValueStore();
        replay.Header.FillStore(store);
        using var world = new World(new WorldOptions { Store = store, Seed = replay.Header.Seed });
        World.Current = world;
        var settings = GameReplays.FromPlaySettings(replay.Header.Settings, null);
        GameContent.Install(world, settings);
        var player = new ReplayPlayer(world, replay, GameReplays.Probe());
        GameContent.Start(world, settings);
        var mismatch = player.PlayToEnd();
        return (player, mismatch, GameContent.LevelsPassed(world));
    }

    [Fact]
    public void Each_bot_recorded_through_two_levels_replays_to_the_same_state_hash()
    {
        // From the second loading level: the loading bot plays two loading levels and the decorating bot
        // two decorating levels, one after the other.
        var replay = RecordBots("Picking Level 2", 4);

        var (player, mismatch, passed) = Replay(replay);

        Assert.Null(mismatch);
        Assert.True(player.Done);
        Assert.Equal(4, passed);
        Assert.Equal(replay.Checks.Count, player.ChecksPassed);
        Assert.Equal(replay.FinalHash, player.LastHash);
        Assert.Contains(replay.Names, n => n.StartsWith("worker ", StringComparison.Ordinal));
        Assert.Contains(replay.Names, n => n.StartsWith("piece ", StringComparison.Ordinal));
        Assert.Contains(replay.Names, n => n.StartsWith("camera ", StringComparison.Ordinal));
        Assert.Contains(replay.Names, n => n == "key Cash");
        Hub.AssertNoListeners();
    }
}
