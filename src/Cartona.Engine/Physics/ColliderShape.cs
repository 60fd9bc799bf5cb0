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
        LocalRotation = rotation;
    }

    /// <summary>How the shape is turned in its body's frame (its offset is <see cref="TransformedShape.Translation"/>), for the trigger pass's exact tests.</summary>
    public readonly Quaternion LocalRotation;

    public readonly Collider Collider;
    public BodyRecord Record = null!;
    public bool IsTrigger;
}
