using System.Numerics;
using Cartona.Engine.Navigation;

namespace Cartona.Engine.Tests.Navigation;

public sealed class NeighbourGridTests
{
    // The rings of cells around a point, out to the first whose gap exceeds the reach, must hold every agent
    // within reach of it, and no agent in a ring may be nearer than that ring's gap (the search stops on it),
    // whatever the crew's spread: bunched, across a yard, far wider than the grid's cells a side, and with
    // broken positions mixed in.
    [Theory]
    [InlineData(40, 5f, 1)]
    [InlineData(100, 60f, 2)]
    [InlineData(150, 5000f, 3)]
    [InlineData(7, 0f, 4)]
    public void The_rings_around_an_agent_hold_every_agent_within_reach_and_none_nearer_than_their_gap(int count, float spread, int seed)
    {
        var rng = new Random(seed);
        var pos = new Vector3[count];
        for (int i = 0; i < count; i++)
            pos[i] = new Vector3((float)rng.NextDouble() * spread, 0f, (float)rng.NextDouble() * spread);
        if (count > 10) pos[3] = new Vector3(float.NaN, 0f, 1f);
        const float reach = 7f;
        var grid = new NeighbourGrid();
        grid.Build(pos, count, reach);

        for (int self = 0; self < count; self++)
        {
            var found = new HashSet<int>();
            grid.CellAt(pos[self], out int px, out int pz);
            for (int ring = 0; !grid.RingOutside(px, pz, ring) && grid.RingGap(ring) <= reach; ring++)
                for (int z = Math.Max(0, pz - ring); z <= Math.Min(grid.Side - 1, pz + ring); z++)
                    for (int x = Math.Max(0, px - ring); x <= Math.Min(grid.Side - 1, px + ring); x++)
                    {
                        if (Math.Max(Math.Abs(x - px), Math.Abs(z - pz)) != ring) continue;
                        int cell = z * grid.Side + x;
                        int last = -1;
                        for (int o = grid.Start(cell); o < grid.End(cell); o++)
                        {
                            int j = grid.Order[o];
                            Assert.True(j > last, "agents of a cell keep their index order");
                            last = j;
                            found.Add(j);
                            float gx = pos[j].X - pos[self].X, gz = pos[j].Z - pos[self].Z;
                            if (float.IsFinite(gx) && float.IsFinite(gz) && float.IsFinite(pos[self].X))
                                Assert.True(MathF.Sqrt(gx * gx + gz * gz) >= grid.RingGap(ring), $"agent {j} nearer than ring {ring}'s gap");
                        }
                    }
            for (int j = 0; j < count; j++)
            {
                float dx = pos[j].X - pos[self].X, dz = pos[j].Z - pos[self].Z;
                if (dx * dx + dz * dz <= reach * reach) Assert.Contains(j, found);
            }
        }
    }
}
