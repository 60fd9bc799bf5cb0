/*
 * Compares the grid's region labels with an independent flood fill after each stamp, lift or move
 * of a footprint. Both tests bake a floor of two rooms, then change the grid directly through
 * Stamp or Restamp instead of through obstacle components. AssertMatchesFlood does the comparing;
 * label numbers may differ from the flood's, as long as both group the cells alike.
 */
using System.Numerics;
using Cartona.Engine.Navigation;
using static Cartona.Engine.Tests.Navigation.NavFixture;

namespace Cartona.Engine.Tests.Navigation;

/// <summary>Regions kept up to date patch by patch must always match a fresh flood of the whole grid.</summary>
public class NavLabelTests
{
    [Fact]
    public void Regions_after_each_carve_and_uncarve_match_a_whole_flood()
    {
        // Two rooms joined by a door at z 5–6, and a small closet off the second room.
        using var w = TwoRooms(closet: true);
        var grid = w.Navigation.Grid!;
        // The fixed seed gives the same clutter on each run, so a failure can be repeated.
        var rnd = new Random(7);
        var stamped = new List<NavFootprint>();
        // The door shut and opened again, a closet sealed, then random clutter carved and lifted.
        var script = new List<NavFootprint> { Box(6f, 5.5f, 1.2f, 1.4f), Box(10.5f, 9f, 3f, 0.4f) };
        // Centres lie in 0..12 and sizes in 0.2..1.2 m, so boxes may overlap each other, cover
        // walls or hang over the floor's edge.
        for (int i = 0; i < 60; i++) script.Add(Box(rnd.NextSingle() * 12f, rnd.NextSingle() * 12f, 0.2f + rnd.NextSingle(), 0.2f + rnd.NextSingle()));
        foreach (var f in script)
        {
            grid.Stamp(f, +1);
            stamped.Add(f);
            AssertMatchesFlood(grid);
            // One round in three lifts an earlier footprint, and a seventh one down forces a lift.
            // At most six stay down between rounds, and they come off in a different order than
            // they went on.
            if (rnd.Next(3) == 0 || stamped.Count > 6)
            {
                int k = rnd.Next(stamped.Count);
                // Lifting needs the very footprint that was stamped, so that -1 reaches the same
                // cells as +1 did.
                grid.Stamp(stamped[k], -1);
                stamped.RemoveAt(k);
                AssertMatchesFlood(grid);
            }
        }
        // Takes off what is left one at a time, so regions are also checked while the floor
        // empties.
        foreach (var f in stamped) { grid.Stamp(f, -1); AssertMatchesFlood(grid); }
    }

    [Fact]
    public void A_carve_moved_in_small_steps_leaves_the_cells_and_regions_a_fresh_carve_would()
    {
        using var w = TwoRooms(closet: false);
        var grid = w.Navigation.Grid!;
        var still = Box(3f, 3f, 1f, 1f);
        grid.Stamp(still, +1);
        // A piece carried through the door, over the still one, turning, and partly off the grid's edge.
        var at = Turned(1f, 5.5f, 1.4f, 0.6f, 0f);
        grid.Stamp(at, +1);
        for (int i = 1; i <= 80; i++)
        {
            // Each step moves x by 0.15 m and the yaw by 0.07 rad while z swings up to 2.5 m
            // around 5.5: i = 10 gives x 2.5, z about 7.77 and yaw 0.7.
            var next = Turned(1f + i * 0.15f, 5.5f + MathF.Sin(i * 0.2f) * 2.5f, 1.4f, 0.6f, i * 0.07f);
            // The last move is a leap of about 5 m into a corner, with the centre beyond the
            // floor's edge at x = 12, so Restamp also meets footprints far apart.
            if (i == 80) next = Turned(12.2f, 0.1f, 1.4f, 0.6f, 0.3f);
            int before = grid.Version;
            // Copied before the move, because the comparison below needs the old cells after the
            // grid has changed.
            var walkBefore = grid.WalkCells.ToArray();
            grid.Restamp(at, next, out bool opened, out bool closed);
            at = next;
            var walkNow = grid.WalkCells;
            bool anyOpened = false, anyClosed = false;
            for (int c = 0; c < walkNow.Length; c++)
            {
                if (walkBefore[c] == 0 && walkNow[c] != 0) anyOpened = true;
                if (walkBefore[c] != 0 && walkNow[c] == 0) anyClosed = true;
            }
            // Both flags can be true at once, since a move may free cells behind the piece and
            // block others ahead of it.
            Assert.Equal((anyOpened, anyClosed), (opened, closed));
            // The version must change exactly when some cell flipped; a move that leaves the cells
            // as they were must keep it.
            Assert.Equal(opened || closed, grid.Version != before);
            AssertMatchesFlood(grid);
        }

        // A second world gets only the two final footprints. Equal cells show that 80 moves left
        // no stray cuts behind.
        using var fresh = TwoRooms(closet: false);
        var freshGrid = fresh.Navigation.Grid!;
        freshGrid.Stamp(still, +1);
        freshGrid.Stamp(at, +1);
        Assert.Equal(freshGrid.WalkCells.ToArray(), grid.WalkCells.ToArray());
    }

