/*
 * Tests how agents move along a path already planned: braking, limits on acceleration and turning,
 * stopping and resuming, avoiding each other, and recovering after a shove. Each test bakes an
 * open or divided floor with one step, sets destinations, and samples positions or velocities
 * while the world runs. Most limits are checked in figures derived from the agent's own speed,
 * acceleration and frame time.
 */
using System.Numerics;
using Cartona.Engine.Navigation;
using Cartona.Engine.Scenes;
using static Cartona.Engine.Tests.Navigation.NavFixture;

namespace Cartona.Engine.Tests.Navigation;

/// <summary>Braking, acceleration and turning limits, stopping, and keeping clear of other agents.</summary>
public class NavSteeringTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    public void The_agent_brakes_to_a_standstill_at_its_stopping_distance(float stopping)
    {
        using var w = NewWorld();
        Floor(w, 0, 0, 12, 4);
        // From 3 m/s at 6 m/s² braking takes 3² / (2 · 6) = 0.75 m, so it has to begin well before
        // the stopping distance.
        var a = Agent(w, 1, 2, speed: 3f, accel: 6f, stopping: stopping);
        w.Step(Dt);
        a.SetDestination(P(10, 2));
        float maxSpeed = 0f;
        Assert.True(RunUntil(w, () => Arrived(a), 20f, () => maxSpeed = MathF.Max(maxSpeed, a.Velocity.Length())));
        Assert.Equal(Vector3.Zero, a.Velocity); // exactly zero, as the arrival test needs
        // The agent may stop up to 0.1 m inside the stopping distance but hardly outside it; Max
        // keeps the lower bound at zero when the stopping distance is 0.
        Assert.InRange(a.RemainingDistance, MathF.Max(0f, stopping - 0.1f), stopping + 1e-3f);
        // It must reach nearly full speed on the way and never exceed it, so creeping all the way
        // would fail too.
        Assert.InRange(maxSpeed, 2.9f, 3.0001f);
        Run(w, 30);
        Assert.InRange(a.RemainingDistance, MathF.Max(0f, stopping - 0.1f), stopping + 1e-3f); // it stays put
    }

    [Fact]
    public void Velocity_changes_are_limited_by_acceleration_and_turns_by_angular_speed()
    {
        using var w = NewWorld();
        Floor(w, 0, 0, 10, 10);
        var a = Agent(w, 5, 9, speed: 4f, accel: 6f);
        a.AngularSpeed = 180f;
        w.Step(Dt);
        a.SetDestination(P(5, 1)); // straight behind: -z
        w.Step(Dt);
        // From rest, one frame may add at most 6 / 60 = 0.1 m/s.
        Assert.InRange(a.Velocity.Length(), 0f, 6f * Dt + 1e-4f);
        float yaw = a.Transform.EulerAngles.Y;
        // 180° a second is 3° a frame. DeltaAngle takes the shorter way round, so a turn in either
        // direction counts alike.
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(0f, yaw)) <= 180f * Dt + 0.01f, $"turned to {yaw} in one frame");
        // Two seconds cover the half turn, which needs one, and are too short to walk the 8 m at 4
        // m/s, so the agent is still heading for its goal.
        Run(w, 120);
        Assert.InRange(MathF.Abs(MathUtil.DeltaAngle(180f, a.Transform.EulerAngles.Y)), 0f, 1f);
    }

    [Fact]
    public void A_stopped_agent_brakes_keeps_its_path_and_walks_on_when_let_go()
    {
        using var w = NewWorld();
        Floor(w, 0, 0, 12, 4);
        // At 10 m/s² a stop from 3 m/s takes 0.3 s or 18 frames, within the 30 given below.
        var a = Agent(w, 1, 2, accel: 10f);
        w.Step(Dt);
        a.SetDestination(P(11, 2));
        Run(w, 30);
        a.IsStopped = true;
        Run(w, 30);
        Assert.Equal(Vector3.Zero, a.Velocity);
        Assert.True(a.HasPath);
        var held = a.Transform.Position;
        Run(w, 30);
        // Exact equality: a held agent must not creep at all.
        Assert.Equal(held, a.Transform.Position);
        a.IsStopped = false;
        // No new destination is set; the path kept during the stop has to carry it on.
        Assert.True(RunUntil(w, () => Arrived(a)));
        Assert.True(Flat(a.Transform.Position, P(11, 2)) < 0.05f);
    }

    [Theory]
    [InlineData(ObstacleAvoidance.None, 0f, 0.15f)]
    [InlineData(ObstacleAvoidance.Low, 0.4f, 10f)]
    [InlineData(ObstacleAvoidance.High, 0.5f, 10f)]
    public void Agents_walking_head_on_pass_through_without_avoidance_and_keep_apart_with_it(
        ObstacleAvoidance quality, float minSeparation, float maxSeparation)
    {
        using var w = NewWorld();
        Floor(w, 0, 0, 12, 6);
        var a = Agent(w, 1, 3, avoidance: quality);
        var b = Agent(w, 11, 3, avoidance: quality);
        w.Step(Dt);
        a.SetDestination(P(11, 3));
        b.SetDestination(P(1, 3));
        // Distance is sampled once a frame, while a pair at 3 m/s each closes 0.1 m a frame.
        // Agents passing straight through each other may never be seen at exactly zero, hence the
        // 0.15 m allowed without avoidance.
        float closest = float.MaxValue;
        Assert.True(RunUntil(w, () => Arrived(a) && Arrived(b), 20f,
            () => closest = MathF.Min(closest, Flat(a.Transform.Position, b.Transform.Position))));
        Assert.InRange(closest, minSeparation, maxSeparation);
        Assert.True(Flat(a.Transform.Position, P(11, 3)) < 0.1f && Flat(b.Transform.Position, P(1, 3)) < 0.1f);
    }

    [Fact]
    public void Agents_crossing_a_doorway_both_ways_all_get_through()
    {
        using var w = NewWorld();
        Floor(w, 0, 0, 10, 6);
        Wall(w, 4.9f, 0, 5.1f, 2.4f);
        Wall(w, 4.9f, 3.6f, 5.1f, 6); // a 1.2 m door
        var agents = new List<(NavAgent agent, Vector3 goal)>();
        // Three agents on each side, in lanes at z 1.5, 2.9 and 4.3, each heading for the start of
        // the one opposite. All six must share the door at z 2.4–3.6.
        for (int i = 0; i < 3; i++)
        {
            agents.Add((Agent(w, 1.5f, 1.5f + i * 1.4f, avoidance: ObstacleAvoidance.High), P(8.5f, 1.5f + i * 1.4f)));
            agents.Add((Agent(w, 8.5f, 1.5f + i * 1.4f, avoidance: ObstacleAvoidance.High), P(1.5f, 1.5f + i * 1.4f)));
        }
        w.Step(Dt);
        foreach (var (a, goal) in agents) a.SetDestination(goal);
        // All must count as arrived in the same frame, so one nudged off its goal by a latecomer
        // has to settle again.
        Assert.True(RunUntil(w, () => agents.TrueForAll(x => Arrived(x.agent)), 40f));
        foreach (var (a, goal) in agents) Assert.True(Flat(a.Transform.Position, goal) < 0.1f, $"{a.Transform.Position} is not at {goal}");
    }

    [Fact]
    public void An_agent_pushed_off_its_line_behind_a_wall_finds_its_way_again()
    {
        using var w = NewWorld();
        Floor(w, 0, 0, 10, 6);
        Wall(w, 4.9f, 0, 5.1f, 2.5f);
        Wall(w, 4.9f, 3.5f, 5.1f, 6);
        var a = Agent(w, 8, 4.5f);
        w.Step(Dt);
        a.SetDestination(P(2, 4.5f));
        // Heading for the last corner of a bent path means the door's corners are behind it.
        Assert.True(RunUntil(w, () => a.CornerCount > 2 && a.CurrentCornerIndex == a.CornerCount - 1, 10f));
        // Through the door now; something shoves it back into the first room, level with its goal,
        // so the straight line to the goal runs square into the wall.
        a.Transform.Position = P(5.6f, 4.5f);
        // The wall covers z = 4.5, so the agent can arrive only by planning a new way through the
        // door, without being given the destination again.
        Assert.True(RunUntil(w, () => Arrived(a), 20f));
        Assert.True(Flat(a.Transform.Position, P(2, 4.5f)) < 0.05f);
    }
}
