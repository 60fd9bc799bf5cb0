/*
 * Provides a minimal lit scene of one floor and one box, with no components to animate it.
 * Register adds Build to the world's scenes under Name, and skips this if the name is already
 * taken, so it can be called repeatedly.
 */
using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Rendering;

namespace Cartona.Content.Gallery;

/// <summary>A lit floor and a box: what the window shows before any game scene is installed.</summary>
public static class PlaceholderScene
{
    public const string Name = "Placeholder";

    public static void Register(World world)
    {
        if (!world.Scenes.Contains(Name)) world.Scenes.Register(Name, Build);
    }

    private static void Build(World world)
    {
        world.Rendering.AmbientSky = new Color(0.66f, 0.7f, 0.8f);
        world.Rendering.AmbientGround = new Color(0.45f, 0.4f, 0.38f);
        SceneKit.MainCamera(world, new Vector3(0f, 4.5f, -6f), new Vector3(0f, 0.5f, 0f), 45f, new Color(0.76f, 0.86f, 0.95f));
        SceneKit.Sun(world, new Vector3(50f, 30f, 0f), new Color(1f, 0.96f, 0.9f), 0.85f);
        SceneKit.Shape(world, "Floor", Mesh.Plane, new Material("Floor", new Color(0.93f, 0.87f, 0.78f)), Vector3.Zero, new Vector3(12f, 1f, 12f), castShadows: false);
        // A unit cube centred at y 0.5 rests exactly on the floor at y 0.
        SceneKit.Shape(world, "Box", Mesh.Cube, new Material("Cardboard", new Color(0.86f, 0.68f, 0.47f)), new Vector3(0f, 0.5f, 0f), Vector3.One, euler: new Vector3(0f, 25f, 0f));
    }
}
