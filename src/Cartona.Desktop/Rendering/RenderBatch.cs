using Raylib_cs;

namespace Cartona.Desktop.Rendering;

/// <summary>
/// Copies of one mesh with one handedness, each with its own transform and surface, drawn in one
/// instanced call from their place in an <see cref="InstanceStream"/>.
/// </summary>
internal sealed class RenderBatch
{
    public RenderBatch(GpuMesh gpu, bool mirrored)
    {
        Gpu = gpu; Mirrored = mirrored;
    }

    /// <summary>Drawn with the other face culled: every transform in it mirrors.</summary>
    public readonly bool Mirrored;

    public readonly GpuMesh Gpu;
    private Instance[] _instances = new Instance[8];
    public int Count;
    /// <summary>Where the copies start in the stream they were packed into this frame.</summary>
    public int First;

    public void Add(in Instance instance)
    {
        if (Count == _instances.Length) Array.Resize(ref _instances, Count * 2);
        _instances[Count++] = instance;
    }

    /// <summary>Copies the instances into <paramref name="stream"/> and remembers where.</summary>
    public void PackInto(InstanceStream stream) => First = stream.Append(_instances.AsSpan(0, Count));

    /// <summary>
    /// Draws the copies packed into the bound stream, with the program in use; <paramref name="cullFront"/>
    /// for passes that keep back faces. Returns the draw calls made.
    /// </summary>
    public int Draw(InstanceStream stream, bool cullFront) => Count == 0 ? 0 : DrawCopies(Gpu, Mirrored, stream, First, Count, cullFront);

    /// <summary>Draws <paramref name="count"/> copies of a mesh from <paramref name="first"/> in the stream, with the program in use.</summary>
    public static unsafe int DrawCopies(GpuMesh gpu, bool mirrored, InstanceStream stream, int first, int count, bool cullFront)
    {
        if (mirrored) Rlgl.SetCullFace(cullFront ? 1 : 0);
        var mesh = gpu.Mesh;
        Rlgl.EnableVertexArray(mesh.VaoId);
        stream.Bind(first);
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        if (mirrored) Rlgl.SetCullFace(cullFront ? 0 : 1);
        return 1;
    }
}

/// <summary>Batches by mesh and handedness, kept from frame to frame so steady frames allocate nothing.</summary>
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

    /// <summary>Forgets the batches (a new scene brings other meshes).</summary>
    public void Clear()
    {
        _byKey.Clear();
        _list.Clear();
    }

    public void Add(GpuMesh gpu, bool mirrored, in Instance instance)
    {
        var key = new Key(gpu, mirrored);
        if (!_byKey.TryGetValue(key, out var batch))
        {
            batch = new RenderBatch(gpu, mirrored);
            _byKey[key] = batch;
            _list.Add(batch);
        }
        batch.Add(instance);
    }

    public void PackInto(InstanceStream stream)
    {
        for (int i = 0; i < _list.Count; i++)
            if (_list[i].Count > 0) _list[i].PackInto(stream);
    }

    /// <summary>Draws every non-empty batch from the bound stream. Returns the draw calls made.</summary>
    public int Draw(InstanceStream stream, bool cullFront)
    {
        int calls = 0;
        for (int i = 0; i < _list.Count; i++) calls += _list[i].Draw(stream, cullFront);
        return calls;
    }

    private readonly record struct Key(GpuMesh Gpu, bool Mirrored);
}
