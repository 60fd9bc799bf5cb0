/*
 * Creates ready-configured scene objects in a given world: mesh shapes, a tagged camera and a
 * light. Each helper creates the object, places it, then adds and fills in its component. Shapes
 * are placed relative to their optional parent, while the camera and light are created without one
 * and placed in world space.
 */
using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;

namespace Cartona.Content.Gallery;

/// <summary>Small builders the showcase scenes share: coloured primitives, a camera, a sun.</summary>
internal static class SceneKit
{
    public static SceneObject Shape(World world, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale,
        Transform? parent = null, Vector3? euler = null, bool castShadows = true)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        // Without a rotation argument the object keeps the one it was created with.
        if (euler is { } e) o.Transform.LocalEulerAngles = e;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadows = castShadows;
        return o;
    }

    public static Camera MainCamera(World world, Vector3 position, Vector3 lookAt, float fov, Color background)
    {
        var o = world.CreateObject("Main Camera");
        o.Tag = Tags.MainCamera;
        o.Transform.Position = position;
        // Aiming depends on where the object stands, so the position has to be set first.
        o.Transform.LookAt(lookAt);
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.BackgroundColor = background;
        return cam;
    }

    public static Light Sun(World world, Vector3 euler, Color color, float intensity)
    {
        var o = world.CreateObject("Sun");
        o.Transform.EulerAngles = euler;
        // Only colour and intensity are set here; other light settings keep the component's
        // defaults.
        var l = o.AddComponent<Light>();
        l.Color = color;
        l.Intensity = intensity;
        return l;
    }
}
