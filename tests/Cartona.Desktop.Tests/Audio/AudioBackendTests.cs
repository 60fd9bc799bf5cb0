/*
 * Drives the audio back end through 40 frames of looping and one-shot sounds, on machines with or
 * without a sound device, and then checks the captured log for errors and for the missing-device
 * notice.
 */
using Cartona.Content.Sounds;
using Cartona.Desktop.Audio;
using Cartona.Engine;
using Cartona.Engine.Audio;
using Cartona.Engine.Diagnostics;

namespace Cartona.Desktop.Tests.Audio;

/// <summary>
/// xUnit does not run tests of one collection in parallel, so tests sharing this name do not
/// overlap.
/// </summary>
[Collection("Sound device")]
public class AudioBackendTests
{
    [Fact]
    public void The_back_end_mirrors_sounds_with_or_without_a_device_and_says_once_when_there_is_none()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var bank = SoundBank.Create();
        world.CreateObject("Ears").AddComponent<AudioListener>();
        var general = world.CreateObject("General").AddComponent<AudioSource>();
        var engine = world.CreateObject("Engine").AddComponent<AudioSource>();
        engine.Clip = bank[SoundNames.TruckEngine];
        engine.Loop = true;
        engine.Volume = 0.05f;
        general.Volume = 0.05f;

        RaylibAudioBackend.Start(world);
        RaylibAudioBackend.Start(world); // a second start changes nothing
        try
        {
            Assert.Equal(RaylibAudioBackend.IsReady, world.Audio.DeviceReady);
            engine.Play();
            for (int frame = 0; frame < 40; frame++)
            {
                // Frames 0, 4, 8 up to 36 give ten one-shots, and the modulo wraps round the
                // bank's grunts.
                if (frame % 4 == 0) general.PlayOneShot(bank.Grunts[frame / 4 % bank.Grunts.Length]);
                // The five-frame gap makes the back end follow a stop and a restart of the loop.
                if (frame == 20) engine.Stop();
                if (frame == 25) engine.Play();
                host.RunFrames(1);
                RaylibAudioBackend.Update(world);
            }
            Assert.True(engine.IsPlaying);
        }
        finally
        {
            // Runs even when an assertion above fails, so the static back end is not left started.
            RaylibAudioBackend.Stop();
        }
        int notices = host.Captured.Lines.Count(l => l.Level == LogLevel.Info && l.Message.Contains("No audio device"));
        Assert.Equal(world.Audio.DeviceReady ? 0 : 1, notices);
        Assert.Equal(0, host.Captured.Lines.Count(l => l.Level == LogLevel.Error));
    }
}
