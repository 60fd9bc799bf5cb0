/*
 * Records bots playing until four levels are passed, then replays the recording in a new world and
 * compares the outcome. A null mismatch, the final hash and the number of checks passed must all
 * agree with the recording.
 */
using Cartona.Content;
using Cartona.Content.Replays;
using Cartona.Engine.Replays;

namespace Cartona.Game.Tests;

public class ReplayBotTests
{
    [Fact]
    public void Each_bot_recorded_through_two_levels_replays_to_the_same_state_hash()
    {
        // From the second loading level: the loading bot plays two loading levels and the decorating bot
        // two decorating levels, one after the other.
        var replay = GameReplays.RecordBots(new GameLaunchSettings { Level = "Picking Level 2", Autoplay = true }, seed: 5, maxFrames: 60 * 60 * 15,
            until: w => GameContent.LevelsPassed(w) >= 4);
        // The frame limit is 54,000, or 15 minutes at 60 frames a second; reaching it means the
        // recording stopped before the fourth level.
        Assert.True(replay.FrameCount < 60 * 60 * 15, "the bots did not pass four levels");

        var (world, player) = GameReplays.StartReplay(replay, null);
        ReplayMismatch? mismatch;
        int passed;
        using (world)
        {
            mismatch = player.PlayToEnd();
            // Read inside the using block, while the replayed world is still alive.
            passed = GameContent.LevelsPassed(world);
        }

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
