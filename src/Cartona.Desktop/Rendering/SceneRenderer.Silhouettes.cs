// Silhouettes: the renderers under a silhouette are held back from the opaque pass; their shapes are drawn
// flat where the depth already written lies in front of them (what hides them), and then they are drawn
// as usual on top. Held back, they do not hide their own parts from themselves.
using System.Numerics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Raylib_cs;
using EColor = Cartona.Engine.Rendering.Color;
using EMaterial = Cartona.Engine.Rendering.Material;

namespace Cartona.Desktop.Rendering;

internal sealed unsafe partial class SceneRenderer
{
    private readonly HashSet<MeshRenderer> _silhouetted = new();
    private HeldBack[] _heldBack = new HeldBack[32];
    private int _heldBackCount;
    private bool _depthFuncMissing;

    /// <summary>Notes every renderer under a live silhouette, before the frame's renderers are gathered.</summary>
    private void MarkSilhouetted(RenderingSystem rendering)
    {
        _silhouetted.Clear();
        _heldBackCount = 0;
        if (_depthFuncMissing) return;
        var silhouettes = rendering.Silhouettes;
        for (int i = 0; i < silhouettes.Count; i++)
            if (silhouettes[i].Color.A > 0f) Mark(silhouettes[i].SceneObject);
    }

    private void Mark(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is MeshRenderer { IsActiveAndEnabled: true } r) _silhouetted.Add(r);
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) Mark(t.GetChild(i).SceneObject);
    }

    private bool IsSilhouetted(MeshRenderer r) => _silhouetted.Count > 0 && _silhouetted.Contains(r);

    private void HoldBack(GpuMesh gpu, EMaterial material, bool mirrored, Matrix4x4 transform)
    {
        if (_heldBackCount == _heldBack.Length) Array.Resize(ref _heldBack, _heldBack.Length * 2);
        _heldBack[_heldBackCount++] = new HeldBack(gpu, material, mirrored, transform);
    }

    /// <summary>The flat shapes behind what is drawn so far, then the held-back renderers themselves.</summary>
    private void DrawSilhouettes(RenderingSystem rendering, Matrix4x4 viewProj, int width, int height)
    {
        if (_heldBackCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        if (GlExtras.TrySetDepthFunc(GlExtras.DepthGreater))
        {
            Raylib.SetShaderValueMatrix(_outline, _outlineViewProjLoc, Matrix4x4.Transpose(viewProj));
            Raylib.SetShaderValue(_outline, _outlineScreenLoc, new Vector2(width, height), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_outline, _outlineWidthLoc, 0f, ShaderUniformDataType.Float);
            // The outline shader is shared: a blocked piece's dashes would otherwise stripe the shapes too.
            Raylib.SetShaderValue(_outline, _outlineDashedLoc, 0f, ShaderUniformDataType.Float);
            Rlgl.DisableDepthMask();
            var silhouettes = rendering.Silhouettes;
            for (int s = 0; s < silhouettes.Count; s++)
            {
                var sil = silhouettes[s];
                if (sil.Color.A <= 0f) continue;
                _outlineMat.Maps[0].Color = ToRaylib(sil.Color);
                DrawSubtree(sil.SceneObject, _outlineMat, hulls: false, culledFace: 1, margin: 0f);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            GlExtras.TrySetDepthFunc(GlExtras.DepthLequal);
        }
        else _depthFuncMissing = true; // no way to test behind: the renderers still draw as usual below

        for (int i = 0; i < _heldBackCount; i++)
        {
            ref var h = ref _heldBack[i];
            _litMat.Maps[0].Color = ToRaylib(h.Material.Color);
            Raylib.SetShaderValue(_lit, _litLoc.Unlit, h.Material.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
            if (h.Mirrored) Rlgl.SetCullFace(0);
            Raylib.DrawMesh(h.Gpu.Mesh, _litMat, h.Transform);
            if (h.Mirrored) Rlgl.SetCullFace(1);
            DrawCalls++;
        }
    }

    private readonly record struct HeldBack(GpuMesh Gpu, EMaterial Material, bool Mirrored, Matrix4x4 Transform);
}
