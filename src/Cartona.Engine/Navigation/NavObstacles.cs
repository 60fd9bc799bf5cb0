// The obstacles in the world and their stamps in the grid: an obstacle that moved or turned past a threshold is
// stamped again, and a stamp that opened or closed cells tells the crew.
//
// Only obstacles that may have changed are looked at: a level's pieces stand still for most of it (a thousand
// waiting to be carried), and comparing every one's transform chain each frame grew with the level. A
// transform tells its obstacles when it turns dirty, and looking at an obstacle reads its transform, which
// leaves it clean; so, as for the physics bodies, no later change to it or above it passes unheard. Settings
// (centre, size, carving) and a new grid queue obstacles too.

using Cartona.Engine.Scenes;

namespace Cartona.Engine.Navigation;

internal sealed class NavObstacles(NavCrew crew)
{
    private readonly List<NavObstacle> _pending = new();
    private long _nextSeq;

    private static readonly Comparison<NavObstacle> BySeq = static (a, b) => a.Seq.CompareTo(b.Seq);

    /// <summary>Enabled obstacles on active objects, in the order they were enabled.</summary>
    public List<NavObstacle> All { get; } = new();

    public void Register(NavObstacle obstacle)
    {
        if (All.Contains(obstacle)) return;
        All.Add(obstacle);
        obstacle.Seq = _nextSeq++;
        obstacle.Registered = true;
        var t = obstacle.Transform;
        obstacle.NextOnTransform = t.Obstacles;
        t.Obstacles = obstacle;
        Queue(obstacle);
    }

    public void Unregister(NavObstacle obstacle, NavGrid? grid)
    {
        All.Remove(obstacle);
        Unhook(obstacle);
        obstacle.Registered = false;
        if (obstacle.Stamped) Unstamp(obstacle, grid);
    }

    private static void Unhook(NavObstacle o)
    {
        var t = o.Transform;
        if (t.Obstacles == o) { t.Obstacles = o.NextOnTransform; o.NextOnTransform = null; return; }
        for (var r = t.Obstacles; r != null; r = r.NextOnTransform)
        {
            if (r.NextOnTransform != o) continue;
            r.NextOnTransform = o.NextOnTransform;
            o.NextOnTransform = null;
            return;
        }
    }

    /// <summary>Has the next update look at an obstacle (a setting changed, or its transform did).</summary>
    public void Queue(NavObstacle o)
    {
        if (o.Queued || !o.Registered) return;
        o.Queued = true;
        _pending.Add(o);
    }

    /// <summary>Called by a transform holding obstacles as it turns dirty.</summary>
    public void OnMoved(NavObstacle first)
    {
        for (var o = first; o != null; o = o.NextOnTransform) Queue(o);
    }

    /// <summary>A new grid (or none): every obstacle is stamped afresh at the next update.</summary>
    public void ForgetStamps()
    {
        foreach (var o in All) { o.Stamped = false; o.StampedGrid = null; o.Dirty = true; Queue(o); }
    }

    public void Update(NavGrid? grid, float moveThreshold, float turnThreshold)
    {
        if (grid == null) return;
        if (_pending.Count == 0) return;
        float cosTurn = MathF.Cos(turnThreshold * MathUtil.Deg2Rad);
        // In the order they were enabled, as a walk over all of them would meet them: a stamp that cuts a
        // path re-plans its agents, and the planner serves them in the order they asked.
        var pending = _pending;
        if (pending.Count > 1) pending.Sort(BySeq);
        for (int i = 0; i < pending.Count; i++) pending[i].Queued = false;
        for (int i = 0; i < pending.Count; i++)
        {
            var o = pending[i];
            if (!o.Registered) continue;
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
        pending.Clear();
    }

    private void Unstamp(NavObstacle o, NavGrid? grid)
    {
        var fp = o.StampedFootprint;
        bool changed = o.StampedGrid == grid && grid != null && grid.Stamp(fp, -1);
        o.Stamped = false;
        o.StampedGrid = null;
        if (changed) crew.OnCarveChanged(grid, fp, added: false);
    }
}
