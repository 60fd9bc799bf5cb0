using System.Numerics;

namespace Cartona.Engine.Navigation;

/// <summary>
/// The walkable grid of one scene: square cells in world x-z. A cell is walkable when a floor covers
/// its centre, no static blocker stands on it, it keeps the agent radius of clearance from every
/// unwalkable cell (erosion at bake time) and no carving obstacle's footprint, grown by the same
/// radius, covers it (a per-cell counter, so overlapping obstacles add up). The outermost ring of cells
/// is never walkable, which lets the search step to a neighbour without bounds checks.
/// </summary>
public sealed class NavGrid
{
    private readonly byte[] _static;   // 1: walkable after erosion
    private readonly ushort[] _carve;  // number of obstacles covering the cell
    private readonly byte[] _walk;     // static and not carved: what the search reads
    private readonly byte[] _walkColumns; // the same, column by column, so the search runs along z over adjacent bytes
    private readonly float[] _height;
    private readonly int[] _label;     // connected region of walkable cells, 0 = none; read through _alias
    private readonly int[] _alias;     // labels merged since the last full pass point to the one they joined
    private readonly int[] _queue;
    // Scratch of a patch relabel: component of each window cell, where each component's cells end in the
    // queue and which region it becomes, which component met each old region, and the regions met.
    private readonly int[] _local, _componentEnd, _componentLabel, _owner, _touched;
    private int _labelVersion = -1;
    private int _labelCount;
    // Cells whose walkability changed since the labels were last brought up to date (inclusive, empty when x0 > x1).
    private int _dirtyX0 = int.MaxValue, _dirtyZ0 = int.MaxValue, _dirtyX1 = int.MinValue, _dirtyZ1 = int.MinValue;
    private bool _dirtyAll = true;

    internal NavGrid(float cellSize, float originX, float originZ, int width, int height, float radius)
    {
        CellSize = cellSize;
        OriginX = originX;
        OriginZ = originZ;
        Width = width;
        Height = height;
        Radius = radius;
        int n = width * height;
        _static = new byte[n];
        _carve = new ushort[n];
        _walk = new byte[n];
        _walkColumns = new byte[n];
        _height = new float[n];
        _label = new int[n];
        _alias = new int[n + 1];
        _queue = new int[n];
        _local = new int[n];
        _componentEnd = new int[n + 1];
        _componentLabel = new int[n + 1];
        _owner = new int[n + 1];
        _touched = new int[n + 1];
    }

    /// <summary>Edge of a cell, metres.</summary>
    public float CellSize { get; }
    /// <summary>World x of the grid's lower-left corner.</summary>
    public float OriginX { get; }
    /// <summary>World z of the grid's lower-left corner.</summary>
    public float OriginZ { get; }
    /// <summary>Cells along x.</summary>
    public int Width { get; }
    /// <summary>Cells along z.</summary>
    public int Height { get; }
    /// <summary>The clearance the grid was eroded by and obstacles are grown by.</summary>
    public float Radius { get; }
    public int CellCount => _walk.Length;

    /// <summary>Bumped on every change of walkability (obstacle stamped or cleared).</summary>
    public int Version { get; private set; }

    // ------------------------------------------------------------------ cells

    public int CellX(float x) => (int)MathF.Floor((x - OriginX) / CellSize);
    public int CellZ(float z) => (int)MathF.Floor((z - OriginZ) / CellSize);
    public bool InBounds(int cx, int cz) => (uint)cx < (uint)Width && (uint)cz < (uint)Height;

    /// <summary>Cell index of a world point, or -1 off the grid.</summary>
    public int IndexOf(Vector3 p)
    {
        int cx = CellX(p.X), cz = CellZ(p.Z);
        return InBounds(cx, cz) ? cz * Width + cx : -1;
    }

    /// <summary>World centre of a cell at the floor height.</summary>
    public Vector3 CellCenter(int index)
    {
        int cz = index / Width, cx = index - cz * Width;
        return new Vector3(OriginX + (cx + 0.5f) * CellSize, _height[index], OriginZ + (cz + 0.5f) * CellSize);
    }

