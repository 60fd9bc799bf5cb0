/*
 * Runs the level editor from the command line to the closing of its window. Run makes the new file
 * if one was asked for, reads the level's text, opens the window, and then builds the editor's
 * world, renderers and session before handing them to Loop. A pass of Loop drives either the
 * editor or a try-out in EditorPlay, and World.Current has to follow whichever of the two is
 * active. File trouble is reported before the window opens and returns 2; a missing window or an
 * exception later returns 1.
 */
using Cartona.Content.LevelFormat;
using Cartona.Desktop.Rendering;
using Cartona.Desktop.Window;
using Cartona.Editor;
using Cartona.Engine;
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Storage;
using Raylib_cs;

namespace Cartona.Desktop.Editor;

/// <summary>
/// <c>--edit FILE</c> and <c>--new-level KIND FILE</c>: the level editor in the game's window. F5 plays the
/// level from a fresh run on a store of its own; Escape comes back. The player's progress is never touched.
/// </summary>
public static class EditorLaunch
{
    /// <summary>Runs the editor; the exit code is 0 on a normal close, 2 for a file that cannot be opened or made.</summary>
    public static int Run(LaunchOptions options)
    {
        // Needs EditPath to be set; CommandLine.Parse sets it for both --edit and --new-level.
        string path = options.EditPath!;
        if (options.NewLevelKind is { } kind)
        {
            // Tested before writing because WriteAllText would empty an existing file. A folder of
            // that name is refused here too.
            if (File.Exists(path) || Directory.Exists(path))
            {
                Console.Error.WriteLine($"cartona: --new-level would overwrite {path}; open it with --edit, or name a new file");
                return 2;
            }
            try
            {
                // The full path is taken first because a bare name such as a.json has an empty
                // directory part; resolved, it yields the current folder. CreateDirectory does
                // nothing if the folder is already there.
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                File.WriteAllText(path, NewLevels.For(kind));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"cartona: --new-level could not write {path}: {e.Message}");
                return 2;
            }
        }
        // A file just written is read back here like an existing one, so both options share one
        // path from this point. The reason for a null has already been printed.
        if (ReadLevelText(path) is not { } text) return 2;

        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        // Returning here needs no clean-up, as the world and the renderers are not made yet.
        if (!WindowOpener.Open(options, log, out bool software))
        {
            Console.Error.WriteLine("cartona: the editor needs a window, and none could be opened (is a display available?)");
            return 1;
        }
        // Raylib closes the window on Escape by default; in this window Escape ends a try-out, so
        // the exit key is switched off.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(480, 480);
        Raylib.SetTargetFPS(60);
        Raylib.SetWindowTitle("Cartona level editor: " + Path.GetFileName(path));

        var world = new World(new WorldOptions { Seed = options.Seed, Store = new MemoryKeyValueStore(), Log = log });
        World.Current = world;
        // Both hold GL objects, so they go before the window does.
        var renderer = new SceneRenderer();
        var drawer = new ImGuiDrawer();
        // Declared outside the try and left null so that the finally block can run when something
        // fails before the player is made.
        EditorPlay? play = null;
        int code = 0;
        try
        {
            renderer.Load(software);
            Input.RaylibInputDevice.Attach(world);
            // Panel text grows with the window's height at start: up to 900 pixels gives 1, 1350
            // gives 1.5 (a font of 22.5), and 1800 or more stays at 2. The font is built once, so
            // later resizing does not change it.
            float scale = Math.Clamp(Raylib.GetRenderHeight() / 900f, 1f, 2f);
            var imgui = new ImGuiFeed(Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans.ttf"), 15f * scale);
            // The atlas goes to the drawer as a texture, and the id that comes back goes to the
            // panels, whose draw commands then carry it to ImGuiDrawer.Draw.
            var (pixels, w, h) = imgui.FontAtlas();
            imgui.SetFontTexture(drawer.Load(pixels, w, h));
            // The palette shows each kind as its card does.
            Content.Look.GameIcons.Install(world);
            UI.UiRenderer.Load(world);
            UI.UiRenderer.PaintAllIcons();
            var session = EditorSession.Open(world, path, text, imgui);
            // A kind without an icon texture gives a zero pointer, so the session has to cope with
            // having no picture.
            session.KindDrawing = kind => UI.UiRenderer.TryIconTexture(Content.Look.FurnitureIcons.For(kind), out uint id) ? new IntPtr(id) : IntPtr.Zero;
            play = new EditorPlay(options, log);
            // A successful Start makes Running true, and Loop turns to the try-out on its next
            // pass.
            session.PlayRequested += s => play.Start(s);
            code = Loop(world, session, renderer, drawer, play, options);
        }
        catch (Exception e)
        {
            log.Error($"The editor stopped: {e}");
            code = 1;
        }
        finally
        {
            play?.Dispose();
            UI.UiRenderer.Unload();
            world.Dispose();
            drawer.Dispose();
            renderer.Dispose();
            Raylib.CloseWindow();
        }
        return code;
    }

