/*
 * Builds a worker rig in a bare world, sets animator parameters or constraint weights, steps time
 * by hand and measures where the bones end up. Make gives each test its own world and worker, and
 * Run advances it in fixed steps, so results do not depend on real time. Bone positions only
 * change when the world steps, so every parameter change is followed by stepping before anything
 * is measured.
 */
using System.Numerics;
using Cartona.Content.Characters;
using Cartona.Engine;
using Cartona.Engine.Animation;
using Cartona.Engine.Scenes;

namespace Cartona.Game.Tests.Content;

public class WorkerRigTests
{
    private const float Dt = 1f / 60f;

    private static (World World, SceneObject Worker, WorkerRigParts Parts) Make(WorkerLook? look = null)
    {
        var world = new World();
        var worker = WorkerRig.Build(world, look);
        // Placed off the origin and turned by 60 degrees, so code that mixes up world and local
        // coordinates shows. Height stays 0, which lets tests read a world Y as height above the
        // floor.
        worker.Transform.Position = new Vector3(2f, 0f, -1f);
        worker.Transform.Rotation = MathUtil.Euler(0, 60, 0);
        return (world, worker, worker.GetComponent<WorkerRigParts>()!);
    }

    private static void Run(World world, float seconds)
    {
        // Rounded rather than cut off, because a float division such as 0.5 / Dt can land just
        // under 30 and would lose a step.
        for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++) world.Step(Dt);
    }

    [Fact]
    public void The_worker_exposes_its_bones_targets_and_constraints_by_handle_and_by_path()
    {
        var (_, worker, parts) = Make();
        Assert.Same(parts.HandGrips[0], worker.Transform.Find(WorkerRig.Paths.GripL)!.SceneObject);
        Assert.Same(parts.Hands[1], worker.Transform.Find(WorkerRig.Paths.HandR));
        Assert.Same(parts.HipSource, worker.Transform.Find(WorkerRig.Paths.HipAim));
        Assert.Same(parts.IKTargets[0], worker.Transform.Find(WorkerRig.Paths.IKTargetL));
        Assert.Equal(new RigConstraint[] { parts.HipConstraint, parts.NeckConstraint, parts.ArmConstraints[0], parts.ArmConstraints[1] }, parts.Rig.Constraints);
        // At weight 0 the constraints leave the pose to the animation until a caller raises them.
        Assert.All(parts.Rig.Constraints, c => Assert.Equal(0f, c.Weight));
        Assert.True(parts.Renderers.Count > 30);
        foreach (var name in new[] { "Val", "Sad", "Resting", "Carrying" }) Assert.True(parts.Animator.HasParameter(name), name);

        // Standing upright: head near 1.6 m, hands by the hips, the left hand on the worker's left.
        var head = parts.Head.Position.Y - worker.Transform.Position.Y;
        Assert.InRange(head, 1.35f, 1.6f);
        Assert.True(worker.Transform.InverseTransformPoint(parts.Hands[0].Position).X < -0.1f);
    }

    [Fact]
    public void Val_drives_the_walk_cycle_and_zero_leaves_the_legs_nearly_still()
    {
        var (world, _, parts) = Make();
        float Swing()
        {
            // Measures how far the left foot travels forward and back over 90 steps, 1.5 seconds,
            // along the worker's own Z, so the worker's heading plays no part.
            float min = float.MaxValue, max = float.MinValue;
            for (int i = 0; i < 90; i++)
            {
                world.Step(Dt);
                float z = parts.Worker(parts.Feet[0].Position).Z;
                min = MathF.Min(min, z); max = MathF.Max(max, z);
            }
            return max - min;
        }
        parts.Animator.SetFloat("Val", 0f);
        float idle = Swing();
        parts.Animator.SetFloat("Val", 1f);
        float walking = Swing();
        Assert.True(idle < 0.02f, $"idle feet move {idle} m");
        Assert.True(walking > 0.25f, $"walking feet swing only {walking} m");
    }

    [Fact]
    public void Resting_lies_down_and_getting_up_raises_the_event_once_at_the_end()
    {
        var (world, worker, parts) = Make();
        var graph = (WorkerAnimationGraph)parts.Animator.Graph!;
        int gotUp = 0;
        parts.Animator.AddEvent(WorkerAnimationGraph.GotUpEvent, () => gotUp++);

        parts.Animator.SetBool("Resting", true);
        // Half a second beyond the lie-down time, so the pose is read after the transition has
        // ended.
        Run(world, WorkerAnimationGraph.LieDownTime + 0.5f);
        Assert.True(parts.Hips.Position.Y < 0.3f, $"hips at {parts.Hips.Position.Y}");
        Assert.True(parts.Head.Position.Y < 0.45f, $"head at {parts.Head.Position.Y}");

        parts.Animator.SetBool("Resting", false);
        // Stops 0.2 s short of the end, where the event must not have fired. The next 0.4 s
        // crosses the end, and the further 2 s show that it does not repeat.
        Run(world, WorkerAnimationGraph.GetUpTime - 0.2f);
        Assert.Equal(0, gotUp);
        Run(world, 0.4f);
        Assert.Equal(1, gotUp);
        Assert.False(graph.IsDown);
        Run(world, 2f);
        Assert.Equal(1, gotUp);
        Assert.Equal(WorkerRig.HipHeight, parts.Hips.Position.Y - worker.Transform.Position.Y, 1);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_sulk_changes_the_upper_body_and_clears_again(int sad)
    {
        var (world, _, parts) = Make();
        // The reference pose is taken after half a second of idling, and the head and torso turns
        // from it are added together for the threshold.
        Run(world, 0.5f);
        var head = parts.Head.LocalRotation;
        var torso = parts.Torso.LocalRotation;
        parts.Animator.SetInteger("Sad", sad);
        Run(world, 1f);
        float moved = MathUtil.Angle(head, parts.Head.LocalRotation) + MathUtil.Angle(torso, parts.Torso.LocalRotation);
        Assert.True(moved > 12f, $"sulk {sad} moved the head and torso only {moved} degrees");
        parts.Animator.SetInteger("Sad", 0);
        Run(world, 1f);
        // Exactly 0, so the blend has to finish rather than merely fade close to it.
        Assert.Equal(0f, ((WorkerAnimationGraph)parts.Animator.Graph!).SadWeight);
    }

    [Fact]
    public void The_hands_reach_their_targets_from_a_bent_body_while_walking()
    {
        var (world, worker, parts) = Make();
        parts.Animator.SetFloat("Val", 1f);
        parts.HipSource.LocalEulerAngles = new Vector3(35, 0, 0);
        parts.HipConstraint.Weight = 1f;
        parts.NeckConstraint.Weight = 1f;
        parts.ArmConstraints[0].Weight = 1f;
        parts.ArmConstraints[1].Weight = 1f;
        // Targets are given in the worker's frame: 0.2 m to each side, 0.75 m up and 0.45 m ahead.
        parts.IKTargets[0].Position = worker.Transform.TransformPoint(new Vector3(-0.2f, 0.75f, 0.45f));
        parts.IKTargets[1].Position = worker.Transform.TransformPoint(new Vector3(0.2f, 0.75f, 0.45f));
        for (int i = 0; i < 30; i++)
        {
            world.Step(Dt);
            // Checked after every step, because the walk and the bent torso keep moving the
            // shoulders and the arms must be solved after them.
            for (int side = 0; side < 2; side++)
                Assert.True(Vector3.Distance(parts.Hands[side].Position, parts.IKTargets[side].Position) < 0.001f);
        }
        // The torso should follow HipSource: the worker's own turn first, then 35 degrees of pitch
        // within it.
        var expectedTorso = worker.Transform.Rotation * MathUtil.Euler(35, 0, 0);
        Assert.True(MathUtil.Angle(parts.Torso.Rotation, expectedTorso) < 0.05f);

        // Shows that the reach came from the constraints: one step after release the left hand is
        // already over 0.1 m from its target.
        parts.ReleaseConstraints();
        world.Step(Dt);
        Assert.True(Vector3.Distance(parts.Hands[0].Position, parts.IKTargets[0].Position) > 0.1f, "released hands fall back to the animation");
    }

    [Fact]
    public void Looks_build_with_and_without_cap_and_overalls()
    {
        // Npc is also given a negative index, which must still produce a usable look.
        foreach (var look in new[] { WorkerLook.Player, WorkerLook.Npc(0), WorkerLook.Npc(-3), WorkerLook.Customer })
        {
            var (world, worker, parts) = Make(look);
            // Cap and hair exclude each other, so exactly one of the two meshes is expected.
            Assert.Equal(look.HasCap, worker.Transform.Find("Hips/Torso/Neck/Head/HeadModel/MeshCapTop") != null);
            Assert.Equal(!look.HasCap, worker.Transform.Find("Hips/Torso/Neck/Head/HeadModel/MeshHair") != null);
            Run(world, 0.1f);
            Assert.Same(look, parts.Look);
        }
    }
}

internal static class WorkerRigPartsTestExtensions
{
    /// <summary>A world point in the worker's own frame.</summary>
    public static Vector3 Worker(this WorkerRigParts parts, Vector3 world) => parts.Transform.InverseTransformPoint(world);
}
