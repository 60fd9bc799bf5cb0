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
        using var w = NewWorld();
        // Two rooms joined by a door at z 5–6, and a small closet off the second room.
        Floor(w, 0, 0, 12, 12);
        Wall(w, 5.9f, 0, 6.1f, 5);
        Wall(w, 5.9f, 6, 6.1f, 12);
        Wall(w, 9, 9, 9.2f, 12);
        w.Step(Dt);
        var grid = w.Navigation.Grid!;
        var rnd = new Random(7);
        var stamped = new List<NavFootprint>();
        // The door shut and opened again, a closet sealed, then random clutter carved and lifted.
        var script = new List<NavFootprint> { Box(6f, 5.5f, 1.2f, 1.4f), Box(10.5f, 9f, 3f, 0.4f) };
        for (int i = 0; i < 60; i++) script.Add(Box(rnd.NextSingle() * 12f, rnd.NextSingle() * 12f, 0.2f + rnd.NextSingle(), 0.2f + rnd.NextSingle()));
        foreach (var f in script)
        {
            grid.Stamp(f, +1);
            stamped.Add(f);
            AssertMatchesFlood(grid);
            if (rnd.Next(3) == 0 || stamped.Count > 6)
            {
                int k = rnd.Next(stamped.Count);
                grid.Stamp(stamped[k], -1);
                stamped.RemoveAt(k);
                AssertMatchesFlood(grid);
            }
        }
        foreach (var f in stamped) { grid.Stamp(f, -1); AssertMatchesFlood(grid); }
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
        for (int s = 0; s < walk.Length; s++)
        {
            if (walk[s] == 0 || truth[s] != 0) continue;
            truth[s] = ++regions;
            queue.Enqueue(s);
            while (queue.Count > 0)
            {
                int i = queue.Dequeue();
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
            if (walk[i] == 0) { Assert.Equal(0, label); continue; }
            Assert.NotEqual(0, label);
            Assert.Equal(label, labelOf.TryAdd(truth[i], label) ? label : labelOf[truth[i]]);
            Assert.Equal(truth[i], regionOf.TryAdd(label, truth[i]) ? truth[i] : regionOf[label]);
        }
    }
}
