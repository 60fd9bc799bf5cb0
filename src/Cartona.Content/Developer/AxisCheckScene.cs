using System.Numerics;
using Cartona.Content.Scenes;
using Cartona.Engine;
using Cartona.Engine.Rendering;

namespace Cartona.Content.Developer;

/// <summary>
/// A hidden check of the handedness of the drawn image: the camera at the origin looks along +z, with a
/// red box at +x, a green one above (+y) and a blue one straight ahead. +x must land on the right of the
/// screen and +y at the top.
/// </summary>
public static class AxisCheckScene
{
    public const string Name = "AxisCheck";

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    private static void Build(World world)
    {
        SceneKit.MainCamera(world, Vector3.Zero, new Vector3(0f, 0f, 1f), 60f, Color.Black);
        Unlit(world, "PlusX", Color.Red, new Vector3(2f, 0f, 6f));
        Unlit(world, "PlusY", Color.Green, new Vector3(0f, 2f, 6f));
        Unlit(world, "Ahead", Color.Blue, new Vector3(0f, 0f, 6f));
    }

    private static void Unlit(World world, string name, Color color, Vector3 position) =>
        SceneKit.Shape(world, name, Mesh.Cube, new Material(name, color) { Unlit = true }, position, Vector3.One, castShadows: false);
}
