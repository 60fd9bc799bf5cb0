using System.Numerics;
using Cartona.Engine.Rendering;
using EMaterial = Cartona.Engine.Rendering.Material;

namespace Cartona.Desktop.Rendering;

/// <summary>What a renderer looked like when it went into a merged batch; any change sends it out again.</summary>
internal readonly record struct StaticLook(int TransformVersion, EMaterial Material, int MaterialVersion, Mesh Mesh, int MeshVersion, bool CastShadows)
{
    // Content may clear a renderer's material or mesh; that reads as a change, never as a crash.
    public static StaticLook Of(MeshRenderer r) =>
        new(r.Transform.Version, r.Material, r.Material?.Version ?? 0, r.Mesh, r.Mesh?.Version ?? 0, r.CastShadows);
}

/// <summary>Renderers of one material and shadow flag in one cell, baked into one mesh.</summary>
internal sealed class StaticBatch
{
    public StaticBatch(EMaterial material, bool castShadows, GpuMesh gpu, (MeshRenderer Renderer, StaticLook Look)[] members)
    {
        Material = material; CastShadows = castShadows; Gpu = gpu; Members = members;
        Centre = Space.ToRender(gpu.BoundsCentre);
        Radius = gpu.BoundsRadius;
    }

    public readonly EMaterial Material;
    public readonly bool CastShadows;
    public readonly GpuMesh Gpu;
    public readonly (MeshRenderer Renderer, StaticLook Look)[] Members;
    /// <summary>Bounding sphere in render space.</summary>
    public readonly Vector3 Centre;
    public readonly float Radius;

    /// <summary>True while every member is live and looks as it did when baked.</summary>
    public bool StillHolds()
    {
        for (int i = 0; i < Members.Length; i++)
        {
            var (r, look) = Members[i];
            if (!r.IsActiveAndEnabled || StaticLook.Of(r) != look) return false;
        }
        return true;
    }
}

/// <summary>
/// Static batching: renderers that stand still, share a material and a shadow flag and lie in the same
/// cell of the ground are baked into one mesh when the scene settles, so a room of boards, trims and
/// panels draws in a few calls. Each frame, before anything is drawn, a batch any of whose members moved,
/// changed material or colour, or was disabled is taken apart at once, and its members draw one by one
/// until they have kept still long enough to be baked again. Round meshes stay out (they change their
/// level of detail with distance), and so do transparent ones and pieces bigger than a cell.
/// </summary>
internal sealed class StaticBatches
{
    /// <summary>Side of a cell in metres: batches stay small enough for culling to mean something.</summary>
    public const float CellSize = 8f;

    /// <summary>Frames between two bakes, so pieces settling one after another are not baked every frame.</summary>
    public const int BakeInterval = 30;

    /// <summary>Frames a piece that left a batch draws on its own before it may be baked again.</summary>
    public const int RestlessFrames = 600;

    private readonly List<StaticBatch> _batches = new();
    private readonly Dictionary<MeshRenderer, StaticBatch> _byRenderer = new(ReferenceEqualityComparer.Instance);
    // Renderers that had no partner when last baked, and how they looked then: offered again only once changed.
    private readonly Dictionary<MeshRenderer, StaticLook> _alone = new(ReferenceEqualityComparer.Instance);
    // Members of batches taken apart, and the frame it happened: a truck that parks, opens its doors and
    // leaves again is not baked at each stop.
    private readonly Dictionary<MeshRenderer, long> _restless = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _offered = new();
    private int _framesSinceBake = BakeInterval;
    private long _frame;

    public int Count => _batches.Count;
    public StaticBatch this[int index] => _batches[index];

    /// <summary>True when <paramref name="r"/> is drawn by a batch this frame (call after <see cref="BeginFrame"/>).</summary>
    public bool Holds(MeshRenderer r) => _byRenderer.Count > 0 && _byRenderer.ContainsKey(r);

