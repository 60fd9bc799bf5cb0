/*
 * Checks when the physics world reports overlaps with trigger colliders, and to whom. Scenes are
 * built from boxes whose objects carry a TriggerLog, stepped, and then the shared log is compared
 * in exact order. An entry reads listener, sign, other: "T+O" means T heard O enter, and "O-T"
 * means O heard the exit from T. Loggers in a test write to the same list, so it also fixes the
 * order in which the two sides are told. Clearing the list between phases makes each assertion
 * cover only the events since then.
 */
using System.Numerics;
using Cartona.Engine.Physics;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Tests.Physics;

public class TriggerTests
{
    public enum Kind { Static, Kinematic, Dynamic, KinematicTrigger }

    /// <summary>
    /// Builds a unit trigger T at the origin and a half-size box O at x = 5. Their faces are 4.25
    /// apart (5 - 0.5 - 0.25), so no contact exists until a test moves O. Both objects log to the
    /// returned list.
    /// </summary>
    private static (World world, BoxCollider trigger, BoxCollider other, List<string> log) Pair(Kind kind)
    {
        var world = new World();
        var log = new List<string>();
        var trigger = world.Box("T", Vector3.Zero, Vector3.One, trigger: true);
        trigger.SceneObject.AddComponent(new TriggerLog { Events = log });
        var other = world.Box("O", new Vector3(5f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f), trigger: kind == Kind.KinematicTrigger);
        other.SceneObject.AddComponent(new TriggerLog { Events = log });
        // Kind.Static matches neither condition, so O then has a collider and no Rigidbody.
        // Gravity is off for the others, so only the test moves O.
        if (kind is Kind.Kinematic or Kind.KinematicTrigger) other.Body(kinematic: true, gravity: false);
        if (kind == Kind.Dynamic) other.Body(kinematic: false, gravity: false);
        return (world, trigger, other, log);
    }

    [Theory]
    [InlineData(Kind.Static)]
    [InlineData(Kind.Kinematic)]
    [InlineData(Kind.Dynamic)]
    [InlineData(Kind.KinematicTrigger)]
    public void A_trigger_reports_enter_and_exit_once_per_contact_to_both_sides(Kind kind)
    {
        var (world, _, other, log) = Pair(kind);
        // Proves that creating the colliders raises nothing while they are apart.
        world.Steps(3);
        Assert.Empty(log);

        // O now spans x from 0.15 to 0.65 and overlaps T, which ends at 0.5. Ten steps with a
        // single pair of entries show that a lasting contact is not reported again.
        other.Transform.Position = new Vector3(0.4f, 0f, 0f);
        world.Steps(10);
        Assert.Equal(new[] { "T+O", "O+T" }, log);

        log.Clear();
        other.Transform.Position = new Vector3(-3f, 0f, 0f);
        world.Steps(5);
        Assert.Equal(new[] { "T-O", "O-T" }, log);

        log.Clear();
        // Returning after an exit must count as a new contact, so the ended pair may not be
        // remembered as still touching.
        other.Transform.Position = new Vector3(0f, 0.2f, 0f);
        world.Steps(2);
        Assert.Equal(new[] { "T+O", "O+T" }, log);
    }

    [Fact]
    public void A_falling_body_passes_through_a_trigger_and_lands_on_the_solid_floor_below()
    {
        var world = new World();
        var log = new List<string>();
        world.Ground();
        // The shelf fills y from 0.9 to 1.1, right in the path of the crate, whose underside
        // starts at 1.8. Only the shelf has a logger, so the expected list holds one side of each
        // event.
        world.Box("Shelf", new Vector3(0f, 1f, 0f), new Vector3(2f, 0.2f, 2f), trigger: true).SceneObject.AddComponent(new TriggerLog { Events = log });
        var crate = world.Box("Crate", new Vector3(0f, 2f, 0f), new Vector3(0.4f, 0.4f, 0.4f));
        crate.Body(kinematic: false);
        world.Steps(100);
        // At rest the crate's centre is half its 0.4 height above the floor, near y = 0.2. Had the
        // shelf been solid, it would have stopped near 1.3.
        Assert.InRange(crate.Transform.Position.Y, 0.15f, 0.25f);
        Assert.Equal(new[] { "Shelf+Crate", "Shelf-Crate" }, log);
    }

