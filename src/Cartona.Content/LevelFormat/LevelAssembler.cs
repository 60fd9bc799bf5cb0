using System.Numerics;
using Cartona.Content.Systems;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Kit = Cartona.Content.Scenes.SceneKit;

namespace Cartona.Content.LevelFormat;

/// <summary>Registers a scene for every level of a checked library; each load builds its scene afresh from the level's record.</summary>
public static class LevelAssembler
{
    internal static readonly Color Sky = new(0.74f, 0.86f, 0.97f);

    public static void Register(World world, GameAssets assets, LevelLibrary library)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(library);
        var templates = new LoadingTemplates();
        // The first decorating level of the sequence shows the drag and drop hints.
        string? firstDecorating = library.Sequence.SceneNames.FirstOrDefault(n => library[n] is DecoratingLevel);
        foreach (var scene in library.Sequence.SceneNames)
        {
            string name = scene;
            switch (library[name])
            {
                case LoadingLevel loading:
                    world.Scenes.Register(name, w => LoadingAssembler.Build(w, assets, name, loading, templates));
                    break;
                case DecoratingLevel decorating:
                    world.Scenes.Register(name, w => DecoratingAssembler.Build(w, assets, name, decorating, name == firstDecorating));
                    break;
            }
        }
    }

    /// <summary>The sky's light and the sun, its light turned <paramref name="sunYaw"/> degrees of yaw from +z.</summary>
    internal static void Lighting(World world, float sunYaw = -38f)
    {
        world.Rendering.AmbientSky = new Color(0.52f, 0.55f, 0.64f);
        world.Rendering.AmbientGround = new Color(0.38f, 0.35f, 0.33f);
        var sun = Kit.Sun(world, new Vector3(52f, sunYaw, 0f), new Color(1f, 0.95f, 0.86f), 0.62f);
        sun.ShadowStrength = 0.55f;
    }
}
