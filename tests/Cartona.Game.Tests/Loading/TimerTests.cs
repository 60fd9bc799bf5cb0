/*
 * Checks the level countdown through what it shows and sets off: text, fill, colours, the ticking
 * clock, vibration, log lines and hub events. Each test calls Make first, which fills the store,
 * builds the sound, display and timer objects, subscribes two recorders and runs one frame. The
 * test then raises EventManager events, lets the host run some seconds and compares the text and
 * the recorded events, whose order matters. Dispose takes the recorders off before the final
 * listener check; xUnit creates a new instance for each case, so nothing recorded carries over.
 */
using Cartona.Engine;
using Cartona.Engine.Audio;
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Storage;
using Cartona.Engine.UI;
using ImpulseVibrations;
using Zemko.Cartona;
using Timer = Zemko.Cartona.Timer;

namespace Cartona.Game.Tests.Loading;

public class TimerTests : IDisposable
{
    private static readonly Color Alarm = new(1, 0, 0);
    private static readonly Color Calm = new(1, 1, 1);

    private readonly MemoryKeyValueStore _store = new();
    private readonly FakeAndroid _android = new();
    private HeadlessHost _host = null!;
    private Timer _timer = null!;
    private Text _text = null!;
    private Image _image = null!;
    private AudioSource _clock = null!;
    private readonly List<string> _events = new();

    public void Dispose()
    {
        EventManager.OnTimeOut.RemoveListener(TimedOut);
        EventManager.OnRestartLevel.RemoveListener(Restart);
        // The vibrator is set up through a static call and outlives the host, so the fake has to
        // be taken out before another test runs.
        AndroidVibrator.Initialise(null);
        _host.Dispose();
        Hub.AssertNoListeners();
    }

    private void TimedOut() => _events.Add("time out");
    private void Restart(float delay) => _events.Add("restart " + delay);

    /// <summary>A scene with the countdown display and the clock; the stored values as given.</summary>
    private void Make(float start, int onboarding = 1, bool cutsceneSeen = true, bool stopped = false, bool onboardingDialog = false,
        float firstPass = 0f)
    {
        // The stored values go in before the world exists, because the timer takes its start time
        // from them while starting up.
        _store.SetFloat("TimerValue", start);
        _store.SetInt("OnBoardingState", onboarding);
        _store.SetInt("Vibration", 1);
        _store.SetInt("Sound", 1);
        // The presence of this entry means the intro was seen. Without it the display stays hidden
        // until OnEnableUI is raised.
        if (cutsceneSeen) _store.SetString("StartCutScene", "StartCutScene");
        _host = new HeadlessHost(new WorldOptions { Store = _store });
        AndroidVibrator.Initialise(_android);
        var w = _host.World;
        w.Build(() =>
        {
            var sound = w.CreateObject("Sound");
            _clock = sound.AddComponent<AudioSource>();
            var clips = new SoundManagerClips { ClockTimerClip = new AudioClipData { AudioClip = new AudioClip("tick", new float[1000], 1000), Volume = 1f } };
            sound.AddComponent(new SoundManager { _clockTimerSource = _clock, _generalAudioSource = sound.AddComponent<AudioSource>(), _soundClips = clips });
            if (onboardingDialog) w.CreateObject("Onboarding Dialogs").AddComponent<Zemko.Cartona.Dialogs.OnBoardingDialogManager>();
            var display = w.CreateObject("Timer display");
            // Starts hidden, so an active display shows that the timer turned it on.
            display.SetActive(false);
            _text = w.CreateObject("Time", display.Transform).AddComponent<Text>();
            _image = w.CreateObject("Fill", display.Transform).AddComponent<Image>();
            _image.FillAmount = 0f;
            // The timer has an object of its own instead of sitting under the display, which it
            // hides when the countdown ends.
            _timer = w.CreateObject("Timer").AddComponent(new Timer
            {
                _timerObject = display, _timerText = _text, _fadeImage = _image,
                _normalTimeColor = Calm, _emergencyTimeColor = Alarm, _isTimerStopped = stopped,
                _onBoardingTimeInSec = firstPass,
            });
            return display;
        });
        // When the onboarding dialog is present, its handler runs ahead of this recorder, so a
        // restart it raises is listed before the time-out itself.
        EventManager.OnTimeOut.AddListener(TimedOut);
        EventManager.OnRestartLevel.AddListener(Restart);
        _host.RunFrames(1);
    }

