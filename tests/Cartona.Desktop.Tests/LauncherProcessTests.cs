/*
 * Starts the built Cartona.dll under dotnet in a child process and judges it from outside: by its
 * exit code, its two output streams, its JSON report and the files it leaves in the data folder.
 * Most tests go through RunGame, which waits for the exit; those that must act while the game is
 * alive start the process themselves or use RunWhile, and wait for the line "Headless run under
 * way" first. The tests share no state but the temporary folder, which serves as data folder,
 * report folder and home of the level sets that LevelsFolder writes. Some tests open
 * SqliteKeyValueStore directly to seed or read progress, and do so only while no game is running
 * on that folder. Tests that need a certain system, command or mount right return early where it
 * is missing, which counts as a pass.
 */
using System.Diagnostics;
using System.Text.Json;
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Storage;

namespace Cartona.Desktop.Tests;

/// <summary>Runs the built game as a separate process, the way a player or a script starts it.</summary>
public sealed class LauncherProcessTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every fact and every row of
    /// a theory starts with a folder of its own and cannot see another's store, log or lock.
    /// </summary>
    private readonly TempDir _temp = new();
    private string _dir => _temp.Path;

    public void Dispose()
    {
        _temp.Dispose();
    }

    private static Task<(int Exit, string Out, string Err)> RunGame(params string[] args) => RunGame(_ => { }, args);

    /// <summary>
    /// Runs the game to its end and returns the exit code with the full text of both streams. A
    /// missing build or a run that outlasts the timeout fails the calling test here, so callers
    /// only ever see a finished run.
    /// </summary>
    private static async Task<(int Exit, string Out, string Err)> RunGame(Action<ProcessStartInfo> prepare, params string[] args)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Cartona.dll");
        Assert.True(File.Exists(game), $"built game missing: {game}");
        // Redirecting the streams requires UseShellExecute to be false; it also lets the caller's
        // hook edit the child's environment.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Called before any argument is added, so the hook should change the environment only: an
        // argument added by it would land ahead of the game's path and be read by dotnet instead.
        prepare(start);
        start.ArgumentList.Add(game);
        // ArgumentList hands over each entry as one argument, so "Picking Level 2" and paths with
        // spaces need no quoting.
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are read at the same time, and before the wait. If one were left unread,
        // its pipe could fill up, the game would block on writing and the wait would run into the
        // timeout.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try { await process.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException)
        {
            // The whole tree is killed so that no child of dotnet lives on and keeps files in the
            // temporary folder open.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not exit: {string.Join(' ', args)}");
        }
        return (process.ExitCode, await stdout, await stderr);
    }

    /// <summary>
    /// The element reads from the memory of its JsonDocument, so the document must not be disposed
    /// here: callers go on using the element after the return.
    /// </summary>
    private JsonElement ReadReport(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement;

    [Fact]
    public async Task A_headless_run_steps_its_frames_and_writes_the_report()
    {
        // The "out" folder does not exist yet, so the run must also create the report's parent
        // folder.
        var report = Path.Combine(_dir, "out", "r.json");
        var (exit, stdout, stderr) = await RunGame("--headless", "--frames", "60", "--report", report, "--data-dir", _dir);

        Assert.True(exit == 0, $"exit {exit}\n{stdout}\n{stderr}");
        var r = ReadReport(report);
        Assert.Equal(60, r.GetProperty("frames").GetInt64());
        // Sixty frames make one simulated second, so each headless frame advances the game by 1/60
        // s whatever the real time taken. The comparison is to three decimals, which absorbs the
        // rounding of sixty added steps.
        Assert.Equal(1.0, r.GetProperty("simSeconds").GetDouble(), 3);
        Assert.Equal(0, r.GetProperty("errors").GetInt32());
        Assert.Equal(JsonValueKind.Object, r.GetProperty("store").ValueKind);
        // Timings and allocations differ from machine to machine, so these fields are only
        // required to exist, be numbers and not be negative.
        foreach (var field in new[] { "wallSeconds", "frameMsMean", "frameMsP99", "allocatedBytesPerFrame" })
            Assert.True(r.GetProperty(field).GetDouble() >= 0, field);
        Assert.True(File.Exists(Path.Combine(_dir, "progress.db")));
        Assert.True(File.Exists(Path.Combine(_dir, "cartona.log")));
    }

    [Fact]
    public async Task Autoplay_plays_the_levels_asked_for_through_the_input_path_and_ends_the_run()
    {
        var report = Path.Combine(_dir, "r.json");
        var (exit, stdout, stderr) = await RunGame("--headless", "--autoplay", "--play-levels", "2", "--report", report, "--data-dir", _dir);

        Assert.True(exit == 0, $"exit {exit}\n{stdout}\n{stderr}");
        Assert.Contains("Passed 2 level(s) as asked", stdout);
        var r = ReadReport(report);
        Assert.Equal(2, r.GetProperty("levelsPassed").GetInt32());
        Assert.Equal(0, r.GetProperty("errors").GetInt32());
        // Each analytics entry carries its payload as a JSON string, compared here as text. Only
        // payloads containing "pass" are kept, and their order matters: the picking level must be
        // passed before the decorating one.
        var reported = r.GetProperty("analytics").EnumerateArray().Select(e => e.GetProperty("json").GetString()).ToArray();
        Assert.Equal(new[] { "{\"pick\":{\"pass\":1}}", "{\"deco\":{\"pass\":1}}" }, reported.Where(j => j!.Contains("pass")));
    }

    [Fact]
    public async Task A_first_time_player_is_led_by_the_bot_through_the_time_out_and_the_upgrade_lesson_to_the_pass()
    {
        var report = Path.Combine(_dir, "r.json");
        var (exit, stdout, stderr) = await RunGame("--headless", "--autoplay", "--play-levels", "1", "--report", report, "--data-dir", _dir);

        Assert.True(exit == 0, $"exit {exit}\n{stdout}\n{stderr}");
        var r = ReadReport(report);
        // One level was asked for, yet the run holds two attempts: the first is failed and the
        // second passed. The scene list below shows the same thing, with "Picking Level 1" loaded
        // twice before "Decorating Level 1".
        Assert.Equal((1, 1), (r.GetProperty("levelsFailed").GetInt32(), r.GetProperty("levelsPassed").GetInt32()));
        Assert.Equal(-1, r.GetProperty("store").GetProperty("OnBoardingState").GetInt32());
        Assert.Equal(new[] { "Picking Level 1", "Picking Level 1", "Decorating Level 1" }, r.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(0, r.GetProperty("errors").GetInt32());
    }

    /// <summary>
    /// The line is split at spaces, so no argument in these rows may contain one. Each fragment
    /// must appear in the message: on standard output for the row that exits 0, on standard error
    /// for the rows that exit 2.
    /// </summary>
    [Theory]
    [InlineData(2, "--bogus", "--bogus")]
    [InlineData(2, "--autoplay --bot pro", "--bot needs expert or novice")]
    [InlineData(2, "--frames=abc", "--frames")]
    [InlineData(2, "--headless --screenshot s.png", "--screenshot")]
    [InlineData(0, "--help", "--data-dir DIR")]
    public async Task Bad_arguments_exit_with_a_message_and_help_exits_cleanly(int expectedExit, string line, string fragment)
    {
        var (exit, stdout, stderr) = await RunGame(line.Split(' '));
        Assert.Equal(expectedExit, exit);
        Assert.Contains(fragment, expectedExit == 0 ? stdout : stderr);
        // A refusal must also point the player to the help option.
        if (expectedExit != 0) Assert.Contains("--help", stderr);
    }

    /// <summary>A copy of the shipped levels under other scene names; <paramref name="change"/> edits a file's text.</summary>
    private string LevelsFolder(string name, Func<string, string, string>? change = null)
    {
        // Builds a levels folder inside the test's folder and returns its full path. The change
        // function gets the file name and its text and returns the text to write; without one the
        // three files are copied as they are.
        string shipped = Path.Combine(AppContext.BaseDirectory, "levels");
        string dir = Path.Combine(_dir, name);
        Directory.CreateDirectory(dir);
        foreach (var file in new[] { "picking-1.json", "picking-2.json", "decorating-1.json" })
            File.WriteAllText(Path.Combine(dir, file), (change ?? ((_, t) => t))(file, File.ReadAllText(Path.Combine(shipped, file))));
        // The order differs from the numbering of the files on purpose: index 0 is Beach picking,
        // index 1 Beach decorating and index 2 Harbour, which is picking-2.json. Tests rely on
        // these scene names and on Harbour being third.
        File.WriteAllText(Path.Combine(dir, "sequence.json"), """
            { "levels": [
                { "scene": "Picking Level Beach", "file": "picking-1.json" },
                { "scene": "Decorating Level Beach", "file": "decorating-1.json" },
                { "scene": "Picking Level Harbour", "file": "picking-2.json" } ],
              "restartIndex": 1 }
            """);
        return dir;
    }

    [Fact]
    public async Task Levels_from_another_folder_are_played_in_its_order_and_a_stored_level_not_among_them_falls_back()
    {
        var report = Path.Combine(_dir, "r.json");
        // This run uses the shipped levels only to leave "Picking Level 2" in the store as the
        // last level, for the next run to stumble on.
        var (exit, stdout, stderr) = await RunGame("--headless", "--frames", "3", "--data-dir", _dir, "--level", "Picking Level 2");
        Assert.True(exit == 0, stderr);
        (exit, stdout, stderr) = await RunGame("--headless", "--frames", "30", "--levels", LevelsFolder("good"), "--data-dir", _dir, "--report", report);

        Assert.True(exit == 0, $"exit {exit}\n{stdout}\n{stderr}");
        var r = ReadReport(report);
        Assert.Equal(0, r.GetProperty("errors").GetInt32());
        // The stored "Picking Level 2" is not in that folder: play goes on at the stored index, its third level.
        Assert.Equal("Picking Level Harbour", r.GetProperty("scenes")[0].GetString());
        // The fallback is also written back: the store now names a level that exists in the folder
        // being played.
        Assert.Equal("Picking Level Harbour", r.GetProperty("store").GetProperty("LastLevel").GetString());
        Assert.Contains("the stored level \"Picking Level 2\" is not in the level list", stderr);
    }

    [Fact]
    public async Task A_decorating_bot_that_cannot_place_a_card_ends_the_run_with_exit_1_naming_the_card_and_the_region()
    {
        // A bed five times its size fills the second region: nothing of that region fits any more.
        string blocked = LevelsFolder("blocked", (file, text) => file != "decorating-1.json" ? text
            : text.Replace("\"scenery\": [\n        { \"kind\": \"plant\", \"position\": [3.5, 0, -2.0]",
                "\"scenery\": [\n        { \"kind\": \"bed\", \"position\": [2, 0, 0], \"scale\": 5 },\n        { \"kind\": \"plant\", \"position\": [3.5, 0, -2.0]"));
        // The replacement above matches the shipped file's exact text, spaces and line breaks
        // included, and Replace does nothing when it finds no match. This check makes a
        // reformatted level file fail here, not later as a puzzling bot result.
        Assert.Contains("\"scale\": 5", File.ReadAllText(Path.Combine(blocked, "decorating-1.json")));
        var report = Path.Combine(_dir, "r.json");

        var (exit, stdout, stderr) = await RunGame("--headless", "--autoplay", "--levels", blocked, "--level", "Decorating Level Beach",
            "--frames", "200000", "--data-dir", _dir, "--report", report);

        Assert.True(exit == 1, $"exit {exit}\n{stdout}\n{stderr}");
        // The dot does not match a line break, so the whole reason, from "Autoplay failed" to the
        // room's name, must stand on one line. Either stream may carry it.
        Assert.True(System.Text.RegularExpressions.Regex.IsMatch(stdout + stderr, "Autoplay failed, ending the run: .*cannot place the \"TV\" card in region 2 of 2 of \"Living room\""), stdout + stderr);
        Assert.True(ReadReport(report).GetProperty("frames").GetInt64() < 200000); // it did not wait for --frames
    }

    [Fact]
    public async Task A_bad_level_file_stops_the_run_before_the_window_and_the_store_with_a_line_for_each_fault()
    {
        // The store is disposed at the end of this statement, so its files are closed and at rest
        // before their bytes are recorded.
        using (var store = SqliteKeyValueStore.Open(_dir, new Log())) store.SetInt("probeKey", 41);
        // GetFiles looks at the top level only, so the "bad" levels folder made next does not
        // disturb the comparison at the end.
        var before = Directory.GetFiles(_dir).ToDictionary(f => f, File.ReadAllBytes);
        // The closing quote is part of the searched text, so a kind that merely begins with "box"
        // would stay as it is.
        string bad = LevelsFolder("bad", (file, text) => file == "picking-2.json" ? text.Replace("\"kind\": \"box\"", "\"kind\": \"boxx\"") : text);

        // Windowed on purpose: the check comes before any window would open.
        var (exit, stdout, stderr) = await RunGame("--frames", "5", "--levels", bad, "--data-dir", _dir);

        Assert.Equal(2, exit);
        // Every box of the file is misspelt: each is its own line, in the order of the file.
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The expected number of messages is counted from the shipped file, so adding or removing
        // boxes there needs no change here.
        int boxes = System.Text.RegularExpressions.Regex.Count(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "levels", "picking-2.json")), "\"kind\": \"box\"");
        // With a single box the test could not tell a check that lists every fault from one that
        // stops at the first.
        Assert.True(boxes > 1);
        // Equal counts also mean that standard error holds nothing besides the fault lines.
        Assert.Equal(boxes, lines.Length);
        // The first box of picking-2.json is its fourth item, hence index 3; inserting an item
        // before it in the level file changes this number.
        Assert.Matches("^cartona: picking-2.json:[0-9]+:[0-9]+: items\\[3\\].kind: unknown kind \"boxx\"; known kinds: ", lines[0]);
        Assert.All(lines, l => Assert.Matches("^cartona: picking-2.json:[0-9]+:[0-9]+: items\\[[0-9]+\\].kind: unknown kind \"boxx\"", l));
        Assert.Equal("", stdout);
        // The same file names and then the same bytes: the run neither added a log, lock or report
        // nor touched the seeded store.
        Assert.Equal(before.Keys.Order(), Directory.GetFiles(_dir).Order());
        foreach (var (file, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(file));
    }

    [Fact]
    public async Task A_missing_levels_folder_is_one_message_and_no_data_folder()
    {
        string data = Path.Combine(_dir, "never-made");
        var (exit, _, stderr) = await RunGame("--headless", "--levels", Path.Combine(_dir, "nowhere"), "--data-dir", data);
        Assert.Equal(2, exit);
        Assert.Contains("sequence.json: (top level): sequence.json is not in the levels folder", stderr);
        // The levels are checked before the data folder is made, so a failed start leaves no empty
        // folder behind.
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public async Task Stored_progress_survives_a_restart_and_reset_progress_clears_it()
    {
        // The key is seeded straight into the store, and the report's copy of the store then shows
        // whether the game loaded it.
        using (var store = SqliteKeyValueStore.Open(_dir, new Log())) store.SetInt("probeKey", 41);
        var report = Path.Combine(_dir, "r.json");

        var (exit, _, err) = await RunGame("--headless", "--frames", "3", "--data-dir", _dir, "--report", report);
        Assert.True(exit == 0, err);
        Assert.Equal(41, ReadReport(report).GetProperty("store").GetProperty("probeKey").GetInt32());

        (exit, _, err) = await RunGame("--headless", "--frames", "3", "--data-dir", _dir, "--report", report, "--reset-progress");
        Assert.True(exit == 0, err);
        // The key must already be gone from the report of the very run that was given the reset
        // option, not just from the next one.
        Assert.False(ReadReport(report).GetProperty("store").TryGetProperty("probeKey", out _));
    }

    [Fact]
    public async Task A_damaged_store_does_not_stop_the_game_and_shows_as_one_error()
    {
        // Plain text in place of the database makes opening it fail as a damaged file, not as a
        // missing one.
        File.WriteAllText(Path.Combine(_dir, "progress.db"), "not a database at all, just some text that is long enough");
        var report = Path.Combine(_dir, "r.json");

        var (exit, stdout, stderr) = await RunGame("--headless", "--frames", "10", "--data-dir", _dir, "--report", report);

        Assert.True(exit == 0, $"exit {exit}\n{stdout}\n{stderr}");
        Assert.Equal(1, ReadReport(report).GetProperty("errors").GetInt32());
        // Exactly one file with the "corrupt" name must be there, so the damaged store is set
        // aside and not just overwritten.
        Assert.Single(Directory.GetFiles(_dir, "progress.db.corrupt-*"));
        Assert.Contains("damaged", File.ReadAllText(Path.Combine(_dir, "cartona.log")));
        Assert.Contains("damaged", stderr);
    }

    [Fact]
    public async Task A_window_without_a_display_is_a_clear_error_and_the_report_is_still_written()
    {
        if (!OperatingSystem.IsLinux()) return; // only Linux needs a display server named in the environment
        var report = Path.Combine(_dir, "r.json");
        // The child inherits the environment of the test run, so both variables are removed;
        // either one left in place could let a window open on a desktop machine.
        var (exit, _, err) = await RunGame(p => { p.Environment.Remove("DISPLAY"); p.Environment.Remove("WAYLAND_DISPLAY"); },
            "--frames", "5", "--data-dir", _dir, "--report", report);
        Assert.Equal(1, exit);
        Assert.Contains("No display to open the window on", err);
        Assert.Equal(1, ReadReport(report).GetProperty("errors").GetInt32());
    }

    [Fact]
    public async Task An_endless_headless_run_stopped_by_a_signal_exits_cleanly_with_its_report()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return; // sends a POSIX signal
        var report = Path.Combine(_dir, "r.json");
        // Started by hand because RunGame returns only after the exit, while this test needs the
        // process id of a living game. No frame count is given, so only the signal ends the run.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Cartona.dll"), "--headless", "--data-dir", _dir, "--report", report })
            start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            // Logged after the first frame, when the signal handler is surely in place.
            string? line;
            // The loop also ends on null, when the game closes its output early, so a crash at
            // start cannot hang the test here.
            while ((line = await game.StandardOutput.ReadLineAsync()) != null && !line.Contains("Headless run under way")) { }
            await Task.Delay(200);
            using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString()])) await kill.WaitForExitAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            // If the signal is ignored, the wait is cancelled after 30 seconds and throws, and the
            // finally block then kills the game.
            await game.WaitForExitAsync(timeout.Token);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {await stderr}");
        Assert.True(ReadReport(report).GetProperty("frames").GetInt64() > 0);
    }

    /// <summary>
    /// The rows reach the player's files by different spellings: directly, through "..", through a
    /// link to the file and through a link to the folder. A plain comparison of path texts would
    /// miss the last three kinds.
    /// </summary>
    [Theory]
    [InlineData("--report", "progress.db")]
    [InlineData("--report", "progress.db-wal")]
    [InlineData("--report", "sub/../cartona.log")]
    [InlineData("--report", "cartona.log.1")]
    [InlineData("--report", "link-to-store")]
    [InlineData("--report", "linked-folder/progress.db")]
    [InlineData("--screenshot", "progress.db")]
    public async Task An_output_path_over_the_players_files_is_refused_and_the_files_are_left_alone(string option, string relative)
    {
        // A short normal run creates the real store and log that the refused run must then leave
        // alone.
        var (exit, _, err) = await RunGame("--headless", "--frames", "3", "--data-dir", _dir);
        Assert.True(exit == 0, err);
        File.CreateSymbolicLink(Path.Combine(_dir, "link-to-store"), Path.Combine(_dir, "progress.db"));
        // The link to the data folder lies beside it, not in it, under a random name so that
        // parallel cases do not collide.
        var elsewhere = Path.Combine(_dir, "..", Guid.NewGuid().ToString("N"));
        Directory.CreateSymbolicLink(elsewhere, _dir);
        try
        {
            File.WriteAllText(Path.Combine(_dir, "cartona.log.1"), "older lines");
            var store = File.ReadAllBytes(Path.Combine(_dir, "progress.db"));
            var log = File.ReadAllText(Path.Combine(_dir, "cartona.log"));
            // For "linked-folder/progress.db" the prefix is cut off and the rest is put under the
            // link, giving another path to the very same store file.
            string path = relative.StartsWith("linked-folder/") ? Path.Combine(elsewhere, relative["linked-folder/".Length..]) : Path.Combine(_dir, relative);

            // The screenshot row runs without the headless option, because those two together are
            // refused with exit 2 anyway and the path check would never be tested.
            var args = option == "--report"
                ? new[] { "--headless", "--frames", "3", "--data-dir", _dir, option, path }
                : new[] { "--frames", "3", "--data-dir", _dir, option, path };
            (exit, _, err) = await RunGame(args);

            Assert.Equal(2, exit);
            Assert.Contains(option, err);
            Assert.Equal(store, File.ReadAllBytes(Path.Combine(_dir, "progress.db")));
            // An unchanged log means that the refusal comes before the log is opened for writing:
            // not even a line about the refusal is appended.
            Assert.Equal(log, File.ReadAllText(Path.Combine(_dir, "cartona.log")));
            Assert.Equal("older lines", File.ReadAllText(Path.Combine(_dir, "cartona.log.1")));
        }
        finally
        {
            // Without the recursive flag this removes the link itself and leaves the data folder
            // behind it for Dispose.
            Directory.Delete(elsewhere);
        }
    }

    [Fact]
    public async Task A_second_game_on_the_same_data_folder_is_refused_while_the_first_runs_and_starts_after_it()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Cartona.dll"), "--headless", "--data-dir", _dir })
            start.ArgumentList.Add(a);
        using var first = Process.Start(start)!;
        var firstErr = first.StandardError.ReadToEndAsync();
        try
        {
            string? line;
            while ((line = await first.StandardOutput.ReadLineAsync()) != null && !line.Contains("Headless run under way")) { }
            // A null line would mean that the first game ended before it was under way, and the
            // refusal below would then prove nothing.
            Assert.NotNull(line);

            var (exit, _, err) = await RunGame("--headless", "--frames", "3", "--data-dir", _dir);
            Assert.Equal(2, exit);
            Assert.Contains("already running on the data folder", err);
        }
        finally
        {
            // Killed, not stopped: the lock goes with the process and its file stays behind.
            first.Kill(entireProcessTree: true);
            // The next start must wait for the process to be gone, as the lock is held until then.
            await first.WaitForExitAsync();
        }
        // The leftover file is checked so that the next run proves its point: a lock file that
        // merely exists does not block a start, only one held by a running game does.
        Assert.True(File.Exists(Path.Combine(_dir, DataFolderLock.FileName)));
        var (again, _, againErr) = await RunGame("--headless", "--frames", "3", "--data-dir", _dir);
        Assert.True(again == 0, againErr + await firstErr);
    }

    [Fact]
    public async Task A_store_that_cannot_save_is_said_at_start_and_the_game_runs()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "progress.db")); // a folder where the file belongs
        var report = Path.Combine(_dir, "r.json");
        var (exit, _, err) = await RunGame("--headless", "--frames", "5", "--data-dir", _dir, "--report", report);
        Assert.True(exit == 0, err);
        Assert.Contains("Progress will not be saved:", err);
        Assert.Contains("Progress will not be saved:", File.ReadAllText(Path.Combine(_dir, "cartona.log")));
    }

    /// <summary>
    /// Runs a system command and tells whether it exited with 0. A command that is not installed
    /// raises Win32Exception at the start and gives false as well, so callers can treat "missing"
    /// and "not permitted" alike and skip.
    /// </summary>
    internal static bool Sh(string command, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    // A path given on the command line that the game must refuse up front (exit 2), or, for a report that
    // only fails when written, end with exit 1; the part of the message that says why.
    [Theory]
    [InlineData("a report over a folder", 2, "--report")]
    [InlineData("a report over a pipe", 2, "--report")]
    [InlineData("a report over a device", 2, "--report")]
    [InlineData("a report that cannot be written at exit", 1, "Run report: could not write")]
    [InlineData("an unknown level", 2, "unknown level")]
    [InlineData("a data folder that is a file", 2, "--data-dir")]
    [InlineData("a data folder that cannot be made", 2, "--data-dir")]
    [InlineData("a lock file that is a folder", 2, "cartona.lock")]
    [InlineData("a settings file that is a pipe", 2, "settings.json")]
    [InlineData("a log file that is a pipe", 2, "cartona.log")]
    public async Task A_path_on_the_command_line_that_cannot_be_used_is_refused_and_touches_nothing(string what, int expected, string says)
    {
        // Not created here: in most cases the folder does not exist, so a refused run that makes
        // it would show up in the comparison at the end.
        string data = Path.Combine(_dir, "data");
        string target = Path.Combine(_dir, "target");
        var args = new List<string> { "--headless", "--frames", "3" };
        // The labels must match the rows above word for word; a row without a case here would run
        // with plain, valid arguments.
        switch (what)
        {
            case "a report over a folder":
                Directory.CreateDirectory(target);
                args.AddRange(["--report", target]);
                break;
            case "a report over a pipe":
                // Where no pipe can be made, the case ends without a check.
                if (!Sh("mkfifo", target)) return;
                args.AddRange(["--report", target]);
                break;
            case "a report over a device":
                if (!Sh("mknod", target, "c", "1", "3")) return; // the null device, made here; needs the right to
                args.AddRange(["--report", target]);
                break;
            case "a report that cannot be written at exit":
                if (!OperatingSystem.IsLinux()) return;
                // The folder /proc exists but takes no new files, so the path looks usable at
                // start and fails only when the report is written.
                args.AddRange(["--report", "/proc/cartona-report.json"]);
                break;
            case "an unknown level":
                args.AddRange(["--level", "Picking Level 99"]);
                break;
            case "a data folder that is a file":
                File.WriteAllText(target, "a file");
                data = target;
                break;
            case "a data folder that cannot be made":
                File.WriteAllText(target, "a file");
                // A folder cannot be made below a regular file, so creating this path fails
                // whatever rights the user has.
                data = Path.Combine(target, "data");
                break;
            case "a lock file that is a folder":
                // This also creates the data folder itself, with a folder sitting where the lock
                // file should go.
                Directory.CreateDirectory(Path.Combine(data, DataFolderLock.FileName));
                break;
            case "a settings file that is a pipe":
            case "a log file that is a pipe":
                Directory.CreateDirectory(data);
                if (!Sh("mkfifo", Path.Combine(data, what.Contains("settings") ? "settings.json" : "cartona.log"))) return;
                break;
        }
        // Added after the switch, because two of the cases point the data folder somewhere else.
        args.AddRange(["--data-dir", data]);
        // Taken after the setup, so only what the game does counts. It lists names at every depth,
        // sorted because the system promises no order; contents are not compared.
        var before = Directory.GetFileSystemEntries(_dir, "*", SearchOption.AllDirectories).Order().ToArray();

        var (exit, stdout, stderr) = await RunGame(args.ToArray());

        Assert.True(exit == expected, $"{what}: exit {exit}\n{stdout}\n{stderr}");
        Assert.Contains(says, stderr);
        // The case that expects 1 really plays its frames and so creates its data folder; only
        // refused runs must leave the tree as it was.
        if (expected == 2)
            Assert.Equal(before, Directory.GetFileSystemEntries(_dir, "*", SearchOption.AllDirectories).Order().ToArray());
    }

    /// <summary>A tmpfs mounted for the test, or null where this machine gives no right to mount.</summary>
    private string? MountSmallDisk(int kilobytes)
    {
        // The caller must unmount the disk before the temporary folder is deleted, as the mount
        // point lies inside it.
        if (!OperatingSystem.IsLinux()) return null;
        string disk = Path.Combine(_dir, "disk");
        Directory.CreateDirectory(disk);
        return Sh("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", disk) ? disk : null;
    }

    /// <summary>
    /// Writes 4096-byte blocks until the disk refuses more, and leaves the file there to hold the
    /// space; deleting "filler" gives the room back. The loop has no other end, so call it only on
    /// the small mounted disk.
    /// </summary>
    private static void Fill(string disk)
    {
        using var f = new FileStream(Path.Combine(disk, "filler"), FileMode.Create);
        var block = new byte[4096];
        try { while (true) f.Write(block); }
        catch (IOException) { }
        // Flushing can meet the same full disk, which is the state wanted here and not a failure.
        try { f.Flush(); }
        catch (IOException) { }
    }

    /// <summary>
    /// Like RunGame, but calls back once the game reports that it is under way, and returns after
    /// the game has exited. The callback is awaited before the wait for the exit begins, so its
    /// time does not count towards the 120 seconds.
    /// </summary>
    private async Task<(int Exit, string Out, string Err)> RunWhile(string[] args, Func<Task> duringPlay)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Cartona.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        var stderr = game.StandardError.ReadToEndAsync();
        var stdout = new System.Text.StringBuilder();
        string? line;
        // If the game ends before the expected line, the loop stops at null and the callback still
        // runs; the caller sees the failure in the exit code.
        while ((line = await game.StandardOutput.ReadLineAsync()) != null)
        {
            stdout.AppendLine(line);
            if (line.Contains("Headless run under way")) break;
        }
        await duringPlay();
        var rest = game.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        try { await game.WaitForExitAsync(timeout.Token); }
        finally { if (!game.HasExited) game.Kill(entireProcessTree: true); }
        // The lines read before the callback and the rest are joined, so callers can search the
        // complete output.
        return (game.ExitCode, stdout + await rest, await stderr);
    }

    [Fact]
    public async Task On_a_real_disk_that_fills_during_play_the_game_says_so_keeps_the_levels_and_saves_them_once_there_is_room()
    {
        string? disk = MountSmallDisk(3072);
        if (disk == null) return; // no right to mount here; the store's own tests make the failures by hand
        try
        {
            // The report goes to the ordinary folder, outside the small disk, so that it can be
            // written even when the store cannot.
            string data = Path.Combine(disk, "data"), report = Path.Combine(_dir, "r.json");
            // The run must outlast the callback: the disk fills after 0.8 s and gets its room back
            // 2 s later, while the forty levels are still being played.
            var (exit, stdout, stderr) = await RunWhile(["--headless", "--autoplay", "--play-levels", "40", "--data-dir", data, "--report", report], async () =>
            {
                await Task.Delay(800);
                Fill(disk);
                await Task.Delay(2000);
                File.Delete(Path.Combine(disk, "filler"));
            });

            Assert.True(exit == 0, $"exit {exit}\n{stderr}");
            Assert.Contains("Progress will not be saved", stdout + stderr); // the fill did come during play
            var r = ReadReport(report);
            // Zero means that what piled up while the disk was full has been written since. The
            // store is then reopened and compared with the report, to check the file itself and
            // not just the game's own count.
            Assert.Equal(0, r.GetProperty("unsavedGroups").GetInt32());
            Assert.Equal(40, r.GetProperty("levelsPassed").GetInt32());
            using (var store = SqliteKeyValueStore.Open(data, new Log()))
            {
                Assert.Equal(r.GetProperty("store").GetProperty("LastLevel").GetString(), store.GetString("LastLevel"));
                Assert.Equal(r.GetProperty("store").GetProperty("pick").GetInt32(), store.GetInt("pick"));
                Assert.Equal(r.GetProperty("store").GetProperty("deco").GetInt32(), store.GetInt("deco"));
            }

            // Full to the end: the run says how much it could not save and does not end as a success.
            (exit, stdout, stderr) = await RunWhile(["--headless", "--autoplay", "--play-levels", "6", "--data-dir", data, "--report", report], () =>
            {
                // The filler stays until after the exit, so the last attempt to save fails too.
                Fill(disk);
                return Task.CompletedTask;
            });
            Assert.True(exit == 1, $"exit {exit}\n{stderr}");
            Assert.Contains("could not be saved", stderr);
            Assert.True(ReadReport(report).GetProperty("unsavedGroups").GetInt32() > 0);
            File.Delete(Path.Combine(disk, "filler"));

            // A full disk or a read-only folder at start: the stored progress is played, with the note.
            int level;
            // Read while the disk has room and is writable, as the level that both runs below must
            // start from.
            using (var store = SqliteKeyValueStore.Open(data, new Log())) level = store.GetInt("Level");
            // The order matters: the filler from the "full" round has to be deleted before the
            // remount, since nothing can be deleted on a read-only disk.
            foreach (var how in new[] { "full", "read-only" })
            {
                if (how == "full") Fill(disk);
                else
                {
                    File.Delete(Path.Combine(disk, "filler"));
                    Assert.True(Sh("mount", "-o", "remount,ro", disk));
                }
                (exit, stdout, stderr) = await RunGame("--headless", "--frames", "5", "--data-dir", data, "--report", report);
                Assert.True(exit == 0, $"{how}: exit {exit}\n{stderr}");
                Assert.Contains("Progress will not be saved", stderr);
                Assert.Equal(level, ReadReport(report).GetProperty("store").GetProperty("Level").GetInt32());
            }
        }
        finally
        {
            // The lazy option detaches the disk at once even if something still has a file open on
            // it, so that the temporary folder can be removed after a failed check as well.
            Sh("umount", "-l", disk);
        }
    }
}
