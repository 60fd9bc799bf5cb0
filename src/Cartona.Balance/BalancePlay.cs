using Cartona.Content;
using Cartona.Content.Bots;
using Cartona.Content.LevelFormat;
using Cartona.Engine;
using Cartona.Engine.Testing;

namespace Cartona.Balance;

/// <summary>
/// Plays one level with one bot from a fresh store, as <c>--headless --autoplay --level NAME</c> on a new data
/// folder plays it: the game installed in a world of its own with the given seed and an in-memory store, the
/// bots on the scripted input, stepped at the headless frame step until the level is passed, the attempts
/// reach the cap or the bot gives up. One world at a time: the game's hubs and singletons are per process.
/// </summary>
public static class BalancePlay
{
    /// <summary>Simulated seconds an attempt may take at most (the bots give up on a level after ten minutes of it).</summary>
    public const float SecondsPerAttempt = 660f;

    public static RunResult Play(LevelLibrary levels, string scene, BotProfile? profile, int seed, int attemptCap)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var level = levels[scene];
        int cashPerItem = level is LoadingLevel loading ? loading.CashPerItem : 0;
        string name = level is LoadingLevel ? (profile ?? BotProfile.Expert).Name : RunResult.DecoratingBot;
        var settings = new GameLaunchSettings { Level = scene, Autoplay = true, Levels = levels };
        using var world = new World(new WorldOptions { Seed = seed });
        World.Current = world;
        GameContent.Install(world, settings);
        using var host = new HeadlessHost(world);
        var bots = new BotRegistry();
        GameContent.RegisterBots(bots, profile);
        using var autoplay = new Autoplay(world, bots, host.Input);
        using var tally = new RunTally(world, scene);
        GameContent.Start(world, settings);

        long frames = (long)((attemptCap + 1) * SecondsPerAttempt / host.FrameStep);
        host.Run(frames, () => GameContent.LevelsPassed(world) > 0 || tally.Failed >= attemptCap || autoplay.Failure != null);
        bool passed = GameContent.LevelsPassed(world) > 0;
        tally.Finish(passed);

        var attempts = tally.Attempts;
        bool capped = !passed && tally.Failed >= attemptCap;
        string? failure = passed || capped ? null : autoplay.Failure ?? $"not passed after {world.Time.UnscaledTime:0} simulated seconds";
        float? left = passed && attempts.Count > 0 ? attempts[^1].SecondsLeft : null;
        return new RunResult(scene, name, seed, passed, attempts.Count, capped, failure, left,
            tally.Delivered * cashPerItem, tally.Upgrades, tally.Review, (float)world.Time.UnscaledTime, attempts.ToArray());
    }
}
