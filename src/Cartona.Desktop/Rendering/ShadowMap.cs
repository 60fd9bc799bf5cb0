using System.Numerics;
using Raylib_cs;
using RMaterial = Raylib_cs.Material;

namespace Cartona.Desktop.Rendering;

/// <summary>
/// The shadow map and what it costs only when something changes. Casters that stand still are drawn into
/// a kept depth map, redrawn only when one of them, the light or the fitted region changes; the working
/// map the lit pass reads is that depth with the moving casters drawn on top, and each frame only the
/// patch the moving casters covered last frame is copied back from the kept map before they are drawn again. The region is
/// fitted to what the camera sees with some slack and kept while the view stays inside it, so a camera
/// that follows the player does not redraw the still casters every frame.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>
    /// Texels a side. The still map is redrawn rarely and only the moving casters' patch is copied each
    /// frame, so a large map costs memory (two 8 MB depth textures of 16 bits) more than time, and keeps close-up
    /// shadow edges from turning into steps.
    /// </summary>
    public const int Size = 2048;

    /// <summary>Part of the region's size added as slack when it is fitted anew.</summary>
    private const float Slack = 0.1f;

    /// <summary>A fitted region is refitted once the view needs less than this part of it, so texels are not wasted.</summary>
    private const float ShrinkRefit = 0.75f;

    /// <summary>Farthest ground the map reaches along the view, in metres from the camera.</summary>
    public const float ShadowDistance = 20f;

    /// <summary>Casters whose radius is under this many texels would not show in the map and are skipped.</summary>
    private const float SmallestTexels = 0.75f;

    private uint _staticFbo, _staticTex, _workFbo, _workTex;
    private Caster[] _casters = new Caster[256];
    private int _casterCount;
    private readonly RenderBatches _still = new();
    private readonly RenderBatches _moving = new();
    private readonly InstanceStream _instances = new();
    private Vector2 _needLo, _needHi;

    private bool _fitted;
    private Vector2 _mid;
    private float _size;
    private float _zLo, _zHi;
    private Vector3 _fitLight;
    private ulong _stillSignature;
    private bool _stillDrawn;
    // The working map holds the kept map plus the moving casters inside this texel rectangle.
    private bool _workCopied;
    private readonly DirtyPatches _dirty = new();

    /// <summary>False when no depth framebuffer could be made.</summary>
    public bool Ready { get; private set; }

    /// <summary>True when lookups compare in the sampler with bilinear filtering (a shadow sampler in the shader).</summary>
    public bool Comparing { get; private set; }

    /// <summary>The depth texture the lit pass reads this frame.</summary>
    public uint Texture { get; private set; }

    /// <summary>World (render space) to the map's clip space, row-vector convention.</summary>
    public Matrix4x4 LightViewProj { get; private set; } = Matrix4x4.Identity;

    /// <summary>How often the still casters were drawn again since the map was made.</summary>
    public int StillRedraws { get; private set; }

    public bool HasCasters => _casterCount > 0;

    public bool TryCreate()
    {
        if (!TryMakeTarget(out _staticFbo, out _staticTex)) return false;
        if (!TryMakeTarget(out _workFbo, out _workTex))
        {
            Unload(ref _staticFbo, ref _staticTex);
            return false;
        }
        Comparing = GlExtras.TryMakeComparingDepth(_staticTex) && GlExtras.TryMakeComparingDepth(_workTex);
        Ready = true;
        return true;
    }

    private static bool TryMakeTarget(out uint fbo, out uint tex)
    {
        tex = 0;
        fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        tex = Rlgl.LoadTextureDepth(Size, Size, false);
        GlExtras.TryNarrowDepth(tex, Size, Size);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!ok)
        {
            Unload(ref fbo, ref tex);
            return false;
        }
        Rlgl.TextureParameters(tex, 0x2802 /* wrap s */, 0x812F /* clamp to edge */);
        Rlgl.TextureParameters(tex, 0x2803 /* wrap t */, 0x812F);
        return true;
    }

    private static void Unload(ref uint fbo, ref uint tex)
    {
        if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
        if (tex != 0) Rlgl.UnloadTexture(tex);
        fbo = 0;
        tex = 0;
    }

    /// <summary>Forgets the kept map and the batches (a new scene).</summary>
    public void Forget()
    {
        _fitted = false;
        _stillDrawn = false;
        _workCopied = false;
        _still.Clear();
        _moving.Clear();
    }

    public void BeginFrame()
    {
        _casterCount = 0;
        _needLo = new Vector2(float.MaxValue);
        _needHi = new Vector2(float.MinValue);
    }

    /// <summary>Widens the light-space extent the map must cover this frame.</summary>
    public void Need(Vector2 lo, Vector2 hi)
    {
        _needLo = Vector2.Min(_needLo, lo);
        _needHi = Vector2.Max(_needHi, hi);
    }

    /// <summary>
    /// Widens the extent to the patch of ground (y = 0) the view sees, so shadows of casters outside the
    /// view still land on the visible floor.
    /// </summary>
    public void NeedGround(in SceneView view)
    {
        // The camera's screen is the window's, whatever size the scene is drawn at.
        var cam = view.Camera;
        for (int k = 0; k < 4; k++)
        {
            var ray = cam.ScreenPointToRay(new Vector2((k & 1) == 0 ? 0f : cam.PixelWidth, (k & 2) == 0 ? 0f : cam.PixelHeight));
            float d = ShadowDistance;
            if (ray.Direction.Y < -1e-4f) d = MathF.Min(d, -ray.Origin.Y / ray.Direction.Y);
            if (d < 0f) d = 0f;
            var p = Vector3.Transform(Space.ToRender(ray.GetPoint(d)), view.LightRotation);
            Need(new Vector2(p.X, p.Y), new Vector2(p.X, p.Y));
        }
    }

    /// <summary>Adds a caster; <paramref name="still"/> ones go into the kept map, keyed by identity and transform version.</summary>
    public void AddCaster(GpuMesh gpu, in Matrix4x4 transform, Vector3 lightCentre, float radius, bool mirrored, bool still, int identity, int version)
    {
        if (_casterCount == _casters.Length) Array.Resize(ref _casters, _casters.Length * 2);
        _casters[_casterCount++] = new Caster(gpu, transform, lightCentre, radius, mirrored, still, identity, version);
    }

    /// <summary>Draws the map for this frame. Returns the draw calls made.</summary>
    public int Render(Matrix4x4 lightRotation, Vector3 lightDir, ShaderProgram depth, int width, int height)
    {
        // The region covers what the camera sees (the casters in view, plus a margin for the shadows of
        // casters just outside), so its texels go where they show.
        const float margin = 1f;
        var lo = _needLo - new Vector2(margin);
        var hi = _needHi + new Vector2(margin);
        if (lo.X > hi.X) { lo = new Vector2(-margin); hi = new Vector2(margin); }
        float needSize = MathF.Max(hi.X - lo.X, hi.Y - lo.Y);
        var half = new Vector2(_size * 0.5f);
        bool inside = lo.X >= _mid.X - half.X && lo.Y >= _mid.Y - half.Y && hi.X <= _mid.X + half.X && hi.Y <= _mid.Y + half.Y;
        bool refit = !_fitted || lightDir != _fitLight || !inside || needSize < _size * ShrinkRefit;
        if (refit)
        {
            // Square, in half metres, its centre on whole texels: a refit moves shadow edges by whole texels
            // instead of making them crawl.
            _size = MathF.Ceiling(needSize * (1f + Slack) * 2f) * 0.5f;
            float t = _size / Size;
            var mid = (lo + hi) * 0.5f;
            _mid = new Vector2(MathF.Round(mid.X / t) * t, MathF.Round(mid.Y / t) * t);
            _fitLight = lightDir;
            _fitted = true;
        }
        half = new Vector2(_size * 0.5f);
        var rlo = _mid - half;
        var rhi = _mid + half;
        float smallest = _size / Size * SmallestTexels;

        _still.Reset();
        _moving.Reset();
        int moving = 0;
        _dirty.Begin();
        float perTexel = Size / _size;
        float zMin = float.MaxValue, zMax = float.MinValue;
        ulong signature = 14695981039346656037UL;
        for (int i = 0; i < _casterCount; i++)
        {
            ref var c = ref _casters[i];
            var p = c.LightCentre;
            if (c.Radius < smallest) continue;
            if (p.X + c.Radius < rlo.X || p.X - c.Radius > rhi.X || p.Y + c.Radius < rlo.Y || p.Y - c.Radius > rhi.Y) continue;
            zMin = MathF.Min(zMin, p.Z - c.Radius);
            zMax = MathF.Max(zMax, p.Z + c.Radius);
            if (c.Still)
            {
                signature = (signature ^ (uint)c.Identity) * 1099511628211UL;
                signature = (signature ^ (uint)c.Version) * 1099511628211UL;
                signature = (signature ^ (uint)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(c.Gpu) ^ (c.Mirrored ? 1UL << 40 : 0UL)) * 1099511628211UL;
                _still.Add(c.Gpu, c.Mirrored, new Instance(c.Transform, default, 0f));
            }
            else
            {
                _moving.Add(c.Gpu, c.Mirrored, new Instance(c.Transform, default, 0f));
                // Its texels, with a rim for rasterising at its edges.
                _dirty.Add(new DirtyPatches.Patch(
                    Math.Clamp((int)MathF.Floor((p.X - c.Radius - rlo.X) * perTexel) - 2, 0, Size),
                    Math.Clamp((int)MathF.Floor((p.Y - c.Radius - rlo.Y) * perTexel) - 2, 0, Size),
                    Math.Clamp((int)MathF.Ceiling((p.X + c.Radius - rlo.X) * perTexel) + 2, 0, Size),
                    Math.Clamp((int)MathF.Ceiling((p.Y + c.Radius - rlo.Y) * perTexel) + 2, 0, Size)));
                moving++;
            }
        }
        if (zMin > zMax) { zMin = -1f; zMax = 1f; }
        // The clip planes hug the casters, with room for them to move a little before the still map is redrawn.
        bool depthChanged = refit || zMin < _zLo || zMax > _zHi;
        if (depthChanged)
        {
            _zLo = zMin - 2f;
            _zHi = zMax + 2f;
        }
        // Light view space looks down -z: the nearest caster has the largest z.
        var lightProj = ViewMatrices.OrthoGl(rlo.X, rhi.X, rlo.Y, rhi.Y, -_zHi, -_zLo);
        LightViewProj = lightRotation * lightProj;

        int calls = 0;
        bool redrawStill = depthChanged || !_stillDrawn || signature != _stillSignature;
        _instances.Reset();
        if (redrawStill) _still.PackInto(_instances);
        if (moving > 0) _moving.PackInto(_instances);
        _instances.Upload();
        if (redrawStill)
        {
            calls += DrawInto(_staticFbo, _still, clear: true, lightProj, lightRotation, depth);
            _stillSignature = signature;
            _stillDrawn = true;
            StillRedraws++;
            _workCopied = false;
        }
        if (moving == 0) Texture = _staticTex;
        else
        {
            Rlgl.DrawRenderBatchActive();
            if (!_workCopied) GlExtras.CopyDepth(_staticFbo, _workFbo, 0, 0, Size, Size);
            else
                foreach (var d in _dirty.Last) GlExtras.CopyDepth(_staticFbo, _workFbo, d.X0, d.Y0, d.X1 - d.X0, d.Y1 - d.Y0);
            _workCopied = true;
            _dirty.Swap();
            calls += DrawInto(_workFbo, _moving, clear: false, lightProj, lightRotation, depth);
            Texture = _workTex;
        }
        Rlgl.Viewport(0, 0, width, height);
        return calls;
    }

    private int DrawInto(uint fbo, RenderBatches batches, bool clear, Matrix4x4 lightProj, Matrix4x4 lightRotation, ShaderProgram depth)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        if (clear) Rlgl.ClearScreenBuffers();
        ViewMatrices.Begin(lightProj, lightRotation);
        // Back faces into the map: a lit front face then never shadows itself.
        Rlgl.SetCullFace(0);
        depth.Begin(lightRotation * lightProj);
        int calls = batches.Draw(_instances, cullFront: true);
        depth.End();
        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
        Rlgl.DisableFramebuffer();
        return calls;
    }

    private readonly record struct Caster(GpuMesh Gpu, Matrix4x4 Transform, Vector3 LightCentre, float Radius, bool Mirrored, bool Still, int Identity, int Version);

    public void Dispose()
    {
        Unload(ref _staticFbo, ref _staticTex);
        Unload(ref _workFbo, ref _workTex);
        _instances.Dispose();
        Ready = false;
    }
}
