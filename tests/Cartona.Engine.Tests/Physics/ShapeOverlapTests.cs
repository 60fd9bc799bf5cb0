/*
 * Checks ShapeOverlap.TryTest, the closed-form answer, against ShapeOverlap.General for boxes,
 * spheres and capsules. The main test draws 400 random poses per pair of kinds from a seeded
 * generator, drops those where a millimetre's nudge would change the general answer, and compares
 * the rest. Two smaller tests pin the edges: a capsule pair gets null from TryTest, and shapes
 * that exactly touch do not overlap. The Jitter world is never stepped; it only supplies bodies
 * that give the shapes their poses.
 */
using System.Numerics;
using Cartona.Engine.Physics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Cartona.Engine.Tests.Physics;

/// <summary>The closed-form overlap tests must answer as the library's general test does, pose for pose.</summary>
public class ShapeOverlapTests
{
    /// <summary>
    /// Mixed pairs are listed in both orders because TryTest takes its arguments by position.
    /// Capsule with capsule must stay out: TryTest answers null for it, and the sweep asserts a
    /// non-null answer.
    /// </summary>
    public static TheoryData<string, string> Pairs => new()
    {
        { "box", "box" }, { "sphere", "box" }, { "box", "sphere" }, { "sphere", "sphere" },
        { "sphere", "capsule" }, { "capsule", "sphere" }, { "box", "capsule" }, { "capsule", "box" },
    };

    /// <summary>
    /// Every size has a lower bound, so no shape is degenerate: box sides run from 0.2 to 2.2 and
    /// sphere radii from 0.1 to 1.1. Any kind other than box or sphere becomes a capsule, so a
    /// misspelt name would not fail.
    /// </summary>
    private static RigidBodyShape Make(string kind, Random rnd) => kind switch
    {
        "box" => new BoxShape(0.2f + rnd.NextSingle() * 2f, 0.2f + rnd.NextSingle() * 2f, 0.2f + rnd.NextSingle() * 2f),
        "sphere" => new SphereShape(0.1f + rnd.NextSingle()),
        _ => new CapsuleShape(0.1f + rnd.NextSingle() * 0.5f, rnd.NextSingle() * 1.5f),
    };

    private static Quaternion Turn(Random rnd) => Quaternion.Normalize(new Quaternion(
        rnd.NextSingle() * 2f - 1f, rnd.NextSingle() * 2f - 1f, rnd.NextSingle() * 2f - 1f, rnd.NextSingle() * 2f - 1f));

    [Theory]
    [MemberData(nameof(Pairs))]
    public void The_closed_form_tests_agree_with_the_general_test(string kindA, string kindB)
    {
        // Seeded from the name lengths, since string hash codes change between processes and a
        // failing pose could then not be repeated. Sphere with box gives 6 * 31 + 3 = 189, and box
        // with sphere gives 99.
        var rnd = new Random(kindA.Length * 31 + kindB.Length);
        using var world = new JWorld();
        int overlaps = 0, checkedPoses = 0;
        for (int n = 0; n < 400; n++)
        {
            // Shapes placed off their body's origin and turned in it, as colliders on child objects are.
            var a = new ColliderShape(null!, Make(kindA, rnd), new Vector3(rnd.NextSingle() - 0.5f, 0f, 0.3f), Turn(rnd));
            var b = new ColliderShape(null!, Make(kindB, rnd), new Vector3(0f, rnd.NextSingle() - 0.5f, 0f), Turn(rnd));
            var bodyA = world.CreateRigidBody();
            var bodyB = world.CreateRigidBody();
            bodyA.AddShape(a);
            bodyB.AddShape(b);
            bodyA.MotionType = MotionType.Static;
            bodyB.MotionType = MotionType.Static;
            bodyA.Orientation = Turn(rnd).ToJ();
            bodyB.Orientation = Turn(rnd).ToJ();
            // Body A stays at the origin while B lands up to 2 units away on each axis, which is
            // close enough to the shape sizes to give both hits and misses.
            bodyB.Position = new Vector3(rnd.NextSingle() * 4f - 2f, rnd.NextSingle() * 4f - 2f, rnd.NextSingle() * 4f - 2f).ToJ();
            bool? exact = ShapeOverlap.TryTest(a, b);
            Assert.NotNull(exact);
            // Poses within a hair of touching may go either way between the two methods.
            if (NearlyTouching(a, b)) { world.Remove(bodyA); world.Remove(bodyB); continue; }
            Assert.Equal(ShapeOverlap.General(a, b), exact.Value);
            if (exact.Value) overlaps++;
            checkedPoses++;
            world.Remove(bodyA);
            world.Remove(bodyB);
        }
        // Agreement would prove little if nearly all poses gave the same answer. With all 400
        // poses checked, between 40 and 360 must overlap.
        Assert.InRange(overlaps, checkedPoses / 10, checkedPoses - checkedPoses / 10);
    }

