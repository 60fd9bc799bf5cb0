using System.Numerics;
using System.Runtime.CompilerServices;
using Cartona.Engine.Rendering;

namespace Cartona.Desktop.Rendering;

/// <summary>
/// Collects the frame's renderers: culls them against the view and hands each to the pass that draws it
/// (opaque batches by mesh, level of detail and material; silhouetted ones held back; transparent items;
/// blob shadows) and to the shadow map as a caster.
/// </summary>
internal sealed class SceneGatherer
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

    private readonly GpuMeshes _meshes;
    private readonly MotionTracker _motion;
    private readonly StaticBatches _baked;
    private readonly ShadowMap _shadow;
    private readonly OpaquePass _opaque;
    private readonly SilhouettePass _silhouettes;
    private readonly TransparentPass _transparent;
    private readonly BlobShadows _blobs;

    public SceneGatherer(GpuMeshes meshes, MotionTracker motion, StaticBatches baked, ShadowMap shadow,
        OpaquePass opaque, SilhouettePass silhouettes, TransparentPass transparent, BlobShadows blobs)
    {
        _meshes = meshes; _motion = motion; _baked = baked; _shadow = shadow;
        _opaque = opaque; _silhouettes = silhouettes; _transparent = transparent; _blobs = blobs;
    }

    /// <summary>
    /// Sorts this frame's renderers into the passes. <paramref name="shadows"/>: casters go to the map;
    /// otherwise, with no map at all, things standing on the floor get blobs.
    /// </summary>
    public void Gather(RenderingSystem rendering, in SceneView view, bool shadows)
    {
        _opaque.Reset();
        _transparent.Reset();
        _blobs.Reset();
        var lightDir = view.LightDir;
        // How far a shadow reaches from its caster along the light: down to the floor, within the shadow distance.
        float reachPerHeight = lightDir.Y < -0.05f ? -1f / lightDir.Y : ShadowMap.ShadowDistance;
        // Baked batches first: drawn before what moves, so a moving piece at exactly the height of a floor
        // wins the depth tie, as it did when everything was drawn in the order it was made.
        bool baking = _shadow.Ready;
        if (baking) GatherBaked(view, shadows);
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
            bool visible = view.Frustum.Intersects(centre, radius);
            // A fading object keeps its shadow until it is more than half gone, so fades do not pop.
            bool caster = shadows && r.CastShadows && color.A > 0.5f;
            // A moving caster out of view counts only if its shadow can fall into the view: the stretch from
            // it along the light down to the floor must cross the frustum. Still ones all go to the kept map,
            // which its region then crops.
            if (caster && !visible && !still)
            {
                float reach = MathF.Min((centre.Y + radius) * reachPerHeight, ShadowMap.ShadowDistance);
                caster = reach > 0f && view.Frustum.IntersectsSegment(centre, centre + lightDir * reach, radius);
            }
            bool silhouetted = _silhouettes.Holds(r);
            if (baking && still && !silhouetted && StaticBatches.Bakeable(r, gpu, radius)) _baked.Offer(r);
            if (!visible && !caster && !(r.CastShadows && !_shadow.Ready)) continue;
            // Row-vector convention: its rows are the columns the shaders read.
            var model = Space.ToRender(world);
            // A mirroring scale turns the triangles inside out; those draw with the other face culled.
            bool mirrored = world.GetDeterminant() < 0f;

            int detail = 0;
            if (visible)
            {
                float depth = view.Orthographic ? 1f : MathF.Max(view.DepthOf(centre), 1e-3f);
                float pixels = radius * view.LodScale / depth;
                detail = pixels < CoarseDetailPixels ? 2 : pixels < MiddleDetailPixels ? 1 : 0;
            }

            if (caster)
            {
                var lc = Vector3.Transform(centre, view.LightRotation);
                var stand = _meshes.Get(r.Mesh, still ? ShadowDetail : Math.Max(detail, ShadowDetail));
                _shadow.AddCaster(stand, model, lc, radius, mirrored, still, RuntimeHelpers.GetHashCode(r), r.Transform.Version);
                if (visible) _shadow.Need(new Vector2(lc.X - radius, lc.Y - radius), new Vector2(lc.X + radius, lc.Y + radius));
            }
            if (r.CastShadows && !_shadow.Ready && visible) _blobs.Offer(gpu, centre, s);
            if (!visible) continue;

            if (mat.IsTransparent)
            {
                _transparent.Add(gpu, model, color, mat.Unlit, view.DepthOf(centre), mirrored);
                continue;
            }
            var drawn = detail == 0 ? gpu : _meshes.Get(r.Mesh, detail);
            if (silhouetted) _silhouettes.HoldBack(r, drawn, mat, mirrored, model);
            else _opaque.Add(drawn, mat, mirrored, model);
        }
    }

    /// <summary>The baked batches that still hold: culled, added as still casters and as opaque draws.</summary>
    private void GatherBaked(in SceneView view, bool shadows)
    {
        _baked.BeginFrame();
        for (int i = 0; i < _baked.Count; i++)
        {
            var b = _baked[i];
            bool visible = view.Frustum.Intersects(b.Centre, b.Radius);
            if (shadows && b.CastShadows && b.Material.Color.A > 0.5f)
            {
                var lc = Vector3.Transform(b.Centre, view.LightRotation);
                _shadow.AddCaster(b.Gpu, Matrix4x4.Identity, lc, b.Radius, false, true, RuntimeHelpers.GetHashCode(b), 0);
                if (visible) _shadow.Need(new Vector2(lc.X - b.Radius, lc.Y - b.Radius), new Vector2(lc.X + b.Radius, lc.Y + b.Radius));
            }
            if (visible) _opaque.Add(b.Gpu, b.Material, false, Matrix4x4.Identity);
        }
    }
}
