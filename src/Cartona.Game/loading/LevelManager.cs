using System.Globalization;
using Cartona.Engine.Scenes;
using Cartona.Engine.Storage;
using Cartona.Engine.Tweens;
using Cartona.Engine.UI;
using Zemko.Cartona.Platform;
using Zemko.SDK;

namespace Zemko.Cartona;

/// <summary>
/// The level sequencer, one per process and kept across scene loads. On the first run it writes the
/// level keys, then loads the stored scene; it passes to the next scene on
/// <see cref="EventManager.OnLoadNextLevelReset"/> and reloads the current one on
/// <see cref="EventManager.OnRestartLevel"/>, covering each change with a full-screen fade, and makes
/// the level reports. Each change of the stored progress (first-run set-up, a pass, a restart) is one
/// group of changes, its level report included, so a kill never leaves half of it on disk.
/// </summary>
public sealed class LevelManager : Component
{
    public static LevelManager? instance;

    /// <summary>Full-screen image whose alpha covers (1) and uncovers (0) scene changes.</summary>
    [Required] public Image _fadeImage = null!;
    /// <summary>Duration of each fade in seconds.</summary>
    public float _fadeTime = 0.5f;
    /// <summary>Scene names in play order.</summary>
    [Required] public string[] _levelNames = Array.Empty<string>();
    /// <summary>Index to continue with after the last entry.</summary>
    public int _gameRestartIndex;
    [Required] public UpgradeSettings _upgradeSettings = null!;
    /// <summary>
    /// Shown over the cover for <see cref="AllHousesDoneSeconds"/> when the last level of the list is
    /// passed, before play goes on at the restart index; none skips the pause.
    /// </summary>
    [Required] public SceneObject _allHousesDone = null!;

    /// <summary>Seconds the end-of-the-list celebration stays before the next level loads.</summary>
    public const float AllHousesDoneSeconds = 2.5f;

    private bool _ignored;
    private bool _changing;
    private LevelProgress? _progress;

    // Made again if content hands over another scene list.
    private LevelProgress Progress => _progress is { } p && p.Names == _levelNames ? p : _progress = new LevelProgress(World, _levelNames, _gameRestartIndex);

    /// <summary>True from a pass or restart request until its scene load is requested.</summary>
    public bool IsChangingLevel => _changing;

    internal static LevelManager? Live => instance != null && instance.Stage < LifeStage.Destroying ? instance : null;