    [Fact]
    public void Pairs_without_a_closed_form_go_to_the_general_test()
    {
        var rnd = new Random(3);
        Assert.Null(ShapeOverlap.TryTest(
            new ColliderShape(null!, Make("capsule", rnd), Vector3.Zero, Quaternion.Identity),
            new ColliderShape(null!, Make("capsule", rnd), Vector3.Zero, Quaternion.Identity)));
    }

    [Theory]
    [InlineData("box", "box")]
    [InlineData("sphere", "box")]
    [InlineData("sphere", "sphere")]
    [InlineData("box", "capsule")]
    public void Shapes_that_only_touch_do_not_overlap_as_in_the_general_test(string kindA, string kindB)
    {
        // Unit shapes (a capsule of unit radius and core), B resting exactly on top of A.
        static RigidBodyShape Unit(string kind) => kind switch
        {
            "box" => new BoxShape(1f),
            "sphere" => new SphereShape(0.5f),
            _ => new CapsuleShape(0.5f, 1f),
        };
        // A capsule reaches half its core length plus its radius, 0.5 + 0.5 = 1. A box under a
        // capsule therefore puts B's centre at 0.5 + 1 = 1.5.
        static float HalfHeight(string kind) => kind == "capsule" ? 1f : 0.5f;
        using var world = new JWorld();
        var a = new ColliderShape(null!, Unit(kindA), Vector3.Zero, Quaternion.Identity);
        var b = new ColliderShape(null!, Unit(kindB), Vector3.Zero, Quaternion.Identity);
        var bodyA = world.CreateRigidBody();
        var bodyB = world.CreateRigidBody();
        bodyA.AddShape(a);
        bodyB.AddShape(b);
        bodyB.Position = new Vector3(0f, HalfHeight(kindA) + HalfHeight(kindB), 0f).ToJ();
        Assert.Equal(ShapeOverlap.General(a, b), ShapeOverlap.TryTest(a, b));
        // The comparison above would also pass if both methods said true, so the expected answer
        // is pinned here.
        Assert.False(ShapeOverlap.TryTest(a, b));
    }

    /// <summary>Whether nudging B by a millimetre either way along the line between the centres flips the answer.</summary>
    private static bool NearlyTouching(ColliderShape a, ColliderShape b)
    {
        var body = b.RigidBody;
        var p = body.Position.ToV();
        var dir = p - a.RigidBody.Position.ToV();
        // Body positions closer than 0.0001 give no usable direction to normalize, so the X axis
        // stands in.
        dir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : Vector3.UnitX;
        body.Position = (p + dir * 0.001f).ToJ();
        bool apart = ShapeOverlap.General(a, b);
        body.Position = (p - dir * 0.001f).ToJ();
        bool closer = ShapeOverlap.General(a, b);
        // B goes back to its exact pose, because the caller compares the two methods on it next.
        body.Position = p.ToJ();
        return apart != closer;
    }
}
