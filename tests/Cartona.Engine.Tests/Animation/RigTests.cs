/*
 * Checks the engine's rig constraints, two-bone arm reaching and weighted rotation following, by
 * stepping small scenes and reading the bone transforms back. Most tests go through Arm, which
 * builds a shoulder, elbow and wrist chain: a test places the target, sets weights, calls Frame
 * and then compares positions and angles. Solving happens during the step, so anything read before
 * Frame is still the unsolved pose. Every test builds its own scene, so nothing carries over
 * between them.
 */
using System.Numerics;
using Cartona.Engine.Animation;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Tests.Animation;

public class RigTests
{
    private const float Mm = 0.001f;

    /// <summary>A hanging arm: shoulder at (0, 1, 0), upper arm 0.3 m, forearm 0.28 m, elbow pole behind.</summary>
    private sealed class Arm
    {
        public readonly World World = new();
        public readonly SceneObject Body;
        public readonly Transform Root, Mid, Tip, Target, Hint;
        public readonly Rig Rig;
        public readonly TwoBoneIKConstraint Ik;

        /// <summary>
        /// Without elbowBend the arm hangs straight, so the pose itself gives no bend direction.
        /// Passing false for withHint leaves the constraint's Hint null, though the Hint transform
        /// still exists. The target starts at the body's origin, 1 m from the shoulder and beyond
        /// the 0.58 m arm, so tests move it before stepping.
        /// </summary>
        public Arm(bool withHint = true, Quaternion? elbowBend = null)
        {
            Body = World.CreateObject("Body");
            Root = World.CreateObject("Shoulder", Body.Transform).Transform;
            Root.LocalPosition = new Vector3(0, 1, 0);
            Mid = World.CreateObject("Elbow", Root).Transform;
            Mid.LocalPosition = new Vector3(0, -0.3f, 0);
            Mid.LocalRotation = elbowBend ?? Quaternion.Identity;
            Tip = World.CreateObject("Wrist", Mid).Transform;
            // Local offsets add up down the chain: with a straight elbow the wrist hangs at y = 1
            // - 0.3 - 0.28 = 0.42.
            Tip.LocalPosition = new Vector3(0, -0.28f, 0);
            Target = World.CreateObject("Target", Body.Transform).Transform;
            Hint = World.CreateObject("Hint", Body.Transform).Transform;
            Hint.LocalPosition = new Vector3(0.1f, 0.8f, -0.6f);
            Rig = Body.AddComponent<Rig>();
            Ik = Rig.Add(new TwoBoneIKConstraint { Root = Root, Mid = Mid, Tip = Tip, Target = Target, Hint = withHint ? Hint : null });
        }

        public void Frame() => World.Step(1f / 60f);
    }

    /// <summary>
    /// Distances from the shoulder have to lie between 0.3 - 0.28 = 0.02 m (folded) and 0.3 + 0.28
    /// = 0.58 m (straight). For example (0.3, 0.8, 0.2) is sqrt(0.09 + 0.04 + 0.04), about 0.41 m
    /// away, and (0, 0.45, 0) is 0.55 m away, which leaves a slight bend.
    /// </summary>
    public static TheoryData<float, float, float, bool> Reachable => new()
    {
        { 0.3f, 0.8f, 0.2f, true },
        { 0.1f, 0.55f, 0.3f, true },
        { -0.25f, 1.2f, 0.15f, true },
        { 0.0f, 1.0f, 0.45f, true },
        { 0.05f, 0.95f, 0.1f, true },   // close to the shoulder: the elbow folds hard
        { 0.3f, 0.8f, 0.2f, false },
        { 0.0f, 0.45f, 0.0f, false },   // almost straight down, from a straight arm
    };

    [Theory]
    [MemberData(nameof(Reachable))]
    public void Full_weight_puts_the_wrist_on_a_reachable_target_and_keeps_the_bones(float x, float y, float z, bool withHint)
    {
        var arm = new Arm(withHint);
        arm.Target.Position = new Vector3(x, y, z);
        arm.Target.Rotation = MathUtil.Euler(20, 40, 0);
        arm.Frame();

        Assert.True(Vector3.Distance(arm.Tip.Position, arm.Target.Position) < Mm,
            $"wrist {arm.Tip.Position} misses target {arm.Target.Position}");
        // Stretching a bone could also bring the wrist to the target, so both bone lengths are
        // compared with the built ones.
        Assert.Equal(0.3f, Vector3.Distance(arm.Root.Position, arm.Mid.Position), 4);
        Assert.Equal(0.28f, Vector3.Distance(arm.Mid.Position, arm.Tip.Position), 4);
        Assert.True(MathUtil.Angle(arm.Tip.Rotation, arm.Target.Rotation) < 0.01f, "the wrist takes the target's rotation");
    }

