using System.Numerics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Raylib_cs;
using EColor = Cartona.Engine.Rendering.Color;
using EMaterial = Cartona.Engine.Rendering.Material;

namespace Cartona.Desktop.Rendering;

/// <summary>
/// Silhouettes: the renderers under a silhouette are held back from the opaque pass; their shapes are drawn
/// flat where the depth already written lies in front of them (what hides them), and then they are drawn
/// as usual on top. Held back, they do not hide their own parts from themselves. Shapes and renderers are
/// batched by mesh like the opaque pass, so a crew of workers costs a few draws, not two per part.
/// </summary>
internal sealed class SilhouettePass
{
    // The colour of the silhouette each renderer is under (the last one listed, where several hold it).
    private readonly Dictionary<MeshRenderer, EColor> _silhouetted = new(ReferenceEqualityComparer.Instance);
    private readonly RenderBatches _shapes = new();
    private readonly RenderBatches _heldBack = new();
    private int _heldBackCount;
    private bool _depthFuncMissing;

    /// <summary>Notes every renderer under a live silhouette, before the frame's renderers are gathered.</summary>
    public void Mark(RenderingSystem rendering)
    {
        _silhouetted.Clear();
        _shapes.Reset();
        _heldBack.Reset();
        _heldBackCount = 0;
        if (_depthFuncMissing) return;
        var silhouettes = rendering.Silhouettes;
        for (int i = 0; i < silhouettes.Count; i++)
            if (silhouettes[i].Color.A > 0f) Mark(silhouettes[i].SceneObject, silhouettes[i].Color);
    }

    private void Mark(SceneObject obj, EColor color)
    {
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is MeshRenderer { IsActiveAndEnabled: true } r) _silhouetted[r] = color;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) Mark(t.GetChild(i).SceneObject, color);
    }

    /// <summary>True for a renderer under a silhouette this frame: it is held back from the opaque pass.</summary>
    public bool Holds(MeshRenderer r) => _silhouetted.Count > 0 && _silhouetted.ContainsKey(r);

    /// <summary>A visible opaque renderer under a silhouette: its shape and itself, drawn after the opaque pass.</summary>
    public void HoldBack(MeshRenderer r, GpuMesh gpu, EMaterial material, bool mirrored, in Matrix4x4 transform)
    {
        _shapes.Add(gpu, mirrored, new Instance(transform, LitProgram.ToVector(_silhouetted[r]), 0f));
        _heldBack.Add(gpu, mirrored, LitProgram.Surface(transform, material.Color, material.Unlit));
        _heldBackCount++;
    }

    public void PackInto(InstanceStream stream)
    {
        _shapes.PackInto(stream);
        _heldBack.PackInto(stream);
    }

    /// <summary>The flat shapes behind what is drawn so far, then the held-back renderers themselves. Returns the draw calls made.</summary>
    public int Draw(InstanceStream stream, ScenePrograms programs, in SceneView view)
    {
        if (_heldBackCount == 0) return 0;
        int calls = 0;
        Rlgl.DrawRenderBatchActive();
        if (GlExtras.TrySetDepthFunc(GlExtras.DepthGreater))
        {
            Rlgl.DisableDepthMask();
            programs.Flat.Begin(view.ViewProj);
            calls += _shapes.Draw(stream, cullFront: false);
            programs.Flat.End();
            Rlgl.EnableDepthMask();
            GlExtras.TrySetDepthFunc(GlExtras.DepthLequal);
        }
        else _depthFuncMissing = true; // no way to test behind: the renderers still draw as usual below

        programs.Lit.Begin(view.ViewProj);
        calls += _heldBack.Draw(stream, cullFront: false);
        programs.Lit.End();
        return calls;
    }

    /// <summary>Forgets the batches (a new scene brings other meshes).</summary>
    public void Clear()
    {
        _shapes.Clear();
        _heldBack.Clear();
    }
}
