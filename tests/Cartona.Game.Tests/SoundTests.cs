/*
 * Tests the SoundManager on a bare headless world with generated clips. Make builds the scene with
 * three audio sources, for effects, the engine and the clock, and runs one frame so the manager
 * starts. Effects are observed as one-shot voices of the world's audio, which Listen turns into
 * "name@volume" texts after each call; engine and clock are observed on their looping sources. The
 * list of heard effects grows over a whole test, so later checks repeat the earlier entries.
 */
using Cartona.Engine;
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Scenes;
using Cartona.Engine.Storage;
using Zemko.Cartona;
using Cartona.Engine.Audio;

namespace Cartona.Game.Tests;

public class SoundTests : IDisposable
{
    private readonly HeadlessHost _host = new(new WorldOptions { Store = new MemoryKeyValueStore() });
    private readonly SoundManagerClips _clips = new();
    private SoundManager _sound = null!;
    private AudioSource _general = null!, _engine = null!, _clock = null!;
    private AudioListener _listener = null!;

    private World World => _host.World;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Samples at 1000 per second, so the default 2 s makes an array of 2000 zeros: silent, but
    /// with a real length for playback.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 2f) => new(name, new float[(int)(seconds * 1000)], 1000);

    private static AudioClipData Entry(string name, float volume) => new() { AudioClip = Clip(name), Volume = volume };

    /// <summary>A scene with the sound player; <paramref name="sound"/> is the stored switch (null: absent).</summary>
    private void Make(int? sound = 1, int grunts = 3)
    {
        // With null the key stays absent, which is a case of its own and not the same as storing
        // 0.
        if (sound is int s) World.Store.SetInt("Sound", s);
        _clips.ButtonClickClip = Entry("click", 0.4f);
        _clips.UpgradeClip = Entry("upgrade", 0.5f);
        _clips.WinClip = Entry("win", 0.6f);
        _clips.FailClip = Entry("fail", 0.7f);
        _clips.TruckAudioClip = Entry("engine", 0.8f);
        _clips.ClockTimerClip = Entry("clock", 0.3f);
        _clips.PlaceItemClip = new AudioClipData { AudioClip = null, Volume = 1f }; // an entry left empty
        // Each grunt has its own volume, 0.1, 0.2, 0.3 and so on, so the volume heard also shows
        // which entry's setting was used.
        _clips.PlayerGrunts = Enumerable.Range(0, grunts).Select(i => Entry("grunt" + i, 0.1f * (i + 1))).ToArray();

        var obj = World.CreateObject("Sound");
        _general = obj.AddComponent<AudioSource>();
        _engine = obj.AddComponent<AudioSource>();
        _engine.Loop = true;
        _clock = obj.AddComponent<AudioSource>();
        _clock.Loop = true;
        _listener = obj.AddComponent<AudioListener>();
        // The sources and clips are assigned before the frame below runs, so the manager has them
        // when it starts.
        _sound = obj.AddComponent<SoundManager>();
        _sound._generalAudioSource = _general;
        _sound._LoopingAudioSource = _engine;
        _sound._clockTimerSource = _clock;
        _sound._audioListener = _listener;
        _sound._soundClips = _clips;
        _host.RunFrames(1);
    }

    private IEnumerable<AudioVoice> Voices() => Enumerable.Range(0, World.Audio.VoiceCount).Select(World.Audio.GetVoice);

    private readonly List<string> _heard = new();
    /// <summary>
    /// How many one-shot voices have been noted already; Listen takes up from this index.
    /// </summary>
    private int _seenOneShots;

    /// <summary>
    /// The one-shots started since the last look, each with its volume as it started. Source volume is
    /// live for one-shots, so each one is noted right after the call that played it.
    /// </summary>
    private void Listen()
    {
        // Works as long as one-shot voices keep their order and stay listed, so it should be
        // called without running the world long in between. With 2 noted and 3 present, only index
        // 2 is added.
        var shots = Voices().Where(v => v.OneShot).ToArray();
        for (int i = _seenOneShots; i < shots.Length; i++) _heard.Add($"{shots[i].Clip.Name}@{shots[i].Volume:0.0}");
        _seenOneShots = shots.Length;
    }

