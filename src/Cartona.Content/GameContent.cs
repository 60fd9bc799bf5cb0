using Cartona.Engine;

namespace Cartona.Content;

/// <summary>How the host launched the game; passed to the game's start-up.</summary>
public sealed record GameLaunchSettings
{
    /// <summary>Scene to start at instead of the stored one.</summary>
    public string? Level { get; init; }
    public bool? OverrideCutscene { get; init; }
    public int? OverrideOnboarding { get; init; }
    public bool Autoplay { get; init; }
    public bool DebugNav { get; init; }
    /// <summary>Folder of the store and the log; null for in-memory runs.</summary>
    public string? DataDir { get; init; }
}

/// <summary>Installs the game's templates and scenes into a world and starts it.</summary>
public static class GameContent
{
    /// <summary>Registers resources and scenes. Does not load a scene.</summary>
    public static void Install(World world, GameLaunchSettings settings)
    {
        _ = settings;
        // The showcase and placeholder rooms are always there, so --level Gallery works in every build.
        Gallery.GalleryScene.Register(world);
        Gallery.PlaceholderScene.Register(world);
    }

    /// <summary>Runs the start-up hook; the first scene loads from there.</summary>
    public static void Start(World world, GameLaunchSettings settings) { _ = world; _ = settings; }

    /// <summary>Game-specific sections of the run report (scene history, level counters, analytics).</summary>
    public static IReadOnlyDictionary<string, object?> ReportSections(World world) { _ = world; return new Dictionary<string, object?>(); }
}
