// The physics module itself: its shared state, the library world's lifetime, the order of a fixed step and
// what happens when a scene unloads or the world is disposed.

using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using JWorld = Jitter2.World;

namespace Cartona.Engine.Physics;

/// <summary>
/// The world's module for the physics world (bodies, colliders, triggers, joints, ray casts).
/// <para>
/// Each fixed step: build pending joints; push moved transforms into their bodies (statics are placed, dynamic
/// bodies teleported, kinematic bodies driven by velocity so joints and contacts feel the motion); apply
/// character velocities; step the library's world single-threaded with two substeps (or, while no dynamic body
/// exists, only move the kinematic ones by their velocities); write dynamic poses back to their transforms; then
/// run the trigger pass and dispatch enter / exit callbacks.
/// </para>
/// <para>
/// Triggers are our own pass because the library makes no contacts between kinematic or static bodies: each
/// trigger's box is looked up in the tree, every candidate is confirmed with an exact overlap test, and the
/// pairs are compared with the previous step's. A pair counts when at least one side is a trigger and the two
/// colliders belong to different bodies. A callback goes to every active, enabled component of each side's
/// object, and also to the components of the side's rigidbody object when the collider sits on a child.
/// </para>
/// <para>
/// Disabling a collider, deactivating or destroying its object ends its pairs at once: the other side hears
/// the exit as usual, and the leaving side hears it on every component that is still enabled by its own flag
/// and not destroyed, even though its object is already on its way out (so a component whose object is
/// deactivated can still tidy up what the contact started).
/// </para>
/// <para>
/// Queries (ray casts, overlaps) see bodies where the last physics step left them; a collider's size change
/// is seen at once. One library world lives per loaded scene: made with the first body, disposed when the
/// scene unloads (objects kept across loads move into a fresh one) and when the world is disposed.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld : WorldModule
{
    /// <summary>Substeps per fixed step; two keep stacked and jointed bodies steady at 50 Hz.</summary>
    public const int Substeps = 2;

    private JWorld? _world;
    private readonly ContactFilter _filter;
    private readonly JWorld.WorldStep _preSubStep;

    private readonly List<BodyRecord> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<Rigidbody> _rigidbodies = new();
    private readonly List<ConfigurableJoint> _joints = new();
    private readonly List<ConfigurableJoint> _dirtyJoints = new();
    private readonly List<CharacterBody> _characters = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();

    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private float _lastDt = 0.02f;

    public PhysicsWorld(World world) : base(world)
    {
        _preSubStep = OnPreSubStep;
        _filter = new ContactFilter(_ignoredLayers);
    }

    /// <summary>Gravity in m/s²; (0, -9.81, 0) unless changed.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world != null)
            {
                _world.Gravity = value.ToJ();
                WakeAll();
            }
        }
    }

    /// <summary>True while a library world exists (from the first collider or body of a scene until it unloads).</summary>
    public bool HasWorld => _world != null;

    /// <summary>Bodies in the world, static colliders included.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>The library's broad phase, for tests and benches that look at its tables.</summary>
    internal DynamicTree? BroadPhase => _world?.DynamicTree;

    /// <summary>Trigger pairs currently touching.</summary>
    public int TriggerPairCount => _pairs.Count;

    private JWorld EnsureWorld()
    {
        if (_world != null) return _world;
        var w = new JWorld
        {
            SubstepCount = Substeps,
            Gravity = _gravity.ToJ(),
            BroadPhaseFilter = _filter,
        };
        w.PreSubStep += _preSubStep;
        w.DynamicTree.Filter = TreePairs.Keep;
        PairSetTrim.Apply(w.DynamicTree);
        _world = w;
        return w;
    }


    protected internal override void OnFixedStep(float dt)
    {
        if (_world == null) return;
        if (dt <= 0f) return;
        _lastDt = dt;
        // Joints are built from the bodies' poses once moved transforms are pushed into them: built before,
        // a joint made in the frame its item was placed kept the old gap and pulled the item back to it.
        int dynamic = SyncBeforeStep(dt);
        BuildDirtyJoints();
        if (dynamic > 0) _world.Step(dt, false);
        else MoveKinematicBodies(dt);
        SyncAfterStep();
        FindTriggerPairs();
        DispatchEvents();
    }

    private void OnPreSubStep(TimeStep step)
    {
        // Contact friction is the larger of the two bodies' values; a walking body forces its own to zero.
        var chars = _characters;
        for (int i = 0; i < chars.Count; i++)
        {
            var rec = chars[i].Body.Record;
            if (rec == null) continue;
            foreach (var arbiter in rec.Body.Contacts) arbiter.Handle.Data.Friction = 0f;
        }
    }

    private void WakeAll()
    {
        for (int i = 0; i < _bodies.Count; i++)
            if (!_bodies[i].IsStatic) _bodies[i].Body.SetActivationState(true);
    }

    protected internal override void OnSceneUnloaded(string sceneName)
    {
        if (_world == null) return;
        // Objects kept across loads keep their colliders, bodies and pairs; everything is rebuilt in a fresh world.
        var keptBodies = _rigidbodies.ToArray();
        var keptColliders = _colliders.ToArray();
        var keptJoints = _joints.ToArray();
        for (int i = 0; i < keptColliders.Length; i++) { keptColliders[i].Shape = null; keptColliders[i].Record = null; keptColliders[i].Registered = false; }
        for (int i = 0; i < keptBodies.Length; i++) keptBodies[i].Record = null;
        for (int i = 0; i < keptJoints.Length; i++)
        {
            var j = keptJoints[i];
            j.Linear = null; j.Angular = null; j.BuiltOwn = null; j.BuiltOther = null; j.IgnoredCarriers.Clear();
        }
        DisposeWorld();
        _bodies.Clear();
        _colliders.Clear();
        _triggers.Clear();
        _rigidbodies.Clear();
        _overlapMemo.Clear();
        if (keptBodies.Length == 0 && keptColliders.Length == 0) { _joints.Clear(); _dirtyJoints.Clear(); return; }
        foreach (var rb in keptBodies) RegisterRigidbody(rb);
        foreach (var c in keptColliders) RegisterCollider(c);
        foreach (var j in keptJoints) MarkJointDirty(j);
    }

    protected internal override void OnDispose()
    {
        DisposeWorld();
        _bodies.Clear();
        _colliders.Clear();
        _triggers.Clear();
        _rigidbodies.Clear();
        _joints.Clear();
        _dirtyJoints.Clear();
        _characters.Clear();
        _pairs.Clear();
        _pairIndex.Clear();
        _events.Clear();
        _overlapMemo.Clear();
    }

    private void DisposeWorld()
    {
        if (_world == null) return;
        for (int i = 0; i < _bodies.Count; i++) { _bodies[i].Removed = true; Untrack(_bodies[i]); }
        ClearTracking();
        _world.PreSubStep -= _preSubStep;
        _world.Dispose();
        _world = null;
    }
}