    /// <summary>Takes apart the batches whose members changed; call before the frame's renderers are looked at.</summary>
    public void BeginFrame()
    {
        _offered.Clear();
        _framesSinceBake++;
        _frame++;
        for (int i = _batches.Count - 1; i >= 0; i--)
        {
            var b = _batches[i];
            if (b.StillHolds()) continue;
            foreach (var (r, _) in b.Members)
            {
                _byRenderer.Remove(r);
                _restless[r] = _frame;
            }
            GpuMeshes.ReleaseBaked(b.Gpu);
            _batches.RemoveAt(i);
        }
    }

    /// <summary>Whether a still renderer may be baked: opaque, not round, not bigger than a cell.</summary>
    public static bool Bakeable(MeshRenderer r, GpuMesh gpu, float radius) =>
        !r.Material.IsTransparent && !MeshData.IsRound(r.Mesh.Kind) && !gpu.Empty && radius <= CellSize * 0.5f;

    /// <summary>Offers a still, bakeable renderer not held by a batch.</summary>
    public void Offer(MeshRenderer r)
    {
        if (_alone.Count > 0 && _alone.TryGetValue(r, out var look) && look == StaticLook.Of(r)) return;
        if (_restless.Count > 0 && _restless.TryGetValue(r, out long left) && _frame - left < RestlessFrames) return;
        _offered.Add(r);
    }

    /// <summary>Bakes what was offered this frame, at most once every <see cref="BakeInterval"/> frames.</summary>
    public void EndFrame()
    {
        if (_offered.Count < 2 || _framesSinceBake < BakeInterval) return;
        _framesSinceBake = 0;
        var groups = new Dictionary<(EMaterial, bool, int, int), List<MeshRenderer>>();
        foreach (var r in _offered)
        {
            var p = r.Transform.Position;
            var key = (r.Material, r.CastShadows, (int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<MeshRenderer>();
            list.Add(r);
        }
        // A piece alone in its cell joins a group of its kind next door rather than staying out: boards of one
        // floor cut by a cell line then still draw, and meet, as one.
        foreach (var ((material, casts, x, z), list) in groups)
        {
            if (list.Count != 1) continue;
            for (int dx = -1; dx <= 1 && list.Count == 1; dx++)
                for (int dz = -1; dz <= 1 && list.Count == 1; dz++)
                    if ((dx != 0 || dz != 0) && groups.TryGetValue((material, casts, x + dx, z + dz), out var next) && next.Count > 0 && next != list)
                    {
                        next.Add(list[0]);
                        list.Clear();
                    }
        }
        foreach (var ((material, casts, _, _), list) in groups)
        {
            if (list.Count == 0) continue;
            if (list.Count < 2)
            {
                _alone[list[0]] = StaticLook.Of(list[0]);
                continue;
            }
            var parts = new List<(MeshData, Matrix4x4)>();
            var members = new List<(MeshRenderer, StaticLook)>();
            int vertices = 0;
            foreach (var r in list)
            {
                var data = MeshData.Of(r.Mesh);
                if (vertices + data.Vertices.Length > StaticMerge.MaxVertices) break;
                vertices += data.Vertices.Length;
                parts.Add((data, r.Transform.LocalToWorld));
                members.Add((r, StaticLook.Of(r)));
                _alone.Remove(r);
            }
            var gpu = GpuMeshes.UploadBaked(StaticMerge.Merge(parts));
            if (gpu.Empty) continue;
            var batch = new StaticBatch(material, casts, gpu, members.ToArray());
            _batches.Add(batch);
            foreach (var (r, _) in members) _byRenderer[r] = batch;
        }
    }

    /// <summary>Forgets every batch (a new scene).</summary>
    public void Clear()
    {
        foreach (var b in _batches) GpuMeshes.ReleaseBaked(b.Gpu);
        _batches.Clear();
        _byRenderer.Clear();
        _alone.Clear();
        _restless.Clear();
        _offered.Clear();
        _framesSinceBake = BakeInterval;
    }
}
