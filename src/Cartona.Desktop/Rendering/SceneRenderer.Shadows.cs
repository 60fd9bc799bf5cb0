// The shadow map: its framebuffer, the light's view fitted to what the camera sees, the depth pass,
// and the blob shadows that stand in when no depth texture can be made.
using System.Numerics;
using Cartona.Engine.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Cartona.Desktop.Rendering;

internal sealed unsafe partial class SceneRenderer
{
    private bool TryMakeShadowMap()
    {
        _shadowFbo = Rlgl.LoadFramebuffer();
        if (_shadowFbo == 0) return false;
        _shadowTex = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false);
        Rlgl.FramebufferAttach(_shadowFbo, _shadowTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(_shadowFbo);
        Rlgl.DisableFramebuffer();
        if (!ok)
        {
            Rlgl.UnloadFramebuffer(_shadowFbo);
            _shadowFbo = 0;
            return false;
        }
        Rlgl.TextureParameters(_shadowTex, 0x2802 /* wrap s */, 0x812F /* clamp to edge */);
        Rlgl.TextureParameters(_shadowTex, 0x2803 /* wrap t */, 0x812F);
        return true;
    }

    /// <summary>A view rotation looking along the light (no translation: an orthographic light needs none).</summary>
    private static Matrix4x4 LightRotation(Vector3 lightDir)
    {
        var up = MathF.Abs(lightDir.Y) > 0.99f ? Vector3.UnitX : Vector3.UnitY;
        return Matrix4x4.CreateLookAt(Vector3.Zero, lightDir, up);
    }

    /// <summary>Farthest ground the shadow map reaches along the view, in metres from the camera.</summary>
    public const float ShadowDistance = 20f;

    /// <summary>
    /// Widens the shadow map's light-space extent to the patch of ground (y = 0) the view sees, so shadows of
    /// casters outside the view still land on the visible floor.
    /// </summary>
    private void AddGroundFootprint(Camera cam, int width, int height, Matrix4x4 lightRotation)
    {
        for (int k = 0; k < 4; k++)
        {
            var ray = cam.ScreenPointToRay(new Vector2((k & 1) == 0 ? 0f : width, (k & 2) == 0 ? 0f : height));
            float d = ShadowDistance;
            if (ray.Direction.Y < -1e-4f) d = MathF.Min(d, -ray.Origin.Y / ray.Direction.Y);
            if (d < 0f) d = 0f;
            var p = Vector3.Transform(Space.ToRender(ray.GetPoint(d)), lightRotation);
            _viewLo = Vector2.Min(_viewLo, new Vector2(p.X, p.Y));
            _viewHi = Vector2.Max(_viewHi, new Vector2(p.X, p.Y));
        }
    }

    private Matrix4x4 ShadowPass(Matrix4x4 lightRotation, int width, int height)
    {
        // The map covers what the camera sees (the casters in view, plus a margin for the shadows of
        // casters just outside), so its texels go where they show; the clip planes hug the casters.
        const float margin = 1f;
        var lo = _viewLo - new Vector2(margin);
        var hi = _viewHi + new Vector2(margin);
        for (int i = 0; i < _shadowBatchList.Count; i++) _shadowBatchList[i].Count = 0;
        float zMin = float.MaxValue, zMax = float.MinValue;
        for (int i = 0; i < _casterCount; i++)
        {
            ref var c = ref _casters[i];
            var p = c.LightCentre;
            if (p.X + c.Radius < lo.X || p.X - c.Radius > hi.X || p.Y + c.Radius < lo.Y || p.Y - c.Radius > hi.Y) continue;
            zMin = MathF.Min(zMin, p.Z - c.Radius);
            zMax = MathF.Max(zMax, p.Z + c.Radius);
            var shadowKey = new BatchKey(c.Gpu, null, c.Mirrored);
            if (!_shadowBatches.TryGetValue(shadowKey, out var batch))
            {
                batch = new Batch(c.Gpu, null, c.Mirrored);
                _shadowBatches[shadowKey] = batch;
                _shadowBatchList.Add(batch);
            }
            batch.Add(c.Transform);
        }
        if (zMin > zMax) { zMin = -1f; zMax = 1f; }
        // Square the region, round its size up to half metres and snap its centre to whole texels, so a
        // moving camera slides the map in texel steps instead of making shadow edges crawl.
        float size = MathF.Ceiling(MathF.Max(hi.X - lo.X, hi.Y - lo.Y) * 2f) * 0.5f;
        float texel = size / ShadowMapSize;
        var mid = (lo + hi) * 0.5f;
        mid = new Vector2(MathF.Round(mid.X / texel) * texel, MathF.Round(mid.Y / texel) * texel);
        lo = mid - new Vector2(size * 0.5f);
        hi = mid + new Vector2(size * 0.5f);
        // Light view space looks down -z: the nearest caster has the largest z.
        var lightProj = OrthoGl(lo.X, hi.X, lo.Y, hi.Y, -zMax - 0.5f, -zMin + 0.5f);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_shadowFbo);
        Rlgl.Viewport(0, 0, ShadowMapSize, ShadowMapSize);
        Rlgl.ClearScreenBuffers();
        BeginView(lightProj, lightRotation);
        // Back faces into the map: a lit front face then never shadows itself.
        Rlgl.SetCullFace(0);
        for (int i = 0; i < _shadowBatchList.Count; i++)
        {
            var b = _shadowBatchList[i];
            if (b.Count > 0) DrawBatch(b, _depthMat, _depthInstancedMat, cullFront: true);
        }
        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
        return lightRotation * lightProj;
    }

    private readonly record struct Caster(GpuMesh Gpu, Matrix4x4 Transform, Vector3 LightCentre, float Radius, bool Mirrored);

    private void DrawBlobs()
    {
        if (_blobCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_dot.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(40, 40, 60, 90);
        for (int i = 0; i < _blobCount; i++)
        {
            var b = _blobs[i];
            float y = 0.004f, r = b.Radius;
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(b.Centre.X - r, y, b.Centre.Z - r);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(b.Centre.X - r, y, b.Centre.Z + r);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.Centre.X + r, y, b.Centre.Z + r);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(b.Centre.X + r, y, b.Centre.Z - r);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private readonly record struct Blob(Vector3 Centre, float Radius);
}
