using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Cartona.Content;
using Cartona.Content.LevelFormat;
using Cartona.Desktop.Window;
using Cartona.Engine;
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Input;
using Cartona.Engine.Storage;
using Cartona.Engine.Testing;

namespace Cartona.Desktop;

/// <summary>
/// Runs the game for parsed options: data folder, log, progress store, world, content, then the headless
/// loop or the window, and the run report at exit whatever happened. Exit codes: 0 done, 1 stopped on an
/// unexpected error, 2 bad arguments (an output path over the player's files or a bad level file of
/// --levels included) or another game already running on the data folder.
/// </summary>
public static class Launcher
{
    /// <summary>Step of the headless loop: one 60 Hz frame of simulated time, however fast it really runs.</summary>
    public const float HeadlessFrameStep = 1f / 60f;

    public static int Run(LaunchOptions options)
    {
        // Other levels are checked first: a bad file ends the run before the data folder is touched.
        LevelLibrary? levels = null;
        if (options.LevelsDir != null && !TryLoadLevels(options.LevelsDir, out levels)) return 2;

        string dataDir = DataFolders.Resolve(options.DataDir);
        var refusal = PlayerFiles.Refuse("--report", options.ReportPath, dataDir) ?? PlayerFiles.Refuse("--screenshot", options.ScreenshotPath, dataDir);
        if (refusal != null)
        {
            Console.Error.WriteLine($"cartona: {refusal}");
            return 2;
        }
        // Before the log and the store: a second game must not even rotate the first one's log.
        if (DataFolderLock.TryAcquire(dataDir, out var folderLock, out var lockError) == LockResult.Held)
        {
            Console.Error.WriteLine($"cartona: another Cartona is already running on the data folder {dataDir}; close it first or give this one another --data-dir ({lockError})");
            return 2;
        }
        using var heldLock = folderLock;

        var log = new Log();
        log.AddSink(new ConsoleLogSink());

        var file = FileLogSink.TryOpen(Path.Combine(dataDir, FileLogSink.FileName), out var logError);
        if (file != null) log.AddSink(file);
        else log.Warning($"No log file in {dataDir}: {logError}");

        SqliteKeyValueStore store = null!;
        World? world = null;
        GameLaunchSettings settings = null!;
        ExceptionDispatchInfo? installError = null;
        void LoadGame()
        {
            if (options.ResetProgress) SqliteKeyValueStore.DeleteFiles(dataDir, log);
            store = SqliteKeyValueStore.Open(dataDir, log);
            log.Info(store.IsPersistent ? $"Progress store: {store.DatabasePath}" : "Progress store: memory only for this run");
            if (store.SaveProblem != null) log.Warning($"Progress will not be saved: {store.SaveProblem}.");
            try
            {
                world = new World(new WorldOptions { Seed = options.Seed, Store = store, Log = log });
                World.Current = world;
                settings = new GameLaunchSettings
                {
                    Level = options.Level,
                    OverrideCutscene = options.OverrideCutscene,
                    OverrideOnboarding = options.OverrideOnboarding,
                    ResetCash = options.ResetCash,
                    Autoplay = options.Autoplay,
                    DebugNav = options.DebugNav,
                    Levels = levels,
                    // The game's own tables (analytics) go into the same file, so it only gets a folder the store can use.
                    DataDir = store.IsPersistent ? dataDir : null,
                    SaveProblem = store.SaveProblem,
                };
                GameContent.Install(world, settings);
            }
            catch (Exception ex)
            {
                installError = ExceptionDispatchInfo.Capture(ex);
            }
        }

        var stats = new FrameStats();
        int finished = 0;
        // Also called from the window when its display connection dies, where the process must end at once.
        void Finish()
        {
            // A connection lost while the game still loads has no store to close yet.
            if (store == null || Interlocked.Exchange(ref finished, 1) != 0) return;
            if (options.ReportPath != null) WriteReport(options.ReportPath, world, stats, store, log);
            Shutdown(world, store, log);
            if (file != null)
            {
                log.RemoveSink(file);
                file.Dispose();
            }
        }
        // In a window, the window opens on this thread while the store opens and the content installs on
        // another: both take a good part of the start, and neither needs the other.
        WindowHost.OpenedWindow? ahead = null;
        if (options.Headless) LoadGame();
        else
        {
            // The UI's kept pictures are read meanwhile too; the window's start then only uploads them.
            UI.UiRenderer.PrefetchCache(Path.Combine(dataDir, "cache"));
            var loading = Task.Run(LoadGame);
            ahead = WindowHost.OpenAhead(options, log, Finish);
            loading.GetAwaiter().GetResult();
        }

        using var stop = options.Headless ? StopSignal.Listen() : null;
        int exitCode;
        try
        {
            installError?.Throw();
            if (world == null) throw new InvalidOperationException("The game did not load.");
            World.Current = world;
            // Before content registers scenes there is nothing to check against; the game then decides.
            var scenes = world.Scenes.SceneNames;
            if (options.Level is { } level && scenes.Count > 0 && !world.Scenes.Contains(level))
            {
                Console.Error.WriteLine($"cartona: unknown level \"{level}\"; the levels are: {string.Join(", ", scenes)}");
                exitCode = 2;
            }
            else
            {
                GameContent.Start(world, settings);
                exitCode = options.Headless ? RunHeadless(world, options, stats, stop!) : WindowHost.Run(world, options, stats, Finish, ahead);
            }
        }
        catch (Exception ex)
        {
            log.Error($"Cartona stopped on an unexpected error: {ex}");
            exitCode = 1;
        }

        WindowHost.CloseIfUnused(ahead);
        Finish();
        return exitCode;
    }

