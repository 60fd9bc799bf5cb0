// The physics module itself: the collaborators that own its state, the order of a fixed step, and what
// happens when a scene unloads or the world is disposed.

using System.Numerics;
using Cartona.Engine.Scenes;
using Jitter2.Collision;

namespace Cartona.Engine.Physics;

/// <summary>
/// The world's module for the physics world (bodies, colliders, triggers, joints, ray casts).
/// <para>
/// Each fixed step: push moved transforms into their bodies (statics are placed, dynamic bodies teleported,
/// kinematic bodies driven by velocity so joints and contacts feel the motion) and apply character
/// velocities; build pending joints; step the library's world single-threaded with two substeps (or, while no
/// dynamic body exists, only move the kinematic ones by their velocities); write dynamic poses back to their
/// transforms; then run the trigger pass and dispatch enter / exit callbacks.
/// </para>
/// <para>
/// A trigger pair counts when at least one side is a trigger and the two colliders belong to different bodies.
/// A callback goes to every active, enabled component of each side's object, and also to the components of
/// the side's rigidbody object when the collider sits on a child.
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
public sealed class PhysicsWorld : WorldModule
{
    /// <summary>Substeps per fixed step; two keep stacked and jointed bodies steady at 50 Hz.</summary>
    public const int Substeps = 2;

    /// <summary>Layers that ray casts use unless told otherwise: all but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    private readonly LayerContacts _layers = new();
    private readonly PhysicsScene _scene;
    private readonly TransformSync _sync;
    private readonly TriggerTracker _triggers = new();
    private readonly PhysicsQueries _queries;

    public PhysicsWorld(World world) : base(world)
    {
        _scene = new PhysicsScene(_layers, Characters);
        Joints = new JointSet(_scene);
        Bodies = new BodyRegistry(_scene, Changes, Joints, _triggers);
        _sync = new TransformSync(world, Bodies, Changes, Characters);
        _queries = new PhysicsQueries(_scene);
    }

    /// <summary>Colliders, rigidbodies and the bodies made for them.</summary>
    internal BodyRegistry Bodies { get; }

    /// <summary>Which bodies the next sync looks at.</summary>
    internal ChangedBodies Changes { get; } = new();

    internal JointSet Joints { get; }

    internal CharacterSet Characters { get; } = new();

    /// <summary>Gravity in m/s²; (0, -9.81, 0) unless changed.</summary>
    public Vector3 Gravity
    {
        get => _scene.Gravity;
        set
        {
            _scene.Gravity = value;
            if (_scene.World != null) Bodies.WakeAll();
        }
    }

    /// <summary>True while a library world exists (from the first collider or body of a scene until it unloads).</summary>
    public bool HasWorld => _scene.World != null;

    /// <summary>Bodies in the world, static colliders included.</summary>
    public int BodyCount => Bodies.Bodies.Count;

    /// <summary>The library's broad phase, for tests and benches that look at its tables.</summary>
    internal DynamicTree? BroadPhase => _scene.World?.DynamicTree;

    /// <summary>Trigger pairs currently touching.</summary>
    public int TriggerPairCount => _triggers.PairCount;

    protected internal override void OnFixedStep(float dt)
    {
        var w = _scene.World;
        if (w == null) return;
        if (dt <= 0f) return;
        // Joints are built from the bodies' poses once moved transforms are pushed into them: built before,
        // a joint made in the frame its item was placed kept the old gap and pulled the item back to it.
        int dynamic = _sync.BeforeStep(dt);
        Joints.BuildDirty();
        if (dynamic > 0) w.Step(dt, false);
        else _sync.MoveKinematicBodies(dt);
        _sync.AfterStep();
        _triggers.FindPairs(w.DynamicTree);
        _triggers.Dispatch();
    }

    // ------------------------------------------------------------------ layers

    /// <summary>
    /// Stops (or, with <paramref name="ignore"/> false, restarts) contacts between colliders on two layers, as
    /// the objects holding them are layered when the library meets them; ray casts and overlap queries still
    /// see both. Triggers are not affected. Meant for set-up: a contact already made when a pair is turned
    /// off ends only once the two bodies part.
    /// </summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => _layers.Set(layerA, layerB, ignore);

    /// <summary>True when colliders on the two layers make no contacts with each other.</summary>
    public bool IsLayerCollisionIgnored(int layerA, int layerB) => _layers.IsIgnored(layerA, layerB);

    // ------------------------------------------------------------------ queries

    /// <summary>Nearest hit along the ray within <paramref name="maxDistance"/> on the masked layers.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = true) =>
        _queries.Raycast(ray, out hit, maxDistance, layerMask, includeTriggers);

    public bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = true) =>
        _queries.Raycast(ray, out _, maxDistance, layerMask, includeTriggers);

    /// <summary>Every hit along the ray, nearest first, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = true) =>
        _queries.RaycastAll(ray, results, maxDistance, layerMask, includeTriggers);

    /// <summary>
    /// Colliders that currently overlap <paramref name="collider"/> (its own body's colliders excepted), into
    /// <paramref name="results"/> (cleared first); works for any pairing, kinematic and static included.
    /// </summary>
    public int Overlaps(Collider collider, List<Collider> results, int layerMask = -1, bool includeTriggers = true) =>
        _queries.Overlaps(collider, results, layerMask, includeTriggers);

    /// <summary>Colliders overlapping a box (centre, half extents, rotation) in world space.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, int layerMask = -1, bool includeTriggers = true) =>
        _queries.OverlapBox(center, halfExtents, rotation, results, layerMask, includeTriggers);

    /// <summary>Colliders overlapping a sphere in world space.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = -1, bool includeTriggers = true) =>
        _queries.OverlapSphere(center, radius, results, layerMask, includeTriggers);

    // ------------------------------------------------------------------ lifetime

    protected internal override void OnSceneUnloaded(string sceneName)
    {
        if (_scene.World == null) return;
        // Objects kept across loads keep their colliders, bodies and pairs; everything is rebuilt in a fresh world.
        Bodies.ForgetScene(out var keptBodies, out var keptColliders);
        var keptJoints = Joints.ForgetBuilt();
        DisposeWorld();
        Bodies.Clear();
        _triggers.ForgetScene();
        if (keptBodies.Length == 0 && keptColliders.Length == 0) { Joints.Clear(); return; }
        foreach (var rb in keptBodies) Bodies.RegisterRigidbody(rb);
        foreach (var c in keptColliders) Bodies.RegisterCollider(c);
        foreach (var j in keptJoints) Joints.MarkDirty(j);
    }

    protected internal override void OnDispose()
    {
        DisposeWorld();
        Bodies.Clear();
        Joints.Clear();
        Characters.Clear();
        _triggers.Clear();
    }

    private void DisposeWorld()
    {
        if (_scene.World == null) return;
        Bodies.RemoveAll();
        Changes.Clear();
        _scene.Dispose();
    }
}
