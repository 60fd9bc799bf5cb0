using System.Numerics;
using Cartona.Content.Characters;
using Cartona.Engine.Scenes;

namespace Cartona.Content.Developer;

/// <summary>
/// Walks the gallery's worker round the rug, and at the box stack stops to reach for the top box with
/// both hands (arm IK easing in and out) before walking on.
/// </summary>
public sealed class GalleryWorker : Component
{
    public Vector3 Centre = new(0.3f, 0f, 0.6f);
    public Vector2 Radii = new(2.0f, 1.9f);
    public float Speed = 1.1f;
    /// <summary>Where on the loop (radians) the worker stops, and the point its hands go to there.</summary>
    public float StopAngle = MathF.PI;
    public Vector3 ReachPoint = new(-2.05f, 0.95f, 0.6f);

    private WorkerRigParts? _parts;
    private float _angle = 0.4f;
    private float _reach;       // 0 walking, 1 hands on the box
    private float _stopTimer;   // time left standing at the stack
    private bool _stoppedThisLap;

    protected override void OnStart() => _parts = GetComponent<WorkerRigParts>();

    protected override void OnUpdate()
    {
        if (_parts == null) return;
        float dt = Time.DeltaTime;
        bool standing = _stopTimer > 0f;
        if (standing)
        {
            _stopTimer -= dt;
            // Ease the hands in over the first half second, hold, and let go over the last half.
            _reach = MathF.Min(1f, _reach + dt * 2.2f);
            if (_stopTimer < 0.5f) _reach = MathF.Max(0f, _stopTimer * 2f);
        }
        else
        {
            float step = Speed * dt / MathF.Max(0.1f, (Radii.X + Radii.Y) * 0.5f);
            float before = Wrap(_angle - StopAngle);
            _angle = Wrap(_angle + step);
            float after = Wrap(_angle - StopAngle);
            if (after < before && !_stoppedThisLap) { _stopTimer = 2.4f; _stoppedThisLap = true; _angle = StopAngle; }
            else if (after >= before) _stoppedThisLap = false;
        }

        var pos = Centre + new Vector3(MathF.Cos(_angle) * Radii.X, 0f, MathF.Sin(_angle) * Radii.Y);
        Transform.Position = pos;
        var facing = standing
            ? new Vector3(ReachPoint.X - pos.X, 0f, ReachPoint.Z - pos.Z)
            : new Vector3(-MathF.Sin(_angle) * Radii.X, 0f, MathF.Cos(_angle) * Radii.Y);
        if (facing.LengthSquared() > 1e-6f) Transform.Rotation = MathUtil.LookRotation(facing);

        _parts.Animator.SetFloat(WorkerAnimationGraph.Val, standing ? 0f : 1f);
        var right = Transform.Right;
        _parts.IKTargets[0].Position = ReachPoint - right * 0.2f;
        _parts.IKTargets[1].Position = ReachPoint + right * 0.2f;
        float w = _reach * _reach * (3f - 2f * _reach);
        _parts.ArmConstraints[0].Weight = w;
        _parts.ArmConstraints[1].Weight = w;
    }

    private static float Wrap(float a)
    {
        const float tau = MathF.PI * 2f;
        a %= tau;
        return a < 0f ? a + tau : a;
    }
}
