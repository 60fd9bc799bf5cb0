// The renderer's state, loading and unloading of its shaders and targets, and the frame: the order the
// passes run in. Each pass lives in its own SceneRenderer.*.cs file.
using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Scenes;
using Raylib_cs;
using EColor = Cartona.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Cartona.Desktop.Rendering;

/// <summary>
/// Draws the world's 3D scene through the main camera: shadow map, opaque renderers (instanced where a
/// mesh and material repeat), silhouettes of what stands behind them, outlines, transparent renderers
/// back to front, then particles. Renderers
/// whose bounding sphere misses the view are skipped, except as shadow casters; the shadow map is fitted
/// to what the view shows, since software rendering pays per vertex. Matrices are built in the engine's
/// row-vector convention, mirrored into render space by <see cref="Space"/>, and transposed into the back
/// end's layout at the last moment.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    public const int ShadowMapSize = ShadowMap.Size;

    /// <summary>Environment variable that, set to 1, draws blob shadows instead of the shadow map.</summary>
    public const string BlobShadowsVariable = "CARTONA_BLOB_SHADOWS";

    // Indices into a shader's location table.
    private const int LocMatrixModel = 9;
    private const int LocMapMetalness = 16;

    private readonly GpuMeshes _meshes = new();
    private readonly RenderBatches _batches = new();
    private readonly ShadowMap _shadow = new();
    private readonly MotionTracker _motion = new();
    private readonly StaticBatches _baked = new();
    private TransparentItem[] _transparent = new TransparentItem[64];
    private int _transparentCount;
    private Blob[] _blobs = new Blob[64];
    private int _blobCount;
    private Frustum _frustum;
    private static readonly Comparison<TransparentItem> BackToFront = FartherFirst;

    private Shader _lit, _litInstanced, _depth, _depthInstanced, _outline;
    private RMaterial _litMat, _litInstancedMat, _depthMat, _depthInstancedMat, _outlineMat;
    private LitLocations _litLoc, _litInstancedLoc;
    private int _outlineWidthLoc, _outlineScreenLoc, _outlineViewProjLoc, _outlineDashedLoc;
    private Texture2D _dot;
    private bool _loaded;
    private string _sceneName = "";

    /// <summary>False when the depth framebuffer could not be made; blob shadows stand in.</summary>
    public bool ShadowMapReady { get; private set; }

    /// <summary>How the lit shader filters shadow lookups (chosen at load from the map and the renderer's kind).</summary>
    public ShadowFilter ShadowFilter { get; private set; }

    /// <summary>True when shadow lookups are filtered by the sampler (four bilinear compares) rather than by hand.</summary>

    /// <summary>Draw calls issued in the last frame (mesh draws, instanced or not).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Loads shaders and targets. On a <paramref name="softwareRenderer"/> shadow lookups take one bilinear
    /// compare instead of four, since there every texture lookup is paid per pixel on the processor.
    /// </summary>
    public void Load(bool softwareRenderer)
    {
        if (_loaded) return;
        // CARTONA_BLOB_SHADOWS=1 takes the path of a driver without depth textures (for tests and for
        // machines where the shadow map is too slow). The map comes first: whether its lookups compare in
        // the sampler decides which lit shader is built.
        ShadowMapReady = Environment.GetEnvironmentVariable(BlobShadowsVariable) != "1" && _shadow.TryCreate();
        ShadowFilter = !_shadow.Comparing ? ShadowFilter.Box : softwareRenderer ? ShadowFilter.Bilinear : ShadowFilter.Tent;
        var litFragment = Shaders.LitFragment(ShadowFilter);
        _lit = LoadShader(Shaders.LitVertex, litFragment);
        _litInstanced = LoadShader(Shaders.LitVertexInstanced, litFragment);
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
        _outlineDashedLoc = Raylib.GetShaderLocation(_outline, "dashed");

        _litMat = MakeMaterial(_lit);
        _litInstancedMat = MakeMaterial(_litInstanced);
        _depthMat = MakeMaterial(_depth);
        _depthInstancedMat = MakeMaterial(_depthInstanced);
        _outlineMat = MakeMaterial(_outline);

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

    /// <summary>
    /// Draws the scene into the current frame (between begin and end of drawing), at
    /// <paramref name="width"/> × <paramref name="height"/> pixels into <paramref name="framebuffer"/>
    /// (0: the window).
    /// </summary>
    public void Draw(World world, int width, int height, bool debugNav, uint framebuffer = 0)
    {
        DrawCalls = 0;
        var rendering = world.Rendering;
        var cam = rendering.MainCamera;
        bool sceneChanged = world.Scenes.ActiveSceneName != _sceneName;
        if (sceneChanged)
        {
            _sceneName = world.Scenes.ActiveSceneName;
            _batches.Clear();
            _baked.Clear();
            _shadow.Forget();
            _meshes.DropCustom();
        }
        _motion.Trim(rendering.Renderers.Count, sceneChanged);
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
        // Pixels per metre at one metre in front of the camera (an orthographic view: at any distance).
        float lodScale = cam.Orthographic ? height / (2f * MathF.Max(cam.OrthographicSize, 1e-4f)) : proj.M22 * height * 0.5f;
        _shadow.BeginFrame();
        MarkSilhouetted(rendering);
        Gather(rendering, view * proj, lightRotation, lightDir, camPos, camFwd, wantShadows, cam.Orthographic, lodScale);

        _baked.EndFrame();
        if (wantShadows) AddGroundFootprint(cam, width, height, lightRotation);
        bool shadows = wantShadows && _shadow.HasCasters;
        Matrix4x4 lightVP = Matrix4x4.Identity;
        if (shadows)
        {
            DrawCalls += _shadow.Render(lightRotation, lightDir, _depthMat, _depthInstancedMat, width, height);
            lightVP = _shadow.LightViewProj;
            // The map's passes hand the window's framebuffer back; an offscreen scene takes its own again.
            if (framebuffer != 0) Rlgl.EnableFramebuffer(framebuffer);
        }

        Raylib.ClearBackground(ToRaylib(cam.BackgroundColor));
        BeginView(proj, view);
        SetLitUniforms(rendering, light, lightDir, shadows, lightVP);

        DrawOpaque();
        DrawSilhouettes(rendering, view * proj, width, height);
        DrawOutlines(rendering, view * proj, width, height);
        DrawTransparent();
        if (light != null && light.Shadows && !ShadowMapReady) DrawBlobs();
        DrawParticles(rendering, cam);
        if (debugNav) Debug.NavDebugView.Draw(world);
        Raylib.EndMode3D();
    }

    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public static RColor ToRaylib(EColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    public void Dispose()
    {
        if (!_loaded) return;
        _baked.Clear();
        _meshes.Dispose();
        _shadow.Dispose();
        Raylib.UnloadTexture(_dot);
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_litInstanced);
        Raylib.UnloadShader(_depth);
        Raylib.UnloadShader(_depthInstanced);
        Raylib.UnloadShader(_outline);
        _loaded = false;
    }
}
