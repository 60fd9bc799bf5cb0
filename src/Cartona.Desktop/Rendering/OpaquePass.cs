using System.Numerics;
using EMaterial = Cartona.Engine.Rendering.Material;

namespace Cartona.Desktop.Rendering;

/// <summary>
/// The lit opaque pass: this frame's copies batched by mesh and handedness, whatever their colour, each
/// batch one instanced draw.
/// </summary>
internal sealed class OpaquePass
{
    private readonly RenderBatches _batches = new();

    /// <summary>Empties the batches for a new frame, keeping their storage.</summary>
    public void Reset() => _batches.Reset();

    /// <summary>Forgets the batches (a new scene brings other meshes).</summary>
    public void Clear() => _batches.Clear();

    public void Add(GpuMesh gpu, EMaterial material, bool mirrored, in Matrix4x4 transform) =>
        _batches.Add(gpu, mirrored, LitProgram.Surface(transform, material.Color, material.Unlit));

    public void PackInto(InstanceStream stream) => _batches.PackInto(stream);

    /// <summary>Draws the batches from the stream they were packed into; returns the draw calls made.</summary>
    public int Draw(InstanceStream stream, LitProgram lit, in SceneView view)
    {
        lit.Begin(view.ViewProj);
        int calls = _batches.Draw(stream, cullFront: false);
        lit.End();
        return calls;
    }
}
