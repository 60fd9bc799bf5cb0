using System.Numerics;
using Cartona.Engine.Scenes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Cartona.Engine.Physics;

/// <summary>
/// The world's module for the physics world (bodies, colliders, triggers, joints, ray casts).
/// <para>
/// Each fixed step: build pending joints; push moved transforms into their bodies (statics are placed, dynamic
/// bodies teleported, kinematic bodies driven by velocity so joints and contacts feel the motion); apply
/// character velocities; step the library's world single-threaded with two substeps; write dynamic poses back
/// to their transforms; then run the trigger pass and dispatch enter / exit callbacks.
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
public sealed class PhysicsWorld : WorldModule
{
    /// <summary>Substeps per fixed step; two keep stacked and jointed bodies steady at 50 Hz.</summary>
    public const int Substeps = 2;

    private JWorld? _world;
    private readonly ContactFilter _filter = new();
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

    // trigger pairs
    private readonly List<TriggerPair> _pairs = new();
    private readonly Dictionary<long, int> _pairIndex = new();
    private readonly List<TriggerEvent> _events = new();
    private int _stamp;
    private long _serial;
    private int _nextColliderId = 1;

    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private float _lastDt = 0.02f;
    private BoxShape? _queryBox;
    private SphereShape? _querySphere;

    public PhysicsWorld(World world) : base(world)
    {
        _preSubStep = OnPreSubStep;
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
        _world = w;
        return w;
    }

    // ------------------------------------------------------------------ step

    protected internal override void OnFixedStep(float dt)
    {
        if (_world == null) return;
        if (dt <= 0f) return;
        _lastDt = dt;
        BuildDirtyJoints();
        SyncBeforeStep(dt);
        _world.Step(dt, false);
        SyncAfterStep();
        FindTriggerPairs();
        DispatchEvents();
    }

    private void SyncBeforeStep(float dt)
    {
        float inv = 1f / dt;
        var bodies = _bodies;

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

            if (t.Version != rec.Version)
            {
                if (t.LossyScale != rec.Scale) RebuildRecordShapes(rec);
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

        var chars = _characters;
        for (int i = 0; i < chars.Count; i++)
        {
            var ch = chars[i];
            var rb = ch.Body;
            var rec = rb.Record;
            if (rec == null || rb.IsKinematic) continue;
            var body = rec.Body;
            var v = body.Velocity;
            var h = ch.StepVelocity(body.Position.ToV(), dt);
            if (!h.IsFinite()) h = Vector3.Zero;
            body.Velocity = new JVector(h.X, v.Y, h.Z);
            if (!body.IsActive && (h.X != 0f || h.Z != 0f)) body.SetActivationState(true);
        }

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
                if (t.LossyScale != rec.Scale) RebuildRecordShapes(rec);
                var target = t.Position;
                // Riding on a dynamic body (a hand on a walking worker): aim where the carrier will be after this
                // step, judged by how it moved in the last one, so a held item keeps up instead of trailing a step.
                var carrier = DynamicAncestor(rec);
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
        }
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
        if (t.LossyScale != rec.Scale) RebuildRecordShapes(rec);
        var body = rec.Body;
        body.Position = p.ToJ();
        body.Orientation = q.ToJ();
    }

    private void SyncAfterStep()
    {
        var bodies = _bodies;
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

    // ------------------------------------------------------------------ colliders and bodies

    internal void RegisterCollider(Collider c)
    {
        if (c.Registered) return;
        if (c.PhysicsId == 0) c.PhysicsId = _nextColliderId++;
        EnsureWorld();
        c.Registered = true;
        _colliders.Add(c);
        if (c.IsTrigger) _triggers.Add(c);
        Attach(c);
    }

    internal void UnregisterCollider(Collider c)
    {
        if (!c.Registered) return;
        EndPairsOf(c);
        Detach(c);
        c.Registered = false;
        _colliders.Remove(c);
        _triggers.Remove(c);
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (c.IsTrigger) { if (!_triggers.Contains(c)) _triggers.Add(c); }
        else _triggers.Remove(c);
        var shape = c.Shape;
        if (shape == null) return;
        shape.IsTrigger = c.IsTrigger;
        Wake(shape.Record);
    }

    internal void RegisterRigidbody(Rigidbody rb)
    {
        if (rb.Record != null) return;
        var w = EnsureWorld();
        var body = w.CreateRigidBody();
        var t = rb.Transform;
        SetPose(body, t);
        var rec = new BodyRecord(body, rb.SceneObject, rb, null) { Version = t.Version, Scale = t.LossyScale };
        body.AffectedByGravity = rb.UseGravity;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.FreezeRotation) body.AllowedMotion = MotionAxes.Linear;
        rb.Record = rec;
        _bodies.Add(rec);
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
        UpdateMass(rec);
        MarkJointsOf(rb);
    }

