using Cartona.Content;
using Cartona.Desktop.Audio;
using Cartona.Desktop.Input;
using Cartona.Desktop.Replays;
using Cartona.Desktop.Rendering;
using Cartona.Desktop.UI;
using Cartona.Engine;
using Cartona.Engine.Input;
using Cartona.Engine.Replays;
using Cartona.Engine.Testing;
using Cartona.Engine.Storage;
using Raylib_cs;

namespace Cartona.Desktop.Window;

/// <summary>Runs a world in a native window until it closes or the frame limit is reached.</summary>
public static class WindowHost
{
    /// <summary>Longest frame the simulation is given, so a stall (a drag of the window) is not a leap.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>On Linux a window needs an X11 or Wayland display; elsewhere there always is one.</summary>
    private static bool DisplayAvailable() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>The scene whose level the developer overlay asked to edit when the window closed for it, or null.</summary>
    public static string? EditScene { get; private set; }

    /// <summary>A window opened ahead of <see cref="Run"/>, which takes it over.</summary>
    public sealed class OpenedWindow
    {
        internal bool Software;
        internal bool Taken;
    }

    /// <summary>
    /// Opens the window before the world exists, so it can open while the game loads; null when there is
    /// no display or it would not open (<see cref="Run"/> then tries again and reports why).
    /// <paramref name="finishRun"/> is as for <see cref="Run"/>.
    /// </summary>
    public static OpenedWindow? OpenAhead(LaunchOptions options, Engine.Diagnostics.Log log, Action? finishRun = null)
    {
        if (!DisplayAvailable()) return null;
        InstallFaultHandlers(log, finishRun);
        if (!WindowOpener.Open(options, log, out bool software))
        {
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            return null;
        }
        return new OpenedWindow { Software = software };
    }

    /// <summary>Closes a window opened ahead that <see cref="Run"/> never took over (the game stopped before it).</summary>
    public static void CloseIfUnused(OpenedWindow? window)
    {
        if (window == null || window.Taken) return;
        window.Taken = true;
        Raylib.CloseWindow();
    }

    // Before the window opens: the handlers then become the defaults the windowing library falls back to.
    private static void InstallFaultHandlers(Engine.Diagnostics.Log log, Action? finishRun) =>
        X11Faults.Install(() =>
        {
            log.Info("The window's display connection was lost; ending the run.");
            finishRun?.Invoke();
        });