    /// <summary>
    /// Looks after each call instead of at the end, since the next effect changes the source's
    /// volume and with it the volume read for earlier shots.
    /// </summary>
    private void Do(params Action[] calls)
    {
        foreach (var call in calls) { call(); Listen(); }
    }

    /// <summary>
    /// Looks once more before answering, so effects from calls made outside Do are included.
    /// </summary>
    private string[] OneShots() { Listen(); return _heard.ToArray(); }

    /// <summary>
    /// The ids of the voices playing this entry's clip as a source's main sound. An unchanged id
    /// means the same voice played on and was not restarted.
    /// </summary>
    private int[] MainVoices(AudioClipData entry) => Voices().Where(v => !v.OneShot && v.Clip == entry.AudioClip).Select(v => v.Id).ToArray();

    [Fact]
    public void Effects_play_once_at_their_entry_volume_and_empty_entries_are_skipped()
    {
        Make();
        Assert.Same(_sound, SoundManager.Singleton);
        // Six calls but five sounds: the place-item entry has no clip and is passed over without
        // an error.
        Do(_sound.ButtonClick, _sound.PlayUpgradeClip, _sound.PlayWinClip, _sound.PlayFailClip, _sound.PlaceItemOnGroundSound,
            () => _sound.PlayAudio(Clip("custom"), 0.9f));
        Assert.Equal(new[] { "click@0.4", "upgrade@0.5", "win@0.6", "fail@0.7", "custom@0.9" }, OneShots());
    }

    /// <summary>
    /// The index moves on before playing. With 3 entries that gives 1, 2, 0, 1, and with a single
    /// entry it wraps back to 0 each time.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 2, 0, 1 })]
    [InlineData(2, new[] { 1, 0, 1, 0 })]
    [InlineData(1, new[] { 0, 0, 0, 0 })]
    public void Grunts_cycle_from_the_second_entry_at_their_own_volume(int grunts, int[] expected)
    {
        Make(grunts: grunts);
        for (int i = 0; i < expected.Length; i++) Do(() => _sound.PlayPlayerGrunt(1f));
        Assert.Equal(expected.Select(i => $"grunt{i}@{0.1f * (i + 1):0.0}"), OneShots());
    }

    [Fact]
    public void No_grunts_means_no_sound_and_no_error()
    {
        // An empty array must be caught before the index is wrapped, as a remainder by a length of
        // zero would throw.
        Make(grunts: 0);
        _sound.PlayPlayerGrunt(1f);
        Assert.Empty(OneShots());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(null)] // absent reads as 0; the first-run initialiser stores 1 before any scene
    public void Muted_from_the_stored_switch_nothing_new_plays_except_play_audio(int? stored)
    {
        Make(sound: stored);
        Assert.True(_sound.IsMute());
        _sound.ButtonClick();
        _sound.PlayWinClip();
        _sound.PlayPlayerGrunt(1f);
        _sound.TruckStartAudio();
        _sound.StartTimerSound();
        Assert.Empty(OneShots());
        Assert.False(_engine.IsPlaying);
        Assert.False(_clock.IsPlaying);

        // PlayAudio does not look at the switch, so this sound is heard although the manager is
        // muted.
        Do(() => _sound.PlayAudio(Clip("custom"), 0.5f));
        Assert.Equal(new[] { "custom@0.5" }, OneShots());

        // Switching sound on takes effect at once, without a frame in between.
        _sound.ToggleSound(true);
        Do(_sound.ButtonClick);
        Assert.Equal(new[] { "custom@0.5", "click@0.4" }, OneShots());
    }

    [Fact]
    public void Muting_leaves_a_running_clock_and_engine_going()
    {
        Make();
        _sound.StartTimerSound();
        _sound.TruckStartAudio();
        _sound.ToggleSound(false);
        _host.RunSeconds(2f);
        Assert.True(_clock.IsPlaying);
        Assert.True(_engine.IsPlaying);
        _sound.TruckStopAudio(); // muted: the fade is skipped too
        _host.RunSeconds(1.5f);
        Assert.True(_engine.IsPlaying);
        _sound.StopClockTimerSound(); // never muted
        Assert.False(_clock.IsPlaying);
        // Stopping the clock leaves its volume at the entry's 0.3; unlike the engine it has no
        // fade.
        Assert.Equal(0.3f, _clock.Volume);
    }

