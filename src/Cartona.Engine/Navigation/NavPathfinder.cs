using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Cartona.Engine.Navigation;

/// <summary>
/// Eight-connected A* over a <see cref="NavGrid"/> with the octile heuristic and no corner cutting.
/// One search runs at a time and can be resumed across frames, which is how the per-frame expansion
/// budget works. All arrays are sized once per grid; a generation stamp per cell replaces clearing
/// them between searches, so a search allocates nothing.
/// </summary>
internal sealed class NavPathfinder
{
    private const float Sqrt2 = 1.41421356f;

    private struct Node
    {
        public int Stamp;     // generation that last touched the node
        public int Parent;
        public int HeapIndex; // position in the heap, -1 once closed
        public float G;
    }

    private struct Entry
    {
        public float F;
        public float G;
        public int Cell;
    }

    private NavGrid? _grid;
    private Node[] _nodes = Array.Empty<Node>();
    private Entry[] _heap = Array.Empty<Entry>();
    private int _heapCount;
    private int _generation;
    private int _goal, _goalX, _goalZ, _width, _heightCells, _goalColumn;
    private int _best;
    private float _bestH;

    public enum Status { Idle, Running, Found, Exhausted }

    public Status State { get; private set; }
    public int Start { get; private set; }
    public int Goal => _goal;
    /// <summary>Closed cell nearest the goal by the heuristic; the end of a partial result.</summary>
    public int Best => _best;

    public void Bind(NavGrid grid)
    {
        if (_grid == grid) return;
        _grid = grid;
        int n = grid.CellCount;
        if (_nodes.Length < n)
        {
            _nodes = new Node[n];
            _heap = new Entry[n];
        }
        else Array.Clear(_nodes);
        _generation = 0;
        State = Status.Idle;
    }

    public void Begin(int start, int goal)
    {
        var grid = _grid!;
        _generation++;
        if (_generation == int.MaxValue) { Array.Clear(_nodes); _generation = 1; }
        _width = grid.Width;
        Start = start;
        _goal = goal;
        _goalX = goal % _width; _goalZ = goal / _width;
        _heightCells = grid.Height;
        _goalColumn = _goalX * _heightCells + _goalZ;
        _heapCount = 0;
        ref var node = ref _nodes[start];
        node.Stamp = _generation;
        node.G = 0f;
        node.Parent = -1;
        float h = Heuristic(start);
        _best = start; _bestH = h;
        Push(start, h, 0f);
        State = Status.Running;
    }

    public void Cancel() => State = Status.Idle;

    /// <summary>
    /// Whether the search jumps along straight and diagonal runs and only queues the cells where a
    /// path may turn (jump points). It finds paths of the same length as the plain search with far
    /// fewer queue operations; the plain search stays for comparison.
    /// </summary>
    public bool JumpPoints { get; set; } = true;

    /// <summary>
    /// Takes the next cell off the open list for both searches: spends one expansion, notes the cell
    /// nearest the goal so far, and ends the search (false, with <see cref="State"/> set) when the list is
    /// empty or the goal is reached.
    /// </summary>
    private bool Expand(ref int budget, out int cell, out float g)
    {
        g = 0f;
        cell = -1;
        if (_heapCount == 0) { State = Status.Exhausted; return false; }
        var top = Pop();
        cell = top.Cell;
        budget--;
        if (cell == _goal) { _best = cell; State = Status.Found; return false; }
        g = top.G;
        float h = top.F - g;
        if (h < _bestH) { _bestH = h; _best = cell; }
        return true;
    }

