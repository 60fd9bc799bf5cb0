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
internal static partial class SceneKit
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
    /// The main camera, framed by the level's view: a live virtual camera that keeps the view's fit on
    /// screen whatever the window's shape (the rig widens the lens), posed between the view's portrait
    /// framing (steeper, so the tall screen fills with floor rather than sky) and its landscape one.
    /// </summary>
    public static Camera FramingCamera(World world, CameraView view, Color background)
    {
        var cam = MainCamera(world, view.Landscape.Position, view.Landscape.LookAt, view.Landscape.FieldOfView, background);
        ViewCamera(world, "Level View", view, null, active: true);
        return cam;
    }

    /// <summary>
    /// A virtual camera for a view. Unless <paramref name="active"/>, it is made inactive, so it frames
    /// nothing until the level switches to it.
    /// </summary>
    public static VirtualCamera ViewCamera(World world, string name, CameraView view, Transform? parent, bool active = false)
    {
        var obj = world.CreateObject(name, parent);
        if (!active) obj.SetActive(false);
        var vcam = obj.AddComponent<VirtualCamera>();
        if (view.Fit.Axis == FitAxis.Width) vcam.FitWidth = view.Fit.Metres;
        else vcam.FitHeight = view.Fit.Metres;
        var poses = obj.AddComponent<ViewByAspect>();
        poses.View = view;
        poses.Pose(vcam, Aspect(world));
        return vcam;
    }

    internal static float Aspect(World world) => (float)world.Rendering.ScreenWidth / Math.Max(1, world.Rendering.ScreenHeight);
}

/// <summary>Where a camera stands, what it looks at and its vertical field of view in degrees.</summary>
public readonly record struct CameraPose(Vector3 Position, Vector3 LookAt, float FieldOfView);

/// <summary>
/// Poses a view's virtual camera for the window's shape: from the view's portrait pose on a 9:16 window
/// to its landscape pose on a 16:9 one, blended in between. The fit itself is the virtual camera's.
/// </summary>
public sealed class ViewByAspect : Component
{
    private const float PortraitAspect = 9f / 16f, LandscapeAspect = 16f / 9f;

    public CameraView View = null!;

    private VirtualCamera? _camera;
    private float _aspect = -1f;

    protected override void OnStart() => _camera = GetComponent<VirtualCamera>();

    // Before the frame's end, where the rig reads the pose.
    protected override void OnLateUpdate()
    {
        if (_camera != null) Pose(_camera, SceneKit.Aspect(World));
    }

    internal void Pose(VirtualCamera camera, float aspect)
    {
        if (aspect == _aspect) return; // the window keeps its shape most frames
        _aspect = aspect;
        float t = Math.Clamp((aspect - PortraitAspect) / (LandscapeAspect - PortraitAspect), 0f, 1f);
        var position = Vector3.Lerp(View.Portrait.Position, View.Landscape.Position, t);
        var lookAt = Vector3.Lerp(View.Portrait.LookAt, View.Landscape.LookAt, t);
        Transform.Position = position;
        Transform.LookAt(lookAt);
        camera.FieldOfView = View.Portrait.FieldOfView + (View.Landscape.FieldOfView - View.Portrait.FieldOfView) * t;
        camera.FitDistance = Vector3.Distance(position, lookAt);
    }
}