    [Fact]
    public void The_engine_starts_once_fades_out_over_a_second_and_stays_silent()
    {
        Make();
        _sound.TruckStopAudio(); // silent: nothing happens
        _sound.TruckStartAudio();
        // Exactly one voice plays the engine clip, and its id is kept to compare after the second
        // start.
        var voice = Assert.Single(MainVoices(_clips.TruckAudioClip));
        _host.RunFrames(3);
        _sound.TruckStartAudio();
        Assert.Equal(voice, Assert.Single(MainVoices(_clips.TruckAudioClip))); // the same voice plays on
        Assert.Same(_clips.TruckAudioClip.AudioClip, _engine.Clip);
        Assert.Equal(0.8f, _engine.Volume);

        _sound.TruckStopAudio();
        _host.RunSeconds(0.5f);
        Assert.True(_engine.IsPlaying);
        // Half-way through, the volume must lie strictly between silence and the full 0.8, so a
        // sudden cut or a fade that has not begun would fail.
        Assert.InRange(_engine.Volume, 0.01f, 0.79f);
        // Brings the wait to 1.1 s, just past the one-second fade.
        _host.RunSeconds(0.6f);
        Assert.False(_engine.IsPlaying);
        Assert.Equal(0f, _engine.Volume);

        // The fade has left the source at volume 0, so starting has to set the entry's volume
        // again or the engine would run unheard.
        _sound.TruckStartAudio();
        Assert.Equal(0.8f, _engine.Volume);
        Assert.True(_engine.IsPlaying);
    }

    [Fact]
    public void Restarting_the_engine_during_its_fade_keeps_it_running()
    {
        Make();
        _sound.TruckStartAudio();
        _sound.TruckStopAudio();
        _host.RunSeconds(0.5f);
        // Starts again half a second into the fade. The next wait goes well past the moment the
        // old fade would have ended, so a fade still running would have stopped the engine or
        // lowered its volume.
        _sound.TruckStartAudio();
        _host.RunSeconds(1f);
        Assert.True(_engine.IsPlaying);
        Assert.Equal(0.8f, _engine.Volume);
    }

    [Fact]
    public void The_clock_starts_from_the_beginning_each_time()
    {
        Make();
        _sound.StartTimerSound();
        _host.RunSeconds(0.5f);
        // Confirms that playback has moved on, so the position of 0 after the second start is a
        // real restart.
        Assert.True(_clock.PlaybackTime > 0.4f);
        _sound.StartTimerSound();
        Assert.Equal(0f, _clock.PlaybackTime);
        // The restart replaces the earlier voice, so two clocks do not overlap.
        Assert.Single(MainVoices(_clips.ClockTimerClip));
        Assert.Same(_clips.ClockTimerClip.AudioClip, _clock.Clip);
        Assert.True(_clock.IsPlaying);
    }

    [Fact]
    public void The_listener_hands_over_and_a_gone_listener_is_only_logged()
    {
        Make();
        _sound.DisableAudioListener();
        Assert.False(_listener.Enabled);
        _sound.EnableAudioListener();
        Assert.True(_listener.Enabled);

        Component.Destroy(_listener);
        // The listener's removal is given a frame to take effect before the manager tries to use
        // it.
        _host.RunFrames(1);
        _sound.EnableAudioListener();
        Assert.True(_host.Captured.Contains(LogLevel.Error, "Could not enable Audio listner"));
    }

    [Fact]
    public void A_manager_of_an_unloaded_scene_does_not_block_the_next_one()
    {
        Make();
        // Make overwrites the _sound field, so the first manager is kept here for the comparison.
        var first = _sound;
        // Destroying the object and running a frame must free the Singleton, or the second manager
        // could not take its place.
        World.Destroy(first.SceneObject);
        _host.RunFrames(1);
        Make();
        Assert.NotSame(first, _sound);
        Assert.Same(_sound, SoundManager.Singleton);
    }
}
