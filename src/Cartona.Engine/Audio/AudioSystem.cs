using System.Runtime.InteropServices;

namespace Cartona.Engine.Audio;

/// <summary>A sound the mixer should be playing right now, as the desktop back end reads it.</summary>
/// <param name="Id">Stable for the life of the voice; a restarted clip gets a new id.</param>
/// <param name="Clip">What plays.</param>
/// <param name="Volume">Source volume × one-shot scale, 0 while the source is muted (before the master volume).</param>
/// <param name="Pitch">Playback rate.</param>
/// <param name="Loop">Whether the voice starts over at its end.</param>
/// <param name="OneShot">A one-shot rather than a source's main clip.</param>
/// <param name="Position">Seconds into the clip.</param>
public readonly record struct AudioVoice(int Id, AudioClip Clip, float Volume, float Pitch, bool Loop, bool OneShot, float Position);

/// <summary>
/// The world's audio state: every sounding voice (main clips and one-shots of the sources) and the
/// listeners. Voices advance by the frame's unscaled time at the start of each frame, as a sound card
/// keeps playing through slow motion and pauses of the game clock; a voice started during a frame is
/// therefore reported at position 0 at that frame's end, when the back end picks it up. The state is
/// the same with or without a device: the back end only mirrors it.
/// </summary>
public sealed class AudioSystem : WorldModule
{
    private struct Voice
    {
        public int Id;
        public AudioClip Clip;
        public AudioSource Source;
        public bool OneShot;
        public float Scale;
        public float Position;
    }

    private readonly List<Voice> _voices = new();
    private readonly List<AudioListener> _listeners = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private int _nextId;
    private float _globalVolume = 1f;

    public AudioSystem(World world) : base(world) { }

    /// <summary>Set by the desktop back end once it has a working sound device; false headless.</summary>
    public bool DeviceReady { get; set; }

    /// <summary>The game's overall volume, 0 to 1.</summary>
    public float GlobalVolume
    {
        get => _globalVolume;
        set => _globalVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    private float _effectsVolume = 1f;

    /// <summary>Volume of the one-shot effects (clicks, jingles) under the global volume, 0 to 1; looping sounds keep theirs.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>At least one enabled listener on an active object.</summary>
    public bool HasEnabledListener => _listeners.Count > 0;

    /// <summary>What the mixer multiplies everything by: the global volume, or 0 with no enabled listener.</summary>
    public float MasterVolume => HasEnabledListener ? _globalVolume : 0f;

    /// <summary>Number of voices sounding.</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>One sounding voice, in start order.</summary>
    public AudioVoice GetVoice(int index)
    {
        var v = _voices[index];
        var s = v.Source;
        float volume = s.Mute ? 0f : s.Volume * v.Scale * (v.OneShot ? _effectsVolume : 1f);
        return new AudioVoice(v.Id, v.Clip, volume, s.Pitch, !v.OneShot && s.Loop, v.OneShot, v.Position);
    }

    /// <summary>
    /// Raised when a source starts a voice (its main clip or a one-shot), with the voice as the mixer
    /// first sees it; tests and diagnostics record sound history through it.
    /// </summary>
    public event Action<AudioSource, AudioVoice>? VoiceStarted;

    /// <summary>Whether a voice with this id still sounds.</summary>
    public bool IsVoicePlaying(int id) => IndexOf(id) >= 0;

    // ------------------------------------------------------------ called by sources and listeners

    internal void StartMain(AudioSource source, AudioClip clip)
    {
        if (source.MainVoice != 0) Remove(IndexOf(source.MainVoice));
        int id = ++_nextId;
        _voices.Add(new Voice { Id = id, Clip = clip, Source = source, OneShot = false, Scale = 1f });
        source.MainVoice = id;
        source.PlayCount++;
        VoiceStarted?.Invoke(source, GetVoice(_voices.Count - 1));
    }

    internal void StartOneShot(AudioSource source, AudioClip clip, float scale)
    {
        _voices.Add(new Voice { Id = ++_nextId, Clip = clip, Source = source, OneShot = true, Scale = scale });
        source.OneShots++;
        VoiceStarted?.Invoke(source, GetVoice(_voices.Count - 1));
    }

    internal void StopMain(AudioSource source)
    {
        if (source.MainVoice != 0) Remove(IndexOf(source.MainVoice));
    }

    internal void StopAll(AudioSource source)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_voices[i].Source, source)) Remove(i);
    }

    internal float PositionOf(int id)
    {
        int i = IndexOf(id);
        return i < 0 ? 0f : _voices[i].Position;
    }

    internal void AddListener(AudioListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    internal void WarnOnce(AudioSource source, string message)
    {
        _ = source;
        if (_warned.Add(message)) World.Log.Warning(message);
    }

    // ------------------------------------------------------------ frame

    protected internal override void OnFrameStart() => Advance(World.Time.UnscaledDeltaTime);

    private void Advance(float dt)
    {
        if (dt <= 0f || _voices.Count == 0) return;
        var span = CollectionsMarshal.AsSpan(_voices);
        for (int i = span.Length - 1; i >= 0; i--)
        {
            ref var v = ref span[i];
            float length = v.Clip.Length;
            v.Position += dt * v.Source.Pitch;
            if (v.Position < length) continue;
            if (!v.OneShot && v.Source.Loop && length > 0f)
            {
                v.Position %= length;
                continue;
            }
            Remove(i);
            span = CollectionsMarshal.AsSpan(_voices);
        }
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < _voices.Count; i++) if (_voices[i].Id == id) return i;
        return -1;
    }

    private void Remove(int index)
    {
        if (index < 0) return;
        var v = _voices[index];
        if (v.OneShot) v.Source.OneShots--;
        else if (v.Source.MainVoice == v.Id) v.Source.MainVoice = 0;
        _voices.RemoveAt(index);
    }

    protected internal override void OnDispose()
    {
        for (int i = _voices.Count - 1; i >= 0; i--) Remove(i);
        _listeners.Clear();
    }
}
