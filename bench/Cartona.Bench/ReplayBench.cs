using System.Diagnostics;
using Cartona.Content;
using Cartona.Content.Replays;
using Cartona.Engine.Replays;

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
        var replay = GameReplays.RecordBots(new GameLaunchSettings { Autoplay = true }, seed: 1, maxFrames: frames);
        return replay;
    }

    private static (ReplayMismatch? Mismatch, double WallSeconds) Replay(Replay replay)
    {
        var clock = Stopwatch.StartNew();
        var (world, player) = GameReplays.StartReplay(replay, null);
        using (world) return (player.PlayToEnd(), clock.Elapsed.TotalSeconds);
    }
}
