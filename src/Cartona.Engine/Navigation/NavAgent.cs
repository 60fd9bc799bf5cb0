using System.Numerics;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Navigation;

/// <summary>How hard an agent works to keep clear of other agents.</summary>
public enum ObstacleAvoidance
{
    /// <summary>Other agents are ignored: it walks through them.</summary>
    None,
    Low,
    Medium,
    Good,
    High,
}

/// <summary>What the current path reaches.</summary>
public enum NavPathStatus
{
    /// <summary>The path ends at the destination.</summary>
    Complete,
    /// <summary>The destination cannot be reached; the path ends at the nearest reachable cell.</summary>
    Partial,
    /// <summary>There is no path (none asked for, or the agent is not on the grid).</summary>
    Invalid,
}

/// <summary>
/// Walks its object over the scene's walkable grid to a destination. Setting a destination queues a
/// plan; the navigation system plans within a per-frame budget, so <see cref="PathPending"/> can stay
/// true for a frame or more. The agent moves its own transform in x-z (the height is left as it is),
/// limits velocity changes by <see cref="Acceleration"/> and turns by at most <see cref="AngularSpeed"/>,
/// and brakes so that it halts at <see cref="StoppingDistance"/> from the path's end with a velocity of
/// exactly zero.
/// <para>State as read by callers:</para>
/// <list type="bullet">
/// <item>idle or after <see cref="ResetPath"/>: not pending, no path, remaining distance 0;</item>
/// <item>destination set, not planned yet: pending, the previous path (if any), remaining distance +infinity;</item>
/// <item>full or partial path: not pending, has a path, remaining distance along the remaining corners;</item>
/// <item>no path possible: not pending, no path, remaining distance +infinity.</item>
/// </list>
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>Setting a destination this close to the current one keeps the current plan.</summary>
    public const float SameDestinationTolerance = 0.01f;

    private Vector3 _destination;
    private bool _hasDestination;
    private float _speed = 3.5f;
    private float _acceleration = 8f;
    private float _angularSpeed = 120f;
    private float _stoppingDistance;
    private float _radius = 0.3f;

    internal Vector3[] Corners = new Vector3[64];
    internal float[] Suffix = new float[64]; // path length from corner i to the end
    internal int CornerCountInternal;
    internal int CornerIndex;
    internal bool HasPathInternal;
    internal NavPathStatus StatusInternal = NavPathStatus.Invalid;
    internal bool Pending;
    internal bool Queued;
    internal bool Failed;
    internal int PathGridVersion;
    internal Vector3 VelocityInternal;
    internal Vector3 DesiredInternal;
    internal Vector3 PreferredVelocity;
    internal int SlotIndex = -1;
    internal float BlockedTime; // seconds spent far slower than wanted
    internal float PushyTime;   // seconds left of walking on regardless of others' paths
    internal float ReplanCooldown;

    // ------------------------------------------------------------------ settings

    /// <summary>Top speed, metres per second.</summary>
    public float Speed { get => _speed; set => _speed = Sane(value, 0f); }

    /// <summary>Largest change of velocity per second, metres per second squared.</summary>
    public float Acceleration { get => _acceleration; set => _acceleration = Sane(value, 0f); }

    /// <summary>Largest turn of the facing per second, degrees.</summary>
    public float AngularSpeed { get => _angularSpeed; set => _angularSpeed = Sane(value, 0f); }

    /// <summary>Distance from the path's end at which the agent halts.</summary>
    public float StoppingDistance { get => _stoppingDistance; set => _stoppingDistance = Sane(value, 0f); }

    /// <summary>
    /// Body radius for keeping clear of other agents. Clearance from walls and obstacles comes from the
    /// grid, which is eroded by one radius for every agent (<see cref="NavigationSystem.AgentRadius"/>).
    /// </summary>
    public float Radius { get => _radius; set => _radius = Sane(value, 0f); }

    public ObstacleAvoidance ObstacleAvoidance { get; set; } = ObstacleAvoidance.High;

    /// <summary>
    /// Whether the agent writes its transform's position. When false it still plans and reports the
    /// velocity it would walk at, but since it reads its position from the transform it only advances
    /// when something else moves the object.
    /// </summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>Whether the agent turns its transform to face where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>While true the agent keeps its path but brakes to a halt and does not follow it.</summary>
    public bool IsStopped { get; set; }

    // ------------------------------------------------------------------ state

    /// <summary>The last destination asked for; the agent's position when none was.</summary>
    public Vector3 Destination
    {
        get => _hasDestination ? _destination : Transform.Position;
        set => SetDestination(value);
    }

    /// <summary>A plan has been asked for and has not finished yet.</summary>
    public bool PathPending => Pending;

    /// <summary>The agent holds a full or partial path (kept while a re-plan is pending).</summary>
    public bool HasPath => HasPathInternal;

    public NavPathStatus PathStatus => HasPathInternal ? StatusInternal : NavPathStatus.Invalid;

    /// <summary>
    /// Distance along the remaining corners to the path's end; +infinity while a plan is pending or when
    /// no path is possible; 0 when idle.
    /// </summary>
    public float RemainingDistance
    {
        get
        {
            if (Pending || Failed) return float.PositiveInfinity;
            if (!HasPathInternal || CornerCountInternal == 0) return 0f;
            int k = Math.Min(CornerIndex, CornerCountInternal - 1);
            var p = Transform.Position;
            var c = Corners[k];
            float dx = c.X - p.X, dz = c.Z - p.Z;
            return MathF.Sqrt(dx * dx + dz * dz) + Suffix[k];
        }
    }

    /// <summary>Current velocity in world space (y is zero). Setting it replaces the steering's current velocity.</summary>
    public Vector3 Velocity
    {
        get => VelocityInternal;
        set => VelocityInternal = new Vector3(Sane(value.X), 0f, Sane(value.Z));
    }

    /// <summary>The velocity the agent wants before acceleration limits and avoidance.</summary>
    public Vector3 DesiredVelocity => DesiredInternal;

    /// <summary>End of the current path (the nearest reachable point for a partial path).</summary>
    public Vector3 PathEndPosition => HasPathInternal && CornerCountInternal > 0 ? Corners[CornerCountInternal - 1] : Transform.Position;

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 SteeringTarget => HasPathInternal && CornerCountInternal > 0 ? Corners[Math.Min(CornerIndex, CornerCountInternal - 1)] : Transform.Position;

    /// <summary>Number of corners of the current path, the start included.</summary>
    public int CornerCount => HasPathInternal ? CornerCountInternal : 0;

    /// <summary>Index of the corner being walked to.</summary>
    public int CurrentCornerIndex => CornerIndex;

    public Vector3 GetCorner(int index)
    {
        if ((uint)index >= (uint)CornerCount) throw new ArgumentOutOfRangeException(nameof(index));
        return Corners[index];
    }

    /// <summary>Whether the agent stands on (or within the snapping distance of) a walkable cell.</summary>
    public bool IsOnNavigation => World.Navigation.IsNear(Transform.Position);

    // ------------------------------------------------------------------ commands

    /// <summary>
    /// Asks for a path to <paramref name="target"/>. False when the agent is not active and enabled or
    /// the point is not finite. The same destination again (within <see cref="SameDestinationTolerance"/>)
    /// while a plan is pending or a path is held changes nothing.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        if (!IsActiveAndEnabled) return false;
        if (_hasDestination && (Pending || HasPathInternal) && !Failed)
        {
            float dx = target.X - _destination.X, dy = target.Y - _destination.Y, dz = target.Z - _destination.Z;
            if (dx * dx + dy * dy + dz * dz <= SameDestinationTolerance * SameDestinationTolerance) return true;
        }
        _destination = target;
        _hasDestination = true;
        Failed = false;
        World.Navigation.RequestPlan(this);
        return true;
    }

    /// <summary>Drops the path and any pending plan; the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        if (Queued) World.Navigation.CancelPlan(this);
        Pending = false;
        Failed = false;
        HasPathInternal = false;
        CornerCountInternal = 0;
        CornerIndex = 0;
        StatusInternal = NavPathStatus.Invalid;
        _hasDestination = false;
    }

    /// <summary>
    /// Moves the agent to <paramref name="position"/> at once with no velocity. A held or pending
    /// destination is planned again from there. False when the point is not near the walkable grid
    /// (the agent still moves).
    /// </summary>
    public bool Warp(Vector3 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z)) return false;
        Transform.Position = position;
        VelocityInternal = Vector3.Zero;
        if (_hasDestination && (HasPathInternal || Pending) && IsActiveAndEnabled) World.Navigation.RequestPlan(this);
        return World.Navigation.IsNear(position);
    }

    // ------------------------------------------------------------------ life

    protected internal override void OnEnable() => World.Navigation.Register(this);

    protected internal override void OnDisable()
    {
        // A disabled agent lets something else move the object; it forgets where it was going.
        ResetPath();
        VelocityInternal = Vector3.Zero;
        DesiredInternal = Vector3.Zero;
        World.Navigation.Unregister(this);
    }

    internal void ClearForNewGrid()
    {
        ResetPath();
        VelocityInternal = Vector3.Zero;
    }

    internal void EnsureCapacity(int corners)
    {
        if (Corners.Length >= corners) return;
        int n = Math.Max(corners, Corners.Length * 2);
        Array.Resize(ref Corners, n);
        Array.Resize(ref Suffix, n);
    }

    internal Vector3 RequestedDestination => _destination;
    internal bool HasDestination => _hasDestination;

    private static float Sane(float v, float min) => float.IsFinite(v) ? MathF.Max(min, v) : min;
    private static float Sane(float v) => float.IsFinite(v) ? v : 0f;
}