    private int Vibrations => _android.Calls.Count(c => c.Contains("performHapticFeedback"));

    /// <summary>
    /// For example, 65 is one minute and 5 seconds, padded to 1:05. Zero is a valid start and shows
    /// as it is, while a negative, infinite or undefined value becomes 60 seconds.
    /// </summary>
    [Theory]
    [InlineData(600f, "10:00")]
    [InlineData(65f, "1:05")]
    [InlineData(30f, "0:30")]
    [InlineData(9f, "0:09")]
    [InlineData(0f, "0:00")]
    [InlineData(29.5f, "0:30")] // whole seconds: a fraction rounds up
    [InlineData(float.NaN, "1:00")] // not a time: the fallback
    [InlineData(float.PositiveInfinity, "1:00")]
    [InlineData(-4f, "1:00")]
    public void The_start_value_shows_as_minutes_and_padded_seconds(float start, string shown)
    {
        Make(start);
        Assert.Equal(shown, _text.Value);
    }

    [Fact]
    public void Thirty_seconds_count_down_with_the_alarm_from_five_and_restart_the_level_at_zero()
    {
        Make(30f);
        Assert.True(_timer._timerObject!.ActiveSelf); // the intro was seen: shown at once
        EventManager.OnGameStarted.Invoke();
        // The extra hundredth makes sure the first one-second tick has fallen. That tick adds one
        // thirtieth to the fill.
        _host.RunSeconds(1.01f);
        Assert.Equal("0:29", _text.Value);
        Assert.Equal(1f / 30f, _image.FillAmount, 4);

        // About 24 seconds have passed and 0:06 is the last calm reading; the next second brings
        // 0:05 and with it the colour, the clock sound and the first vibration.
        _host.RunSeconds(23f);
        Assert.Equal("0:06", _text.Value);
        Assert.Equal((Calm, false, 0), (_image.Color, _clock.IsPlaying, Vibrations));
        _host.RunSeconds(1f);
        Assert.Equal("0:05", _text.Value);
        Assert.Equal((Alarm, Alarm, true, 1), (_image.Color, _text.Color, _clock.IsPlaying, Vibrations));
        Assert.NotNull(_timer._timerTween);

        _host.RunSeconds(4f);
        Assert.Equal("0:01", _text.Value);
        Assert.Empty(_events);
        _host.RunSeconds(1f);
        Assert.Equal("0:00", _text.Value);
        Assert.Equal(new[] { "time out", "restart 1" }, _events);
        Assert.Equal(6 + 1, Vibrations); // a tick from 0:05 to 0:00, and the time-out
        Assert.False(_timer._timerObject.ActiveSelf);
        Assert.True(_host.Captured.Contains(LogLevel.Info, "Time's up!"));
    }

    [Theory]
    [InlineData(0, 15f, "0:15")]  // the tutorial's first pass: its own clock
    [InlineData(1, 15f, "1:10")]  // the lesson's pass and every later one: the stored, upgraded clock
    [InlineData(-1, 15f, "1:10")]
    [InlineData(0, 0f, "1:10")]   // a level without a first-pass clock
    public void The_first_pass_of_the_onboarding_runs_on_its_own_clock(int onboarding, float firstPass, string shown)
    {
        // The stored 70 seconds read 1:10 and the first-pass clock reads 0:15, so the text alone
        // tells which was used. A first-pass time of 0 counts as not set.
        Make(70f, onboarding, firstPass: firstPass);
        Assert.Equal(shown, _text.Value);
    }

