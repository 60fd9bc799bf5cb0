using System.Globalization;
using System.Text.Json;
using Cartona.Content.Bots;
using Cartona.Content.LevelFormat;

namespace Cartona.Balance;

/// <summary>
/// The child side of a balance sweep: a process of its own that plays one level with one bot over a list of
/// seeds, one fresh world after the other, and writes each result as a line on its output as soon as it is
/// known. The game keeps per-process state (its hubs, its singletons, the ambient world), so plays run side
/// by side only in separate processes. Arguments: <c>FOLDER SCENE PROFILE CAP SEED...</c>.
/// </summary>
public static class BalanceWorker
{
    /// <summary>The command-line switch that makes the game's program a worker.</summary>
    public const string Switch = "--balance-worker";

    /// <summary>Marks a result line, so nothing else a play might print is read as one.</summary>
    public const string LinePrefix = "balance-run ";

    internal static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    /// <summary>The worker's arguments for a job.</summary>
    public static IEnumerable<string> Arguments(string folder, string scene, string profile, int attemptCap, IEnumerable<int> seeds) =>
        new[] { Switch, folder, scene, profile, attemptCap.ToString(CultureInfo.InvariantCulture) }
            .Concat(seeds.Select(s => s.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Runs a worker on the arguments after <see cref="Switch"/>; returns the exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count < 5 || !int.TryParse(args[3], NumberStyles.None, CultureInfo.InvariantCulture, out int cap) || cap < 1)
        {
            error.WriteLine($"cartona: {Switch} needs FOLDER SCENE PROFILE CAP SEED...");
            return 2;
        }
        var seeds = new List<int>();
        foreach (var text in args.Skip(4))
        {
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
            {
                error.WriteLine($"cartona: {Switch}: \"{text}\" is no seed");
                return 2;
            }
            seeds.Add(seed);
        }
        string scene = args[1], profileName = args[2];
        var profile = BotProfile.Find(profileName);
        if (profile == null && profileName != RunResult.DecoratingBot)
        {
            error.WriteLine($"cartona: {Switch}: unknown bot \"{profileName}\"");
            return 2;
        }
        LevelLibrary levels;
        try { levels = LevelLoader.LoadFolder(args[0]); }
        catch (LevelFormatException ex)
        {
            foreach (var fault in ex.Faults) error.WriteLine($"cartona: {fault}");
            return 2;
        }
        if (!levels.Sequence.SceneNames.Contains(scene))
        {
            error.WriteLine($"cartona: {Switch}: no level \"{scene}\" in {args[0]}");
            return 2;
        }
        foreach (int seed in seeds)
        {
            RunResult result;
            try { result = BalancePlay.Play(levels, scene, profile, seed, cap); }
            catch (Exception ex)
            {
                // One play's fault is that play's result: the other seeds still play.
                result = RunResult.Lost(scene, profileName, seed, $"the play stopped on an error: {ex.GetType().Name}: {ex.Message}");
            }
            output.WriteLine(LinePrefix + JsonSerializer.Serialize(result, Json));
            output.Flush();
        }
        return 0;
    }

    /// <summary>The result on a line of a worker's output, or null for any other line.</summary>
    public static RunResult? ReadLine(string? line)
    {
        if (line == null || !line.StartsWith(LinePrefix, StringComparison.Ordinal)) return null;
        try { return JsonSerializer.Deserialize<RunResult>(line.AsSpan(LinePrefix.Length), Json); }
        catch (JsonException) { return null; }
    }
}