    internal void UnregisterRigidbody(Rigidbody rb)
    {
        var rec = rb.Record;
        if (rec == null) return;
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
        var w = EnsureWorld();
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
        }
        var shape = BuildShape(c, rec);
        rec.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        rec.Colliders.Add(c);
        c.Record = rec;
        c.Shape = shape;
        c.BodyObject = rec.Owner;
        if (rb != null)
        {
            UpdateMass(rec);
            Wake(rec);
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
        UpdateMass(rec);
        Wake(rec);
    }

    private void RemoveBody(BodyRecord rec)
    {
        if (rec.Removed) return;
        ReleaseJointsOn(rec);
        rec.Removed = true;
        _bodies.Remove(rec);
        if (_world != null && !_world.IsDisposed) _world.Remove(rec.Body);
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
        var shape = new ColliderShape(c, inner, offset.ToJ(), JMatrix.CreateFromQuaternion(rot.ToJ()))
        {
            Record = rec,
            IsTrigger = c.IsTrigger,
        };
        return shape;
    }

    internal void RebuildShape(Collider c)
    {
        var rec = c.Record;
        var old = c.Shape;
        if (rec == null || old == null) return;
        var shape = BuildShape(c, rec);
        rec.Body.RemoveShape(old, MassInertiaUpdateMode.Preserve);
        rec.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shape = shape;
        if (!rec.IsStatic) UpdateMass(rec);
        Wake(rec);
    }

    private void RebuildRecordShapes(BodyRecord rec)
    {
        rec.Scale = rec.Owner.Transform.LossyScale;
        for (int i = 0; i < rec.Colliders.Count; i++) RebuildShape(rec.Colliders[i]);
    }