    /// <summary>
    /// The walls leave a door at z 5–6. The closet's wall stands at x 9–9.2 from z 9 up, so the
    /// closet stays open below until a box seals it. The step at the end bakes the grid the tests
    /// then read.
    /// </summary>
    private static World TwoRooms(bool closet)
    {
        var w = NewWorld();
        Floor(w, 0, 0, 12, 12);
        Wall(w, 5.9f, 0, 6.1f, 5);
        Wall(w, 5.9f, 6, 6.1f, 12);
        if (closet) Wall(w, 9, 9, 9.2f, 12);
        w.Step(Dt);
        return w;
    }

    /// <summary>
    /// The yaw is in radians. The second axis is the first turned a quarter, (-sin, cos), and sizes
    /// are halved: 1.4 by 0.6 m becomes 0.7 by 0.3 from the centre.
    /// </summary>
    private static NavFootprint Turned(float x, float z, float sizeX, float sizeZ, float yaw)
    {
        var ax = new Vector2(MathF.Cos(yaw), MathF.Sin(yaw));
        return new(new Vector2(x, z), ax, new Vector2(-ax.Y, ax.X), new Vector2(sizeX, sizeZ) * 0.5f, 0f, 1f);
    }

    private static NavFootprint Box(float x, float z, float sizeX, float sizeZ) =>
        new(new Vector2(x, z), Vector2.UnitX, Vector2.UnitY, new Vector2(sizeX, sizeZ) * 0.5f, 0f, 1f);

    /// <summary>Same moves as the search: straight, and diagonal without cutting corners.</summary>
    private static void AssertMatchesFlood(NavGrid grid)
    {
        var walk = grid.WalkCells;
        int width = grid.Width;
        var truth = new int[walk.Length];
        int regions = 0;
        var queue = new Queue<int>();
        // Each walkable cell not yet reached starts a new region, and the queue spreads its number
        // to all cells connected to it.
        for (int s = 0; s < walk.Length; s++)
        {
            if (walk[s] == 0 || truth[s] != 0) continue;
            truth[s] = ++regions;
            queue.Enqueue(s);
            while (queue.Count > 0)
            {
                int i = queue.Dequeue();
                // The neighbours are read without a bounds check, which relies on walkable cells
                // keeping off the grid's outermost rows and columns.
                bool l = walk[i - 1] != 0, r = walk[i + 1] != 0, d = walk[i - width] != 0, u = walk[i + width] != 0;
                foreach (var (j, ok) in new[] { (i - 1, l), (i + 1, r), (i - width, d), (i + width, u),
                    (i - width - 1, l && d), (i - width + 1, r && d), (i + width - 1, l && u), (i + width + 1, r && u) })
                    if (ok && walk[j] != 0 && truth[j] == 0) { truth[j] = regions; queue.Enqueue(j); }
            }
        }
        // One label per true region and one true region per label.
        var labelOf = new Dictionary<int, int>();
        var regionOf = new Dictionary<int, int>();
        for (int i = 0; i < walk.Length; i++)
        {
            int label = grid.Label(i);
            // Blocked cells must carry label 0, which is why no region may use it.
            if (walk[i] == 0) { Assert.Equal(0, label); continue; }
            Assert.NotEqual(0, label);
            // The first cell of a region records its label and later cells must repeat it, which
            // catches one region split over two labels. The reverse map below catches two regions
            // sharing one.
            Assert.Equal(label, labelOf.TryAdd(truth[i], label) ? label : labelOf[truth[i]]);
            Assert.Equal(truth[i], regionOf.TryAdd(label, truth[i]) ? truth[i] : regionOf[label]);
        }
    }
}
