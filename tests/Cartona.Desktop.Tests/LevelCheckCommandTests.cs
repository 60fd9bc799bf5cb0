/*
 * Runs the level check in-process against a private copy of the shipped levels and reads back its
 * printed lines and exit code. The constructor makes the copy, each test breaks a level in it by
 * text replacement, and Check captures the result. The line and column numbers expected in the
 * first test depend on how the level file is laid out.
 */
namespace Cartona.Desktop.Tests;

/// <summary>--check-level: every fault on its own line as file:line:col: path: message, and the exit code.</summary>
public sealed class LevelCheckCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random suffix gives each test its own
    /// folder and its edits stay there.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cartona-check-level-" + Guid.NewGuid().ToString("N"));

    public LevelCheckCommandTests()
    {
        Directory.CreateDirectory(_dir);
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "levels"), "*.json"))
            File.Copy(file, Path.Combine(_dir, Path.GetFileName(file)));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (int Exit, string[] Lines) Check(string path)
    {
        var output = new StringWriter();
        int exit = LevelCheckCommand.Run(path, output);
        // Trimming drops a carriage return left by splitting Windows line ends, and the empty
        // piece after the last newline goes too.
        return (exit, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Fact]
    public void A_level_file_with_faults_prints_each_at_its_line_and_exits_2_and_a_good_one_exits_0()
    {
        string level = Path.Combine(_dir, "picking-1.json");
        // Replace changes nothing when its text is absent, so rewording the level makes the
        // asserts below fail.
        File.WriteAllText(level, File.ReadAllText(level)
            .Replace("\"countdownSeconds\": 60", "\"countdownSeconds\": \"60\"")
            .Replace("\"kind\": \"tube\", \"position\"", "\"kind\": \"tubee\", \"position\""));

        var (exit, lines) = Check(level);

        Assert.Equal(LevelCheckCommand.FaultsExit, exit);
        Assert.Equal(2, lines.Length);
        Assert.Equal($"{level}:9:3: countdownSeconds: \"60\" is a text; expected a whole number", lines[0]);
        Assert.StartsWith($"{level}:42:21: items[0].kind: unknown kind \"tubee\"; known kinds: ", lines[1]);

        string good = Path.Combine(_dir, "decorating-1.json");
        (exit, lines) = Check(good);
        Assert.Equal(0, exit);
        Assert.Equal([$"{good}: no faults"], lines);
    }

    [Fact]
    public void A_sequence_file_checks_its_folder_and_the_workers_reach()
    {
        string level = Path.Combine(_dir, "picking-2.json");
        // Only the third coordinate moves, from -3.45 to 400: the JSON keeps its shape, and the
        // fault lies in where the volume sits.
        File.WriteAllText(level, File.ReadAllText(level).Replace("\"deliveryTrigger\": { \"center\": [0, 1, -3.45]", "\"deliveryTrigger\": { \"center\": [0, 1, 400]"));

        var (exit, lines) = Check(Path.Combine(_dir, "sequence.json"));

        Assert.Equal(LevelCheckCommand.FaultsExit, exit);
        Assert.Matches($"^{System.Text.RegularExpressions.Regex.Escape(level)}:[0-9]+:[0-9]+: truck.deliveryTrigger: the workers cannot walk into this volume", Assert.Single(lines));
    }
}
