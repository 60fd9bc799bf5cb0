/*
 * Plays the edited level as a real game inside the editor's process. Start writes the document and
 * a one-entry sequence to a temporary folder, loads them through LevelLoader, and builds a world
 * with its own store. Frame then steps and draws that world until Escape, and Stop disposes it and
 * removes the folder. A set _world means a try-out is running, so callers test Running before
 * Frame and restore World.Current afterwards.
 */
using Cartona.Content;
using Cartona.Content.LevelFormat;
using Cartona.Desktop.Rendering;
using Cartona.Desktop.UI;
using Cartona.Editor;
using Cartona.Engine;
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Input;
using Cartona.Engine.Storage;
using Raylib_cs;

namespace Cartona.Desktop.Editor;

/// <summary>
/// F5 in the editor: the level as it stands, played at once from a fresh run (its own world and an
/// in-memory store, its own one-level folder), until Escape brings the editor back.
/// </summary>
internal sealed class EditorPlay : IDisposable
{
    private readonly LaunchOptions _options;
    private readonly Log _log;
    private World? _world;
    /// <summary>
    /// Set before the world is, so a Start that fails halfway still has its folder removed by Stop.
    /// </summary>
    private string? _folder;

    public EditorPlay(LaunchOptions options, Log log)
    {
        _options = options;
        _log = log;
    }

    public bool Running => _world != null;

    public void Start(EditorSession session)
    {
        // Ends an earlier try-out first, since the folder name is the same for the whole process.
        Stop();
        bool loading = session.Document.Kind != "decorating";
        // The same name must stand in the sequence file and in the launch settings, or the level
        // would not be found; its prefix carries the kind.
        string scene = (loading ? LevelLoader.PickingPrefix : LevelLoader.DecoratingPrefix) + " Try-out";
        // The process id keeps two editors open at once from sharing a folder.
        _folder = Path.Combine(Path.GetTempPath(), "cartona-try-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            Directory.CreateDirectory(_folder);
            // Takes the text from the document in memory, so unsaved edits are played and the
            // user's own file is not written.
            File.WriteAllText(Path.Combine(_folder, "level.json"), session.Document.ToText());
            File.WriteAllText(Path.Combine(_folder, LevelLoader.SequenceFile),
                "{ \"levels\": [ { \"scene\": \"" + scene + "\", \"file\": \"level.json\" } ], \"restartIndex\": 0 }\n");
            var library = LevelLoader.LoadFolder(_folder);
            var world = new World(new WorldOptions { Seed = _options.Seed, Store = new MemoryKeyValueStore(), Log = _log });
            World.Current = world;
            var settings = new GameLaunchSettings { Level = scene, Levels = library, OverrideCutscene = true };
            GameContent.Install(world, settings);
            GameContent.Start(world, settings);
            Input.RaylibInputDevice.Attach(world);
            // Assigned after the steps that can throw, so Running turns true only for a world that
            // is ready to step.
            _world = world;
            session.Status = "Back from play";
            _log.Info($"Playing {session.FilePath} as \"{scene}\".");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or LevelFormatException)
        {
            session.Status = "Cannot play: " + e.Message;
            _log.Warning($"The level could not be played: {e.Message}");
            Stop();
        }
    }

    public void Frame(SceneRenderer renderer, int width, int height, float dt)
    {
        var world = _world!;
        World.Current = world;
        world.Rendering.SetScreenSize(width, height);
        // Reported before the step, so the pause logic knows about a lost focus in the same frame.
        world.Pause.ReportFocus(Raylib.IsWindowFocused());
        world.Step(dt);
        Raylib.BeginDrawing();
        renderer.Draw(world, width, height, false);
        UiRenderer.Draw(world, width, height);
        Raylib.EndDrawing();
        // Read from the world's own snapshot, so the key is the one this frame's play saw.
        if (world.Input.GetKeyDown(Key.Escape)) Stop();
    }

    /// <summary>
    /// Can be called at any time and repeatedly: both fields are cleared, so a second call finds
    /// nothing to do.
    /// </summary>
    private void Stop()
    {
        _world?.Dispose();
        _world = null;
        if (_folder != null)
        {
            // Clearing up is best effort: a file still in use must not stop the return to the
            // editor. A folder that was never created also ends up here, as an IOException.
            try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            _folder = null;
        }
    }

    public void Dispose() => Stop();
}
