using System.Globalization;
using Cartona.Engine.Scenes;
using Zemko.Cartona.Platform;

namespace Zemko.Cartona.Upgrades;

/// <summary>
/// An upgrade button: shows its level and price, is interactable only when the player can afford it and
/// it is not at its maximum, and on a press pays, raises level, value and price, stores them and
/// announces the change on the hub. Subclasses name the keys and the rule of their value.
/// </summary>
public abstract class Upgrades : Component
{
    [Required] public ButtonData _buttonData = new();
    [Required] public UpgradeSettings _upgradeSettings = null!;
    protected int _cash;
    protected int _cost;

    private bool _atMax;
    private int _shownLevel = -1;
    private float _shownCost = float.NaN;

    /// <summary>True once the button shows its maximum look; it keeps it until the scene reloads.</summary>
    public bool ReachedMax => _atMax;

    /// <summary>The price the next purchase pays.</summary>
    public int Cost => _cost;

    protected override void OnCreate()
    {
        // The button sits on this component's own object, so it is pressable exactly while this listens.
        Listen(_buttonData.button?.OnClick, OnButtonClicked);
        Listen(EventManager.OnCashUpdate, OnCashUpdate);
    }

    protected override void OnEnable()
    {
        InitlizeValues();
        UpdateButton();
    }

    public abstract void InitlizeValues();
    public abstract void UpdateButton();
    public abstract void UpgradeButtonPress();

    /// <summary>Handler of <see cref="EventManager.OnCashUpdate"/>; the payload is not used.</summary>
    public void OnCashUpdate(float cash)
    {
        _cash = StoredProgress.For(World).Get(StoredKeys.Cash);
        UpdateButton();
    }

    public void SetButtonText(int level, float cost)
    {
        // Every delivery refreshes the buttons; the texts are only made again when a figure changed.
        if (_buttonData.Level != null && level != _shownLevel)
            _buttonData.Level.Value = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", level);
        if (_buttonData.Cost != null && !cost.Equals(_shownCost))
            _buttonData.Cost.Value = string.Format(CultureInfo.InvariantCulture, "{0}", cost);
        _shownLevel = level;
        _shownCost = cost;
    }

    public void ButtonReachedMax(int level)
    {
        _atMax = true;
        if (_buttonData.button != null) _buttonData.button.Interactable = false;
        _buttonData.Level?.SceneObject.SetActive(false);
        _buttonData.CoinImage?.SceneObject.SetActive(false);
        _buttonData.Cost?.SceneObject.SetActive(false);
        _buttonData.MaxLevelObj?.SetActive(true);
    }

    /// <summary>
    /// Whether a purchase may go ahead. The button's interactable state used to be the only guard, so a
    /// press that reached the component another way (a key, a pad, a press in the frame cash fell) paid
    /// without the cash and drove it negative; the purchase itself now refuses, changing nothing.
    /// </summary>
    protected bool CanPurchase(bool atMax)
    {
        if (atMax || _atMax)
        {
            World.Log.Info($"{GetType().Name}: already at its maximum; nothing bought.");
            return false;
        }
        _cash = StoredProgress.For(World).Get(StoredKeys.Cash);
        if (_cash < _cost)
        {
            World.Log.Info($"{GetType().Name}: {_cash} cash does not cover the price {_cost}; nothing bought.");
            return false;
        }
        return true;
    }

    /// <summary>Pays the price and stores the cash; returns the price paid.</summary>
    protected int Pay()
    {
        int paid = _cost;
        _cash -= _cost;
        StoredProgress.For(World).Set(StoredKeys.Cash, _cash);
        return paid;
    }

    /// <summary>The sound and particle every purchase ends with.</summary>
    protected void Celebrate()
    {
        var sound = SoundManager.Singleton;
        if (sound != null && sound.Stage < LifeStage.Destroying) sound.PlayUpgradeClip();
        _buttonData.Particle?.Play();
    }

    private void OnButtonClicked() => UpgradeButtonPress();

    protected UpgradeSettings Settings => _upgradeSettings ?? FallbackSettings;

    // An unset asset is a content fault; an empty table keeps the button inert rather than crashing.
    private static readonly UpgradeSettings FallbackSettings = new();
}
