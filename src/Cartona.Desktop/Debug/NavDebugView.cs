/*
 * Shows navigation state as an overlay, in two parts with different lifetimes. Draw reads the
 * world's current grid and has Rebuild refresh the static run list when the cached grid reference
 * or version no longer matches; it then draws that list. Agent velocities and paths are read
 * afresh on each call and never cached. Runs are kept in engine coordinates and pass through
 * Space.ToRender only when drawn.
 */
using System.Numerics;
using Cartona.Desktop.Rendering;
using Cartona.Engine;
using Cartona.Engine.Navigation;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Cartona.Desktop.Debug;

/// <summary>
/// Draws the walkable grid, carved cells and agent paths; called inside the 3D pass. Cells are drawn
/// as merged runs along x (one thin box per run of equal state and height), rebuilt only when the
/// grid or its version changes.
/// </summary>
public static class NavDebugView
{
    private readonly record struct Run(Vector3 Center, float Length, bool Carved);

    private static readonly List<Run> Runs = new();
    private static NavGrid? _cachedGrid;
    /// <summary>
    /// Together with the null grid above, this makes the first Draw that finds a grid rebuild.
    /// </summary>
    private static int _cachedVersion = -1;

    private static readonly RColor WalkableColor = new(60, 200, 110, 70);
    private static readonly RColor CarvedColor = new(230, 40, 40, 150);
    private static readonly RColor PathColor = new(255, 210, 40, 255);
    private static readonly RColor CornerColor = new(255, 140, 0, 255);
    private static readonly RColor PartialColor = new(255, 90, 200, 255);
    private static readonly RColor VelocityColor = new(60, 140, 255, 255);

    public static void Draw(World world)
    {
        var nav = world.Navigation;
        var grid = nav.Grid;
        if (grid == null) return;
        if (grid != _cachedGrid || grid.Version != _cachedVersion) Rebuild(grid);

        float cs = grid.CellSize;
        foreach (var run in Runs)
        {
            Raylib.DrawCube(Space.ToRender(run.Center), run.Length, 0.01f, cs, run.Carved ? CarvedColor : WalkableColor);
        }

        var agents = nav.Agents;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            var pos = a.Transform.Position + new Vector3(0, 0.05f, 0);
            // Drawn before the corner check, so an agent without a path still shows its velocity,
            // at half the vector's length.
            Raylib.DrawLine3D(Space.ToRender(pos), Space.ToRender(pos + a.Velocity * 0.5f), VelocityColor);
            int n = a.CornerCount;
            if (n == 0) continue;
            var color = a.PathStatus == NavPathStatus.Partial ? PartialColor : PathColor;
            var from = pos;
            // The line starts at the agent, not at a corner, so corner 0 is never drawn: index 0
            // still starts at corner 1, and a one-corner path draws nothing.
            for (int k = Math.Max(1, a.CurrentCornerIndex); k < n; k++)
            {
                var c = a.GetCorner(k) + new Vector3(0, 0.05f, 0);
                Raylib.DrawLine3D(Space.ToRender(from), Space.ToRender(c), color);
                Raylib.DrawCube(Space.ToRender(c), 0.06f, 0.06f, 0.06f, CornerColor);
                from = c;
            }
        }
    }

    private static void Rebuild(NavGrid grid)
    {
        Runs.Clear();
        _cachedGrid = grid;
        _cachedVersion = grid.Version;
        float cs = grid.CellSize;
        for (int z = 0; z < grid.Height; z++)
        {
            int x = 0;
            while (x < grid.Width)
            {
                int state = State(grid, x, z);
                if (state == 0) { x++; continue; }
                // Heights are compared exactly, so any step in the floor starts a new run.
                float h = grid.CellHeight(x, z);
                int start = x;
                while (x < grid.Width && State(grid, x, z) == state && grid.CellHeight(x, z) == h) x++;
                float len = (x - start) * cs;
                // With cells of 0.5, a run over cells 2 to 5 has start 2 and x 6: length 2, centre
                // at OriginX + 1 + 1.
                var center = new Vector3(grid.OriginX + start * cs + len * 0.5f, h + 0.01f, grid.OriginZ + (z + 0.5f) * cs);
                Runs.Add(new Run(center, len, state == 2));
            }
        }
    }

    // 0 nothing to draw, 1 walkable, 2 walkable floor cut by an obstacle.
    private static int State(NavGrid grid, int x, int z) =>
        grid.IsWalkable(x, z) ? 1 : grid.IsStaticWalkable(x, z) && grid.IsCarved(x, z) ? 2 : 0;
}