    protected override void OnCreate()
    {
        if (Live != null && Live != this)
        {
            // The process needs exactly one sequencer; a copy in a scene stays inert.
            _ignored = true;
            return;
        }
        instance = this;
        World.KeepAcrossLoads(SceneObject);
        Listen(EventManager.OnLoadNextLevelReset, OnLoadNextLevelReset);
        Listen(EventManager.OnRestartLevel, OnRestartLevel);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnStart()
    {
        if (_ignored) return;
        if (_levelNames.Length == 0)
        {
            World.Log.Error("LevelManager has no level names; there is no scene to load.");
            return;
        }
        var progress = StoredProgress.For(World);
        progress.Upgrades ??= _upgradeSettings;
        string scene = "";
        progress.Batch(() =>
        {
            // The start report waits for the launcher's start level, so it names the scene that is played.
            bool firstRun = CheckStatus(reportStart: false);
            Progress.Reconcile();
            ApplyLaunchOverrides();
            if (firstRun) ReportLevelStart();
            scene = _levelNames[Progress.CurrentIndex()];
        });
        progress.CheckAll();
        LoadLevel(scene);
        FadeIn();
    }

    /// <summary>
    /// First run ever (no level key at all): the report counters, the level keys, the onboarding phase, a
    /// start report. A later run whose level keys are incomplete gets the missing ones, the rest untouched.
    /// </summary>
    public void CheckStatus() => CheckStatus(reportStart: true);

    private bool CheckStatus(bool reportStart)
    {
        var progress = StoredProgress.For(World);
        bool firstRun = false;
        progress.Batch(() =>
        {
            if (Progress.CompleteExisting()) return;
            firstRun = true;
            progress.Set(StoredKeys.Pick, 1);
            progress.Set(StoredKeys.Deco, 1);
            progress.Set(StoredKeys.Level, 0);
            progress.Set(StoredKeys.LastLevel, _levelNames[0]);
            progress.Set(StoredKeys.OnBoardingState, 0);
            progress.ResetCutSceneAndRepeatLevel();
            if (reportStart) ReportLevelStart();
        });
        return firstRun;
    }

    /// <summary>Uncovers the screen over <see cref="_fadeTime"/> seconds, in-sine.</summary>
    public void FadeIn()
    {
        var image = _fadeImage;
        if (image == null) return;
        World.Tweens.Kill(image);
        World.Tweens.To(() => image.Alpha, a => image.Alpha = a, 0f, _fadeTime).SetEase(Ease.InSine).SetTarget(image);
    }

    /// <summary>Handler of <see cref="EventManager.OnLoadNextLevelReset"/>: the level is passed.</summary>
    public void OnLoadNextLevelReset(float delayTime)
    {
        if (!BeginChange("pass")) return;
        FadeOut(delayTime, () =>
        {
            var progress = StoredProgress.For(World);
            int index = Progress.CurrentIndex();
            int next = index < _levelNames.Length - 1 ? index + 1 : RestartIndex();
            progress.Batch(() =>
            {
                ReportLevelPass();
                progress.Set(StoredKeys.Level, next);
                progress.Set(StoredKeys.LastLevel, _levelNames[next]);
                _upgradeSettings.InitlizeValues(progress);
                progress.ResetCutSceneAndRepeatLevel();
                ReportLevelStart();
            });
            GameServices.For(World).LevelsPassed++;
            if (index >= _levelNames.Length - 1 && _allHousesDone != null) Celebrate(_levelNames[next]);
            else
            {
                LoadLevel(_levelNames[next]);
                FadeIn();
            }
        });
    }

    /// <summary>
    /// Every house of the list is done: the celebration shows over the cover, then the run goes on. The
    /// progress is already stored, so a kill meanwhile resumes at the next level; until the load, the
    /// level change still counts as under way, so a late request from the old scene cannot start another.
    /// </summary>
    private void Celebrate(string next)
    {
        var card = _allHousesDone!;
        _changing = true;
        card.SetActive(true);
        bool done = false;
        void Finish()
        {
            if (done) return;
            done = true;
            card.SetActive(false);
            _changing = false;
            LoadLevel(next);
            FadeIn();
        }
        World.Tweens.DelayedCall(AllHousesDoneSeconds, Finish).SetTarget(this).OnKill(Finish);
    }

    /// <summary>Handler of <see cref="EventManager.OnRestartLevel"/>: the level is lost; cash, upgrades and the intro mark stay.</summary>
    public void OnRestartLevel(float delayTime)
    {
        if (!BeginChange("restart")) return;
        FadeOut(delayTime, () =>
        {
            string scene = _levelNames[Progress.CurrentIndex()];
            var progress = StoredProgress.For(World);
            progress.Batch(() =>
            {
                progress.IncrementRepeatLevel();
                ReportLevelFail();
            });
            GameServices.For(World).LevelsFailed++;
            LoadLevel(scene);
            FadeIn();
        });
    }

    public void ReportLevelStart() => Report(AnalyticalEventNames.Progression_Start, advance: false);
    public void ReportLevelPass() => Report(AnalyticalEventNames.Progression_Pass, advance: true);
    public void ReportLevelFail() => Report(AnalyticalEventNames.Progression_Fail, advance: false);

    private void Report(string progression, bool advance)
    {
        var progress = StoredProgress.For(World);
        // The scene being played as the level flow sees it: "LastLevel", or past it when it cannot be read.
        string scene = _levelNames.Length > 0 ? _levelNames[Progress.CurrentIndex()] : progress.Get(StoredKeys.LastLevel);
        string mode = AnalyticalEventNames.GetMode(scene);
        // A scene that is neither kind of level has no counter: it reports 0 and stores nothing.
        var counter = StoredKeys.PassCounter(mode);
        int number = counter != null ? progress.Get(counter) : 0;
        SDKManager.Live?.ReprtAnalytics(mode, progression, number.ToString(CultureInfo.InvariantCulture));
        if (advance && counter != null && number < int.MaxValue) progress.Set(counter, number + 1);
    }

    private bool BeginChange(string what)
    {
        if (_ignored) return false;
        if (_levelNames.Length == 0) return false;
        if (_changing)
        {
            // A pass and a time-out can both fire at the end of a level; the first request wins, so one
            // level change never counts twice.
            World.Log.Warning($"LevelManager: a level change is already under way; the {what} request is ignored.");
            return false;
        }
        _changing = true;
        return true;
    }

    private void FadeOut(float delayTime, Action then)
    {
        bool done = false;
        void Finish()
        {
            if (done) return;
            done = true;
            _changing = false;
            then();
        }

        var image = _fadeImage;
        if (image == null)
        {
            World.Tweens.DelayedCall(Math.Max(0f, delayTime) + _fadeTime, Finish).OnKill(Finish);
            return;
        }
        World.Tweens.Kill(image);
        World.Tweens.To(() => image.Alpha, a => image.Alpha = a, 1f, _fadeTime)
            .SetEase(Ease.InSine)
            .SetDelay(Math.Max(0f, delayTime))
            .SetTarget(image)
            .OnComplete(Finish)
            // Someone killing every tween (or the cover going away) must not strand the game between levels.
            .OnKill(Finish);
    }

    private int RestartIndex()
    {
        if (_gameRestartIndex >= 0 && _gameRestartIndex < _levelNames.Length) return _gameRestartIndex;
        World.Log.Warning($"LevelManager: the restart index {_gameRestartIndex} is outside the level list; continuing at the first scene.");
        return 0;
    }

    private void LoadLevel(string scene)
    {
        if (!World.Scenes.Contains(scene))
        {
            World.Log.Error($"LevelManager: no scene \"{scene}\" is registered; known scenes: {string.Join(", ", World.Scenes.SceneNames)}.");
            return;
        }
        World.Scenes.Load(scene);
    }

    private void ApplyLaunchOverrides()
    {
        var launch = GameServices.For(World).Launch;
        var progress = StoredProgress.For(World);
        if (!string.IsNullOrEmpty(launch.Level))
        {
            int at = Array.IndexOf(_levelNames, launch.Level);
            if (at < 0)
            {
                World.Log.Warning($"LevelManager: the start level \"{launch.Level}\" is not in the level list; starting at the stored level.");
            }
            else if (Progress.CurrentIndex() != at || progress.Get(StoredKeys.LastLevel) != launch.Level || progress.Get(StoredKeys.Level) != at)
            {
                progress.Batch(() =>
                {
                    progress.Set(StoredKeys.Level, at);
                    progress.Set(StoredKeys.LastLevel, launch.Level);
                    progress.ResetCutSceneAndRepeatLevel();
                });
            }
        }
        if (launch.OverrideCutscene is bool cutscene) new OverrideManager().OverrideCutScene(progress, cutscene);
        if (launch.OverrideOnboarding is int onboarding) new OverrideManager { OnboardingIndex = onboarding }.OverRideOnBoarding(progress);
        if (launch.ResetCash is int cash) _upgradeSettings.ResetCash(progress, cash);
    }
}
