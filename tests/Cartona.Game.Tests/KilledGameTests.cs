/*
 * Tests that stored progress survives sudden process death. Each round starts a child player
 * process on the same data folder, kills it after a random delay, then opens the SQLite store in
 * this process and checks it. Because the folder is kept between rounds, later kills hit a store
 * that already has history. The checks go from the store opening without complaint, through key
 * groups being present as a whole, to the counters, the stored level and the report table telling
 * the same story.
 */
using System.Diagnostics;
using System.Globalization;
using Cartona.Content.LevelFormat;
using Cartona.Content.Systems;
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Storage;
using Microsoft.Data.Sqlite;
using Zemko.Cartona;

namespace Cartona.Game.Tests;

/// <summary>
/// The game passes and restarts levels on a real store while it is killed at random moments, again and
/// again on the same folder; after every kill the store must open whole and agree with itself. The
/// environment variable CARTONA_KILL_ROUNDS sets how many kills (the long form: a few hundred).
/// </summary>
public class KilledGameTests
{
    private static readonly string[] Names = LevelLibrary.ShippedLevels.Sequence.SceneNames.ToArray();

    [Fact]
    public async Task After_every_kill_the_store_is_whole_its_level_keys_agree_and_its_reports_match_the_counters()
    {
        // A missing, unreadable, zero or negative value falls back to 8 rounds.
        int rounds = int.TryParse(Environment.GetEnvironmentVariable("CARTONA_KILL_ROUNDS"), out var n) && n > 0 ? n : 8;
        using var dir = new TempDir();
        // The fixed seed repeats the same delays from run to run, though where a kill lands still
        // depends on the machine's timing.
        var random = new Random(20261223);
        int changesSeen = 0;
        for (int round = 0; round < rounds; round++)
        {
            // Some kills land during start-up and first-run set-up, the rest among level changes.
            bool waitForReady = round % 4 != 0;
            // Rounds 0, 4, 8 and so on do not wait for the player, so their delay also has to span
            // process start-up and gets the longer range. The upper bound is exclusive.
            int delayMs = random.Next(0, waitForReady ? 250 : 700);
            changesSeen += await RunAndKill(dir.Path, round, waitForReady, delayMs);
            Check(dir.Path, $"after kill {round + 1} of {rounds}");
        }
        Assert.True(changesSeen > 0, "no level change happened before any kill; the kills test nothing");
    }

