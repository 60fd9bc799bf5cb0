/*
 * Runs the game's balance mode in a child process and judges it by its exit code, its two output
 * streams and the files it leaves behind. A test writes a small level folder with Fixture, starts
 * the game through Game and reads the JSON report back with Read. The cap test also builds a
 * report in-process from a worker's parsed result line, to reach a mix of seeds it did not play.
 * Exit codes are part of the contract checked here: 0 for a clean run, 1 when a seed failed, 2 for
 * bad input.
 */
using System.Text.Json;
using Cartona.Desktop.Tests.RealWindow;

namespace Cartona.Desktop.Tests;

/// <summary>The balance report run as a player's script runs it: the built game with --balance, over a small folder.</summary>
public sealed class BalanceProcessTests : IDisposable
{
    /// <summary>
    /// The limit holds for one process, not one test: the repeatability test starts four, so it may
    /// take up to four times this long.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so the random name
    /// gives every case a folder of its own and none sees another's reports.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cartona-tests", Guid.NewGuid().ToString("N"));

    public BalanceProcessTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so an IOException
        // only leaves the folder behind in the temp directory.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>One loading and one decorating level of the shipped ones, under scene names of their own; <paramref name="change"/> edits a file's text.</summary>
    private string Fixture(string name, Func<string, string, string>? change = null)
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "levels");
        string dir = Path.Combine(_dir, name);
        Directory.CreateDirectory(dir);
        // The edit is offered both files by name, so a change meant for one must return the
        // other's text as it came; without a change the text is copied as is.
        foreach (var file in new[] { "picking-2.json", "decorating-1.json" })
            File.WriteAllText(Path.Combine(dir, file), (change ?? ((_, t) => t))(file, File.ReadAllText(Path.Combine(shipped, file))));
        // The order here fixes the report's order: the tests read levels[0] as the loading level
        // and levels[1] as the decorating one.
        File.WriteAllText(Path.Combine(dir, "sequence.json"), """
            { "levels": [
                { "scene": "Picking Level Yard", "file": "picking-2.json" },
                { "scene": "Decorating Level Yard", "file": "decorating-1.json" } ],
              "restartIndex": 0 }
            """);
        return dir;
    }

    private static GameProcess.Result Game(params string[] args) => GameProcess.Run(null, Timeout, args);

    /// <summary>
    /// The returned element reads from its document, so the document is left undisposed; disposing
    /// it here would make the later GetProperty calls throw.
    /// </summary>
    private static JsonElement Read(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement;

    [Fact]
    public void Every_level_is_played_by_its_bots_over_the_seeds_into_a_report_and_a_chart()
    {
        // The test does not create the "out" folder, so the run has to make it for both files.
        string report = Path.Combine(_dir, "out", "r.json"), chart = Path.Combine(_dir, "out", "chart.png");
        // A bare count of seeds starts at seed 1, so "2" plays seeds 1 and 2, as firstSeed and
        // lastSeed confirm below.
        var run = Game("--balance", Fixture("yard"), "--report", report, "--chart", chart, "--seeds", "2");

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        var r = Read(report);
        Assert.Equal(1, r.GetProperty("firstSeed").GetInt32());
        Assert.Equal(2, r.GetProperty("lastSeed").GetInt32());
        Assert.Equal(0, r.GetProperty("capped").GetArrayLength());
        Assert.Equal(0, r.GetProperty("failed").GetArrayLength());
        var levels = r.GetProperty("levels").EnumerateArray().ToArray();
        Assert.Equal(["Picking Level Yard", "Decorating Level Yard"], levels.Select(l => l.GetProperty("scene").GetString()));
        Assert.Equal(["loading", "decorating"], levels.Select(l => l.GetProperty("kind").GetString()));

        // ToDictionary throws on a repeated key, so this also proves that a profile is listed once
        // for the level.
        var bots = levels[0].GetProperty("bots").EnumerateArray().ToDictionary(b => b.GetProperty("profile").GetString()!);
        Assert.Equal(["expert", "novice"], bots.Keys);
        foreach (var bot in bots.Values)
        {
            Assert.Equal(2, bot.GetProperty("runs").GetInt32());
            Assert.Equal(2, bot.GetProperty("passed").GetInt32());
            // GetDouble throws on a JSON null, so this loop also proves that each figure has a
            // full spread, not just that none is negative.
            foreach (var figure in new[] { "attempts", "secondsLeft", "cashEarned", "upgradesBought" })
                foreach (var stat in new[] { "mean", "median", "min", "max" })
                    Assert.True(bot.GetProperty(figure).GetProperty(stat).GetDouble() >= 0, figure);
            foreach (var seed in bot.GetProperty("seeds").EnumerateArray())
            {
                var attempts = seed.GetProperty("attemptList").EnumerateArray().ToArray();
                Assert.Equal(seed.GetProperty("attempts").GetInt32(), attempts.Length);
                // Only the last attempt passes, with time left; every delivery of every attempt was paid (20 a piece in this level).
                Assert.Equal(attempts.Select((_, i) => i == attempts.Length - 1), attempts.Select(a => a.GetProperty("passed").GetBoolean()));
                // The last attempt is the one that passed, so the seed's time left must be that
                // attempt's and not a sum or an average.
                Assert.Equal(seed.GetProperty("secondsLeft").GetDouble(), attempts[^1].GetProperty("secondsLeft").GetDouble());
                // Failed attempts count too: deliveries of 4 and then 6 pieces would have to give
                // 20 * 10 = 200.
                Assert.Equal(20 * attempts.Sum(a => a.GetProperty("delivered").GetInt32()), seed.GetProperty("cashEarned").GetInt32());
            }
        }
        // The expert passes at once; the novice, here, needs a second go and buys an upgrade before it.
        Assert.Equal(1.0, bots["expert"].GetProperty("firstAttemptPassRate").GetDouble());
        // The choice of statistic matters: a maximum of 0 means no seed bought anything, while the
        // novice's minimum of 1 below means every seed bought something.
        Assert.Equal(0, bots["expert"].GetProperty("upgradesBought").GetProperty("max").GetDouble());
        Assert.True(bots["novice"].GetProperty("attempts").GetProperty("mean").GetDouble() > 1);
        Assert.True(bots["novice"].GetProperty("upgradesBought").GetProperty("min").GetDouble() >= 1);

        var decorating = Assert.Single(levels[1].GetProperty("bots").EnumerateArray());
        Assert.Equal("decorating", decorating.GetProperty("profile").GetString());
        Assert.Equal(1.0, decorating.GetProperty("firstAttemptPassRate").GetDouble());
        // This level has no time left to report, and the report says so with null, since 0 would
        // read as a finish at the last moment.
        Assert.Equal(JsonValueKind.Null, decorating.GetProperty("secondsLeft").ValueKind);
        // The review counts add up to the number of runs, one review for each of the two seeds.
        Assert.Equal(2, decorating.GetProperty("reviews").EnumerateObject().Sum(v => v.Value.GetInt32()));

        var png = File.ReadAllBytes(chart);
        // These eight bytes are the PNG signature. The header chunk follows with a 4-byte length
        // and a 4-byte type, which puts the big-endian width at 8 + 4 + 4 = 16 and the height at
        // 20.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        Assert.Equal(1800, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(1400, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        Assert.Contains("| Picking Level Yard | novice | 2/2 |", run.Output);
    }

    [Fact]
    public void The_same_folder_and_seeds_give_the_same_report_and_a_seed_plays_the_same_after_another_in_one_worker()
    {
        string folder = Fixture("yard");
        string first = Path.Combine(_dir, "a.json"), second = Path.Combine(_dir, "b.json");
        Assert.Equal(0, Game("--balance", folder, "--report", first, "--seeds", "2").ExitCode);
        Assert.Equal(0, Game("--balance", folder, "--report", second, "--seeds", "2").ExitCode);
        // The files are compared as text, so a time stamp, a duration or an unstable order in the
        // report would break this test.
        Assert.Equal(File.ReadAllText(first), File.ReadAllText(second));

        // A worker plays its seeds one world after another: what one play leaves in the process must not change the next.
        string SeedTwo(params string[] seeds)
        {
            // The number after the profile is the attempt cap, and the seeds to play follow it.
            var worker = Game(["--balance-worker", folder, "Picking Level Yard", "novice", "10", .. seeds]);
            Assert.True(worker.ExitCode == 0, worker.Errors);
            // Single demands exactly one result for the seed, and the comma in the pattern keeps 2
            // from matching 20.
            return worker.Output.Split('\n').Single(l => l.Contains("\"seed\":2,"));
        }
        Assert.Equal(SeedTwo("2"), SeedTwo("1", "2"));
    }

    [Fact]
    public void A_run_stops_at_the_attempt_cap_and_the_report_names_the_level_and_the_seeds()
    {
        // The novice needs a second go at this house: with room for one attempt it is out of them.
        string folder = Fixture("yard");
        // The first 1 is the attempt cap, the second the seed.
        var worker = Game("--balance-worker", folder, "Picking Level Yard", "novice", "1", "1");
        Assert.True(worker.ExitCode == 0, worker.Errors);
        // The prefix picks the result line out of whatever else the worker prints.
        var capped = Balance.BalanceWorker.ReadLine(worker.Output.Split('\n').Single(l => l.StartsWith(Balance.BalanceWorker.LinePrefix, StringComparison.Ordinal)))!;
        // Running out of attempts is not a failure: the worker exits with 0 and Failure stays
        // null.
        Assert.Equal((false, true, 1, null), (capped.Passed, capped.Capped, capped.Attempts, capped.Failure));
        Assert.False(Assert.Single(capped.AttemptList).Passed);

        // A made-up second seed that passed on its second attempt gives a mixed report without
        // another run; fields not named here, such as the attempt list, stay those of seed 1.
        var passed = capped with { Seed = 2, Passed = true, Capped = false, Attempts = 2 };
        var report = Balance.BalanceReport.Build(folder, Content.LevelFormat.LevelLoader.LoadFolder(folder), 1, 2, 1, [capped, passed]);
        Assert.Equal(["Picking Level Yard (novice): seed 1 not passed in 1 attempt"], report.Capped);
        var novice = report.Levels[0].Bots.Single(b => b.Profile == "novice");
        // Seed 1 never passed and seed 2 needed two attempts, so one of two runs passed, none of
        // them at once, and the most attempts is 2.
        Assert.Equal((2, 1, 0.0, 2.0), (novice.Runs, novice.Passed, novice.FirstAttemptPassRate, novice.Attempts!.Max));
        Assert.Equal([1], novice.CappedSeeds);
        Assert.Contains("Hit the cap: Picking Level Yard (novice): seed 1", report.ToTable());
    }

    [Fact]
    public void A_bot_that_gives_up_is_a_failed_seed_of_the_report_and_the_run_ends_with_exit_1()
    {
        // A bed five times its size fills the second region of the room: the decorating bot finds no spot for the TV.
        string folder = Fixture("blocked", (file, text) => file != "decorating-1.json" ? text
            : text.Replace("\"scenery\": [\n        { \"kind\": \"plant\", \"position\": [3.5, 0, -2.0]",
                "\"scenery\": [\n        { \"kind\": \"bed\", \"position\": [2, 0, 0], \"scale\": 5 },\n        { \"kind\": \"plant\", \"position\": [3.5, 0, -2.0]"));
        // Replace returns the text unchanged when its pattern is missing, so a reformatted level
        // file or other line endings would leave the room unblocked; this check shows that cause
        // at once.
        Assert.Contains("\"scale\": 5", File.ReadAllText(Path.Combine(folder, "decorating-1.json")));
        string report = Path.Combine(_dir, "r.json");

        var run = Game("--balance", folder, "--report", report, "--seeds", "1");

        // The report is still written on exit 1, and the rest of the test reads it.
        Assert.True(run.ExitCode == 1, run.Output + run.Errors);
        var r = Read(report);
        var failed = Assert.Single(r.GetProperty("failed").EnumerateArray()).GetString();
        Assert.StartsWith("Decorating Level Yard (decorating) seed 1: ", failed);
        Assert.Contains("cannot place the \"TV\" card in region 2 of 2", failed);
        var decorating = r.GetProperty("levels")[1].GetProperty("bots")[0];
        Assert.Equal((0, 1), (decorating.GetProperty("passed").GetInt32(), decorating.GetProperty("failedSeeds")[0].GetInt32()));
        // The loading level of the folder still played.
        Assert.Equal(1, r.GetProperty("levels")[0].GetProperty("bots")[1].GetProperty("passed").GetInt32());
        Assert.Contains("Failed: Decorating Level Yard (decorating) seed 1", run.Output);
    }

    /// <summary>
    /// The first value selects the arguments in the test's switch. The rows are static and cannot
    /// know a test's folder, so {dir} is filled in when the message is compared.
    /// </summary>
    public static TheoryData<string, string> BadInputs => new()
    {
        { "missing", "--balance \"{dir}/nowhere\" is not there; give a folder of level files with its sequence.json" },
        { "file", "is a regular file; give a folder of level files" },
        { "bad level", ": items[3].kind: unknown kind \"boxx\"" },
        { "report is a folder", "--report \"{dir}\" is a folder" },
        { "report under a file", "--report \"{dir}/plain/r.json\" cannot be written" },
        { "same outputs", "--report and --chart name the same file" },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void A_bad_folder_level_file_or_output_is_one_message_and_exit_2_before_anything_plays(string what, string message)
    {
        string good = Fixture("good"), report = Path.Combine(_dir, "r.json"), chart = Path.Combine(_dir, "c.png");
        File.WriteAllText(Path.Combine(_dir, "plain"), "");
        // The last arm serves "same outputs": its chart path goes through "." and so differs from
        // the report path as text while naming the same file.
        string[] args = what switch
        {
            "missing" => ["--balance", Path.Combine(_dir, "nowhere"), "--report", report],
            "file" => ["--balance", Path.Combine(_dir, "plain"), "--report", report],
            "bad level" => ["--balance", Fixture("bad", (file, text) => file == "picking-2.json" ? text.Replace("\"kind\": \"box\"", "\"kind\": \"boxx\"") : text), "--report", report, "--chart", chart],
            "report is a folder" => ["--balance", good, "--report", _dir],
            "report under a file" => ["--balance", good, "--report", Path.Combine(_dir, "plain", "r.json")],
            _ => ["--balance", good, "--report", report, "--chart", Path.Combine(_dir, ".", "r.json")],
        };

        var run = Game(args);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message.Replace("{dir}", _dir), run.Errors);
        // One message a line, each fault of a level file too (this one has two: both boxes).
        var lines = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.All(lines, l => Assert.StartsWith("cartona: ", l));
        if (what == "bad level") Assert.Equal(2, lines.Count(l => l.StartsWith("cartona: picking-2.json:", StringComparison.Ordinal)));
        Assert.DoesNotContain("Exception", run.Errors);
        // An empty standard output, together with the missing files below, shows that the input
        // was refused before any result was produced.
        Assert.Equal("", run.Output);
        Assert.False(File.Exists(report));
        Assert.False(File.Exists(chart));
    }
}
