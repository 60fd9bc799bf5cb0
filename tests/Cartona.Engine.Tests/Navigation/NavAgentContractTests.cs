/*
 * Pins down what a navigation agent reports through PathPending, HasPath and RemainingDistance
 * while it is idle, searching, walking, stranded, disabled or warped. A test uses the NavFixture
 * helpers to lay a floor and perhaps a wall, places an agent, steps once and then sets
 * destinations. Planning happens during steps, and a small budget spreads one search over many of
 * them. Setting a destination or resetting the path shows in these properties at once, before the
 * next step.
 */
using System.Numerics;
using Cartona.Engine.Navigation;
using static Cartona.Engine.Tests.Navigation.NavFixture;

namespace Cartona.Engine.Tests.Navigation;

/// <summary>What callers read from an agent in each of its states.</summary>
public class NavAgentContractTests
{
    [Fact]
    public void Idle_and_after_reset_nothing_is_pending_there_is_no_path_and_nothing_remains()
    {
        using var w = NewWorld();
        Floor(w, 0, 0, 10, 10);
        var a = Agent(w, 1, 1);
        w.Step(Dt);
        // Zero means there is nothing left to walk here, not that a goal was reached.
        Assert.Equal((false, false, 0f), (a.PathPending, a.HasPath, a.RemainingDistance));

        Assert.True(a.SetDestination(P(8, 8)));
        Run(w, 10);
        Assert.True(a.HasPath);
        a.ResetPath();
        Assert.Equal((false, false, 0f), (a.PathPending, a.HasPath, a.RemainingDistance));
        Run(w, 30);
        Assert.Equal(Vector3.Zero, a.Velocity); // it braked to a halt
    }

    [Fact]
    public void A_destination_not_yet_planned_is_pending_with_infinite_remaining_distance_and_keeps_the_previous_path()
    {
        // A budget of a few expansions per frame keeps a search going over many frames.
        using var w = NewWorld(budget: 20);
        Floor(w, 0, 0, 10, 10);
        Wall(w, 4.9f, 0, 5.1f, 8);
        var a = Agent(w, 2, 2);
        w.Step(Dt);

        a.SetDestination(P(8, 2));
        Assert.Equal((true, false, float.PositiveInfinity), (a.PathPending, a.HasPath, a.RemainingDistance));
        w.Step(Dt);
        Assert.True(a.PathPending); // still searching on the next frame
        Assert.True(RunUntil(w, () => !a.PathPending, 30f));
        Assert.True(a.HasPath);

        // During a new search the old path stays in place, so PathPending and HasPath are both
        // true. The distance is infinite already, since the old path's length says nothing about
        // the new goal.
        a.SetDestination(P(8, 1));
        Assert.Equal((true, true, float.PositiveInfinity), (a.PathPending, a.HasPath, a.RemainingDistance));
    }

    [Fact]
    public void A_planned_path_reports_the_length_along_its_remaining_corners()
    {
        using var w = NewWorld();
        Floor(w, 0, 0, 10, 10);
        Wall(w, 4.9f, 0, 5.1f, 8);
        var a = Agent(w, 2, 2);
        w.Step(Dt);
        a.SetDestination(P(8, 2));
        w.Step(Dt);

        Assert.False(a.PathPending);
        Assert.True(a.HasPath);
        Assert.Equal(NavPathStatus.Complete, a.PathStatus);
        // Adds up the legs from the agent to its current corner and on to the last one; corners
        // already passed do not count.
        float along = 0f;
        var from = a.Transform.Position;
        for (int i = a.CurrentCornerIndex; i < a.CornerCount; i++) { along += Flat(from, a.GetCorner(i)); from = a.GetCorner(i); }
        // The range checked next comes from two diagonals of 3 by 6 m past the wall's end: 2 *
        // sqrt(45) is about 13.4 m, so 12.9 to 14.9 m passes.
        Assert.Equal(along, a.RemainingDistance, 3);
        // Around the end of the wall at z = 8 and back: well over the straight 6 m.
        Assert.InRange(a.RemainingDistance, 2 * MathF.Sqrt(9 + 36) - 0.5f, 2 * MathF.Sqrt(9 + 36) + 1.5f);
        Assert.Equal(8, a.PathEndPosition.X, 3);
    }

