using System.Numerics;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Navigation;

/// <summary>
/// The world's module for the walkable grid, obstacles and agents. A scene's grid is baked when the
/// scene has been built (or on <see cref="Bake"/>; with no grid yet, the first frame after a floor
/// appears bakes one) from the enabled <see cref="NavSurface"/> and <see cref="NavBlocker"/>
/// components. Each frame, after the components' updates, it re-stamps moved obstacles, spends the
/// planning budget on queued agents and steers every agent.
/// <para>
/// One clearance radius serves every agent: the grid is eroded by <see cref="AgentRadius"/> and
/// obstacles are grown by it. Agents with a larger body still keep their own <see cref="NavAgent.Radius"/>
/// from each other.
/// </para>
/// </summary>
public sealed partial class NavigationSystem : WorldModule
{
    private readonly List<NavAgent> _agents = new();
    private readonly List<NavObstacle> _obstacles = new();
    private readonly List<NavAgent?> _queue = new();
    private int _queueHead;
    private readonly NavPathfinder _finder = new();
    private readonly List<NavSurface> _surfaceScratch = new();
    private readonly List<NavBlocker> _blockerScratch = new();
    private readonly List<NavFootprint> _floorScratch = new();
    private readonly List<NavFootprint> _blockScratch = new();
    private bool _sourcesChanged;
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

    public NavigationSystem(World world) : base(world) { }

    // ------------------------------------------------------------------ settings

    /// <summary>Cell edge in metres for the next bake.</summary>
    public float CellSize { get; set; } = 0.1f;

    /// <summary>Clearance every agent keeps from walls and obstacles; the grid is eroded by it at bake time.</summary>
    public float AgentRadius { get; set; } = 0.3f;

    /// <summary>Blockers below this height over the floor block walking; higher ones (a ceiling) do not.</summary>
    public float AgentHeight { get; set; } = 2f;

    /// <summary>A* cell expansions spent per frame across all agents; agents beyond it wait with a pending path.</summary>
    public int ExpansionBudgetPerFrame { get; set; } = 12000;

    /// <summary>How far off the walkable grid an agent or destination may be and still be snapped onto it.</summary>
    public float SampleDistance { get; set; } = 2f;

    /// <summary>An obstacle that moved less than this (metres) keeps its stamp.</summary>
    public float ObstacleMoveThreshold { get; set; } = 0.05f;

    /// <summary>An obstacle that turned less than this (degrees) keeps its stamp.</summary>
    public float ObstacleTurnThreshold { get; set; } = 2f;

    /// <summary>Largest number of cells a grid may have; larger areas get coarser cells.</summary>
    public int MaxCells { get; set; } = 1_000_000;

    // ------------------------------------------------------------------ read-only state (tests, debug view)

    /// <summary>The current scene's grid; null before a bake or when the scene has no floor.</summary>
    public NavGrid? Grid { get; private set; }

    /// <summary>Enabled agents on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>Enabled obstacles on active objects.</summary>
    public IReadOnlyList<NavObstacle> Obstacles => _obstacles;

    /// <summary>Agents waiting for the planner, the one being searched included.</summary>
    public int PendingPlans
    {
        get
        {
            int n = _searching != null ? 1 : 0;
            for (int i = _queueHead; i < _queue.Count; i++) if (_queue[i] != null) n++;
            return n;
        }
    }

    /// <summary>Cell expansions the planner spent in the last frame.</summary>
    public int LastFrameExpansions { get; private set; }

    /// <summary>How many times a grid was baked in this world.</summary>
    public int BakeCount { get; private set; }

    // ------------------------------------------------------------------ queries

    /// <summary>Whether a world point lies on a walkable cell.</summary>
    public bool IsWalkable(Vector3 point) => Grid != null && Grid.IsWalkable(point);

    /// <summary>The centre of the walkable cell nearest to a point within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 hit)
    {
        hit = point;
        if (Grid == null) return false;
        int i = Grid.IndexOf(point);
        if (i >= 0 && Grid.Walk(i)) { hit = new Vector3(point.X, Grid.CellCenter(i).Y, point.Z); return true; }
        i = Grid.Nearest(point.X, point.Z, maxDistance, 0);
        if (i < 0) return false;
        hit = Grid.CellCenter(i);
        return true;
    }

