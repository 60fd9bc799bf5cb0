using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Content.Systems;
using Zemko.Cartona;
using Cartona.Engine.Audio;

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
    /// The main camera, posed between a portrait framing (steeper, so the tall screen fills with floor
    /// rather than sky) and a landscape one by the window's shape, and widened on screens narrower than
    /// portrait so <paramref name="halfWidth"/> metres either side of the subject stay in view.
    /// </summary>
    public static Camera FramingCamera(World world, CameraPose portrait, CameraPose landscape, Color background, float halfWidth)
    {
        var cam = Gallery.SceneKit.MainCamera(world, landscape.Position, landscape.LookAt, landscape.FieldOfView, background);
        var view = cam.SceneObject.AddComponent<FramedView>();
        view.Portrait = portrait;
        view.Landscape = landscape;
        view.HalfWidth = halfWidth;
        view.Apply(cam);
        return cam;
    }
}

/// <summary>Where a camera stands, what it looks at and its vertical field of view in degrees.</summary>
public readonly record struct CameraPose(Vector3 Position, Vector3 LookAt, float FieldOfView);

/// <summary>Keeps its camera framed for the window's shape: see <see cref="SceneKit.FramingCamera"/>.</summary>
public sealed class FramedView : Component
{
    private const float PortraitAspect = 9f / 16f, LandscapeAspect = 16f / 9f;

    public CameraPose Portrait;
    public CameraPose Landscape;
    public float HalfWidth = 6f;
    public float MaxFov = 75f;

    private Camera? _camera;
    private float _aspect = -1f;

    protected override void OnStart() => _camera = GetComponent<Camera>();

    protected override void OnLateUpdate()
    {
        if (_camera != null) Apply(_camera);
    }

    internal void Apply(Camera camera)
    {
        float aspect = (float)World.Rendering.ScreenWidth / World.Rendering.ScreenHeight;
        if (aspect == _aspect) return; // the window keeps its shape most frames
        _aspect = aspect;
        float t = Math.Clamp((aspect - PortraitAspect) / (LandscapeAspect - PortraitAspect), 0f, 1f);
        var position = Vector3.Lerp(Portrait.Position, Landscape.Position, t);
        var lookAt = Vector3.Lerp(Portrait.LookAt, Landscape.LookAt, t);
        float fov = Portrait.FieldOfView + (Landscape.FieldOfView - Portrait.FieldOfView) * t;
        camera.Transform.Position = position;
        camera.Transform.LookAt(lookAt);
        camera.FieldOfView = Gallery.SceneKit.FovToFitWidth(Vector3.Distance(position, lookAt), HalfWidth, aspect, fov, MathF.Max(fov, MaxFov));
    }
}
