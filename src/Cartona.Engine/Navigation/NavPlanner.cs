// The path planner: a queue of agents waiting for a path, one search at a time spread over frames by a budget
// of cell expansions, and the cell chain it finds turned into the few corners an agent walks.

using System.Numerics;

namespace Cartona.Engine.Navigation;

internal sealed class NavPlanner(NavigationSystem nav)
{
    private readonly List<NavAgent?> _queue = new();
    private int _queueHead;
    private readonly NavPathfinder _finder = new();
    private Vector3[] _cornerScratch = new Vector3[64];
    private int[] _jumps = new int[64];
    private int[] _cells = new int[256];
    private int[] _turns = new int[64];

    // The search in progress.
    private NavAgent? _searching;
    private int _searchGridVersion;
    private Vector3 _searchFrom;
    private bool _searchSnapped;
    private int _searchStart;
    private Vector3 _searchEnd;
    private bool _searchPartial;

    /// <summary>Agents waiting for the planner, the one being searched included.</summary>
    public int Pending
    {
        get
        {
            int n = _searching != null ? 1 : 0;
            for (int i = _queueHead; i < _queue.Count; i++) if (_queue[i] != null) n++;
            return n;
        }
    }

    /// <summary>Cell expansions spent in the last frame.</summary>
    public int LastFrameExpansions { get; private set; }

    /// <summary>Searches the grid of a fresh bake, with room for any path that does not wind back and forth across it.</summary>
    public void Bind(NavGrid grid)
    {
        _finder.Bind(grid);
        int longest = (grid.Width + grid.Height) * 4;
        if (_cells.Length < longest) { _cells = new int[longest]; _turns = new int[longest]; _jumps = new int[longest]; _cornerScratch = new Vector3[longest]; }
    }

    /// <summary>Drops the queue and the search: the scene's agents wait for a new grid.</summary>
    public void Clear()
    {
        CancelSearch();
        _queue.Clear();
        _queueHead = 0;
    }

    public void Request(NavAgent agent)
    {
        agent.Pending = true;
        agent.Failed = false;
        if (_searching == agent) CancelSearch();
        if (agent.Queued) return;
        agent.Queued = true;
        _queue.Add(agent);
    }

    public void Cancel(NavAgent agent)
    {
        if (_searching == agent) CancelSearch();
        if (agent.Queued)
        {
            for (int i = _queueHead; i < _queue.Count; i++) if (_queue[i] == agent) _queue[i] = null;
            agent.Queued = false;
        }
        agent.Pending = false;
    }

    public void CancelSearch()
    {
        if (_searching == null) return;
        _finder.Cancel();
        _searching = null;
    }

    private NavAgent? Dequeue()
    {
        while (_queueHead < _queue.Count)
        {
            var a = _queue[_queueHead];
            _queue[_queueHead++] = null;
            if (a != null) { a.Queued = false; return a; }
        }
        _queue.Clear();
        _queueHead = 0;
        return null;
    }

    // Line-of-sight cells are much cheaper than expansions; this many count as one.
    private const int LineCellsPerExpansion = 8;

    public void Run()
    {
        int budget = Math.Max(1, nav.ExpansionBudgetPerFrame);
        int start = budget;
        while (budget > 0)
        {
            if (_searching == null)
            {
                var next = Dequeue();
                if (next == null) break;
                BeginPlan(next, ref budget);
                continue;
            }
            var state = _finder.Run(ref budget);
            if (state == NavPathfinder.Status.Running) break;
            FinishSearch(state);
        }
        LastFrameExpansions = start - budget;
    }

