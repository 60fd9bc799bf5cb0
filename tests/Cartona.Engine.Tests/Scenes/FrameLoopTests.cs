/*
 * Checks how World.Step turns frame lengths into fixed steps and scaled frame time, and that a
 * seed fixes the random draws. Scaled time collects until whole fixed steps can be taken from it,
 * at most five per frame.
 */
using Cartona.Engine.Time;

namespace Cartona.Engine.Tests.Scenes;

public class FrameLoopTests
{
    /// <summary>
    /// With a 0.02 s fixed step, 0.05 s gives two steps and leaves 0.01 s. 0.5 s would give 25 but
    /// stops at five, and 0.04 s at half scale counts as 0.02 s, so one.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, 1)]
    [InlineData(0.01f, 1f, 0)]
    [InlineData(0.05f, 1f, 2)]
    [InlineData(0.5f, 1f, 5)]   // capped
    [InlineData(0.04f, 0.5f, 1)] // time scale shrinks fixed time too
    [InlineData(0.1f, 0f, 0)]
    public void Fixed_steps_come_from_an_accumulator_capped_at_five(float dt, float scale, int expected)
    {
        var world = new World();
        world.Time.TimeScale = scale;
        var probe = world.CreateObject("A").AddComponent<Probe>();
        world.Step(dt);
        Assert.Equal(expected, probe.Journal.Count(s => s == "p.fixed"));
    }

    [Fact]
    public void Leftover_time_carries_into_the_next_frame_and_a_capped_backlog_is_dropped()
    {
        var world = new World();
        world.Step(0.01f);
        world.Step(0.01f);
        Assert.Equal(1, world.Time.FixedStepCount);
        // One second runs five steps, bringing the total to 6. Had the backlog been kept, the
        // short frame after it would run five more.
        world.Step(1f);
        Assert.Equal(6, world.Time.FixedStepCount);
        world.Step(0.005f);
        Assert.Equal(6, world.Time.FixedStepCount);
    }

    [Fact]
    public void Fixed_step_sees_fixed_delta_time_and_frame_time_is_scaled()
    {
        var world = new World();
        var seen = new List<float>();
        world.CreateObject("A").AddComponent(new DeltaProbe(seen));
        world.Time.TimeScale = 2f;
        // 0.0625 times 2 is 0.125 exactly in binary, so the comparisons need no allowance for
        // rounding.
        world.Step(0.0625f);
        Assert.Equal(0.125f, world.Time.FrameDeltaTime);
        Assert.Equal(0.125, world.Time.Time, 6);
        // six fixed steps are due but five run; every one sees the fixed length, the frame sees its own
        Assert.Equal(Enumerable.Repeat(Clock.FixedStep, 5).Append(0.125f), seen);
    }

    /// <summary>
    /// Both callbacks read the same Time.DeltaTime, which changes meaning with the phase that is
    /// running.
    /// </summary>
    private sealed class DeltaProbe(List<float> seen) : Cartona.Engine.Scenes.Component
    {
        protected internal override void OnPhysicsStep() => seen.Add(Time.DeltaTime);
        protected internal override void OnUpdate() => seen.Add(Time.DeltaTime);
    }

    [Fact]
    public void Same_seed_gives_the_same_draws()
    {
        var a = new World(new WorldOptions { Seed = 42 });
        var b = new World(new WorldOptions { Seed = 42 });
        var c = new World(new WorldOptions { Seed = 43 });
        var xs = Enumerable.Range(0, 8).Select(_ => a.Random.Value()).ToArray();
        Assert.Equal(xs, Enumerable.Range(0, 8).Select(_ => b.Random.Value()).ToArray());
        Assert.NotEqual(xs, Enumerable.Range(0, 8).Select(_ => c.Random.Value()).ToArray());
        // The upper bound is the largest float below 1, so a draw may be 0 but not 1.
        Assert.All(xs, x => Assert.InRange(x, 0f, 0.99999994f));
    }
}
