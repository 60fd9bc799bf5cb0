using System.Numerics;
using Cartona.Engine.Physics;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Rendering;

/// <summary>
/// Looks along its object's forward (+z) axis. Perspective cameras use a vertical field of view;
/// orthographic ones show <see cref="OrthographicSize"/> metres from the centre to the top edge.
/// Screen space is pixels of the host's render size with the origin at the bottom-left corner; a
/// screen point's z is the distance in front of the camera along its forward axis.
/// </summary>
public sealed class Camera : Component
{
    private Lens _lens;

    /// <summary>The camera's optics; the per-value properties below read and write the same lens.</summary>
    public Lens Lens { get => _lens; set => _lens = value; }

    public bool Orthographic { get => _lens.Orthographic; set => _lens = _lens with { Orthographic = value }; }

    /// <summary>Half the view's height in metres when orthographic.</summary>
    public float OrthographicSize { get => _lens.OrthographicSize; set => _lens = _lens with { OrthographicSize = value }; }

    /// <summary>Vertical field of view in degrees when perspective, kept within (0, 179].</summary>
    public float FieldOfView { get => _lens.FieldOfView; set => _lens = _lens with { FieldOfView = value }; }

    /// <summary>Distance of the near clip plane, at least a millimetre.</summary>
    public float NearClip { get => _lens.NearClip; set => _lens = _lens with { NearClip = value }; }

    /// <summary>Distance of the far clip plane; always a little beyond the near one.</summary>
    public float FarClip { get => _lens.FarClip; set => _lens = _lens with { FarClip = value }; }

    /// <summary>What the view is cleared to behind the scene.</summary>
    public Color BackgroundColor { get; set; } = new(0.78f, 0.88f, 0.95f);

    /// <summary>Screen size in pixels, as the host set it on the rendering module.</summary>
    public int PixelWidth => World.Rendering.ScreenWidth;
    public int PixelHeight => World.Rendering.ScreenHeight;

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => (float)PixelWidth / PixelHeight;

    protected internal override void OnEnable() => World.Rendering.Register(this);
    protected internal override void OnDisable() => World.Rendering.Unregister(this);

    /// <summary>World to camera space (left-handed, x right, y up, z forward), ignoring scale.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    /// <summary>Projects a world point to (pixel x, pixel y, depth in front of the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, WorldToCameraMatrix);

    /// <summary>Projects with a <see cref="WorldToCameraMatrix"/> read once for many points.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, in Matrix4x4 worldToCamera)
    {
        var c = Vector3.Transform(world, worldToCamera);
        float nx, ny;
        if (Orthographic)
        {
            nx = c.X / (OrthographicSize * Aspect);
            ny = c.Y / OrthographicSize;
        }
        else
        {
            float t = TanHalfFov;
            // A point on the camera plane has no projection; keep the sign so callers can tell it is behind.
            float z = MathF.Abs(c.Z) < 1e-6f ? (c.Z < 0 ? -1e-6f : 1e-6f) : c.Z;
            nx = c.X / (z * t * Aspect);
            ny = c.Y / (z * t);
        }
        return new Vector3((nx + 1f) * 0.5f * PixelWidth, (ny + 1f) * 0.5f * PixelHeight, c.Z);
    }

    /// <summary>
    /// The world point under a screen pixel at <c>screen.Z</c> metres in front of the camera (along its
    /// forward axis).
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var c = ScreenToCamera(screen.X, screen.Y, screen.Z);
        return Transform.Position + Vector3.Transform(c, Transform.Rotation);
    }

    /// <summary>The ray through a screen pixel, starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var rot = Transform.Rotation;
        var origin = Transform.Position + Vector3.Transform(ScreenToCamera(screen.X, screen.Y, NearClip), rot);
        Vector3 dir;
        if (Orthographic) dir = Vector3.Transform(Vector3.UnitZ, rot);
        else dir = Vector3.Normalize(Vector3.Transform(ScreenToCamera(screen.X, screen.Y, 1f), rot));
        return new Ray(origin, dir);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>Pixel x, y to a point in camera space at depth <paramref name="depth"/>.</summary>
    private Vector3 ScreenToCamera(float x, float y, float depth)
    {
        float nx = x / PixelWidth * 2f - 1f;
        float ny = y / PixelHeight * 2f - 1f;
        if (Orthographic) return new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, depth);
        float t = TanHalfFov;
        return new Vector3(nx * t * Aspect * depth, ny * t * depth, depth);
    }

    private float TanHalfFov => _lens.TanHalfFieldOfView;
}
