using System.Numerics;
using EMaterial = Cartona.Engine.Rendering.Material;

namespace Cartona.Desktop.Rendering;

/// <summary>The lit opaque pass: this frame's batches by mesh, material and handedness, drawn one by one or instanced.</summary>
internal sealed class OpaquePass
{
    private readonly RenderBatches _batches = new();

    /// <summary>Empties the batches for a new frame, keeping their storage.</summary>
    public void Reset() => _batches.Reset();

    /// <summary>Forgets the batches (a new scene brings other meshes and materials).</summary>
    public void Clear() => _batches.Clear();

    public void Add(GpuMesh gpu, EMaterial material, bool mirrored, in Matrix4x4 transform) => _batches.Add(gpu, material, mirrored, transform);

    /// <summary>Draws the batches; returns the draw calls made.</summary>
    public int Draw(ScenePrograms programs)
    {
        int calls = 0;
        for (int i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if (b.Count == 0) continue;
            var m = b.Material!;
            programs.Lit.SetSurface(m.Color, m.Unlit);
            programs.LitInstanced.SetSurface(m.Color, m.Unlit);
            calls += b.Draw(programs.Lit.Material, programs.LitInstanced.Material, cullFront: false);
        }
        return calls;
    }
}
