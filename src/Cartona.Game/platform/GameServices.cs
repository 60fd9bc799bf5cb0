using System.Runtime.CompilerServices;
using Cartona.Engine;

namespace Zemko.Cartona.Platform;

/// <summary>What the launcher asked for that the level flow applies once the stored progress is ready.</summary>
public sealed record LaunchOverrides
{
    /// <summary>Scene to start at; "Level" and "LastLevel" are set to match.</summary>
    public string? Level { get; init; }
    /// <summary>True skips the current level's intro, false makes it play.</summary>
    public bool? OverrideCutscene { get; init; }
    /// <summary>Onboarding phase to store (-1 to 1).</summary>
    public int? OverrideOnboarding { get; init; }
    /// <summary>Cash to store before play.</summary>
    public int? ResetCash { get; init; }
}

/// <summary>
/// The outside services of one world and the counters of its run. Each world has its own, so tests and
/// successive worlds never share a service; content installs the desktop stand-ins through
/// <see cref="For"/> and may replace any of them before start-up.
/// </summary>
public sealed class GameServices
{
    private static readonly ConditionalWeakTable<World, GameServices> All = new();

    private GameServices(World world)
    {
        StartupAnalytics = new LocalStartupAnalytics();
        // The level reports keep a table beside the progress keys, so a report commits with its progress.
        LevelAnalytics = new LocalLevelAnalytics(world.Store.SideTables, () => world.Time.Time, world.Log);
        Ads = new LocalAdsSdk(world);
        Social = new LocalSocialSdk(world);
    }

    /// <summary>The services of <paramref name="world"/>, made with the desktop stand-ins on first use.</summary>
    public static GameServices For(World world) => All.GetValue(world, static w => new GameServices(w));

    public IStartupAnalytics StartupAnalytics { get; set; }
    public ILevelAnalytics LevelAnalytics { get; set; }
    public IAdsSdk Ads { get; set; }
    public ISocialSdk Social { get; set; }

    /// <summary>The ads SDK key from configuration, or null. Never logged.</summary>
    public string? AdsSdkKey { get; set; }

    public LaunchOverrides Launch { get; set; } = new();

    /// <summary>Levels passed and failed in this run (not stored).</summary>
    public int LevelsPassed { get; internal set; }
    public int LevelsFailed { get; internal set; }
}
