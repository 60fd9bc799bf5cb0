using System.Globalization;
using System.Numerics;
using Cartona.Engine.Animation;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.Tweens;
using Cartona.Engine.UI;

namespace Zemko.Cartona;

/// <summary>
/// The loading level's overlay: cash and items-left counters, the hint and settings buttons, the start
/// control and the upgrade panel before play, floating cash labels, upgrade texts, the win picture, the
/// fail panel and the attempt number. It reacts only to hub events and the player's presses, and starts
/// play on the start control or the first joystick tap — once, whichever comes first.
/// </summary>
public sealed partial class CartonaUI : Component
{
    /// <summary>The object that holds a text and the text itself.</summary>
    public sealed class BasicTextParameters
    {
        public SceneObject? Holder;
        public Text? Text;
    }

    /// <summary>Which upgrade button a cash-flow animation flies to.</summary>
    public enum ButtonType { Worker = 0, Speed = 1, loading = 2, Timer = 3 }

    /// <summary>Labels in the cash pool; a change while all are in flight shows no label.</summary>
    public const int CashLabelPoolSize = 12;

    [Required] public Animator _upgradePanelAnimator = null!;
    [Required] public SceneObject _startGamebutton = null!;
    [Required] public SceneObject hintButton = null!;
    [Required] public SceneObject _settingsButton = null!;
    public BasicTextParameters failBasicParameters = new();
    public BasicTextParameters _levelRepeatNumberText = new();
    [Required] public SceneObject winImage = null!;
    [Required] public RectTransform cashPanel = null!;
    [Required] public Text cashText = null!;
    [Required] public RectTransform objectsPanel = null!;
    [Required] public RectTransform _cashIcon = null!, _objectsIcon = null!;
    [Required] public Text objectsText = null!;
    [Required] public Text _remainingItemsText = null!;
    [Required] public Canvas _joystickCanvas = null!;
    public Color _positiveCoinColor = new(0.35f, 0.85f, 0.35f);
    public Color _negativeCoinColor = new(0.95f, 0.35f, 0.3f);
    [Required] public CashFollowToUpgrade cashFollow = null!;
    [Required] public Transform cashIncrementParent = null!;
    [Required] public Template cashIncrementTemplate = null!;
    [Required] public Transform cashIncrementStartingPos = null!, cashIncrementEndPos = null!;
    public List<Text> cashIncrementStack = new();
    public string cashIncrementVal = "";
    [Required] public Transform _upgradeTextParent = null!;
    [Required] public Template _upgradeTextTemplate = null!;
    [Required] public RectTransform[] _upgradeTweenPositions = Array.Empty<RectTransform>();
    public List<Text> _upgradeTweenCollection = new();
    [Required] public IntVariable _totalItemsCount = null!, _cashPerItem = null!;
    public Joystick? _joystick;
    public bool _isLevelStarted;
    public float cashInWallet;
    public int currentCash;
    public int tweenCash;
    public int totalItems;
    public Tween? _cashIncrementTween;

    // PERF: what the per-delivery cash animations reuse (see tweenCashIncrement and ShowCashText).
    private Func<int>? _getCounted;
    private Action<int>? _setCounted;
    private Action? _counterEnded;
    private int _countedShown;
    private string? _cashChangeText;
    private bool _cashChangeNegative;
    private float _cashChangeCost;
    private Dictionary<Text, Action>? _labelHiders;

    /// <summary>Raised once when this overlay starts play (by the start control, a tap, or a key).</summary>
    public event Action? PlayStarted;

