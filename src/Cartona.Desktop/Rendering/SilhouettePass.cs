using System.Numerics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Raylib_cs;
using EMaterial = Cartona.Engine.Rendering.Material;

namespace Cartona.Desktop.Rendering;

/// <summary>
/// Silhouettes: the renderers under a silhouette are held back from the opaque pass; their shapes are drawn
/// flat where the depth already written lies in front of them (what hides them), and then they are drawn
/// as usual on top. Held back, they do not hide their own parts from themselves.
/// </summary>
internal sealed class SilhouettePass
{
    private readonly GpuMeshes _meshes;
    private readonly HashSet<MeshRenderer> _silhouetted = new();
    private HeldBack[] _heldBack = new HeldBack[32];
    private int _heldBackCount;
    private bool _depthFuncMissing;

    public SilhouettePass(GpuMeshes meshes) => _meshes = meshes;

    /// <summary>Notes every renderer under a live silhouette, before the frame's renderers are gathered.</summary>
    public void Mark(RenderingSystem rendering)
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

    /// <summary>True for a renderer under a silhouette this frame: it is held back from the opaque pass.</summary>
    public bool Holds(MeshRenderer r) => _silhouetted.Count > 0 && _silhouetted.Contains(r);

    public void HoldBack(GpuMesh gpu, EMaterial material, bool mirrored, Matrix4x4 transform)
    {
        if (_heldBackCount == _heldBack.Length) Array.Resize(ref _heldBack, _heldBack.Length * 2);
        _heldBack[_heldBackCount++] = new HeldBack(gpu, material, mirrored, transform);
    }

    /// <summary>The flat shapes behind what is drawn so far, then the held-back renderers themselves. Returns the draw calls made.</summary>
    public int Draw(RenderingSystem rendering, in SceneView view, ScenePrograms programs)
    {
        if (_heldBackCount == 0) return 0;
        int calls = 0;
        Rlgl.DrawRenderBatchActive();
        if (GlExtras.TrySetDepthFunc(GlExtras.DepthGreater))
        {
            var outline = programs.Outline;
            outline.SetView(view);
            // The outline shader is shared: a blocked piece's dashes would otherwise stripe the shapes too.
            outline.SetStyle(0f, dashed: false);
            Rlgl.DisableDepthMask();
            var silhouettes = rendering.Silhouettes;
            for (int s = 0; s < silhouettes.Count; s++)
            {
                var sil = silhouettes[s];
                if (sil.Color.A <= 0f) continue;
                outline.SetColor(sil.Color);
                calls += MeshSubtree.Draw(_meshes, view.Frustum, sil.SceneObject, outline.Material, hulls: false, culledFace: 1, margin: 0f);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            GlExtras.TrySetDepthFunc(GlExtras.DepthLequal);
        }
        else _depthFuncMissing = true; // no way to test behind: the renderers still draw as usual below

        var lit = programs.Lit;
        for (int i = 0; i < _heldBackCount; i++)
        {
            ref var h = ref _heldBack[i];
            lit.SetSurface(h.Material.Color, h.Material.Unlit);
            if (h.Mirrored) Rlgl.SetCullFace(0);
            Raylib.DrawMesh(h.Gpu.Mesh, lit.Material, h.Transform);
            if (h.Mirrored) Rlgl.SetCullFace(1);
            calls++;
        }
        return calls;
    }

    private readonly record struct HeldBack(GpuMesh Gpu, EMaterial Material, bool Mirrored, Matrix4x4 Transform);
}
