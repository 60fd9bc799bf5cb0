using System.Numerics;
using Cartona.Engine.Rendering;
using RMesh = Raylib_cs.Mesh;
using Raylib_cs;
using Mesh = Cartona.Engine.Rendering.Mesh;

namespace Cartona.Desktop.Rendering;

/// <summary>A mesh on the GPU in render space, with a twin whose normals are welded for outline hulls.</summary>
internal sealed class GpuMesh
{
    public RMesh Mesh;
    public RMesh Hull;
    public int Version;
    /// <summary>No valid triangle: nothing was uploaded and nothing is drawn.</summary>
    public bool Empty;
    public Vector3 BoundsCentre;
    public float BoundsRadius;
    public Vector3 BoundsMin;
    public Vector3 BoundsMax;
    /// <summary>A coarser level borrows the full mesh's hull and must not unload it.</summary>
    public bool SharesHull;
}

/// <summary>
/// Uploads engine meshes once: primitives when first drawn, custom meshes again whenever their version
/// moves. Vertices cross into render space by mirroring z, which turns the engine's clockwise fronts
/// into counter-clockwise ones only after the triangle winding is swapped.
/// </summary>
internal sealed class GpuMeshes : IDisposable
{
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    // Coarser levels of the round primitives, by kind and level (level 0 is the mesh itself).
    private readonly GpuMesh?[,] _coarse = new GpuMesh?[(int)PrimitiveKind.Custom, MeshData.CoarsestDetail + 1];

    /// <summary>
    /// The mesh at a level of detail: a coarser copy for round primitives, the mesh itself otherwise. Bounds
    /// are the full mesh's, so culling does not change with the level.
    /// </summary>
    public GpuMesh Get(Mesh mesh, int detail)
    {
        var full = Get(mesh);
        if (detail <= 0 || mesh.Kind == PrimitiveKind.Custom || !MeshData.IsRound(mesh.Kind) || full.Empty) return full;
        detail = Math.Min(detail, MeshData.CoarsestDetail);
        ref var slot = ref _coarse[(int)mesh.Kind, detail];
        if (slot != null) return slot;
        var data = MeshData.Primitive(mesh.Kind, detail);
        slot = new GpuMesh
        {
            Mesh = Upload(data, weldNormals: false),
            Hull = full.Hull,
            SharesHull = true,
            BoundsMin = full.BoundsMin,
            BoundsMax = full.BoundsMax,
            BoundsCentre = full.BoundsCentre,
            BoundsRadius = full.BoundsRadius,
        };
        return slot;
    }

