using System.Globalization;
using System.IO.Hashing;
using Cartona.Content.LevelFormat;
using Cartona.Content.Systems.Shell;
using Cartona.Engine;
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Replays;
using Cartona.Engine.Storage;
using Cartona.Engine.Testing;
using Zemko.Cartona;
using Zemko.Cartona.Decoration;

namespace Cartona.Content.Replays;

/// <summary>
/// What the game puts into a replay: which objects its state check compares (the workers, the pieces of
/// both kinds of level, the camera), the hashes of the level files, and the launch settings that change play.
/// </summary>
public static class GameReplays
{
    /// <summary>A probe of the game's state: stored keys plus the transforms of workers, pieces and the camera.</summary>
    public static StateProbe Probe()
    {
        var workers = new List<Worker>();
        var items = new List<PickUpItems>();
        var pieces = new List<DecorateItem>();
        return new StateProbe((world, into) =>
        {
            workers.Clear();
            items.Clear();
            pieces.Clear();
            world.FindComponents(workers, includeInactive: true);
            world.FindComponents(items, includeInactive: true);
            world.FindComponents(pieces, includeInactive: true);
            foreach (var w in workers) into.Add(new TrackedObject("worker", w.SceneObject));
            foreach (var i in items) into.Add(new TrackedObject("piece", i.SceneObject));
            foreach (var p in pieces) into.Add(new TrackedObject("piece", p.SceneObject));
            if (world.Rendering.MainCamera is { } camera) into.Add(new TrackedObject("camera", camera.SceneObject));
        });
    }

