using Cartona.Engine;

namespace Zemko.Cartona;

/// <summary>The start-up hook that creates the persistent system objects before the first scene.</summary>
public static class BootStraper
{
    /// <summary>Name of the built-in template holding the persistent managers.</summary>
    public const string SystemsTemplate = "Systems";

    /// <summary>
    /// Instantiates the "Systems" template and keeps it across scene loads. Called by the host once per
    /// start, before any scene loads; the level manager on it then loads the stored level.
    /// </summary>
    public static void Initlize()
    {
        var world = World.Current ?? throw new InvalidOperationException("No running world: the host must set World.Current before start-up.");
        var template = world.Resources.TryLoad(SystemsTemplate);
        if (template == null)
        {
            world.Log.Error($"Start-up: no \"{SystemsTemplate}\" template among the resources; the game cannot start its levels.");
            return;
        }
        var systems = world.Instantiate(template);
        world.KeepAcrossLoads(systems);
    }
}
