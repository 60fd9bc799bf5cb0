/*
 * Checks audio playback without a sound device, by stepping a world in 0.1 s frames and reading
 * the voices in world.Audio. An AudioSource call starts a voice, steps advance it, and it is
 * removed once its clip is over or its source is silenced. Make attaches a log sink to the world
 * so that tests can count warnings. The last two tests exercise AudioClip by itself, without a
 * world.
 */
using System.Buffers.Binary;
using Cartona.Engine.Audio;
using Cartona.Engine.Diagnostics;

namespace Cartona.Engine.Tests.Audio;

public class AudioTests
{
    private const float Frame = 0.1f;

    /// <summary>
    /// The samples are all zero, since the tests need a length and no sound: 0.25 s at 1000 samples
    /// a second gives 250.
    /// </summary>
    private static AudioClip Clip(string name, float seconds, int rate = 1000) =>
        new(name, new float[(int)(seconds * rate)], rate);

    private static (World World, AudioSource Source, CapturingLogSink Log) Make()
    {
        var log = new Log();
        var sink = new CapturingLogSink();
        log.AddSink(sink);
        var world = new World(new WorldOptions { Log = log });
        var source = world.CreateObject("Speaker").AddComponent<AudioSource>();
        return (world, source, sink);
    }

    [Fact]
    public void A_clip_plays_for_its_length_without_a_device()
    {
        var (world, source, _) = Make();
        source.Clip = Clip("tick", 0.35f);
        source.Play();
        Assert.False(world.Audio.DeviceReady);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, world.Audio.GetVoice(0).Position); // picked up at position 0 by the mixer