    public bool IsWalkable(int cx, int cz) => InBounds(cx, cz) && _walk[cz * Width + cx] != 0;
    /// <summary>Walkable before obstacles: floor, no blocker, enough clearance.</summary>
    public bool IsStaticWalkable(int cx, int cz) => InBounds(cx, cz) && _static[cz * Width + cx] != 0;
    /// <summary>Whether at least one enabled carving obstacle covers the cell.</summary>
    public bool IsCarved(int cx, int cz) => InBounds(cx, cz) && _carve[cz * Width + cx] != 0;
    public float CellHeight(int cx, int cz) => InBounds(cx, cz) ? _height[cz * Width + cx] : 0f;

    public bool IsWalkable(Vector3 p) { int i = IndexOf(p); return i >= 0 && _walk[i] != 0; }

    internal bool Walk(int index) => _walk[index] != 0;

    /// <summary>The walkability bytes the search reads directly.</summary>
    internal byte[] WalkCells => _walk;

    /// <summary><see cref="WalkCells"/> column by column: cell (x, z) at x * Height + z.</summary>
    internal byte[] WalkColumns => _walkColumns;

    /// <summary>Every cell, row by row (index z · Width + x): non-zero where walkable, as <see cref="IsWalkable(int, int)"/> reads it.</summary>
    public ReadOnlySpan<byte> WalkableCells => _walk;

    // ------------------------------------------------------------------ bake

