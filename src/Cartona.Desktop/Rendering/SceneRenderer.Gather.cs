// Collects the frame's renderers: culls them against the view, sorts them into opaque batches by
// mesh and material, transparent items and shadow casters.
using System.Numerics;
using Cartona.Engine.Rendering;
using Raylib_cs;
using EColor = Cartona.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Cartona.Desktop.Rendering;

internal sealed unsafe partial class SceneRenderer
{
    private void Gather(RenderingSystem rendering, Matrix4x4 viewProj, Matrix4x4 lightRotation, Vector3 camPos, Vector3 camFwd, bool shadows)
    {
        for (int i = 0; i < _batchList.Count; i++) _batchList[i].Count = 0;
        _transparentCount = 0;
        _blobCount = 0;
        _casterCount = 0;
        _frustum.Set(viewProj);
        // Light-space extent of the casters in view; off-screen casters whose shadow can reach it join later.
        _viewLo = new Vector2(float.MaxValue);
        _viewHi = new Vector2(float.MinValue);
        var renderers = rendering.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mat = r.Material;
            if (mat == null || r.Mesh == null) continue;
            var color = mat.Color;
            if (color.A <= 0.002f) continue;
            var gpu = _meshes.Get(r.Mesh);
            var world = r.Transform.LocalToWorld;
            var s = r.Transform.LossyScale;
            float radius = gpu.BoundsRadius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            var centre = Space.ToRender(Vector3.Transform(gpu.BoundsCentre, world));
            // A broken transform (NaN, infinity) or an empty mesh draws nothing rather than spoiling the frame.
            if (gpu.Empty || !float.IsFinite(radius) || !float.IsFinite(centre.X + centre.Y + centre.Z)) continue;
            bool visible = _frustum.Intersects(centre, radius);
            // A fading object keeps its shadow until it is more than half gone, so fades do not pop.
            bool caster = shadows && r.CastShadows && color.A > 0.5f;
            if (!visible && !caster && !(r.CastShadows && !ShadowMapReady)) continue;
            var rl = Matrix4x4.Transpose(Space.ToRender(world));
            // A mirroring scale turns the triangles inside out; those draw with the other face culled.
            bool mirrored = world.GetDeterminant() < 0f;

            if (caster)
            {
                var lc = Vector3.Transform(centre, lightRotation);
                if (_casterCount == _casters.Length) Array.Resize(ref _casters, _casters.Length * 2);
                _casters[_casterCount++] = new Caster(gpu, rl, lc, radius, mirrored);
                if (visible)
                {
                    _viewLo = Vector2.Min(_viewLo, new Vector2(lc.X - radius, lc.Y - radius));
                    _viewHi = Vector2.Max(_viewHi, new Vector2(lc.X + radius, lc.Y + radius));
                }
            }
            if (r.CastShadows && !ShadowMapReady && visible)
            {
                // A soft disc on the floor under things that stand on it; walls and other big pieces get none.
                float halfWidth = 0.5f * MathF.Max((gpu.BoundsMax.X - gpu.BoundsMin.X) * MathF.Abs(s.X), (gpu.BoundsMax.Z - gpu.BoundsMin.Z) * MathF.Abs(s.Z));
                float bottom = centre.Y - 0.5f * (gpu.BoundsMax.Y - gpu.BoundsMin.Y) * MathF.Abs(s.Y);
                if (halfWidth < 1.5f && bottom < 0.6f)
                {
                    if (_blobCount == _blobs.Length) Array.Resize(ref _blobs, _blobs.Length * 2);
                    _blobs[_blobCount++] = new Blob(centre, halfWidth * 1.3f + 0.05f);
                }
            }
            if (!visible) continue;

            if (mat.IsTransparent)
            {
                if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
                _transparent[_transparentCount++] = new TransparentItem(gpu, rl, color, mat.Unlit, Vector3.Dot(Space.FromRender(centre) - camPos, camFwd), mirrored);
                continue;
            }
            var key = new BatchKey(gpu, mat, mirrored);
            if (!_batches.TryGetValue(key, out var batch))
            {
                batch = new Batch(gpu, mat, mirrored);
                _batches[key] = batch;
                _batchList.Add(batch);
            }
            batch.Add(rl);
        }
    }

    private readonly record struct BatchKey(GpuMesh Gpu, Cartona.Engine.Rendering.Material? Material, bool Mirrored);

    private sealed class Batch
    {
        public Batch(GpuMesh gpu, Cartona.Engine.Rendering.Material? material, bool mirrored)
        {
            Gpu = gpu; Material = material; Mirrored = mirrored;
        }

        /// <summary>Drawn with the other face culled: every transform in it mirrors.</summary>
        public readonly bool Mirrored;

        public readonly GpuMesh Gpu;
        /// <summary>Null for depth-only batches of the shadow pass.</summary>
        public readonly Cartona.Engine.Rendering.Material? Material;
        public Matrix4x4[] Transforms = new Matrix4x4[8];
        public int Count;

        public void Add(Matrix4x4 m)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = m;
        }
    }
}