    [Fact]
    public void No_possible_path_is_not_pending_has_no_path_and_infinite_remaining_distance()
    {
        using var w = NewWorld();
        Floor(w, 0, 0, 10, 10);
        var a = Agent(w, 30, 30); // far off the floor
        w.Step(Dt);
        a.SetDestination(P(5, 5));
        w.Step(Dt);
        // An idle agent also has no path and nothing pending; the infinite distance and the
        // Invalid status tell this failure apart from it.
        Assert.Equal((false, false, float.PositiveInfinity), (a.PathPending, a.HasPath, a.RemainingDistance));
        Assert.Equal(NavPathStatus.Invalid, a.PathStatus);
        Assert.False(Arrived(a));
    }

    [Fact]
    public void Setting_the_same_destination_again_does_not_restart_planning()
    {
        using var w = NewWorld(budget: 20);
        Floor(w, 0, 0, 10, 10);
        Wall(w, 4.9f, 0, 5.1f, 8);
        var a = Agent(w, 2, 2);
        var b = Agent(w, 2, 2.5f);
        w.Step(Dt);

        // Both ask at once; b keeps repeating its request every frame and still finishes right after a.
        a.SetDestination(P(8, 2));
        b.SetDestination(P(8, 2.5f));
        int framesA = 0, framesB = 0;
        // If a repeated request restarted the search, b would begin again in each frame and
        // framesB would still be 0 when the loop gives up. The repeated goal is off by half the
        // tolerance, so it counts as the same without matching exactly.
        for (int f = 1; f < 2000 && (framesA == 0 || framesB == 0); f++)
        {
            Assert.True(b.SetDestination(P(8, 2.5f + NavAgent.SameDestinationTolerance * 0.5f)));
            w.Step(Dt);
            if (framesA == 0 && !a.PathPending) framesA = f;
            if (framesB == 0 && !b.PathPending) framesB = f;
        }
        // A framesA above 1 proves that the search spans several frames; within a single frame a
        // restart would go unnoticed.
        Assert.True(framesA > 1 && framesB >= framesA, $"a after {framesA} frames, b after {framesB}");
        Assert.True(framesB < framesA * 3, $"a after {framesA} frames, b after {framesB}");

        // Walking on, the same destination keeps the path it has.
        Run(w, 20);
        int corner = b.CurrentCornerIndex;
        b.SetDestination(P(8, 2.5f));
        Assert.False(b.PathPending);
        Assert.Equal(corner, b.CurrentCornerIndex);
    }

    [Fact]
    public void A_disabled_agent_refuses_destinations_and_forgets_its_path()
    {
        using var w = NewWorld();
        Floor(w, 0, 0, 10, 10);
        var a = Agent(w, 1, 1);
        w.Step(Dt);
        a.SetDestination(P(9, 9));
        Run(w, 5);
        a.Enabled = false;
        // Disabling takes effect without a step, and the velocity drops to zero at once instead of
        // braking as it does after ResetPath.
        Assert.Equal((false, false, Vector3.Zero), (a.PathPending, a.HasPath, a.Velocity));
        Assert.False(a.SetDestination(P(5, 5)));
        Assert.False(a.SetDestination(new Vector3(float.NaN, 0, 0)));

        a.Enabled = true;
        Assert.True(a.SetDestination(P(5, 5)));
        Assert.True(RunUntil(w, () => Arrived(a)));
        Assert.True(Flat(a.Transform.Position, P(5, 5)) < 0.05f);
    }

    [Fact]
    public void Warp_moves_at_once_and_plans_the_held_destination_again_from_there()
    {
        using var w = NewWorld();
        Floor(w, 0, 0, 10, 10);
        var a = Agent(w, 1, 1);
        w.Step(Dt);
        a.SetDestination(P(9, 1));
        Run(w, 5);
        Assert.True(a.Warp(P(5, 8)));
        Assert.Equal(P(5, 8), a.Transform.Position);
        Assert.Equal(Vector3.Zero, a.Velocity);
        // The old path began elsewhere, so the warp queues the held destination for planning
        // again. The agent then reaches (9, 1) without a second SetDestination.
        Assert.True(a.PathPending);
        Assert.True(RunUntil(w, () => Arrived(a)));
        Assert.True(Flat(a.Transform.Position, P(9, 1)) < 0.05f);
        Assert.False(a.Warp(P(50, 50)));
    }
}
