namespace Zemko.Cartona.Upgrades;

/// <summary>More seconds on the countdown per purchase; an onboarding level adds its own increment.</summary>
public sealed class UpgradeTimer : Upgrades
{
    private int _timerLevel;
    private float _timerValue;
    public bool _isOnBoardingLevel;
    public float _onBoardingTimerIncrement;

    public override void InitlizeValues()
    {
        _upgradeLevel = PlayerPrefNames.TimerLevel;
        _upgradeValue = PlayerPrefNames.TimerValue;
        _upgradeCost = PlayerPrefNames.TimerCost;
        // Checked reads: a damaged or hand-edited value never prices or sizes an upgrade.
        var store = StoredProgress.For(World);
        _timerLevel = store.GetInt(_upgradeLevel);
        _timerValue = store.GetFloat(_upgradeValue);
        _cost = store.GetInt(_upgradeCost);
        _cash = store.GetInt(PlayerPrefNames.Cash);
        SetButtonText(_timerLevel, _cost);
    }

    public override void UpdateButton()
    {
        if (ReachedMax) return;
        if (_timerValue >= Settings.MaxTimerLimit)
        {
            ButtonReachedMax(_timerLevel);
            return;
        }
        if (_buttonData.button != null) _buttonData.button.Interactable = _cash >= _cost;
        SetButtonText(_timerLevel, _cost);
    }

    public override void UpgradeButtonPress()
    {
        if (!CanPurchase(_timerValue >= Settings.MaxTimerLimit)) return;
        var store = World.Store;
        int paid;
        // One commit: a kill mid-purchase must never keep the payment without the level, or the reverse.
        using (var batch = store.BeginBatch())
        {
            paid = Pay();
            _timerLevel++;
            store.SetInt(_upgradeLevel, _timerLevel);
            _timerValue += _isOnBoardingLevel ? _onBoardingTimerIncrement : Settings.IncrementTimerPerUpgrade;
            store.SetFloat(_upgradeValue, _timerValue);
            _cost = _timerLevel * Settings.TimerCostMultiplier;
            store.SetInt(_upgradeCost, _cost);
            batch.Commit();
        }
        EventManager.OnCashUpdate.Invoke(paid);
        EventManager.OnUpgraded.Invoke();
        EventManager.OnTimerUpgraded.Invoke(_timerValue);
        Celebrate();
    }
}
