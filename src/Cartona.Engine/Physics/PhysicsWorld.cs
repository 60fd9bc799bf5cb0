namespace Cartona.Engine.Physics;

/// <summary>The world's module for the physics world (bodies, colliders, triggers, joints, ray casts).</summary>
public sealed class PhysicsWorld : WorldModule
{
    public PhysicsWorld(World world) : base(world) { }
}
