using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;

namespace Cartona.Content.Scenes;

/// <summary>Small builders the showcase scenes share: coloured primitives, a camera, a sun.</summary>
internal static partial class SceneKit
{
    public static SceneObject Shape(World world, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale,
        Transform? parent = null, Vector3? euler = null, bool castShadows = true)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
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
        o.Transform.LookAt(lookAt);
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.BackgroundColor = background;
        return cam;
    }

    /// <summary>
    /// Vertical field of view that keeps <paramref name="halfWidth"/> metres either side of the view's
    /// centre on screen from <paramref name="distance"/> away: portrait screens narrow the view, so the
    /// angle widens until the width fits, within [<paramref name="minFov"/>, <paramref name="maxFov"/>].
    /// </summary>
    public static float FovToFitWidth(float distance, float halfWidth, float aspect, float minFov, float maxFov)
    {
        float needHalfH = MathF.Atan(halfWidth / MathF.Max(1f, distance));
        float fovForWidth = 2f * MathF.Atan(MathF.Tan(needHalfH) / MathF.Max(0.1f, aspect)) * MathUtil.Rad2Deg;
        return MathF.Max(minFov, MathF.Min(maxFov, fovForWidth));
    }

    public static Light Sun(World world, Vector3 euler, Color color, float intensity)
    {
        var o = world.CreateObject("Sun");
        o.Transform.EulerAngles = euler;
        var l = o.AddComponent<Light>();
        l.Color = color;
        l.Intensity = intensity;
        return l;
    }
}
