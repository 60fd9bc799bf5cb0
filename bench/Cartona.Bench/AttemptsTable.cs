using System.Globalization;
using System.Text;
using Cartona.Content;
using Cartona.Content.Bots;
using Cartona.Engine;
using Cartona.Engine.Testing;
using Zemko.Cartona;

namespace Cartona.Bench;

/// <summary>
/// The difficulty curve: the whole game from a fresh store, played headless by the bots of each profile on
/// a range of seeds until the loading levels of one round of the sequence are passed, as
/// <c>--headless --autoplay --bot NAME --play-levels N</c> plays it (N the sequence's length). Prints, per loading level and profile,
/// the attempts each seed took (the tutorial's first pass, which runs out by design before the upgrade
/// lesson, is not counted), and per attempt the pieces delivered and the seconds left on the clock.
/// </summary>
public static class AttemptsTable
{
    /// <summary>Simulated seconds one run may take before it is given up (the table then shows "-").</summary>
    private const float RunLimit = 3600f;

    public static void Run(int firstSeed, int lastSeed, IReadOnlyList<BotProfile> profiles, bool details)
    {
        var inv = CultureInfo.InvariantCulture;
        var levels = Content.LevelFormat.LevelLibrary.ShippedLevels.Sequence.SceneNames.Where(n => n.StartsWith(GameBots.Loading, StringComparison.Ordinal)).ToArray();
        var table = new StringBuilder();
        table.Append("| level | ").AppendJoin(" | ", profiles.Select(p => p.Name + " attempts, seeds " + firstSeed + "–" + lastSeed)).AppendLine(" |");
        table.Append("| --- |").Append(string.Concat(profiles.Select(_ => " --- |"))).AppendLine();
        var results = profiles.ToDictionary(p => p, p => Enumerable.Range(firstSeed, lastSeed - firstSeed + 1).Select(seed => PlayOnce(p, seed, levels)).ToArray());
        foreach (var level in levels)
        {
            table.Append("| ").Append(level).Append(" |");
            foreach (var p in profiles)
            {
                var counts = results[p].Select(r => Passed(r, level) ? r[level].Count.ToString(inv) : "-").ToArray();
                var worst = results[p].Max(r => Passed(r, level) ? r[level].Count : int.MaxValue);
                table.Append(' ').AppendJoin(" ", counts).Append(" (most ").Append(worst == int.MaxValue ? "-" : worst.ToString(inv)).Append(") |");
            }
            table.AppendLine();
        }
        Console.Write(table);
        if (!details) return;
        foreach (var p in profiles)
            for (int i = 0; i < results[p].Length; i++)
                foreach (var (level, tries) in results[p][i])
                    Console.WriteLine(string.Format(inv, "{0} seed {1} {2}: {3}", p.Name, firstSeed + i, level,
                        string.Join(", ", tries.Select(t => t.Delivered == t.Items ? $"{t.Delivered}/{t.Items} with {t.SecondsLeft:0} s left"
                            : $"{t.Delivered}/{t.Items} (at the end: {t.LastDoing})"))));
    }

    /// <summary>True when the level's last attempt delivered every piece.</summary>
    private static bool Passed(Dictionary<string, List<Attempt>> run, string level) =>
        run.TryGetValue(level, out var tries) && tries[^1].Items > 0 && tries[^1].Delivered == tries[^1].Items;

    private sealed record Attempt(int Delivered, int Items, float SecondsLeft, string LastDoing);

    private static Dictionary<string, List<Attempt>> PlayOnce(BotProfile profile, int seed, string[] levels)
    {
        using var game = new BotGame(null, profile, seed);
        var (world, autoplay) = (game.World, game.Autoplay);
        var attempts = new Dictionary<string, List<Attempt>>();
        string? scene = null;
        GameManager? manager = null;
        Zemko.Cartona.Timer? timer = null;
        bool firstTutorialPass = true;
        int items = 0, remaining = 0;
        float secondsLeft = 0f;
        void Close()
        {
            if (scene == null || manager == null || !scene.StartsWith(GameBots.Loading, StringComparison.Ordinal)) return;
            var attempt = new Attempt(items - remaining, items, secondsLeft, LoadingBot.LastState);
            // The tutorial's first pass runs out by design before the upgrade lesson: not an attempt.
            if (scene == levels[0] && firstTutorialPass && StoredProgress.For(world).Get(StoredKeys.OnBoardingState) >= 0 && attempt.Delivered < items)
            {
                firstTutorialPass = false;
                return;
            }
            if (!attempts.TryGetValue(scene, out var list)) attempts[scene] = list = new List<Attempt>();
            list.Add(attempt);
        }
        world.Scenes.SceneLoaded += name =>
        {
            Close();
            scene = name;
            manager = null;
            timer = null;
            items = remaining = 0;
        };
        game.Start();
        int frames = 0, limit = (int)(RunLimit * 60f);
        while (frames++ < limit && GameContent.LevelsPassed(world) < levels.Length * 2 && autoplay.Failure == null)
        {
            world.Step(HeadlessHost.DefaultFrameStep);
            manager ??= world.FindComponent<GameManager>();
            timer ??= world.FindComponent<Zemko.Cartona.Timer>();
            // Read while the level runs: a pass resets the shared counters before the next scene loads.
            if (manager is { _totalItemsCount.Value: > 0 } m) { items = m._totalItemsCount.Value; remaining = m._startingItems; }
            if (timer != null) secondsLeft = timer._currentTimeInSec;
        }
        return attempts;
    }
}
