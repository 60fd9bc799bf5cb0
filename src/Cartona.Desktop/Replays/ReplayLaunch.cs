/*
 * Carries one replay from command-line options to a process exit code. Run checks the file, the
 * build and the level files in turn, and a failure there goes through Refuse before any world
 * exists. Once the world and its player are made, either PlayHeadless or the window host steps
 * them, and Outcome then reads the player's final state to choose the message and code. The player
 * is the shared record of progress: Outcome and the JSON report both take frames, checks, hash and
 * mismatch from it, so both must run after play has ended.
 */
using System.Globalization;
using Cartona.Content;
using Cartona.Content.LevelFormat;
using Cartona.Content.Replays;
using Cartona.Desktop.Window;
using Cartona.Engine;
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Replays;

namespace Cartona.Desktop.Replays;

/// <summary>
/// --replay: reads the file, refuses one from another build or other level files (exit 2 naming what
/// differs), makes the world its header describes on a store of its own, and plays the recorded frames,
/// headless or in a window. Exit 0 when every check matched, 3 at the first difference (named on the error
/// output), 1 on an unexpected error.
/// </summary>
public static class ReplayLaunch
{
    public const int MismatchExit = 3;

    public static int Run(LaunchOptions options)
    {
        // The caller must have set ReplayPath; a null is not checked here.
        string file = options.ReplayPath!;
        if (PlayerFiles.RefuseSource("--replay", file) is { } refusal) return Refuse(refusal);
        Replay replay;
        try { replay = ReplayFile.Read(file); }
        catch (ReplayFormatException ex) { return Refuse($"--replay {file}: {ex.Message}"); }

        var header = replay.Header;
        if (header.Build != SessionRecording.BuildId)
            return Refuse($"--replay {file}: it was recorded by build {header.Build}; this is build {SessionRecording.BuildId}");
        LevelLibrary? levels = null;
        if (options.LevelsDir != null)
        {
            // Refuse prefixes only the first line, so the separator carries the prefix for the
            // rest: faults A and B print as "cartona: A" and "cartona: B" on two lines.
            try { levels = LevelLoader.LoadFolder(Path.GetFullPath(options.LevelsDir)); }
            catch (LevelFormatException ex) { return Refuse(string.Join("\ncartona: ", ex.Faults)); }
        }
        // Null levels mean the shipped ones, the same fallback SessionRecording.Header uses when
        // it hashes, so both sides describe the same set.
        var differs = GameReplays.LevelFilesDiffer(header.LevelFiles, GameReplays.LevelFileHashes(levels ?? LevelLibrary.ShippedLevels));
        if (differs != null) return Refuse($"--replay {file}: {differs}{(options.LevelsDir == null ? " (was it recorded with --levels?)" : "")}");
        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        if (!StableHashSeed.Applied) log.Warning("Hash codes are seeded at random in this runtime: this replay may differ from its recording for that reason alone.");
        World world;
        ReplayPlayer player;
        try { (world, player) = GameReplays.StartReplay(replay, levels, log); }
        catch (ReplayFormatException ex) { return Refuse($"--replay {file}: {ex.Message}"); }
        // Disposal waits until Run returns, after Report has read the world and its store.
        using var owned = world;
        var store = world.Store;
        var stats = new FrameStats();
        int exit;
        try
        {
            log.Info($"Replaying {replay.FrameCount} frames of {file} ({replay.Checks.Count} checks).");
            if (options.Headless) PlayHeadless(world, player, options, stats);
            else
            {
                // The recorded size replaces the one in the options, raised to the minimum side if
                // smaller; the copy leaves the caller's options unchanged.
                var window = options with { Width = Math.Max(CommandLine.MinWindowSide, header.Width), Height = Math.Max(CommandLine.MinWindowSide, header.Height) };
                exit = WindowHost.Run(world, window, stats, replay: player);
                // A non-zero window exit is returned as it stands, without Outcome's message, but
                // the report is still written.
                if (exit != 0) return Report(exit);
            }
            exit = Outcome(player, replay, file);
        }
        catch (Exception ex)
        {
            log.Error($"The replay stopped on an unexpected error: {ex}");
            exit = 1;
        }
        return Report(exit);

        int Report(int code)
        {
            if (options.ReportPath != null)
                Launcher.WriteReport(options.ReportPath, world, stats, store, log, new Dictionary<string, object?>
                {
                    ["replay"] = new Dictionary<string, object?>
                    {
                        ["frames"] = player.Frame,
                        ["checksPassed"] = player.ChecksPassed,
                        ["stateHash"] = player.LastHash.ToString("x16", CultureInfo.InvariantCulture),
                        ["mismatch"] = player.Mismatch?.ToString(),
                    },
                });
            return code;
        }
    }

    private static void PlayHeadless(World world, ReplayPlayer player, LaunchOptions options, FrameStats stats)
    {
        // Without a frame limit the replay runs to its end, a mismatch or a stop signal.
        long limit = options.Frames ?? long.MaxValue;
        using var stop = StopSignal.Listen();
        while (!player.Done && player.Frame < limit && !stop.Requested)
        {
            stats.BeginFrame();
            // The step length comes from the player, not from a clock, and EndFrame must follow
            // the step because it judges the state the step left.
            float dt = player.BeginFrame();
            world.Step(dt);
            var mismatch = player.EndFrame();
            // Counted before the mismatch check, so the differing frame is in the figures; a
            // paused frame adds no simulated time.
            stats.EndFrame(world.Pause.IsPaused ? 0f : dt);
            if (mismatch != null) break;
        }
        // The loop has ended: the report that follows takes its time, however long, as after a played run.
        stop.Stopped();
    }

    private static int Outcome(ReplayPlayer player, Replay replay, string file)
    {
        // Tested before Done, since a difference in the last frame must not be reported as a
        // match.
        if (player.Mismatch is { } m)
        {
            Console.Error.WriteLine($"cartona: --replay {file}: {m}");
            return MismatchExit;
        }
        string hash = player.LastHash.ToString("x16", CultureInfo.InvariantCulture);
        // With a limit of 100 on a 500-frame replay, Done is false and the "so far" line is
        // printed, still with exit 0.
        if (player.Done)
            Console.Out.WriteLine($"Replay matched: {player.Frame} frames, {player.ChecksPassed} checks, state hash {hash} (recorded {replay.FinalHash:x16}).");
        else
            Console.Out.WriteLine($"Replay matched so far: {player.Frame} of {replay.FrameCount} frames, {player.ChecksPassed} checks, state hash {hash}.");
        return 0;
    }

    private static int Refuse(string message)
    {
        Console.Error.WriteLine($"cartona: {message}");
        return 2;
    }
}
