using Cartona.Engine.Scenes;

namespace Zemko.Cartona.Platform.PendingAudio;

// TODO: stand-ins with the engine audio module's names until its sources, clips and listener land;
// the sound player then switches its using and this file goes.

/// <summary>A sound made by content.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length = 0f) { Name = name; Length = length; }
    public string Name { get; }
    public float Length { get; }
    public override string ToString() => Name;
}

/// <summary>A sound source: one current clip that may loop, and one-shots on top.</summary>
public sealed class AudioSource : Component
{
    private readonly List<(AudioClip Clip, float Volume)> _oneShots = new();

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;
    public bool IsPlaying { get; private set; }

    /// <summary>Every one-shot played, with its effective volume.</summary>
    public IReadOnlyList<(AudioClip Clip, float Volume)> OneShots => _oneShots;

    /// <summary>Times <see cref="Play"/> started the clip.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        if (Clip == null) return;
        IsPlaying = true;
        PlayCount++;
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        _oneShots.Add((clip, Volume * volumeScale));
    }

    public void Stop() => IsPlaying = false;
}

/// <summary>The ears of the scene; only its enabled flag matters to the game.</summary>
public sealed class AudioListener : Component
{
}
