using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Content.Systems;
using Zemko.Cartona;
using Cartona.Engine.Audio;

namespace Cartona.Content.Scenes;

/// <summary>Pieces every scene carries: a camera, a light and the sound player.</summary>
internal static class SceneKit
{
    public static void AddCameraAndLight(World world, Vector3 cameraPosition, Vector3 lookAt)
    {
        var cam = world.CreateObject("Main Camera");
        cam.AddComponent<Camera>();
        cam.Transform.Position = cameraPosition;
        cam.Transform.LookAt(lookAt);

        var light = world.CreateObject("Directional Light");
        light.AddComponent<Light>();
        light.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
    }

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
}
