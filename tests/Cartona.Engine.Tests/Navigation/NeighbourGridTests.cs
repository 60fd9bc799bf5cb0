using System.Numerics;
using Cartona.Engine.Navigation;

namespace Cartona.Engine.Tests.Navigation;

public sealed class NeighbourGridTests
{
    // The cells around a point must hold every agent within reach of it, whatever the crew's spread:
    // bunched, across a yard, far wider than the grid's cells a side, and with broken positions mixed in.
    [Theory]
    [InlineData(40, 5f, 1)]
    [InlineData(100, 60f, 2)]
    [InlineData(150, 5000f, 3)]
    [InlineData(7, 0f, 4)]
    public void The_cells_around_an_agent_hold_every_agent_within_reach(int count, float spread, int seed)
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
            grid.Around(pos[self], out int x0, out int x1, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int cell = z * grid.Side + x;
                    int last = -1;
                    for (int o = grid.Start(cell); o < grid.End(cell); o++)
                    {
                        int j = grid.Order[o];
                        Assert.True(j > last, "agents of a cell keep their index order");
                        last = j;
                        found.Add(j);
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
