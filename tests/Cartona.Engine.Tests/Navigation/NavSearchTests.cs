/*
 * Checks that the jump-point search finds routes of the same cost as the plain search over one
 * navigation grid. The test lays out walls and random obstacles, steps the world so the grid
 * reflects them, and compares; then it moves every second obstacle, steps again and compares on
 * the same grid object. Compare sends identical start and goal cells to both searches through
 * Solve, which works out the cost from the traced cells, so equally short routes may differ in
 * shape. Obstacles and queries draw from the world's one random source, so the two rounds ask
 * different questions.
 */
using System.Numerics;
using Cartona.Engine.Navigation;
using static Cartona.Engine.Tests.Navigation.NavFixture;

namespace Cartona.Engine.Tests.Navigation;

/// <summary>The jumping search against the plain cell-by-cell one on a cluttered floor, before and after it changes.</summary>
public class NavSearchTests
{
    [Fact]
    public void Jump_point_search_finds_paths_as_short_as_the_plain_search()
    {
        using var w = NewWorld();
        Floor(w, 0, 0, 12, 12);
        Wall(w, 5.9f, 0, 6.1f, 5);
        Wall(w, 5.9f, 6.2f, 6.1f, 12);
        Wall(w, 0, 7.9f, 4, 8.1f);
        var rnd = w.Random;
        var obstacles = new List<NavObstacle>();
        for (int i = 0; i < 40; i++) obstacles.Add(Obstacle(w, rnd.Range(0.5f, 11.5f), rnd.Range(0.5f, 11.5f), rnd.Range(0.2f, 1f), rnd.Range(0.2f, 1f)));
        w.Step(Dt);
        var grid = w.Navigation.Grid!;
        Compare(w, grid);

        // Moved obstacles re-carve cell by cell, which the search's column-by-column copy must follow.
        for (int i = 0; i < obstacles.Count; i += 2)
            obstacles[i].Transform.Position = new Vector3(rnd.Range(0.5f, 11.5f), 0.5f, rnd.Range(0.5f, 11.5f));
        w.Step(Dt);
        Compare(w, grid);
    }

    private static void Compare(World w, NavGrid grid)
    {
        var rnd = w.Random;

        var plain = new NavPathfinder { JumpPoints = false };
        var jumping = new NavPathfinder { JumpPoints = true };
        plain.Bind(grid);
        jumping.Bind(grid);
        int compared = 0;
        var cells = new int[64];
        for (int q = 0; q < 300 && compared < 120; q++)
        {
            int s = grid.IndexOf(P(rnd.Range(0, 12), rnd.Range(0, 12)));
            int g = grid.IndexOf(P(rnd.Range(0, 12), rnd.Range(0, 12)));
            // Points off the grid or on blocked cells are dropped, so up to 300 draws are spent to
            // reach 120 comparable pairs.
            if (s < 0 || g < 0 || !grid.Walk(s) || !grid.Walk(g)) continue;
            var a = Solve(plain, s, g, ref cells, grid.Width);
            var b = Solve(jumping, s, g, ref cells, grid.Width);
            Assert.Equal(a.found, b.found);
            // Summed step by step in float, a long path's two costs differ in the last digits.
            if (a.found) Assert.True(MathF.Abs(a.cost - b.cost) <= 1e-5f * MathF.Max(1f, a.cost), $"{a.cost} against {b.cost}");
            compared++;
        }
        // Without this floor the test could pass having compared next to nothing, for instance if
        // most cells came out blocked.
        Assert.True(compared >= 60);
    }

    private static (bool found, float cost) Solve(NavPathfinder f, int s, int g, ref int[] cells, int width)
    {
        f.Begin(s, g);
        int budget = int.MaxValue;
        var state = f.Run(ref budget);
        if (state != NavPathfinder.Status.Found) return (false, 0f);
        int n = f.Trace(g, ref cells);
        float cost = 0f;
        // Consecutive traced cells may lie several cells apart, so each leg is priced by its
        // extent: 5 across and 2 deep is 3 straight steps plus 2 diagonal ones, 3 + 2.83 = 5.83.
        for (int i = 1; i < n; i++)
        {
            int az = cells[i - 1] / width, bz = cells[i] / width;
            int dx = Math.Abs(cells[i] - bz * width - (cells[i - 1] - az * width)), dz = Math.Abs(bz - az);
            cost += Math.Max(dx, dz) - Math.Min(dx, dz) + 1.41421356f * Math.Min(dx, dz);
        }
        return (true, cost);
    }
}
