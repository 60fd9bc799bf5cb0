using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Content.Systems;
using Zemko.Cartona;
using Cartona.Engine.Audio;
using Cartona.Content.LevelFormat;

namespace Cartona.Content.Scenes;

/// <summary>Pieces every scene carries: the sound player, and a camera that keeps its subject's width on screen.</summary>
internal static class SceneKit
{
    public static SoundManager AddSoundManager(World world, GameAssets assets)
    {
        var obj = world.CreateObject("Sound Manager");
        var general = obj.AddComponent<AudioSource>();
        var looping = obj.AddComponent<AudioSource>();
        looping.Loop = true;
        var clock = obj.AddComponent<AudioSource>();
        clock.Loop = true;
        var listener = obj.AddComponent<AudioListener>();
        var sound = obj.AddComponent<SoundManager>();
        sound._audioListener = listener;
        sound._generalAudioSource = general;
        sound._LoopingAudioSource = looping;
        sound._clockTimerSource = clock;
        sound._soundClips = assets.SoundClips;
        return sound;
    }

    /// <summary>
    /// The main camera, posed between the view's portrait framing (steeper, so the tall screen fills with
    /// floor rather than sky) and its landscape one by the window's shape, and widened where the screen
    /// would cut off the view's fit (its width on screens narrower than portrait).
    /// </summary>
    public static Camera FramingCamera(World world, CameraView view, Color background)
    {
        var cam = Gallery.SceneKit.MainCamera(world, view.Landscape.Position, view.Landscape.LookAt, view.Landscape.FieldOfView, background);
        var framed = cam.SceneObject.AddComponent<FramedView>();
        framed.View = view;
        if (framed.TryFrame(cam.Transform, out float fov)) cam.FieldOfView = fov;
        return cam;
    }

    /// <summary>
    /// A virtual camera for a view the level switches to later (a region, the end of the level): made
    /// inactive, so it frames nothing until it is switched on.
    /// </summary>
    public static VirtualCamera ViewCamera(World world, string name, CameraView view, Transform? parent)
    {
        var obj = world.CreateObject(name, parent);
        obj.SetActive(false);
        obj.Transform.Position = view.Landscape.Position;
        obj.Transform.LookAt(view.Landscape.LookAt);
        var vcam = obj.AddComponent<VirtualCamera>();
        vcam.FieldOfView = view.Landscape.FieldOfView;
        obj.AddComponent<FramedView>().View = view;
        return vcam;
    }
}

/// <summary>Where a camera stands, what it looks at and its vertical field of view in degrees.</summary>
public readonly record struct CameraPose(Vector3 Position, Vector3 LookAt, float FieldOfView);

/// <summary>
/// Keeps a camera (or a virtual camera) framed for the window's shape: the pose blends from the view's
/// portrait to its landscape variant with the aspect, and the field of view widens until the view's fit
/// is on screen.
/// </summary>
public sealed class FramedView : Component
{
    private const float PortraitAspect = 9f / 16f, LandscapeAspect = 16f / 9f;

    public CameraView View = null!;
    public float MaxFov = 75f;

    private Camera? _camera;
    private VirtualCamera? _virtual;
    private float _aspect = -1f;

    protected override void OnStart()
    {
        _camera = GetComponent<Camera>();
        _virtual = GetComponent<VirtualCamera>();
    }

    protected override void OnLateUpdate()
    {
        if (!TryFrame(Transform, out float fov)) return;
        if (_camera != null) _camera.FieldOfView = fov;
        if (_virtual != null) _virtual.FieldOfView = fov;
    }

    /// <summary>Poses <paramref name="target"/> for the window's shape and gives the field of view; false while the shape is unchanged.</summary>
    internal bool TryFrame(Transform target, out float fieldOfView)
    {
        fieldOfView = 0f;
        float aspect = (float)World.Rendering.ScreenWidth / World.Rendering.ScreenHeight;
        if (aspect == _aspect) return false; // the window keeps its shape most frames
        _aspect = aspect;
        float t = Math.Clamp((aspect - PortraitAspect) / (LandscapeAspect - PortraitAspect), 0f, 1f);
        var position = Vector3.Lerp(View.Portrait.Position, View.Landscape.Position, t);
        var lookAt = Vector3.Lerp(View.Portrait.LookAt, View.Landscape.LookAt, t);
        float fov = View.Portrait.FieldOfView + (View.Landscape.FieldOfView - View.Portrait.FieldOfView) * t;
        target.Position = position;
        target.LookAt(lookAt);
        float distance = Vector3.Distance(position, lookAt);
        float max = MathF.Max(fov, MaxFov);
        float half = View.Fit.Metres * 0.5f;
        fieldOfView = View.Fit.Axis == FitAxis.Width
            ? Gallery.SceneKit.FovToFitWidth(distance, half, aspect, fov, max)
            : Math.Clamp(2f * MathF.Atan(half / MathF.Max(1f, distance)) * MathUtil.Rad2Deg, fov, max);
        return true;
    }
}