    /// <summary>
    /// A world made as a replay's header says (seed, starting store, settings), on a store of its own, with
    /// the game installed and started and the replay attached as its input. The caller steps it through the
    /// player and disposes the world. A setting this build does not know is a <see cref="ReplayFormatException"/>.
    /// </summary>
    public static (World World, ReplayPlayer Player) StartReplay(Replay replay, LevelLibrary? levels, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var settings = FromPlaySettings(replay.Header.Settings, levels);
        var store = new MemoryKeyValueStore();
        replay.Header.FillStore(store);
        var world = new World(new WorldOptions { Seed = replay.Header.Seed, Store = store, Log = log });
        try
        {
            World.Current = world;
            world.Rendering.SetScreenSize(replay.Header.Width, replay.Header.Height);
            GameContent.Install(world, settings);
            // A recorded press of the window's close button is answered as the window answered it (the leave question).
            var player = new ReplayPlayer(world, replay, Probe()) { CloseAsked = () => GameContent.Shell(world)?.WindowCloseRequested() };
            GameContent.Start(world, settings);
            return (world, player);
        }
        catch
        {
            world.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The bots play headless from a fresh store, recorded, until <paramref name="until"/> holds or
    /// <paramref name="maxFrames"/> ran; for tests and benchmarks.
    /// </summary>
    public static Replay RecordBots(GameLaunchSettings settings, int seed, int maxFrames, Func<World, bool>? until = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var store = new MemoryKeyValueStore();
        var header = new ReplayHeader { Build = "in-process", Seed = seed, Settings = PlaySettings(settings), Store = ReplayHeader.FromStore(store) };
        using var host = new HeadlessHost(new WorldOptions { Store = store, Seed = seed });
        var world = host.World;
        GameContent.Install(world, settings);
        using var recorder = new ReplayRecorder(world, Probe(), header);
        var bots = new BotRegistry();
        GameContent.RegisterBots(bots);
        using var autoplay = new Autoplay(world, bots, host.Input);
        GameContent.Start(world, settings);
        host.FrameStepped += recorder.FrameEnded;
        host.Run(maxFrames, until == null ? null : () => until(world));
        return recorder.ToReplay();
    }

    /// <summary>Hash of each file a level library was read from: its sequence file and every level it names.</summary>
    public static SortedDictionary<string, string> LevelFileHashes(LevelLibrary levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var hashes = new SortedDictionary<string, string>(StringComparer.Ordinal);
        void Add(string file)
        {
            string hash;
            try { hash = Convert.ToHexStringLower(XxHash128.Hash(File.ReadAllBytes(Path.Combine(levels.Folder, file)))); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { hash = "unreadable"; }
            hashes[file] = hash;
        }
        Add(LevelLoader.SequenceFile);
        foreach (var entry in levels.Sequence.Levels) Add(entry.File);
        return hashes;
    }

    /// <summary>
    /// What two sets of level files differ in, or null when they are the same: the first file that is
    /// missing, extra or changed.
    /// </summary>
    public static string? LevelFilesDiffer(IReadOnlyDictionary<string, string> recorded, IReadOnlyDictionary<string, string> here)
    {
        foreach (var (file, hash) in recorded)
        {
            if (!here.TryGetValue(file, out var now)) return $"the level file {file} is not among these level files";
            if (now != hash) return $"the level file {file} differs from the one it was recorded with";
        }
        foreach (var file in here.Keys)
            if (!recorded.ContainsKey(file)) return $"the level file {file} was not among the recorded level files";
        return null;
    }

    private const string LevelSetting = "level", CutsceneSetting = "overrideCutscene", OnboardingSetting = "overrideOnboarding",
        CashSetting = "resetCash", DebugNavSetting = "debugNav", TitleSetting = "showTitle", UiScaleSetting = "uiScale",
        ReducedMotionSetting = "reducedMotion";

    /// <summary>The launch settings that change play, by name, for a replay's header.</summary>
    public static SortedDictionary<string, string> PlaySettings(GameLaunchSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var d = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (settings.Level != null) d[LevelSetting] = settings.Level;
        if (settings.OverrideCutscene is bool cutscene) d[CutsceneSetting] = cutscene ? "true" : "false";
        if (settings.OverrideOnboarding is int step) d[OnboardingSetting] = step.ToString(CultureInfo.InvariantCulture);
        if (settings.ResetCash is int cash) d[CashSetting] = cash.ToString(CultureInfo.InvariantCulture);
        if (settings.DebugNav) d[DebugNavSetting] = "true";
        if (settings.ShowTitle) d[TitleSetting] = "true";
        // Of the player's settings only these change play: the canvases lay out by the scale (where a
        // pointer lands) and reduced motion changes tweens. Volumes and the window do not, and the keys
        // are recorded after the bindings.
        if (settings.PlayerSettings is { } player)
        {
            if (player.UiScale != DefaultUiScale) d[UiScaleSetting] = player.UiScale.ToString(CultureInfo.InvariantCulture);
            if (player.ReducedMotion) d[ReducedMotionSetting] = "true";
        }
        return d;
    }

    private static readonly int DefaultUiScale = new PlayerSettings().UiScale;

    /// <summary>
    /// Launch settings from a replay's header; an unreadable value is a <see cref="ReplayFormatException"/>.
    /// The player's settings are the recorded ones on top of the defaults, kept for this run only: a replay
    /// neither reads nor writes a settings file.
    /// </summary>
    public static GameLaunchSettings FromPlaySettings(IReadOnlyDictionary<string, string> d, LevelLibrary? levels)
    {
        ArgumentNullException.ThrowIfNull(d);
        foreach (var name in d.Keys)
            if (name is not (LevelSetting or CutsceneSetting or OnboardingSetting or CashSetting or DebugNavSetting
                or TitleSetting or UiScaleSetting or ReducedMotionSetting))
                throw new ReplayFormatException($"it was recorded with the setting \"{name}\", which this build does not know");
        var player = new PlayerSettings { ReducedMotion = Flag(d, ReducedMotionSetting) };
        if (d.TryGetValue(UiScaleSetting, out var scale))
        {
            int percent = Number(UiScaleSetting, scale);
            if (percent is < PlayerSettings.MinUiScale or > PlayerSettings.MaxUiScale || percent % PlayerSettings.UiScaleStep != 0)
                throw new ReplayFormatException($"its setting \"{UiScaleSetting}\" is {percent}, not a scale of this build");
            player.UiScale = percent;
        }
        return new GameLaunchSettings
        {
            ShowTitle = Flag(d, TitleSetting),
            PlayerSettings = player,
            Replaying = true,
            Level = d.GetValueOrDefault(LevelSetting),
            OverrideCutscene = d.TryGetValue(CutsceneSetting, out var c) ? c == "true" : null,
            OverrideOnboarding = d.TryGetValue(OnboardingSetting, out var o) ? Number(OnboardingSetting, o) : null,
            ResetCash = d.TryGetValue(CashSetting, out var cash) ? Number(CashSetting, cash) : null,
            DebugNav = d.GetValueOrDefault(DebugNavSetting) == "true",
            Levels = levels,
        };
    }

    private static bool Flag(IReadOnlyDictionary<string, string> d, string name) => d.TryGetValue(name, out var text) && text switch
    {
        "true" => true,
        "false" => false,
        _ => throw new ReplayFormatException($"its setting \"{name}\" is neither true nor false (\"{text}\")"),
    };

    private static int Number(string name, string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n : throw new ReplayFormatException($"its setting \"{name}\" is not a number (\"{text}\")");
}