    /// <summary>Expands at most <paramref name="budget"/> cells, taking what it used from it.</summary>
    public Status Run(ref int budget)
    {
        if (State != Status.Running) return State;
        if (JumpPoints) return RunJumping(ref budget);
        var walk = _grid!.WalkCells;
        int w = _width;
        while (budget > 0)
        {
            if (!Expand(ref budget, out int i, out float g)) return State;

            int z = i / w, x = i - z * w;
            bool l = walk[i - 1] != 0, r = walk[i + 1] != 0, d = walk[i - w] != 0, u = walk[i + w] != 0;
            float g1 = g + 1f, g2 = g + Sqrt2;
            if (l) Relax(i - 1, x - 1, z, i, g1);
            if (r) Relax(i + 1, x + 1, z, i, g1);
            if (d) Relax(i - w, x, z - 1, i, g1);
            if (u) Relax(i + w, x, z + 1, i, g1);
            if (l && d && walk[i - w - 1] != 0) Relax(i - w - 1, x - 1, z - 1, i, g2);
            if (r && d && walk[i - w + 1] != 0) Relax(i - w + 1, x + 1, z - 1, i, g2);
            if (l && u && walk[i + w - 1] != 0) Relax(i + w - 1, x - 1, z + 1, i, g2);
            if (r && u && walk[i + w + 1] != 0) Relax(i + w + 1, x + 1, z + 1, i, g2);
        }
        return State;
    }

    // Scanned cells are far cheaper than queued ones; this many count as one expansion.
    private const int ScansPerExpansion = 16;
    private int _scanned;

    private Status RunJumping(ref int budget)
    {
        var walk = _grid!.WalkCells;
        int w = _width;
        while (budget > 0)
        {
            if (!Expand(ref budget, out int i, out float g)) return State;

            int z = i / w, x = i - z * w;
            int parent = _nodes[i].Parent;
            _scanned = 0;
            if (parent < 0)
            {
                for (int dz = -1; dz <= 1; dz++)
                    for (int dx = -1; dx <= 1; dx++)
                        if (dx != 0 || dz != 0) TryJump(walk, i, x, z, dx, dz, g);
            }
            else
            {
                int pz = parent / w, px = parent - pz * w;
                int dx = Math.Sign(x - px), dz = Math.Sign(z - pz);
                if (dx != 0 && dz != 0)
                {
                    TryJump(walk, i, x, z, dx, 0, g);
                    TryJump(walk, i, x, z, 0, dz, g);
                    TryJump(walk, i, x, z, dx, dz, g);
                }
                else if (dx != 0)
                {
                    TryJump(walk, i, x, z, dx, 0, g);
                    // Forced: a side cell whose way in from behind is walled off can only be reached from here.
                    if (walk[i + w] != 0 && walk[i + w - dx] == 0) { TryJump(walk, i, x, z, 0, 1, g); TryJump(walk, i, x, z, dx, 1, g); }
                    if (walk[i - w] != 0 && walk[i - w - dx] == 0) { TryJump(walk, i, x, z, 0, -1, g); TryJump(walk, i, x, z, dx, -1, g); }
                }
                else
                {
                    TryJump(walk, i, x, z, 0, dz, g);
                    int dzw = dz * w;
                    if (walk[i + 1] != 0 && walk[i + 1 - dzw] == 0) { TryJump(walk, i, x, z, 1, 0, g); TryJump(walk, i, x, z, 1, dz, g); }
                    if (walk[i - 1] != 0 && walk[i - 1 - dzw] == 0) { TryJump(walk, i, x, z, -1, 0, g); TryJump(walk, i, x, z, -1, dz, g); }
                }
            }
            budget -= _scanned / ScansPerExpansion;
        }
        return State;
    }

    private void TryJump(byte[] walk, int from, int x, int z, int dx, int dz, float g)
    {
        int j = Jump(walk, x, z, dx, dz);
        if (j < 0) return;
        int jz = j / _width, jx = j - jz * _width;
        int ax = Math.Abs(jx - x), az = Math.Abs(jz - z);
        int mn = ax < az ? ax : az, mx = ax < az ? az : ax;
        Relax(j, jx, jz, from, g + (mx - mn) + Sqrt2 * mn);
    }

