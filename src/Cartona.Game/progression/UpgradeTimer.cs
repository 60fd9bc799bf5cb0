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
        // Reads are checked: a damaged or hand-edited value never prices or sizes an upgrade.
        var progress = StoredProgress.For(World);
        _timerLevel = progress.Get(StoredKeys.TimerLevel);
        _timerValue = progress.Get(StoredKeys.TimerValue);
        _cost = progress.Get(StoredKeys.TimerCost);
        _cash = progress.Get(StoredKeys.Cash);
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
        var progress = StoredProgress.For(World);
        int paid;
        // One commit: a kill mid-purchase must never keep the payment without the level, or the reverse.
        using (var batch = progress.BeginBatch())
        {
            paid = Pay();
            _timerLevel++;
            progress.Set(StoredKeys.TimerLevel, _timerLevel);
            _timerValue += _isOnBoardingLevel ? _onBoardingTimerIncrement : Settings.IncrementTimerPerUpgrade;
            progress.Set(StoredKeys.TimerValue, _timerValue);
            _cost = _timerLevel * Settings.TimerCostMultiplier;
            progress.Set(StoredKeys.TimerCost, _cost);
            batch.Commit();
        }
        EventManager.OnCashUpdate.Invoke(paid);
        EventManager.OnUpgraded.Invoke();
        EventManager.OnTimerUpgraded.Invoke(_timerValue);
        Celebrate();
    }
}
