using System.Numerics;
using Cartona.Engine.Scenes;
using Jitter2.Dynamics.Constraints;

namespace Cartona.Engine.Physics;

/// <summary>How a joint treats motion along or about one axis.</summary>
public enum JointMotion
{
    Locked = 0,
    Free = 1,
}

/// <summary>
/// Fastens <see cref="ConnectedBody"/> to this object's <see cref="Rigidbody"/> (added, kinematic, when the
/// object has none). The joint is built at the next physics step from the poses the two bodies have then:
/// the anchor is this object's origin plus <see cref="Anchor"/>, and the axes are this object's local x, y, z.
/// Linear motion is locked when all three linear axes are locked and free otherwise; angular motion is
/// locked on all three axes, free about one axis (a hinge), or free altogether when two or more axes are free.
/// While fastened, the connected body does not collide with this body nor with any body above it in the
/// hierarchy (the carrier). Disabling or destroying the joint frees the connected body.
/// </summary>
public sealed class ConfigurableJoint : Component
{
    private Rigidbody? _connected;
    private JointMotion _x, _y, _z, _ax, _ay, _az;
    private Vector3 _anchor;

    internal bool Dirty = true;
    internal bool Registered;
    internal BallSocket? Linear;
    internal Constraint? Angular;
    internal BodyRecord? BuiltOwn;
    internal BodyRecord? BuiltOther;
    internal readonly List<BodyRecord> IgnoredCarriers = new(2);

    public Rigidbody? ConnectedBody { get => _connected; set { if (_connected != value) { _connected = value; Changed(); } } }
    public Vector3 Anchor { get => _anchor; set { if (_anchor != value) { _anchor = value; Changed(); } } }
    public JointMotion XMotion { get => _x; set { if (_x != value) { _x = value; Changed(); } } }
    public JointMotion YMotion { get => _y; set { if (_y != value) { _y = value; Changed(); } } }
    public JointMotion ZMotion { get => _z; set { if (_z != value) { _z = value; Changed(); } } }
    public JointMotion AngularXMotion { get => _ax; set { if (_ax != value) { _ax = value; Changed(); } } }
    public JointMotion AngularYMotion { get => _ay; set { if (_ay != value) { _ay = value; Changed(); } } }
    public JointMotion AngularZMotion { get => _az; set { if (_az != value) { _az = value; Changed(); } } }

    /// <summary>The body on this object that the joint holds on to.</summary>
    public Rigidbody? Body => SceneObject.GetComponent<Rigidbody>();

    /// <summary>True once the joint holds its connected body in the physics world.</summary>
    public bool IsBuilt => Linear != null || Angular != null || BuiltOther != null;

    private void Changed()
    {
        Dirty = true;
        if (Registered) World.Physics.Joints.MarkDirty(this);
    }

    /// <summary>Drops the constraints of a library world that is going away; the joint is built anew in the next.</summary>
    internal void ForgetBuilt()
    {
        Linear = null; Angular = null; BuiltOwn = null; BuiltOther = null;
        IgnoredCarriers.Clear();
    }

    protected internal override void OnCreate()
    {
        if (SceneObject.GetComponent<Rigidbody>() == null)
        {
            var rb = new Rigidbody { IsKinematic = true, UseGravity = false };
            SceneObject.AddComponent(rb);
        }
    }

    protected internal override void OnEnable()
    {
        Dirty = true;
        World.Physics.Joints.Register(this);
    }

    protected internal override void OnDisable() => World.Physics.Joints.Unregister(this);
}
