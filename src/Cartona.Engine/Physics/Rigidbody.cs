using System.Numerics;
using Cartona.Engine.Scenes;
using Jitter2.Dynamics;

namespace Cartona.Engine.Physics;

/// <summary>
/// Makes its object a simulated body. Dynamic bodies are moved by the solver and write their pose back to the
/// transform after each step. Kinematic bodies follow their transform (or <see cref="MovePosition"/>) by
/// velocity, so joints and contacts see the motion; a jump further than <see cref="TeleportDistance"/> in one
/// step is a teleport instead. Colliders on the object and on descendants without a nearer body belong to it;
/// a collider on a descendant keeps the offset it had when it joined the body. The body turns about its
/// object's origin. Disabling the component takes the body out of the world; its colliders stay, as static
/// colliders or as part of the next body up.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>A kinematic body that must travel further than this in one step is placed instead of driven.</summary>
    public const float TeleportDistance = 2f;

    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _freezeRotation;
    private float _mass = 1f;

    internal BodyRecord? Record;
    internal bool HasMovePosition;
    internal bool HasMoveRotation;
    internal Vector3 MoveTarget;
    internal Quaternion MoveRotationTarget = Quaternion.Identity;
    internal bool RestoreVelocity;
    internal Vector3 SavedVelocity;

    /// <summary>Kinematic bodies are not moved by forces or contacts; they push dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Record != null) World.Physics.Bodies.ApplyMotionType(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value) return;
            _useGravity = value;
            if (Record != null) { Record.Body.AffectedByGravity = value; WakeUp(); }
        }
    }

    /// <summary>Locks all rotation: contacts and joints can no longer turn the body (the transform still can).</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            if (_freezeRotation == value) return;
            _freezeRotation = value;
            if (Record != null) Record.Body.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
        }
    }

    /// <summary>Mass in kilograms (positive); the inertia follows the shapes.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive.");
            if (_mass == value) return;
            _mass = value;
            if (Record != null) Record.UpdateMass();
        }
    }

    /// <summary>Linear velocity in metres per second (zero when not in the world).</summary>
    public Vector3 Velocity
    {
        get => Record == null ? Vector3.Zero : Record.Body.Velocity.ToV();
        set
        {
            if (Record == null || _isKinematic || !value.IsFinite()) return;
            Record.Body.Velocity = value.ToJ();
            WakeUp();
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Record == null ? Vector3.Zero : Record.Body.AngularVelocity.ToV();
        set
        {
            if (Record == null || _isKinematic || !value.IsFinite()) return;
            Record.Body.AngularVelocity = value.ToJ();
            WakeUp();
        }
    }

    /// <summary>The body's position as the solver sees it.</summary>
    public Vector3 Position => Record == null ? Transform.Position : Record.Body.Position.ToV();

    public Quaternion Rotation => Record == null ? Transform.Rotation : Record.Body.Orientation.ToQ();

    public bool IsInWorld => Record != null;

    public bool IsSleeping => Record != null && !Record.Body.IsActive;

    /// <summary>
    /// Moves to <paramref name="position"/> during the next physics step by velocity. A kinematic body arrives
    /// exactly; a dynamic body is stopped by what it hits and keeps its earlier velocity afterwards.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        MoveTarget = position;
        HasMovePosition = true;
        if (Record != null) World.Physics.Changes.MarkChanged(Record);
    }

    /// <summary>Turns to <paramref name="rotation"/> during the next physics step by angular velocity.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        MoveRotationTarget = Quaternion.Normalize(rotation);
        HasMoveRotation = true;
        if (Record != null) World.Physics.Changes.MarkChanged(Record);
    }

    /// <summary>Wakes a sleeping body; needed after changing gravity or a collider's size.</summary>
    public void WakeUp()
    {
        if (Record != null && !Record.IsStatic) Record.Body.SetActivationState(true);
    }

    public void AddForce(Vector3 force)
    {
        if (Record == null || _isKinematic || !force.IsFinite()) return;
        Record.Body.AddForce(force.ToJ(), true);
    }

    public void AddImpulse(Vector3 impulse)
    {
        if (Record == null || _isKinematic || !impulse.IsFinite()) return;
        Record.Body.ApplyImpulse(impulse.ToJ(), true);
    }

    protected internal override void OnEnable() => World.Physics.Bodies.RegisterRigidbody(this);

    protected internal override void OnDisable() => World.Physics.Bodies.UnregisterRigidbody(this);
}