    /// <summary>
    /// Returns how many "changed" lines the child printed before it died. The child must be alive
    /// until the kill and must write nothing to its error stream.
    /// </summary>
    private static async Task<int> RunAndKill(string dataDir, int seed, bool waitForReady, int delayMs)
    {
        var player = Path.Combine(AppContext.BaseDirectory, "Cartona.ProgressPlayer.dll");
        Assert.True(File.Exists(player), $"child program missing: {player}");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(player);
        start.ArgumentList.Add(dataDir);
        start.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));

        int changes = 0;
        var ready = new TaskCompletionSource();
        using var child = Process.Start(start)!;
        // Reading starts at once, so a child that writes a lot of errors cannot block on a full
        // pipe. The task completes when the stream closes, after the child's exit.
        var stderr = child.StandardError.ReadToEndAsync();
        child.OutputDataReceived += (_, e) =>
        {
            // Output lines arrive on another thread, hence the interlocked count and the volatile
            // read at the end.
            if (e.Data == "ready") ready.TrySetResult();
            else if (e.Data == "changed") Interlocked.Increment(ref changes);
        };
        child.BeginOutputReadLine();

        if (waitForReady)
        {
            // Whichever comes first decides: the ready line, an early exit or 30 seconds. The
            // error text is awaited only after an exit, since the stream of a running child would
            // not end.
            var first = await Task.WhenAny(ready.Task, child.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(30)));
            Assert.True(first == ready.Task, $"the player did not start (exited: {child.HasExited}): {(child.HasExited ? await stderr : "")}");
        }
        await Task.Delay(delayMs);
        Assert.False(child.HasExited, $"the player stopped by itself (exit {(child.HasExited ? child.ExitCode : 0)}): {(child.HasExited ? await stderr : "")}");
        child.Kill(entireProcessTree: true);
        await child.WaitForExitAsync();
        var errors = await stderr;
        Assert.True(errors.Length == 0, $"the player logged errors: {errors}");
        return Volatile.Read(ref changes);
    }

    private static void Check(string dataDir, string when)
    {
        var log = new Log();
        var captured = new CapturingLogSink();
        log.AddSink(captured);
        // Opening is itself a check: a warning or error logged while doing so fails the round.
        using var store = SqliteKeyValueStore.Open(dataDir, log);
        Assert.True(log.ErrorCount + log.WarningCount == 0, $"{when}: {string.Join("\n", captured.Lines.Select(l => l.Message))}");
        Assert.Null(store.SaveProblem);

        var settingsAndEconomy = StoredKeys.SettingsKeys.Concat(StoredKeys.UpgradeKeys).Select(k => k.Name).ToArray();
        // The onboarding key is left out of the all-or-none count of level keys.
        var levelKeys = StoredKeys.LevelKeys.Where(k => k != StoredKeys.OnBoardingState).Select(k => k.Name).ToArray();
        int economyHeld = settingsAndEconomy.Count(store.HasKey);
        Assert.True(economyHeld == 0 || economyHeld == settingsAndEconomy.Length, $"{when}: {economyHeld} of {settingsAndEconomy.Length} settings and upgrade keys");
        int levelHeld = levelKeys.Count(store.HasKey);
        if (levelHeld == 0) return; // killed before the first level set-up committed: the next start does it whole
        Assert.True(levelHeld == levelKeys.Length, $"{when}: {levelHeld} of {levelKeys.Length} level keys");
        // Settings and upgrade keys may exist without level keys, but not the other way round.
        Assert.True(economyHeld > 0, $"{when}: level keys without the settings and upgrade keys");

        int level = store.GetInt(PlayerPrefNames.Level, -1);
        Assert.InRange(level, 0, Names.Length - 1);
        Assert.Equal(Names[level], store.GetString(PlayerPrefNames.LastLevel));

        // Replaying the passes the counters claim must land on the stored level.
        int pick = store.GetInt(AnalyticalEventNames.Mode_Pick), deco = store.GetInt(AnalyticalEventNames.Mode_Deco);
        int index = 0, picks = 0, decos = 0;
        // Both counters start at 1, so each holds its passes plus one. With pick 2 and deco 2
        // there were two passes: the replay goes from index 0 to 1 to 2, counts one of each mode,
        // and the stored level must be 2.
        for (int p = 0; p < pick - 1 + deco - 1; p++)
        {
            if (AnalyticalEventNames.GetMode(Names[index]) == AnalyticalEventNames.Mode_Pick) picks++;
            else decos++;
            // After the last level the walk continues at the restart index, not at 0.
            index = index < Names.Length - 1 ? index + 1 : LevelLibrary.ShippedLevels.Sequence.RestartIndex;
        }
        Assert.True((picks, decos, index) == (pick - 1, deco - 1, level), $"{when}: counters pick {pick}, deco {deco} but level {level}");

        // Every pass and every restart left its report in the same commit.
        var reports = Reports(store);
        // The table keeps a window of the newest reports; the whole count holds until it is full.
        if (reports.Count < Zemko.Cartona.Platform.LocalLevelAnalytics.MaxRows)
            Assert.Equal(pick - 1 + deco - 1, reports.Count(r => r.Contains("\"pass\"")));
        // Walks back from the newest report to the latest start, counting losses. Two fails since
        // that start mean the stored attempt number must be 3.
        int failsSinceStart = reports.AsEnumerable().Reverse().TakeWhile(r => !r.Contains("\"start\"")).Count(r => r.Contains("\"fail\""));
        Assert.True(failsSinceStart == store.GetInt(PlayerPrefNames.LevelRepeatNumber) - 1,
            $"{when}: attempt {store.GetInt(PlayerPrefNames.LevelRepeatNumber)} after {failsSinceStart} fail reports");
        // The newest start report must name the mode of the level the store now points to.
        Assert.Contains($"{{\"{AnalyticalEventNames.GetMode(Names[level])}\":{{\"start\":", reports.Last(r => r.Contains("\"start\"")));
    }

    /// <summary>
    /// Reads through a second connection to the same store. Ordering by id puts the newest report
    /// last, which the backward walk in Check depends on.
    /// </summary>
    private static List<string> Reports(SqliteKeyValueStore store)
    {
        using var c = store.OpenSiblingConnection()!;
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT json FROM analytics_events ORDER BY id";
        using var r = cmd.ExecuteReader();
        var list = new List<string>();
        while (r.Read()) list.Add(r.GetString(0));
        return list;
    }
}