    /// <summary>
    /// Walks from (x, z) in one direction until a cell where the path may turn, the goal, or a wall
    /// (then -1). Diagonal steps never cut a corner, so diagonal runs have no forced turns of their own;
    /// a diagonal cell is a jump point when a straight run from it finds one.
    /// </summary>
    private int Jump(byte[] walk, int x, int z, int dx, int dz)
    {
        int w = _width;
        int i = z * w + x;
        int step = dz * w + dx;
        if (dx != 0 && dz != 0)
        {
            while (true)
            {
                if (walk[i + dx] == 0 || walk[i + dz * w] == 0 || walk[i + step] == 0) return -1;
                i += step; x += dx; z += dz;
                _scanned++;
                if (i == _goal) return i;
                if (JumpStraight(walk, i, dx, 0) >= 0 || JumpStraight(walk, i, 0, dz) >= 0) return i;
            }
        }
        return JumpStraight(walk, i, dx, dz);
    }

    private int JumpStraight(byte[] walk, int i, int dx, int dz)
    {
        int w = _width;
        if (dx != 0) return RunAlong(walk, i, dx, w, _goal);
        // Along z the cells of a column lie side by side in the column-major copy.
        int z = i / w, x = i - z * w;
        int h = _heightCells;
        int c = RunAlong(_grid!.WalkColumns, x * h + z, dz, h, _goalColumn);
        if (c < 0) return -1;
        int cx = c / h;
        return (c - cx * h) * w + cx;
    }

    /// <summary>
    /// Steps from <paramref name="i"/> by <paramref name="dir"/> (±1) along a row of <paramref name="cells"/>
    /// whose neighbouring rows are <paramref name="stride"/> away, until a wall (then -1), the goal, or a cell
    /// with a forced neighbour: a side cell open where the one behind it is not. Sixteen cells at a time where
    /// the processor can; every cell passed counts as scanned, as a step at a time would count it.
    /// </summary>
    private int RunAlong(byte[] cells, int i, int dir, int stride, int goal)
    {
        if (Vector128.IsHardwareAccelerated)
        {
            ref byte b = ref MemoryMarshal.GetArrayDataReference(cells);
            var zero = Vector128<byte>.Zero;
            if (dir > 0)
            {
                while (i + 1 - stride - 1 >= 0 && i + 1 + stride + 16 <= cells.Length)
                {
                    int k = i + 1;
                    var blocked = Vector128.Equals(Vector128.LoadUnsafe(ref b, (nuint)k), zero);
                    var forced = Vector128.AndNot(Vector128.Equals(Vector128.LoadUnsafe(ref b, (nuint)(k + stride - 1)), zero),
                                     Vector128.Equals(Vector128.LoadUnsafe(ref b, (nuint)(k + stride)), zero))
                               | Vector128.AndNot(Vector128.Equals(Vector128.LoadUnsafe(ref b, (nuint)(k - stride - 1)), zero),
                                     Vector128.Equals(Vector128.LoadUnsafe(ref b, (nuint)(k - stride)), zero));
                    uint bm = blocked.ExtractMostSignificantBits();
                    uint stop = bm | forced.ExtractMostSignificantBits();
                    if ((uint)(goal - k) < 16u) stop |= 1u << (goal - k);
                    if (stop == 0) { _scanned += 16; i += 16; continue; }
                    int first = BitOperations.TrailingZeroCount(stop);
                    // A wall is met before the cell is entered, so it wins over a turn found in the same cell.
                    if (((bm >> first) & 1u) != 0) { _scanned += first; return -1; }
                    _scanned += first + 1;
                    return k + first;
                }
            }
            else
            {
                while (i - 16 - stride >= 0 && i - 16 + stride + 1 + 16 <= cells.Length)
                {
                    int k = i - 16; // the block's lowest cell; the run enters it from the top
                    var blocked = Vector128.Equals(Vector128.LoadUnsafe(ref b, (nuint)k), zero);
                    var forced = Vector128.AndNot(Vector128.Equals(Vector128.LoadUnsafe(ref b, (nuint)(k + stride + 1)), zero),
                                     Vector128.Equals(Vector128.LoadUnsafe(ref b, (nuint)(k + stride)), zero))
                               | Vector128.AndNot(Vector128.Equals(Vector128.LoadUnsafe(ref b, (nuint)(k - stride + 1)), zero),
                                     Vector128.Equals(Vector128.LoadUnsafe(ref b, (nuint)(k - stride)), zero));
                    uint bm = blocked.ExtractMostSignificantBits();
                    uint stop = bm | forced.ExtractMostSignificantBits();
                    if ((uint)(goal - k) < 16u) stop |= 1u << (goal - k);
                    if (stop == 0) { _scanned += 16; i -= 16; continue; }
                    int first = 31 - BitOperations.LeadingZeroCount(stop);
                    int steps = 16 - first;
                    if (((bm >> first) & 1u) != 0) { _scanned += steps - 1; return -1; }
                    _scanned += steps;
                    return k + first;
                }
            }
        }
        while (true)
        {
            if (cells[i + dir] == 0) return -1;
            i += dir;
            _scanned++;
            if (i == goal) return i;
            if ((cells[i + stride] != 0 && cells[i + stride - dir] == 0) || (cells[i - stride] != 0 && cells[i - stride - dir] == 0)) return i;
        }
    }