    private static int Loop(World world, EditorSession session, SceneRenderer renderer, ImGuiDrawer drawer, EditorPlay play, LaunchOptions options)
    {
        // Counts editor frames alone; passes spent in a try-out do not use up the --frames limit.
        long frame = 0;
        bool closeAsked = false;
        while (true)
        {
            // Asked at the top of the pass, so closing works during a try-out too.
            if (Raylib.WindowShouldClose())
            {
                // Closing with unsaved changes asks once; a second close quits without them.
                if (!session.Dirty || closeAsked) break;
                closeAsked = true;
                session.Status = "Unsaved changes: Ctrl+S saves them; close again to quit without saving";
            }
            int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
            // Caps the step, so that a stall such as a slow load does not reach the world as one
            // huge jump in time.
            float dt = MathF.Min(Raylib.GetFrameTime(), WindowHost.MaxFrameTime);
            if (play.Running)
            {
                play.Frame(renderer, w, h, dt);
                // Frame may have ended the try-out and disposed its world, which World.Current
                // still names, so the editor's world is put back at once.
                if (!play.Running) World.Current = world;
            }
            else
            {
                // Repeated on every editor pass because a Start that fails midway can leave
                // World.Current on the try-out's world while Running is false.
                World.Current = world;
                // Raylib queues typed characters and returns 0 once the queue is empty, so several
                // in one frame are all read. Code points from 0x10000 up do not fit one char and
                // are skipped.
                for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
                    if (c < 0x10000) session.ImGui.Type((char)c);
                world.Rendering.SetScreenSize(w, h);
                world.Step(dt);
                Raylib.BeginDrawing();
                renderer.Draw(world, w, h, false);
                drawer.Draw(session.ImGui.DrawData, h);
                // Counted before the test, so --frames 1 draws one frame and stops. The screenshot
                // is taken before EndDrawing, which swaps the finished picture away.
                frame++;
                bool last = options.Frames is int n && frame >= n;
                if (last && options.ScreenshotPath != null) WindowHost.SaveScreenshot(world, options.ScreenshotPath, "--screenshot");
                Raylib.EndDrawing();
                if (last) break;
            }
        }
        return 0;
    }

    /// <summary>The file's text, or null (with the reason printed) for something that is no level file to edit.</summary>
    private static string? ReadLevelText(string path)
    {
        try
        {
            var info = new FileInfo(path);
            // A pipe or a device would hold the editor up for ever; only a file is a level.
            if (Engine.Storage.FileKinds.Of(path) is not (Engine.Storage.FileKind.Regular or Engine.Storage.FileKind.Missing))
            {
                Console.Error.WriteLine($"cartona: --edit: {path} is no regular file");
                return null;
            }
            // A missing file is let through the kind test above so that it gets this more helpful
            // message.
            if (!info.Exists)
            {
                Console.Error.WriteLine($"cartona: --edit: {path} does not exist (make one with --new-level loading|decorating {path})");
                return null;
            }
            // The size is tested before the read, so an oversized file is not pulled into memory.
            if (info.Length > LevelLoader.MaxFileBytes)
            {
                Console.Error.WriteLine($"cartona: --edit: {path} is larger than a level file may be ({LevelLoader.MaxFileBytes / (1024 * 1024)} MB)");
                return null;
            }
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cartona: --edit: {path} cannot be read: {e.Message}");
            return null;
        }
    }
}