    protected override void OnCreate()
    {
        Listen(EventManager.OnUpgraded, Instance_OnUpgraded);
        Listen(EventManager.OnCashUpdate, Instance_OnCashUpdate);
        Listen(EventManager.OnItemPicked, Instance_OnItemPicked);
        Listen(EventManager.OnAllItemsCollected, Instance_OnAllItemsCollected);
        Listen(EventManager.OnTimerUpgraded, Instance_OnTimerUpgraded);
        Listen(EventManager.OnSpeedUpgraded, Instance_OnSpeedUpgraded);
        Listen(EventManager.OnWorkerUpgrded, Instance_OnWorkerUpgrded);
        Listen(EventManager.OnDisableUI, Instance_OnDisableUI);
        Listen(EventManager.OnEnableUI, Instance_OnEnableUI);
        Listen(EventManager.OnTruckLeaving, Instance_OnTruckLeaving);
        Listen(EventManager.OnGameStarted, Instance_OnGameStarted);
        Listen(EventManager.OnTimeOut, Instance_OnTimeOut);
        Listen(EventManager.OnHighlighObjects, Instance_OnHighlighObjects);
        Listen(EventManager.OnDisableHighlights, Instance_OnDisableHighlights);
    }

    protected override void OnStart()
    {
        _upgradeTweenCollection = new List<Text>();
        totalItems = _totalItemsCount?.Value ?? 0;
        var cutScene = CutSceneManager.instance;
        if (cutScene != null && cutScene.Stage < LifeStage.Destroying && cutScene._joystick != null) _joystick = cutScene._joystick;
        // The resting stick would sit under the upgrade panel; it shows once play starts.
        if (_joystick != null && !_startRequested) _joystick.ShowWhenIdle = false;
        IntantiateCashIncrement();
        ShowItemsLeft();
        if (_levelRepeatNumberText.Text != null)
            _levelRepeatNumberText.Text.Value = string.Format(CultureInfo.InvariantCulture, "Attempt Number {0}", StoredProgress.For(World).Get(StoredKeys.LevelRepeatNumber));
        InstantiateCashIncrementCash();
        if (!StoredProgress.For(World).IsStartingCutScene())
        {
            _levelRepeatNumberText.Holder?.SetActive(true);
            if (_joystickCanvas != null) _joystickCanvas.Enabled = true;
        }
    }

    protected override void OnUpdate()
    {
        if (_isLevelStarted) return;
        if (_joystick != null && _joystick.TapCountReached) StartGameButton();
    }

    /// <summary>
    /// Starts play. The start control and the first joystick tap both lead here, so the flag is set here:
    /// whichever comes first starts the level, and a second press in the same or a later frame does nothing.
    /// </summary>
    public void StartGameButton()
    {
        if (_startRequested) return;
        _isLevelStarted = true;
        _startRequested = true;
        _startGamebutton?.SetActive(false);
        ToggleUpgradePanel(false);
        _levelRepeatNumberText.Holder?.SetActive(false);
        var cutScene = CutSceneManager.instance;
        if (cutScene != null && cutScene.Stage < LifeStage.Destroying) cutScene.GameStarted();
        PlayStarted?.Invoke();
    }

    private bool _startRequested;

    /// <summary>True once play was started from this overlay.</summary>
    public bool HasStarted => _startRequested;

    /// <summary>Bound to the hint button.</summary>
    public void HighlightAllObjects() => EventManager.OnHighlighObjects.Invoke();

    public void ToggleTopUI(bool state)
    {
        hintButton?.SetActive(state);
        _settingsButton?.SetActive(state);
        StopIcon(_cashIcon);
        StopIcon(_objectsIcon);
        cashPanel?.SceneObject.SetActive(state);
        objectsPanel?.SceneObject.SetActive(state);
    }

    public void ToggleUpgradePanel(bool state) => _upgradePanelAnimator?.SetBool("Active", state);

    public void ToggleAllUI(bool state)
    {
        ToggleTopUI(state);
        if (_joystickCanvas != null) _joystickCanvas.Enabled = state;
        ToggleUpgradePanel(state);
        _startGamebutton?.SetActive(state);
    }

    private void ShowItemsLeft()
    {
        if (objectsText != null) objectsText.Value = totalItems.ToString(CultureInfo.InvariantCulture);
    }

    private void StopIcon(RectTransform? icon)
    {
        if (icon == null) return;
        World.Tweens.Kill(icon.Transform);
    }

    private void ShakeIcon(RectTransform? icon)
    {
        if (icon == null) return;
        var t = icon.Transform;
        World.Tweens.Kill(t);
        t.LocalScale = Vector3.One;
        t.TweenShakeScale(0.5f, 0.5f, 10, 90f, true).SetReusable();
    }
}
