using Cartona.Engine;
using Cartona.Engine.Input;
using Cartona.Engine.Scenes;
using Zemko.Cartona;

namespace Cartona.Content.Decorating;

/// <summary>
/// Lets <see cref="DecoratingBot"/> play every decorating scene through a scripted input device that
/// stands in for the window's. Lives across scene loads; in other scenes it does nothing.
/// </summary>
public sealed class DecoratingAutoplay : Component
{
    private ScriptedInputDevice? _device;
    private DecoratingBot _bot = new();
    private string _scene = "";

    public DecoratingBot Bot => _bot;

    public static DecoratingAutoplay Install(World world)
    {
        var obj = world.CreateObject("Decorating Autoplay", keepAcrossLoads: true);
        return obj.AddComponent<DecoratingAutoplay>();
    }

    protected override void OnUpdate()
    {
        string scene = World.Scenes.ActiveSceneName;
        if (!scene.StartsWith(AnalyticalEventNames.DecoratingLevelCheck, StringComparison.Ordinal)) return;
        if (scene != _scene)
        {
            _scene = scene;
            _bot = new DecoratingBot();
        }
        // The window attaches its own device after start-up; while a decorating scene plays, the bot's is used.
        _device ??= new ScriptedInputDevice(() => new System.Numerics.Vector2(World.Rendering.ScreenWidth, World.Rendering.ScreenHeight));
        if (World.Input.Device is not ScriptedInputDevice) World.Input.Device = _device;
        if (World.Input.Device is ScriptedInputDevice device) _bot.Tick(World, device);
    }
}