    /// <summary>Whether the straight walk from a to b (in x-z) stays on walkable cells.</summary>
    public bool HasLineOfSight(Vector3 a, Vector3 b)
    {
        if (Grid == null) return false;
        int cost = 0;
        return Grid.LineOfSight(a.X, a.Z, b.X, b.Z, ref cost);
    }

    internal bool IsNear(Vector3 p) => Grid != null && (Grid.IsWalkable(p) || Grid.Nearest(p.X, p.Z, SampleDistance, 0) >= 0);

    // ------------------------------------------------------------------ bake

    /// <summary>
    /// Builds the grid from the enabled floors and blockers on active objects, stamps the obstacles and
    /// re-plans every agent that has somewhere to go. Returns the grid (null when there is no floor).
    /// </summary>
    public NavGrid? Bake()
    {
        _sourcesChanged = false;
        _surfaceScratch.Clear(); _blockerScratch.Clear(); _floorScratch.Clear(); _blockScratch.Clear();
        World.FindComponents(_surfaceScratch);
        World.FindComponents(_blockerScratch);
        foreach (var s in _surfaceScratch) if (s.Enabled) AddFinite(_floorScratch, s.Footprint, s.SceneObject);
        foreach (var b in _blockerScratch) if (b.Enabled) AddFinite(_blockScratch, b.Footprint, b.SceneObject);
        float cell = float.IsFinite(CellSize) && CellSize > 0.01f ? CellSize : 0.1f;
        float radius = float.IsFinite(AgentRadius) && AgentRadius >= 0f ? AgentRadius : 0f;
        var grid = NavGrid.Bake(_floorScratch, _blockScratch, cell, radius, AgentHeight, Math.Max(1024, MaxCells), out var warning);
        if (warning != null) World.Log.Warning(warning);
        CancelSearch();
        Grid = grid;
        BakeCount++;
        if (grid != null)
        {
            _finder.Bind(grid);
            // Room for any path that does not wind back and forth across the whole grid.
            int longest = (grid.Width + grid.Height) * 4;
            if (_cells.Length < longest) { _cells = new int[longest]; _turns = new int[longest]; _jumps = new int[longest]; _cornerScratch = new Vector3[longest]; }
        }
        foreach (var o in _obstacles) { o.Stamped = false; o.StampedGrid = null; o.Dirty = true; }
        UpdateObstacles();
        foreach (var a in _agents)
        {
            if (a.HasDestination && (a.HasPathInternal || a.Pending || a.Failed)) RequestPlan(a);
        }
        return grid;
    }

    private void AddFinite(List<NavFootprint> into, NavFootprint f, SceneObject source)
    {
        if (f.IsFinite) into.Add(f);
        else World.Log.Warning($"Navigation ignores \"{source.Path}\": its box is not a finite size or place.");
    }

    internal void MarkSourcesChanged() => _sourcesChanged = true;

    protected internal override void OnSceneUnloaded(string sceneName)
    {
        CancelSearch();
        _queue.Clear();
        _queueHead = 0;
        foreach (var a in _agents) { a.Queued = false; a.ClearForNewGrid(); }
        foreach (var o in _obstacles) { o.Stamped = false; o.StampedGrid = null; o.Dirty = true; }
        Grid = null;
    }

    protected internal override void OnSceneLoaded(string sceneName) => Bake();

    // ------------------------------------------------------------------ registration

    internal void Register(NavAgent agent)
    {
        if (agent.SlotIndex >= 0) return;
        agent.SlotIndex = _agents.Count;
        _agents.Add(agent);
    }

    internal void Unregister(NavAgent agent)
    {
        if (agent.SlotIndex < 0) return;
        CancelPlan(agent);
        _agents.Remove(agent);
        agent.SlotIndex = -1;
        for (int i = 0; i < _agents.Count; i++) _agents[i].SlotIndex = i;
    }

    internal void Register(NavObstacle obstacle)
    {
        if (!_obstacles.Contains(obstacle)) _obstacles.Add(obstacle);
    }

