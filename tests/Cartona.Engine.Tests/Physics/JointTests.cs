/*
 * Tests the joint that fastens an item to a hand, under motion, turning and changes of body state.
 * Fasten sets up the joint for one kind of grab, and Hand builds a floating hand with a loose box
 * near it; a test then moves the hand, or whatever carries it, and measures how far the item
 * strays from its offset. That offset is the one in force when the item is fastened, so poses are
 * set before Fasten is called. The walking tests build their own scene, with the grip parented to
 * a character.
 */
using System.Numerics;
using Cartona.Engine.Physics;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Tests.Physics;

public class JointTests
{
    public enum Grab { Drag, Carry, Push }

    /// <summary>
    /// Drag leaves the hand's X axis free to turn, Push its Z axis, and Carry none; Y is locked in
    /// all three. The hand needs no Rigidbody beforehand: Hand adds none, yet a kinematic one is
    /// found on it after this call.
    /// </summary>
    private static ConfigurableJoint Fasten(SceneObject hand, Rigidbody item, Grab grab)
    {
        var joint = hand.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = item;
        joint.AngularXMotion = grab == Grab.Drag ? JointMotion.Free : JointMotion.Locked;
        joint.AngularYMotion = JointMotion.Locked;
        joint.AngularZMotion = grab == Grab.Push ? JointMotion.Free : JointMotion.Locked;
        return joint;
    }

