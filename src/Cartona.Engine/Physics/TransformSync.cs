// Keeping bodies and transforms in step: moved transforms pushed into bodies before the step (statics placed,
// dynamics teleported, kinematics driven by velocity) and solved poses written back after it.

using System.Numerics;
using Cartona.Engine.Scenes;
using Jitter2.LinearMath;

namespace Cartona.Engine.Physics;

internal sealed class TransformSync(World world, BodyRegistry registry, ChangedBodies changes, CharacterSet characters)
{
    /// <summary>Pushes moved transforms into their bodies; returns how many bodies are dynamic, asleep or not.</summary>
    public int BeforeStep(float dt)
    {
        float inv = 1f / dt;
        // Only the bodies that can have something to do: the rest would compare equal versions and move on.
        var bodies = changes.Gather(registry);
        int dynamic = 0;

        // Static and dynamic bodies first: kinematic bodies below read their dynamic ancestors' motion.
        for (int i = 0; i < bodies.Count; i++)
        {
            var rec = bodies[i];
            var t = rec.Owner.Transform;
            var body = rec.Body;
            var rb = rec.Rigidbody;
            if (rb == null)
            {
                if (t.Version != rec.Version) PlaceFromTransform(rec, t);
                continue;
            }
            if (rb.IsKinematic) continue;
            dynamic++;

            if (t.Version != rec.Version)
            {
                if (t.LossyScale != rec.Scale) registry.RebuildShapes(rec);
                var p = t.Position;
                var q = t.Rotation;
                rec.Version = t.Version;
                if (p.IsFinite() && q.IsFinite())
                {
                    if ((body.Position.ToV() - p).LengthSquared() > 1e-10f) body.Position = p.ToJ();
                    if (MathF.Abs(Quaternion.Dot(body.Orientation.ToQ(), q)) < 0.9999999f) body.Orientation = q.ToJ();
                    body.SetActivationState(true);
                }
            }
            if (rb.HasMovePosition && !rb.MoveTarget.IsFinite()) rb.HasMovePosition = false;
            if (rb.HasMoveRotation && !rb.MoveRotationTarget.IsFinite()) rb.HasMoveRotation = false;
            if (rb.HasMovePosition)
            {
                rb.SavedVelocity = body.Velocity.ToV();
                rb.RestoreVelocity = true;
                body.Velocity = ((rb.MoveTarget - body.Position.ToV()) * inv).ToJ();
                body.SetActivationState(true);
            }
            if (rb.HasMoveRotation)
            {
                body.AngularVelocity = AngularVelocityTo(body.Orientation.ToQ(), rb.MoveRotationTarget, inv).ToJ();
                body.SetActivationState(true);
            }
        }

        characters.ApplyVelocities(dt);

        for (int i = 0; i < bodies.Count; i++)
        {
            var rec = bodies[i];
            var rb = rec.Rigidbody;
            if (rb == null || !rb.IsKinematic) continue;
            var t = rec.Owner.Transform;
            var body = rec.Body;
            bool driven = false;
            if (rb.HasMovePosition || rb.HasMoveRotation)
            {
                var targetPos = rb.HasMovePosition ? rb.MoveTarget : body.Position.ToV();
                var targetRot = rb.HasMoveRotation ? rb.MoveRotationTarget : body.Orientation.ToQ();
                DriveKinematic(rec, targetPos, targetRot, inv);
                driven = true;
            }
            else if (t.Version != rec.Version)
            {
                if (t.LossyScale != rec.Scale) registry.RebuildShapes(rec);
                var target = t.Position;
                // Riding on a dynamic body (a hand on a walking worker): aim where the carrier will be after this
                // step, judged by how it moved in the last one, so a held item keeps up instead of trailing a step.
                var carrier = CarrierOf(rec);
                if (carrier != null)
                {
                    var r = target - carrier.Body.Position.ToV();
                    target += (carrier.SolvedVelocity + Vector3.Cross(carrier.SolvedAngularVelocity, r)) * dt;
                }
                DriveKinematic(rec, target, t.Rotation, inv);
                rec.Version = t.Version;
                driven = true;
            }
            if (!driven && body.IsActive)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            // Only a drive gives a kinematic body velocity; one it left moving is looked at again next step.
            if (!body.Velocity.Equals(JVector.Zero) || !body.AngularVelocity.Equals(JVector.Zero)) changes.KeepMoving(rec);
        }
        // Looked at, each body's transform is made clean again, so the next change to it or above it is heard
        // (a body whose version matched was not read, and our own writes after the step leave it dirty).
        for (int i = 0; i < bodies.Count; i++) bodies[i].Owner.Transform.Refresh();
        return dynamic;
    }

