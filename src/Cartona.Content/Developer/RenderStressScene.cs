using System.Numerics;
using Cartona.Content.Look;
using Cartona.Content.Scenes;
using Cartona.Engine;
using Cartona.Engine.Rendering;

namespace Cartona.Content.Developer;

/// <summary>
/// A hidden load test for the renderer: a thousand items of a dozen kinds and a hundred standing figures
/// in a 40 × 40 m yard, all casting shadows, with an outline and particles, under the gallery's camera.
/// </summary>
public static class RenderStressScene
{
    public const string Name = "RenderStress";

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    private static void Build(World world)
    {
        SceneKit.MainCamera(world, new Vector3(0f, 22f, -24f), new Vector3(0f, 0f, 2f), 45f, GalleryScene.Background);
        SceneKit.Sun(world, new Vector3(52f, -38f, 0f), new Color(1f, 0.95f, 0.86f), 0.62f);
        SceneKit.Shape(world, "Ground", Mesh.Plane, new Material("Ground", new Color(0.93f, 0.86f, 0.74f)), Vector3.Zero, new Vector3(44f, 1f, 44f), castShadows: false);
        var meshes = new[] { Mesh.Cube, Mesh.Sphere, Mesh.Cylinder, Mesh.Cone };
        // One material per colour, so items of a kind batch together.
        var materials = new[] { new Color(0.87f, 0.69f, 0.48f), new Color(0.96f, 0.55f, 0.52f), new Color(0.36f, 0.74f, 0.76f) }
            .Select(c => new Material("Item", c)).ToArray();
        var rnd = world.Random;
        for (int i = 0; i < 1000; i++)
        {
            var mesh = meshes[i % meshes.Length];
            var mat = materials[(i / meshes.Length) % materials.Length];
            float s = rnd.Range(0.4f, 0.9f);
            SceneKit.Shape(world, "Item", mesh, mat, new Vector3(rnd.Range(-20f, 20f), s * 0.5f, rnd.Range(-20f, 20f)), new Vector3(s), euler: new Vector3(0f, rnd.Range(0f, 360f), 0f));
        }
        var body = new Material("Body", new Color(0.5f, 0.7f, 0.95f));
        for (int i = 0; i < 100; i++)
        {
            var p = new Vector3(rnd.Range(-18f, 18f), 0.9f, rnd.Range(-18f, 18f));
            SceneKit.Shape(world, "Figure", Mesh.Capsule, body, p, new Vector3(0.5f, 0.45f, 0.5f));
            SceneKit.Shape(world, "Head", Mesh.Sphere, body, p + new Vector3(0f, 0.75f, 0f), new Vector3(0.4f));
        }
        var outlined = SceneKit.Shape(world, "Outlined", Mesh.Cylinder, new Material("Teal", new Color(0.36f, 0.74f, 0.76f)), new Vector3(0f, 0.5f, 0f), Vector3.One);
        outlined.AddComponent<Outline>().Width = 4f;
        var fx = world.CreateObject("Smoke").AddComponent<ParticleEffect>();
        fx.Apply(ParticlePresets.Smoke);
        fx.PlayOnEnable = true;
    }
}
