using System.Numerics;

namespace Cartona.Engine.Navigation;

/// <summary>
/// Agents bucketed by a square cell at least as wide as the farthest any agent looks for neighbours, so
/// an agent's neighbours are found in the nine cells around its own rather than among the whole crew: the
/// search grew with the square of the crew. Rebuilt each step with a counting sort, which keeps agents of
/// one cell in index order; arrays grow only with the crew, so a running level allocates nothing.
/// </summary>
internal sealed class NeighbourGrid
{
    /// <summary>Cells a side at most; a crew spread wider gets wider cells instead.</summary>
    private const int MaxSide = 64;

    private int[] _cellOf = new int[16];
    private int[] _order = new int[16];
    private readonly int[] _start = new int[MaxSide * MaxSide + 1];
    private readonly int[] _fill = new int[MaxSide * MaxSide];
    private float _minX, _minZ, _cell;
    private int _side;

    /// <summary>Buckets <paramref name="count"/> positions; <paramref name="reach"/> is the farthest any agent looks.</summary>
    public void Build(Vector3[] positions, int count, float reach)
    {
        if (_cellOf.Length < count)
        {
            int cap = Math.Max(count, _cellOf.Length * 2);
            _cellOf = new int[cap];
            _order = new int[cap];
        }
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < count; i++)
        {
            var p = positions[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) continue;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }
        if (minX > maxX) { minX = maxX = minZ = maxZ = 0f; }
        float extent = MathF.Max(maxX - minX, maxZ - minZ);
        _cell = MathF.Max(MathF.Max(reach, 1e-3f), extent / (MaxSide - 1));
        _side = Math.Clamp((int)(extent / _cell) + 1, 1, MaxSide);
        _minX = minX;
        _minZ = minZ;

        int cells = _side * _side;
        Array.Clear(_start, 0, cells + 1);
        for (int i = 0; i < count; i++)
        {
            int c = CellOf(positions[i]);
            _cellOf[i] = c;
            _start[c + 1]++;
        }
        for (int c = 0; c < cells; c++)
        {
            _start[c + 1] += _start[c];
            _fill[c] = _start[c];
        }
        // Filled in index order, so the agents of a cell keep it.
        for (int i = 0; i < count; i++) _order[_fill[_cellOf[i]]++] = i;
    }

    private int CellOf(Vector3 p)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) return 0;
        int x = Math.Clamp((int)((p.X - _minX) / _cell), 0, _side - 1);
        int z = Math.Clamp((int)((p.Z - _minZ) / _cell), 0, _side - 1);
        return z * _side + x;
    }

    /// <summary>The range of cells (inclusive) around the one <paramref name="p"/> is in.</summary>
    public void Around(Vector3 p, out int x0, out int x1, out int z0, out int z1)
    {
        int c = CellOf(p);
        int z = c / _side, x = c - z * _side;
        x0 = Math.Max(0, x - 1); x1 = Math.Min(_side - 1, x + 1);
        z0 = Math.Max(0, z - 1); z1 = Math.Min(_side - 1, z + 1);
    }

    public int Side => _side;

    /// <summary>Where cell <paramref name="cell"/>'s agents begin and end in <see cref="Order"/>.</summary>
    public int Start(int cell) => _start[cell];

    public int End(int cell) => _start[cell + 1];

    /// <summary>Agent indices, cell by cell.</summary>
    public int[] Order => _order;
}
