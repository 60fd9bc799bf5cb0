using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Cartona.Engine.Physics;

/// <summary>
/// A collider's shape placed in its body's frame; the back-reference lets the broad-phase filter, ray casts
/// and the trigger pass go from a tree proxy to the collider without a lookup.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape inner, Vector3 offset, Quaternion rotation)
        : base(inner, offset.ToJ(), JMatrix.CreateFromQuaternion(rotation.ToJ()))
    {
        Collider = collider;
        Inner = inner;
        LocalOffset = offset;
        LocalRotation = rotation;
    }

    /// <summary>The shape before its placement in the body.</summary>
    public readonly RigidBodyShape Inner;

    /// <summary>Where the shape sits in its body's frame, for the trigger pass's exact tests.</summary>
    public readonly Vector3 LocalOffset;
    public readonly Quaternion LocalRotation;

    public readonly Collider Collider;
    public BodyRecord Record = null!;
    public bool IsTrigger;
}
