using Cartona.Content.Gallery;
using Cartona.Desktop.Audio;
using Cartona.Desktop.Input;
using Cartona.Desktop.Rendering;
using Cartona.Desktop.UI;
using Cartona.Engine;
using Cartona.Engine.Input;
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

    /// <summary>A window opened ahead of <see cref="Run"/>, which takes it over.</summary>
    public sealed class OpenedWindow
    {
        internal bool Software;
        internal bool Taken;
    }

    /// <summary>
    /// Opens the window before the world exists, so it can open while the game loads; null when there is
    /// no display or it would not open (<see cref="Run"/> then tries again and reports why).
    /// </summary>
    public static OpenedWindow? OpenAhead(LaunchOptions options, Engine.Diagnostics.Log log)
    {
        if (!DisplayAvailable()) return null;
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

    /// <summary>Returns the process exit code.</summary>
    public static int Run(World world, LaunchOptions options, FrameStats stats, OpenedWindow? ahead = null)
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
        int exitCode = 0;
        try
        {
            renderer.Load(software);
            if (!renderer.ShadowMapReady) world.Log.Warning("Shadow map unavailable; drawing blob shadows.");
            // Generated UI pictures are kept in the data folder, so only the first start makes them.
            UiRenderer.CacheDirectory = Path.Combine(DataFolders.Resolve(options.DataDir), "cache");
            UiRenderer.Load();
            var mouse = RaylibInputDevice.Attach(world);
            using var autoplay = options.Autoplay ? StartAutoplay(world, mouse) : null;
            RaylibAudioBackend.Start(world);
            exitCode = Loop(world, options, stats, renderer);
        }
        catch (Exception e)
        {
            world.Log.Error($"The window loop stopped: {e}");
            exitCode = 1;
        }
        finally
        {
            RaylibAudioBackend.Stop();
            UiRenderer.Unload();
            renderer.Dispose();
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    /// <summary>The bot's pointer lies over the window's; the real keyboard still counts (Escape, F11, F12).</summary>
    private static Autoplay StartAutoplay(World world, RaylibInputDevice window)
    {
        var bot = new ScriptedInputDevice(() => new System.Numerics.Vector2(world.Rendering.ScreenWidth, world.Rendering.ScreenHeight));
        world.Input.Device = new OverlayInputDevice(window, bot);
        return Launcher.StartAutoplay(world, bot);
    }

    private static int Loop(World world, LaunchOptions options, FrameStats stats, SceneRenderer renderer)
    {
        bool paused = false;
        bool pausedByFocus = false;
        bool wasFocused = Raylib.IsWindowFocused();
        long frame = 0;
        while (!Raylib.WindowShouldClose())
        {
            int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
            world.Rendering.SetScreenSize(w, h);

            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            bool wasPaused = paused;
            if (Raylib.IsKeyPressed(KeyboardKey.Escape)) { paused = !paused; pausedByFocus = false; }
            else if (paused && Raylib.IsMouseButtonPressed(MouseButton.Left)) paused = false;
            // Losing focus pauses; coming back leaves the pause overlay up until the player resumes. Only a
            // change counts: a window that never had focus (no window manager) keeps running.
            bool focused = Raylib.IsWindowFocused();
            if (wasFocused && !focused && !paused) { paused = true; pausedByFocus = true; }
            wasFocused = focused;
            if (paused != wasPaused) world.Log.Info(paused ? (pausedByFocus ? "Paused: the window lost focus." : "Paused.") : "Resumed.");
            bool screenshotKey = Raylib.IsKeyPressed(KeyboardKey.F12);

            stats.BeginFrame();
            float dt = 0f;
            if (!paused)
            {
                World.Current = world;
                dt = MathF.Min(Raylib.GetFrameTime(), MaxFrameTime);
                world.Step(dt);
                if (frame == 0) EnsureScene(world);
            }

            Raylib.BeginDrawing();
            renderer.Draw(world, w, h, options.DebugNav);
            UiRenderer.Draw(world, w, h);
            if (paused) DrawPauseOverlay(w, h, pausedByFocus);
            RaylibAudioBackend.Update(world);

            frame++;
            bool last = (options.Frames is int n && frame >= n) || Launcher.LevelsDone(world, options);
            if (screenshotKey) SaveScreenshot(world, ShotPath(options), "F12");
            if (last && options.ScreenshotPath != null) SaveScreenshot(world, options.ScreenshotPath, "--screenshot");
            Raylib.EndDrawing();
            stats.EndFrame(dt);
            if (last) break;
        }
        return 0;
    }

    /// <summary>
    /// The game's start-up loads its first scene during the first frame; if after that frame no scene is
    /// loaded or coming, show the placeholder room rather than an empty window.
    /// </summary>
    private static void EnsureScene(World world)
    {
        if (world.Scenes.ActiveSceneName.Length > 0 || world.Scenes.PendingLoad != null) return;
        Showcase.Register(world);
        world.Scenes.LoadNow(PlaceholderScene.Name);
        world.Log.Info("No scene was loaded at start-up; showing the placeholder room.");
    }

    // Zero-terminated UTF-8 for the native calls, so a paused frame encodes nothing.
    private static ReadOnlySpan<byte> PausedTitle => "Paused\0"u8;
    private static ReadOnlySpan<byte> FocusHint => "Click or press Esc to resume\0"u8;
    private static ReadOnlySpan<byte> KeyHint => "Press Esc or click to resume\0"u8;

    private static unsafe void DrawPauseOverlay(int w, int h, bool byFocus)
    {
        Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(40, 44, 70, 140));
        int size = Math.Max(24, Math.Min(w, h) / 12);
        fixed (byte* title = PausedTitle)
        {
            int tw = Raylib.MeasureText((sbyte*)title, size);
            Raylib.DrawText((sbyte*)title, (w - tw) / 2, h / 2 - size, size, Raylib_cs.Color.RayWhite);
        }
        int hs = Math.Max(14, size / 3);
        fixed (byte* hint = byFocus ? FocusHint : KeyHint)
        {
            int hw = Raylib.MeasureText((sbyte*)hint, hs);
            Raylib.DrawText((sbyte*)hint, (w - hw) / 2, h / 2 + hs / 2, hs, new Raylib_cs.Color(235, 235, 245, 255));
        }
    }

    private static string ShotPath(LaunchOptions options)
    {
        var dir = Path.Combine(DataFolders.Resolve(options.DataDir), "screenshots");
        return Path.Combine(dir, $"shot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
    }

    /// <summary>Reads back the frame being drawn; a failed save is logged, never fatal.</summary>
    private static void SaveScreenshot(World world, string path, string reason)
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
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            world.Log.Error($"Screenshot ({reason}) failed: {e.Message}");
        }
    }
}
