using System.Numerics;
using Cartona.Engine.Navigation;

namespace Cartona.Content.Bots;

/// <summary>
/// Makes a walker take a way a given factor longer than the shortest, as a first-timer does: for each leg
/// (a new goal) it picks a turning point off the shortest way whose way through it, start to point to
/// goal, is that factor of the shortest over the walkable grid, as far from both ends as it can be, and
/// sends the walker there first. The buffers are made at a level's start, so planning allocates nothing.
/// </summary>
internal sealed class Detour
{
    /// <summary>Legs shorter than this are walked straight: a detour there would only be a wobble.</summary>
    private const float ShortestLeg = 3f;
    /// <summary>A goal that moved less than this keeps the leg (the piece's spot, then the piece).</summary>
    private const float SameGoal = 1f;
    /// <summary>How near the turning point counts as passed.</summary>
    private const float Passed = 0.8f;
    /// <summary>How far off the factor a turning point may be (on the grid's step lengths).</summary>
    private const float Tolerance = 0.03f;
    private const int Unreached = int.MaxValue;

    private readonly float _factor;
    private int[] _fromStart = Array.Empty<int>(), _fromGoal = Array.Empty<int>();
    private int[][] _buckets = Array.Empty<int[]>();
    private readonly int[] _bucketHead = new int[Buckets], _bucketTail = new int[Buckets];
    private Vector3 _legGoal = new(float.NaN);
    private Vector3? _turn;

    public Detour(float factor) => _factor = factor;

    /// <summary>Legs planned so far with a turning point; for reports.</summary>
    public int Detours { get; private set; }

    public void Reset()
    {
        _legGoal = new Vector3(float.NaN);
        _turn = null;
    }

    /// <summary>
    /// Makes the buffers for a grid now (at a level's start) rather than at the first leg, so the level's
    /// play allocates nothing.
    /// </summary>
    public void Prepare(NavGrid? grid)
    {
        if (_factor <= 1f || grid == null || _fromStart.Length == grid.CellCount) return;
        int n = grid.CellCount;
        _fromStart = new int[n];
        _fromGoal = new int[n];
        // A cell is queued once per improvement, so a bucket holds at most a few of the cells at a time.
        _buckets = new int[Buckets][];
        for (int i = 0; i < Buckets; i++) _buckets[i] = new int[n];
    }

    /// <summary>Where to head for now on the way to <paramref name="goal"/>: the leg's turning point until passed, then the goal.</summary>
    public Vector3 Apply(NavGrid? grid, Vector3 at, Vector3 goal)
    {
        if (_factor <= 1f || grid == null) return goal;
        if (!(Flat(goal - _legGoal).Length() < SameGoal)) Plan(grid, at, goal);
        if (_turn is { } turn)
        {
            if (Flat(turn - at).Length() < Passed) _turn = null;
            else return new Vector3(turn.X, at.Y, turn.Z);
        }
        return goal;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private void Plan(NavGrid grid, Vector3 at, Vector3 goal)
    {
        _legGoal = goal;
        _turn = null;
        if (Flat(goal - at).Length() < ShortestLeg) return;
        int start = grid.IndexOf(at), end = grid.IndexOf(goal);
        if (start < 0 || end < 0) return;
        int n = grid.CellCount;
        Prepare(grid);
        Grow(grid, start, _fromStart);
        int shortest = _fromStart[end];
        if (shortest == Unreached || shortest * 0.2f * grid.CellSize < ShortestLeg) return;
        Grow(grid, end, _fromGoal);
        float low = shortest * (_factor - Tolerance), high = shortest * (_factor + Tolerance);
        int best = -1, bestNear = -1;
        for (int c = 0; c < n; c++)
        {
            int a = _fromStart[c], b = _fromGoal[c];
            if (a == Unreached || b == Unreached) continue;
            int sum = a + b;
            if (sum < low || sum > high) continue;
            int near = Math.Min(a, b);
            if (near > bestNear) { bestNear = near; best = c; }
        }
        if (best < 0) return;
        _turn = grid.CellCenter(best);
        Detours++;
    }

    /// <summary>
    /// Distances from one cell over the walkable grid, by Dial's buckets: steps straight (5), diagonal (7)
    /// and a knight's move (11) make a straight line in any direction cost its length within about 2 %, so
    /// the factor holds for the way actually walked, which runs straight between the field's cells.
    /// </summary>
    private void Grow(NavGrid grid, int from, int[] distance)
    {
        Array.Fill(distance, Unreached);
        Array.Clear(_bucketHead);
        Array.Clear(_bucketTail);
        int w = grid.Width, h = grid.Height;
        var walk = grid.WalkableCells;
        distance[from] = 0;
        int queued = 0;
        Queue(from, 0);
        for (int d = 0; queued > 0; d++)
        {
            int k = d % Buckets;
            var bucket = _buckets[k];
            while (_bucketHead[k] < _bucketTail[k])
            {
                int c = bucket[_bucketHead[k]++];
                queued--;
                if (distance[c] != d) continue; // improved since it was queued
                int cx = c % w, cz = c / w;
                for (int m = 0; m < Moves.Length; m++)
                {
                    var (dx, dz, cost) = Moves[m];
                    int x = cx + dx, z = cz + dz;
                    if ((uint)x >= (uint)w || (uint)z >= (uint)h || walk[z * w + x] == 0) continue;
                    // No corner cut: a diagonal needs both sides open, a knight's move the two cells it crosses.
                    if (dx != 0 && dz != 0)
                    {
                        int sx = Math.Sign(dx), sz = Math.Sign(dz);
                        bool open = Math.Abs(dx) == 2 ? walk[cz * w + cx + sx] != 0 && walk[(cz + sz) * w + cx + sx] != 0
                            : Math.Abs(dz) == 2 ? walk[(cz + sz) * w + cx] != 0 && walk[(cz + sz) * w + cx + sx] != 0
                            : walk[cz * w + cx + sx] != 0 && walk[(cz + sz) * w + cx] != 0;
                        if (!open) continue;
                    }
                    int next = z * w + x, nd = d + cost;
                    if (nd >= distance[next]) continue;
                    distance[next] = nd;
                    Queue(next, nd);
                }
            }
            _bucketHead[k] = _bucketTail[k] = 0;
        }

        void Queue(int c, int d)
        {
            int k = d % Buckets;
            if (_bucketTail[k] >= _buckets[k].Length) return;
            _buckets[k][_bucketTail[k]++] = c;
            queued++;
        }
    }

    /// <summary>One more than the dearest step, so a step never lands in the bucket being emptied.</summary>
    private const int Buckets = 12;

    private static readonly (int Dx, int Dz, int Cost)[] Moves =
    [
        (1, 0, 5), (-1, 0, 5), (0, 1, 5), (0, -1, 5),
        (1, 1, 7), (1, -1, 7), (-1, 1, 7), (-1, -1, 7),
        (2, 1, 11), (2, -1, 11), (-2, 1, 11), (-2, -1, 11),
        (1, 2, 11), (1, -2, 11), (-1, 2, 11), (-1, -2, 11),
    ];
}
