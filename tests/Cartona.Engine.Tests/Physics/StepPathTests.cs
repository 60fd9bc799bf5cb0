using System.Numerics;
using Cartona.Engine.Physics;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Tests.Physics;

/// <summary>
/// While no dynamic body exists a step only moves the kinematic ones; with one present the library steps. What a
/// scene sees (poses, trigger callbacks in order and step) must not depend on which path ran.
/// </summary>
public class StepPathTests
{
    private static List<string> Run(bool withDynamicBody, out Vector3 moverPos, out Quaternion carriedRot)
    {
        var world = new World();
        var log = new List<string>();
        var gate = world.Box("Gate", new Vector3(2f, 0f, 0f), Vector3.One, trigger: true);
        gate.SceneObject.AddComponent(new TriggerLog { Events = log });
        var mover = world.Box("Mover", Vector3.Zero, new Vector3(0.4f, 0.4f, 0.4f));
        mover.SceneObject.AddComponent(new TriggerLog { Events = log });
        var moverBody = mover.Body(kinematic: true, gravity: false);
        var carried = world.Box("Carried", new Vector3(0f, 3f, 0f), new Vector3(0.3f, 0.3f, 0.3f));
        var carriedBody = carried.Body(kinematic: true, gravity: false);
        if (withDynamicBody) world.Box("Far", new Vector3(50f, 0f, 50f), Vector3.One).Body(kinematic: false, gravity: false);

        for (int i = 0; i < 120; i++)
        {
            // One driven by its transform, one by moves; both pass or turn through the same poses.
            var p = new Vector3(i * 0.05f, 0f, 0f);
            if (i % 2 == 0) mover.Transform.Position = p;
            else moverBody.MovePosition(p);
            carried.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.05f);
            world.Step(PhysicsFixture.Step);
            log.Add($"{i}:{world.Physics.TriggerPairCount}");
        }
        // The bodies' own poses, where queries and triggers see them.
        moverPos = moverBody.Position;
        carriedRot = carriedBody.Rotation;
        return log;
    }

    [Fact]
    public void Kinematic_motion_and_trigger_callbacks_match_with_and_without_a_dynamic_body()
    {
        var alone = Run(withDynamicBody: false, out var posAlone, out var rotAlone);
        var beside = Run(withDynamicBody: true, out var posBeside, out var rotBeside);
        Assert.Contains("Gate+Mover", alone);
        Assert.Contains("Gate-Mover", alone);
        Assert.Equal(beside, alone);
        Assert.True(Vector3.Distance(posAlone, posBeside) < 1e-4f);
        Assert.True(MathF.Abs(Quaternion.Dot(rotAlone, rotBeside)) > 0.99999f);
    }

    [Fact]
    public void A_fresh_world_starts_with_a_small_pair_table_that_grows_when_needed()
    {
        var world = new World();
        world.Ground();
        for (int i = 0; i < 600; i++)
            world.Box($"B{i}", new Vector3(0f, 1f + i * 0.01f, 0f), Vector3.One).Body(kinematic: false, gravity: false);
        world.Steps(2);
        var tree = world.Physics.BroadPhase!;
        Assert.True(tree.HashSetInfo.Count > PairSetTrim.StartSlots / 2);
        Assert.True(tree.HashSetInfo.TotalSize >= 2 * tree.HashSetInfo.Count);

        var small = new World();
        small.Ground();
        small.Steps(1);
        Assert.Equal(PairSetTrim.StartSlots, small.Physics.BroadPhase!.HashSetInfo.TotalSize);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_turned_in_place_is_tested_again_though_its_bounds_stay_the_same(bool kinematic)
    {
        // A bar turned from 45° to 135° about the vertical keeps the same bounds and place, but leaves the box.
        var world = new World();
        var log = new List<string>();
        var bar = world.Box("Bar", Vector3.Zero, new Vector3(4f, 0.2f, 0.2f), trigger: true);
        bar.SceneObject.AddComponent(new TriggerLog { Events = log });
        if (kinematic) bar.Body(kinematic: true, gravity: false);
        world.Box("Box", new Vector3(1f, 0f, 1f), new Vector3(0.2f, 0.2f, 0.2f));
        foreach (var (degrees, expected) in new[] { (45f, "Bar+Box"), (135f, "Bar-Box"), (45f, "Bar+Box") })
        {
            log.Clear();
            bar.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -degrees * MathF.PI / 180f);
            world.Steps(3);
            Assert.Equal(new[] { expected }, log);
        }
    }
}
