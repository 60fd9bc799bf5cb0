// Queries against the library world's tree: ray casts and overlap tests by collider, box or sphere. They see
// bodies where the last physics step left them; a collider's size change is seen at once.

using System.Numerics;
using Cartona.Engine.Scenes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Cartona.Engine.Physics;

/// <summary>Collects what a query of the library's tree finds.</summary>
internal struct ProxySink : ISink<IDynamicTreeProxy>
{
    /// <summary>
    /// The sink is a struct, but it holds a reference to the caller's list, so what the tree adds
    /// is seen there. The list must be set before the query runs.
    /// </summary>
    public List<IDynamicTreeProxy> List;
    public readonly void Add(in IDynamicTreeProxy item) => List.Add(item);
}

internal sealed class PhysicsQueries(PhysicsScene scene)
{
    /// <summary>
    /// Scratch list shared by the queries here: each clears it, lets the tree fill it and clears it
    /// again when done. A second query started while one is still walking the list would overwrite
    /// its candidates.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _candidates = new();
    /// <summary>
    /// Made at first use, then resized for each query; these shapes are only measured against the
    /// world and never put in it.
    /// </summary>
    private BoxShape? _queryBox;
    private SphereShape? _querySphere;

    /// <summary>Nearest hit along the ray within <paramref name="maxDistance"/> on the masked layers.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, bool includeTriggers)
    {
        hit = default;
        if (!CollectRayCandidates(ray, maxDistance)) return false;
        bool found = false;
        // The limit shrinks to the nearest hit so far. With a maximum of 10 and hits tested at 7,
        // 4 and 5, it goes to 7, then 4, and TestRay turns down 5.
        float best = maxDistance;
        var origin = ray.Origin.ToJ();
        var dir = ray.Direction.ToJ();
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (!TestRay(_candidates[i], origin, dir, best, layerMask, includeTriggers, out var cs, out var normal, out float lambda)) continue;
            // TestRay accepts a hit exactly at the limit. The first hit may therefore lie right at
            // maxDistance, while a later one that only ties with the best is dropped.
            if (found && lambda >= best) continue;
            found = true;
            best = lambda;
            // Lambda counts in lengths of the ray's direction, so it is a world distance when that
            // direction has unit length.
            hit = new RaycastHit(cs.Collider, ray.GetPoint(lambda), normal.ToV(), lambda);
        }
        _candidates.Clear();
        return found;
    }

    /// <summary>Every hit along the ray, nearest first, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance, int layerMask, bool includeTriggers)
    {
        results.Clear();
        if (!CollectRayCandidates(ray, maxDistance)) return 0;
        var origin = ray.Origin.ToJ();
        var dir = ray.Direction.ToJ();
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (!TestRay(_candidates[i], origin, dir, maxDistance, layerMask, includeTriggers, out var cs, out var normal, out float lambda)) continue;
            var h = new RaycastHit(cs.Collider, ray.GetPoint(lambda), normal.ToV(), lambda);
            // Insertion from the far end keeps the list sorted: with 2 and 5 stored, a hit at 3
            // steps back once and goes in at index 1. Equal distances stay in the order they were
            // found.
            int at = results.Count;
            while (at > 0 && results[at - 1].Distance > lambda) at--;
            results.Insert(at, h);
        }
        _candidates.Clear();
        return results.Count;
    }

    private bool CollectRayCandidates(Ray ray, float maxDistance)
    {
        _candidates.Clear();
        // The negated comparison also turns away a NaN distance, which a plain "less than zero"
        // test would let through; infinity passes.
        if (scene.World == null || ray.Direction == Vector3.Zero || !(maxDistance >= 0f) || !ray.Origin.IsFinite()) return false;
        var sink = new ProxySink { List = _candidates };
        var origin = ray.Origin.ToJ();
        var dir = ray.Direction.ToJ();
        // The tree is not told the maximum distance, so candidates may lie beyond it until TestRay
        // measures them.
        scene.World.DynamicTree.Query(ref sink, origin, dir);
        return _candidates.Count > 0;
    }

    /// <summary>
    /// The cheap trigger and layer tests come before the exact ray cast. The shape and normal given
    /// out count only when this returns true.
    /// </summary>
    private static bool TestRay(IDynamicTreeProxy proxy, in JVector origin, in JVector dir, float maxDistance, int layerMask, bool includeTriggers,
        out ColliderShape cs, out JVector normal, out float lambda)
    {
        normal = default;
        lambda = 0f;
        cs = null!;
        if (proxy is not ColliderShape s) return false;
        cs = s;
        if (s.IsTrigger && !includeTriggers) return false;
        if ((layerMask & (1 << s.Collider.SceneObject.Layer)) == 0) return false;
        if (!s.RayCast(origin, dir, out normal, out lambda)) return false;
        return lambda >= 0f && lambda <= maxDistance;
    }

    /// <summary>
    /// Colliders that currently overlap <paramref name="collider"/> (its own body's colliders excepted), into
    /// <paramref name="results"/> (cleared first); works for any pairing, kinematic and static included.
    /// </summary>
    public int Overlaps(Collider collider, List<Collider> results, int layerMask, bool includeTriggers)
    {
        results.Clear();
        var s = collider.Shape;
        if (s == null || scene.World == null) return 0;
        var box = s.WorldBoundingBox;
        _candidates.Clear();
        var sink = new ProxySink { List = _candidates };
        scene.World.DynamicTree.Query(ref sink, box);
        for (int i = 0; i < _candidates.Count; i++)
        {
            // Comparing records leaves out all colliders of the same body, not just the one asked
            // about.
            if (_candidates[i] is not ColliderShape os || os == s || os.Record == s.Record) continue;
            if (!Accept(os, layerMask, includeTriggers)) continue;
            // A cheap box comparison spares the exact test for candidates that cannot touch.
            if (JBoundingBox.Disjoint(box, os.WorldBoundingBox)) continue;
            if (ShapeOverlap.Test(s, os)) results.Add(os.Collider);
        }
        _candidates.Clear();
        return results.Count;
    }

    /// <summary>Colliders overlapping a box (centre, half extents, rotation) in world space.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, int layerMask, bool includeTriggers)
    {
        _queryBox ??= new BoxShape(1f);
        // Half extents double to full sides, and SafeSize keeps each at 0.0001 or more: 0.5 gives
        // 1, while 0 gives a very thin box that can still be tested.
        _queryBox.Size = new JVector(Collider.SafeSize(halfExtents.X * 2f), Collider.SafeSize(halfExtents.Y * 2f), Collider.SafeSize(halfExtents.Z * 2f));
        return OverlapShape(_queryBox, center, rotation, results, layerMask, includeTriggers);
    }

    /// <summary>Colliders overlapping a sphere in world space.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, bool includeTriggers)
    {
        _querySphere ??= new SphereShape(1f);
        _querySphere.Radius = Collider.SafeSize(radius);
        return OverlapShape(_querySphere, center, Quaternion.Identity, results, layerMask, includeTriggers);
    }

    private int OverlapShape<T>(T shape, Vector3 center, Quaternion rotation, List<Collider> results, int layerMask, bool includeTriggers) where T : RigidBodyShape
    {
        results.Clear();
        if (scene.World == null || !center.IsFinite() || !rotation.IsFinite()) return 0;
        // The exact test expects a pure rotation, so a quaternion of another length is scaled to
        // one first.
        var q = Quaternion.Normalize(rotation).ToJ();
        var p = center.ToJ();
        shape.CalculateBoundingBox(q, p, out var box);
        _candidates.Clear();
        var sink = new ProxySink { List = _candidates };
        scene.World.DynamicTree.Query(ref sink, box);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not ColliderShape os) continue;
            if (!Accept(os, layerMask, includeTriggers)) continue;
            if (JBoundingBox.Disjoint(box, os.WorldBoundingBox)) continue;
            var ob = os.RigidBody;
            // The found shape carries its own offset within its body, so the body's pose is passed
            // for it, while the query shape is placed directly by q and p.
            if (NarrowPhase.Overlap(shape, os, q, ob.Orientation, p, ob.Position)) results.Add(os.Collider);
        }
        _candidates.Clear();
        return results.Count;
    }

    /// <summary>
    /// The layer is read from the object at query time: layer 3 needs bit value 8 in the mask, and
    /// a mask of 0 accepts nothing.
    /// </summary>
    private static bool Accept(ColliderShape s, int layerMask, bool includeTriggers) =>
        (includeTriggers || !s.IsTrigger) && (layerMask & (1 << s.Collider.SceneObject.Layer)) != 0;
}
