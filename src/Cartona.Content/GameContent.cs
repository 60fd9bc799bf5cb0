using Cartona.Content.LevelFormat;
using Cartona.Content.Systems;
using Cartona.Engine;
using Cartona.Engine.Testing;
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
    /// <summary>Cash to store before play (developer shortcut).</summary>
    public int? ResetCash { get; init; }
    public bool Autoplay { get; init; }
    public bool DebugNav { get; init; }
    /// <summary>Folder of the store and the log; null for in-memory runs.</summary>
    public string? DataDir { get; init; }
    /// <summary>The checked levels to play; null for the ones that ship with the game.</summary>
    public LevelLibrary? Levels { get; init; }
    /// <summary>Why nothing will be saved this run, or null; the game then shows a note on screen.</summary>
    public string? SaveProblem { get; init; }

    /// <summary>Open on the title screen rather than straight in the stored level (a window a player opened).</summary>
    public bool ShowTitle { get; init; }
    /// <summary>The player's settings and the folder of their file; null plays with the defaults and keeps nothing.</summary>
    public Systems.Shell.PlayerSettings? PlayerSettings { get; init; }
    public string? SettingsDir { get; init; }
    /// <summary>The input comes from a recording, which holds the keys as the game saw them: the player's bindings are never applied again.</summary>
    public bool Replaying { get; init; }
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
        var levels = settings.Levels ?? LevelLibrary.ShippedLevels;
        world.Resources.Register(SystemsTemplate.Name, SystemsTemplate.Create(assets, levels.Sequence));
        world.Resources.Register(ItemsSetupManager.PositionsPath, Items.PositionsTemplate.Create());
        LevelAssembler.Register(world, assets, levels);
        // The showcase rooms are always there, so --level Gallery works in every build.
        Developer.Showcase.Register(world);
        var shell = PauseScreen.Create(world).Shell!;
        shell.DataDir = settings.SettingsDir;
        // A bot presses the game's own keys; a player's bindings would move them under it. A recording
        // holds the keys after the bindings of the player who made it, so binding them again (this
        // player's, or the recorded ones) would move them a second time.
        shell.BindKeys = !settings.Autoplay && !settings.Replaying;
        shell.UseSettings(settings.PlayerSettings ?? new Systems.Shell.PlayerSettings());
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
            ResetCash = settings.ResetCash,
        };
    }

    /// <summary>Every scene --level can start at: the levels of <paramref name="levels"/> (the shipped ones when null) and the showcase rooms.</summary>
    public static IReadOnlyList<string> SceneNames(LevelLibrary? levels) =>
        (levels ?? LevelLibrary.ShippedLevels).Sequence.SceneNames.Concat(Developer.Showcase.SceneNames).ToArray();

    /// <summary>Frames the start-up takes headless: in the first the level manager asks for the first scene, which loads at that frame's end.</summary>
    public const int StartUpFrames = 2;

    /// <summary><see cref="Start"/> on a headless host's world, then the frames after which the first scene is in.</summary>
    public static void StartHeadless(HeadlessHost host, GameLaunchSettings settings)
    {
        ArgumentNullException.ThrowIfNull(host);
        Start(host.World, settings);
        host.RunFrames(StartUpFrames);
    }

    /// <summary>Runs the start-up hook; the level manager it creates loads the first scene on the first frame.</summary>
    public static void Start(World world, GameLaunchSettings settings)
    {
        ArgumentNullException.ThrowIfNull(world);
        World.Current = world;
        SavingWatch.Start(world, settings?.SaveProblem);
        // A showcase room asked for by name skips the game's own start-up.
        if (Developer.Showcase.TryStart(world, settings?.Level)) return;
        // The navigation view alone opens the room made to show it off; with a level it overlays that level.
        if (settings is { DebugNav: true, Level: null } && Developer.Showcase.TryStart(world, Developer.NavDemoScene.SceneName)) return;

        void AfterFirstScene(string _)
        {
            world.Scenes.SceneLoaded -= AfterFirstScene;
            Pellwin.Pellwin.InitializeOnLoad();
        }
        void StartGame()
        {
            world.Scenes.SceneLoaded += AfterFirstScene;
            BootStraper.Initlize();
        }
        if (settings is { ShowTitle: true } && Shell(world)?.Title is { } title) title.Show(StartGame);
        else StartGame();
    }

    /// <summary>The desktop shell (settings, menus, the quit request), or null before <see cref="Install"/>.</summary>
    public static Systems.Shell.ShellScreens? Shell(World world) =>
        world.FindRoot(PauseScreen.RootName)?.GetComponent<Systems.Shell.ShellScreens>();

    /// <summary>Shows a short note from the host over the game ("Screenshot saved").</summary>
    public static void ShowNote(World world, string text) =>
        world.FindRoot(PauseScreen.RootName)?.GetComponent<PauseScreen>()?.ShowNote(text);

    /// <summary>The bots --autoplay plays the game with.</summary>
    public static void RegisterBots(BotRegistry bots, Bots.BotProfile? profile = null) => Bots.GameBots.Register(bots, profile);

    /// <summary>Levels passed in this run, counted when a pass moves the sequence on.</summary>
    public static int LevelsPassed(World world) => GameServices.For(world).LevelsPassed;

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
