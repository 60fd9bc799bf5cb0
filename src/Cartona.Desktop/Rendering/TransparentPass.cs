using System.Numerics;
using Raylib_cs;
using EColor = Cartona.Engine.Rendering.Color;

namespace Cartona.Desktop.Rendering;

/// <summary>Transparent renderers, drawn one by one back to front after everything opaque, without writing depth.</summary>
internal sealed class TransparentPass
{
    // A span sort with a kept comparison: the array sort with a comparer object makes a delegate each call.
    private static readonly Comparison<Item> BackToFront = FartherFirst;
    private Item[] _items = new Item[64];
    private int _count;
    private int _first;

    public void Reset() => _count = 0;

    public void Add(GpuMesh gpu, in Matrix4x4 transform, EColor color, bool unlit, float depth, bool mirrored)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = new Item(gpu, LitProgram.Surface(transform, color, unlit), depth, mirrored);
    }

    /// <summary>Sorts the items back to front and copies them, in that order, into the stream.</summary>
    public void PackInto(InstanceStream stream)
    {
        if (_count == 0) return;
        _items.AsSpan(0, _count).Sort(BackToFront);
        _first = stream.Count;
        for (int i = 0; i < _count; i++)
        {
            var instance = _items[i].Instance;
            stream.Append(new ReadOnlySpan<Instance>(in instance));
        }
    }

    /// <summary>Returns the draw calls made.</summary>
    public int Draw(InstanceStream stream, LitProgram lit, in SceneView view)
    {
        if (_count == 0) return 0;
        lit.Begin(view.ViewProj);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _count; i++)
        {
            ref var t = ref _items[i];
            RenderBatch.DrawCopies(t.Gpu, t.Mirrored, stream, _first + i, 1, cullFront: false);
        }
        lit.End();
        Rlgl.EnableDepthMask();
        return _count;
    }

    private readonly record struct Item(GpuMesh Gpu, Instance Instance, float Depth, bool Mirrored);

    private static int FartherFirst(Item a, Item b) => b.Depth.CompareTo(a.Depth);
}
