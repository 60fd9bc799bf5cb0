using System.Numerics;
using Raylib_cs;
using EMaterial = Cartona.Engine.Rendering.Material;
using RMaterial = Raylib_cs.Material;

namespace Cartona.Desktop.Rendering;

/// <summary>
/// Copies of one mesh with one material (none for depth-only passes) and one handedness, drawn instanced
/// from <see cref="InstanceThreshold"/> copies up and one call each below. Transforms are in the back
/// end's (transposed, render-space) layout.
/// </summary>
internal sealed unsafe class RenderBatch
{
    /// <summary>From this many copies of a mesh and material, one instanced call beats one call each.</summary>
    public const int InstanceThreshold = 3;

    public RenderBatch(GpuMesh gpu, EMaterial? material, bool mirrored)
    {
        Gpu = gpu; Material = material; Mirrored = mirrored;
    }

    /// <summary>Drawn with the other face culled: every transform in it mirrors.</summary>
    public readonly bool Mirrored;

    public readonly GpuMesh Gpu;
    /// <summary>Null for depth-only batches.</summary>
    public readonly EMaterial? Material;
    public Matrix4x4[] Transforms = new Matrix4x4[8];
    public int Count;

    public void Add(in Matrix4x4 m)
    {
        if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
        Transforms[Count++] = m;
    }

    /// <summary>Draws the copies; <paramref name="cullFront"/> for passes that keep back faces. Returns the draw calls made.</summary>
    public int Draw(RMaterial single, RMaterial instanced, bool cullFront)
    {
        if (Count == 0) return 0;
        if (Mirrored) Rlgl.SetCullFace(cullFront ? 1 : 0);
        int calls;
        if (Count >= InstanceThreshold)
        {
            fixed (Matrix4x4* p = Transforms) Raylib.DrawMeshInstanced(Gpu.Mesh, instanced, p, Count);
            calls = 1;
        }
        else
        {
            for (int k = 0; k < Count; k++) Raylib.DrawMesh(Gpu.Mesh, single, Transforms[k]);
            calls = Count;
        }
        if (Mirrored) Rlgl.SetCullFace(cullFront ? 0 : 1);
        return calls;
    }
}

/// <summary>Batches by mesh, material and handedness, kept from frame to frame so steady frames allocate nothing.</summary>
internal sealed class RenderBatches
{
    private readonly Dictionary<Key, RenderBatch> _byKey = new();
    private readonly List<RenderBatch> _list = new();

    public int Count => _list.Count;
    public RenderBatch this[int index] => _list[index];

    /// <summary>Empties every batch, keeping their storage.</summary>
    public void Reset()
    {
        for (int i = 0; i < _list.Count; i++) _list[i].Count = 0;
    }

    /// <summary>Forgets the batches (a new scene brings other meshes and materials).</summary>
    public void Clear()
    {
        _byKey.Clear();
        _list.Clear();
    }

    public void Add(GpuMesh gpu, EMaterial? material, bool mirrored, in Matrix4x4 transform)
    {
        var key = new Key(gpu, material, mirrored);
        if (!_byKey.TryGetValue(key, out var batch))
        {
            batch = new RenderBatch(gpu, material, mirrored);
            _byKey[key] = batch;
            _list.Add(batch);
        }
        batch.Add(transform);
    }

    /// <summary>Draws every non-empty batch with the same materials (depth passes). Returns the draw calls made.</summary>
    public int DrawAll(RMaterial single, RMaterial instanced, bool cullFront)
    {
        int calls = 0;
        for (int i = 0; i < _list.Count; i++) calls += _list[i].Draw(single, instanced, cullFront);
        return calls;
    }

    private readonly record struct Key(GpuMesh Gpu, EMaterial? Material, bool Mirrored);
}
