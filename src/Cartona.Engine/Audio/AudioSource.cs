using Cartona.Engine.Scenes;

namespace Cartona.Engine.Audio;

/// <summary>
/// Plays clips from a scene object: one main clip (<see cref="Play"/>, looping or not) and any number of
/// overlapping one-shots. Playback is tracked in simulated time by the world's <see cref="AudioSystem"/>,
/// so a headless world reports <see cref="IsPlaying"/> exactly as a device would hear it. Disabling or
/// destroying the source stops everything it plays.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;

    /// <summary>Voice id of the main clip while it plays, otherwise 0.</summary>
    internal int MainVoice;

    /// <summary>Number of one-shots of this source still sounding.</summary>
    internal int OneShots;

    /// <summary>The main clip. Assigning a different clip stops the main clip (one-shots go on).</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            if (MainVoice != 0 && IsAttached) World.Audio.StopMain(this);
        }
    }

    /// <summary>Whether the main clip starts over at its end; read live while it plays.</summary>
    public bool Loop { get; set; }

    /// <summary>0 to 1; one-shots sound at this volume times their own scale, changed live.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate, 0.05 to 3; a clip plays for its length divided by the pitch.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.05f, 3f);
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute { get; set; }

    /// <summary>Plays the main clip when the source first becomes active.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>True while the main clip or any one-shot of this source is sounding.</summary>
    public bool IsPlaying => MainVoice != 0 || OneShots > 0;

    /// <summary>How many times the main clip was started.</summary>
    public int PlayCount { get; internal set; }

    /// <summary>Seconds into the main clip (0 when it is not playing).</summary>
    public float PlaybackTime => MainVoice != 0 && IsAttached ? World.Audio.PositionOf(MainVoice) : 0f;

    /// <summary>Plays <see cref="Clip"/> from its start, restarting it if it was already playing.</summary>
    public void Play()
    {
        if (!CanPlay(nameof(Play))) return;
        if (_clip == null)
        {
            World.Audio.WarnOnce(this, $"AudioSource on \"{Name}\" has no clip to play.");
            return;
        }
        World.Audio.StartMain(this, _clip);
    }

    /// <summary>Plays a clip once over whatever else the source plays, at <see cref="Volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay(nameof(PlayOneShot))) return;
        if (clip == null)
        {
            World.Audio.WarnOnce(this, $"AudioSource on \"{Name}\" was asked to play a one-shot without a clip.");
            return;
        }
        World.Audio.StartOneShot(this, clip, float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale));
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        if (IsAttached && IsPlaying) World.Audio.StopAll(this);
    }

    private bool CanPlay(string what)
    {
        if (!IsAttached) return false;
        if (IsActiveAndEnabled) return true;
        World.Audio.WarnOnce(this, $"{what} ignored: the AudioSource on \"{Name}\" is disabled or inactive.");
        return false;
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void OnDisable() => Stop();
}

/// <summary>
/// The scene's ears. The mixer plays at full volume while at least one enabled listener is active and
/// silently otherwise; sounds keep their state either way.
/// </summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => World.Audio.AddListener(this);
    protected internal override void OnDisable() => World.Audio.RemoveListener(this);
}
