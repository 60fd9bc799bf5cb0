using System.Numerics;
using Cartona.Content.Scenes;
using Cartona.Engine;
using Cartona.Engine.Rendering;

namespace Cartona.Content.Developer;

/// <summary>
/// A hidden check of shadows and outlines, seen straight down through an orthographic camera (image
/// right = +x, image top = +z, 40 pixels a metre on a 400 × 400 window). A box at x = -2 throws its
/// shadow toward +z; a sphere at x = +2 wears a magenta outline; a slab above and behind the camera,
/// out of view, throws its shadow onto open floor around (0, -3.5), far from the casters in view; three
/// tilted cubes at z = 3 show one face toward the light and one away from it, and a mirrored one at
/// (0, 1.5) must look the same.
/// </summary>
public static class RenderCheckScene
{
    // Index 7 names a corner the mesh does not have; 10 indices leave a partial triangle.
    private static readonly int[] BrokenTriangles = { 0, 2, 1, 0, 1, 7, 0, 3, 1, 2 };

    public const string Name = "RenderCheck";

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    private static void Build(World world)
    {
        world.Rendering.AmbientSky = new Color(0.3f, 0.3f, 0.3f);
        world.Rendering.AmbientGround = new Color(0.3f, 0.3f, 0.3f);
        var cam = SceneKit.MainCamera(world, new Vector3(0f, 10f, 0f), Vector3.Zero, 60f, Color.Black);
        cam.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        cam.Orthographic = true;
        cam.OrthographicSize = 5f;
        var sun = SceneKit.Sun(world, new Vector3(60f, 0f, 0f), Color.White, 1f);
        sun.ShadowStrength = 0.8f;
        SceneKit.Shape(world, "Floor", Mesh.Plane, new Material("Floor", new Color(0.8f, 0.8f, 0.8f)), Vector3.Zero, new Vector3(20f, 1f, 20f), castShadows: false);
        SceneKit.Shape(world, "Box", Mesh.Cube, new Material("Box", new Color(0.2f, 0.4f, 0.9f)), new Vector3(-2f, 0.5f, 0f), Vector3.One);
        var ball = SceneKit.Shape(world, "Ball", Mesh.Sphere, new Material("Ball", new Color(0.2f, 0.8f, 0.3f)), new Vector3(2f, 0.5f, 0f), Vector3.One);
        // Three cubes of one mesh and material (so drawn instanced), turned 45 degrees about x: from above,
        // the half facing -z faces the light and the half facing +z turns away from it.
        var tilted = new Material("Tilted", new Color(0.9f, 0.6f, 0.3f));
        for (int i = 0; i < 3; i++)
            SceneKit.Shape(world, "Tilted" + i, Mesh.Cube, tilted, new Vector3(-2f + 2f * i, 0.71f, 3f), Vector3.One, euler: new Vector3(45f, 0f, 0f));
        // The same cube mirrored by a negative scale must still show its outside.
        SceneKit.Shape(world, "Mirrored", Mesh.Cube, tilted, new Vector3(0f, 0.71f, 1.5f), new Vector3(-1f, 1f, 1f), euler: new Vector3(45f, 0f, 0f));
        SceneKit.Shape(world, "Overhead", Mesh.Cube, new Material("Overhead", Color.White), new Vector3(0f, 12f, -10.4f), new Vector3(1.2f, 0.2f, 1.2f));
        // Broken input that must not stop the frame: a custom mesh with a corner that does not exist and
        // a corner at infinity, an empty one, and a renderer with no valid position.
        var broken = Mesh.Custom("Broken",
            new[] { new Vector3(3.5f, 0.02f, -3.5f), new Vector3(4f, 0.02f, -3.5f), new Vector3(3.5f, 0.02f, -3f), new Vector3(float.PositiveInfinity, 0f, 0f) },
            Array.Empty<Vector3>(), BrokenTriangles);
        SceneKit.Shape(world, "Broken", broken, new Material("Broken", Color.Red), Vector3.Zero, Vector3.One);
        SceneKit.Shape(world, "Empty", Mesh.Custom("Empty", Array.Empty<Vector3>(), Array.Empty<Vector3>(), Array.Empty<int>()), new Material("Empty", Color.Red), Vector3.Zero, Vector3.One);
        SceneKit.Shape(world, "Lost", Mesh.Cube, new Material("Lost", Color.Red), new Vector3(float.NaN, 0f, 0f), Vector3.One);
        var outline = ball.AddComponent<Outline>();
        outline.Color = new Color(1f, 0f, 1f);
        outline.Width = 4f;
    }
}
