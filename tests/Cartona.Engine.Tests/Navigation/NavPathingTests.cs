/*
 * Builds small worlds of floors, walls and obstacles on the x-z plane and checks which places are
 * walkable and which paths agents get. Changes to the scene reach the navigation grid when the
 * world steps, so tests step after an edit and before they look at the grid or path. Walkable
 * ground keeps an agent's radius away from edges, which is why most expected positions include
 * AgentRadius. Static ground and obstacle cuts are separate: cuts come and go while the static
 * part stays. Path tests read the planned corners and end point, and several also walk the agent
 * to its end.
 */
using System.Numerics;
using Cartona.Engine.Navigation;
using static Cartona.Engine.Tests.Navigation.NavFixture;

namespace Cartona.Engine.Tests.Navigation;

/// <summary>Planning through corridors and doorways, around cuts, and to goals that cannot be reached.</summary>
public class NavPathingTests
{
    // Two rooms, 0..5 and 5..10 along x, split by a wall with a door at z in [doorMin, doorMax].
    private static World TwoRooms(float doorMin, float doorMax)
    {
        // The wall is 0.2 m thick with its faces at x = 4.9 and 5.1. It is built as two pieces,
        // and the gap between them is the door.
        var w = NewWorld();
        Floor(w, 0, 0, 10, 6);
        Wall(w, 4.9f, 0, 5.1f, doorMin);
        Wall(w, 4.9f, doorMax, 5.1f, 6);
        return w;
    }

    [Theory]
    [InlineData(2.5f, 3.5f)] // a 1 m door
    [InlineData(0.4f, 1.2f)] // a 0.8 m door near the outer wall
    public void An_agent_walks_through_the_doorway_without_touching_the_walls(float doorMin, float doorMax)
    {
        using var w = TwoRooms(doorMin, doorMax);
        var a = Agent(w, 2, 5);
        // Brings the floor and walls into the grid before a destination is asked for.
        w.Step(Dt);
        a.SetDestination(P(8, 5));
        float radius = w.Navigation.AgentRadius;
        bool crossedInDoor = false;
        // The position from the step before is needed to catch the one step in which the agent
        // passes x = 5.
        var before = a.Transform.Position;
        Assert.True(RunUntil(w, () => Arrived(a), 20f, () =>
        {
            var p = a.Transform.Position;
            // Clearance from the wall's faces, except inside the door's span.
            bool inDoorSpan = p.Z - radius >= doorMin - 0.051f && p.Z + radius <= doorMax + 0.051f;
            // Half the wall's thickness plus the radius is the closest the centre may come to x =
            // 5, less 0.06 m of slack. With a radius of 0.3 that is 0.34 m.
            if (!inDoorSpan) Assert.True(MathF.Abs(p.X - 5f) >= 0.1f + radius - 0.06f, $"at {p} the agent touches the wall");
            if (before.X < 5f && p.X >= 5f) crossedInDoor = p.Z > doorMin && p.Z < doorMax;
            before = p;
        }));
        // Arriving is not enough: the step across x = 5 must also have happened between the door
        // posts.
        Assert.True(crossedInDoor);
        Assert.True(Flat(a.Transform.Position, P(8, 5)) < 0.05f);
        Assert.Equal(NavPathStatus.Complete, a.PathStatus);
    }

    [Fact]
    public void The_path_is_smoothed_to_a_few_corners_at_the_door()
    {
        using var w = TwoRooms(2.5f, 3.5f);
        var a = Agent(w, 2, 5);
        w.Step(Dt);
        a.SetDestination(P(8, 5));
        w.Step(Dt);
        // Both ends count as corners, so three means a single bend at the door.
        Assert.InRange(a.CornerCount, 3, 5);
        for (int i = 1; i < a.CornerCount; i++)
            Assert.True(w.Navigation.HasLineOfSight(a.GetCorner(i - 1), a.GetCorner(i)) || i == 1);
        // Near the straight-line-through-the-door length, far from the 8-connected staircase.
        float ideal = Flat(P(2, 5), P(5, 3.5f - 0.3f)) + Flat(P(5, 3.5f - 0.3f), P(8, 5));
        Assert.InRange(a.RemainingDistance, ideal - 0.2f, ideal + 0.3f);
    }

