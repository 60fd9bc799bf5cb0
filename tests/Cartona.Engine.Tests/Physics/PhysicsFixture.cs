/*
 * Supplies the shared tools of the physics tests: a fixed step length, builders for boxes, bodies
 * and a floor, and a component that logs trigger callbacks. Box creates the object with its
 * collider, and Body then adds a Rigidbody to that same object, so the calls chain in that order.
 */
using System.Numerics;
using Cartona.Engine.Physics;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Tests.Physics;

/// <summary>Writes every trigger callback it hears as "self+other" or "self-other" into a shared list.</summary>
internal sealed class TriggerLog : Component
{
    public List<string> Events { get; set; } = new();
    /// <summary>
    /// Runs after the event has been logged, so whatever it does to the scene comes later in the
    /// list than the entry that caused it.
    /// </summary>
    public Action<Collider>? OnEnterAction;

    protected internal override void OnTriggerEnter(Collider other)
    {
        Events.Add($"{Name}+{other.Name}");
        OnEnterAction?.Invoke(other);
    }

    protected internal override void OnTriggerExit(Collider other) => Events.Add($"{Name}-{other.Name}");
}

internal static class PhysicsFixture
{
    public const float Step = 0.02f;

    public static void Steps(this World world, int n)
    {
        for (int i = 0; i < n; i++) world.Step(Step);
    }

    /// <summary>
    /// The position is the centre and the size is full edge lengths, so a face lies half the size
    /// from the position.
    /// </summary>
    public static BoxCollider Box(this World world, string name, Vector3 position, Vector3 size, bool trigger = false, int layer = Layers.Default)
    {
        var obj = world.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static Rigidbody Body(this Collider collider, bool kinematic, bool gravity = true)
    {
        var rb = collider.SceneObject.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        return rb;
    }

    /// <summary>
    /// A centre at -0.5 with height 1 puts the top face at y = 0, which the tests use as floor
    /// level.
    /// </summary>
    public static BoxCollider Ground(this World world) =>
        world.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), layer: Layers.Ground);
}
