using System.Numerics;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Navigation;

/// <summary>
/// A box that carves its footprint, grown by the agent radius, out of the walkable grid while it is
/// enabled and carving. It follows its transform: a move or turn beyond the system's thresholds
/// re-stamps it. Each change bumps the grid version and re-plans the agents whose remaining path
/// crosses the changed footprint. Without carving it leaves the grid alone.
/// </summary>
public sealed class NavObstacle : Component
{
    private bool _carve = true;
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    // Stamp state, owned by the navigation system.
    internal bool Stamped;
    internal NavFootprint StampedFootprint;
    internal int SeenTransformVersion = -1;
    internal bool Dirty = true;
    internal NavGrid? StampedGrid;

    // Bookkeeping of the navigation system's list of obstacles to look at.
    internal bool Registered;
    internal bool Queued;
    internal long Seq;
    /// <summary>The next obstacle on the same transform.</summary>
    internal NavObstacle? NextOnTransform;

    /// <summary>Centre of the box in local space.</summary>
    public Vector3 Center { get => _center; set { _center = value; Changed(); } }

    /// <summary>Size of the box in local space.</summary>
    public Vector3 Size { get => _size; set { _size = value; Changed(); } }

    /// <summary>Whether the obstacle cuts its footprint out of the grid.</summary>
    public bool Carve { get => _carve; set { if (_carve == value) return; _carve = value; Changed(); } }

    private void Changed()
    {
        Dirty = true;
        if (Registered) World.Navigation.QueueObstacle(this);
    }

    /// <summary>Whether its footprint is currently cut out of the grid.</summary>
    public bool IsCarving => Stamped;

    public NavFootprint Footprint => NavFootprint.FromBox(Transform, _center, _size);

    protected internal override void OnEnable() { Dirty = true; World.Navigation.Register(this); }

    protected internal override void OnDisable() => World.Navigation.Unregister(this);
}
