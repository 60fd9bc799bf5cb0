using System.Numerics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Raylib_cs;
using RMaterial = Raylib_cs.Material;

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
            calls += DrawHulls(view.Frustum, o.SceneObject, program.Material);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        return calls;
    }

    /// <summary>
    /// Draws the hulls of every enabled renderer of <paramref name="obj"/> and its children in view; a
    /// mirrored renderer draws with the other face culled. Returns the draw calls made.
    /// </summary>
    private int DrawHulls(in Frustum frustum, SceneObject obj, RMaterial material)
    {
        if (!obj.ActiveInHierarchy) return 0;
        int calls = 0;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not MeshRenderer r || !r.IsActiveAndEnabled || r.Mesh == null) continue;
            var gpu = _meshes.Get(r.Mesh);
            if (gpu.Empty) continue;
            var world = r.Transform.LocalToWorld;
            var sc = r.Transform.LossyScale;
            float radius = gpu.BoundsRadius * MathF.Max(MathF.Abs(sc.X), MathF.Max(MathF.Abs(sc.Y), MathF.Abs(sc.Z)));
            if (!frustum.Intersects(Space.ToRender(Vector3.Transform(gpu.BoundsCentre, world)), radius + 0.1f)) continue;
            bool mirrored = world.GetDeterminant() < 0f;
            if (mirrored) Rlgl.SetCullFace(1);
            Raylib.DrawMesh(gpu.Hull, material, Matrix4x4.Transpose(Space.ToRender(world)));
            if (mirrored) Rlgl.SetCullFace(0);
            calls++;
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) calls += DrawHulls(frustum, t.GetChild(i).SceneObject, material);
        return calls;
    }
}
