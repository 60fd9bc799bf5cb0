using System.Collections;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.Time;
using Cartona.Engine.Tweens;
using Cartona.Engine.UI;
using Zemko.Cartona.Platform;

namespace Zemko.Cartona;

/// <summary>
/// The loading level's countdown: remaining time as "m:ss" and a filling image, the alarm colour, clock
/// sound, shakes and vibration in the last five seconds, and at zero either the level's restart or the
/// onboarding dialog's turn.
/// </summary>
public sealed class Timer : Component
{
    public const float AlarmFrom = 5f;
    /// <summary>Restart delay handed to the level flow after a time-out.</summary>
    public const float RestartDelay = 1f;

    public bool _isTimerStopped;
    public float _currentTimeInSec;
    [Required] public SceneObject _timerObject = null!;
    [Required] public Image _fadeImage = null!;
    [Required] public Text _timerText = null!;
    public Color _normalTimeColor = Color.White;
    public Color _emergencyTimeColor = Color.Red;
    public float _fadeIncrementStep;
    public Tween? _timerTween;
    /// <summary>Used when the stored time is not a usable number of seconds.</summary>
    public float _fallbackTimeInSec = 60f;
    /// <summary>
    /// The tutorial level's first pass (stored onboarding state 0) runs on this countdown instead of the
    /// stored one, short enough that it runs out, which is what leads on to the upgrade lesson; 0 elsewhere.
    /// </summary>
    public float _onBoardingTimeInSec;

    private Routine? _countdown;
    private bool _alarmOn;
    private static readonly WaitSeconds OneSecond = new(1f);

    public float RemainingTime => _currentTimeInSec;
    public bool IsCounting => _countdown != null && !_countdown.IsDone;

    protected override void OnCreate()
    {
        Listen(EventManager.OnGameStarted, OnGameStarted);
        Listen(EventManager.OnEnableUI, OnEnableUI);
        Listen(EventManager.OnAllItemsCollected, OnAllItemsCollected);
        Listen(EventManager.OnTimerUpgraded, OnTimerUpgraded);
        Listen(EventManager.OnContinueWorking, OnContinueWorking);
    }

    protected override void OnStart()
    {
        bool firstPass = _onBoardingTimeInSec > 0f && StoredProgress.For(World).Get(StoredKeys.OnBoardingState) == 0;
        _currentTimeInSec = StartValue(firstPass ? _onBoardingTimeInSec : StoredProgress.For(World).Get(StoredKeys.TimerValue));
        InitDisplay();
        if (!StoredProgress.For(World).IsStartingCutScene()) _timerObject?.SetActive(true);
    }

    private void OnGameStarted()
    {
        if (!_isTimerStopped) StartCountdown();
    }

    private void OnEnableUI() => _timerObject?.SetActive(true);

    private void OnAllItemsCollected()
    {
        _isTimerStopped = true;
        _timerObject?.SetActive(false);
    }

    private void OnTimerUpgraded(float newTime)
    {
        _currentTimeInSec = StartValue(newTime);
        InitDisplay();
    }

    private void OnContinueWorking()
    {
        SetColour(_normalTimeColor);
        InitDisplay();
        _timerObject?.SetActive(true);
        StartCountdown();
    }

    /// <summary>
    /// Start values are whole seconds, since the time-out is the exact arrival at zero: a fraction is
    /// rounded up (a countdown that never reached zero would never end the level), and a value that is
    /// no time at all gives way to the fallback.
    /// </summary>
    private float StartValue(float seconds)
    {
        if (float.IsFinite(seconds) && seconds >= 0f && seconds <= 36000f) return MathF.Ceiling(seconds);
        World.Log.Warning($"Countdown start value {seconds} is not a usable time; {_fallbackTimeInSec} s is used.");
        return MathF.Ceiling(Math.Clamp(_fallbackTimeInSec, 0f, 36000f));
    }

    private void InitDisplay()
    {
        if (_fadeImage != null) _fadeImage.Color = _normalTimeColor;
        _alarmOn = false;
        _fadeIncrementStep = _currentTimeInSec > 0f ? 1f / _currentTimeInSec : 0f;
        TimerTexts.Prepare((int)_currentTimeInSec);
        ShowTime(_currentTimeInSec);
    }

    /// <summary>One countdown at a time: a second start replaces the running one instead of doubling the pace.</summary>
    private void StartCountdown()
    {
        StopRoutine(_countdown);
        _countdown = StartRoutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        if (_currentTimeInSec > 0f)
        {
            while (true)
            {
                yield return OneSecond;
                if (_isTimerStopped) break;
                _currentTimeInSec -= 1f;
                ShowTime(_currentTimeInSec);
                DeadlineCheck(_currentTimeInSec);
                if (_fadeImage != null) _fadeImage.FillAmount += _fadeIncrementStep;
                if (!(_currentTimeInSec > 0f)) break;
            }
        }
        else if (_currentTimeInSec < 0f) yield break;

        if (_currentTimeInSec == 0f) TimeUp();
    }

    private void TimeUp()
    {
        _timerObject?.SetActive(false);
        VibrationManager.Vibrate(StoredProgress.For(World));
        SoundManager.Singleton?.PlayFailClip();
        if (StoredProgress.For(World).Get(StoredKeys.OnBoardingState) == 0)
        {
            // The onboarding dialog takes over and restarts the level itself. A level without one (a
            // later level started while onboarding is still open) would otherwise wait forever after its
            // time-out, so it restarts as any other level does.
            if (World.FindComponent<Dialogs.OnBoardingDialogManager>() != null)
            {
                EventManager.OnTimeOut?.Invoke();
                return;
            }
        }
        RestartLevel();
    }

    private void RestartLevel()
    {
        EventManager.OnTimeOut?.Invoke();
        EventManager.OnRestartLevel?.Invoke(RestartDelay);
        World.Log.Info("Time's up!");
    }

    private void ShowTime(float seconds)
    {
        if (_timerText != null) _timerText.Value = TimerTexts.Get((int)seconds);
    }

    private void DeadlineCheck(float t)
    {
        if (t > AlarmFrom) return;
        if (!_alarmOn)
        {
            _alarmOn = true;
            SetColour(_emergencyTimeColor);
            SoundManager.Singleton?.StartTimerSound();
        }
        VibrationManager.Vibrate(StoredProgress.For(World));
        if (_timerText != null) _timerTween = _timerText.Transform.TweenShakeScale(0.25f, 0.5f, 10, 90f, true);
    }

    private void SetColour(Color colour)
    {
        if (_fadeImage != null) _fadeImage.Color = colour;
        if (_timerText != null) _timerText.Color = colour;
    }
}