    /// <summary>
    /// The item is placed but not fastened, so a caller can still change its state or pose first.
    /// The offset is from the hand's position at a height of 1.
    /// </summary>
    private static (World world, SceneObject hand, Rigidbody item) Hand(Vector3 itemOffset, bool gravity)
    {
        var world = new World();
        var hand = world.CreateObject("Hand");
        hand.Transform.Position = new Vector3(0f, 1f, 0f);
        var box = world.Box("Item", hand.Transform.Position + itemOffset, new Vector3(0.6f, 0.4f, 0.5f));
        var item = box.Body(kinematic: false, gravity: gravity);
        item.Mass = 8f;
        return (world, hand, item);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_carried_box_stays_with_a_hand_moved_by_velocity_for_ten_seconds(bool byMovePosition)
    {
        var offset = new Vector3(0f, -0.1f, 0.35f);
        var (world, hand, item) = Hand(offset, gravity: true);
        Fasten(hand, item, Grab.Carry);
        var handBody = hand.GetComponent<Rigidbody>()!;
        Assert.True(handBody.IsKinematic);

        float worst = 0f;
        // The path starts at the hand's own position for t = 0, so there is no opening jump. It
        // runs forward at 1.5 m/s, bobs 15 cm once a second and weaves slowly sideways, so the
        // joint faces changing velocity throughout.
        for (int i = 1; i <= 500; i++)
        {
            float t = i * PhysicsFixture.Step;
            var target = new Vector3(1.5f * t, 1f + 0.15f * MathF.Sin(2f * MathF.PI * t), 0.8f * MathF.Sin(0.7f * t));
            // The same path is driven in two ways, through the body's move target or by writing
            // the transform, and both must carry the item equally well.
            if (byMovePosition) handBody.MovePosition(target);
            else hand.Transform.Position = target;
            world.Steps(1);
            // The hand is never turned here, so the offset can be added in world axes.
            var expected = handBody.Position + offset;
            worst = MathF.Max(worst, Vector3.Distance(item.Transform.Position, expected));
        }
        Assert.True(worst < 0.03f, $"worst gap {worst:F4} m");
    }

    [Fact]
    public void An_item_moved_into_the_hand_as_it_turns_dynamic_is_fastened_where_it_was_put()
    {
        var (world, hand, item) = Hand(new Vector3(0f, -0.2f, 0.9f), gravity: false);
        item.IsKinematic = true;
        world.Steps(2);
        // The same frame: put into the hand, switched to dynamic, fastened.
        var intoHand = hand.Transform.Position + new Vector3(0f, 0f, 0.3f);
        // The new pose is written before the switch and the joint, with no step between them. A
        // joint built from the item's old pose would hold it at z = 0.9 instead of 0.3, far
        // outside the 0.02 limit.
        item.Transform.Position = intoHand;
        item.IsKinematic = false;
        Fasten(hand, item, Grab.Carry);
        world.Steps(1);
        // The hand jumps a whole metre in one go; the item gets 20 steps to be back at its offset.
        hand.Transform.Position += new Vector3(1f, 0f, 0f);
        world.Steps(20);
        Assert.True(Vector3.Distance(item.Transform.Position, hand.Transform.Position + new Vector3(0f, 0f, 0.3f)) < 0.02f,
            $"item at {item.Transform.Position}, hand at {hand.Transform.Position}");
    }

    [Fact]
    public void A_box_carried_by_a_walking_worker_keeps_up_with_the_grip_instead_of_trailing_it()
    {
        var world = new World();
        world.Ground();
        var worker = world.CreateObject("Worker").AddComponent<CharacterBody>();
        var grip = world.CreateObject("Grip", worker.Transform);
        grip.Transform.LocalPosition = new Vector3(0f, 1.1f, 0.4f);
        grip.AddComponent<Rigidbody>().IsKinematic = true;
        var offset = new Vector3(0f, -0.1f, 0.3f);
        var box = world.Box("Item", grip.Transform.Position + offset, new Vector3(0.5f, 0.4f, 0.4f));
        var item = box.Body(kinematic: false);
        item.Mass = 5f;
        box.IsTrigger = true; // a carried item is a trigger, as in the loading level
        Fasten(grip, item, Grab.Carry);
        world.Steps(10);

        float worst = 0f;
        for (int i = 0; i < 300; i++)
        {
            // The heading grows by 0.01 rad a step, so 300 steps turn the walk through about 3
            // rad, nearly a half circle.
            float heading = i * 0.01f; // a slow curve at a brisk walk
            worker.DesiredVelocity = new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading)) * 3f;
            world.Steps(1);
            if (i < 5) continue; // the first steps of a standing start may trail
            // The offset stays in world axes, which holds because only the walking direction
            // changes, not the grip's rotation. At 3 m/s and 50 steps a second the grip covers
            // 0.06 m a step, so an item trailing by a single step would already break the 0.03
            // limit.
            worst = MathF.Max(worst, Vector3.Distance(box.Transform.Position, grip.Transform.Position + offset));
        }
        Assert.True(worst < 0.03f, $"worst gap {worst:F4} m");
    }

    [Fact]
    public void A_grip_moved_onto_a_walking_worker_keeps_up_from_then_on()
    {
        // The grip first hangs under a plain object, so no body carries it; then a worker takes it.
        var world = new World();
        world.Ground();
        var worker = world.CreateObject("Worker").AddComponent<CharacterBody>();
        var stand = world.CreateObject("Stand");
        stand.Transform.Position = new Vector3(0f, 0f, 0.4f);
        var grip = world.CreateObject("Grip", stand.Transform);
        grip.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        grip.AddComponent<Rigidbody>().IsKinematic = true;
        var offset = new Vector3(0f, -0.1f, 0.3f);
        var box = world.Box("Item", grip.Transform.Position + offset, new Vector3(0.5f, 0.4f, 0.4f));
        var item = box.Body(kinematic: false);
        box.IsTrigger = true;
        Fasten(grip, item, Grab.Carry);
        for (int i = 0; i < 10; i++)
        {
            stand.Transform.Position += new Vector3(0.01f, 0f, 0f); // moved by hand, carried by no body
            world.Steps(1);
        }

        // The world pose is not kept; the local position set next puts the grip at the worker's
        // front. The stand has drifted 10 x 0.01 = 0.1 m sideways by now, so the grip hops, and
        // the first five steps are left out of the measurement to let the item catch up.
        grip.Transform.SetParent(worker.Transform, keepWorld: false);
        grip.Transform.LocalPosition = new Vector3(0f, 1.1f, 0.4f);
        float worst = 0f;
        for (int i = 0; i < 200; i++)
        {
            worker.DesiredVelocity = new Vector3(0f, 0f, 3f);
            world.Steps(1);
            if (i < 5) continue;
            worst = MathF.Max(worst, Vector3.Distance(box.Transform.Position, grip.Transform.Position + offset));
        }
        Assert.True(worst < 0.03f, $"worst gap {worst:F4} m");
    }

    /// <summary>
    /// Each grab is kicked about each axis in turn. Only Drag about X and Push about Z should give
    /// way.
    /// </summary>
    [Theory]
    [InlineData(Grab.Carry, 0, false)]
    [InlineData(Grab.Carry, 1, false)]
    [InlineData(Grab.Carry, 2, false)]
    [InlineData(Grab.Drag, 0, true)]
    [InlineData(Grab.Drag, 1, false)]
    [InlineData(Grab.Drag, 2, false)]
    [InlineData(Grab.Push, 0, false)]
    [InlineData(Grab.Push, 1, false)]
    [InlineData(Grab.Push, 2, true)]
    public void Each_grab_type_lets_the_item_turn_only_about_its_free_axis(Grab grab, int axis, bool turns)
    {
        var (world, hand, item) = Hand(Vector3.Zero, gravity: false);
        hand.Transform.Rotation = MathUtil.Euler(0f, 30f, 0f); // joint axes are the hand's, not the world's
        Fasten(hand, item, grab);
        // One step lets the joint take hold before the start rotation is read and the kick is
        // given.
        world.Steps(1);

        var handRot = hand.Transform.Rotation;
        var localAxis = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
        var start = item.Transform.Rotation;
        // The axis is the hand's, so it is rotated into world space before being used as a
        // velocity. At 4 rad/s, 15 steps of 0.02 s would turn a free item about 69°, which leaves
        // room for damping above the 30° limit.
        item.AngularVelocity = Vector3.Transform(localAxis, handRot) * 4f;
        world.Steps(15);

        var now = item.Transform.Rotation;
        float angle = MathUtil.Angle(start, now);
        if (turns) Assert.True(angle > 30f, $"turned {angle:F1}°");
        else if (grab == Grab.Carry) Assert.True(angle < 3f, $"turned {angle:F1}°");
        else
        {
            // A kick about a locked axis may leave spin about the free one; the hinge axis itself must not tilt.
            var hinge = Vector3.Transform(grab == Grab.Drag ? Vector3.UnitX : Vector3.UnitZ, handRot);
            // The hinge direction is taken into the item's own frame at the start and brought back
            // out with its present rotation. Spin about the hinge leaves it unchanged, so the
            // angle to the original direction is pure tilt.
            var carried = Vector3.Transform(Vector3.Transform(hinge, Quaternion.Inverse(start)), now);
            // Rounding can push the dot product of two unit vectors just past 1, where Acos would
            // return NaN; the clamp prevents that.
            float tilt = MathF.Acos(Math.Clamp(Vector3.Dot(hinge, carried), -1f, 1f)) * MathUtil.Rad2Deg;
            Assert.True(tilt < 3f, $"hinge tilted {tilt:F1}°");
        }
        Assert.True(Vector3.Distance(item.Transform.Position, hand.Transform.Position) < 0.01f);
    }

    [Fact]
    public void The_item_ignores_its_carrier_while_fastened_and_falls_free_when_the_joint_goes()
    {
        var world = new World();
        var carrier = world.Box("Carrier", new Vector3(0f, 1f, 0f), Vector3.One);
        carrier.Body(kinematic: true, gravity: false);
        // The hand hangs under the carrier, and it is the carrier's box, not the hand, that the
        // item overlaps. If the two collided, the item would be pushed away from its place during
        // the 50 steps below.
        var hand = world.CreateObject("Hand", carrier.Transform);
        hand.Transform.LocalPosition = new Vector3(0.4f, 0f, 0f);
        var box = world.Box("Item", new Vector3(0.4f, 1f, 0f), new Vector3(0.5f, 0.5f, 0.5f)); // deep inside the carrier
        var item = box.Body(kinematic: false, gravity: true);
        var joint = Fasten(hand, item, Grab.Carry);

        world.Steps(50);
        Assert.True(joint.IsBuilt);
        Assert.True(Vector3.Distance(box.Transform.Position, new Vector3(0.4f, 1f, 0f)) < 0.01f);

        // Once the joint is gone nothing holds the item, and its collision with the carrier counts
        // again. Which of the two moves it first is left open, so either outcome passes.
        Component.Destroy(joint);
        world.Steps(40);
        Assert.False(joint.IsBuilt);
        var p = box.Transform.Position;
        Assert.True(p.Y < 0.5f || p.X > 0.7f, $"item at {p}"); // pushed out of the carrier or fallen: no longer held
    }

    [Fact]
    public void A_joint_made_before_its_item_turns_dynamic_holds_it_once_it_does()
    {
        var (world, hand, item) = Hand(new Vector3(0f, 0f, 0.3f), gravity: false);
        item.IsKinematic = true;
        var joint = Fasten(hand, item, Grab.Carry);
        // These steps run with the joint present while both bodies are kinematic, so it has to
        // take effect later, when the item turns dynamic.
        world.Steps(2);
        item.IsKinematic = false; // the grab order of the arms: joint first, then the item stops being kinematic
        item.UseGravity = true;
        // With gravity on, two seconds of free fall would drop the item nearly 20 m, so staying
        // within 0.02 shows that the joint holds it.
        world.Steps(100);
        Assert.True(joint.IsBuilt);
        Assert.True(Vector3.Distance(item.Transform.Position, new Vector3(0f, 1f, 0.3f)) < 0.02f);
    }
}