        var playing = new List<bool>();
        for (int i = 0; i < 5; i++) { world.Step(Frame); playing.Add(source.IsPlaying); }
        // The 0.35 s clip outlasts the steps ending at 0.1, 0.2 and 0.3 s and is over by 0.4 s,
        // when its voice is gone too.
        Assert.Equal(new[] { true, true, true, false, false }, playing);
        Assert.Equal(0, world.Audio.VoiceCount);
    }

    [Fact]
    public void Time_scale_does_not_slow_sounds_but_pitch_does()
    {
        var (world, source, _) = Make();
        source.Clip = Clip("tick", 0.3f);
        world.Time.TimeScale = 0f;
        source.Play();
        for (int i = 0; i < 3; i++) world.Step(Frame);
        Assert.False(source.IsPlaying);

        // At half pitch the 0.3 s clip lasts 0.3 / 0.5 = 0.6 s, so it still plays after five steps
        // and is over after the sixth. The time scale is still zero here.
        source.Pitch = 0.5f;
        source.Play();
        for (int i = 0; i < 5; i++) world.Step(Frame);
        Assert.True(source.IsPlaying);
        world.Step(Frame);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_plays_until_stopped_and_wraps_its_position()
    {
        var (world, source, _) = Make();
        source.Clip = Clip("engine", 0.25f);
        source.Loop = true;
        source.Volume = 0.6f;
        source.Play();
        // Thirteen steps make 1.3 s: five laps of 0.25 s, then 0.05 s into the sixth. The range
        // below leaves room for rounding.
        for (int i = 0; i < 13; i++) world.Step(Frame);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.PlaybackTime, 0.04f, 0.06f);
        var voice = world.Audio.GetVoice(0);
        Assert.True(voice.Loop);
        Assert.Equal(0.6f, voice.Volume);

        source.Volume = 0.2f; // a fade writes the volume each frame; the mixer sees it live
        Assert.Equal(0.2f, world.Audio.GetVoice(0).Volume);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, world.Audio.VoiceCount);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_clip_at_their_own_volume()
    {
        var (world, source, _) = Make();
        var started = new List<string>();
        world.Audio.VoiceStarted += (s, v) => started.Add($"{v.Clip.Name}@{v.Volume:0.0}");
        source.Volume = 0.5f;
        source.Clip = Clip("clock", 1f);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Clip("grunt", 0.2f), 0.4f);
        source.PlayOneShot(Clip("click", 0.05f));
        Assert.Equal(3, world.Audio.VoiceCount);
        // A one-shot's volume is multiplied by the source's, so the grunt plays at 0.4 * 0.5 =
        // 0.2, while the click, started without a volume, gets the source's 0.5. Voices are listed
        // in the order they started.
        Assert.Equal(new[] { 0.5f, 0.2f, 0.5f }, Enumerable.Range(0, 3).Select(i => world.Audio.GetVoice(i).Volume));
        Assert.Equal(new[] { false, true, true }, Enumerable.Range(0, 3).Select(i => world.Audio.GetVoice(i).OneShot));

        world.Step(Frame);
        Assert.Equal(2, world.Audio.VoiceCount); // the click is over
        world.Step(Frame);
        world.Step(Frame);
        Assert.Equal(1, world.Audio.VoiceCount); // and the grunt
        Assert.True(source.IsPlaying);
        Assert.Equal(new[] { "clock@0.5", "grunt@0.2", "click@0.5" }, started);
        // One-shots do not add to PlayCount; the single Play call does.
        Assert.Equal(1, source.PlayCount);
    }

    [Fact]
    public void Play_restarts_and_a_new_clip_stops_the_old_one()
    {
        var (world, source, _) = Make();
        var engine = Clip("engine", 1f);
        source.Clip = engine;
        source.Play();
        world.Step(Frame);
        // A restart replaces the voice instead of rewinding it: the count stays at one but the id
        // changes, so an id kept from before no longer refers to the playing sound.
        int first = world.Audio.GetVoice(0).Id;
        source.Play();
        Assert.Equal(1, world.Audio.VoiceCount);
        Assert.NotEqual(first, world.Audio.GetVoice(0).Id);
        Assert.Equal(0f, source.PlaybackTime);

        source.Clip = engine; // the same clip changes nothing
        Assert.True(source.IsPlaying);
        source.Clip = Clip("other", 1f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Disabling_or_destroying_a_source_silences_it_and_a_disabled_source_does_not_play()
    {
        var (world, source, log) = Make();
        source.Clip = Clip("engine", 1f);
        source.Play();
        source.PlayOneShot(source.Clip);
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.Equal(0, world.Audio.VoiceCount);

        // Two refused calls leave one warning between them, so repeating the request does not fill
        // the log.
        source.Play();
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Equal(1, log.Lines.Count(l => l.Level == LogLevel.Warning));

        source.Enabled = true;
        source.Play();
        world.Destroy(source.SceneObject);
        world.Step(Frame);
        Assert.Equal(0, world.Audio.VoiceCount);
    }

    [Fact]
    public void Missing_clips_warn_instead_of_playing()
    {
        var (world, source, log) = Make();
        source.Play();
        source.PlayOneShot(null);
        Assert.False(source.IsPlaying);
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning));
        world.Step(Frame);
    }

    /// <summary>
    /// Listeners act as a gate: with at least one enabled the master volume equals GlobalVolume,
    /// and a second one does not raise it. Deactivating a listener's object counts like disabling
    /// the component.
    /// </summary>
    [Fact]
    public void The_master_volume_is_zero_while_no_listener_is_enabled()
    {
        var (world, _, _) = Make();
        Assert.Equal(0f, world.Audio.MasterVolume);
        var manager = world.CreateObject("Manager").AddComponent<AudioListener>();
        var player = world.CreateObject("Player").AddComponent<AudioListener>();
        world.Audio.GlobalVolume = 0.8f;
        Assert.Equal(0.8f, world.Audio.MasterVolume);

        manager.Enabled = false;
        Assert.Equal(0.8f, world.Audio.MasterVolume); // the player's worker still hears
        player.SceneObject.SetActive(false);
        Assert.Equal(0f, world.Audio.MasterVolume);
        manager.Enabled = true;
        Assert.True(world.Audio.HasEnabledListener);
    }

    [Fact]
    public void A_clip_encodes_to_a_16_bit_mono_wav()
    {
        var clip = new AudioClip("ramp", new[] { 0f, 0.5f, -1f, 2f, float.NaN }, 22050);
        var wav = clip.ToWav();
        // Repeated calls return the same array, so callers share it and a write by one would show
        // up for the others.
        Assert.Same(wav, clip.ToWav());
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        // In this header the sample rate sits at byte 24 and the data size at byte 40, here 5
        // samples of 2 bytes. The samples themselves start at byte 44.
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        var samples = Enumerable.Range(0, 5).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + i * 2))).ToArray();
        // Samples are scaled by 32767 and rounded, so 0.5 becomes 16383.5 and then 16384. The
        // out-of-range 2 is clamped to 32767, and NaN turns into silence.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767, 0 }, samples);
        Assert.Equal(5 / 22050f, clip.Length);
    }

    [Fact]
    public void A_clip_made_on_first_use_is_made_once_whichever_thread_asks_first()
    {
        int made = 0;
        // The factory may be entered from several threads, so the count uses an interlocked add; a
        // plain increment could lose a second run and hide the failure. Its 441 samples at 44100 a
        // second give the 0.01 s checked below.
        var clip = new AudioClip("Late", () => { Interlocked.Increment(ref made); return new float[441]; }, 44100);
        Assert.False(clip.IsReady);
        Parallel.For(0, 8, _ => clip.Prepare());
        Assert.True(clip.IsReady);
        Assert.Equal((1, 441, 0.01f), (made, clip.SampleCount, clip.Length));
    }
}
