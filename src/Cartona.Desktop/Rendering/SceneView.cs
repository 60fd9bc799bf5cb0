using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;

namespace Cartona.Desktop.Rendering;

/// <summary>
/// What one frame is drawn from: the camera's matrices (engine row-vector convention mirrored into render
/// space), its frustum, the size drawn at, and the main light's direction and view.
/// </summary>
internal readonly struct SceneView
{
    public SceneView(Camera cam, Light? light, int width, int height)
    {
        Camera = cam;
        Width = width;
        Height = height;
        float aspect = (float)width / Math.Max(1, height);
        View = Space.ToRender(cam.WorldToCameraMatrix);
        Projection = cam.Orthographic
            ? ViewMatrices.OrthoGl(-cam.OrthographicSize * aspect, cam.OrthographicSize * aspect, -cam.OrthographicSize, cam.OrthographicSize, cam.NearClip, cam.FarClip)
            : ViewMatrices.PerspectiveGl(cam.FieldOfView * MathUtil.Deg2Rad, aspect, cam.NearClip, cam.FarClip);
        ViewProj = View * Projection;
        Frustum = new Frustum(ViewProj);
        Position = cam.Transform.Position;
        Forward = cam.Transform.Forward;
        Orthographic = cam.Orthographic;
        // Pixels per metre at one metre in front of the camera (an orthographic view: at any distance).
        LodScale = cam.Orthographic ? height / (2f * MathF.Max(cam.OrthographicSize, 1e-4f)) : Projection.M22 * height * 0.5f;
        Light = light;
        LightDir = Vector3.Normalize(Space.ToRender(light?.Direction ?? new Vector3(0.3f, -1f, 0.4f)));
        LightRotation = LookAlong(LightDir);
    }

    public readonly Camera Camera;
    public readonly int Width, Height;
    public readonly Matrix4x4 View, Projection, ViewProj;
    public readonly Frustum Frustum;
    /// <summary>Camera position and forward in engine space.</summary>
    public readonly Vector3 Position, Forward;
    public readonly bool Orthographic;
    public readonly float LodScale;
    public readonly Light? Light;
    /// <summary>The light's direction in render space.</summary>
    public readonly Vector3 LightDir;
    /// <summary>A view rotation looking along the light (no translation: an orthographic light needs none).</summary>
    public readonly Matrix4x4 LightRotation;

    /// <summary>Distance along the view to a point in render space.</summary>
    public float DepthOf(Vector3 renderPoint) => Vector3.Dot(Space.FromRender(renderPoint) - Position, Forward);

    private static Matrix4x4 LookAlong(Vector3 dir)
    {
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitX : Vector3.UnitY;
        return Matrix4x4.CreateLookAt(Vector3.Zero, dir, up);
    }
}
