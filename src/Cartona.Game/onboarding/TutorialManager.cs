using Cartona.Engine.Animation;
using Cartona.Engine.Scenes;
using Cartona.Engine.Tweens;
using Cartona.Engine.UI;
using Zemko.Cartona.Upgrades;

namespace Zemko.Cartona;

/// <summary>
/// Leads a new player through the tutorial level in two passes, remembered in the stored onboarding
/// state: 0 learns walking, picking up and delivering (arrows over the six items, a pick-up hint for the
/// chair, then a delivery hint); 1 learns the three upgrades in order, worker, speed, timer, with play
/// withheld until the last is bought, which stores −1 (finished).
/// </summary>
public sealed class TutorialManager : Component
{
    public const int TutorialItems = 6;
    public const int ChairIndex = 2;

    public PickUpItems?[] _pickUpItems = new PickUpItems?[TutorialItems];
    public SceneObject?[] _arrowTutorials = new SceneObject?[TutorialItems];
    [Required] public Canvas _joystickCanvas = null!;
    [Required] public SceneObject _startButton = null!;
    [Required] public Animator _upgradesPanel = null!;
    [Required] public SceneObject _arrowParentTutorial = null!;
    [Required] public SceneObject _pickRestSeatTutorial = null!;
    [Required] public SceneObject _dropItemTutorial = null!;
    public OnBoardUpgradeButtons _workerUpgrade = new(), _speedUpgrade = new(), _timerUpgrade = new();

    private int _state;
    private bool _upgradeLesson;
    private bool _itemsHooked;

    /// <summary>The state read when the tutorial became active.</summary>
    public int State => _state;

    protected override void OnCreate()
    {
        Listen(EventManager.OnEnableUI, OnEnableUI);
        Listen(EventManager.OnDisableUI, OnDisableUI);
        Listen(EventManager.OnGameStarted, OnGameStarted);
        Listen(EventManager.OnItemPicked, OnItemPicked);
        Listen(EventManager.OnHighlighObjects, OnHighlighObjects);
        Listen(EventManager.OnDisableHighlights, OnDisableHighlights);
        Listen(EventManager.OnAllItemsCollected, OnAllItemsCollected);
        Listen(EventManager.OnTimeOut, OnTimeOut);
        Listen(EventManager.OnWorkerUpgrded, OnWorkerUpgrded);
        Listen(EventManager.OnSpeedUpgraded, OnSpeedUpgraded);
        Listen(EventManager.OnTimerUpgraded, OnTimerUpgraded);
        Listen(EventManager.OnCashUpdate, OnCashUpdate);
    }

    protected override void OnEnable()
    {
        _state = StoredProgress.For(World).Get(StoredKeys.OnBoardingState);
        _upgradeLesson = _state == 1;
    }

    // The purchases matter to the tutorial only on an enable that began the upgrade lesson.
    private bool HearsUpgrades => _state == 1;

    protected override void OnStart()
    {
        if (_state == 0) PanelObject()?.SetActive(false);
        if (_state == 1)
        {
            _joystickCanvas.Enabled = false;
            _startButton.SetActive(false);
            _workerUpgrade.Tutorial?.SetActive(true);
            SetButton(_speedUpgrade, false);
            SetButton(_timerUpgrade, false);
            // A lesson the wallet cannot pay for must not hold play back for good.
            EndLessonIfUnaffordable();
        }
        HookItems();
    }

    private void HookItems()
    {
        if (_itemsHooked) return;
        _itemsHooked = true;
        for (int i = 0; i < _pickUpItems.Length; i++)
        {
            var item = _pickUpItems[i];
            if (item == null) continue;
            int index = i;
            item.OnItemInHand += () => OnItemInHand(index);
        }
    }

    private void OnItemInHand(int index)
    {
        if (index < _arrowTutorials.Length) _arrowTutorials[index]?.SetActive(false);
        if (index == ChairIndex && _state == 0)
        {
            _pickRestSeatTutorial.SetActive(false);
            _dropItemTutorial.SetActive(true);
        }
    }

    private void OnEnableUI()
    {
        switch (_state)
        {
            case -1:
                _startButton.SetActive(true);
                PanelObject()?.SetActive(true);
                break;
            case 0:
                _startButton.SetActive(true);
                break;
            case 1:
                PanelObject()?.SetActive(true);
                break;
        }
    }

    private void OnDisableUI()
    {
        _startButton.SetActive(false);
        _upgradesPanel.SetBool("Active", false);
    }