    private void BeginPlan(NavAgent agent, ref int budget)
    {
        budget--; // every plan costs something, so a long queue cannot all finish in one frame for free
        var grid = nav.Grid;
        if (grid == null || !agent.IsActiveAndEnabled) { Fail(agent); return; }
        var pos = agent.Transform.Position;
        int s = grid.IndexOf(pos);
        bool snapped = false;
        if (s < 0 || !grid.Walk(s))
        {
            s = grid.Nearest(pos.X, pos.Z, nav.SampleDistance, 0);
            snapped = true;
            if (s < 0) { Fail(agent); return; }
        }
        int label = grid.Label(s);
        var dest = agent.RequestedDestination;
        int g = grid.IndexOf(dest);
        bool partial = false;
        Vector3 end;
        if (g >= 0 && grid.Walk(g) && grid.Label(g) == label)
        {
            end = new Vector3(dest.X, grid.CellCenter(g).Y, dest.Z);
        }
        else
        {
            // Unreachable or blocked goal: walk to the reachable cell nearest to it.
            g = grid.Nearest(dest.X, dest.Z, (grid.Width + grid.Height) * grid.CellSize, label);
            if (g < 0) g = s;
            end = grid.CellCenter(g);
            partial = true;
        }
        var from = snapped ? grid.CellCenter(s) : new Vector3(pos.X, grid.CellCenter(s).Y, pos.Z);

        int cost = 0;
        if (g == s || grid.LineOfSight(from.X, from.Z, end.X, end.Z, ref cost))
        {
            budget -= cost / LineCellsPerExpansion;
            agent.EnsureCapacity(3);
            int n = 0;
            agent.Corners[n++] = new Vector3(pos.X, from.Y, pos.Z);
            if (snapped) agent.Corners[n++] = from;
            agent.Corners[n++] = end;
            Complete(agent, n, partial, grid.Version);
            return;
        }
        budget -= cost / LineCellsPerExpansion;

        _searching = agent;
        _searchGridVersion = grid.Version;
        _searchFrom = pos;
        _searchSnapped = snapped;
        _searchStart = s;
        _searchEnd = end;
        _searchPartial = partial;
        _finder.Begin(s, g);
    }

    private void FinishSearch(NavPathfinder.Status state)
    {
        var agent = _searching!;
        _searching = null;
        var grid = nav.Grid!;
        int end = _finder.Goal;
        bool partial = _searchPartial;
        var endPoint = _searchEnd;
        if (state != NavPathfinder.Status.Found)
        {
            // Regions went stale mid-search; settle for the closest cell reached.
            end = _finder.Best;
            endPoint = grid.CellCenter(end);
            partial = true;
        }
        int count = _finder.Trace(end, ref _jumps);
        count = ExpandChain(grid.Width, count);
        int corners = Smooth(grid, agent, count, endPoint);
        Complete(agent, corners, partial, _searchGridVersion);
    }

    /// <summary>
    /// Turns the cell chain into corners: the agent's position, then the cells where the chain turns
    /// that cannot be skipped by a straight line of sight, then the end point.
    /// </summary>
    private int Smooth(NavGrid grid, NavAgent agent, int count, Vector3 endPoint)
    {
        // Candidate corners: the cells where the chain turns, and the cells that touch an unwalkable
        // one (a taut path bends only there). Between two candidates the chain runs straight, so each
        // candidate is always in sight of the next.
        int turns = 0;
        if (_turns.Length < count) _turns = new int[Math.Max(count, _turns.Length * 2)];
        int w = grid.Width;
        for (int i = 1; i < count - 1; i++)
        {
            int c = _cells[i];
            if (StepDirection(_cells[i - 1], c, w) != StepDirection(c, _cells[i + 1], w) || TouchesWall(grid, c, w)) _turns[turns++] = c;
        }

        // Corners go to a shared scratch first: the candidates can be many, the corners are few.
        if (_cornerScratch.Length < turns + 4) _cornerScratch = new Vector3[Math.Max(turns + 4, _cornerScratch.Length * 2)];
        var corners = _cornerScratch;
        int n = 0;
        var startCenter = grid.CellCenter(_searchStart);
        corners[n++] = new Vector3(_searchFrom.X, startCenter.Y, _searchFrom.Z);
        Vector3 anchor;
        if (_searchSnapped) { corners[n++] = startCenter; anchor = startCenter; }
        else anchor = corners[0];

        int cost = 0;
        int k = 0; // next candidate: turns[0..turns-1], then the end point at index == turns
        int lastVisible = -1;
        bool anchorIsExact = !_searchSnapped;
        while (k <= turns)
        {
            var q = k < turns ? grid.CellCenter(_turns[k]) : endPoint;
            if (grid.LineOfSight(anchor.X, anchor.Z, q.X, q.Z, ref cost))
            {
                lastVisible = k;
                k++;
                continue;
            }
            if (lastVisible < 0)
            {
                // Even the first straight run is not visible from the exact start (it grazes a corner):
                // go through the start cell's centre, from which it is.
                if (anchorIsExact) { anchor = startCenter; corners[n++] = startCenter; anchorIsExact = false; continue; }
                if (k == turns)
                {
                    // The exact end grazes a corner from the last turn: pass by the goal cell's centre.
                    corners[n++] = grid.CellCenter(_cells[count - 1]);
                    break;
                }
                // From a cell centre the next turn is always visible; reaching here means the grid
                // changed under the chain. Keep the chain's turn rather than loop.
                corners[n++] = q; anchor = q; k++;
                continue;
            }
            var v = grid.CellCenter(_turns[lastVisible]);
            corners[n++] = v;
            anchor = v;
            anchorIsExact = false;
            k = lastVisible + 1;
            lastVisible = -1;
        }
        corners[n++] = endPoint;
        agent.EnsureCapacity(n);
        Array.Copy(corners, agent.Corners, n);
        return n;
    }

