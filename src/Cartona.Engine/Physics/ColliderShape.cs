using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Cartona.Engine.Physics;

/// <summary>
/// A collider's shape placed in its body's frame; the back-reference lets the broad-phase filter, ray casts
/// and the trigger pass go from a tree proxy to the collider without a lookup.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation)
    {
        Collider = collider;
    }

    public readonly Collider Collider;
    public BodyRecord Record = null!;
    public bool IsTrigger;
}
