// Collects the frame's renderers: culls them against the view, sorts them into opaque batches by
// mesh, level of detail and material, transparent items and shadow casters.
using System.Numerics;
using System.Runtime.CompilerServices;
using Cartona.Engine.Rendering;
using Raylib_cs;
using EColor = Cartona.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Cartona.Desktop.Rendering;

internal sealed unsafe partial class SceneRenderer
{
    /// <summary>Screen radius in pixels under which round meshes draw at the middle level of detail.</summary>
    private const float MiddleDetailPixels = 36f;

    /// <summary>Screen radius in pixels under which round meshes draw at the coarsest level.</summary>
    private const float CoarseDetailPixels = 12f;

    /// <summary>
    /// Level of detail of shadow stand-ins for round meshes. Still casters use it whatever the view, so the
    /// kept map does not change as the camera moves; a moving caster never uses more than it.
    /// </summary>
    private const int ShadowDetail = 1;

    private void Gather(RenderingSystem rendering, Matrix4x4 viewProj, Matrix4x4 lightRotation, Vector3 lightDir, Vector3 camPos, Vector3 camFwd, bool shadows, bool orthographic, float lodScale)
    {
        _batches.Reset();
        _transparentCount = 0;
        _blobCount = 0;
        _frustum.Set(viewProj);
        // How far a shadow reaches from its caster along the light: down to the floor, within the shadow distance.
        float reachPerHeight = lightDir.Y < -0.05f ? -1f / lightDir.Y : ShadowDistance;
        // Baked batches first: drawn before what moves, so a moving piece at exactly the height of a floor
        // wins the depth tie, as it did when everything was drawn in the order it was made.
        bool baking = ShadowMapReady;
        if (baking) GatherBaked(shadows, lightRotation);
        var renderers = rendering.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            bool still = _motion.IsStill(r);
            var mat = r.Material;
            if (mat == null || r.Mesh == null) continue;
            if (baking && _baked.Holds(r)) continue;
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
            // A moving caster out of view counts only if its shadow can fall into the view: the stretch from
            // it along the light down to the floor must cross the frustum. Still ones all go to the kept map,
            // which its region then crops.
            if (caster && !visible && !still)
            {
                float reach = MathF.Min((centre.Y + radius) * reachPerHeight, ShadowDistance);
                caster = reach > 0f && _frustum.IntersectsSegment(centre, centre + lightDir * reach, radius);
            }
            bool silhouetted = IsSilhouetted(r);
            if (baking && still && !silhouetted && StaticBatches.Bakeable(r, gpu, radius)) _baked.Offer(r);
            if (!visible && !caster && !(r.CastShadows && !ShadowMapReady)) continue;
            var rl = Matrix4x4.Transpose(Space.ToRender(world));
            // A mirroring scale turns the triangles inside out; those draw with the other face culled.
            bool mirrored = world.GetDeterminant() < 0f;

            int detail = 0;
            if (visible)
            {
                float depth = orthographic ? 1f : MathF.Max(Vector3.Dot(Space.FromRender(centre) - camPos, camFwd), 1e-3f);
                float pixels = radius * lodScale / depth;
                detail = pixels < CoarseDetailPixels ? 2 : pixels < MiddleDetailPixels ? 1 : 0;
            }

            if (caster)
            {
                var lc = Vector3.Transform(centre, lightRotation);
                var stand = _meshes.Get(r.Mesh, still ? ShadowDetail : Math.Max(detail, ShadowDetail));
                _shadow.AddCaster(stand, rl, lc, radius, mirrored, still, RuntimeHelpers.GetHashCode(r), r.Transform.Version);
                if (visible) _shadow.Need(new Vector2(lc.X - radius, lc.Y - radius), new Vector2(lc.X + radius, lc.Y + radius));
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
            var drawn = detail == 0 ? gpu : _meshes.Get(r.Mesh, detail);
            if (silhouetted) HoldBack(drawn, mat, mirrored, rl);
            else _batches.Add(drawn, mat, mirrored, rl);
        }
    }

    /// <summary>The baked batches that still hold: culled, added as still casters and as opaque draws.</summary>
    private void GatherBaked(bool shadows, Matrix4x4 lightRotation)
    {
        _baked.BeginFrame();
        for (int i = 0; i < _baked.Count; i++)
        {
            var b = _baked[i];
            bool visible = _frustum.Intersects(b.Centre, b.Radius);
            if (shadows && b.CastShadows && b.Material.Color.A > 0.5f)
            {
                var lc = Vector3.Transform(b.Centre, lightRotation);
                _shadow.AddCaster(b.Gpu, Matrix4x4.Identity, lc, b.Radius, false, true, RuntimeHelpers.GetHashCode(b), 0);
                if (visible) _shadow.Need(new Vector2(lc.X - b.Radius, lc.Y - b.Radius), new Vector2(lc.X + b.Radius, lc.Y + b.Radius));
            }
            if (visible) _batches.Add(b.Gpu, b.Material, false, Matrix4x4.Identity);
        }
    }
}
