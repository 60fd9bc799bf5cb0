using System.Numerics;
using Cartona.Engine.Scenes;
using Jitter2.Collision.Shapes;

namespace Cartona.Engine.Physics;

/// <summary>
/// Base of every collider; a trigger reports overlaps instead of colliding. A collider takes part in the
/// physics world while it is active and enabled. It belongs to the nearest <see cref="Rigidbody"/> on its
/// object or an ancestor; without one it is a static body that follows its own transform.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    internal ColliderShape? Shape;
    internal BodyRecord? Record;
    internal int PhysicsId;
    internal bool Registered;
    /// <summary>Object of the body this collider last belonged to; kept after detaching so a late exit still reaches it.</summary>
    internal SceneObject? BodyObject;

    /// <summary>A trigger is skipped by the solver and reports enter / exit overlaps instead.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (Registered) World.Physics.Bodies.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>Offset of the shape from the object's origin, in the object's local space (scaled with it).</summary>
    public Vector3 Center
    {
        get => _center;
        set => SetGeometry(ref _center, value);
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Record?.Rigidbody;

    /// <summary>Layer of the collider's object; ray casts and overlap queries filter by it.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>True while the collider is in the physics world.</summary>
    public bool IsInWorld => Shape != null;

    /// <summary>World-space box around the shape as of the last physics sync (the transform's position when not in the world).</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shape == null) return new Bounds(Transform.Position, Vector3.Zero);
            var box = Shape.WorldBoundingBox;
            return Bounds.FromMinMax(box.Min.ToV(), box.Max.ToV());
        }
    }

    /// <summary>Drops the body and shape of a library world that is going away; the collider registers anew in the next.</summary>
    internal void ForgetBody()
    {
        Shape = null;
        Record = null;
        Registered = false;
    }

    /// <summary>The library shape at the object's scale, centred on the origin, before <see cref="Center"/> is applied.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 absScale);

    /// <summary>Stores a shape value; a change takes effect at once, so queries and the next step see it.</summary>
    protected void SetGeometry<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        if (Shape != null) World.Physics.Bodies.RebuildShape(this);
    }

    protected internal override void OnEnable() => World.Physics.Bodies.RegisterCollider(this);

    protected internal override void OnDisable() => World.Physics.Bodies.UnregisterCollider(this);

    /// <summary>A usable extent: positive and finite (bad content shrinks a shape rather than breaking the world).</summary>
    internal static float SafeSize(float v) => float.IsFinite(v) ? MathF.Max(MathF.Abs(v), 1e-4f) : 1e-4f;
}

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set => SetGeometry(ref _size, value);
    }

    internal override RigidBodyShape CreateShape(Vector3 s) =>
        new BoxShape(SafeSize(_size.X * s.X), SafeSize(_size.Y * s.Y), SafeSize(_size.Z * s.Z));
}

/// <summary>A sphere of <see cref="Radius"/>; the radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => SetGeometry(ref _radius, value);
    }

    internal override RigidBodyShape CreateShape(Vector3 s) =>
        new SphereShape(SafeSize(_radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z))));
}

/// <summary>
/// An upright capsule (axis y): total <see cref="Height"/> including both caps, and <see cref="Radius"/>.
/// Changing the radius or height takes effect at once. A height below two radii gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set => SetGeometry(ref _radius, value);
    }

    public float Height
    {
        get => _height;
        set => SetGeometry(ref _height, value);
    }

    internal override RigidBodyShape CreateShape(Vector3 s)
    {
        float r = SafeSize(_radius * MathF.Max(s.X, s.Z));
        float h = SafeSize(_height * s.Y);
        return new CapsuleShape(r, MathF.Max(0f, h - 2f * r));
    }
}
