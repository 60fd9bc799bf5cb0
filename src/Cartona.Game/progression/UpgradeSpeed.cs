namespace Zemko.Cartona.Upgrades;

/// <summary>Faster walking per purchase, which also shortens the NPC workers' lifting time down to its floor.</summary>
public sealed class UpgradeSpeed : Upgrades
{
    private int _speedLevel;
    private float _speedValue;
    private float _liftingValue;

    public override void InitlizeValues()
    {
        // Reads are checked: a damaged or hand-edited value never prices or sizes an upgrade.
        var progress = StoredProgress.For(World);
        _speedLevel = progress.Get(StoredKeys.WorkersSpeedLevel);
        _speedValue = progress.Get(StoredKeys.WorkersSpeedValue);
        _liftingValue = progress.Get(StoredKeys.LiftingSpeedValue);
        _cost = progress.Get(StoredKeys.WorkerSpeedCost);
        _cash = progress.Get(StoredKeys.Cash);
        SetButtonText(_speedLevel, _cost);
    }

    public override void UpdateButton()
    {
        if (ReachedMax) return;
        // The speed value, not the level, decides the maximum; >= is needed because repeated float
        // increments can step past the limit without equalling it.
        if (_speedValue >= Settings.MaxSpeedLimit)
        {
            ButtonReachedMax(_speedLevel);
            return;
        }
        if (_buttonData.button != null) _buttonData.button.Interactable = _cash >= _cost;
        SetButtonText(_speedLevel, _cost);
    }

    public override void UpgradeButtonPress()
    {
        if (!CanPurchase(_speedValue >= Settings.MaxSpeedLimit)) return;
        var progress = StoredProgress.For(World);
        int paid;
        bool liftingLowered = false;
        // One commit: a kill mid-purchase must never keep the payment without the level, or the reverse.
        using (var batch = progress.BeginBatch())
        {
            paid = Pay();
            _speedLevel++;
            progress.Set(StoredKeys.WorkersSpeedLevel, _speedLevel);
            _speedValue += Settings.IncrementSpeedPerUpgrade;
            progress.Set(StoredKeys.WorkersSpeedValue, _speedValue);
            if (_liftingValue > Settings.MaxLiftingSpeedLimit)
            {
                _liftingValue -= Settings.DecrementLiftingTimePerUpgrade;
                progress.Set(StoredKeys.LiftingSpeedValue, _liftingValue);
                liftingLowered = true;
            }
            _cost = _speedLevel * Settings.SpeedCostMultiplier;
            progress.Set(StoredKeys.WorkerSpeedCost, _cost);
            batch.Commit();
        }
        if (liftingLowered) EventManager.OnLiftingUpgraded.Invoke(_liftingValue);
        EventManager.OnCashUpdate.Invoke(paid);
        EventManager.OnUpgraded.Invoke();
        EventManager.OnSpeedUpgraded.Invoke(_speedValue);
        Celebrate();
    }
}
