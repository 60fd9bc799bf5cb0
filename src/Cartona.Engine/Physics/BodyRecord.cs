using System.Numerics;
using Cartona.Engine.Scenes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Cartona.Engine.Physics;

/// <summary>
/// One simulated body: either a <see cref="Cartona.Engine.Physics.Rigidbody"/> with every collider in its subtree that has
/// no nearer body, or a single static collider. The body follows <see cref="Owner"/>'s transform.
/// </summary>
internal sealed class BodyRecord
{
    public BodyRecord(RigidBody body, SceneObject owner, Rigidbody? rigidbody, Collider? staticCollider)
    {
        Body = body;
        Owner = owner;
        Rigidbody = rigidbody;
        StaticCollider = staticCollider;
        body.Tag = this;
        // Made with the body, so the first carry of an item mid-level allocates nothing.
        if (rigidbody != null) Ignored = new List<BodyRecord>(2);
    }

    public readonly RigidBody Body;
    public readonly SceneObject Owner;
    public readonly Rigidbody? Rigidbody;
    public readonly Collider? StaticCollider;
    public readonly List<Collider> Colliders = new(1);

    /// <summary>Transform version after the last sync; a different value means someone moved the object.</summary>
    public int Version;
    public Vector3 Scale;

    /// <summary>Velocities the solver left a dynamic body with at the end of the last step.</summary>
    public Vector3 SolvedVelocity;
    public Vector3 SolvedAngularVelocity;

    /// <summary>Bodies this one must not collide with (a carrier and what it carries); a multiset.</summary>
    public List<BodyRecord>? Ignored;

    public bool Removed;

    /// <summary>Made-in order, which the sync keeps when it looks at only some bodies.</summary>
    public long Seq;
    /// <summary>The next body on the same transform (several static colliders on one object).</summary>
    public BodyRecord? NextOnTransform;
    /// <summary>Waiting in the list of bodies the next sync looks at.</summary>
    public bool Changed;
    public int WorkStamp;

    /// <summary>The nearest body above this one's object while the hierarchy and the set of bodies stand as they were.</summary>
    public BodyRecord? Carrier;
    public int CarrierHierarchy = -1, CarrierBodies = -1;

    public bool IsStatic => Rigidbody == null;

    /// <summary>Wakes a body that can move and is still in the world.</summary>
    public void Wake()
    {
        if (!IsStatic && !Removed) Body.SetActivationState(true);
    }

    /// <summary>Takes the rigidbody's mass, with the inertia of the shapes the body holds now.</summary>
    public void UpdateMass()
    {
        var rb = Rigidbody;
        if (rb == null || Removed) return;
        try { Body.SetMassInertia(rb.Mass); }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            // Degenerate shapes (a flattened box) give no usable inertia; a unit tensor keeps the body simulated.
            Body.SetMassInertia(JSymmetricMatrix.Identity, rb.Mass, false);
        }
    }

    public void Ignore(BodyRecord other) => (Ignored ??= new List<BodyRecord>(2)).Add(other);

    public void Unignore(BodyRecord other) => Ignored?.Remove(other);

    public bool Ignores(BodyRecord other)
    {
        var list = Ignored;
        if (list == null) return false;
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], other)) return true;
        return false;
    }
}
