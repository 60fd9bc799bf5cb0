using Cartona.Engine;
using Cartona.Engine.Input;
using Cartona.Engine.Scenes;

namespace Cartona.Content.Systems.Shell;

/// <summary>
/// The desktop shell around the game: the player's settings and where they are kept, the stack of the
/// host's menus (title, pause, settings, the leave question), and the quit request the window host acts
/// on. While one of these menus is open the pause key belongs to it (Escape goes back one menu) and the
/// game's own controls stand still under the pause.
/// </summary>
public sealed class ShellScreens : Component
{
    /// <summary>What the player is asked before a level's progress is thrown away.</summary>
    public const string LeaveQuestion = "Leave the house? This house's progress is lost.";

    private readonly List<MenuFocus> _menus = new();
    private long _openedFrame = -1;
    private Key _pauseKey = Key.Escape;

    public PlayerSettings Settings { get; private set; } = new();

    /// <summary>Folder of the settings file; null keeps the settings for this run only.</summary>
    public string? DataDir { get; set; }

    /// <summary>False where a bot plays through the keys: the default keys then stay as they are.</summary>
    public bool BindKeys { get; set; } = true;

    /// <summary>Set once the player chose to quit; the host ends the run.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised after any setting changed (the host follows fullscreen).</summary>
    public event Action? SettingsChanged;

    public QuitDialog? Dialog { get; internal set; }
    public SettingsScreen? SettingsView { get; internal set; }
    public TitleScreen? Title { get; internal set; }

    protected override bool UpdatesWhilePaused => true;

    /// <summary>The menu that takes the keys, or null.</summary>
    public MenuFocus? TopMenu => _menus.Count > 0 && World.Time.FrameCount != _openedFrame ? _menus[^1] : null;

    public bool AnyMenuOpen => _menus.Count > 0;

    /// <summary>A level (loading or decorating) is being played.</summary>
    public bool InLevel
    {
        get
        {
            var scene = World.Scenes.ActiveSceneName;
            return Title is not { IsOpen: true }
                   && Zemko.Cartona.AnalyticalEventNames.GetMode(scene).Length > 0;
        }
    }

    public void OpenMenu(MenuFocus menu)
    {
        _menus.Remove(menu);
        _menus.Add(menu);
        // The press that opened a menu must not also press in it.
        _openedFrame = World.Time.FrameCount;
        if (World.Pause.ToggleKey != Key.None) _pauseKey = World.Pause.ToggleKey;
        World.Pause.ToggleKey = Key.None;
    }

    public void CloseMenu(MenuFocus menu)
    {
        if (!_menus.Remove(menu)) return;
        _openedFrame = World.Time.FrameCount;
        if (_menus.Count == 0) World.Pause.ToggleKey = _pauseKey;
    }

    /// <summary>Quit from a menu: in a level the player is asked first.</summary>
    public void RequestQuit()
    {
        if (InLevel && Dialog != null) Dialog.Show();
        else Quit();
    }

    /// <summary>
    /// The window's close button: in a level it asks once, and a second close while asked quits. True
    /// when the run should end now.
    /// </summary>
    public bool WindowCloseRequested()
    {
        if (!InLevel || Dialog == null || Dialog.IsOpen) { Quit(); return true; }
        World.Pause.Pause();
        Dialog.Show();
        return false;
    }

    public void Quit()
    {
        if (!QuitRequested) World.Log.Info("Quit chosen by the player.");
        QuitRequested = true;
    }

    /// <summary>Adds the shell to the host's root and builds its screens under it.</summary>
    public static ShellScreens Build(World world, Transform root)
    {
        var shell = root.SceneObject.AddComponent<ShellScreens>();
        shell.Title = TitleScreen.Build(world, root, shell);
        shell.SettingsView = SettingsScreen.Build(world, root, shell);
        shell.Dialog = QuitDialog.Build(world, root, shell);
        return shell;
    }

    /// <summary>Takes the settings read at start-up and puts them into effect.</summary>
    public void UseSettings(PlayerSettings settings)
    {
        Settings = settings ?? new PlayerSettings();
        Apply();
    }

    /// <summary>Changes settings, puts them into effect and writes them down.</summary>
    public void Change(Action<PlayerSettings> change)
    {
        change(Settings);
        Apply();
        SettingsFile.Save(DataDir, Settings, World.Log);
        SettingsChanged?.Invoke();
    }

    private void Apply()
    {
        World.Audio.GlobalVolume = Settings.MasterVolume / 100f;
        World.Audio.EffectsVolume = Settings.EffectsVolume / 100f;
        World.UI.Scale = Settings.UiScale / 100f;
        World.Tweens.ReducedMotion = Settings.ReducedMotion;
        if (BindKeys) KeyBindings.Apply(World, Settings.Keys);
    }
}
