// Registering colliders and rigidbodies: which body a collider belongs to, building its shape, mass and
// motion type, and moving colliders between bodies as rigidbodies come and go.

using System.Numerics;
using Cartona.Engine.Scenes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Cartona.Engine.Physics;

internal sealed class BodyRegistry(PhysicsScene scene, ChangedBodies changes, JointSet joints, TriggerTracker triggers)
{
    private readonly List<BodyRecord> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _rigidbodies = new();
    private readonly List<Collider> _scratchColliders = new();

    /// <summary>Bodies in the world, static colliders included, in the order they were made.</summary>
    public List<BodyRecord> Bodies => _bodies;

    private int _nextColliderId = 1;

    public void RegisterCollider(Collider c)
    {
        if (c.Registered) return;
        if (c.PhysicsId == 0) c.PhysicsId = _nextColliderId++;
        scene.Ensure();
        c.Registered = true;
        _colliders.Add(c);
        triggers.Add(c);
        Attach(c);
    }

    public void UnregisterCollider(Collider c)
    {
        if (!c.Registered) return;
        triggers.EndPairsOf(c);
        Detach(c);
        c.Registered = false;
        _colliders.Remove(c);
        triggers.Remove(c);
    }

    public void OnTriggerFlagChanged(Collider c)
    {
        triggers.OnTriggerFlagChanged(c);
        var shape = c.Shape;
        if (shape == null) return;
        shape.IsTrigger = c.IsTrigger;
        // The broad phase keeps no pairs for a trigger; turned solid, the shape is put back into the tree so
        // what it already overlaps becomes a pair (and a contact) at the next step.
        var w = scene.World;
        if (!c.IsTrigger && w != null && ((Jitter2.Collision.IDynamicTreeProxy)shape).NodePtr != Jitter2.Collision.DynamicTree.NullNode) w.DynamicTree.Update(shape);
        shape.Record.Wake();
    }

    /// <summary>Changes whenever a body comes, goes or changes its motion type, so a kept carrier is looked for again.</summary>
    public int Version { get; private set; }

    public void RegisterRigidbody(Rigidbody rb)
    {
        if (rb.Record != null) return;
        Version++;
        var w = scene.Ensure();
        var body = w.CreateRigidBody();
        var t = rb.Transform;
        SetPose(body, t);
        var rec = new BodyRecord(body, rb.SceneObject, rb, null) { Version = t.Version, Scale = t.LossyScale };
        body.AffectedByGravity = rb.UseGravity;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.FreezeRotation) body.AllowedMotion = MotionAxes.Linear;
        rb.Record = rec;
        _bodies.Add(rec);
        changes.Track(rec);
        _rigidbodies.Add(rb);

