using System.Numerics;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Physics;

/// <summary>
/// A walking body: a dynamic capsule with rotation locked and contact friction forced to zero, so it slides
/// along walls, stops at them, never tips over and pushes or is pushed by other bodies. Each physics step
/// it takes its horizontal velocity from <see cref="DesiredVelocity"/> or, when set, heads for the target of
/// <see cref="MoveTo"/>; gravity keeps the vertical part. Uses the object's <see cref="Rigidbody"/> and
/// <see cref="CapsuleCollider"/>, adding them when missing. Facing is the transform's rotation.
/// </summary>
public sealed class CharacterBody : Component
{
    private Rigidbody? _body;
    private CapsuleCollider? _capsule;
    private bool _hasTarget;
    private Vector3 _target;
    private float _targetSpeed = float.PositiveInfinity;

    /// <summary>Horizontal velocity applied each physics step (y is ignored).</summary>
    public Vector3 DesiredVelocity { get; set; }

    public Rigidbody Body => _body ?? throw new InvalidOperationException($"CharacterBody on \"{Name}\" is not created yet.");
    public CapsuleCollider Capsule => _capsule ?? throw new InvalidOperationException($"CharacterBody on \"{Name}\" is not created yet.");

    public float Radius { get => Capsule.Radius; set => Capsule.Radius = value; }
    public float Height { get => Capsule.Height; set => Capsule.Height = value; }

    /// <summary>Heads horizontally for <paramref name="position"/>, at most <paramref name="maxSpeed"/> m/s, arriving within one step when it can.</summary>
    public void MoveTo(Vector3 position, float maxSpeed = float.PositiveInfinity)
    {
        _target = position;
        _targetSpeed = maxSpeed;
        _hasTarget = true;
    }

    /// <summary>Drops the target and the desired velocity.</summary>
    public void Stop()
    {
        _hasTarget = false;
        DesiredVelocity = Vector3.Zero;
    }

    public bool HasTarget => _hasTarget;

    protected internal override void OnCreate()
    {
        _capsule = SceneObject.GetComponent<CapsuleCollider>() ?? SceneObject.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        _body = SceneObject.GetComponent<Rigidbody>() ?? SceneObject.AddComponent(new Rigidbody { Mass = 60f });
        _body.IsKinematic = false;
        _body.FreezeRotation = true;
    }

    protected internal override void OnEnable() => World.Physics.Characters.Add(this);

    protected internal override void OnDisable() => World.Physics.Characters.Remove(this);

    /// <summary>Horizontal velocity for this step of <paramref name="dt"/> seconds from the body at <paramref name="position"/>.</summary>
    internal Vector3 StepVelocity(Vector3 position, float dt)
    {
        if (!_hasTarget) return new Vector3(DesiredVelocity.X, 0f, DesiredVelocity.Z);
        var delta = new Vector3(_target.X - position.X, 0f, _target.Z - position.Z);
        float dist = delta.Length();
        if (dist < 1e-4f) { _hasTarget = false; return Vector3.Zero; }
        float speed = MathF.Min(dist / dt, _targetSpeed);
        return delta / dist * speed;
    }
}