    /// <summary>Writes the cells from the start to <paramref name="end"/> into <paramref name="cells"/>; returns the count.</summary>
    public int Trace(int end, ref int[] cells)
    {
        int count = 0;
        for (int c = end; c >= 0; c = _nodes[c].Parent) count++;
        if (cells.Length < count) cells = new int[Math.Max(count, cells.Length * 2)];
        int k = count;
        for (int c = end; c >= 0; c = _nodes[c].Parent) cells[--k] = c;
        return count;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Relax(int j, int x, int z, int from, float g)
    {
        ref var node = ref _nodes[j];
        if (node.Stamp != _generation)
        {
            node.Stamp = _generation;
            node.G = g;
            node.Parent = from;
            Push(j, g + Heuristic(x, z), g);
            return;
        }
        int hi = node.HeapIndex;
        if (hi < 0 || g >= node.G - 1e-5f) return; // closed (consistent heuristic) or no better
        ref var e = ref _heap[hi];
        e.F -= node.G - g;
        e.G = g;
        node.G = g;
        node.Parent = from;
        SiftUp(hi);
    }

    private float Heuristic(int i)
    {
        int z = i / _width;
        return Heuristic(i - z * _width, z);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float Heuristic(int x, int z)
    {
        int dx = Math.Abs(x - _goalX), dz = Math.Abs(z - _goalZ);
        int mn = dx < dz ? dx : dz, mx = dx < dz ? dz : dx;
        return mx - mn + Sqrt2 * mn;
    }

    // Lower f first; among equal f the deeper node (larger g) first, which walks straight at the goal
    // instead of widening the front across open floor.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Less(in Entry a, in Entry b)
    {
        if (a.F < b.F - 1e-5f) return true;
        if (a.F > b.F + 1e-5f) return false;
        return a.G > b.G;
    }

    private void Push(int cell, float f, float g)
    {
        int k = _heapCount++;
        _heap[k] = new Entry { F = f, G = g, Cell = cell };
        _nodes[cell].HeapIndex = k;
        SiftUp(k);
    }

    private Entry Pop()
    {
        var top = _heap[0];
        _nodes[top.Cell].HeapIndex = -1;
        var last = _heap[--_heapCount];
        if (_heapCount > 0)
        {
            _heap[0] = last;
            _nodes[last.Cell].HeapIndex = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int k)
    {
        var e = _heap[k];
        while (k > 0)
        {
            int p = (k - 1) >> 1;
            if (!Less(e, _heap[p])) break;
            _heap[k] = _heap[p];
            _nodes[_heap[k].Cell].HeapIndex = k;
            k = p;
        }
        _heap[k] = e;
        _nodes[e.Cell].HeapIndex = k;
    }

    private void SiftDown(int k)
    {
        var e = _heap[k];
        int n = _heapCount;
        while (true)
        {
            int c = 2 * k + 1;
            if (c >= n) break;
            int rc = c + 1;
            if (rc < n && Less(_heap[rc], _heap[c])) c = rc;
            if (!Less(_heap[c], e)) break;
            _heap[k] = _heap[c];
            _nodes[_heap[k].Cell].HeapIndex = k;
            k = c;
        }
        _heap[k] = e;
        _nodes[e.Cell].HeapIndex = k;
    }
}
