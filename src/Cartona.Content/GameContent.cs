using Cartona.Content.Scenes;
using Cartona.Content.Systems;
using Cartona.Engine;
using Zemko.Cartona;
using Zemko.Cartona.Platform;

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
    /// <summary>Registers resources and scenes and the outside services' configuration. Does not load a scene.</summary>
    public static void Install(World world, GameLaunchSettings settings)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(settings);
        Look.GameLayers.Define();
        Look.GameFonts.Install(world);
        Look.GameIcons.Install(world);
        var assets = new GameAssets();
        world.Resources.Register(SystemsTemplate.Name, SystemsTemplate.Create(assets));
        world.Resources.Register(ItemsSetupManager.PositionsPath, Items.PositionsTemplate.Create());
        PlaceholderScenes.Register(world, assets);
        // The showcase rooms are always there, so --level Gallery works in every build.
        Gallery.Showcase.Register(world);
#if DEBUG
        // A listener left behind by an unloaded scene is a bug; development builds name it in the log.
        HubLeakCheck.WatchSceneLoads(world);
#endif

        var services = GameServices.For(world);
        services.AdsSdkKey = AdsSdkConfiguration.Read(settings.DataDir, world.Log);
        services.Launch = new LaunchOverrides
        {
            Level = settings.Level,
            OverrideCutscene = settings.OverrideCutscene,
            OverrideOnboarding = settings.OverrideOnboarding,
        };
    }

    /// <summary>Runs the start-up hook; the level manager it creates loads the first scene on the first frame.</summary>
    public static void Start(World world, GameLaunchSettings settings)
    {
        ArgumentNullException.ThrowIfNull(world);
        World.Current = world;
        // A showcase room asked for by name skips the game's own start-up.
        if (Gallery.Showcase.TryStart(world, settings?.Level)) return;
        // The navigation view alone opens the room made to show it off; with a level it overlays that level.
        if (settings is { DebugNav: true, Level: null } && Gallery.Showcase.TryStart(world, Debug.NavDemoScene.SceneName)) return;

        void AfterFirstScene(string _)
        {
            world.Scenes.SceneLoaded -= AfterFirstScene;
            Pellwin.Pellwin.InitializeOnLoad();
        }
        world.Scenes.SceneLoaded += AfterFirstScene;
        BootStraper.Initlize();
    }

    /// <summary>Game-specific sections of the run report (scene history, level counters, analytics).</summary>
    public static IReadOnlyDictionary<string, object?> ReportSections(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var services = GameServices.For(world);
        var analytics = new List<IReadOnlyDictionary<string, object?>>();
        foreach (var e in services.LevelAnalytics.Reported)
            analytics.Add(new Dictionary<string, object?> { ["name"] = e.Name, ["json"] = e.Json });
        return new Dictionary<string, object?>
        {
            ["scenes"] = world.Scenes.History.ToArray(),
            ["levelsPassed"] = services.LevelsPassed,
            ["levelsFailed"] = services.LevelsFailed,
            ["analytics"] = analytics,
        };
    }
}
