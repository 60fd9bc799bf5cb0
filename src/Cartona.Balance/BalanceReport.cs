using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Cartona.Content.Bots;
using Cartona.Content.LevelFormat;

namespace Cartona.Balance;

/// <summary>Mean, median, least and most of a set of numbers.</summary>
public sealed record Spread(double Mean, double Median, double Min, double Max)
{
    public static Spread? Of(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        if (sorted.Length == 0) return null;
        int mid = sorted.Length / 2;
        double median = sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
        return new Spread(Round(sorted.Average()), Round(median), Round(sorted[0]), Round(sorted[^1]));
    }

    internal static double Round(double v) => Math.Round(v, 2, MidpointRounding.AwayFromZero);
}

/// <summary>One seed's run as the report lists it.</summary>
public sealed record SeedRun(int Seed, bool Passed, int Attempts, bool Capped, float? SecondsLeft, int CashEarned, int UpgradesBought,
    string? Review, double SimSeconds, string? Failure, IReadOnlyList<Attempt> AttemptList);

/// <summary>
/// A level played by one bot over every seed: the share of the runs passed at their first attempt (0 to 1);
/// the attempts to pass and the seconds left on the clock at the pass (loading levels), over the runs that
/// passed; the cash earned, upgrades bought and simulated seconds, over every run; the seeds that hit the
/// attempt cap or failed otherwise; the customer's reviews (decorating levels); and each seed's run.
/// </summary>
public sealed record BotSummary(string Profile, int Runs, int Passed, double FirstAttemptPassRate, Spread? Attempts, Spread? SecondsLeft,
    Spread? CashEarned, Spread? UpgradesBought, Spread? SimSeconds, IReadOnlyList<int> CappedSeeds, IReadOnlyList<int> FailedSeeds,
    IReadOnlyDictionary<string, int>? Reviews, IReadOnlyList<SeedRun> Seeds);

public sealed record LevelSummary(string Scene, string File, string Kind, IReadOnlyList<BotSummary> Bots);

/// <summary>
/// The balance report: per level of the folder's sequence and per bot, how the level went over the seeds.
/// Made only from the plays' results, so the same folder and seeds give the same report, byte for byte.
/// </summary>
public sealed record BalanceReport(string Folder, int FirstSeed, int LastSeed, int AttemptCap, IReadOnlyList<LevelSummary> Levels,
    IReadOnlyList<string> Capped, IReadOnlyList<string> Failed)
{
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    private static readonly string[] Verdicts = ["very negative", "negative", "positive", "very positive"];

    public static BalanceReport Build(string folder, LevelLibrary levels, int firstSeed, int lastSeed, int attemptCap, IReadOnlyList<RunResult> results)
    {
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(results);
        var summaries = new List<LevelSummary>();
        var capped = new List<string>();
        var failed = new List<string>();
        foreach (var entry in levels.Sequence.Levels.DistinctBy(l => l.Scene))
        {
            bool loading = levels[entry.Scene] is LoadingLevel;
            var profiles = loading ? BotProfile.All.Select(p => p.Name).ToArray() : [RunResult.DecoratingBot];
            var bots = new List<BotSummary>();
            foreach (var profile in profiles)
            {
                var runs = results.Where(r => r.Scene == entry.Scene && r.Profile == profile).OrderBy(r => r.Seed).ToArray();
                var bot = Summarise(profile, runs, loading);
                bots.Add(bot);
                if (bot.CappedSeeds.Count > 0)
                    capped.Add($"{entry.Scene} ({profile}): seed{(bot.CappedSeeds.Count > 1 ? "s" : "")} {string.Join(", ", bot.CappedSeeds)} not passed in {attemptCap} attempt{(attemptCap > 1 ? "s" : "")}");
                foreach (var run in runs.Where(r => r.Failure != null))
                    failed.Add($"{entry.Scene} ({profile}) seed {run.Seed}: {run.Failure}");
            }
            summaries.Add(new LevelSummary(entry.Scene, entry.File, loading ? "loading" : "decorating", bots));
        }
        return new BalanceReport(folder, firstSeed, lastSeed, attemptCap, summaries, capped, failed);
    }

    private static BotSummary Summarise(string profile, RunResult[] runs, bool loading)
    {
        var passed = runs.Where(r => r.Passed).ToArray();
        var rows = runs.Select(r => new SeedRun(r.Seed, r.Passed, r.Attempts, r.Capped, r.SecondsLeft, r.CashEarned, r.UpgradesBought,
            r.Review is int v && v >= 0 && v < Verdicts.Length ? Verdicts[v] : null, Spread.Round(r.SimSeconds), r.Failure, r.AttemptList)).ToArray();
        IReadOnlyDictionary<string, int>? reviews = loading ? null
            : Verdicts.ToDictionary(v => v, v => rows.Count(r => r.Review == v));
        return new BotSummary(profile, runs.Length, passed.Length,
            runs.Length == 0 ? 0 : Spread.Round((double)runs.Count(r => r.Passed && r.Attempts == 1) / runs.Length),
            Spread.Of(passed.Select(r => (double)r.Attempts)),
            loading ? Spread.Of(passed.Where(r => r.SecondsLeft != null).Select(r => (double)r.SecondsLeft!.Value)) : null,
            Spread.Of(runs.Select(r => (double)r.CashEarned)),
            Spread.Of(runs.Select(r => (double)r.UpgradesBought)),
            Spread.Of(runs.Select(r => (double)r.SimSeconds)),
            runs.Where(r => r.Capped).Select(r => r.Seed).ToArray(),
            runs.Where(r => r.Failure != null).Select(r => r.Seed).ToArray(),
            reviews, rows);
    }

    public string ToJson() => JsonSerializer.Serialize(this, Json) + "\n";

    /// <summary>A table per level for the console: the figures a designer reads first.</summary>
    public string ToTable()
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.AppendLine(inv, $"Seeds {FirstSeed}–{LastSeed}, at most {AttemptCap} attempts a run.");
        text.AppendLine("| level | bot | passed | first try | attempts mean / median / max | seconds left mean (least) | cash earned mean | upgrades mean |");
        text.AppendLine("| --- | --- | --- | --- | --- | --- | --- | --- |");
        foreach (var level in Levels)
            foreach (var bot in level.Bots)
            {
                string attempts = bot.Attempts is { } a ? string.Format(inv, "{0:0.##} / {1:0.#} / {2:0}", a.Mean, a.Median, a.Max) : "-";
                string left = bot.SecondsLeft is { } s ? string.Format(inv, "{0:0.#} ({1:0})", s.Mean, s.Min) : "-";
                var reviews = (bot.Reviews ?? new Dictionary<string, int>()).Where(kv => kv.Value > 0).Select(kv => $"{kv.Value} {kv.Key}").ToArray();
                string review = reviews.Length > 0 ? " (reviews: " + string.Join(", ", reviews) + ")" : "";
                text.AppendLine(inv, $"| {level.Scene} | {bot.Profile}{review} | {bot.Passed}/{bot.Runs} | {bot.FirstAttemptPassRate * 100:0}% | {attempts} | {left} | {bot.CashEarned?.Mean ?? 0:0.#} | {bot.UpgradesBought?.Mean ?? 0:0.##} |");
            }
        foreach (var line in Capped) text.AppendLine(inv, $"Hit the cap: {line}");
        foreach (var line in Failed) text.AppendLine(inv, $"Failed: {line}");
        return text.ToString();
    }
}
