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
public sealed class NavigationSystem : WorldModule
{
    private readonly NavPlanner _planner;
    private readonly NavCrew _crew;
    private readonly NavObstacles _obstacles;
    private readonly NavSteering _steering;
    private readonly List<NavSurface> _surfaceScratch = new();
    private readonly List<NavBlocker> _blockerScratch = new();
    private readonly List<NavFootprint> _floorScratch = new();
    private readonly List<NavFootprint> _blockScratch = new();
    private bool _sourcesChanged;

    public NavigationSystem(World world) : base(world)
    {
        _planner = new NavPlanner(this);
        _crew = new NavCrew(_planner);
        _obstacles = new NavObstacles(_crew);
        _steering = new NavSteering(_planner, _crew.Agents);
    }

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
    public IReadOnlyList<NavAgent> Agents => _crew.Agents;

    /// <summary>Enabled obstacles on active objects.</summary>
    public IReadOnlyList<NavObstacle> Obstacles => _obstacles.All;

    /// <summary>Agents waiting for the planner, the one being searched included.</summary>
    public int PendingPlans => _planner.Pending;

    /// <summary>Cell expansions the planner spent in the last frame.</summary>
    public int LastFrameExpansions => _planner.LastFrameExpansions;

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
        _planner.CancelSearch();
        Grid = grid;
        BakeCount++;
        if (grid != null) _planner.Bind(grid);
        _obstacles.ForgetStamps();
        UpdateObstacles();
        _crew.ReplanAll();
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
        _planner.Clear();
        _crew.ForgetGrid();
        _obstacles.ForgetStamps();
        Grid = null;
    }

    protected internal override void OnSceneLoaded(string sceneName) => Bake();

    // ------------------------------------------------------------------ registration

    internal void Register(NavAgent agent) => _crew.Register(agent);

    internal void Unregister(NavAgent agent) => _crew.Unregister(agent);

    internal void Register(NavObstacle obstacle) => _obstacles.Register(obstacle);

    internal void Unregister(NavObstacle obstacle) => _obstacles.Unregister(obstacle, Grid);

    internal void QueueObstacle(NavObstacle obstacle) => _obstacles.Queue(obstacle);

    /// <summary>Called by a transform holding obstacles as it turns dirty.</summary>
    internal void OnObstaclesMoved(NavObstacle first) => _obstacles.OnMoved(first);

    internal void RequestPlan(NavAgent agent) => _planner.Request(agent);

    internal void CancelPlan(NavAgent agent) => _planner.Cancel(agent);

    // ------------------------------------------------------------------ frame

    protected internal override void OnAfterUpdate(float dt)
    {
        if (_sourcesChanged && Grid == null) Bake();
        UpdateObstacles();
        _planner.Run();
        _steering.Steer(Grid, dt);
    }

    private void UpdateObstacles() => _obstacles.Update(Grid, ObstacleMoveThreshold, ObstacleTurnThreshold);
}
