using System.Numerics;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Rendering;

/// <summary>
/// One framing of the main camera. Of the live virtual cameras (enabled, on an active object) the
/// most recently activated frames the view; the rig blends to it over <see cref="BlendTime"/> seconds.
/// Without targets the framing is this object's own pose; with <see cref="Follow"/> the position is the
/// target's position plus <see cref="FollowOffset"/> (world axes); with <see cref="LookAt"/> the view
/// turns toward that target.
/// </summary>
public sealed class VirtualCamera : Component
{
    private float _orthographicSize = 5f;
    private float _fieldOfView = 60f;

    /// <summary>Stamp of the last activation; the highest live stamp wins.</summary>
    internal long ActivationStamp;

    public Transform? Follow { get; set; }
    public Vector3 FollowOffset { get; set; }
    public Transform? LookAt { get; set; }

    /// <summary>Point relative to the look-at target that is kept in the middle of the view.</summary>
    public Vector3 LookAtOffset { get; set; }

    /// <summary>Seconds the follow position takes to close most of a gap (0 = rigid).</summary>
    public float FollowDamping { get; set; }

    /// <summary>Lens half-height in metres, used when the main camera is orthographic.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = LensLimits.OrthographicSize(value, _orthographicSize);
    }

    /// <summary>Lens vertical field of view in degrees, used when the main camera is perspective.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = LensLimits.FieldOfView(value, _fieldOfView);
    }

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
}