    internal void Unregister(NavObstacle obstacle)
    {
        _obstacles.Remove(obstacle);
        if (obstacle.Stamped)
        {
            var fp = obstacle.StampedFootprint;
            bool changed = obstacle.StampedGrid == Grid && Grid != null && Grid.Stamp(fp, -1);
            obstacle.Stamped = false;
            obstacle.StampedGrid = null;
            if (changed) OnCarveChanged(fp, added: false);
        }
    }

    // ------------------------------------------------------------------ planning queue

    internal void RequestPlan(NavAgent agent)
    {
        agent.Pending = true;
        agent.Failed = false;
        if (_searching == agent) CancelSearch();
        if (agent.Queued) return;
        agent.Queued = true;
        _queue.Add(agent);
    }

    internal void CancelPlan(NavAgent agent)
    {
        if (_searching == agent) CancelSearch();
        if (agent.Queued)
        {
            for (int i = _queueHead; i < _queue.Count; i++) if (_queue[i] == agent) _queue[i] = null;
            agent.Queued = false;
        }
        agent.Pending = false;
    }

    private void CancelSearch()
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

    // ------------------------------------------------------------------ frame

    protected internal override void OnAfterUpdate(float dt)
    {
        if (_sourcesChanged && Grid == null) Bake();
        UpdateObstacles();
        RunPlanner();
        Steer(dt);
    }

    private void UpdateObstacles()
    {
        var grid = Grid;
        if (grid == null) return;
        float cosTurn = MathF.Cos(ObstacleTurnThreshold * MathUtil.Deg2Rad);
        for (int i = 0; i < _obstacles.Count; i++)
        {
            var o = _obstacles[i];
            if (!o.Carve)
            {
                if (o.Stamped) Unstamp(o);
                continue;
            }
            int version = o.Transform.Version;
            if (o.Stamped && o.StampedGrid == grid && !o.Dirty && version == o.SeenTransformVersion) continue;
            o.SeenTransformVersion = version;
            var fp = o.Footprint;
            if (o.Stamped && o.StampedGrid == grid && !o.Dirty && fp.ApproximatelyEquals(o.StampedFootprint, ObstacleMoveThreshold, cosTurn)) continue;
            o.Dirty = false;
            if (o.Stamped && o.StampedGrid == grid && fp.ApproximatelyEquals(o.StampedFootprint, 1e-5f, 0.99999f)) continue;
            if (o.Stamped && o.StampedGrid == grid && fp.IsFinite)
            {
                var was = o.StampedFootprint;
                grid.Restamp(was, fp, out bool opened, out bool closed);
                o.StampedFootprint = fp;
                if (opened) OnCarveChanged(was, added: false);
                if (closed) OnCarveChanged(fp, added: true);
                continue;
            }
            if (o.Stamped) Unstamp(o);
            if (!fp.IsFinite) continue; // a box gone to infinity carves nothing until it comes back
            bool changed = grid.Stamp(fp, +1);
            o.Stamped = true;
            o.StampedGrid = grid;
            o.StampedFootprint = fp;
            if (changed) OnCarveChanged(fp, added: true);
        }
    }

    private void Unstamp(NavObstacle o)
    {
        var fp = o.StampedFootprint;
        bool changed = o.StampedGrid == Grid && Grid!.Stamp(fp, -1);
        o.Stamped = false;
        o.StampedGrid = null;
        if (changed) OnCarveChanged(fp, added: false);
    }

    /// <summary>
    /// Re-plans the agents a walkability change matters to: a new cut re-plans agents whose remaining
    /// path crosses it; a removed cut re-plans agents with a partial path or none (a way may have opened).
    /// </summary>
    private void OnCarveChanged(in NavFootprint fp, bool added)
    {
        float inflate = Grid != null ? Grid.Radius : 0f;
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (!a.HasDestination) continue;
            if (a.Pending) continue; // planned on the changed grid anyway, or validated when it finishes
            if (added)
            {
                if (a.HasPathInternal && PathCrosses(a, fp, inflate)) RequestPlan(a);
            }
            else if (a.Failed || (a.HasPathInternal && a.StatusInternal == NavPathStatus.Partial))
            {
                RequestPlan(a);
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
