using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Cartona.Content;
using Cartona.Content.LevelFormat;
using Cartona.Desktop.Replays;
using Cartona.Desktop.Window;
using Cartona.Engine;
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Input;
using Cartona.Engine.Replays;
using Cartona.Engine.Storage;
using Cartona.Engine.Testing;

namespace Cartona.Desktop;

/// <summary>
/// Runs the game for parsed options: data folder, log, progress store, world, content, then the headless
/// loop or the window, and the run report at exit whatever happened. Exit codes: 0 done, 1 stopped on an
/// unexpected error (a bot of --autoplay that failed included), a report that could not be written or changes the disk never took, 2 bad
/// arguments (an output path over the player's files or over something that is no regular file, an
/// unknown level, a data folder that cannot be one, a bad level file of --levels or --check-level included), a lock
/// file that cannot work, or another game already running on the data folder.
/// </summary>
public static class Launcher
{
    /// <summary>Step of the headless loop: one 60 Hz frame of simulated time, however fast it really runs.</summary>
    public const float HeadlessFrameStep = 1f / 60f;

    public static int Run(LaunchOptions options)
    {
        if (options.CheckLevelPath != null) return LevelCheckCommand.Run(options.CheckLevelPath, Console.Out);

        // A replay makes its world from its file, on a store of its own: the player's folder is left alone.
        if (options.ReplayPath != null) return ReplayLaunch.Run(options);
        // The balance report plays in worker processes with stores of their own: no data folder, no window.
        if (options.BalanceDir != null) return BalanceLaunch.Run(options);
        // The editor works on its file alone: no data folder, no progress store.
        if (options.EditPath != null) return Editor.EditorLaunch.Run(options);

        // Listening from the start: a signal while the levels and the store load still ends the run.
        using var stop = options.Headless ? StopSignal.Listen() : null;
        // Other levels are checked first: a bad file ends the run before the data folder is touched.
        LevelLibrary? levels = null;
        if (options.LevelsDir != null && !TryLoadLevels(options.LevelsDir, out levels)) return 2;

        // Also before the data folder is touched: a name that is no level would start a run for nothing.
        if (options.Level is { } asked && UnknownLevel(asked, levels) is { } unknown)
        {
            Console.Error.WriteLine($"cartona: {unknown}");
            return 2;
        }

        string dataDir = DataFolders.Resolve(options.DataDir);
        var refusal = PlayerFiles.Refuse("--report", options.ReportPath, dataDir) ?? PlayerFiles.Refuse("--screenshot", options.ScreenshotPath, dataDir)
                      ?? PlayerFiles.Refuse("--record", options.RecordPath, dataDir)
                      ?? PlayerFiles.RefuseTarget("--report", options.ReportPath) ?? PlayerFiles.RefuseTarget("--screenshot", options.ScreenshotPath)
                      ?? PlayerFiles.RefuseTarget("--record", options.RecordPath)
                      ?? PlayerFiles.RefuseDataFolder(options.DataDir != null ? "--data-dir" : "the data folder", dataDir);
        if (refusal != null)
        {
            Console.Error.WriteLine($"cartona: {refusal}");
            return 2;
        }
        // Before the log and the store: a second game must not even rotate the first one's log.
        switch (DataFolderLock.TryAcquire(dataDir, out var folderLock, out var lockError))
        {
            case LockResult.Held:
                Console.Error.WriteLine($"cartona: another Cartona is already running on the data folder {dataDir}; close it first or give this one another --data-dir ({lockError})");
                return 2;
            case LockResult.Unusable:
                // Without the guard two games could write one store at once.
                Console.Error.WriteLine($"cartona: the data folder {dataDir} cannot be guarded against a second game: {lockError}");
                return 2;
        }
        using var heldLock = folderLock;

        var log = new Log();
        log.AddSink(new ConsoleLogSink());

        var file = FileLogSink.TryOpen(Path.Combine(dataDir, FileLogSink.FileName), out var logError);
        if (file != null) log.AddSink(file);
        else log.Warning($"No log file in {dataDir}: {logError}");

        // The player's settings belong to a window; headless runs play with the defaults, as they always did.
        var playerSettings = options.Headless ? null : Content.Systems.Shell.SettingsFile.Load(dataDir, log);

        SqliteKeyValueStore store = null!;
        World? world = null;
        GameLaunchSettings settings = null!;
        ReplayHeader? replayHeader = null;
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
                    // A player's start opens on the title; a level or a bot asked for goes straight in.
                    ShowTitle = !options.Headless && options.Level == null && !options.Autoplay,
                    PlayerSettings = playerSettings,
                    SettingsDir = playerSettings == null ? null : dataDir,
                };
                // Before the game touches the store: a replay starts from the store as play found it.
                replayHeader = SessionRecording.Header(options, settings, store,
                    options.Headless ? world.Rendering.ScreenWidth : options.Width, options.Headless ? world.Rendering.ScreenHeight : options.Height);
                GameContent.Install(world, settings);
            }
            catch (Exception ex)
            {
                installError = ExceptionDispatchInfo.Capture(ex);
            }
        }

        var stats = new FrameStats();
        SessionRecording? recording = null;
        int finished = 0;
        int unsavedAtExit = 0;
        bool reportFailed = false;
        // Also called from the window when its display connection dies, where the process must end at once.
        void Finish()
        {
            // A connection lost while the game still loads has no store to close yet.
            if (store == null || Interlocked.Exchange(ref finished, 1) != 0) return;
            if (options.RecordPath != null) recording?.Save(options.RecordPath);
            // One more try at what the disk refused, so the report counts what is really left.
            store.RetryUnsaved();
            unsavedAtExit = store.UnsavedGroups;
            if (options.ReportPath != null) reportFailed = !WriteReport(options.ReportPath, world, stats, store, log);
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
                // The window always records, so F9 can save the last minutes; a headless run only when asked.
                if (replayHeader != null && (!options.Headless || options.RecordPath != null)) recording = new SessionRecording(world, replayHeader);
                GameContent.Start(world, settings);
                exitCode = options.Headless
                    ? RunHeadless(world, options, stats, stop!, recording)
                    : WindowHost.Run(world, options, stats, Finish, ahead, recording: recording);
            }
        }
        catch (Exception ex)
        {
            log.Error($"Cartona stopped on an unexpected error: {ex}");
            exitCode = 1;
        }

        WindowHost.CloseIfUnused(ahead);
        Finish();
        // "Edit this level" on the developer overlay: the game has saved and closed; its level opens in the editor.
        if (exitCode == 0 && !options.Headless && WindowHost.EditScene is { } editScene)
        {
            var library = levels ?? LevelLibrary.ShippedLevels;
            var entry = library.Sequence.Levels.FirstOrDefault(l => l.Scene == editScene);
            if (entry != null)
            {
                heldLock?.Dispose();
                return Editor.EditorLaunch.Run(options with { EditPath = Path.Combine(library.Folder, entry.File), NewLevelKind = null });
            }
            log.Warning($"The scene \"{editScene}\" is no level of a file; nothing to edit.");
        }
        if (exitCode == 0 && reportFailed)
        {
            Console.Error.WriteLine($"cartona: the run report could not be written to {options.ReportPath}");
            exitCode = 1;
        }
        if (exitCode == 0 && unsavedAtExit > 0)
        {
            Console.Error.WriteLine($"cartona: {unsavedAtExit} group(s) of changes could not be saved: the disk refused them to the end");
            exitCode = 1;
        }
        return exitCode;
    }

    private static string? UnknownLevel(string level, LevelLibrary? levels)
    {
        IReadOnlyList<string> known;
        try
        {
            known = GameContent.SceneNames(levels);
        }
        catch (LevelFormatException)
        {
            return null; // the shipped levels' own fault is reported where they load
        }
        return known.Contains(level, StringComparer.Ordinal) ? null : $"unknown level \"{level}\"; the levels are: {string.Join(", ", known)}";
    }

    private static bool TryLoadLevels(string folder, out LevelLibrary? levels)
    {
        try
        {
            levels = LevelLoader.LoadFolder(Path.GetFullPath(folder));
            // Each loading level is built once in a world of its own to see that its workers can walk where play needs them.
            LevelReach.Check(levels);
            return true;
        }
        catch (LevelFormatException ex)
        {
            foreach (var fault in ex.Faults) Console.Error.WriteLine($"cartona: {fault}");
            levels = null;
            return false;
        }
    }

    /// <summary>
    /// Steps the world on the engine's headless host as fast as it goes, for a number of frames, until
    /// the levels asked for were passed, or until a stop signal.
    /// </summary>
    public static int RunHeadless(World world, LaunchOptions options, FrameStats stats, StopSignal stop, SessionRecording? recording = null)
    {
        using var host = new HeadlessHost(world, HeadlessFrameStep);
        using var autoplay = options.Autoplay ? StartAutoplay(world, host.Input, options.Bot) : null;
        host.FrameStarting += stats.BeginFrame;
        host.FrameStepped += () =>
        {
            recording?.FrameEnded();
            stats.EndFrame(HeadlessFrameStep);
            // Scripts that drive a run (and stop it with a signal) wait for this line.
            if (stats.Frames == 1) world.Log.Info("Headless run under way.");
        };
        host.Run(options.Frames, () => stop.Requested || LevelsDone(world, options) || BotFailed(world, autoplay));
        stop.Stopped();
        if (stop.Requested) world.Log.Info($"Stopped by a signal after {stats.Frames} frames.");
        return autoplay?.Failure != null ? 1 : 0;
    }

    /// <summary>
    /// True once a bot of --autoplay failed: nothing plays the level any more, so the run ends (exit 1) at
    /// once rather than idling until --frames runs out; says so in the log.
    /// </summary>
    public static bool BotFailed(World world, Autoplay? autoplay)
    {
        if (autoplay?.Failure is not { } failure) return false;
        world.Log.Error($"Autoplay failed, ending the run: {failure}");
        return true;
    }

    /// <summary>Bots play through <paramref name="device"/>, which must feed the world's input.</summary>
    public static Autoplay StartAutoplay(World world, ScriptedInputDevice device, Cartona.Content.Bots.BotProfile bot)
    {
        var bots = new BotRegistry();
        GameContent.RegisterBots(bots, bot);
        world.Log.Info($"Autoplay: bots play the game ({bot.Name}).");
        return new Autoplay(world, bots, device);
    }

    /// <summary>True once --play-levels is met; says so in the log.</summary>
    public static bool LevelsDone(World world, LaunchOptions options)
    {
        if (options.PlayLevels is not int n || GameContent.LevelsPassed(world) < n) return false;
        world.Log.Info($"Passed {n} level(s) as asked; ending the run.");
        return true;
    }

    internal static bool WriteReport(string path, World? world, FrameStats stats, IKeyValueStore store, Log log, IReadOnlyDictionary<string, object?>? extra = null)
    {
        IReadOnlyDictionary<string, object?> sections = new Dictionary<string, object?>();
        if (world != null)
        {
            try { sections = GameContent.ReportSections(world); }
            catch (Exception ex) { log.Error($"Run report: the game's sections failed ({ex.Message})."); }
        }
        if (extra != null)
        {
            var merged = new Dictionary<string, object?>(sections);
            foreach (var (k, v) in extra) merged[k] = v;
            sections = merged;
        }
        try
        {
            var json = RunReport.ToJson(stats, store.Snapshot(), sections, log, store.UnsavedGroups);
            RunReport.Write(path, json);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Run report: could not write {path} ({ex.Message}).");
            return false;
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
/// loop that no longer reaches its check; nor does the first wait for ever: a run still busy loading
/// <see cref="Grace"/> after it (a frame that does not end) is ended with exit 143, without its report.
/// What was saved stays saved: the store survives a kill.
/// </summary>
public sealed class StopSignal : IDisposable
{
    /// <summary>How long a signalled run may take to reach its check before it is ended.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(3);

    /// <summary>The exit code of a run ended by <see cref="Grace"/> running out: 128 + SIGTERM's number.</summary>
    public const int EndedCode = 143;

    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly TimeSpan _grace;
    private readonly Action<int> _end;
    private volatile bool _requested;
    private volatile bool _stopped;

    private StopSignal(TimeSpan grace, Action<int> end)
    {
        _grace = grace;
        _end = end;
    }

    /// <summary>True once a stop was asked for.</summary>
    public bool Requested => _requested;

    /// <summary>
    /// A signal that nothing raises except <see cref="Request"/>; for tests. <paramref name="end"/> stands
    /// in for ending the process when the run does not stop within <paramref name="grace"/>.
    /// </summary>
    public static StopSignal Manual(TimeSpan? grace = null, Action<int>? end = null) =>
        new(grace ?? Timeout.InfiniteTimeSpan, end ?? (_ => { }));

    /// <summary>Listens for Ctrl+C (SIGINT) and SIGTERM.</summary>
    public static StopSignal Listen()
    {
        var signal = new StopSignal(Grace, code =>
        {
            Console.Error.WriteLine("cartona: stopped by a signal while a frame was still loading; ended without the run report (saved progress is kept).");
            Environment.Exit(code);
        });
        foreach (var posix in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try { signal._registrations.Add(PosixSignalRegistration.Create(posix, signal.OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
        return signal;
    }

    public void Request()
    {
        if (_requested) return;
        _requested = true;
        if (_grace == Timeout.InfiniteTimeSpan) return;
        var grace = _grace;
        new Thread(() =>
        {
            Thread.Sleep(grace);
            if (!_stopped) _end(EndedCode);
        }) { IsBackground = true, Name = "Stop signal grace" }.Start();
    }

    /// <summary>The loop saw the request and stopped: the rest of the exit (the report) takes its time.</summary>
    public void Stopped() => _stopped = true;

    private void OnSignal(PosixSignalContext context)
    {
        if (_requested) return; // second signal: default handling ends the process
        context.Cancel = true;
        Request();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
