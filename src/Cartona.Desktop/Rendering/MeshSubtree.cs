using System.Numerics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Raylib_cs;
using RMaterial = Raylib_cs.Material;

namespace Cartona.Desktop.Rendering;

/// <summary>Draws an object and its children with one material: the outlines' hulls and the silhouettes' shapes.</summary>
internal static class MeshSubtree
{
    /// <summary>
    /// Draws every enabled renderer of <paramref name="obj"/> and its children in view with one material,
    /// as inflated hulls or as the meshes themselves (transparent ones left out of the latter).
    /// <paramref name="culledFace"/> is the cull state in force (0 front, 1 back); a mirrored renderer
    /// draws with the other face culled. Returns the draw calls made.
    /// </summary>
    public static int Draw(GpuMeshes meshes, in Frustum frustum, SceneObject obj, RMaterial material, bool hulls, int culledFace, float margin)
    {
        if (!obj.ActiveInHierarchy) return 0;
        int calls = 0;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not MeshRenderer r || !r.IsActiveAndEnabled || r.Mesh == null) continue;
            if (!hulls && (r.Material == null || r.Material.IsTransparent)) continue;
            var gpu = meshes.Get(r.Mesh);
            if (gpu.Empty) continue;
            var world = r.Transform.LocalToWorld;
            var sc = r.Transform.LossyScale;
            float radius = gpu.BoundsRadius * MathF.Max(MathF.Abs(sc.X), MathF.Max(MathF.Abs(sc.Y), MathF.Abs(sc.Z)));
            if (!frustum.Intersects(Space.ToRender(Vector3.Transform(gpu.BoundsCentre, world)), radius + margin)) continue;
            bool mirrored = world.GetDeterminant() < 0f;
            if (mirrored) Rlgl.SetCullFace(1 - culledFace);
            Raylib.DrawMesh(hulls ? gpu.Hull : gpu.Mesh, material, Matrix4x4.Transpose(Space.ToRender(world)));
            if (mirrored) Rlgl.SetCullFace(culledFace);
            calls++;
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) calls += Draw(meshes, frustum, t.GetChild(i).SceneObject, material, hulls, culledFace, margin);
        return calls;
    }
}
