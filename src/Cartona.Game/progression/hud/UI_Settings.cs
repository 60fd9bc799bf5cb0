/*
 * Folds a settings bar open and shut by tweening its vertical scale, and shows the stored sound
 * and vibration switches as on/off picture pairs. A toggle only writes through SwitchSettings,
 * whose Changed event leads back to OnSwitchesChanged, which rereads both values and swaps the
 * pictures. The cached states therefore follow storage and are not set by the toggles themselves.
 */
using System.Numerics;
using Cartona.Engine.Scenes;
using Cartona.Engine.Tweens;

namespace Zemko.Cartona;

/// <summary>The fold-out settings bar with the stored sound and vibration switches (on when never set).</summary>
public sealed class UI_Settings : Component
{
    public const float BarTime = 0.25f;

    [Required] public SceneObject _soundOn = null!, _soundOff = null!, _vibrationOn = null!, _vibrationOff = null!;
    [Required] public Transform _settingsBar = null!;
    public bool _soundState, _vibrationState, _settingsState;

    private Tween? _barTween;

    /// <summary>True while the bar is opening or closing; a press then is ignored.</summary>
    public bool IsBarMoving => _barTween is { IsActive: true };

    /// <summary>
    /// Changed is static and would keep a reference to this component, so OnDisable must remove the
    /// same handler.
    /// </summary>
    protected override void OnEnable() => SwitchSettings.Changed += OnSwitchesChanged;

    protected override void OnDisable() => SwitchSettings.Changed -= OnSwitchesChanged;

    protected override void OnStart()
    {
        // Zero height means folded, matching _settingsState's initial false; X and Z stay 1
        // because TweenSettingBar carries them over.
        _settingsBar.LocalScale = new Vector3(1f, 0f, 1f);
        OnSwitchesChanged();
    }

    /// <summary>
    /// With _soundState true this stores 0, and the event then brings _soundState to false and
    /// shows _soundOff.
    /// </summary>
    public void ToggleSound() => SwitchSettings.SetSound(StoredProgress.For(World), !_soundState);

    public void ToggleVibration() => SwitchSettings.SetVibration(StoredProgress.For(World), !_vibrationState);

    // The pause screen offers the same switches; whichever screen changed them, these pictures follow.
    private void OnSwitchesChanged()
    {
        var progress = StoredProgress.For(World);
        _soundState = SwitchSettings.Sound(progress);
        _vibrationState = SwitchSettings.Vibration(progress);
        ToggleSoundImage(_soundState);
        ToggleVibrationImage(_vibrationState);
    }

    public void ToggleSettings()
    {
        // Returning before the flip keeps _settingsState in step with the bar's direction.
        if (IsBarMoving) return;
        Sound()?.ButtonClick();
        _settingsState = !_settingsState;
        TweenSettingBar(_settingsState ? 1f : 0f);
    }

    public void ToggleSoundImage(bool state)
    {
        _soundOn.SetActive(state);
        _soundOff.SetActive(!state);
    }

    public void ToggleVibrationImage(bool state)
    {
        _vibrationOn.SetActive(state);
        _vibrationOff.SetActive(!state);
    }

    public void TweenSettingBar(float value)
    {
        var s = _settingsBar.LocalScale;
        _barTween = _settingsBar.TweenScale(new Vector3(s.X, value, s.Z), BarTime);
    }

    private static SoundManager? Sound()
    {
        var s = SoundManager.Singleton;
        return s != null && s.Stage < LifeStage.Destroying ? s : null;
    }
}
