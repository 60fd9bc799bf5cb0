using Cartona.Engine;
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Scenes;

namespace Zemko.Cartona;

/// <summary>
/// Finds hub listeners that outlived their reason to listen. The hubs hold their listeners' targets,
/// and a component removes its handlers when it is disabled, so a listener whose target is a
/// destroyed or disabled component is a leak: it keeps a dead scene alive and answers events for it.
/// </summary>
public static class HubLeakCheck
{
    /// <summary>One line per leaked listener: the event, the handler and the state of its component.</summary>
    public static List<string> FindLeaks()
    {
        var leaks = new List<string>();
        foreach (var (name, e) in EventHubs.Events())
        {
            var listeners = e.Listeners;
            if (listeners == null) continue;
            foreach (var d in listeners)
            {
                if (d.Target is not Component c || c.IsActiveAndEnabled) continue;
                string state = c.Stage >= LifeStage.Destroying ? "destroyed" : "disabled";
                leaks.Add($"{name} still calls {d.Method.Name} of {c}, which is {state}");
            }
        }
        return leaks;
    }

    /// <summary>Logs each leak as an error; returns how many were found.</summary>
    public static int Report(Log log)
    {
        var leaks = FindLeaks();
        foreach (var leak in leaks) log.Error("Hub listener leak: " + leak + ".");
        return leaks.Count;
    }

    /// <summary>Checks the hubs each time a scene has replaced the previous one (development builds).</summary>
    public static void WatchSceneLoads(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.SceneLoaded += _ => Report(world.Log);
    }
}