    public GpuMesh Get(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var gpu))
        {
            if (mesh.Kind != PrimitiveKind.Custom || gpu.Version == mesh.Version) return gpu;
            Unload(gpu);
        }
        else
        {
            gpu = new GpuMesh();
            _meshes[mesh] = gpu;
        }
        var data = Sanitize(MeshData.Of(mesh));
        gpu.Version = mesh.Version;
        gpu.Empty = data.Indices.Length == 0;
        if (gpu.Empty) return gpu;
        gpu.Mesh = Upload(data, weldNormals: false);
        gpu.Hull = Upload(data, weldNormals: true);
        SetBounds(gpu, data);
        return gpu;
    }

    /// <summary>
    /// Uploads a mesh baked from several renderers (already in world space); it has no outline hull, since
    /// outlines are drawn from each renderer's own mesh. Release it with <see cref="ReleaseBaked"/>.
    /// </summary>
    public static GpuMesh UploadBaked(MeshData data)
    {
        var gpu = new GpuMesh { SharesHull = true, Empty = data.Indices.Length == 0 };
        if (gpu.Empty) return gpu;
        gpu.Mesh = Upload(data, weldNormals: false);
        SetBounds(gpu, data);
        return gpu;
    }

    public static void ReleaseBaked(GpuMesh gpu) => Unload(gpu);

    private static void SetBounds(GpuMesh gpu, MeshData data)
    {
        var (lo, hi) = data.Bounds();
        gpu.BoundsMin = lo;
        gpu.BoundsMax = hi;
        gpu.BoundsCentre = (lo + hi) * 0.5f;
        gpu.BoundsRadius = (hi - lo).Length() * 0.5f;
    }

    /// <summary>Forgets custom meshes that no renderer drew since the last call (scene changes).</summary>
    public void DropCustom()
    {
        List<Mesh>? gone = null;
        foreach (var kv in _meshes)
            if (kv.Key.Kind == PrimitiveKind.Custom) (gone ??= new()).Add(kv.Key);
        if (gone == null) return;
        foreach (var m in gone) { Unload(_meshes[m]); _meshes.Remove(m); }
    }

    /// <summary>
    /// Keeps only whole triangles whose corners exist and whose positions are finite, so generated data with
    /// a slip in it draws what is sound instead of reading past its arrays.
    /// </summary>
    private static MeshData Sanitize(MeshData data)
    {
        var v = data.Vertices;
        var idx = data.Indices;
        bool ok = idx.Length % 3 == 0;
        for (int i = 0; ok && i < idx.Length; i++) ok = (uint)idx[i] < (uint)v.Length && float.IsFinite(v[idx[i]].X + v[idx[i]].Y + v[idx[i]].Z);
        if (ok) return data;
        var kept = new List<int>(idx.Length);
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            bool good = true;
            for (int k = 0; k < 3 && good; k++)
            {
                int c = idx[t + k];
                good = (uint)c < (uint)v.Length && float.IsFinite(v[c].X + v[c].Y + v[c].Z);
            }
            if (good) { kept.Add(idx[t]); kept.Add(idx[t + 1]); kept.Add(idx[t + 2]); }
        }
        return new MeshData(data.Vertices, data.Normals, data.UVs, kept.ToArray());
    }

    private static unsafe RMesh Upload(MeshData data, bool weldNormals)
    {
        var positions = data.Vertices;
        var normals = weldNormals ? Weld(positions, data.Normals) : data.Normals;
        var indices = data.Indices;
        int triangles = indices.Length / 3;
        // 16-bit indices cap a mesh at 65,535 vertices; bigger ones are drawn unindexed.
        bool indexed = positions.Length <= ushort.MaxValue;
        int vertexCount = indexed ? positions.Length : triangles * 3;
        var m = new RMesh(vertexCount, triangles);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        var pv = m.VerticesAs<Vector3>();
        var pn = m.NormalsAs<Vector3>();
        var pt = m.TexCoordsAs<Vector2>();
        if (indexed)
        {
            for (int i = 0; i < positions.Length; i++)
            {
                pv[i] = Space.ToRender(positions[i]);
                pn[i] = Space.ToRender(normals[i]);
                pt[i] = i < data.UVs.Length ? data.UVs[i] : default;
            }
            m.AllocIndices();
            var pi = m.IndicesAs<ushort>();
            for (int t = 0; t < triangles; t++)
            {
                // Mirroring flips handedness: swap two corners so fronts stay fronts.
                pi[t * 3] = (ushort)indices[t * 3];
                pi[t * 3 + 1] = (ushort)indices[t * 3 + 2];
                pi[t * 3 + 2] = (ushort)indices[t * 3 + 1];
            }
        }
        else
        {
            for (int t = 0; t < triangles; t++)
                for (int k = 0; k < 3; k++)
                {
                    int src = indices[t * 3 + (k == 0 ? 0 : k == 1 ? 2 : 1)];
                    int dst = t * 3 + k;
                    pv[dst] = Space.ToRender(positions[src]);
                    pn[dst] = Space.ToRender(normals[src]);
                    pt[dst] = src < data.UVs.Length ? data.UVs[src] : default;
                }
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>Normals averaged over vertices that share a position, so a hull of a hard-edged mesh stays closed.</summary>
    private static Vector3[] Weld(Vector3[] positions, Vector3[] normals)
    {
        var sums = new Dictionary<Vector3, Vector3>();
        for (int i = 0; i < positions.Length; i++)
        {
            var key = Quantize(positions[i]);
            sums[key] = sums.TryGetValue(key, out var s) ? s + normals[i] : normals[i];
        }
        var result = new Vector3[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            var s = sums[Quantize(positions[i])];
            result[i] = s.LengthSquared() > 1e-12f ? Vector3.Normalize(s) : normals[i];
        }
        return result;
    }

    private static Vector3 Quantize(Vector3 v) => new(MathF.Round(v.X * 1e4f), MathF.Round(v.Y * 1e4f), MathF.Round(v.Z * 1e4f));

    private static void Unload(GpuMesh g)
    {
        if (g.Empty) return;
        Raylib.UnloadMesh(g.Mesh);
        if (!g.SharesHull) Raylib.UnloadMesh(g.Hull);
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Values) Unload(g);
        _meshes.Clear();
        foreach (var g in _coarse) if (g != null) Unload(g);
        Array.Clear(_coarse);
    }
}
