using System.Numerics;

namespace Cartona.Engine.Navigation;

/// <summary>
/// Agents bucketed by a square cell a third as wide as the farthest any agent looks for neighbours, so an
/// agent's neighbours are found in rings of cells around its own rather than among the whole crew (the
/// search grew with the square of the crew), and a search that has its nearest few can stop at the first
/// ring farther than the farthest of them (with cells as wide as the look, a packed crowd put everyone in
/// the nine cells around each agent, which grew with the square of the crowd's density). Rebuilt each step
/// with a counting sort, which keeps agents of one cell in index order; arrays grow only with the crew, so
/// a running level allocates nothing.
/// </summary>
internal sealed class NeighbourGrid
{
    /// <summary>Cells a side at most; a crew spread wider gets wider cells instead.</summary>
    private const int MaxSide = 64;

    /// <summary>Cells across the farthest look.</summary>
    private const float CellsPerReach = 3f;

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
        _cell = MathF.Max(MathF.Max(reach / CellsPerReach, 1e-3f), extent / (MaxSide - 1));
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

    /// <summary>The cell <paramref name="p"/> is in, as a column and a row.</summary>
    public void CellAt(Vector3 p, out int x, out int z)
    {
        int c = CellOf(p);
        z = c / _side;
        x = c - z * _side;
    }

    /// <summary>
    /// A little less than the nearest any agent in a cell <paramref name="ring"/> cells out (in the larger of
    /// the two directions) can be to an agent in the centre cell: the cells between lie wholly in the way.
    /// </summary>
    public float RingGap(int ring) => ring <= 1 ? 0f : ((ring - 1) * _cell) * 0.999f;

    /// <summary>True when a ring of cells around the cell (x, z) lies wholly outside the grid.</summary>
    public bool RingOutside(int x, int z, int ring) =>
        x - ring < 0 && z - ring < 0 && x + ring >= _side && z + ring >= _side;

    public int Side => _side;

    /// <summary>Where cell <paramref name="cell"/>'s agents begin and end in <see cref="Order"/>.</summary>
    public int Start(int cell) => _start[cell];

    public int End(int cell) => _start[cell + 1];

    /// <summary>Agent indices, cell by cell.</summary>
    public int[] Order => _order;
}