    /// <summary>
    /// The shoulder and the target both lie at z = 0, so the elbow could sit anywhere on a circle
    /// around the line between them. The hint's side has to settle it; multiplying by side lets one
    /// comparison cover both signs.
    /// </summary>
    [Fact]
    public void The_hint_decides_which_way_the_elbow_points()
    {
        foreach (float side in new[] { -1f, 1f })
        {
            var arm = new Arm();
            arm.Hint.Position = new Vector3(0, 0.8f, side * 0.6f);
            arm.Target.Position = new Vector3(0.35f, 0.8f, 0f);
            arm.Frame();
            Assert.True(Vector3.Distance(arm.Tip.Position, arm.Target.Position) < Mm);
            Assert.True(arm.Mid.Position.Z * side > 0.05f, $"elbow at {arm.Mid.Position} should lean toward z {side}");
        }
    }

    [Fact]
    public void An_unreachable_target_straightens_the_arm_toward_it()
    {
        var arm = new Arm();
        arm.Target.Position = new Vector3(1.5f, 1.4f, 1.0f);
        arm.Frame();

        var a = arm.Root.Position;
        var dir = Vector3.Normalize(arm.Target.Position - a);
        // The target is about 1.85 m away, so the wrist should stop at full reach, 0.3 + 0.28 =
        // 0.58 m along the line toward it.
        var straight = a + dir * 0.58f;
        Assert.True(Vector3.Distance(arm.Tip.Position, straight) < Mm, $"wrist {arm.Tip.Position}, straight reach {straight}");
        // Because dir has length 1, the length of this cross product is the elbow's distance from
        // the line between shoulder and target.
        var elbowOffLine = Vector3.Cross(arm.Mid.Position - a, dir).Length();
        Assert.True(elbowOffLine < 0.01f);
    }

    [Fact]
    public void Weight_zero_shows_the_animated_pose_even_after_a_full_weight_solve()
    {
        var bend = MathUtil.Euler(-30, 0, 0);
        var arm = new Arm(elbowBend: bend);
        var tipBefore = arm.Tip.Position;
        arm.Target.Position = new Vector3(0.3f, 0.8f, 0.2f);

        arm.Ik.Weight = 0f;
        arm.Frame();
        Assert.Equal(Quaternion.Identity, arm.Root.LocalRotation);
        Assert.True(MathUtil.Angle(arm.Mid.LocalRotation, bend) < 1e-3f);

        arm.Ik.Weight = 1f;
        arm.Frame();
        arm.Frame(); // a second solve starts again from the animated pose rather than from the last result
        Assert.True(Vector3.Distance(arm.Tip.Position, arm.Target.Position) < Mm);

        // Dropping the weight to zero has to undo the earlier solves. If the solver took its own
        // output as the animated pose, the wrist would stay at the target.
        arm.Ik.Weight = 0f;
        arm.Frame();
        Assert.True(Vector3.Distance(arm.Tip.Position, tipBefore) < 1e-5f, "the arm snaps back to the animated pose");
        Assert.True(MathUtil.Angle(arm.Mid.LocalRotation, bend) < 0.01f);
    }

    [Fact]
    public void Half_weight_blends_each_bone_halfway_and_is_steady_over_frames()
    {
        var full = new Arm();
        full.Target.Position = new Vector3(0.3f, 0.8f, 0.2f);
        full.Frame();

        var half = new Arm();
        half.Target.Position = new Vector3(0.3f, 0.8f, 0.2f);
        half.Ik.Weight = 0.5f;
        for (int i = 0; i < 5; i++) half.Frame();   // no creeping toward the target frame after frame

        // The animated pose is identity, so the angle from identity is how far the solve turned a
        // bone, and a halfway blend gives half of it. Blending from the previous result instead
        // would leave a half, a quarter, then an eighth of the way to go, which five frames make
        // plain.
        float fullRoot = MathUtil.Angle(Quaternion.Identity, full.Root.LocalRotation);
        float halfRoot = MathUtil.Angle(Quaternion.Identity, half.Root.LocalRotation);
        Assert.Equal(fullRoot / 2f, halfRoot, 1);
        float fullMid = MathUtil.Angle(Quaternion.Identity, full.Mid.LocalRotation);
        float halfMid = MathUtil.Angle(Quaternion.Identity, half.Mid.LocalRotation);
        Assert.Equal(fullMid / 2f, halfMid, 1);

        // The rig's own weight scales the constraint's the same way.
        var rigHalf = new Arm();
        rigHalf.Target.Position = new Vector3(0.3f, 0.8f, 0.2f);
        rigHalf.Rig.Weight = 0.5f;
        rigHalf.Frame();
        Assert.True(MathUtil.Angle(rigHalf.Root.LocalRotation, half.Root.LocalRotation) < 0.01f);
    }

