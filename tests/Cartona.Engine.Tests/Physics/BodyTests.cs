/*
 * Exercises rigid bodies and colliders through a real simulated world: kinematic and dynamic
 * motion, switches between the two, scene loads, and broken input. Each test builds its own World,
 * places boxes or a capsule, advances it with Steps and then checks transforms, body state and
 * query results. Raycasts and overlaps show where the physics side holds a collider, which a
 * Transform alone would not prove. Many limits follow from box sizes: a box's centre rests half
 * its size away from the face that stops it.
 */
using System.Numerics;
using Cartona.Engine.Physics;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_capsule_radius_change_takes_effect_at_once_for_queries()
    {
        var world = new World();
        var obj = world.CreateObject("Worker");
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        obj.AddComponent<Rigidbody>().UseGravity = false;
        // The item's near face is at x = 0.25 - 0.05 = 0.2, so a capsule of radius 0.3 at the
        // origin reaches it and one of 0.05 does not.
        var item = world.Box("Item", new Vector3(0.25f, 0f, 0f), new Vector3(0.1f, 0.1f, 0.1f));
        var hits = new List<Collider>();

        Assert.Equal(1, world.Physics.Overlaps(capsule, hits));
        Assert.Same(item, hits[0]);

        // No step runs between the change and the queries, so the new radius has to reach the
        // physics shape without waiting for the simulation.
        capsule.Radius = 0.05f;
        Assert.Equal(0, world.Physics.Overlaps(capsule, hits));
        Assert.True(world.Physics.Raycast(new Ray(new Vector3(-5f, 0f, 0f), Vector3.UnitX), out var hit));
        Assert.Equal(-0.05f, hit.Point.X, 3);

        capsule.Radius = 0.3f;
        Assert.Equal(1, world.Physics.Overlaps(capsule, hits));
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_a_moved_static_collider_is_placed()
    {
        var world = new World();
        var kin = world.Box("Kin", Vector3.Zero, Vector3.One);
        var rb = kin.Body(kinematic: true, gravity: false);
        var wall = world.Box("Wall", new Vector3(0f, 0f, 10f), Vector3.One);
        world.Steps(1);

        // Both transforms are written directly; the next step has to carry the kinematic body
        // along and re-place the wall, which has no Rigidbody.
        kin.Transform.Position = new Vector3(0.5f, 0f, 0f);
        wall.Transform.Position = new Vector3(0f, 0f, 20f);
        world.Steps(1);
        Assert.Equal(0.5f, rb.Position.X, 4);
        Assert.Equal(0.5f, kin.Transform.Position.X, 6);
        // The ray starts beyond the kinematic box, so only the wall can answer. Its near face is
        // 20 - 0.5 = 19.5; a wall left at its old place would give 9.5.
        Assert.True(world.Physics.Raycast(new Ray(new Vector3(0f, 0f, 5f), Vector3.UnitZ), out var hit));
        Assert.Equal(19.5f, hit.Point.Z, 3);

        // The previous step moved the body half a metre. This one finds the transform unchanged,
        // so the velocity used for that move must be gone.
        world.Steps(1);
        Assert.Equal(Vector3.Zero, rb.Velocity); // no drift once the transform rests
    }

    [Fact]
    public void A_kinematic_body_turns_by_angular_velocity_to_its_transform_or_its_move_rotation_target()
    {
        var world = new World();
        var kin = world.Box("Kin", Vector3.Zero, new Vector3(2f, 0.5f, 0.5f));
        var rb = kin.Body(kinematic: true, gravity: false);
        world.Steps(1);

        var turned = MathUtil.Euler(0f, 90f, 0f);
        kin.Transform.Rotation = turned;
        world.Steps(1);
        Assert.True(MathUtil.Angle(turned, rb.Rotation) < 0.5f, $"body off by {MathUtil.Angle(turned, rb.Rotation):F2}°");
        Assert.True(world.Physics.Raycast(new Ray(new Vector3(0f, 0f, -5f), Vector3.UnitZ), out var hit));
        // The box is 2 long, so once turned its end sits at z = -1, 4 from the ray's start at -5.
        // Unturned, the half depth of 0.25 would give 4.75.
        Assert.Equal(4f, hit.Distance, 2); // the long side now lies along z

        var target = MathUtil.Euler(20f, -45f, 10f);
        // This time the target is given to the body, so the transform has to follow it; above, the
        // body followed the transform.
        rb.MoveRotation(target);
        world.Steps(1);
        Assert.True(MathUtil.Angle(target, rb.Rotation) < 0.5f, $"body off by {MathUtil.Angle(target, rb.Rotation):F2}°");
        Assert.True(MathUtil.Angle(target, kin.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void Move_position_drives_a_kinematic_body_into_a_dynamic_one_and_pushes_it()
    {
        var world = new World();
        var pusher = world.Box("Pusher", Vector3.Zero, Vector3.One);
        var prb = pusher.Body(kinematic: true, gravity: false);
        var crate = world.Box("Crate", new Vector3(1.2f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        crate.Body(kinematic: false, gravity: false);
        // Fifty moves of 0.02 take the pusher 1 m, putting its front face at 1.5. The crate's near
        // face starts at 0.95, so contact comes after 0.45 m, and a crate of half size 0.25 must
        // end near 1.75. The 1.7 limit allows for slight overlap.
        for (int i = 0; i < 50; i++)
        {
            prb.MovePosition(prb.Position + new Vector3(0.02f, 0f, 0f));
            world.Steps(1);
        }
        Assert.Equal(1f, pusher.Transform.Position.X, 3);
        Assert.True(crate.Transform.Position.X > 1.7f, $"crate at {crate.Transform.Position.X}");
    }

    [Fact]
    public void Move_position_on_a_dynamic_body_is_stopped_by_a_wall_and_does_not_coast()
    {
        var world = new World();
        world.Box("Wall", new Vector3(2f, 0f, 0f), new Vector3(1f, 3f, 3f)); // face at x = 1.5
        var box = world.Box("Mover", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        var rb = box.Body(kinematic: false, gravity: false);
        // Unhindered, 100 moves of 0.04 would cover 4 m. The wall's face at 1.5 less the half size
        // of 0.25 stops the centre at about 1.25. Each target is taken from the body's current
        // position, so blocked moves do not pile up into a distant target.
        for (int i = 0; i < 100; i++)
        {
            rb.MovePosition(rb.Position + new Vector3(0.04f, 0f, 0f));
            world.Steps(1);
        }
        Assert.InRange(box.Transform.Position.X, 1.2f, 1.26f);
        // No new target is given here, so any speed left over from the earlier moves would show up
        // as coasting.
        world.Steps(20);
        Assert.True(rb.Velocity.Length() < 0.05f, $"coasting at {rb.Velocity}");
    }

    [Fact]
    public void Dynamic_colliders_collide_with_static_ones_and_gravity_can_be_turned_off()
    {
        var world = new World();
        world.Ground();
        var falling = world.Box("Falling", new Vector3(0f, 2f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        falling.Body(kinematic: false);
        var floating = world.Box("Floating", new Vector3(3f, 2f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        var frb = floating.Body(kinematic: false, gravity: false);
        world.Steps(100);
        // A 0.5 box lying on the ground has its centre at about 0.25.
        Assert.InRange(falling.Transform.Position.Y, 0.2f, 0.3f);
        Assert.Equal(2f, floating.Transform.Position.Y, 3);

        // Gravity is switched on after the body has hung still for 100 steps, so a body at rest
        // must also take up the change.
        frb.UseGravity = true;
        world.Steps(100);
        Assert.InRange(floating.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void Switching_a_body_from_kinematic_to_dynamic_with_gravity_drops_it_where_it_is()
    {
        var world = new World();
        world.Ground();
        var item = world.Box("Item", new Vector3(0f, 1f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        var rb = item.Body(kinematic: true, gravity: false);
        world.Steps(20);
        Assert.Equal(1f, item.Transform.Position.Y, 4);

        // Both flags change with no step between them. The x check at the end shows that the
        // switch adds no sideways motion.
        rb.IsKinematic = false;
        rb.UseGravity = true;
        world.Steps(100);
        Assert.InRange(item.Transform.Position.Y, 0.2f, 0.3f);
        Assert.InRange(item.Transform.Position.X, -0.01f, 0.01f);
    }

    // A body that is not dynamic keeps no candidate pairs; one switched to dynamic where it already
    // touches the floor must find the floor at once, not once it has sunk out of its box.
    [Fact]
    public void A_kinematic_body_resting_on_the_floor_and_switched_to_dynamic_stays_on_it()
    {
        var world = new World();
        world.Ground();
        // Half the height is 0.25, so the box's underside touches the ground from the start.
        var item = world.Box("Item", new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        var rb = item.Body(kinematic: true, gravity: false);
        world.Steps(20);

        rb.IsKinematic = false;
        rb.UseGravity = true;
        // The lowest point is tracked over every step, because a box that sank and was pushed back
        // out would still pass the final position check.
        float lowest = float.MaxValue;
        for (int i = 0; i < 100; i++)
        {
            world.Steps(1);
            lowest = MathF.Min(lowest, item.Transform.Position.Y);
        }
        Assert.True(lowest > 0.24f, $"sank to {lowest} before the floor held it");
        Assert.InRange(item.Transform.Position.Y, 0.24f, 0.26f);
    }

    [Fact]
    public void A_scene_load_disposes_the_world_and_objects_kept_across_loads_keep_colliding()
    {
        var world = new World();
        world.Scenes.Register("A", w =>
        {
            w.Box("Floor", Vector3.Zero, new Vector3(10f, 1f, 10f), layer: Layers.Ground);
            var kept = w.Box("Kept", new Vector3(0f, 0f, 5f), Vector3.One, trigger: true);
            // Only this box is marked to survive. It is also a trigger, so the later raycast shows
            // that a kept trigger still answers queries.
            w.KeepAcrossLoads(kept.SceneObject);
        });
        world.Scenes.Register("B", _ => { });
        world.Scenes.LoadNow("A");
        world.Steps(1);
        Assert.Equal(2, world.Physics.BodyCount);

        // Scene B creates nothing, so the one remaining body must be the kept box. The count is
        // read without a step, which means the floor has to leave the physics world during the
        // load itself.
        world.Scenes.LoadNow("B");
        Assert.Equal(1, world.Physics.BodyCount);
        Assert.False(world.Physics.Raycast(new Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY)));
        Assert.True(world.Physics.Raycast(new Ray(new Vector3(0f, 0f, 0f), Vector3.UnitZ), out var hit));
        Assert.Equal("Kept", hit.Collider.Name);

        world.Dispose();
        Assert.False(world.Physics.HasWorld);
    }

    [Fact]
    public void A_rigidbody_added_after_its_collider_takes_it_over_and_removing_it_leaves_a_static_collider()
    {
        var world = new World();
        var box = world.Box("Box", new Vector3(0f, 3f, 0f), Vector3.One);
        Assert.Null(box.AttachedRigidbody);
        var rb = box.Body(kinematic: false);
        Assert.Same(rb, box.AttachedRigidbody);
        // The collider already had a body of its own as a static object. Adding the Rigidbody must
        // replace that one, or the count would be 2.
        Assert.Equal(1, world.Physics.BodyCount);

        world.Steps(10);
        float y = box.Transform.Position.Y;
        Assert.True(y < 3f);

        Component.Destroy(rb);
        // The removal is checked after a step; the collider must then still be in the world, with
        // no Rigidbody attached.
        world.Steps(1);
        Assert.Null(box.AttachedRigidbody);
        Assert.True(box.IsInWorld);
        world.Steps(10);
        // The ray comes down on the box's top face, and taking off half its height gives the
        // centre, which must agree with the transform. A miss yields NaN, which equals no real
        // height and so fails the assertion.
        Assert.Equal(box.Transform.Position.Y, world.Physics.Raycast(new Ray(new Vector3(0f, 10f, 0f), -Vector3.UnitY), out var hit) ? hit.Point.Y - 0.5f : float.NaN, 3);
    }

    [Fact]
    public void Broken_poses_sizes_and_velocities_leave_the_rest_of_the_world_running()
    {
        var world = new World();
        world.Ground();
        var wall = world.Box("Wall", new Vector3(3f, 0.5f, 0f), Vector3.One);
        var kin = world.Box("Kin", new Vector3(-3f, 0.5f, 0f), Vector3.One);
        var krb = kin.Body(kinematic: true, gravity: false);
        var crate = world.Box("Crate", new Vector3(0f, 2f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        crate.Body(kinematic: false);
        var walker = world.CreateObject("Walker").AddComponent<CharacterBody>();
        walker.Transform.Position = new Vector3(0f, 0f, 3f);

        // From here on, NaN and infinity go in by several routes: a static collider's position and
        // size, a kinematic move target, a walker's wish and a body's velocity. The crate is left
        // alone as the witness that the rest of the world still simulates.
        wall.Transform.Position = new Vector3(float.NaN, 0f, 0f);
        wall.Size = new Vector3(float.NaN, 1f, float.PositiveInfinity);
        krb.MovePosition(new Vector3(float.NaN, 0f, 0f));
        walker.DesiredVelocity = new Vector3(float.NaN, 0f, 1f);
        walker.Body.Velocity = new Vector3(float.PositiveInfinity, 0f, 0f);
        world.Steps(60);

        Assert.InRange(crate.Transform.Position.Y, 0.2f, 0.3f);
        Assert.True(walker.Transform.Position.IsFinite(), $"walker at {walker.Transform.Position}");
        // The NaN target must leave the body where it stood, at x = -3.
        Assert.Equal(-3f, krb.Position.X, 4);
        // Queries with a NaN origin or centre must report nothing found rather than throw.
        Assert.False(world.Physics.Raycast(new Ray(new Vector3(float.NaN, 0f, 0f), Vector3.UnitX)));
        Assert.Equal(0, world.Physics.OverlapBox(new Vector3(float.NaN, 0f, 0f), Vector3.One, Quaternion.Identity, new List<Collider>()));
    }
}
