using Cartona.Engine;

namespace Cartona.Content.Developer;

/// <summary>
/// The rooms that show the engine off rather than play the game: the gallery and the hidden render
/// checks. Asked for by name on the command line, they load directly, without the game's
/// start-up and level flow.
/// </summary>
public static class Showcase
{
    public static readonly IReadOnlyList<string> SceneNames = new[] { GalleryScene.Name, AxisCheckScene.Name, RenderCheckScene.Name, RenderStressScene.Name, NavDemoScene.SceneName };

    public static void Register(World world)
    {
        GalleryScene.Register(world);
        AxisCheckScene.Register(world);
        RenderCheckScene.Register(world);
        RenderStressScene.Register(world);
        NavDemoScene.Register(world);
    }

    /// <summary>Loads <paramref name="level"/> now when it names a showcase room; false otherwise.</summary>
    public static bool TryStart(World world, string? level)
    {
        if (level == null || !SceneNames.Contains(level)) return false;
        Register(world);
        world.Scenes.LoadNow(level);
        return true;
    }
}
