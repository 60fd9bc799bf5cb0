using System.Numerics;
using Raylib_cs;
using EColor = Cartona.Engine.Rendering.Color;

namespace Cartona.Desktop.Rendering;

/// <summary>Transparent renderers, drawn back to front after everything opaque, without writing depth.</summary>
internal sealed class TransparentPass
{
    // A span sort with a kept comparison: the array sort with a comparer object makes a delegate each call.
    private static readonly Comparison<Item> BackToFront = FartherFirst;
    private Item[] _items = new Item[64];
    private int _count;

    public void Reset() => _count = 0;

    public void Add(GpuMesh gpu, in Matrix4x4 transform, EColor color, bool unlit, float depth, bool mirrored)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = new Item(gpu, transform, color, unlit, depth, mirrored);
    }

    /// <summary>Returns the draw calls made.</summary>
    public int Draw(LitProgram lit)
    {
        if (_count == 0) return 0;
        _items.AsSpan(0, _count).Sort(BackToFront);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _count; i++)
        {
            ref var t = ref _items[i];
            lit.SetSurface(t.Color, t.Unlit);
            if (t.Mirrored) Rlgl.SetCullFace(0);
            Raylib.DrawMesh(t.Gpu.Mesh, lit.Material, t.Transform);
            if (t.Mirrored) Rlgl.SetCullFace(1);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        return _count;
    }

    private readonly record struct Item(GpuMesh Gpu, Matrix4x4 Transform, EColor Color, bool Unlit, float Depth, bool Mirrored);

    private static int FartherFirst(Item a, Item b) => b.Depth.CompareTo(a.Depth);
}