    private void OnGameStarted()
    {
        _startButton.SetActive(false);
        _upgradesPanel.SetBool("Active", false);
        if (_state == 0) _pickRestSeatTutorial.SetActive(true);
    }

    private void OnItemPicked()
    {
        if (_state != 0) return;
        _pickRestSeatTutorial.SetActive(false);
        _dropItemTutorial.SetActive(false);
    }

    /// <summary>
    /// A player quick enough to load every piece before the first pass runs out has learnt the level; the
    /// onboarding ends there, since an open state would otherwise follow them into later levels (where a
    /// time-out in state 0 would be taken for the onboarding's).
    /// </summary>
    private void OnAllItemsCollected()
    {
        if (StoredProgress.For(World).Get(StoredKeys.OnBoardingState) == -1) return;
        StoredProgress.For(World).Set(StoredKeys.OnBoardingState, -1);
    }

    /// <summary>The pass is over: its hints would otherwise sit over the time-out card and its dialog.</summary>
    private void OnTimeOut()
    {
        _pickRestSeatTutorial.SetActive(false);
        _dropItemTutorial.SetActive(false);
    }

    private void OnHighlighObjects() => _arrowParentTutorial.SetActive(true);

    private void OnDisableHighlights() => _arrowParentTutorial.SetActive(false);

    private void OnWorkerUpgrded()
    {
        if (!HearsUpgrades) return;
        SetButton(_workerUpgrade, false);
        _workerUpgrade.Tutorial?.SetActive(false);
        SetButton(_speedUpgrade, true);
        _speedUpgrade.Tutorial?.SetActive(true);
    }

    private void OnSpeedUpgraded(float speed)
    {
        if (!HearsUpgrades) return;
        SetButton(_speedUpgrade, false);
        _speedUpgrade.Tutorial?.SetActive(false);
        SetButton(_timerUpgrade, true);
        _timerUpgrade.Tutorial?.SetActive(true);
    }

    private void OnTimerUpgraded(float time)
    {
        if (HearsUpgrades) FinishLesson();
    }

    private void FinishLesson()
    {
        if (!_upgradeLesson) return;
        _upgradeLesson = false;
        _timerUpgrade.Tutorial?.SetActive(false);
        _startButton.SetActive(true);
        _joystickCanvas.Enabled = true;
        StoredProgress.For(World).Set(StoredKeys.OnBoardingState, -1);
    }

    // Purchases raise the cash event first; the step events follow, so this sees the step before it moves.
    private void OnCashUpdate(float amount)
    {
        if (HearsUpgrades) World.Tweens.DelayedCall(0f, EndLessonIfUnaffordable).SetTarget(this);
    }

    /// <summary>
    /// The lesson is left only by buying the button it points at. If the cash no longer covers that
    /// price (the onboarding grant and the first pass's earnings fell short), the player would be left with
    /// no joystick and no start control forever; the lesson then ends early, as if finished, with a line
    /// in the log.
    /// </summary>
    private void EndLessonIfUnaffordable()
    {
        if (!_upgradeLesson) return;
        var step = CurrentStep();
        if (step?.Button == null) return;
        var upgrade = step.Button.GetComponent<Upgrades.Upgrades>();
        if (upgrade == null || upgrade.ReachedMax) return;
        int cash = StoredProgress.For(World).Get(StoredKeys.Cash);
        if (cash >= upgrade.Cost) return;
        World.Log.Warning($"Tutorial: {cash} cash cannot pay the {upgrade.Cost} the upgrade lesson asks for; the lesson ends here.");
        _workerUpgrade.Tutorial?.SetActive(false);
        _speedUpgrade.Tutorial?.SetActive(false);
        SetButton(_workerUpgrade, true);
        SetButton(_speedUpgrade, true);
        SetButton(_timerUpgrade, true);
        FinishLesson();
    }

    private OnBoardUpgradeButtons? CurrentStep()
    {
        if (_workerUpgrade.Button is { Enabled: true }) return _workerUpgrade;
        if (_speedUpgrade.Button is { Enabled: true }) return _speedUpgrade;
        if (_timerUpgrade.Button is { Enabled: true }) return _timerUpgrade;
        return null;
    }

    private static void SetButton(OnBoardUpgradeButtons step, bool enabled)
    {
        if (step.Button != null) step.Button.Enabled = enabled;
    }

    private SceneObject? PanelObject() => _upgradesPanel.SceneObject;
}
