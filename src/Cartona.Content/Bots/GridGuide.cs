using System.Numerics;
using Cartona.Engine.Navigation;

namespace Cartona.Content.Bots;

/// <summary>
/// Leads a walker to a goal round walls and furniture: a breadth-first distance field over the level's
/// walkable grid, grown from the goal and followed downhill from the walker, a few cells ahead.
/// </summary>
internal sealed class GridGuide
{
    /// <summary>Cells looked ahead along the field; the walker aims there.</summary>
    private const int LookAhead = 6;
    private const int Unreached = int.MaxValue;

    /// <summary>
    /// Seconds a field stands after the walkable cells changed before it is grown again: carried pieces change
    /// the grid nearly every frame, and a quarter-second-old field still leads round them (the walker dodges).
    /// </summary>
    private const float RegrowAfterChange = 0.25f;

    /// <summary>
    /// Rings grown past the walker's own cell: the field is followed downhill from the walker, so only cells
    /// nearer the goal than the walker (and a margin for side-steps) are ever read before the next growth.
    /// </summary>
    private const int GrowPastWalker = 24;

    // A cell's distance counts only when its growth mark is the current one, so a new growth starts without
    // clearing the whole field.
    private int[] _distance = Array.Empty<int>();
    private int[] _grownIn = Array.Empty<int>();
    private int _growth;
    private int[] _queue = Array.Empty<int>();
    private NavGrid? _grid;
    private int _gridVersion = -1;
    private Vector3 _goal = new(float.NaN);
    private int _start = -1;
    private int _walker = -1;
    private float _age;

    /// <summary>Makes the field's buffers for a grid now (at a level's start), so the first walk allocates nothing.</summary>
    public void Prepare(NavGrid? grid)
    {
        if (grid == null) return;
        int n = grid.Width * grid.Height;
        if (_distance.Length == n) return;
        _distance = new int[n];
        _grownIn = new int[n];
        _queue = new int[n];
        _growth = 1; // no cell carries this mark yet: all unreached until the first growth
    }