    internal void UpdateMass(BodyRecord rec)
    {
        var rb = rec.Rigidbody;
        if (rb == null || rec.Removed) return;
        try { rec.Body.SetMassInertia(rb.Mass); }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            // Degenerate shapes (a flattened box) give no usable inertia; a unit tensor keeps the body simulated.
            rec.Body.SetMassInertia(JSymmetricMatrix.Identity, rb.Mass, false);
        }
    }

    internal void ApplyMotionType(Rigidbody rb)
    {
        var rec = rb.Record!;
        var body = rec.Body;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.IsKinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        rec.Version = rec.Owner.Transform.Version;
        body.SetActivationState(true);
    }

    private static void Wake(BodyRecord? rec)
    {
        if (rec != null && !rec.IsStatic && !rec.Removed) rec.Body.SetActivationState(true);
    }

    internal void RegisterCharacter(CharacterBody ch)
    {
        if (!_characters.Contains(ch)) _characters.Add(ch);
    }

    internal void UnregisterCharacter(CharacterBody ch) => _characters.Remove(ch);

    // ------------------------------------------------------------------ joints

    internal void RegisterJoint(ConfigurableJoint j)
    {
        if (j.Registered) return;
        j.Registered = true;
        _joints.Add(j);
        MarkJointDirty(j);
    }

    internal void UnregisterJoint(ConfigurableJoint j)
    {
        if (!j.Registered) return;
        j.Registered = false;
        TearDown(j);
        _joints.Remove(j);
        _dirtyJoints.Remove(j);
    }

    internal void MarkJointDirty(ConfigurableJoint j)
    {
        j.Dirty = true;
        if (!_dirtyJoints.Contains(j)) _dirtyJoints.Add(j);
    }

    private void MarkJointsOf(Rigidbody rb)
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.ConnectedBody == rb || j.Body == rb) MarkJointDirty(j);
        }
    }

    private void ReleaseJointsOn(BodyRecord rec)
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.BuiltOwn == rec || j.BuiltOther == rec)
            {
                TearDown(j);
                MarkJointDirty(j);
            }
        }
    }

    private void TearDown(ConfigurableJoint j)
    {
        var w = _world;
        if (w != null && !w.IsDisposed)
        {
            if (j.Linear != null && j.Linear.IsValid) w.Remove(j.Linear);
            if (j.Angular != null && j.Angular.IsValid) w.Remove(j.Angular);
        }
        j.Linear = null;
        j.Angular = null;
        var other = j.BuiltOther;
        if (other != null)
        {
            for (int i = 0; i < j.IgnoredCarriers.Count; i++)
            {
                var carrier = j.IgnoredCarriers[i];
                carrier.Unignore(other);
                other.Unignore(carrier);
            }
            if (!other.Removed) Wake(other);
        }
        j.IgnoredCarriers.Clear();
        j.BuiltOwn = null;
        j.BuiltOther = null;
    }

    private void BuildDirtyJoints()
    {
        if (_dirtyJoints.Count == 0) return;
        for (int i = _dirtyJoints.Count - 1; i >= 0; i--)
        {
            var j = _dirtyJoints[i];
            if (TryBuild(j)) _dirtyJoints.RemoveAt(i);
        }
    }

    /// <summary>Builds or rebuilds a joint; false while one of its bodies is not in the world yet.</summary>
    private bool TryBuild(ConfigurableJoint j)
    {
        TearDown(j);
        if (!j.Registered) return true;
        var own = j.Body?.Record;
        var other = j.ConnectedBody?.Record;
        if (j.ConnectedBody == null) { j.Dirty = false; return true; } // nothing to hold: done until it changes
        if (own == null || other == null || own == other || _world == null) return false;

        var w = _world;
        // Anchor and axes come from the holding body's pose, which may trail its transform by one step.
        var ownPos = own.Body.Position.ToV();
        var ownRot = own.Body.Orientation.ToQ();
        if (j.XMotion == JointMotion.Locked && j.YMotion == JointMotion.Locked && j.ZMotion == JointMotion.Locked)
        {
            var bs = w.CreateConstraint<BallSocket>(own.Body, other.Body);
            bs.Initialize((ownPos + Vector3.Transform(j.Anchor, ownRot)).ToJ());
            j.Linear = bs;
        }

        int free = (j.AngularXMotion == JointMotion.Free ? 1 : 0) + (j.AngularYMotion == JointMotion.Free ? 1 : 0) + (j.AngularZMotion == JointMotion.Free ? 1 : 0);
        if (free == 0)
        {
            var fa = w.CreateConstraint<FixedAngle>(own.Body, other.Body);
            fa.Initialize();
            j.Angular = fa;
        }
        else if (free == 1)
        {
            var local = j.AngularXMotion == JointMotion.Free ? Vector3.UnitX : j.AngularYMotion == JointMotion.Free ? Vector3.UnitY : Vector3.UnitZ;
            var axis = Vector3.Transform(local, ownRot);
            var ha = w.CreateConstraint<HingeAngle>(own.Body, other.Body);
            ha.Initialize(axis.ToJ(), AngularLimit.Full);
            j.Angular = ha;
        }

        // The carried body ignores the holder and everything carrying the holder.
        j.BuiltOwn = own;
        j.BuiltOther = other;
        for (var p = j.Transform; p != null; p = p.Parent)
        {
            var rb = p.SceneObject.GetComponent<Rigidbody>();
            var rec = rb?.Record;
            if (rec == null || rec == other || j.IgnoredCarriers.Contains(rec)) continue;
            rec.Ignore(other);
            other.Ignore(rec);
            j.IgnoredCarriers.Add(rec);
        }
        Wake(own);
        Wake(other);
        j.Dirty = false;
        return true;
    }

    // ------------------------------------------------------------------ triggers

    private struct TriggerPair
    {
        public Collider A;
        public Collider B;
        public int Stamp;
        public long Serial;
    }

    private struct TriggerEvent
    {
        public Collider A;
        public Collider B;
        public bool Enter;
        public long Serial;
        public long Key;
    }

    private struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> List;
        public void Add(in IDynamicTreeProxy item) => List.Add(item);
    }

    private static long PairKey(Collider a, Collider b)
    {
        int x = a.PhysicsId, y = b.PhysicsId;
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    private void FindTriggerPairs()
    {
        var w = _world!;
        int stamp = ++_stamp;
        var sink = new ProxySink { List = _candidates };
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var ts = trigger.Shape;
            if (ts == null) continue;
            var box = ts.WorldBoundingBox;
            _candidates.Clear();
            w.DynamicTree.Query(ref sink, box);
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not ColliderShape os) continue;
                if (os == ts || os.Record == ts.Record) continue;
                var other = os.Collider;
                // Two triggers find each other twice; the lower id keeps the pair.
                if (os.IsTrigger && other.PhysicsId < trigger.PhysicsId) continue;
                var obox = os.WorldBoundingBox;
                if (JBoundingBox.Disjoint(box, obox)) continue;
                if (!ShapesOverlap(ts, os)) continue;
                long key = PairKey(trigger, other);
                if (_pairIndex.TryGetValue(key, out int idx))
                {
                    var pair = _pairs[idx];
                    pair.Stamp = stamp;
                    _pairs[idx] = pair;
                }
                else
                {
                    long serial = ++_serial;
                    _pairIndex[key] = _pairs.Count;
                    _pairs.Add(new TriggerPair { A = trigger, B = other, Stamp = stamp, Serial = serial });
                    _events.Add(new TriggerEvent { A = trigger, B = other, Enter = true, Serial = serial, Key = key });
                }
            }
        }
        _candidates.Clear();

        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            var pair = _pairs[i];
            if (pair.Stamp == stamp) continue;
            // Still counts only while one side is a trigger; a stale pair ends.
            RemovePairAt(i);
            _events.Add(new TriggerEvent { A = pair.A, B = pair.B, Enter = false, Serial = pair.Serial });
        }
    }

    private static bool ShapesOverlap(ColliderShape a, ColliderShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        var oa = ba.Orientation; var ob = bb.Orientation;
        var pa = ba.Position; var pb = bb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    private void RemovePairAt(int i)
    {
        var pair = _pairs[i];
        _pairIndex.Remove(PairKey(pair.A, pair.B));
        int last = _pairs.Count - 1;
        if (i != last)
        {
            var moved = _pairs[last];
            _pairs[i] = moved;
            _pairIndex[PairKey(moved.A, moved.B)] = i;
        }
        _pairs.RemoveAt(last);
    }

    private void DispatchEvents()
    {
        // Handlers may end pairs (disable, deactivate, destroy) while this runs; an enter whose pair is gone is skipped.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.Enter)
            {
                if (!_pairIndex.TryGetValue(e.Key, out int idx) || _pairs[idx].Serial != e.Serial) continue;
                Deliver(e.A, e.B, true, false);
                if (!_pairIndex.TryGetValue(e.Key, out idx) || _pairs[idx].Serial != e.Serial) continue;
                Deliver(e.B, e.A, true, false);
            }
            else
            {
                Deliver(e.A, e.B, false, false);
                Deliver(e.B, e.A, false, false);
            }
        }
        _events.Clear();
    }

    /// <summary>Ends every pair of a collider that is leaving the world, telling both sides now.</summary>
    private void EndPairsOf(Collider c)
    {
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            if (i >= _pairs.Count) continue;
            var pair = _pairs[i];
            if (pair.A != c && pair.B != c) continue;
            RemovePairAt(i);
            var other = pair.A == c ? pair.B : pair.A;
            Deliver(c, other, false, true);
            Deliver(other, c, false, false);
        }
    }

    private static void Deliver(Collider self, Collider other, bool enter, bool leaving)
    {
        var obj = self.SceneObject;
        DeliverTo(obj, other, enter, leaving);
        var rbObj = self.BodyObject;
        if (rbObj != null && rbObj != obj) DeliverTo(rbObj, other, enter, leaving);
    }

    private static void DeliverTo(SceneObject obj, Collider other, bool enter, bool leaving)
    {
        if (obj.IsDestroyed) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Stage is not (LifeStage.Created or LifeStage.Started)) continue;
            if (!(c.IsActiveAndEnabled || (leaving && c.Enabled))) continue;
            if (enter) c.OnTriggerEnter(other);
            else c.OnTriggerExit(other);
        }
    }

    // ------------------------------------------------------------------ queries

    /// <summary>Layers that ray casts use unless told otherwise: all but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    /// <summary>Nearest hit along the ray within <paramref name="maxDistance"/> on the masked layers.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = true)
    {
        hit = default;
        if (!CollectRayCandidates(ray, maxDistance)) return false;
        bool found = false;
        float best = maxDistance;
        var origin = ray.Origin.ToJ();
        var dir = ray.Direction.ToJ();
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (!TestRay(_candidates[i], origin, dir, best, layerMask, includeTriggers, out var cs, out var normal, out float lambda)) continue;
            if (found && lambda >= best) continue;
            found = true;
            best = lambda;
            hit = new RaycastHit(cs.Collider, ray.GetPoint(lambda), normal.ToV(), lambda);
        }
        _candidates.Clear();
        return found;
    }

    public bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = true) =>
        Raycast(ray, out _, maxDistance, layerMask, includeTriggers);

    /// <summary>Every hit along the ray, nearest first, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = true)
    {
        results.Clear();
        if (!CollectRayCandidates(ray, maxDistance)) return 0;
        var origin = ray.Origin.ToJ();
        var dir = ray.Direction.ToJ();
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (!TestRay(_candidates[i], origin, dir, maxDistance, layerMask, includeTriggers, out var cs, out var normal, out float lambda)) continue;
            var h = new RaycastHit(cs.Collider, ray.GetPoint(lambda), normal.ToV(), lambda);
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
        if (_world == null || ray.Direction == Vector3.Zero || !(maxDistance >= 0f) || !ray.Origin.IsFinite()) return false;
        var sink = new ProxySink { List = _candidates };
        var origin = ray.Origin.ToJ();
        var dir = ray.Direction.ToJ();
        _world.DynamicTree.Query(ref sink, origin, dir);
        return _candidates.Count > 0;
    }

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
    public int Overlaps(Collider collider, List<Collider> results, int layerMask = -1, bool includeTriggers = true)
    {
        results.Clear();
        var s = collider.Shape;
        if (s == null || _world == null) return 0;
        var box = s.WorldBoundingBox;
        _candidates.Clear();
        var sink = new ProxySink { List = _candidates };
        _world.DynamicTree.Query(ref sink, box);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not ColliderShape os || os == s || os.Record == s.Record) continue;
            if (!Accept(os, layerMask, includeTriggers)) continue;
            if (JBoundingBox.Disjoint(box, os.WorldBoundingBox)) continue;
            if (ShapesOverlap(s, os)) results.Add(os.Collider);
        }
        _candidates.Clear();
        return results.Count;
    }

    /// <summary>Colliders overlapping a box (centre, half extents, rotation) in world space.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, int layerMask = -1, bool includeTriggers = true)
    {
        _queryBox ??= new BoxShape(1f);
        _queryBox.Size = new JVector(Collider.SafeSize(halfExtents.X * 2f), Collider.SafeSize(halfExtents.Y * 2f), Collider.SafeSize(halfExtents.Z * 2f));
        return OverlapShape(_queryBox, center, rotation, results, layerMask, includeTriggers);
    }

    /// <summary>Colliders overlapping a sphere in world space.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = -1, bool includeTriggers = true)
    {
        _querySphere ??= new SphereShape(1f);
        _querySphere.Radius = Collider.SafeSize(radius);
        return OverlapShape(_querySphere, center, Quaternion.Identity, results, layerMask, includeTriggers);
    }

    private int OverlapShape<T>(T shape, Vector3 center, Quaternion rotation, List<Collider> results, int layerMask, bool includeTriggers) where T : RigidBodyShape
    {
        results.Clear();
        if (_world == null || !center.IsFinite() || !rotation.IsFinite()) return 0;
        var q = Quaternion.Normalize(rotation).ToJ();
        var p = center.ToJ();
        shape.CalculateBoundingBox(q, p, out var box);
        _candidates.Clear();
        var sink = new ProxySink { List = _candidates };
        _world.DynamicTree.Query(ref sink, box);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not ColliderShape os) continue;
            if (!Accept(os, layerMask, includeTriggers)) continue;
            if (JBoundingBox.Disjoint(box, os.WorldBoundingBox)) continue;
            var ob = os.RigidBody;
            if (NarrowPhase.Overlap(shape, os, q, ob.Orientation, p, ob.Position)) results.Add(os.Collider);
        }
        _candidates.Clear();
        return results.Count;
    }

    private static bool Accept(ColliderShape s, int layerMask, bool includeTriggers) =>
        (includeTriggers || !s.IsTrigger) && (layerMask & (1 << s.Collider.SceneObject.Layer)) != 0;

    // ------------------------------------------------------------------ scene life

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
    }

    private void DisposeWorld()
    {
        if (_world == null) return;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Removed = true;
        _world.PreSubStep -= _preSubStep;
        _world.Dispose();
        _world = null;
    }

    /// <summary>Keeps triggers and carried bodies out of the solver.</summary>
    private sealed class ContactFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
            if (a.IsTrigger || b.IsTrigger) return false;
            return !a.Record.Ignores(b.Record);
        }
    }
}
