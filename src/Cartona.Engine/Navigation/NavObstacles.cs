// The obstacles in the world and their stamps in the grid: an obstacle that moved or turned past a threshold is
// stamped again, and a stamp that opened or closed cells tells the crew.

using Cartona.Engine.Scenes;

namespace Cartona.Engine.Navigation;

internal sealed class NavObstacles(NavCrew crew)
{
    /// <summary>Enabled obstacles on active objects.</summary>
    public List<NavObstacle> All { get; } = new();

    public void Register(NavObstacle obstacle)
    {
        if (!All.Contains(obstacle)) All.Add(obstacle);
    }

    public void Unregister(NavObstacle obstacle, NavGrid? grid)
    {
        All.Remove(obstacle);
        if (obstacle.Stamped)
        {
            var fp = obstacle.StampedFootprint;
            bool changed = obstacle.StampedGrid == grid && grid != null && grid.Stamp(fp, -1);
            obstacle.Stamped = false;
            obstacle.StampedGrid = null;
            if (changed) crew.OnCarveChanged(grid, fp, added: false);
        }
    }

    /// <summary>A new grid (or none): every obstacle is stamped afresh at the next update.</summary>
    public void ForgetStamps()
    {
        foreach (var o in All) { o.Stamped = false; o.StampedGrid = null; o.Dirty = true; }
    }

    public void Update(NavGrid? grid, float moveThreshold, float turnThreshold)
    {
        if (grid == null) return;
        float cosTurn = MathF.Cos(turnThreshold * MathUtil.Deg2Rad);
        for (int i = 0; i < All.Count; i++)
        {
            var o = All[i];
            if (!o.Carve)
            {
                if (o.Stamped) Unstamp(o, grid);
                continue;
            }
            int version = o.Transform.Version;
            if (o.Stamped && o.StampedGrid == grid && !o.Dirty && version == o.SeenTransformVersion) continue;
            o.SeenTransformVersion = version;
            var fp = o.Footprint;
            if (o.Stamped && o.StampedGrid == grid && !o.Dirty && fp.ApproximatelyEquals(o.StampedFootprint, moveThreshold, cosTurn)) continue;
            o.Dirty = false;
            if (o.Stamped && o.StampedGrid == grid && fp.ApproximatelyEquals(o.StampedFootprint, 1e-5f, 0.99999f)) continue;
            if (o.Stamped && o.StampedGrid == grid && fp.IsFinite)
            {
                var was = o.StampedFootprint;
                grid.Restamp(was, fp, out bool opened, out bool closed);
                o.StampedFootprint = fp;
                if (opened) crew.OnCarveChanged(grid, was, added: false);
                if (closed) crew.OnCarveChanged(grid, fp, added: true);
                continue;
            }
            if (o.Stamped) Unstamp(o, grid);
            if (!fp.IsFinite) continue; // a box gone to infinity carves nothing until it comes back
            bool changed = grid.Stamp(fp, +1);
            o.Stamped = true;
            o.StampedGrid = grid;
            o.StampedFootprint = fp;
            if (changed) crew.OnCarveChanged(grid, fp, added: true);
        }
    }

    private void Unstamp(NavObstacle o, NavGrid grid)
    {
        var fp = o.StampedFootprint;
        bool changed = o.StampedGrid == grid && grid.Stamp(fp, -1);
        o.Stamped = false;
        o.StampedGrid = null;
        if (changed) crew.OnCarveChanged(grid, fp, added: false);
    }
}