    private static bool TryLoadLevels(string folder, out LevelLibrary? levels)
    {
        try
        {
            levels = LevelLoader.LoadFolder(Path.GetFullPath(folder));
            return true;
        }
        catch (LevelFormatException ex)
        {
            Console.Error.WriteLine($"cartona: {ex.Message}");
            levels = null;
            return false;
        }
    }

    /// <summary>
    /// Steps the world on the engine's headless host as fast as it goes, for a number of frames, until
    /// the levels asked for were passed, or until a stop signal.
    /// </summary>
    public static int RunHeadless(World world, LaunchOptions options, FrameStats stats, StopSignal stop)
    {
        using var host = new HeadlessHost(world, HeadlessFrameStep);
        using var autoplay = options.Autoplay ? StartAutoplay(world, host.Input) : null;
        host.FrameStarting += stats.BeginFrame;
        host.FrameStepped += () =>
        {
            stats.EndFrame(HeadlessFrameStep);
            // Scripts that drive a run (and stop it with a signal) wait for this line.
            if (stats.Frames == 1) world.Log.Info("Headless run under way.");
        };
        host.Run(options.Frames, () => stop.Requested || LevelsDone(world, options));
        if (stop.Requested) world.Log.Info($"Stopped by a signal after {stats.Frames} frames.");
        return 0;
    }

    /// <summary>Bots play through <paramref name="device"/>, which must feed the world's input.</summary>
    public static Autoplay StartAutoplay(World world, ScriptedInputDevice device)
    {
        var bots = new BotRegistry();
        GameContent.RegisterBots(bots);
        world.Log.Info("Autoplay: bots play the game.");
        return new Autoplay(world, bots, device);
    }

    /// <summary>True once --play-levels is met; says so in the log.</summary>
    public static bool LevelsDone(World world, LaunchOptions options)
    {
        if (options.PlayLevels is not int n || GameContent.LevelsPassed(world) < n) return false;
        world.Log.Info($"Passed {n} level(s) as asked; ending the run.");
        return true;
    }

    private static void WriteReport(string path, World? world, FrameStats stats, IKeyValueStore store, Log log)
    {
        IReadOnlyDictionary<string, object?> sections = new Dictionary<string, object?>();
        if (world != null)
        {
            try { sections = GameContent.ReportSections(world); }
            catch (Exception ex) { log.Error($"Run report: the game's sections failed ({ex.Message})."); }
        }
        try
        {
            var json = RunReport.ToJson(stats, store.Snapshot(), sections, log);
            RunReport.Write(path, json);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Run report: could not write {path} ({ex.Message}).");
        }
    }

    private static void Shutdown(World? world, SqliteKeyValueStore store, Log log)
    {
        try { world?.Dispose(); }
        catch (Exception ex) { log.Error($"Shutting down the world failed: {ex.Message}"); }
        store.Dispose();
    }
}

/// <summary>
/// Turns Ctrl+C and SIGTERM into a request the headless loop checks between frames, so the run ends
/// cleanly and still writes its report. A second signal is not caught and ends the process at once, for a
/// loop that no longer reaches its check.
/// </summary>
public sealed class StopSignal : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile bool _requested;

    /// <summary>True once a stop was asked for.</summary>
    public bool Requested => _requested;

    /// <summary>A signal that nothing raises except <see cref="Request"/>; for tests.</summary>
    public static StopSignal Manual() => new();

    /// <summary>Listens for Ctrl+C (SIGINT) and SIGTERM.</summary>
    public static StopSignal Listen()
    {
        var signal = new StopSignal();
        foreach (var posix in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try { signal._registrations.Add(PosixSignalRegistration.Create(posix, signal.OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
        return signal;
    }

    public void Request() => _requested = true;

    private void OnSignal(PosixSignalContext context)
    {
        if (_requested) return; // second signal: default handling ends the process
        context.Cancel = true;
        _requested = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