    /// <summary>Where to head next from <paramref name="from"/>, or the goal itself when the grid cannot help.</summary>
    public Vector3 Next(NavGrid? grid, Vector3 from, Vector3 goal, float dt)
    {
        if (grid == null) return goal;
        _age += dt;
        bool changed = grid.Version != _gridVersion && _age >= RegrowAfterChange;
        int at = Nearest(grid, from);
        if (grid != _grid || changed || Vector3.DistanceSquared(goal, _goal) > 0.09f || _age > 1f
            || (at >= 0 && at < _distance.Length && Distance(at) == Unreached && at != _walker))
            Grow(grid, goal, at);
        if (at < 0 || Distance(at) == Unreached) return goal;
        int w = grid.Width;
        for (int step = 0; step < LookAhead; step++)
        {
            int best = at, bestD = Distance(at);
            float bestToGoal = float.MaxValue;
            int cx = at % w, cz = at / w;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0 || !grid.InBounds(cx + dx, cz + dz)) continue;
                    int n = (cz + dz) * w + cx + dx;
                    int dn = Distance(n);
                    if (dn > bestD || (dn == bestD && best == at)) continue;
                    // Of the cells as far downhill, the one nearest the goal: a choice by scan order would
                    // lead round an obstacle one way or the other as the level happens to lie on the grid.
                    float toGoal = FlatDistanceSquared(grid.CellCenter(n), goal);
                    if (dn < bestD || toGoal < bestToGoal) { bestD = dn; best = n; bestToGoal = toGoal; }
                }
            if (best == at) break;
            at = best;
        }
        if (Distance(at) == 0) return goal;
        var c = grid.CellCenter(at);
        return new Vector3(c.X, from.Y, c.Z);
    }

    private int Distance(int cell) => _grownIn[cell] == _growth ? _distance[cell] : Unreached;

    private void Grow(NavGrid grid, Vector3 goal, int walker)
    {
        _goal = goal;
        _age = 0f;
        int n = grid.Width * grid.Height;
        int start = Nearest(grid, goal);
        // The field depends only on the walkable cells and the cell it grows from: when neither changed
        // (the periodic regrowth, a goal that moved within its cell) the one already grown stands.
        if (_distance.Length == n && start >= 0 && start == _start && grid == _grid && grid.Version == _gridVersion
            && (walker < 0 || Distance(walker) != Unreached)) return;
        _walker = walker;
        _grid = grid;
        _gridVersion = grid.Version;
        _start = start;
        Prepare(grid);
        int growth = ++_growth;
        if (start < 0) return;
        int w = grid.Width, h = grid.Height;
        var walk = grid.WalkableCells;
        var distance = _distance;
        var grownIn = _grownIn;
        var queue = _queue;
        // The queue holds cells by column and row (row in the high half), so no cell is found by dividing.
        int head = 0, tail = 0;
        distance[start] = 0;
        grownIn[start] = growth;
        queue[tail++] = (start / w << 16) | (start % w);
        int stopAt = int.MaxValue;
        while (head < tail)
        {
            int packed = queue[head++];
            int cx = packed & 0xFFFF, cz = packed >> 16;
            int c = cz * w + cx;
            if (c == walker) stopAt = distance[c] + GrowPastWalker;
            if (distance[c] >= stopAt) break;
            int d = distance[c] + 1;
            bool left = cx > 0 && walk[c - 1] != 0, right = cx < w - 1 && walk[c + 1] != 0;
            bool below = cz > 0 && walk[c - w] != 0, above = cz < h - 1 && walk[c + w] != 0;
            // Eight neighbours, no corner cutting past a blocked side.
            if (below)
            {
                if (left && walk[c - w - 1] != 0) Reach(c - w - 1, cx - 1, cz - 1, d);
                Reach(c - w, cx, cz - 1, d);
                if (right && walk[c - w + 1] != 0) Reach(c - w + 1, cx + 1, cz - 1, d);
            }
            if (left) Reach(c - 1, cx - 1, cz, d);
            if (right) Reach(c + 1, cx + 1, cz, d);
            if (above)
            {
                if (left && walk[c + w - 1] != 0) Reach(c + w - 1, cx - 1, cz + 1, d);
                Reach(c + w, cx, cz + 1, d);
                if (right && walk[c + w + 1] != 0) Reach(c + w + 1, cx + 1, cz + 1, d);
            }
        }

        void Reach(int i, int x, int z, int d)
        {
            if (grownIn[i] == growth) return;
            grownIn[i] = growth;
            distance[i] = d;
            queue[tail++] = (z << 16) | x;
        }
    }

    /// <summary>
    /// The walkable cell nearest a point, searched in growing rings up to a metre away; in the first ring
    /// that has any, the one whose centre is nearest the point.
    /// </summary>
    private static int Nearest(NavGrid grid, Vector3 p)
    {
        int cx = grid.CellX(p.X), cz = grid.CellZ(p.Z);
        int reach = Math.Max(1, (int)(1f / grid.CellSize));
        for (int r = 0; r <= reach; r++)
        {
            int best = -1;
            float bestDistance = float.MaxValue;
            for (int dz = -r; dz <= r; dz++)
                for (int dx = -r; dx <= r; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != r || !grid.IsWalkable(cx + dx, cz + dz)) continue;
                    int cell = (cz + dz) * grid.Width + cx + dx;
                    float d = FlatDistanceSquared(grid.CellCenter(cell), p);
                    if (d < bestDistance) { bestDistance = d; best = cell; }
                }
            if (best >= 0) return best;
        }
        return -1;
    }

    private static float FlatDistanceSquared(Vector3 a, Vector3 b)
    {
        float x = a.X - b.X, z = a.Z - b.Z;
        return x * x + z * z;
    }
}