    /// <summary>
    /// Returns the process exit code. <paramref name="finishRun"/> ends the run (report, store) when the
    /// display connection is lost, after which the process exits at once. A window opened by
    /// <see cref="OpenAhead"/> is taken over; otherwise the window opens here. With <paramref name="replay"/> the
    /// window shows a replay: its input, frame lengths, focus and screen size come from the recording, and the
    /// loop ends at its last frame or its first difference. <paramref name="recording"/> records the session.
    /// </summary>
    public static int Run(World world, LaunchOptions options, FrameStats stats, Action? finishRun = null, OpenedWindow? ahead = null,
        ReplayPlayer? replay = null, SessionRecording? recording = null)
    {
        bool software;
        if (ahead != null && !ahead.Taken)
        {
            ahead.Taken = true;
            software = ahead.Software;
        }
        else
        {
            if (!DisplayAvailable())
            {
                // The windowing library crashes the process when it finds no display, so check first.
                world.Log.Error("No display to open the window on (DISPLAY is not set). Run under xvfb-run, or use --headless.");
                return 1;
            }
            InstallFaultHandlers(world.Log, finishRun);
            // Multisampling where the renderer is a hardware one; WindowOpener says why and what it costs.
            if (!WindowOpener.Open(options, world.Log, out software))
            {
                world.Log.Error("The window could not be opened (is a display available?).");
                return 1;
            }
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(240, 240);
        if (options.Frames == null) Raylib.SetTargetFPS(60);

        using var renderer = new SceneRenderer();
        using var sceneTarget = RenderScale.Choose(options.RenderScale, software, world.Log);
        int exitCode = 0;
        try
        {
            renderer.Load(software);
            if (!renderer.ShadowMapReady) world.Log.Warning("Shadow map unavailable; drawing blob shadows.");
            // Generated UI pictures are kept in the data folder, so only the first start makes them.
            // A replay leaves the data folder alone: its pictures are made for this run only.
            UiRenderer.CacheDirectory = replay == null ? Path.Combine(DataFolders.Resolve(options.DataDir), "cache") : null;
            UiRenderer.Load(world);
            // A replay is its own input device: neither the window's nor a bot's input reaches the game.
            var mouse = replay == null ? RaylibInputDevice.Attach(world) : null;
            using var autoplay = options.Autoplay && mouse != null ? StartAutoplay(world, mouse, options) : null;
            RaylibAudioBackend.Start(world);
            var shell = GameContent.Shell(world);
            // A replay's window has the recording's size, and nothing of it is remembered. Its settings are the
            // recording's (the shell never had the player's file); the keys are not bound again either, as the
            // recording holds them after the bindings of the player who made it.
            var placer = new WindowPlacer(options.SizeGiven || replay != null);
            if (shell != null) placer.Place(shell.Settings, world.Log);
            try { exitCode = Loop(world, options, stats, renderer, sceneTarget, shell, placer, replay, recording, autoplay); }
            finally
            {
                // The window is remembered as the player left it, fullscreen or not.
                if (shell != null && placer.Windowed is { } left) shell.Change(s => s.Window = left);
            }
            if (X11Faults.WindowLost) world.Log.Info("The window was closed from outside; ending as on a normal close.");
        }
        catch (Exception e)
        {
            world.Log.Error($"The window loop stopped: {e}");
            exitCode = 1;
        }
        finally
        {
            if (renderer.SubmitSummary is { } submit) world.Log.Info(submit);
            RaylibAudioBackend.Stop();
            UiRenderer.Unload();
            sceneTarget.Dispose();
            renderer.Dispose();
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    /// <summary>The bot's pointer lies over the window's; the real keyboard still counts (Escape, F11, F12).</summary>
    private static Autoplay StartAutoplay(World world, RaylibInputDevice window, LaunchOptions options)
    {
        var bot = new ScriptedInputDevice(() => new System.Numerics.Vector2(world.Rendering.ScreenWidth, world.Rendering.ScreenHeight));
        world.Input.Device = new OverlayInputDevice(window, bot);
        return Launcher.StartAutoplay(world, bot, options.Bot);
    }

    /// <summary>The frame after which the start's freed native memory is handed back (about two seconds in).</summary>
    private const long SettledFrame = 120;

    private static int Loop(World world, LaunchOptions options, FrameStats stats, SceneRenderer renderer, SceneTarget sceneTarget,
        Content.Systems.Shell.ShellScreens? shell, WindowPlacer placer, ReplayPlayer? replay, SessionRecording? recording, Autoplay? autoplay)
    {
        long frame = 0;
        EditScene = null;
        Zemko.Cartona.PrefsInspector? inspector = null;
        if (replay != null && !SkipUnseen(world, replay, options, ref frame)) return 0;
        while (!X11Faults.WindowLost)
        {
            // The close button asks first in a level (the shell says when); the window flag is new each frame.
            // Closing a replay's window ends the replay at once: the recorded closes come from the recording,
            // and the viewer has no progress to lose.
            if (Raylib.WindowShouldClose())
            {
                if (shell == null || replay != null) break;
                recording?.CloseAsked(); // the game answers it (a question, a pause), so a replay must repeat it
                if (shell.WindowCloseRequested()) break;
            }
            if (shell is { QuitRequested: true }) break;
            if (shell != null) placer.Follow(shell.Settings);
            int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
            world.Rendering.SetScreenSize(w, h);
            stats.BeginFrame();
            World.Current = world;
            float frameTime;
            if (replay != null) frameTime = replay.BeginFrame(); // the recording's own frame, focus and screen size
            else
            {
                // The world keeps the pause (Escape, the pause screen); the window only says when focus goes.
                world.Pause.ReportFocus(Raylib.IsWindowFocused());
                frameTime = MathF.Min(Raylib.GetFrameTime(), MaxFrameTime);
            }
            world.Step(frameTime);
            recording?.FrameEnded();
            // The overlay is made with the game's systems on the first frame; found once, then only read.
            if (replay == null && (inspector ??= frame % 30 == 0 ? world.FindComponent<Zemko.Cartona.PrefsInspector>(includeInactive: true) : null) is { EditAsked: true })
            {
                EditScene = world.Scenes.ActiveSceneName;
                return 0;
            }
            bool replayOver = replay != null && (replay.EndFrame() != null || replay.Done);
            float dt = world.Pause.IsPaused ? 0f : frameTime;
            // Read from the world's snapshot, which also holds taps shorter than a frame.
            if (world.Input.GetKeyDown(Key.F11))
            {
                if (shell != null) shell.Change(s => s.Fullscreen = !s.Fullscreen);
                else Raylib.ToggleBorderlessWindowed();
            }
            bool screenshotKey = world.Input.GetKeyDown(Key.F12);
            if (recording != null && world.Input.GetKeyDown(Key.F9) && recording.SaveRecent(DataFolders.Resolve(options.DataDir)))
                GameContent.ShowNote(world, "Replay saved");

            Raylib.BeginDrawing();
            var (fbo, sw, sh) = sceneTarget.Begin(w, h);
            renderer.Draw(world, sw, sh, options.DebugNav, fbo);
            sceneTarget.End(w, h);
            UiRenderer.Draw(world, w, h);
            RaylibAudioBackend.Update(world);

            frame++;
            // The start's scratch (shaders compiled, the first scene's meshes and batches) has been freed by now.
            if (frame == SettledFrame) UI.NativeHeap.Trim();
            bool failed = Launcher.BotFailed(world, autoplay);
            bool last = failed || (options.Frames is int n && frame >= n) || replayOver || (replay == null && Launcher.LevelsDone(world, options));
            // A recorded F12 is the recording player's, not a wish to fill this data folder with shots.
            if (screenshotKey && replay == null && SaveScreenshot(world, ShotPath(options), "F12")) GameContent.ShowNote(world, "Screenshot saved");
            if (last && options.ScreenshotPath != null) SaveScreenshot(world, options.ScreenshotPath, "--screenshot");
            Raylib.EndDrawing();
            stats.EndFrame(dt);
            if (last) return failed ? 1 : 0;
        }
        return 0;
    }

    /// <summary>
    /// Steps a replay's frames before the first one it shows (a saved stretch of a long session) as fast as
    /// they go, keeping the window responsive now and then. False when the replay ended there.
    /// </summary>
    private static bool SkipUnseen(World world, ReplayPlayer replay, LaunchOptions options, ref long frame)
    {
        long until = Math.Min(replay.ViewFrom, options.Frames ?? long.MaxValue);
        if (until <= 0) return true;
        world.Log.Info($"Replay: stepping the first {until} frames without drawing them.");
        while (frame < until && !replay.Done)
        {
            World.Current = world;
            world.Step(replay.BeginFrame());
            frame++;
            if (replay.EndFrame() != null) return false;
            if (frame % 600 == 0) Raylib.PollInputEvents();
        }
        return !replay.Done && !(options.Frames is int n && frame >= n);
    }

    private static string ShotPath(LaunchOptions options)
    {
        var dir = Path.Combine(DataFolders.Resolve(options.DataDir), "screenshots");
        return Path.Combine(dir, $"shot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
    }

    /// <summary>Reads back the frame being drawn; a failed save is logged, never fatal. True when saved.</summary>
    internal static bool SaveScreenshot(World world, string path, string reason)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // 2D drawing waits in the render batch until the frame ends; flush it so the shot has the UI.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) world.Log.Info($"Screenshot ({reason}) saved to {full}");
            else world.Log.Error($"Screenshot ({reason}) could not be written to {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            world.Log.Error($"Screenshot ({reason}) failed: {e.Message}");
            return false;
        }
    }
}
