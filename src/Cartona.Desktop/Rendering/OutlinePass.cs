using Cartona.Engine.Rendering;
using Raylib_cs;

namespace Cartona.Desktop.Rendering;

/// <summary>Outlines: each outlined object's hull meshes drawn inflated with front faces culled.</summary>
internal sealed class OutlinePass
{
    private readonly GpuMeshes _meshes;

    public OutlinePass(GpuMeshes meshes) => _meshes = meshes;

    /// <summary>Returns the draw calls made.</summary>
    public int Draw(RenderingSystem rendering, in SceneView view, OutlineProgram program)
    {
        var outlines = rendering.Outlines;
        if (outlines.Count == 0) return 0;
        program.SetView(view);
        // Cull state is not part of the batch: flush what is queued before flipping it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(0);
        int calls = 0;
        for (int i = 0; i < outlines.Count; i++)
        {
            var o = outlines[i];
            if (o.Width <= 0f || o.Color.A <= 0f) continue;
            program.SetColor(o.Color);
            program.SetStyle(o.Width, o.Dashed);
            calls += MeshSubtree.Draw(_meshes, view.Frustum, o.SceneObject, program.Material, hulls: true, culledFace: 0, margin: 0.1f);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        return calls;
    }
}
