using System.Diagnostics;
using System.Globalization;
using Cartona.Content;
using Cartona.Engine;
using Cartona.Engine.Testing;

namespace Cartona.Bench;

/// <summary>
/// A shipped level played headless by its bot, as the game's --headless --autoplay runs it, timed by hand.
/// The level is played a few times in fresh worlds so the later plays run on fully compiled code. Each
/// play is measured from its second second to the frame before it passes (that frame loads the next
/// scene); the allocation figure also leaves out the first ten seconds after the level's load and after any
/// reload within the play (the tutorial level restarts once), where a scene is built and first uses fill
/// their buffers (the bot's distance field among them).
/// </summary>
public static class ShippedLevelRun
{
    private const int HashFrame = 1800;

    public static void Run(string level, int plays, Content.Bots.BotProfile? profile = null)
    {
        var inv = CultureInfo.InvariantCulture;
        for (int play = 1; play <= plays; play++)
        {
            var r = PlayOnce(level, profile);
            Console.WriteLine(string.Format(inv, "{0} play {1}: {2} frames, {3:0.0000} ms a frame ({4:0} simulated s per wall s), {5:0.#} B a steady frame ({6:0.#} B of them the bot's; the bot's over the whole play but each scene's first half second {7:0.#} B a frame), {8}, pose hash {9:x16}",
                level, play, r.Frames, r.Ms, 1000.0 / 60.0 / r.Ms, r.Bytes, r.BotBytes, r.BotAll, r.Passed ? "passed" : "NOT passed", r.Hash));
        }
    }

    private static (int Frames, double Ms, double Bytes, double BotBytes, double BotAll, bool Passed, ulong Hash) PlayOnce(string level, Content.Bots.BotProfile? profile)
    {
        using var game = new BotGame(level, profile, seed: 1).Start();
        var (world, host) = (game.World, game.Host);
        const int warmup = 60, settle = 600, limit = 60 * 300;
        ulong hash = 0;
        host.RunFrames(warmup);
        long ticks = 0, bytes = 0;
        int frames = 0, steady = 0, settleUntil = settle;
        bool passed = false;
        long botBytes = 0, botNow = 0, botAll = 0, botAt = 0;
        int sceneFrames = 0;
        world.Scenes.SceneLoaded += _ =>
        {
            settleUntil = frames + settle;
            sceneFrames = 0;
        };
        // The bot's own share.
        game.AroundBotTurn(() => botAt = GC.GetAllocatedBytesForCurrentThread(), () => botNow += GC.GetAllocatedBytesForCurrentThread() - botAt);
        while (frames < limit)
        {
            long before = GC.GetAllocatedBytesForCurrentThread(), start = Stopwatch.GetTimestamp();
            world.Step(HeadlessHost.DefaultFrameStep);
            long took = Stopwatch.GetTimestamp() - start, allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (GameContent.LevelsPassed(world) > 0) { passed = true; break; }
            frames++;
            // Taken mid-play: by the frame it passes, the level is already gone.
            if (frames == HashFrame) hash = PoseHash.Of(world);
            ticks += took;
            if (frames > settleUntil) { bytes += allocated; botBytes += botNow; steady++; }
            // The bot's whole play but its first half second in a scene, where it sizes its buffers to the level.
            if (++sceneFrames > 30) botAll += botNow;
            botNow = 0;
        }
        double ms = frames == 0 ? 0 : ticks * 1000.0 / Stopwatch.Frequency / frames;
        return (frames, ms, steady == 0 ? 0 : (double)bytes / steady, steady == 0 ? 0 : (double)botBytes / steady, frames == 0 ? 0 : (double)botAll / frames, passed, hash);
    }
}