    /// <summary>
    /// The whole of a step when no dynamic body exists: kinematic bodies travel their velocity for the step, as the
    /// library's substeps would move them, and nothing else can happen (the library makes no contacts between
    /// kinematic and static bodies). Placing a body updates its place in the broad phase, so queries and the
    /// trigger pass see it at once. This skips the library's fixed cost per step, which in a scene of a few
    /// dozen bodies is most of the step.
    /// </summary>
    public void MoveKinematicBodies(float dt)
    {
        var bodies = changes.Work;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rec = bodies[i];
            if (rec.Rigidbody == null) continue;
            var body = rec.Body;
            var v = body.Velocity;
            var w = body.AngularVelocity.ToV();
            if (v.X != 0f || v.Y != 0f || v.Z != 0f) body.Position += v * dt;
            if (w != Vector3.Zero) body.Orientation = Rotate(body.Orientation.ToQ(), w, dt).ToJ();
        }
    }

    /// <summary>An orientation turned by a world-space angular velocity for one step, exactly.</summary>
    private static Quaternion Rotate(Quaternion q, Vector3 w, float dt)
    {
        float speed = w.Length();
        float angle = speed * dt;
        if (!(angle > 0f) || !float.IsFinite(angle)) return q;
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / speed, angle) * q);
    }

    private BodyRecord? CarrierOf(BodyRecord rec)
    {
        int hierarchy = world.HierarchyVersion;
        if (rec.CarrierHierarchy == hierarchy && rec.CarrierBodies == registry.Version) return rec.Carrier;
        rec.CarrierHierarchy = hierarchy;
        rec.CarrierBodies = registry.Version;
        return rec.Carrier = DynamicAncestor(rec);
    }

    private static BodyRecord? DynamicAncestor(BodyRecord rec)
    {
        for (var t = rec.Owner.Transform.Parent; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Rigidbody rb || rb.Record == null) continue;
                return rb.IsKinematic ? null : rb.Record;
            }
        }
        return null;
    }

    private static void DriveKinematic(BodyRecord rec, Vector3 targetPos, Quaternion targetRot, float inv)
    {
        var body = rec.Body;
        if (!targetPos.IsFinite() || !targetRot.IsFinite())
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }
        var pos = body.Position.ToV();
        var delta = targetPos - pos;
        if (delta.LengthSquared() > Rigidbody.TeleportDistance * Rigidbody.TeleportDistance)
        {
            body.Position = targetPos.ToJ();
            body.Orientation = targetRot.ToJ();
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }
        var v = delta * inv;
        var w = AngularVelocityTo(body.Orientation.ToQ(), targetRot, inv);
        body.Velocity = v.ToJ();
        body.AngularVelocity = w.ToJ();
        if (!body.IsActive && (v != Vector3.Zero || w != Vector3.Zero)) body.SetActivationState(true);
    }

    private static Vector3 AngularVelocityTo(Quaternion from, Quaternion to, float inv)
    {
        var dq = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (dq.W < 0f) dq = new Quaternion(-dq.X, -dq.Y, -dq.Z, -dq.W);
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float s = axis.Length();
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, dq.W);
        return axis / s * (angle * inv);
    }

    private void PlaceFromTransform(BodyRecord rec, Transform t)
    {
        rec.Version = t.Version;
        var p = t.Position;
        var q = t.Rotation;
        if (!p.IsFinite() || !q.IsFinite()) return; // a broken pose leaves the body where it was
        if (t.LossyScale != rec.Scale) registry.RebuildShapes(rec);
        var body = rec.Body;
        // Each of the two setters moves the body in the broad phase; a truck driving straight only moves.
        var jp = p.ToJ();
        var jq = q.ToJ();
        if (!body.Position.Equals(jp)) body.Position = jp;
        if (!body.Orientation.Equals(jq)) body.Orientation = jq;
    }

    public void AfterStep()
    {
        // The step's own list: no other body had a move target, and none but the dynamic ones was moved by the step.
        var bodies = changes.Work;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rec = bodies[i];
            var rb = rec.Rigidbody;
            if (rb == null) continue;
            var body = rec.Body;
            if (rb.IsKinematic)
            {
                if (rb.HasMovePosition || rb.HasMoveRotation)
                {
                    var t = rec.Owner.Transform;
                    if (rb.HasMovePosition && rb.MoveTarget.IsFinite()) t.Position = rb.MoveTarget;
                    if (rb.HasMoveRotation && rb.MoveRotationTarget.IsFinite()) t.Rotation = rb.MoveRotationTarget;
                    rec.Version = t.Version;
                }
            }
            else
            {
                rec.SolvedVelocity = body.Velocity.ToV();
                rec.SolvedAngularVelocity = body.AngularVelocity.ToV();
                if (rb.RestoreVelocity)
                {
                    body.Velocity = rb.SavedVelocity.ToJ();
                    rb.RestoreVelocity = false;
                }
                if (body.IsActive)
                {
                    var t = rec.Owner.Transform;
                    t.SetPositionAndRotation(body.Position.ToV(), body.Orientation.ToQ());
                    rec.Version = t.Version;
                }
            }
            rb.HasMovePosition = false;
            rb.HasMoveRotation = false;
        }
    }
}
