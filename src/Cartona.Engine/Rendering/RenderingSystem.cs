using System.Numerics;

namespace Cartona.Engine.Rendering;

/// <summary>
/// The world's module for what is drawn: the live cameras, lights, renderers, outlines, silhouettes and
/// particle effects (kept in lists as they are enabled, so the back end never scans the scene), the screen size
/// the host lays out by, the ambient light, and the camera rig that lets the most recently activated
/// live <see cref="VirtualCamera"/> frame the main camera.
/// </summary>
public sealed class RenderingSystem : WorldModule
{
    private readonly List<Camera> _cameras = new();
    private readonly List<VirtualCamera> _virtualCameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Outline> _outlines = new();
    private readonly List<Silhouette> _silhouettes = new();
    private readonly List<ParticleEffect> _particles = new();
    private long _activationCounter;

    private VirtualCamera? _live;
    private bool _blending;
    private float _blendElapsed;
    private float _blendDuration;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation;
    private Lens _fromLens;

    public RenderingSystem(World world) : base(world) { }

    /// <summary>Render size in pixels; the host sets it every frame, headless runs keep the portrait default.</summary>
    public int ScreenWidth { get; private set; } = 720;
    public int ScreenHeight { get; private set; } = 1280;

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>Ambient light from above (sky) and below (ground), blended by a surface's facing.</summary>
    public Color AmbientSky { get; set; } = new(0.50f, 0.52f, 0.62f);
    public Color AmbientGround { get; set; } = new(0.36f, 0.32f, 0.32f);

    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<VirtualCamera> VirtualCameras => _virtualCameras;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<Outline> Outlines => _outlines;
    public IReadOnlyList<Silhouette> Silhouettes => _silhouettes;
    public IReadOnlyList<ParticleEffect> ParticleEffects => _particles;

    /// <summary>The live camera tagged "MainCamera", else the first live camera, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
                if (_cameras[i].SceneObject.CompareTag(Scenes.Tags.MainCamera)) return _cameras[i];
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>The first live light.</summary>
    public Light? MainLight => _lights.Count > 0 ? _lights[0] : null;

    /// <summary>The virtual camera framing the main camera, or null when none is live.</summary>
    public VirtualCamera? LiveVirtualCamera => _live;

    /// <summary>True while the rig moves from one framing to the next.</summary>
    public bool IsBlending => _blending;

    internal void Register(Camera c) => _cameras.Add(c);
    internal void Unregister(Camera c) => _cameras.Remove(c);
    internal void Register(Light l) => _lights.Add(l);
    internal void Unregister(Light l) => _lights.Remove(l);
    internal void Register(MeshRenderer r) => _renderers.Add(r);
    internal void Unregister(MeshRenderer r) => _renderers.Remove(r);
    internal void Register(Outline o) => _outlines.Add(o);
    internal void Unregister(Outline o) => _outlines.Remove(o);
    internal void Register(Silhouette s) => _silhouettes.Add(s);
    internal void Unregister(Silhouette s) => _silhouettes.Remove(s);
    internal void Register(ParticleEffect p) => _particles.Add(p);
    internal void Unregister(ParticleEffect p) => _particles.Remove(p);

    internal void Register(VirtualCamera v)
    {
        v.ActivationStamp = ++_activationCounter;
        _virtualCameras.Add(v);
    }

    internal void Unregister(VirtualCamera v) => _virtualCameras.Remove(v);

    /// <summary>Moves the main camera to the live framing; runs after routines and tweens so it sees their changes.</summary>
    protected internal override void OnFrameEnd(float dt) => UpdateRig(dt);

    /// <summary>Runs the rig now (the host calls it after scene loads so the first frame is framed).</summary>
    public void UpdateRig(float dt)
    {
        VirtualCamera? best = null;
        for (int i = 0; i < _virtualCameras.Count; i++)
        {
            var v = _virtualCameras[i];
            if (best == null || v.ActivationStamp > best.ActivationStamp) best = v;
        }
        var cam = MainCamera;
        if (best == null || cam == null)
        {
            _live = best;
            _blending = false;
            return;
        }

        if (best != _live)
        {
            // The first framing of a scene cuts; later changes blend from wherever the camera is now.
            if (_live != null && best.BlendTime > 0f)
            {
                _blending = true;
                _blendElapsed = 0f;
                _blendDuration = best.BlendTime;
                _fromPosition = cam.Transform.Position;
                _fromRotation = cam.Transform.Rotation;
                _fromLens = cam.Lens;
            }
            else _blending = false;
            _live = best;
        }

        best.ComputePose(dt, out var pos, out var rot);
        var lens = best.FittedLens((float)ScreenWidth / ScreenHeight, pos, rot);
        if (_blending)
        {
            _blendElapsed += dt;
            float t = _blendDuration > 0f ? MathF.Min(1f, _blendElapsed / _blendDuration) : 1f;
            float e = t * t * (3f - 2f * t);
            pos = Vector3.Lerp(_fromPosition, pos, e);
            rot = Quaternion.Slerp(_fromRotation, rot, e);
            lens = _fromLens.BlendTo(lens, e);
            if (t >= 1f) _blending = false;
        }
        cam.Transform.SetPositionAndRotation(pos, rot);
        // The framing sets size and angle; projection and clip planes are the main camera's own.
        cam.Lens = cam.Lens with { OrthographicSize = lens.OrthographicSize, FieldOfView = lens.FieldOfView };
    }

    protected internal override void OnSceneUnloaded(string sceneName)
    {
        _live = null;
        _blending = false;
    }
}
