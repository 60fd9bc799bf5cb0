/*
 * Starts the built game as a separate process for each run and judges it by exit code, printed
 * text and the files it leaves. A test records a run into its own temporary folder, replays that
 * file, then changes one thing in the replay, the level files or the path and expects a particular
 * refusal. Game starts a run, and Hash picks one captured value out of its output. Exit codes
 * carry the verdict: 0 for a matching replay, 2 for a replay or path that is refused, 3 for one
 * that runs but differs.
 */
using System.Text.RegularExpressions;
using Cartona.Desktop.Tests.RealWindow;
using Cartona.Engine.Replays;

namespace Cartona.Desktop.Tests;

/// <summary>--record and --replay through the built game, as a developer uses them on a bug report.</summary>
public sealed class ReplayProcessTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    /// <summary>
    /// xunit builds a new instance of the class for each test case, so each one gets its own
    /// folder, removed again in Dispose.
    /// </summary>
    private readonly TempDir _temp = new();
    private string _dir => _temp.Path;

    public void Dispose()
    {
        _temp.Dispose();
    }

    /// <summary>
    /// Runs share no memory, so what a replay knows of its recording comes from the files on disk.
    /// The time limit bounds a run that would otherwise hang.
    /// </summary>
    private static GameProcess.Result Game(params string[] args) => GameProcess.Run(null, Timeout, args);

    /// <summary>
    /// Returns the first capture group of the first match, so a pattern needs one pair of capturing
    /// parentheses; other parentheses must be escaped. It serves for the frame number as well as
    /// for state hashes.
    /// </summary>
    private static string Hash(string output, string pattern)
    {
        var m = Regex.Match(output, pattern);
        Assert.True(m.Success, $"no \"{pattern}\" in:\n{output}");
        return m.Groups[1].Value;
    }

    [Fact]
    public void A_recorded_bot_run_replays_to_its_hash_and_one_changed_input_byte_exits_3_naming_the_frame()
    {
        string file = Path.Combine(_dir, "run.cartreplay");
        var recorded = Game("--headless", "--autoplay", "--play-levels", "1", "--level", "Picking Level 2", "--seed", "9",
            "--data-dir", Path.Combine(_dir, "data"), "--record", file);
        Assert.True(recorded.ExitCode == 0, recorded.Output + recorded.Errors);
        // The hash printed at the end of the recording is the reference that the replay has to
        // reproduce.
        string hash = Hash(recorded.Output, @"Replay of \d+ frames saved to .* \(state hash ([0-9a-f]{16})\)");

        var replayed = Game("--headless", "--replay", file);
        Assert.True(replayed.ExitCode == 0, replayed.Output + replayed.Errors);
        Assert.Equal(hash, Hash(replayed.Output, @"Replay matched: \d+ frames, \d+ checks, state hash ([0-9a-f]{16})"));

        // The bot steers with the stick: turn one frame's push the other way, a single byte (the float's sign).
        var replay = ReplayFile.Read(file);
        // Searches the second half only: with 601 frames, indices 300 to 599. A push beyond 0.3
        // either way makes the flip a change of more than 0.6, large enough to show in the game
        // state. First throws if the bot never pushed that hard there.
        long frame = Enumerable.Range((int)(replay.FrameCount / 2), (int)(replay.FrameCount / 2)).First(f => replay.Frame(f).State.LeftX is > 0.3f or < -0.3f);
        // Records lie one after another, so the frame index times the record size finds this one.
        // In a little-endian float the fourth byte holds the sign bit, and flipping it turns 0.5
        // into -0.5 without touching the size of the push.
        replay.Input[frame * InputFrames.RecordSize + InputFrames.AxesOffset + 3] ^= 0x80;
        ReplayFile.Write(file, replay);

        var changed = Game("--headless", "--replay", file);
        Assert.True(changed.ExitCode == 3, changed.Output + changed.Errors);
        // For index 300 the reported frame has to lie between 301 and 361.
        var differs = long.Parse(Hash(changed.Errors, @"the replay differs at frame (\d+)"));
        // Frames count from 1: the changed record is frame (index + 1); the check comes within the next second.
        Assert.InRange(differs, frame + 1, frame + 61);
        // Besides the frame, the message has to name a piece of state that came out differently.
        Assert.True(Regex.IsMatch(changed.Errors, @"(stored key|worker|piece|camera) .* differs"), changed.Errors);
    }

    [Fact]
    public void A_replay_from_another_build_or_other_level_files_or_no_replay_at_all_is_refused_with_exit_2_naming_why()
    {
        string levels = Path.Combine(_dir, "levels");
        Directory.CreateDirectory(levels);
        // The files are copied because the tests edit them, and the folder beside the test
        // assembly is shared with other tests.
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "levels"))) File.Copy(f, Path.Combine(levels, Path.GetFileName(f)));
        // A designer's note makes the copy's file differ from the shipped one without changing play.
        File.AppendAllText(Path.Combine(levels, "picking-3.json"), "\n// tried a wider door\n");
        string file = Path.Combine(_dir, "short.cartreplay");
        var recorded = Game("--headless", "--frames", "90", "--levels", levels, "--data-dir", Path.Combine(_dir, "data"), "--record", file);
        Assert.True(recorded.ExitCode == 0, recorded.Output + recorded.Errors);
        // The untouched recording replays with the same level folder, so each refusal below comes
        // from the one thing changed for it.
        Assert.Equal(0, Game("--headless", "--replay", file, "--levels", levels).ExitCode);

        string otherBuild = Path.Combine(_dir, "other-build.cartreplay");
        var replay = ReplayFile.Read(file);
        // Only the build name in the header changes; inputs and level data stay as recorded.
        replay.Header = replay.Header with { Build = "0.9-0123456789abcdef" };
        ReplayFile.Write(otherBuild, replay);
        string notReplay = Path.Combine(_dir, "notes.cartreplay");
        File.WriteAllText(notReplay, "not a replay");

        // The second case leaves out --levels, so the game uses its own level files, where
        // picking-3.json lacks the added note. The first passes the recorded folder, which leaves
        // the build as the only difference.
        var cases = new (string[] Args, string Says)[]
        {
            (["--replay", otherBuild, "--levels", levels], "recorded by build 0.9-0123456789abcdef; this is build "),
            (["--replay", file], "the level file picking-3.json differs from the one it was recorded with (was it recorded with --levels?)"),
            (["--replay", notReplay], "it is not a replay"),
            (["--replay", Path.Combine(_dir, "missing.cartreplay")], "cannot be read"),
        };
        foreach (var (args, says) in cases)
        {
            var r = Game(["--headless", .. args]);
            Assert.True(r.ExitCode == 2, $"{string.Join(' ', args)}: exit {r.ExitCode}\n{r.Output}{r.Errors}");
            Assert.Contains(says, r.Errors);
        }

        // One added line feed is enough to be refused. This edit comes after the table because the
        // first case there still needs the folder as recorded.
        File.AppendAllText(Path.Combine(levels, "decorating-2.json"), "\n");
        var edited = Game("--headless", "--replay", file, "--levels", levels);
        Assert.Equal(2, edited.ExitCode);
        Assert.Contains("the level file decorating-2.json differs from the one it was recorded with", edited.Errors);
    }

    // A pipe waits for a writer that never comes and a device never ends: neither is opened, for reading
    // the replay or for writing the recording, and the player's folder is left as it was.
    [Theory]
    [InlineData("--replay", "a pipe")]
    [InlineData("--replay", "a device")]
    [InlineData("--replay", "a folder")]
    [InlineData("--record", "a pipe")]
    public void A_replay_or_recording_path_that_is_no_regular_file_is_refused_with_exit_2(string option, string what)
    {
        string target = Path.Combine(_dir, "target");
        // Each arm tells whether the target could be made. Where the system does not allow it, the
        // case ends at the next check without starting the game.
        bool made = what switch
        {
            "a pipe" => LauncherProcessTests.Sh("mkfifo", target),
            "a device" => LauncherProcessTests.Sh("mknod", target, "c", "1", "3"), // the null device; needs the right to make one
            _ => Directory.CreateDirectory(target).Exists,
        };
        if (!made) return;
        // The folder is named but not created, so finding it after the run would mean that the
        // game made it.
        string data = Path.Combine(_dir, "data");

        var r = option == "--replay"
            ? Game("--headless", "--replay", target, "--data-dir", data)
            : Game("--headless", "--frames", "30", "--record", target, "--data-dir", data);

        Assert.True(r.ExitCode == 2, $"{option} on {what}: exit {r.ExitCode}\n{r.Output}{r.Errors}");
        Assert.Contains($"{option} \"{target}\" is {(what == "a folder" ? "a folder" : "not a regular file")}", r.Errors);
        Assert.False(Directory.Exists(data), "the data folder was touched");
    }
}