    /// <summary>Swings the shoulder every frame, as a walk cycle would.</summary>
    private sealed class SwingGraph : IAnimationGraph
    {
        public Transform? Bone;
        /// <summary>
        /// Relies on the name Arm gives its root bone. Evaluate dereferences Bone, so Bind has to
        /// run first.
        /// </summary>
        public void Bind(Animator animator) => Bone = animator.Transform.Find("Shoulder");
        public void Evaluate(Animator animator, float dt) => Bone!.LocalRotation = MathUtil.Euler(MathF.Sin(animator.PlayedTime * 6f) * 40f, 0, 0);
    }

    [Fact]
    public void The_rig_follows_an_animation_that_rewrites_the_bones_every_frame()
    {
        var arm = new Arm();
        var animator = arm.Body.AddComponent<Animator>();
        animator.Graph = new SwingGraph();
        arm.Target.Position = new Vector3(0.2f, 0.7f, 0.3f);
        // The graph overwrites the shoulder in each step, so the rig has to solve after it; in the
        // other order the swing would carry the wrist off the target.
        for (int i = 0; i < 20; i++)
        {
            arm.Frame();
            Assert.True(Vector3.Distance(arm.Tip.Position, arm.Target.Position) < Mm);
        }
        arm.Ik.Weight = 0f;
        arm.Frame();
        var expected = MathUtil.Euler(MathF.Sin(animator.PlayedTime * 6f) * 40f, 0, 0);
        Assert.True(MathUtil.Angle(arm.Root.LocalRotation, expected) < 0.01f);
    }

    [Fact]
    public void Multi_rotation_turns_the_driven_bone_after_its_source_by_the_weight()
    {
        var world = new World();
        var body = world.CreateObject("Body");
        body.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        var torso = world.CreateObject("Torso", body.Transform).Transform;
        torso.LocalPosition = new Vector3(0, 0.8f, 0);
        var source = world.CreateObject("HipAim", body.Transform).Transform;
        var rig = body.AddComponent<Rig>();
        var c = rig.Add(new MultiRotationConstraint(torso, source, weight: 1f));

        source.LocalEulerAngles = new Vector3(40, 0, 0);
        // The expected angle is the weight times the source's 40 degrees, so 0.25 gives 10. Going
        // down to 0 and back to 1 in one world shows that results do not pile up from step to
        // step.
        var cases = new (float Weight, float ExpectedAngle)[] { (1f, 40f), (0.5f, 20f), (0.25f, 10f), (0f, 0f), (1f, 40f) };
        foreach (var (weight, expected) in cases)
        {
            c.Weight = weight;
            world.Step(1f / 60f);
            Assert.Equal(expected, MathUtil.Angle(Quaternion.Identity, torso.LocalRotation), 2);
        }
        // The bend is about the body's own x axis, wherever the body faces.
        Assert.True(MathUtil.Angle(torso.LocalRotation, MathUtil.Euler(40, 0, 0)) < 0.01f);
    }

    [Fact]
    public void Constraints_solve_in_order_so_an_arm_reaches_from_a_bent_body()
    {
        var arm = new Arm();
        var spine = arm.World.CreateObject("Spine", arm.Body.Transform).Transform;
        arm.Root.SetParent(spine, keepWorld: true);
        var aim = arm.World.CreateObject("Aim", arm.Body.Transform).Transform;
        var bend = new MultiRotationConstraint(spine, aim);
        // Rebuild the rig with the body bend first, the arm second.
        var rig = arm.Body.AddComponent<Rig>();
        // The rig made by Arm is switched off so that its constraint does not move the arm as
        // well.
        arm.Rig.Enabled = false;
        rig.Add(bend);
        rig.Add(new TwoBoneIKConstraint { Root = arm.Root, Mid = arm.Mid, Tip = arm.Tip, Target = arm.Target });
        aim.LocalEulerAngles = new Vector3(30, 0, 0);
        // From the upright shoulder at (0, 1, 0) this target is sqrt(0.01 + 0.16 + 0.25), about
        // 0.65 m away and out of reach. The wrist can get there if the spine bends first and the
        // arm then solves from the moved shoulder.
        arm.Target.Position = new Vector3(0.1f, 0.6f, 0.5f);
        arm.Frame();
        Assert.True(MathUtil.Angle(spine.LocalRotation, MathUtil.Euler(30, 0, 0)) < 0.01f);
        Assert.True(Vector3.Distance(arm.Tip.Position, arm.Target.Position) < Mm);
    }

    [Fact]
    public void A_constraint_missing_a_bone_is_skipped()
    {
        var world = new World();
        var body = world.CreateObject("Body");
        var rig = body.AddComponent<Rig>();
        // Root alone is set here, and the next constraint has no bones at all. The step must
        // neither throw nor turn the body.
        rig.Add(new TwoBoneIKConstraint { Root = body.Transform });
        rig.Add(new MultiRotationConstraint());
        world.Step(1f / 60f);
        Assert.Equal(Quaternion.Identity, body.Transform.LocalRotation);
    }
}
