using System.Diagnostics;
using Cartona.Content;
using Cartona.Content.Replays;
using Cartona.Engine;
using Cartona.Engine.Replays;
using Cartona.Engine.Storage;
using Cartona.Engine.Testing;

namespace Cartona.Bench;

/// <summary>
/// The bots play from a fresh store for some minutes of game time, recorded; the bench prints the replay
/// file's size and how fast it replays headless (simulated seconds per wall second, the checks included).
/// </summary>
public static class ReplayBench
{
    public static void Run(float minutes, int plays)
    {
        int frames = (int)(minutes * 60 * 60);
        var replay = Record(frames);
        var file = Path.Combine(Path.GetTempPath(), $"cartona-bench-{Environment.ProcessId}{ReplayFile.Extension}");
        ReplayFile.Write(file, replay);
        long bytes = new FileInfo(file).Length;
        File.Delete(file);
        Console.WriteLine($"recorded {replay.FrameCount} frames ({minutes} min at 60 Hz), {replay.Checks.Count} checks: {bytes:N0} bytes ({bytes / 1024.0 / 1024.0:0.000} MB)");

        for (int p = 0; p < plays; p++)
        {
            var (mismatch, wall) = Replay(replay);
            double sim = replay.FrameCount / 60.0;
            Console.WriteLine($"replay {p + 1}: {(mismatch == null ? "matched" : mismatch.ToString())}; {wall:0.000} s for {sim:0} s of play = {sim / wall:0}x real time");
        }
    }

    private static Replay Record(int frames)
    {
        var store = new MemoryKeyValueStore();
        var settings = new GameLaunchSettings { Autoplay = true };
        var header = new ReplayHeader { Build = "bench", Settings = GameReplays.PlaySettings(settings), Store = ReplayHeader.FromStore(store) };
        using var host = new HeadlessHost(new WorldOptions { Store = store });
        GameContent.Install(host.World, settings);
        using var recorder = new ReplayRecorder(host.World, GameReplays.Probe(), header);
        var bots = new BotRegistry();
        GameContent.RegisterBots(bots);
        using var autoplay = new Autoplay(host.World, bots, host.Input);
        GameContent.Start(host.World, settings);
        host.FrameStepped += recorder.FrameEnded;
        host.RunFrames(frames);
        Console.WriteLine($"the bots passed {GameContent.LevelsPassed(host.World)} levels");
        return recorder.ToReplay();
    }

    private static (ReplayMismatch? Mismatch, double WallSeconds) Replay(Replay replay)
    {
        var store = new MemoryKeyValueStore();
        replay.Header.FillStore(store);
        using var world = new World(new WorldOptions { Store = store, Seed = replay.Header.Seed });
        World.Current = world;
        var settings = GameReplays.FromPlaySettings(replay.Header.Settings, null);
        GameContent.Install(world, settings);
        using var player = new ReplayPlayer(world, replay, GameReplays.Probe());
        var clock = Stopwatch.StartNew();
        GameContent.Start(world, settings);
        var mismatch = player.PlayToEnd();
        return (mismatch, clock.Elapsed.TotalSeconds);
    }
}