    [Fact]
    public void A_door_narrower_than_the_agent_gives_a_partial_path_that_stops_on_this_side()
    {
        using var w = TwoRooms(2.8f, 3.2f); // 0.4 m < two radii
        var a = Agent(w, 2, 3);
        w.Step(Dt);
        a.SetDestination(P(8, 3));
        w.Step(Dt);
        Assert.Equal(NavPathStatus.Partial, a.PathStatus);
        Assert.True(a.HasPath);
        // The end lies before the wall, at most a hair closer to its face at x = 4.9 than the
        // radius allows.
        Assert.InRange(a.PathEndPosition.X, 4.4f, 4.9f - w.Navigation.AgentRadius + 0.01f);
        // Reaching the end of a partial path counts as arriving, though the goal itself is still
        // on the far side.
        Assert.True(RunUntil(w, () => Arrived(a)));
    }

    [Fact]
    public void A_goal_inside_an_obstacle_plans_to_the_nearest_reachable_cell()
    {
        using var w = NewWorld();
        Floor(w, 0, 0, 10, 10);
        Obstacle(w, 7, 5, 1f, 3f); // long across the approach, so its near face is the closest
        var a = Agent(w, 1, 5);
        w.Step(Dt);
        a.SetDestination(P(7, 5));
        w.Step(Dt);
        Assert.Equal(NavPathStatus.Partial, a.PathStatus);
        float r = w.Navigation.AgentRadius, cell = w.Navigation.CellSize;
        // The near face of the box, grown by the radius: x = 6.5 - r.
        Assert.InRange(a.PathEndPosition.X, 6.5f - r - 1.5f * cell, 6.5f - r);
        // The box covers z from 3.5 to 6.5 and the goal lies on its middle line, so the nearest
        // free cell is straight in front, near z = 5.
        Assert.InRange(a.PathEndPosition.Z, 5f - cell, 5f + cell);
        Assert.True(RunUntil(w, () => Arrived(a)));
    }

    [Fact]
    public void A_goal_on_a_disconnected_floor_plans_to_the_nearest_cell_of_the_own_floor()
    {
        using var w = NewWorld();
        Floor(w, 0, 0, 4, 4);
        Floor(w, 6, 0, 10, 4); // a 2 m gap
        var a = Agent(w, 1, 1);
        w.Step(Dt);
        a.SetDestination(P(8, 3));
        w.Step(Dt);
        Assert.Equal(NavPathStatus.Partial, a.PathStatus);
        var end = a.PathEndPosition;
        // The agent's own floor ends at x = 4 and its walkable part one radius earlier. The end is
        // as far toward the goal as that floor goes, with z close to the goal's 3.
        Assert.InRange(end.X, 3.5f, 4f - w.Navigation.AgentRadius);
        Assert.InRange(end.Z, 2.8f, 3.2f);
    }

    [Fact]
    public void A_cut_across_the_remaining_path_re_plans_around_it_and_one_elsewhere_does_not()
    {
        using var w = NewWorld();
        Floor(w, 0, 0, 12, 6);
        // Covers z from 0.1 to 1.1, well away from the straight path at z = 3, while the next one
        // covers z from 2 to 4 and blocks it. Both start switched off, so the first plan is a
        // straight line.
        var aside = Obstacle(w, 6, 0.6f, 1f, 1f, active: false);
        var across = Obstacle(w, 7, 3, 1f, 2f, active: false);
        var a = Agent(w, 1, 3);
        w.Step(Dt);
        a.SetDestination(P(11, 3));
        Run(w, 20);
        Assert.Equal(2, a.CornerCount); // a straight line

        int version = w.Navigation.Grid!.Version;
        aside.Enabled = true;
        w.Step(Dt);
        // The new version shows that the cut really reached the grid, so the unchanged corner
        // count below is not just a cut that was missed.
        Assert.NotEqual(version, w.Navigation.Grid.Version);
        Assert.Equal(2, a.CornerCount);

        across.Enabled = true;
        w.Step(Dt);
        Assert.True(a.CornerCount > 2, "the agent re-planned around the cut");
        float inflate = w.Navigation.AgentRadius;
        Assert.True(RunUntil(w, () => Arrived(a), 20f, () =>
        {
            var p = a.Transform.Position;
            // The box is grown by the radius, as the grid does it, less 0.06 m of slack. With a
            // radius of 0.3 the centre may not be within 0.74 m in x and 1.24 m in z at once.
            bool inside = MathF.Abs(p.X - 7) < 0.5f + inflate - 0.06f && MathF.Abs(p.Z - 3) < 1f + inflate - 0.06f;
            Assert.False(inside, $"at {p} the agent walks through the obstacle");
        }));
        Assert.True(Flat(a.Transform.Position, P(11, 3)) < 0.05f);
    }

