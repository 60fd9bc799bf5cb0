using Cartona.Engine.Scenes;
using Cartona.Engine.Tweens;
using Cartona.Engine.Audio;

namespace Zemko.Cartona;

/// <summary>
/// Plays every sound effect of both kinds of level through three sources: one-shots, the looping truck
/// engine, and the countdown clock. Muting stops only new sounds (a running engine or clock goes on);
/// <see cref="PlayAudio"/> ignores the mute. One per scene, reached through <see cref="Singleton"/>.
/// </summary>
public sealed class SoundManager : Component
{
    /// <summary>Length of the engine fade-out in seconds.</summary>
    public const float EngineFadeTime = 1f;

    public static SoundManager? Singleton;

    [Required] public AudioListener _audioListener = null!;
    [Required] public AudioSource _generalAudioSource = null!;
    [Required] public AudioSource _LoopingAudioSource = null!;
    [Required] public AudioSource _clockTimerSource = null!;
    [Required] public SoundManagerClips _soundClips = null!;
    private float _tweenVolume;
    private int _playerGruntIndex;
    private bool _isMute;

    private Tween? _engineFade;

    protected override void OnCreate()
    {
        if (Singleton == null || Singleton.Stage >= LifeStage.Destroying) Singleton = this;
    }

    protected override void OnStart() => _isMute = StoredProgress.For(World).Get(StoredKeys.Sound) == 0;

    protected override void OnDestroy()
    {
        if (Singleton == this) Singleton = null;
    }

    public void ButtonClick() => PlayEffect(_soundClips.ButtonClickClip);
    public void PlayUpgradeClip() => PlayEffect(_soundClips.UpgradeClip);
    public void PlayWinClip() => PlayEffect(_soundClips.WinClip);
    public void PlayFailClip() => PlayEffect(_soundClips.FailClip);
    public void PlayEagleViewSound() => PlayEffect(_soundClips.EagleViewClip);
    public void PlaceItemOnGroundSound() => PlayEffect(_soundClips.PlaceItemClip);
    public void RorateItemSound() => PlayEffect(_soundClips.RotateItemClip);
    public void DeleteItemSound() => PlayEffect(_soundClips.DeleteItemClip);
    public void ItemOnWrongGroundSound() => PlayEffect(_soundClips.WrongPlaceClip);
    public void DecoLevelCompleteSound() => PlayEffect(_soundClips.LevelCompleteClip);

    /// <summary>The next grunt of the cycle 1, 2, …, last, 0, 1, … at that grunt's own volume; the argument has no effect.</summary>
    public void PlayPlayerGrunt(float volume)
    {
        _ = volume;
        if (_isMute) return;
        var grunts = _soundClips.PlayerGrunts;
        if (grunts == null || grunts.Length == 0) return;
        _playerGruntIndex = _playerGruntIndex < grunts.Length - 1 ? _playerGruntIndex + 1 : 0;
        OneShot(grunts[_playerGruntIndex]);
    }

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="volume"/>, muted or not.</summary>
    public void PlayAudio(AudioClip clip, float volume)
    {
        var source = _generalAudioSource;
        if (source == null || clip == null) return;
        source.Volume = volume;
        source.PlayOneShot(clip);
    }

    /// <summary>Starts the engine loop; a call while it plays changes nothing.</summary>
    public void TruckStartAudio()
    {
        if (_isMute) return;
        var source = _LoopingAudioSource;
        var entry = _soundClips.TruckAudioClip;
        if (source == null || entry == null) return;
        if (_engineFade != null && _engineFade.IsActive)
        {
            // A restart during the fade-out: without this the fade would stop the engine of a moving truck.
            _engineFade.Kill();
            _engineFade = null;
            source.Volume = entry.Volume;
        }
        if (source.Clip != entry.AudioClip) source.Clip = entry.AudioClip;
        if (!source.IsPlaying)
        {
            source.Volume = entry.Volume;
            source.Play();
        }
    }

    /// <summary>Fades the engine out over one second, then stops it; the volume stays 0 until the next start.</summary>
    public void TruckStopAudio()
    {
        if (_isMute) return;
        var source = _LoopingAudioSource;
        if (source == null) return;
        _tweenVolume = source.Volume;
        if (!source.IsPlaying) return;
        if (_engineFade != null && _engineFade.IsActive) return;
        _engineFade = World.Tweens.To(() => _tweenVolume, v => { _tweenVolume = v; source.Volume = v; }, 0f, EngineFadeTime)
            .SetTarget(this)
            .OnComplete(() => { source.Stop(); _engineFade = null; });
    }

    /// <summary>Starts the countdown clock from the beginning.</summary>
    public void StartTimerSound()
    {
        if (_isMute) return;
        var source = _clockTimerSource;
        var entry = _soundClips.ClockTimerClip;
        if (source == null || entry == null) return;
        source.Volume = entry.Volume;
        source.Clip = entry.AudioClip;
        source.Play(); // from the start, also when it was already ticking
    }

    public void StopClockTimerSound()
    {
        var source = _clockTimerSource;
        if (source != null && source.IsPlaying) source.Stop();
    }

    /// <summary>true switches sound on; the settings panel stores the switch itself.</summary>
    public void ToggleSound(bool state) => _isMute = !state;

    public bool IsMute() => _isMute;

    public void DisableAudioListener()
    {
        _audioListener.Enabled = false;
    }

    public void EnableAudioListener()
    {
        var listener = _audioListener;
        if (listener == null || listener.Stage >= LifeStage.Destroying)
        {
            // The listener goes with its scene; the worker that asks may outlive it while the scene unloads.
            World.Log.Error("Could not enable Audio listner");
            return;
        }
        listener.Enabled = true;
    }

    private void PlayEffect(AudioClipData? entry)
    {
        if (_isMute || entry == null) return;
        OneShot(entry);
    }

    private void OneShot(AudioClipData entry)
    {
        var source = _generalAudioSource;
        if (source == null || entry.AudioClip == null) return;
        source.Volume = entry.Volume;
        source.PlayOneShot(entry.AudioClip);
    }
}