    [Fact]
    public void During_onboarding_the_time_out_leaves_the_restart_to_the_dialog()
    {
        Make(2f, onboarding: 0, onboardingDialog: true);
        EventManager.OnGameStarted.Invoke();
        _host.RunSeconds(2.05f);
        // The dialog (here without its time-out chain) restarts the level from inside the time-out; the
        // countdown itself asks for no restart.
        Assert.Equal(new[] { "restart 1", "time out" }, _events);
        // This line is logged when the countdown restarts the level itself, so its absence shows
        // that the timer left the restart alone.
        Assert.False(_host.Captured.Contains(LogLevel.Info, "Time's up!"));
    }

    [Fact]
    public void An_open_onboarding_in_a_level_without_its_dialog_still_restarts_at_the_time_out()
    {
        // Same onboarding state as in the test before, but no dialog object: the timer gives up
        // its restart only when a dialog is there to do it.
        Make(2f, onboarding: 0);
        EventManager.OnGameStarted.Invoke();
        _host.RunSeconds(2.05f);
        Assert.Equal(new[] { "time out", "restart 1" }, _events);
    }

    [Fact]
    public void Collecting_every_item_hides_the_clock_and_ends_the_countdown_without_a_time_out()
    {
        Make(3f);
        EventManager.OnGameStarted.Invoke();
        // One tick has fallen by now, from 0:03 to 0:02.
        _host.RunSeconds(1.5f);
        EventManager.OnAllItemsCollected.Invoke();
        Assert.False(_timer._timerObject!.ActiveSelf);
        // A new start after the items are collected must be ignored. The five seconds that follow
        // would otherwise use up the remaining two and raise a time-out.
        EventManager.OnGameStarted.Invoke();
        _host.RunSeconds(5f);
        Assert.Equal("0:02", _text.Value);
        Assert.Empty(_events);
        Assert.False(_timer.IsCounting);
    }

    [Fact]
    public void A_stopped_scene_never_counts_and_a_second_start_does_not_double_the_pace()
    {
        Make(10f, stopped: true);
        EventManager.OnGameStarted.Invoke();
        _host.RunSeconds(2f);
        Assert.Equal("0:10", _text.Value);

        // The start raised while stopped is not remembered, so the event is raised again once the
        // flag is cleared.
        _timer._isTimerStopped = false;
        EventManager.OnGameStarted.Invoke();
        EventManager.OnGameStarted.Invoke();
        // Two seconds take 0:10 to 0:08; two countdowns running at once would have shown 0:06.
        _host.RunSeconds(2.05f);
        Assert.Equal("0:08", _text.Value);
    }

    [Fact]
    public void An_upgrade_before_the_start_recomputes_the_step_and_keeps_the_fill()
    {
        Make(30f, cutsceneSeen: false);
        Assert.False(_timer._timerObject!.ActiveSelf); // waits for the intro to show the overlay
        EventManager.OnEnableUI.Invoke();
        Assert.True(_timer._timerObject.ActiveSelf);
        // Set by hand to a value the timer would not produce here, to show that the upgrade leaves
        // the fill alone while the step goes from 1/30 to 1/40.
        _image.FillAmount = 0.25f;
        EventManager.OnTimerUpgraded.Invoke(40f);
        Assert.Equal(("0:40", 0.25f, 1f / 40f), (_text.Value, _image.FillAmount, _timer._fadeIncrementStep));
    }

    [Fact]
    public void Continuing_at_zero_times_out_again_in_the_same_frame()
    {
        Make(1f);
        EventManager.OnGameStarted.Invoke();
        _host.RunSeconds(1.05f);
        // Drops the first run-out's events, so the list below holds only what continuing causes.
        _events.Clear();
        // No frame is run after this, so the time-out must come from within the event itself.
        EventManager.OnContinueWorking.Invoke();
        Assert.Equal(new[] { "time out", "restart 1" }, _events);
        Assert.Equal(Calm, _image.Color);
    }
}
