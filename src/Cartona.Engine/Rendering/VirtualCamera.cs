using System.Numerics;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Rendering;

/// <summary>
/// One framing of the main camera. Of the live virtual cameras (enabled, on an active object) the
/// most recently activated frames the view; the rig blends to it over <see cref="BlendTime"/> seconds.
/// Without targets the framing is this object's own pose; with <see cref="Follow"/> the position is the
/// target's position plus <see cref="FollowOffset"/> (world axes); with <see cref="LookAt"/> the view
/// turns toward that target. <see cref="FitWidth"/> and <see cref="FitHeight"/> keep a stretch of the
/// world in view whatever the window's shape: the rig widens the lens for a narrow or a wide window
/// rather than crop what the framing is about.
/// </summary>
public sealed class VirtualCamera : Component
{
    private Lens _lens;
    private float _fitWidth, _fitHeight, _fitDistance = 10f;

    /// <summary>Stamp of the last activation; the highest live stamp wins.</summary>
    internal long ActivationStamp;

    public Transform? Follow { get; set; }
    public Vector3 FollowOffset { get; set; }
    public Transform? LookAt { get; set; }

    /// <summary>Point relative to the look-at target that is kept in the middle of the view.</summary>
    public Vector3 LookAtOffset { get; set; }

    /// <summary>Seconds the follow position takes to close most of a gap (0 = rigid).</summary>
    public float FollowDamping { get; set; }

    /// <summary>
    /// The framing's optics. Its size and field of view frame the main camera; the projection and the
    /// clip planes stay the main camera's own, so one set of framings serves either kind of camera.
    /// </summary>
    public Lens Lens { get => _lens; set => _lens = value; }

    /// <summary>Lens half-height in metres, used when the main camera is orthographic.</summary>
    public float OrthographicSize { get => _lens.OrthographicSize; set => _lens = _lens with { OrthographicSize = value }; }

    /// <summary>Lens vertical field of view in degrees, used when the main camera is perspective.</summary>
    public float FieldOfView { get => _lens.FieldOfView; set => _lens = _lens with { FieldOfView = value }; }

    /// <summary>
    /// World width in metres kept in view across the screen's middle (0 = none): at the framed target's
    /// depth for a perspective camera, the view's full width for an orthographic one.
    /// </summary>
    public float FitWidth { get => _fitWidth; set => _fitWidth = Sanitize(value, _fitWidth); }

    /// <summary>World height in metres kept in view, measured like <see cref="FitWidth"/> (0 = none).</summary>
    public float FitHeight { get => _fitHeight; set => _fitHeight = Sanitize(value, _fitHeight); }

    /// <summary>Depth in metres the fit is measured at when there is no look-at or follow target in front.</summary>
    public float FitDistance { get => _fitDistance; set => _fitDistance = float.IsFinite(value) && value > 0.01f ? value : _fitDistance; }

    private static float Sanitize(float value, float current) => float.IsFinite(value) ? MathF.Max(0f, value) : current;

    /// <summary>Seconds the rig takes to blend into this camera when it becomes the live one (0 = cut).</summary>
    public float BlendTime { get; set; } = 1f;

    /// <summary>True while this camera frames the view (blending in or settled).</summary>
    public bool IsLive => World.Rendering.LiveVirtualCamera == this;

    internal Vector3 DampedPosition;
    internal bool HasDampedPosition;

    protected internal override void OnEnable() => World.Rendering.Register(this);

    protected internal override void OnDisable()
    {
        HasDampedPosition = false;
        World.Rendering.Unregister(this);
    }

    /// <summary>The pose this camera asks for now, after following and looking.</summary>
    public void GetPose(out Vector3 position, out Quaternion rotation) => ComputePose(0f, out position, out rotation);

    internal void ComputePose(float dt, out Vector3 position, out Quaternion rotation)
    {
        position = Follow != null ? Follow.Position + FollowOffset : Transform.Position;
        if (Follow != null && FollowDamping > 0f && dt > 0f)
        {
            if (!HasDampedPosition) DampedPosition = position;
            // Exponential approach: frame-rate independent, reaches ~95% of a step in FollowDamping seconds.
            float k = 1f - MathF.Exp(-3f * dt / FollowDamping);
            DampedPosition += (position - DampedPosition) * k;
            position = DampedPosition;
        }
        else if (dt > 0f)
        {
            DampedPosition = position;
        }
        HasDampedPosition |= dt > 0f;

        if (LookAt != null)
        {
            var dir = LookAt.Position + LookAtOffset - position;
            rotation = dir.LengthSquared() > 1e-10f ? MathUtil.LookRotation(dir, Vector3.UnitY) : Transform.Rotation;
        }
        else rotation = Transform.Rotation;
    }

    /// <summary>
    /// The lens this framing asks for on a screen of <paramref name="aspect"/> (width over height) from a
    /// camera at <paramref name="position"/> turned by <paramref name="rotation"/>: the lens as set, widened
    /// just enough that the fitted width and height are in view. It never narrows the lens.
    /// </summary>
    public Lens FittedLens(float aspect, Vector3 position, Quaternion rotation)
    {
        if (_fitWidth <= 0f && _fitHeight <= 0f) return _lens;
        aspect = MathF.Max(aspect, 1e-3f);
        // The half-height that keeps both extents in view, per metre of depth for a perspective lens.
        float need = MathF.Max(_fitHeight * 0.5f, _fitWidth * 0.5f / aspect);
        float size = MathF.Max(_lens.OrthographicSize, need);
        float depth = FitDepth(position, rotation);
        float tanHalf = MathF.Max(_lens.TanHalfFieldOfView, need / depth);
        return _lens with { OrthographicSize = size, FieldOfView = 2f * MathF.Atan(tanHalf) * MathUtil.Rad2Deg };
    }

    /// <summary>Depth of the framed target in front of the camera, or <see cref="FitDistance"/> without one.</summary>
    private float FitDepth(Vector3 position, Quaternion rotation)
    {
        var target = LookAt != null ? LookAt.Position + LookAtOffset : Follow?.Position;
        if (target is not { } t) return _fitDistance;
        float depth = Vector3.Dot(t - position, Vector3.Transform(Vector3.UnitZ, rotation));
        return depth > 0.01f ? depth : _fitDistance;
    }
}
