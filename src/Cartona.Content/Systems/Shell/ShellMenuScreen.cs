using Cartona.Engine;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;

namespace Cartona.Content.Systems.Shell;

/// <summary>
/// What the shell's own screens (title, settings, the leave question) have in common: a canvas of their
/// own that takes the player's interface size all the way, the menu that takes the keys while it shows,
/// and the shell that keeps the stack of menus.
/// </summary>
public abstract class ShellMenuScreen : Component
{
    internal Canvas? View;
    internal MenuFocus? Menu;
    internal ShellScreens? Host;

    public bool IsOpen => View is { Enabled: true };

    protected override bool UpdatesWhilePaused => true;

    /// <summary>The screen on a canvas of its own under <paramref name="root"/>; its builder adds the menu and the card.</summary>
    internal static T Create<T>(World world, Transform root, ShellScreens host, string name, int sortOrder) where T : ShellMenuScreen, new()
    {
        var canvas = Ui.CreateCanvas(world, name, sortOrder, root);
        ShellUi.GrowsFully(canvas);
        var screen = canvas.SceneObject.AddComponent<T>();
        screen.View = canvas;
        screen.Host = host;
        return screen;
    }
}
