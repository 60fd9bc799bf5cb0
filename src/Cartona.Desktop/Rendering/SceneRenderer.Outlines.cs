// Outlines: each outlined object's hull meshes drawn inflated with front faces culled.
using System.Numerics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Cartona.Desktop.Rendering;

internal sealed unsafe partial class SceneRenderer
{
    private void DrawOutlines(RenderingSystem rendering, Matrix4x4 viewProj, int width, int height)
    {
        var outlines = rendering.Outlines;
        if (outlines.Count == 0) return;
        Raylib.SetShaderValueMatrix(_outline, _outlineViewProjLoc, Matrix4x4.Transpose(viewProj));
        Raylib.SetShaderValue(_outline, _outlineScreenLoc, new Vector2(width, height), ShaderUniformDataType.Vec2);
        // Cull state is not part of the batch: flush what is queued before flipping it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(0);
        for (int i = 0; i < outlines.Count; i++)
        {
            var o = outlines[i];
            if (o.Width <= 0f || o.Color.A <= 0f) continue;
            _outlineMat.Maps[0].Color = ToRaylib(o.Color);
            Raylib.SetShaderValue(_outline, _outlineWidthLoc, o.Width, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_outline, _outlineDashedLoc, o.Dashed ? 1f : 0f, ShaderUniformDataType.Float);
            DrawHulls(o.SceneObject);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
    }

    private void DrawHulls(SceneObject obj) => DrawSubtree(obj, _outlineMat, hulls: true, culledFace: 0, margin: 0.1f);

    /// <summary>
    /// Draws every enabled renderer of <paramref name="obj"/> and its children in view with one material,
    /// as inflated hulls or as the meshes themselves (transparent ones left out of the latter).
    /// <paramref name="culledFace"/> is the cull state in force (0 front, 1 back); a mirrored renderer
    /// draws with the other face culled.
    /// </summary>
    private void DrawSubtree(SceneObject obj, RMaterial material, bool hulls, int culledFace, float margin)
    {
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not MeshRenderer r || !r.IsActiveAndEnabled || r.Mesh == null) continue;
            if (!hulls && (r.Material == null || r.Material.IsTransparent)) continue;
            var gpu = _meshes.Get(r.Mesh);
            if (gpu.Empty) continue;
            var world = r.Transform.LocalToWorld;
            var sc = r.Transform.LossyScale;
            float radius = gpu.BoundsRadius * MathF.Max(MathF.Abs(sc.X), MathF.Max(MathF.Abs(sc.Y), MathF.Abs(sc.Z)));
            if (!_frustum.Intersects(Space.ToRender(Vector3.Transform(gpu.BoundsCentre, world)), radius + margin)) continue;
            bool mirrored = world.GetDeterminant() < 0f;
            if (mirrored) Rlgl.SetCullFace(1 - culledFace);
            Raylib.DrawMesh(hulls ? gpu.Hull : gpu.Mesh, material, Matrix4x4.Transpose(Space.ToRender(world)));
            if (mirrored) Rlgl.SetCullFace(culledFace);
            DrawCalls++;
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) DrawSubtree(t.GetChild(i).SceneObject, material, hulls, culledFace, margin);
    }
}
