namespace Cartona.Desktop.Rendering;

/// <summary>
/// The texel rectangles of a map that this frame's moving casters drew over, kept to be restored next
/// frame. One rectangle around every mover would span the whole crew, and most of the map; overlapping
/// ones are merged instead, so a worker's parts make one patch and two workers apart make two.
/// </summary>
internal sealed class DirtyPatches
{
    private Patch[] _last = new Patch[16], _next = new Patch[16];
    private int _lastCount, _nextCount;

    public readonly record struct Patch(int X0, int Y0, int X1, int Y1)
    {
        public bool Touches(in Patch o) => X0 <= o.X1 && o.X0 <= X1 && Y0 <= o.Y1 && o.Y0 <= Y1;
        public Patch Union(in Patch o) => new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));
    }

    /// <summary>The patches drawn over last frame.</summary>
    public ReadOnlySpan<Patch> Last => _last.AsSpan(0, _lastCount);

    /// <summary>Starts this frame's patches (last frame's stay readable until <see cref="Swap"/>).</summary>
    public void Begin() => _nextCount = 0;

    /// <summary>Adds a rectangle, merged with any it touches (and those with any they then touch).</summary>
    public void Add(Patch p)
    {
        for (int i = 0; i < _nextCount; i++)
        {
            if (!_next[i].Touches(p)) continue;
            p = p.Union(_next[i]);
            _next[i] = _next[--_nextCount];
            i = -1; // the grown patch may touch ones already passed
        }
        if (_nextCount == _next.Length) Array.Resize(ref _next, _next.Length * 2);
        _next[_nextCount++] = p;
    }

    /// <summary>This frame's patches become the ones to restore next frame.</summary>
    public void Swap()
    {
        (_last, _next) = (_next, _last);
        _lastCount = _nextCount;
        _nextCount = 0;
    }

    public void Clear() => _lastCount = _nextCount = 0;
}