    [Fact]
    public void Obstacle_cuts_count_up_move_with_their_transform_and_clear_when_disabled()
    {
        using var w = NewWorld();
        Floor(w, 0, 0, 10, 10);
        var one = Obstacle(w, 5, 5, 1f, 1f);
        var two = Obstacle(w, 5.4f, 5, 1f, 1f); // overlaps one
        w.Step(Dt);
        var nav = w.Navigation;
        // This point lies under both boxes, which cover x from 4.5 to 5.5 and from 4.9 to 5.9.
        // Removing one must not free ground that the other still covers.
        Assert.False(nav.IsWalkable(P(5.2f, 5)));
        one.Enabled = false;
        w.Step(Dt);
        Assert.False(nav.IsWalkable(P(5.2f, 5))); // still under two
        Assert.True(nav.IsWalkable(P(4.3f, 5)));

        // A nudge below the threshold keeps the stamp; a real move re-stamps it.
        int version = nav.Grid!.Version;
        two.Transform.Position += new Vector3(0.02f, 0, 0);
        w.Step(Dt);
        Assert.Equal(version, nav.Grid.Version);
        two.Transform.Position = new Vector3(2, 0.5f, 2);
        w.Step(Dt);
        // The old place is free and the new one is cut, so the move took the old stamp away as
        // well as adding one.
        Assert.True(nav.IsWalkable(P(5.4f, 5)));
        Assert.False(nav.IsWalkable(P(2, 2)));

        two.SceneObject.SetActive(false);
        w.Step(Dt);
        // With both obstacles off, every cell a cut had closed must be open again; a count left
        // too high somewhere would make the numbers differ.
        Assert.Equal(nav.Grid.CountWalkable(), CountStatic(nav.Grid));
    }