    [Fact]
    public void Touching_bounding_boxes_are_confirmed_by_the_exact_shape()
    {
        var world = new World();
        var log = new List<string>();
        var trigger = world.Box("T", Vector3.Zero, Vector3.One, trigger: true);
        trigger.SceneObject.AddComponent(new TriggerLog { Events = log });
        var ball = world.CreateObject("Ball");
        // The sphere's bounds start at 0.4 on both axes, inside the trigger's corner at (0.5,
        // 0.5). The centre is 0.3 · √2 ≈ 0.424 from that corner, just more than the radius of 0.4.
        ball.Transform.Position = new Vector3(0.8f, 0.8f, 0f); // the sphere's box reaches the trigger's corner, the sphere does not
        ball.AddComponent<SphereCollider>().Radius = 0.4f;
        world.Steps(2);
        Assert.Empty(log);
        // Level with the trigger's face, the centre is only 0.3 away, so the shapes now really
        // overlap.
        ball.Transform.Position = new Vector3(0.8f, 0f, 0f);
        world.Steps(2);
        Assert.Equal(new[] { "T+Ball" }, log);
    }

    [Fact]
    public void A_body_that_falls_asleep_inside_a_trigger_raises_no_exit()
    {
        var world = new World();
        var log = new List<string>();
        world.Ground();
        // The zone covers y from 0 to 1 and the crate starts at 0.8, so they overlap from the
        // first step and still do once the crate rests at about 0.25.
        var zone = world.Box("Zone", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 3f), trigger: true);
        zone.SceneObject.AddComponent(new TriggerLog { Events = log });
        var crate = world.Box("Crate", new Vector3(0f, 0.8f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        var rb = crate.Body(kinematic: false);

        world.Steps(400);
        // Sleep is asserted first, because the missing exit means nothing unless the body really
        // went to sleep.
        Assert.True(rb.IsSleeping);
        Assert.Equal(new[] { "Zone+Crate" }, log);
        Assert.InRange(crate.Transform.Position.Y, 0.2f, 0.3f); // it landed on the ground and its pose was written back
    }

    [Fact]
    public void Disabling_a_collider_inside_a_trigger_raises_the_exit_at_once_and_enabling_it_enters_again()
    {
        var (world, _, other, log) = Pair(Kind.Kinematic);
        other.Transform.Position = Vector3.Zero;
        world.Steps(1);
        log.Clear();

        // The exit arrives inside this assignment, before another step. The disabled side hears it
        // first, whereas exits found by a step tell T first.
        other.Enabled = false;
        Assert.Equal(new[] { "O-T", "T-O" }, log);
        // The next steps must not report the same exit a second time.
        world.Steps(3);
        Assert.Equal(2, log.Count);

        log.Clear();
        other.Enabled = true;
        world.Steps(1);
        Assert.Equal(new[] { "T+O", "O+T" }, log);
    }

    /// <summary>
    /// Runs with the Rigidbody added before and after the collider, since the events and the body
    /// count must not depend on that order.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Deactivating_an_object_inside_a_trigger_tells_both_sides_including_its_own_components(bool bodyBeforeCollider)
    {
        var world = new World();
        var log = new List<string>();
        world.Box("T", Vector3.Zero, Vector3.One, trigger: true).SceneObject.AddComponent(new TriggerLog { Events = log });
        var obj = world.CreateObject("O");
        if (bodyBeforeCollider) obj.AddComponent<Rigidbody>().UseGravity = false;
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        if (!bodyBeforeCollider) obj.AddComponent<Rigidbody>().UseGravity = false;
        obj.AddComponent(new TriggerLog { Events = log });
        world.Steps(1);
        Assert.Equal(2, log.Count);
        log.Clear();

        obj.SetActive(false);
        Assert.Equal(new[] { "O-T", "T-O" }, log);
        // The remaining body belongs to T, which has no Rigidbody, so a collider alone also counts
        // as a body.
        Assert.Equal(1, world.Physics.BodyCount);
        world.Steps(2);
        Assert.Equal(2, log.Count);

        obj.SetActive(true);
        world.Steps(1);
        // The log was not cleared after the deactivation: two exits plus two new enters make four.
        Assert.Equal(4, log.Count);
        Assert.Equal(2, world.Physics.BodyCount);
    }

    [Fact]
    public void Destroying_an_object_inside_a_trigger_raises_the_exit()
    {
        var (world, trigger, other, log) = Pair(Kind.Static);
        other.Transform.Position = Vector3.Zero;
        world.Steps(1);
        log.Clear();

        // Here the trigger itself goes away, not the visitor. Both sides still hear the exit, and
        // the pair must leave the physics bookkeeping too.
        world.Destroy(trigger.SceneObject);
        world.Steps(1);
        Assert.Equal(new[] { "T-O", "O-T" }, log);
        Assert.Equal(0, world.Physics.TriggerPairCount);
    }

    [Fact]
    public void A_handler_that_deactivates_the_entering_object_ends_the_contact_without_a_stale_enter()
    {
        var world = new World();
        var log = new List<string>();
        var truck = world.Box("Truck", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        // The action runs during the truck's enter callback, when A has not yet been told of the
        // same contact. Deactivating A there ends the pair halfway through its delivery.
        truck.SceneObject.AddComponent(new TriggerLog { Events = log, OnEnterAction = c => c.SceneObject.SetActive(false) });
        var a = world.Box("A", new Vector3(5f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        a.SceneObject.AddComponent(new TriggerLog { Events = log });
        a.Body(kinematic: true, gravity: false);

        a.Transform.Position = Vector3.Zero;
        world.Steps(3);
        // The worker is hidden inside the truck's callback: its own enter never arrives, both hear the exit.
        Assert.Equal(new[] { "Truck+A", "A-Truck", "Truck-A" }, log);
    }

    [Fact]
    public void A_trigger_on_a_child_reports_to_the_child_and_to_its_body_object_and_ignores_its_own_body()
    {
        var world = new World();
        var log = new List<string>();
        var worker = world.CreateObject("Worker");
        worker.AddComponent(new TriggerLog { Events = log });
        worker.AddComponent<CapsuleCollider>();
        worker.AddComponent<Rigidbody>().UseGravity = false;
        var reach = world.CreateObject("Reach", worker.Transform);
        reach.AddComponent(new TriggerLog { Events = log });
        var sphere = reach.AddComponent<SphereCollider>();
        sphere.Radius = 1.5f;
        sphere.IsTrigger = true;
        // Reach has no Rigidbody of its own, so its collider attaches to the one on its parent.
        Assert.Same(worker.GetComponent<Rigidbody>(), sphere.AttachedRigidbody);

        world.Box("Item", new Vector3(1.2f, 0f, 0f), new Vector3(0.3f, 0.3f, 0.3f)).SceneObject.AddComponent(new TriggerLog { Events = log });
        world.Steps(2);
        // The item's near face is at 1.05, within the 1.5 radius. The event goes to the child and
        // then to the body's object, while the item hears it once, under the name of the trigger's
        // object. The worker's own capsule also lies in the sphere but produces no entry.
        Assert.Equal(new[] { "Reach+Item", "Worker+Item", "Item+Reach" }, log);

        log.Clear();
        worker.SetActive(false); // the body goes before the child's trigger; the exit still reaches both objects
        Assert.Equal(new[] { "Reach-Item", "Worker-Item", "Item-Reach" }, log);
    }
}
