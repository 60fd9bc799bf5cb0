using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Cartona.Desktop.Rendering;

/// <summary>
/// Draws the world's 3D scene through the main camera: shadow map, opaque renderers (one instanced draw
/// per mesh, from a buffer of the frame's copies), silhouettes of what stands behind them, outlines,
/// transparent renderers back to front, then particles. Renderers whose bounding sphere misses the view
/// are skipped, except as shadow casters; the shadow map is fitted to what the view shows, since software
/// rendering pays per vertex. Matrices are built in the engine's row-vector convention and mirrored into
/// render space by <see cref="Space"/>. This class only keeps the order of the passes; each pass owns
/// its own state.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>Environment variable that, set to 1, draws blob shadows instead of the shadow map.</summary>
    public const string BlobShadowsVariable = "CARTONA_BLOB_SHADOWS";

    private readonly GpuMeshes _meshes = new();
    private readonly ShadowMap _shadow = new();
    private readonly MotionTracker _motion = new();
    private readonly StaticBatches _baked = new();
    private readonly OpaquePass _opaque = new();
    private readonly SilhouettePass _silhouettes = new();
    private readonly OutlinePass _outlines;
    private readonly InstanceStream _instances = new();
    private readonly SubmitTimer _timer = new();
    private readonly TransparentPass _transparent = new();
    private readonly BlobShadows _blobs = new();
    private readonly SceneGatherer _gatherer;
    private ScenePrograms? _programs;
    private string _sceneName = "";

    public SceneRenderer()
    {
        _outlines = new OutlinePass(_meshes);
        _gatherer = new SceneGatherer(_meshes, _motion, _baked, _shadow, _opaque, _silhouettes, _transparent, _blobs);
    }

    /// <summary>False when the depth framebuffer could not be made; blob shadows stand in.</summary>
    public bool ShadowMapReady => _shadow.Ready;

    /// <summary>How the lit shader filters shadow lookups (chosen at load from the map and the renderer's kind).</summary>
    public ShadowFilter ShadowFilter { get; private set; }

    /// <summary>Draw calls issued in the last frame (mesh draws, instanced or not).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>What the scene's submission cost on the main thread, a frame, for the log (null before any frame).</summary>
    public string? SubmitSummary => _timer.Summary();

    /// <summary>
    /// Loads shaders and targets. On a <paramref name="softwareRenderer"/> shadow lookups take one bilinear
    /// compare instead of four, since there every texture lookup is paid per pixel on the processor.
    /// </summary>
    public void Load(bool softwareRenderer)
    {
        if (_programs != null) return;
        // CARTONA_BLOB_SHADOWS=1 takes the path of a driver without depth textures (for tests and for
        // machines where the shadow map is too slow). The map comes first: whether its lookups compare in
        // the sampler decides which lit shader is built.
        if (Environment.GetEnvironmentVariable(BlobShadowsVariable) != "1") _shadow.TryCreate();
        ShadowFilter = !_shadow.Comparing ? ShadowFilter.Box : softwareRenderer ? ShadowFilter.Bilinear : ShadowFilter.Tent;
        _programs = new ScenePrograms(ShadowFilter);
    }

    /// <summary>
    /// Draws the scene into the current frame (between begin and end of drawing), at
    /// <paramref name="width"/> × <paramref name="height"/> pixels into <paramref name="framebuffer"/>
    /// (0: the window).
    /// </summary>
    public void Draw(World world, int width, int height, bool debugNav, uint framebuffer = 0)
    {
        _timer.Begin();
        DrawScene(world, width, height, debugNav, framebuffer);
        _timer.End(DrawCalls);
    }

    private void DrawScene(World world, int width, int height, bool debugNav, uint framebuffer)
    {
        var programs = _programs ?? throw new InvalidOperationException("The scene renderer draws only once loaded.");
        DrawCalls = 0;
        var rendering = world.Rendering;
        var cam = rendering.MainCamera;
        bool sceneChanged = world.Scenes.ActiveSceneName != _sceneName;
        if (sceneChanged)
        {
            _sceneName = world.Scenes.ActiveSceneName;
            _opaque.Clear();
            _silhouettes.Clear();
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

        var light = rendering.MainLight;
        var view = new SceneView(cam, light, width, height);
        bool wantShadows = light != null && light.Shadows && _shadow.Ready;
        _shadow.BeginFrame();
        _silhouettes.Mark(rendering);
        _gatherer.Gather(rendering, view, wantShadows);
        _baked.EndFrame();
        if (wantShadows) _shadow.NeedGround(view);
        bool shadows = wantShadows && _shadow.HasCasters;
        Matrix4x4 lightVP = Matrix4x4.Identity;
        if (shadows)
        {
            DrawCalls += _shadow.Render(view.LightRotation, view.LightDir, programs.Depth, width, height);
            lightVP = _shadow.LightViewProj;
            // The map's passes hand the window's framebuffer back; an offscreen scene takes its own again.
            if (framebuffer != 0) Rlgl.EnableFramebuffer(framebuffer);
        }
        // Packed while the map's casters are still being rasterised.
        _instances.Reset();
        _opaque.PackInto(_instances);
        _silhouettes.PackInto(_instances);
        _transparent.PackInto(_instances);
        _instances.Upload();

        Raylib.ClearBackground(Colors.ToRaylib(cam.BackgroundColor));
        ViewMatrices.Begin(view.Projection, view.View);
        programs.Lit.SetLight(LitFrameOf(rendering, view, shadows, lightVP));

        DrawCalls += _opaque.Draw(_instances, programs.Lit, view);
        DrawCalls += _silhouettes.Draw(_instances, programs, view);
        DrawCalls += _outlines.Draw(rendering, view, programs.Outline);
        DrawCalls += _transparent.Draw(_instances, programs.Lit, view);
        if (light != null && light.Shadows && !_shadow.Ready) _blobs.Draw(programs.Dot);
        ParticlePass.Draw(rendering, view, programs.Dot);
        if (debugNav) Debug.NavDebugView.Draw(world);
        Raylib.EndMode3D();
    }

    private LitFrame LitFrameOf(RenderingSystem rendering, in SceneView view, bool shadows, Matrix4x4 lightVP)
    {
        var light = view.Light;
        var lc = light == null ? new Vector3(0.9f) : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        var sky = new Vector3(rendering.AmbientSky.R, rendering.AmbientSky.G, rendering.AmbientSky.B);
        var ground = new Vector3(rendering.AmbientGround.R, rendering.AmbientGround.G, rendering.AmbientGround.B);
        return new LitFrame(view.LightDir, lc, sky, ground, shadows, light?.ShadowStrength ?? 0f, light?.Wrap ?? 0f, lightVP, shadows ? _shadow.Texture : 0);
    }

    public void Dispose()
    {
        if (_programs == null) return;
        _baked.Clear();
        _meshes.Dispose();
        _shadow.Dispose();
        _instances.Dispose();
        _programs.Dispose();
        _programs = null;
    }
}
