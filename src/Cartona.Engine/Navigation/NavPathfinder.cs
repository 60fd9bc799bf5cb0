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

    private NavGrid? _grid;
    private int[] _stamp = Array.Empty<int>();
    private float[] _g = Array.Empty<float>();
    private float[] _f = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _heapIndex = Array.Empty<int>(); // position in the heap, -1 once closed
    private int[] _heap = Array.Empty<int>();
    private int _heapCount;
    private int _generation;
    private int _goal, _goalX, _goalZ, _width;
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
        if (_stamp.Length < n)
        {
            _stamp = new int[n];
            _g = new float[n];
            _f = new float[n];
            _parent = new int[n];
            _heapIndex = new int[n];
            _heap = new int[n];
        }
        else Array.Clear(_stamp);
        _generation = 0;
        State = Status.Idle;
    }

    public void Begin(int start, int goal)
    {
        var grid = _grid!;
        _generation++;
        if (_generation == int.MaxValue) { Array.Clear(_stamp); _generation = 1; }
        _width = grid.Width;
        Start = start;
        _goal = goal;
        _goalX = goal % _width; _goalZ = goal / _width;
        _heapCount = 0;
        _stamp[start] = _generation;
        _g[start] = 0f;
        _parent[start] = -1;
        float h = Heuristic(start);
        _f[start] = h;
        _best = start; _bestH = h;
        Push(start);
        State = Status.Running;
    }

    public void Cancel() => State = Status.Idle;

    /// <summary>Expands at most <paramref name="budget"/> cells, taking what it used from it.</summary>
    public Status Run(ref int budget)
    {
        if (State != Status.Running) return State;
        var grid = _grid!;
        int w = _width;
        while (budget > 0)
        {
            if (_heapCount == 0) { State = Status.Exhausted; return State; }
            int i = Pop();
            budget--;
            if (i == _goal) { _best = i; State = Status.Found; return State; }
            float h = _f[i] - _g[i];
            if (h < _bestH) { _bestH = h; _best = i; }

            bool l = grid.Walk(i - 1), r = grid.Walk(i + 1), d = grid.Walk(i - w), u = grid.Walk(i + w);
            float g = _g[i];
            if (l) Relax(i - 1, i, g + 1f);
            if (r) Relax(i + 1, i, g + 1f);
            if (d) Relax(i - w, i, g + 1f);
            if (u) Relax(i + w, i, g + 1f);
            if (l && d && grid.Walk(i - w - 1)) Relax(i - w - 1, i, g + Sqrt2);
            if (r && d && grid.Walk(i - w + 1)) Relax(i - w + 1, i, g + Sqrt2);
            if (l && u && grid.Walk(i + w - 1)) Relax(i + w - 1, i, g + Sqrt2);
            if (r && u && grid.Walk(i + w + 1)) Relax(i + w + 1, i, g + Sqrt2);
        }
        return State;
    }

    /// <summary>Writes the cells from the start to <paramref name="end"/> into <paramref name="cells"/>; returns the count.</summary>
    public int Trace(int end, ref int[] cells)
    {
        int count = 0;
        for (int c = end; c >= 0; c = _parent[c]) count++;
        if (cells.Length < count) cells = new int[Math.Max(count, cells.Length * 2)];
        int k = count;
        for (int c = end; c >= 0; c = _parent[c]) cells[--k] = c;
        return count;
    }

    private void Relax(int j, int from, float g)
    {
        if (_stamp[j] != _generation)
        {
            _stamp[j] = _generation;
            _g[j] = g;
            _parent[j] = from;
            _f[j] = g + Heuristic(j);
            Push(j);
            return;
        }
        int hi = _heapIndex[j];
        if (hi < 0 || g >= _g[j] - 1e-5f) return; // closed (consistent heuristic) or no better
        _f[j] -= _g[j] - g;
        _g[j] = g;
        _parent[j] = from;
        SiftUp(hi);
    }

    private float Heuristic(int i)
    {
        int z = i / _width, x = i - z * _width;
        int dx = Math.Abs(x - _goalX), dz = Math.Abs(z - _goalZ);
        int mn = dx < dz ? dx : dz, mx = dx < dz ? dz : dx;
        return mx - mn + Sqrt2 * mn;
    }

    // Lower f first; among equal f the deeper node (larger g) first, which walks straight at the goal
    // instead of widening the front across open floor.
    private bool Less(int a, int b)
    {
        float fa = _f[a], fb = _f[b];
        if (fa < fb - 1e-5f) return true;
        if (fa > fb + 1e-5f) return false;
        return _g[a] > _g[b];
    }

    private void Push(int cell)
    {
        int k = _heapCount++;
        _heap[k] = cell;
        _heapIndex[cell] = k;
        SiftUp(k);
    }

    private int Pop()
    {
        int top = _heap[0];
        _heapIndex[top] = -1;
        int last = _heap[--_heapCount];
        if (_heapCount > 0)
        {
            _heap[0] = last;
            _heapIndex[last] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int k)
    {
        int cell = _heap[k];
        while (k > 0)
        {
            int p = (k - 1) >> 1;
            int pc = _heap[p];
            if (!Less(cell, pc)) break;
            _heap[k] = pc; _heapIndex[pc] = k;
            k = p;
        }
        _heap[k] = cell; _heapIndex[cell] = k;
    }

    private void SiftDown(int k)
    {
        int cell = _heap[k];
        int n = _heapCount;
        while (true)
        {
            int c = 2 * k + 1;
            if (c >= n) break;
            int rc = c + 1;
            if (rc < n && Less(_heap[rc], _heap[c])) c = rc;
            if (!Less(_heap[c], cell)) break;
            _heap[k] = _heap[c]; _heapIndex[_heap[k]] = k;
            k = c;
        }
        _heap[k] = cell; _heapIndex[cell] = k;
    }
}