        // Colliders below that now have this body as their nearest one move over to it.
        _scratchColliders.Clear();
        rb.SceneObject.GetComponentsInChildren(_scratchColliders, includeInactive: true);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            if (c.Shape == null) continue;
            if (FindOwnerBody(c) != rb) continue;
            Detach(c);
            Attach(c);
        }
        _scratchColliders.Clear();
        rec.UpdateMass();
        joints.MarkJointsOf(rb);
    }

    public void UnregisterRigidbody(Rigidbody rb)
    {
        var rec = rb.Record;
        if (rec == null) return;
        Version++;
        _scratchColliders.Clear();
        _scratchColliders.AddRange(rec.Colliders);
        for (int i = 0; i < _scratchColliders.Count; i++) Detach(_scratchColliders[i]);
        RemoveBody(rec);
        rb.Record = null;
        _rigidbodies.Remove(rb);
        // A collider that stays moves to the next body up, or becomes static. When the body's object itself is
        // leaving the hierarchy its colliders go too, right after; they stay detached until their own disable
        // ends their pairs (and still remember this body's object for those exits).
        bool leaving = !rb.SceneObject.ActiveInHierarchy;
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            if (!leaving && c.Registered && c.IsActiveAndEnabled) Attach(c);
        }
        _scratchColliders.Clear();
    }

    private static void SetPose(RigidBody body, Transform t)
    {
        var p = t.Position;
        var q = t.Rotation;
        body.Position = p.IsFinite() ? p.ToJ() : JVector.Zero;
        body.Orientation = q.IsFinite() ? q.ToJ() : JQuaternion.Identity;
    }

    private static Rigidbody? FindOwnerBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.Record != null && !rb.IsDestroyRequested) return rb;
        }
        return null;
    }

    private void Attach(Collider c)
    {
        var w = scene.Ensure();
        var rb = FindOwnerBody(c);
        BodyRecord rec;
        if (rb != null) rec = rb.Record!;
        else
        {
            var body = w.CreateRigidBody();
            var t = c.Transform;
            SetPose(body, t);
            body.MotionType = MotionType.Static;
            rec = new BodyRecord(body, c.SceneObject, null, c) { Version = t.Version, Scale = t.LossyScale };
            _bodies.Add(rec);
            changes.Track(rec);
        }
        var shape = BuildShape(c, rec);
        rec.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        rec.Colliders.Add(c);
        c.Record = rec;
        c.Shape = shape;
        c.BodyObject = rec.Owner;
        if (rb != null)
        {
            rec.UpdateMass();
            rec.Wake();
        }
    }

    private void Detach(Collider c)
    {
        var rec = c.Record;
        var shape = c.Shape;
        c.Record = null;
        c.Shape = null;
        if (rec == null || shape == null) return;
        rec.Colliders.Remove(c);
        if (rec.Removed) return;
        if (rec.StaticCollider == c)
        {
            RemoveBody(rec);
            return;
        }
        rec.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        rec.UpdateMass();
        rec.Wake();
    }

    private void RemoveBody(BodyRecord rec)
    {
        if (rec.Removed) return;
        joints.ReleaseJointsOn(rec);
        rec.Removed = true;
        ChangedBodies.Untrack(rec);
        _bodies.Remove(rec);
        if (scene.IsLive) scene.World!.Remove(rec.Body);
    }

    private static ColliderShape BuildShape(Collider c, BodyRecord rec)
    {
        var ct = c.Transform;
        var scale = ct.LossyScale;
        var abs = new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        var inner = c.CreateShape(abs);
        Vector3 offset;
        Quaternion rot;
        if (rec.Owner == c.SceneObject)
        {
            rot = Quaternion.Identity;
            offset = c.Center * scale;
        }
        else
        {
            // A collider on a descendant keeps the pose it has relative to the body when it is attached.
            var bt = rec.Owner.Transform;
            var invBody = Quaternion.Inverse(bt.Rotation);
            rot = Quaternion.Normalize(invBody * ct.Rotation);
            offset = Vector3.Transform(ct.Position - bt.Position, invBody) + Vector3.Transform(c.Center * scale, rot);
        }
        var shape = new ColliderShape(c, inner, offset, rot)
        {
            Record = rec,
            IsTrigger = c.IsTrigger,
        };
        return shape;
    }

    public void RebuildShape(Collider c)
    {
        var rec = c.Record;
        var old = c.Shape;
        if (rec == null || old == null) return;
        var shape = BuildShape(c, rec);
        rec.Body.RemoveShape(old, MassInertiaUpdateMode.Preserve);
        rec.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shape = shape;
        if (!rec.IsStatic) rec.UpdateMass();
        rec.Wake();
    }

    public void RebuildShapes(BodyRecord rec)
    {
        rec.Scale = rec.Owner.Transform.LossyScale;
        for (int i = 0; i < rec.Colliders.Count; i++) RebuildShape(rec.Colliders[i]);
    }

    public void ApplyMotionType(Rigidbody rb)
    {
        Version++;
        var rec = rb.Record!;
        var body = rec.Body;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.IsKinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        // A transform moved in the same frame as the switch is taken along: marking it synced without
        // moving the body lost the move (an item put into the hands just before it turned dynamic).
        var t = rec.Owner.Transform;
        if (t.Version != rec.Version)
        {
            var p = t.Position;
            var q = t.Rotation;
            if (p.IsFinite() && q.IsFinite())
            {
                body.Position = p.ToJ();
                body.Orientation = q.ToJ();
            }
        }
        rec.Version = t.Version;
        body.SetActivationState(true);
        changes.MarkChanged(rec);
    }

    public void WakeAll()
    {
        for (int i = 0; i < _bodies.Count; i++)
            if (!_bodies[i].IsStatic) _bodies[i].Body.SetActivationState(true);
    }

    /// <summary>
    /// The library world is going: every body is marked gone and unhooked from its transform, and the kept
    /// colliders and rigidbodies forget theirs, to be registered again in a fresh world.
    /// </summary>
    public void ForgetScene(out Rigidbody[] keptBodies, out Collider[] keptColliders)
    {
        keptBodies = _rigidbodies.ToArray();
        keptColliders = _colliders.ToArray();
        for (int i = 0; i < keptColliders.Length; i++) keptColliders[i].ForgetBody();
        for (int i = 0; i < keptBodies.Length; i++) keptBodies[i].Record = null;
    }

    /// <summary>Marks every body gone and unhooks it from its transform, as its library world is disposed.</summary>
    public void RemoveAll()
    {
        for (int i = 0; i < _bodies.Count; i++) { _bodies[i].Removed = true; ChangedBodies.Untrack(_bodies[i]); }
    }

    public void Clear()
    {
        _bodies.Clear();
        _colliders.Clear();
        _rigidbodies.Clear();
    }
}
