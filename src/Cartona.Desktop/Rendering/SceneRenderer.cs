using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Raylib_cs;
using EColor = Cartona.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Cartona.Desktop.Rendering;

/// <summary>
/// Draws the world's 3D scene through the main camera: shadow map, opaque renderers (instanced where a
/// mesh and material repeat), outlines, transparent renderers back to front, then particles. Renderers
/// whose bounding sphere misses the view are skipped, except as shadow casters; the shadow map is fitted
/// to what the view shows, since software rendering pays per vertex. Matrices are built in the engine's
/// row-vector convention, mirrored into render space by <see cref="Space"/>, and transposed into the back
/// end's layout at the last moment.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    public const int ShadowMapSize = 1024;

    /// <summary>Environment variable that, set to 1, draws blob shadows instead of the shadow map.</summary>
    public const string BlobShadowsVariable = "CARTONA_BLOB_SHADOWS";

    /// <summary>From this many copies of a mesh and material, one instanced call beats one call each.</summary>
    private const int InstanceThreshold = 3;

    // Indices into a shader's location table.
    private const int LocMatrixModel = 9;
    private const int LocMapMetalness = 16;

    private readonly GpuMeshes _meshes = new();
    private readonly Dictionary<BatchKey, Batch> _batches = new();
    private readonly List<Batch> _batchList = new();
    private TransparentItem[] _transparent = new TransparentItem[64];
    private int _transparentCount;
    private Blob[] _blobs = new Blob[64];
    private int _blobCount;
    private Caster[] _casters = new Caster[256];
    private int _casterCount;
    private Vector2 _viewLo, _viewHi;
    private readonly Dictionary<BatchKey, Batch> _shadowBatches = new();
    private readonly List<Batch> _shadowBatchList = new();
    private Frustum _frustum;
    private static readonly TransparentOrder BackToFront = new();

    private Shader _lit, _litInstanced, _depth, _depthInstanced, _outline;
    private RMaterial _litMat, _litInstancedMat, _depthMat, _depthInstancedMat, _outlineMat;
    private LitLocations _litLoc, _litInstancedLoc;
    private int _outlineWidthLoc, _outlineScreenLoc, _outlineViewProjLoc;
    private uint _shadowFbo, _shadowTex;
    private Texture2D _dot;
    private bool _loaded;
    private string _sceneName = "";

    /// <summary>False when the depth framebuffer could not be made; blob shadows stand in.</summary>
    public bool ShadowMapReady { get; private set; }

    /// <summary>Draw calls issued in the last frame (mesh draws, instanced or not).</summary>
    public int DrawCalls { get; private set; }

    public void Load()
    {
        if (_loaded) return;
        _lit = LoadShader(Shaders.LitVertex, Shaders.LitFragment);
        _litInstanced = LoadShader(Shaders.LitVertexInstanced, Shaders.LitFragment);
        _depth = LoadShader(Shaders.DepthVertex, Shaders.DepthFragment);
        _depthInstanced = LoadShader(Shaders.DepthVertexInstanced, Shaders.DepthFragment);
        _outline = LoadShader(Shaders.OutlineVertex, Shaders.OutlineFragment);
        _litInstanced.Locs[LocMatrixModel] = Raylib.GetShaderLocationAttrib(_litInstanced, "instanceTransform");
        _depthInstanced.Locs[LocMatrixModel] = Raylib.GetShaderLocationAttrib(_depthInstanced, "instanceTransform");
        _lit.Locs[LocMapMetalness] = Raylib.GetShaderLocation(_lit, "shadowMap");
        _litInstanced.Locs[LocMapMetalness] = Raylib.GetShaderLocation(_litInstanced, "shadowMap");
        _litLoc = new LitLocations(_lit);
        _litInstancedLoc = new LitLocations(_litInstanced);
        _outlineWidthLoc = Raylib.GetShaderLocation(_outline, "outlineWidth");
        _outlineScreenLoc = Raylib.GetShaderLocation(_outline, "screenSize");
        _outlineViewProjLoc = Raylib.GetShaderLocation(_outline, "viewProj");

        _litMat = MakeMaterial(_lit);
        _litInstancedMat = MakeMaterial(_litInstanced);
        _depthMat = MakeMaterial(_depth);
        _depthInstancedMat = MakeMaterial(_depthInstanced);
        _outlineMat = MakeMaterial(_outline);

        // CARTONA_BLOB_SHADOWS=1 takes the path of a driver without depth textures (for tests and for
        // machines where the shadow map is too slow).
        ShadowMapReady = Environment.GetEnvironmentVariable(BlobShadowsVariable) != "1" && TryMakeShadowMap();
        var img = Raylib.GenImageGradientRadial(64, 64, 0.35f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        _dot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
        _loaded = true;
    }

    private static Shader LoadShader(string vs, string fs)
    {
        var s = Raylib.LoadShaderFromMemory(vs, fs);
        if (!Raylib.IsShaderValid(s)) throw new InvalidOperationException("A built-in shader failed to compile.");
        return s;
    }

    private static RMaterial MakeMaterial(Shader shader)
    {
        var m = Raylib.LoadMaterialDefault();
        m.Shader = shader;
        return m;
    }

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

    /// <summary>Draws the scene into the current frame (between begin and end of drawing).</summary>
    public void Draw(World world, int width, int height, bool debugNav)
    {
        DrawCalls = 0;
        var rendering = world.Rendering;
        var cam = rendering.MainCamera;
        if (world.Scenes.ActiveSceneName != _sceneName)
        {
            _sceneName = world.Scenes.ActiveSceneName;
            _batches.Clear();
            _batchList.Clear();
            _shadowBatches.Clear();
            _shadowBatchList.Clear();
            _meshes.DropCustom();
        }
        if (cam == null)
        {
            Raylib.ClearBackground(new RColor(200, 222, 240, 255));
            return;
        }

        // Camera matrices, engine row-vector convention mirrored into render space.
        float aspect = (float)width / Math.Max(1, height);
        var view = Space.ToRender(cam.WorldToCameraMatrix);
        var proj = cam.Orthographic
            ? OrthoGl(-cam.OrthographicSize * aspect, cam.OrthographicSize * aspect, -cam.OrthographicSize, cam.OrthographicSize, cam.NearClip, cam.FarClip)
            : PerspectiveGl(cam.FieldOfView * MathUtil.Deg2Rad, aspect, cam.NearClip, cam.FarClip);
        var camPos = cam.Transform.Position;
        var camFwd = cam.Transform.Forward;

        var light = rendering.MainLight;
        var lightDir = Vector3.Normalize(Space.ToRender(light?.Direction ?? new Vector3(0.3f, -1f, 0.4f)));
        bool wantShadows = light != null && light.Shadows && ShadowMapReady;
        var lightRotation = LightRotation(lightDir);
        Gather(rendering, view * proj, lightRotation, camPos, camFwd, wantShadows);

        if (wantShadows) AddGroundFootprint(cam, width, height, lightRotation);
        bool shadows = wantShadows && _casterCount > 0;
        Matrix4x4 lightVP = Matrix4x4.Identity;
        if (shadows) lightVP = ShadowPass(lightRotation, width, height);

        Raylib.ClearBackground(ToRaylib(cam.BackgroundColor));
        BeginView(proj, view);
        SetLitUniforms(rendering, light, lightDir, shadows, lightVP);

        DrawOpaque();
        DrawOutlines(rendering, view * proj, width, height);
        DrawTransparent();
        if (light != null && light.Shadows && !ShadowMapReady) DrawBlobs();
        DrawParticles(rendering, cam);
        if (debugNav) Debug.NavDebugView.Draw(world);
        Raylib.EndMode3D();
    }

    // ------------------------------------------------------------------ gather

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

    // ------------------------------------------------------------------ shadows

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

    // ------------------------------------------------------------------ passes

    private void SetLitUniforms(RenderingSystem rendering, Light? light, Vector3 lightDir, bool shadows, Matrix4x4 lightVP)
    {
        var lc = light == null ? new Vector3(0.9f) : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        var sky = new Vector3(rendering.AmbientSky.R, rendering.AmbientSky.G, rendering.AmbientSky.B);
        var ground = new Vector3(rendering.AmbientGround.R, rendering.AmbientGround.G, rendering.AmbientGround.B);
        float strength = light?.ShadowStrength ?? 0f;
        var shadowTexture = new Texture2D { Id = shadows ? _shadowTex : 0, Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        var vpRl = Matrix4x4.Transpose(lightVP);
        Apply(_lit, _litLoc, ref _litMat);
        Apply(_litInstanced, _litInstancedLoc, ref _litInstancedMat);

        void Apply(Shader s, LitLocations loc, ref RMaterial mat)
        {
            Raylib.SetShaderValue(s, loc.LightDir, lightDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, loc.LightColor, lc, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, loc.Sky, sky, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, loc.Ground, ground, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, loc.ShadowsOn, shadows ? 1 : 0, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(s, loc.ShadowStrength, strength, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(s, loc.ShadowTexel, 1f / ShadowMapSize, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(s, loc.NormalOffset, 0.05f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(s, loc.Wrap, light?.Wrap ?? 0f, ShaderUniformDataType.Float);
            Raylib.SetShaderValueMatrix(s, loc.LightVP, vpRl);
            mat.Maps[(int)MaterialMapIndex.Metalness].Texture = shadowTexture;
        }
    }

    private void DrawOpaque()
    {
        for (int i = 0; i < _batchList.Count; i++)
        {
            var b = _batchList[i];
            if (b.Count == 0) continue;
            var m = b.Material!;
            var c = ToRaylib(m.Color);
            float unlit = m.Unlit ? 1f : 0f;
            _litMat.Maps[0].Color = c;
            _litInstancedMat.Maps[0].Color = c;
            Raylib.SetShaderValue(_lit, _litLoc.Unlit, unlit, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_litInstanced, _litInstancedLoc.Unlit, unlit, ShaderUniformDataType.Float);
            DrawBatch(b, _litMat, _litInstancedMat, cullFront: false);
        }
    }

    private void DrawBatch(Batch b, RMaterial single, RMaterial instanced, bool cullFront)
    {
        if (b.Mirrored) Rlgl.SetCullFace(cullFront ? 1 : 0);
        DrawTransforms(b, single, instanced);
        if (b.Mirrored) Rlgl.SetCullFace(cullFront ? 0 : 1);
    }

    private void DrawTransforms(Batch b, RMaterial single, RMaterial instanced)
    {
        if (b.Count >= InstanceThreshold)
        {
            fixed (Matrix4x4* p = b.Transforms) Raylib.DrawMeshInstanced(b.Gpu.Mesh, instanced, p, b.Count);
            DrawCalls++;
        }
        else
        {
            for (int k = 0; k < b.Count; k++) Raylib.DrawMesh(b.Gpu.Mesh, single, b.Transforms[k]);
            DrawCalls += b.Count;
        }
    }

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
            DrawHulls(o.SceneObject);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
    }

    private void DrawHulls(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not MeshRenderer r || !r.IsActiveAndEnabled || r.Mesh == null) continue;
            var gpu = _meshes.Get(r.Mesh);
            if (gpu.Empty) continue;
            var world = r.Transform.LocalToWorld;
            var sc = r.Transform.LossyScale;
            float radius = gpu.BoundsRadius * MathF.Max(MathF.Abs(sc.X), MathF.Max(MathF.Abs(sc.Y), MathF.Abs(sc.Z)));
            if (!_frustum.Intersects(Space.ToRender(Vector3.Transform(gpu.BoundsCentre, world)), radius + 0.1f)) continue;
            bool mirrored = world.GetDeterminant() < 0f;
            if (mirrored) Rlgl.SetCullFace(1);
            Raylib.DrawMesh(gpu.Hull, _outlineMat, Matrix4x4.Transpose(Space.ToRender(world)));
            if (mirrored) Rlgl.SetCullFace(0);
            DrawCalls++;
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) DrawHulls(t.GetChild(i).SceneObject);
    }

    private void DrawTransparent()
    {
        if (_transparentCount == 0) return;
        Array.Sort(_transparent, 0, _transparentCount, BackToFront);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparentCount; i++)
        {
            ref var t = ref _transparent[i];
            _litMat.Maps[0].Color = ToRaylib(t.Color);
            Raylib.SetShaderValue(_lit, _litLoc.Unlit, t.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
            if (t.Mirrored) Rlgl.SetCullFace(0);
            Raylib.DrawMesh(t.Gpu.Mesh, _litMat, t.Transform);
            if (t.Mirrored) Rlgl.SetCullFace(1);
            DrawCalls++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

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

    private void DrawParticles(RenderingSystem rendering, Camera cam)
    {
        var effects = rendering.ParticleEffects;
        if (effects.Count == 0) return;
        var right = Space.ToRender(cam.Transform.Right);
        var up = Space.ToRender(cam.Transform.Up);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();

        // Soft sprites first, then the cubes with the plain white texture.
        Rlgl.SetTexture(_dot.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        for (int e = 0; e < effects.Count; e++)
        {
            var fx = effects[e];
            if (fx.Look != ParticleLook.Billboard) continue;
            var ps = fx.Particles;
            for (int i = 0; i < ps.Length; i++)
            {
                ref readonly var p = ref ps[i];
                var c = fx.ColorAt(p);
                float half = fx.SizeAt(p) * 0.5f;
                float roll = p.Spin.Z * MathUtil.Deg2Rad;
                var rr = (right * MathF.Cos(roll) + up * MathF.Sin(roll)) * half;
                var uu = (up * MathF.Cos(roll) - right * MathF.Sin(roll)) * half;
                var pos = Space.ToRender(p.Position);
                Rlgl.Color4ub(B(c.R), B(c.G), B(c.B), B(c.A));
                Vertex(pos - rr - uu, 0, 1); Vertex(pos + rr - uu, 1, 1); Vertex(pos + rr + uu, 1, 0); Vertex(pos - rr + uu, 0, 0);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Quads);
        for (int e = 0; e < effects.Count; e++)
        {
            var fx = effects[e];
            if (fx.Look != ParticleLook.Cube) continue;
            var ps = fx.Particles;
            for (int i = 0; i < ps.Length; i++)
            {
                ref readonly var p = ref ps[i];
                var c = fx.ColorAt(p);
                float half = fx.SizeAt(p) * 0.5f;
                var q = MathUtil.Euler(p.Spin);
                // Confetti: flat chips, thin along their local y.
                var ax = Space.ToRender(Vector3.Transform(Vector3.UnitX, q)) * half;
                var ay = Space.ToRender(Vector3.Transform(Vector3.UnitY, q)) * (half * 0.15f);
                var az = Space.ToRender(Vector3.Transform(Vector3.UnitZ, q)) * (half * 0.7f);
                var pos = Space.ToRender(p.Position);
                // Fake light: faces turned up are brighter.
                float shade = 0.75f + 0.25f * MathF.Abs(Vector3.Normalize(ay).Y);
                Rlgl.Color4ub(B(c.R * shade), B(c.G * shade), B(c.B * shade), B(c.A));
                Face(pos + ay, ax, az);
                Face(pos - ay, ax, az);
                Rlgl.Color4ub(B(c.R * 0.7f), B(c.G * 0.7f), B(c.B * 0.7f), B(c.A));
                Face(pos + ax, ay, az);
                Face(pos - ax, ay, az);
                Face(pos + az, ax, ay);
                Face(pos - az, ax, ay);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();

        static void Face(Vector3 c, Vector3 u, Vector3 v)
        {
            Vertex(c - u - v, 0, 0); Vertex(c + u - v, 1, 0); Vertex(c + u + v, 1, 1); Vertex(c - u + v, 0, 1);
        }
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public static RColor ToRaylib(EColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    // ------------------------------------------------------------------ matrices

    /// <summary>Loads projection and view (row-vector convention) the way a 3D mode begins.</summary>
    private static void BeginView(Matrix4x4 projection, Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
    }

    /// <summary>Right-handed perspective with the clip depth range [-1, 1], for row vectors.</summary>
    public static Matrix4x4 PerspectiveGl(float fovY, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovY * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>Right-handed orthographic projection with the clip depth range [-1, 1], for row vectors.</summary>
    public static Matrix4x4 OrthoGl(float left, float right, float bottom, float top, float near, float far) =>
        new(
            2f / (right - left), 0, 0, 0,
            0, 2f / (top - bottom), 0, 0,
            0, 0, -2f / (far - near), 0,
            -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1);

    public void Dispose()
    {
        if (!_loaded) return;
        _meshes.Dispose();
        if (_shadowFbo != 0) Rlgl.UnloadFramebuffer(_shadowFbo);
        if (_shadowTex != 0) Rlgl.UnloadTexture(_shadowTex);
        Raylib.UnloadTexture(_dot);
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_litInstanced);
        Raylib.UnloadShader(_depth);
        Raylib.UnloadShader(_depthInstanced);
        Raylib.UnloadShader(_outline);
        _loaded = false;
    }

    // ------------------------------------------------------------------ types

    private readonly record struct BatchKey(GpuMesh Gpu, Cartona.Engine.Rendering.Material? Material, bool Mirrored);

    private readonly record struct Caster(GpuMesh Gpu, Matrix4x4 Transform, Vector3 LightCentre, float Radius, bool Mirrored);

    /// <summary>The six planes of a view, from its view-projection (row vectors, clip depth -1…1).</summary>
    private struct Frustum
    {
        private Vector4 _l, _r, _b, _t, _n, _f;

        public void Set(Matrix4x4 m)
        {
            var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
            var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
            var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
            var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
            _l = Norm(c4 + c1); _r = Norm(c4 - c1); _b = Norm(c4 + c2); _t = Norm(c4 - c2); _n = Norm(c4 + c3); _f = Norm(c4 - c3);
        }

        private static Vector4 Norm(Vector4 p)
        {
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            return len > 1e-12f ? p / len : p;
        }

        private static float Dist(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;

        public readonly bool Intersects(Vector3 c, float r) =>
            Dist(_l, c) >= -r && Dist(_r, c) >= -r && Dist(_b, c) >= -r && Dist(_t, c) >= -r && Dist(_n, c) >= -r && Dist(_f, c) >= -r;
    }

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

    private readonly record struct TransparentItem(GpuMesh Gpu, Matrix4x4 Transform, EColor Color, bool Unlit, float Depth, bool Mirrored);

    private sealed class TransparentOrder : IComparer<TransparentItem>
    {
        public int Compare(TransparentItem a, TransparentItem b) => b.Depth.CompareTo(a.Depth);
    }

    private readonly record struct Blob(Vector3 Centre, float Radius);

    private readonly struct LitLocations
    {
        public LitLocations(Shader s)
        {
            LightDir = Raylib.GetShaderLocation(s, "lightDir");
            LightColor = Raylib.GetShaderLocation(s, "lightColor");
            Sky = Raylib.GetShaderLocation(s, "skyColor");
            Ground = Raylib.GetShaderLocation(s, "groundColor");
            ShadowsOn = Raylib.GetShaderLocation(s, "shadowsOn");
            ShadowStrength = Raylib.GetShaderLocation(s, "shadowStrength");
            ShadowTexel = Raylib.GetShaderLocation(s, "shadowTexel");
            NormalOffset = Raylib.GetShaderLocation(s, "normalOffset");
            LightVP = Raylib.GetShaderLocation(s, "lightVP");
            Unlit = Raylib.GetShaderLocation(s, "unlit");
            Wrap = Raylib.GetShaderLocation(s, "wrap");
        }

        public readonly int Wrap;
        public readonly int LightDir, LightColor, Sky, Ground, ShadowsOn, ShadowStrength, ShadowTexel, NormalOffset, LightVP, Unlit;
    }
}