    // Obstacles are looked at only after something that can move their box: their parent's move, nudges that
    // add up past the threshold, a new size, carving switched off and on.
    [Fact]
    public void An_obstacle_is_stamped_again_after_every_kind_of_change_to_its_box()
    {
        using var w = NewWorld();
        Floor(w, 0, 0, 10, 10);
        var holder = w.CreateObject("Holder");
        var box = Obstacle(w, 5, 5, 1f, 1f);
        // Keeping the world position leaves the box at x = 5, so the parent's later move of -3
        // puts it at x = 2.
        box.Transform.SetParent(holder.Transform, keepWorld: true);
        w.Step(Dt);
        var nav = w.Navigation;
        Assert.False(nav.IsWalkable(P(5, 5)));

        holder.Transform.Position = new Vector3(-3f, 0f, 0f);
        w.Step(Dt);
        Assert.True(nav.IsWalkable(P(5, 5)));
        Assert.False(nav.IsWalkable(P(2, 5)));

        // Just beyond the cut's edge, until nudges each below the threshold carry it 0.3 m that way.
        var edge = P(2f + 0.5f + nav.AgentRadius + 0.15f, 5);
        // The point starts 0.15 m outside the cut. Ten nudges of 0.03 m carry the cut 0.3 m, which
        // leaves the point 0.15 m inside. This fails if each nudge is measured from the last one
        // instead of from the last stamp.
        Assert.True(nav.IsWalkable(edge));
        for (int i = 0; i < 10; i++)
        {
            box.Transform.Position += new Vector3(0.03f, 0f, 0f);
            w.Step(Dt);
        }
        Assert.False(nav.IsWalkable(edge));

        // The box is now at x = 2.3, and a length of 3 m makes it reach x = 3.8, over the point
        // checked next.
        box.Size = new Vector3(3f, 1f, 1f);
        w.Step(Dt);
        Assert.False(nav.IsWalkable(P(3.7f, 5)));

        // Carving off frees the ground under the box though the box stays in place, and carving on
        // closes it again.
        box.Carve = false;
        w.Step(Dt);
        Assert.True(nav.IsWalkable(P(2.3f, 5)));
        box.Carve = true;
        w.Step(Dt);
        Assert.False(nav.IsWalkable(P(2.3f, 5)));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(90f)]
    [InlineData(135f)]
    public void A_turned_obstacle_cuts_along_its_own_axes(float yaw)
    {
        using var w = NewWorld();
        Floor(w, 0, 0, 10, 10);
        var plank = Obstacle(w, 5, 5, 2f, 0.1f); // 2 m long on its local x
        plank.Transform.EulerAngles = new Vector3(0, yaw, 0);
        w.Step(Dt);
        var nav = w.Navigation;
        // A positive yaw turns +z toward +x, and so +x toward -z.
        float rad = yaw * MathF.PI / 180f;
        // At a yaw of 90 degrees along is (0, 0, -1) and across is (1, 0, 0). The points at 0.9 m
        // lie inside the half length of 1 m, while 0.6 m across is beyond the half thickness of
        // 0.05 m plus the radius.
        var along = new Vector3(MathF.Cos(rad), 0, -MathF.Sin(rad));
        var across = new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad));
        var c = P(5, 5);
        Assert.False(nav.IsWalkable(c + along * 0.9f));
        Assert.False(nav.IsWalkable(c - along * 0.9f));
        Assert.True(nav.IsWalkable(c + across * 0.6f));
        Assert.True(nav.IsWalkable(c - across * 0.6f));
    }

    [Fact]
    public void Boxes_of_no_finite_size_or_place_are_left_out_with_a_warning()
    {
        using var w = NewWorld();
        Floor(w, 0, 0, 6, 6);
        // A second floor gets a size that is not a number. It has to be left out without spoiling
        // the good floor or the obstacle's cut.
        Floor(w, 0, 0, 6, 6).GetComponent<NavSurface>()!.Size = new Vector3(float.NaN, 0, 1);
        var box = Obstacle(w, 3, 3, 1, 1);
        w.Step(Dt);
        Assert.Equal(1, w.Log.WarningCount);
        Assert.False(w.Navigation.IsWalkable(P(3, 3)));

        // An infinite position takes the box out of the grid, so the ground it covered opens up
        // and an agent can still plan and walk there.
        box.Transform.Position = new Vector3(float.PositiveInfinity, 0, 0);
        w.Step(Dt);
        Assert.True(w.Navigation.IsWalkable(P(3, 3)));
        var a = Agent(w, 1, 1);
        w.Step(Dt);
        Assert.True(a.SetDestination(P(5, 5)));
        Assert.True(RunUntil(w, () => Arrived(a)));
    }

    /// <summary>
    /// Counts the cells that are walkable before obstacle cuts, to compare with CountWalkable,
    /// which takes the cuts into account.
    /// </summary>
    private static int CountStatic(NavGrid g)
    {
        int c = 0;
        for (int z = 0; z < g.Height; z++) for (int x = 0; x < g.Width; x++) if (g.IsStaticWalkable(x, z)) c++;
        return c;
    }

    [Fact]
    public void Loading_a_scene_bakes_its_grid_and_leaving_it_drops_the_grid()
    {
        using var w = NewWorld();
        w.Scenes.Register("Room", world => { Floor(world, 0, 0, 4, 4); Wall(world, 1.9f, 0, 2.1f, 3); });
        w.Scenes.Register("Empty", _ => { });
        // No step follows: the grid has to be ready as soon as LoadNow returns.
        w.Scenes.LoadNow("Room");
        var g = w.Navigation.Grid;
        Assert.NotNull(g);
        Assert.True(w.Navigation.IsWalkable(P(1, 1)));
        // The wall runs from z = 0 to 3 around x = 2, so this point is inside it.
        Assert.False(w.Navigation.IsWalkable(P(2, 1)));
        Assert.False(w.Navigation.IsWalkable(P(0.1f, 1))); // eroded along the floor's edge
        w.Scenes.LoadNow("Empty");
        // A scene without floors leaves no grid at all, rather than the one from the room before.
        Assert.Null(w.Navigation.Grid);
    }
}