    /// <summary>
    /// Builds a grid from floor and blocker footprints. Bounds follow the floors; with no floor the
    /// result is null. <paramref name="maxCells"/> caps memory: a larger area gets coarser cells.
    /// </summary>
    internal static NavGrid? Bake(List<NavFootprint> floors, List<NavFootprint> blockers, float cellSize, float radius,
        float agentHeight, int maxCells, out string? warning)
    {
        warning = null;
        if (floors.Count == 0) return null;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var f in floors)
        {
            f.Bounds(0f, out var a, out var b, out var c, out var d);
            minX = MathF.Min(minX, a); minZ = MathF.Min(minZ, b); maxX = MathF.Max(maxX, c); maxZ = MathF.Max(maxZ, d);
        }
        // Two border cells outside the floors keep the outer ring unwalkable.
        int w, h;
        while (true)
        {
            w = (int)MathF.Ceiling((maxX - minX) / cellSize) + 4;
            h = (int)MathF.Ceiling((maxZ - minZ) / cellSize) + 4;
            if ((long)w * h <= maxCells) break;
            cellSize *= 1.25f;
            warning = $"Navigation area {maxX - minX:0.#} x {maxZ - minZ:0.#} m is too large for the cell budget; cells grown to {cellSize:0.###} m.";
        }
        var grid = new NavGrid(cellSize, minX - 2 * cellSize, minZ - 2 * cellSize, w, h, radius);
        grid.Rasterise(floors, blockers, agentHeight);
        return grid;
    }

    private void Rasterise(List<NavFootprint> floors, List<NavFootprint> blockers, float agentHeight)
    {
        int n = CellCount;
        var raw = new byte[n];
        for (int i = 0; i < n; i++) _height[i] = float.NegativeInfinity;

        foreach (var f in floors)
        {
            ForCells(f, 0f, (grid, i) =>
            {
                raw[i] = 1;
                if (f.MaxY > grid._height[i]) grid._height[i] = f.MaxY;
            });
        }
        foreach (var b in blockers)
        {
            // A blocker thinner than a cell still has to hit a cell centre.
            var bb = new NavFootprint(b.Center, b.AxisX, b.AxisZ,
                new Vector2(MathF.Max(b.Half.X, CellSize * 0.5f), MathF.Max(b.Half.Y, CellSize * 0.5f)), b.MinY, b.MaxY);
            ForCells(bb, 0f, (grid, i) =>
            {
                float floor = grid._height[i];
                // Only what stands between the floor and head height blocks (not a ceiling, not the floor itself).
                if (raw[i] != 0 && b.MaxY > floor + 0.02f && b.MinY < floor + agentHeight) raw[i] = 0;
            });
        }
        for (int i = 0; i < n; i++) if (float.IsNegativeInfinity(_height[i])) _height[i] = 0f;
        for (int x = 0; x < Width; x++) { raw[x] = 0; raw[(Height - 1) * Width + x] = 0; }
        for (int z = 0; z < Height; z++) { raw[z * Width] = 0; raw[z * Width + Width - 1] = 0; }

        // Erode: every cell closer than the radius to an unwalkable cell's square loses its clearance.
        Array.Copy(raw, _static, n);
        float rc = Radius / CellSize;
        int reach = (int)MathF.Ceiling(rc + 0.5f);
        var offsets = new List<(int dx, int dz)>();
        for (int dz = -reach; dz <= reach; dz++)
            for (int dx = -reach; dx <= reach; dx++)
            {
                float ex = MathF.Max(0f, MathF.Abs(dx) - 0.5f), ez = MathF.Max(0f, MathF.Abs(dz) - 0.5f);
                if (ex * ex + ez * ez < rc * rc - 1e-4f) offsets.Add((dx, dz));
            }
        if (Radius > 0f)
        {
            for (int cz = 0; cz < Height; cz++)
                for (int cx = 0; cx < Width; cx++)
                {
                    int i = cz * Width + cx;
                    if (raw[i] != 0) continue;
                    bool edge = (cx > 0 && raw[i - 1] != 0) || (cx < Width - 1 && raw[i + 1] != 0)
                        || (cz > 0 && raw[i - Width] != 0) || (cz < Height - 1 && raw[i + Width] != 0);
                    if (!edge) continue;
                    foreach (var (dx, dz) in offsets)
                    {
                        int x = cx + dx, z = cz + dz;
                        if (InBounds(x, z)) _static[z * Width + x] = 0;
                    }
                }
        }
        Array.Copy(_static, _walk, n);
        for (int z = 0; z < Height; z++)
            for (int x = 0; x < Width; x++)
                _walkColumns[x * Height + z] = _walk[z * Width + x];
        Version++;
    }

    private void ForCells(in NavFootprint f, float inflate, Action<NavGrid, int> visit)
    {
        f.Bounds(inflate, out var minX, out var minZ, out var maxX, out var maxZ);
        int x0 = Math.Max(0, CellX(minX)), z0 = Math.Max(0, CellZ(minZ));
        int x1 = Math.Min(Width - 1, CellX(maxX)), z1 = Math.Min(Height - 1, CellZ(maxZ));
        for (int cz = z0; cz <= z1; cz++)
        {
            float wz = OriginZ + (cz + 0.5f) * CellSize;
            for (int cx = x0; cx <= x1; cx++)
            {
                float wx = OriginX + (cx + 0.5f) * CellSize;
                if (f.Contains(wx, wz, inflate)) visit(this, cz * Width + cx);
            }
        }
    }

    // ------------------------------------------------------------------ carving

    /// <summary>Adds (+1) or removes (-1) a footprint grown by the radius; returns whether walkability changed.</summary>
    internal bool Stamp(in NavFootprint f, int delta)
    {
        f.Bounds(Radius, out var minX, out var minZ, out var maxX, out var maxZ);
        int x0 = Math.Max(0, CellX(minX)), z0 = Math.Max(0, CellZ(minZ));
        int x1 = Math.Min(Width - 1, CellX(maxX)), z1 = Math.Min(Height - 1, CellZ(maxZ));
        bool changed = false;
        for (int cz = z0; cz <= z1; cz++)
        {
            float wz = OriginZ + (cz + 0.5f) * CellSize;
            int row = cz * Width;
            for (int cx = x0; cx <= x1; cx++)
            {
                float wx = OriginX + (cx + 0.5f) * CellSize;
                if (!f.Contains(wx, wz, Radius)) continue;
                if (Carve(row + cx, cx, cz, delta) != 0) changed = true;
            }
        }
        if (changed) Version++;
        return changed;
    }

    /// <summary>
    /// Moves one obstacle's carve from <paramref name="from"/> to <paramref name="to"/> in a single pass: cells
    /// under both keep their count, so a piece carried a few centimetres touches only the cells it uncovers
    /// and covers, and reports only what changed walkability (<paramref name="opened"/> and
    /// <paramref name="closed"/>), not the flicker an unstamp and a stamp would make where the two overlap.
    /// </summary>
    internal void Restamp(in NavFootprint from, in NavFootprint to, out bool opened, out bool closed)
    {
        opened = closed = false;
        from.Bounds(Radius, out var aMinX, out var aMinZ, out var aMaxX, out var aMaxZ);
        to.Bounds(Radius, out var bMinX, out var bMinZ, out var bMaxX, out var bMaxZ);
        int x0 = Math.Max(0, CellX(MathF.Min(aMinX, bMinX))), z0 = Math.Max(0, CellZ(MathF.Min(aMinZ, bMinZ)));
        int x1 = Math.Min(Width - 1, CellX(MathF.Max(aMaxX, bMaxX))), z1 = Math.Min(Height - 1, CellZ(MathF.Max(aMaxZ, bMaxZ)));
        // Each row is crossed by two spans; only the cells near their ends can differ. Spans grown by a cell
        // bound where either may hold, spans shrunk by a cell where both surely hold, and the exact test decides
        // the rest, so this changes exactly the cells a test of every cell would.
        float near = CellSize;
        for (int cz = z0; cz <= z1; cz++)
        {
            float wz = OriginZ + (cz + 0.5f) * CellSize;
            bool inA = from.RowSpan(wz, Radius + near, out float a0, out float a1);
            bool inB = to.RowSpan(wz, Radius + near, out float b0, out float b1);
            if (!inA && !inB) continue;
            float lo = inA ? (inB ? MathF.Min(a0, b0) : a0) : b0;
            float hi = inA ? (inB ? MathF.Max(a1, b1) : a1) : b1;
            int c0 = Math.Max(x0, CellX(lo)), c1 = Math.Min(x1, CellX(hi));
            int skip0 = int.MaxValue, skip1 = int.MinValue;
            if (from.RowSpan(wz, Radius - near, out float s0, out float s1) && to.RowSpan(wz, Radius - near, out float t0, out float t1))
            {
                float in0 = MathF.Max(s0, t0), in1 = MathF.Min(s1, t1);
                if (in0 < in1) { skip0 = CellX(in0) + 1; skip1 = CellX(in1) - 1; }
            }
            int row = cz * Width;
            for (int cx = c0; cx <= c1; cx++)
            {
                if (cx == skip0 && skip1 >= skip0) { cx = skip1; continue; }
                float wx = OriginX + (cx + 0.5f) * CellSize;
                bool was = from.Contains(wx, wz, Radius), now = to.Contains(wx, wz, Radius);
                if (was == now) continue;
                int flip = Carve(row + cx, cx, cz, now ? +1 : -1);
                if (flip > 0) closed = true;
                else if (flip < 0) opened = true;
            }
        }
        if (opened || closed) Version++;
    }

    /// <summary>Adds <paramref name="delta"/> to a cell's carve count: +1 when it became blocked, -1 when it opened, else 0.</summary>
    private int Carve(int i, int cx, int cz, int delta)
    {
        int before = _carve[i];
        int after = before + delta;
        if (after < 0) after = 0;
        if (after > ushort.MaxValue) after = ushort.MaxValue;
        _carve[i] = (ushort)after;
        if ((before == 0) == (after == 0)) return 0;
        _walk[i] = (byte)(after == 0 ? _static[i] : 0);
        _walkColumns[cx * Height + cz] = _walk[i];
        if (_static[i] == 0) return 0;
        _dirtyX0 = Math.Min(_dirtyX0, cx); _dirtyX1 = Math.Max(_dirtyX1, cx);
        _dirtyZ0 = Math.Min(_dirtyZ0, cz); _dirtyZ1 = Math.Max(_dirtyZ1, cz);
        return after == 0 ? -1 : +1;
    }

    // ------------------------------------------------------------------ queries

    /// <summary>
    /// Whether the straight segment a-b in (x, z) stays on walkable cells; where it passes exactly
    /// through a cell corner both side cells must be walkable, matching the search's no-corner-cutting rule.
    /// Counts visited cells into <paramref name="cost"/>.
    /// </summary>
    internal bool LineOfSight(float ax, float az, float bx, float bz, ref int cost)
    {
        float fx = (ax - OriginX) / CellSize, fz = (az - OriginZ) / CellSize;
        float tx = (bx - OriginX) / CellSize, tz = (bz - OriginZ) / CellSize;
        int cx = (int)MathF.Floor(fx), cz = (int)MathF.Floor(fz);
        int ex = (int)MathF.Floor(tx), ez = (int)MathF.Floor(tz);
        if (!InBounds(cx, cz) || !InBounds(ex, ez)) return false;
        if (_walk[cz * Width + cx] == 0) return false;
        float dx = tx - fx, dz = tz - fz;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0, sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tdx = sx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = sz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tmx = sx > 0 ? (cx + 1 - fx) * tdx : sx < 0 ? (fx - cx) * tdx : float.PositiveInfinity;
        float tmz = sz > 0 ? (cz + 1 - fz) * tdz : sz < 0 ? (fz - cz) * tdz : float.PositiveInfinity;
        int guard = Math.Abs(ex - cx) + Math.Abs(ez - cz) + 2;
        while ((cx != ex || cz != ez) && guard-- > 0)
        {
            cost++;
            float diff = tmx - tmz;
            if (MathF.Abs(diff) < 1e-5f)
            {
                // Through a corner: both side cells and the diagonal one.
                if (_walk[cz * Width + cx + sx] == 0 || _walk[(cz + sz) * Width + cx] == 0) return false;
                cx += sx; cz += sz; tmx += tdx; tmz += tdz;
            }
            else if (diff < 0) { cx += sx; tmx += tdx; }
            else { cz += sz; tmz += tdz; }
            if (!InBounds(cx, cz) || _walk[cz * Width + cx] == 0) return false;
        }
        return true;
    }

    /// <summary>
    /// Connected region of a walkable cell (0 for an unwalkable one). Labels are brought up to date lazily
    /// after changes: only the patch that carving touched is relabelled, with a whole pass as the fallback.
    /// </summary>
    internal int Label(int index)
    {
        if (_labelVersion != Version) UpdateLabels();
        return Root(_label[index]);
    }

    private int Root(int label)
    {
        if (label == 0) return 0;
        int r = label;
        while (_alias[r] != r) r = _alias[r];
        while (_alias[label] != r) { int next = _alias[label]; _alias[label] = r; label = next; }
        return r;
    }

    /// <summary>Cells of margin around a changed patch: room for the cells around it to meet without going round the outside.</summary>
    private const int PatchMargin = 3;

    private void UpdateLabels()
    {
        bool patched = !_dirtyAll && _dirtyX0 <= _dirtyX1 && TryRelabelPatch();
        if (!patched && (_dirtyAll || _dirtyX0 <= _dirtyX1)) Relabel();
        _dirtyAll = false;
        _dirtyX0 = _dirtyZ0 = int.MaxValue;
        _dirtyX1 = _dirtyZ1 = int.MinValue;
        _labelVersion = Version;
    }

    /// <summary>
    /// Relabels the changed patch and a margin around it. The ring of the window outside the patch did not
    /// change and keeps valid labels; each component found inside the window takes the region of the ring
    /// cells it touches, merging their regions when it touches several, and a component that touches none
    /// is a new island. When one old region's ring cells fall into different components, the region may
    /// have been cut in two somewhere this window cannot see, and false asks for a whole pass instead.
    /// </summary>
    private bool TryRelabelPatch()
    {
        int x0 = Math.Max(1, _dirtyX0 - PatchMargin), z0 = Math.Max(1, _dirtyZ0 - PatchMargin);
        int x1 = Math.Min(Width - 2, _dirtyX1 + PatchMargin), z1 = Math.Min(Height - 2, _dirtyZ1 + PatchMargin);
        // A patch this large is no cheaper than a whole pass.
        if (x0 > x1 || z0 > z1 || (long)(x1 - x0 + 1) * (z1 - z0 + 1) * 4 > _walk.Length) return false;
        int w = Width;
        for (int z = z0; z <= z1; z++) Array.Clear(_local, z * w + x0, x1 - x0 + 1);

        // Flood the window into components (queue segments), noting which component owns each old region
        // met on the ring; nothing is written to the labels until no cut is possible.
        int components = 0, end = 0, touched = 0;
        bool cut = false;
        for (int z = z0; z <= z1 && !cut; z++)
            for (int x = x0; x <= x1 && !cut; x++)
            {
                int s = z * w + x;
                if (_walk[s] == 0 || _local[s] != 0) continue;
                components++;
                int head = end, tail = end;
                _queue[tail++] = s;
                _local[s] = components;
                while (head < tail)
                {
                    int i = _queue[head++];
                    int ix = i % w, iz = i / w;
                    if (ix < _dirtyX0 || ix > _dirtyX1 || iz < _dirtyZ0 || iz > _dirtyZ1)
                    {
                        int old = Root(_label[i]);
                        if (old == 0) { cut = true; break; }
                        if (_owner[old] == 0) { _owner[old] = components; _touched[touched++] = old; }
                        else if (_owner[old] != components) { cut = true; break; }
                    }
                    bool l = ix > x0 && _walk[i - 1] != 0, r = ix < x1 && _walk[i + 1] != 0;
                    bool d = iz > z0 && _walk[i - w] != 0, u = iz < z1 && _walk[i + w] != 0;
                    if (l) Visit(i - 1); if (r) Visit(i + 1); if (d) Visit(i - w); if (u) Visit(i + w);
                    if (l && d && _walk[i - w - 1] != 0) Visit(i - w - 1);
                    if (r && d && _walk[i - w + 1] != 0) Visit(i - w + 1);
                    if (l && u && _walk[i + w - 1] != 0) Visit(i + w - 1);
                    if (r && u && _walk[i + w + 1] != 0) Visit(i + w + 1);
                }
                _componentEnd[components] = tail;
                end = tail;

                void Visit(int j)
                {
                    if (_local[j] != 0) return;
                    _local[j] = components;
                    _queue[tail++] = j;
                }
            }

        // The region each component becomes: the first old region it met, with the others merged into it.
        bool ok = !cut;
        if (ok)
        {
            for (int c = 1; c <= components; c++) _componentLabel[c] = 0;
            for (int k = 0; k < touched; k++)
            {
                int old = _touched[k], c = _owner[old];
                if (_componentLabel[c] == 0) _componentLabel[c] = old;
                else _alias[old] = _componentLabel[c];
            }
            int start = 0;
            for (int c = 1; c <= components && ok; c++)
            {
                int label = _componentLabel[c];
                if (label == 0)
                {
                    // An island wholly inside the patch is a region of its own.
                    if (_labelCount + 1 >= _alias.Length) { ok = false; break; }
                    label = ++_labelCount;
                    _alias[label] = label;
                }
                for (int k = start; k < _componentEnd[c]; k++) _label[_queue[k]] = label;
                start = _componentEnd[c];
            }
        }
        for (int k = 0; k < touched; k++) _owner[_touched[k]] = 0;
        if (!ok) return false;
        // Cells of the patch that are no longer walkable lose their label.
        for (int z = _dirtyZ0; z <= _dirtyZ1; z++)
            for (int x = _dirtyX0; x <= _dirtyX1; x++)
            {
                int i = z * w + x;
                if (_walk[i] == 0) _label[i] = 0;
            }
        return true;
    }

    private void Relabel()
    {
        Array.Clear(_label);
        int next = 0, w = Width;
        for (int s = 0; s < _walk.Length; s++)
        {
            if (_walk[s] == 0 || _label[s] != 0) continue;
            next++;
            int head = 0, tail = 0;
            _queue[tail++] = s;
            _label[s] = next;
            while (head < tail)
            {
                int i = _queue[head++];
                // Same moves as the search: four straight, four diagonal without cutting corners.
                bool l = _walk[i - 1] != 0, r = _walk[i + 1] != 0, d = _walk[i - w] != 0, u = _walk[i + w] != 0;
                if (l) Visit(i - 1); if (r) Visit(i + 1); if (d) Visit(i - w); if (u) Visit(i + w);
                if (l && d && _walk[i - w - 1] != 0) Visit(i - w - 1);
                if (r && d && _walk[i - w + 1] != 0) Visit(i - w + 1);
                if (l && u && _walk[i + w - 1] != 0) Visit(i + w - 1);
                if (r && u && _walk[i + w + 1] != 0) Visit(i + w + 1);
            }

            void Visit(int j)
            {
                if (_label[j] != 0) return;
                _label[j] = next;
                _queue[tail++] = j;
            }
        }
        for (int k = 0; k <= next; k++) _alias[k] = k;
        _labelCount = next;
    }

    /// <summary>
    /// The walkable cell nearest to a world point, searching square rings out to <paramref name="maxDistance"/>;
    /// with <paramref name="label"/> above zero only cells of that region count. -1 when none.
    /// </summary>
    internal int Nearest(float x, float z, float maxDistance, int label)
    {
        if (label > 0 && _labelVersion != Version) UpdateLabels();
        int cx = CellX(x), cz = CellZ(z);
        int maxRing = (int)MathF.Ceiling(maxDistance / CellSize) + 1;
        int limit = Math.Max(Width, Height);
        if (maxRing > limit) maxRing = limit;
        // Clamp the centre onto the grid; rings still grow from there.
        int ccx = Math.Clamp(cx, 0, Width - 1), ccz = Math.Clamp(cz, 0, Height - 1);
        float best = float.MaxValue; int bestIndex = -1;
        float maxSq = maxDistance * maxDistance;
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // Every cell of ring k is at least (k - 1) cells away from the point.
            float ringMin = (ring - 1) * CellSize;
            if (ring > 0 && ringMin > 0 && ringMin * ringMin > best) break;
            int x0 = ccx - ring, x1 = ccx + ring, z0 = ccz - ring, z1 = ccz + ring;
            for (int zz = z0; zz <= z1; zz++)
            {
                if ((uint)zz >= (uint)Height) continue;
                bool edgeRow = zz == z0 || zz == z1;
                int step = edgeRow ? 1 : x1 - x0;
                if (step == 0) step = 1;
                for (int xx = x0; xx <= x1; xx += step)
                {
                    if ((uint)xx >= (uint)Width) continue;
                    int i = zz * Width + xx;
                    if (_walk[i] == 0) continue;
                    if (label > 0 && Root(_label[i]) != label) continue;
                    float wx = OriginX + (xx + 0.5f) * CellSize - x, wz = OriginZ + (zz + 0.5f) * CellSize - z;
                    float d2 = wx * wx + wz * wz;
                    if (d2 < best && d2 <= maxSq) { best = d2; bestIndex = i; }
                }
            }
        }
        return bestIndex;
    }

    /// <summary>Counts walkable cells (for tests and the debug view's caption).</summary>
    public int CountWalkable()
    {
        int c = 0;
        for (int i = 0; i < _walk.Length; i++) c += _walk[i];
        return c;
    }
}