    private static bool TouchesWall(NavGrid grid, int c, int w) =>
        !grid.Walk(c - 1) || !grid.Walk(c + 1) || !grid.Walk(c - w) || !grid.Walk(c + w)
        || !grid.Walk(c - w - 1) || !grid.Walk(c - w + 1) || !grid.Walk(c + w - 1) || !grid.Walk(c + w + 1);

    /// <summary>Fills the straight and diagonal runs between jump points into the chain of neighbouring cells.</summary>
    private int ExpandChain(int width, int count)
    {
        int total = 1;
        for (int k = 1; k < count; k++)
        {
            int a = _jumps[k - 1], b = _jumps[k];
            int az = a / width, bz = b / width;
            total += Math.Max(Math.Abs((b - bz * width) - (a - az * width)), Math.Abs(bz - az));
        }
        if (_cells.Length < total) _cells = new int[Math.Max(total, _cells.Length * 2)];
        int n = 0;
        _cells[n++] = _jumps[0];
        for (int k = 1; k < count; k++)
        {
            int a = _jumps[k - 1], b = _jumps[k];
            int az = a / width, bz = b / width;
            int dx = Math.Sign((b - bz * width) - (a - az * width)), dz = Math.Sign(bz - az);
            int step = dz * width + dx;
            for (int c = a + step; c != b; c += step) _cells[n++] = c;
            _cells[n++] = b;
        }
        return n;
    }

    private static int StepDirection(int from, int to, int width)
    {
        int fz = from / width, tz = to / width;
        int dx = Math.Sign((to - tz * width) - (from - fz * width)), dz = Math.Sign(tz - fz);
        return (dz + 1) * 3 + dx + 1;
    }

    private void Complete(NavAgent agent, int count, bool partial, int gridVersion)
    {
        agent.CornerCountInternal = count;
        agent.CornerIndex = count > 1 ? 1 : 0;
        var c = agent.Corners;
        var s = agent.Suffix;
        s[count - 1] = 0f;
        for (int i = count - 2; i >= 0; i--)
        {
            float dx = c[i + 1].X - c[i].X, dz = c[i + 1].Z - c[i].Z;
            s[i] = s[i + 1] + MathF.Sqrt(dx * dx + dz * dz);
        }
        agent.HasPathInternal = true;
        agent.StatusInternal = partial ? NavPathStatus.Partial : NavPathStatus.Complete;
        agent.Pending = false;
        agent.Failed = false;
        agent.PathGridVersion = gridVersion;

        // The grid changed while the plan was under way: keep the path, but plan again if it now crosses a cut.
        var grid = nav.Grid;
        if (grid != null && grid.Version != gridVersion && !PathStillClear(grid, agent)) Request(agent);
    }

    private static bool PathStillClear(NavGrid grid, NavAgent agent)
    {
        int cost = 0;
        for (int i = Math.Max(1, agent.CornerIndex); i < agent.CornerCountInternal; i++)
        {
            var a = agent.Corners[i - 1];
            var b = agent.Corners[i];
            // The first leg starts where the agent stood, which may be just off the walkable cells.
            if (i == 1 && !grid.IsWalkable(a)) continue;
            if (!grid.LineOfSight(a.X, a.Z, b.X, b.Z, ref cost)) return false;
        }
        return true;
    }

    private static void Fail(NavAgent agent)
    {
        agent.Pending = false;
        agent.Failed = true;
        agent.HasPathInternal = false;
        agent.CornerCountInternal = 0;
        agent.CornerIndex = 0;
        agent.StatusInternal = NavPathStatus.Invalid;
    }
}
