// The agents in the world: who is registered, and which of them a change of the walkable cells sends back to
// the planner.

using System.Numerics;

namespace Cartona.Engine.Navigation;

internal sealed class NavCrew(NavPlanner planner)
{
    /// <summary>Enabled agents on active objects, in the order they were enabled.</summary>
    public List<NavAgent> Agents { get; } = new();

    public void Register(NavAgent agent)
    {
        if (agent.SlotIndex >= 0) return;
        agent.SlotIndex = Agents.Count;
        Agents.Add(agent);
    }

    public void Unregister(NavAgent agent)
    {
        if (agent.SlotIndex < 0) return;
        planner.Cancel(agent);
        Agents.Remove(agent);
        agent.SlotIndex = -1;
        for (int i = 0; i < Agents.Count; i++) Agents[i].SlotIndex = i;
    }

    /// <summary>A fresh grid: every agent that has somewhere to go plans again on it.</summary>
    public void ReplanAll()
    {
        foreach (var a in Agents)
        {
            if (a.HasDestination && (a.HasPathInternal || a.Pending || a.Failed)) planner.Request(a);
        }
    }

    /// <summary>The scene's grid is gone: every agent waits for the next one with no path.</summary>
    public void ForgetGrid()
    {
        foreach (var a in Agents) { a.Queued = false; a.ClearForNewGrid(); }
    }

    /// <summary>
    /// Re-plans the agents a walkability change matters to: a new cut re-plans agents whose remaining
    /// path crosses it; a removed cut re-plans agents with a partial path or none (a way may have opened).
    /// </summary>
    public void OnCarveChanged(NavGrid? grid, in NavFootprint fp, bool added)
    {
        float inflate = grid != null ? grid.Radius : 0f;
        for (int i = 0; i < Agents.Count; i++)
        {
            var a = Agents[i];
            if (!a.HasDestination) continue;
            if (a.Pending) continue; // planned on the changed grid anyway, or validated when it finishes
            if (added)
            {
                if (a.HasPathInternal && PathCrosses(a, fp, inflate)) planner.Request(a);
            }
            else if (a.Failed || (a.HasPathInternal && a.StatusInternal == NavPathStatus.Partial))
            {
                planner.Request(a);
            }
        }
    }

    private static bool PathCrosses(NavAgent a, in NavFootprint fp, float inflate)
    {
        var p = a.Transform.Position;
        var from = new Vector2(p.X, p.Z);
        for (int k = Math.Max(a.CornerIndex, 0); k < a.CornerCountInternal; k++)
        {
            var c = a.Corners[k];
            var to = new Vector2(c.X, c.Z);
            if (fp.IntersectsSegment(from, to, inflate)) return true;
            from = to;
        }
        return false;
    }
}
