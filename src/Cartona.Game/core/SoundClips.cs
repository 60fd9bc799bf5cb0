using Cartona.Engine.Audio;

namespace Zemko.Cartona;

/// <summary>A clip with the volume it plays at (0 to 1).</summary>
public sealed class AudioClipData
{
    public AudioClip? AudioClip;
    public float Volume = 1f;
}

/// <summary>The game's clip table; the sound player reads it.</summary>
public sealed class SoundManagerClips
{
    public AudioClipData ButtonClickClip = new();
    public AudioClipData TruckAudioClip = new();
    public AudioClipData UpgradeClip = new();
    public AudioClipData WinClip = new();
    public AudioClipData FailClip = new();
    public AudioClipData EagleViewClip = new();
    public AudioClipData ClockTimerClip = new();
    public AudioClipData[] PlayerGrunts = Array.Empty<AudioClipData>();
    public AudioClipData PlaceItemClip = new();
    public AudioClipData RotateItemClip = new();
    public AudioClipData DeleteItemClip = new();
    public AudioClipData WrongPlaceClip = new();
    public AudioClipData LevelCompleteClip = new();
}
