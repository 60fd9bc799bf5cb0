namespace Zemko.Cartona.Upgrades;

/// <summary>Faster walking per purchase, which also shortens the NPC workers' lifting time down to its floor.</summary>
public sealed class UpgradeSpeed : Upgrades
{
    private int _speedLevel;
    private float _speedValue;
    private float _liftingValue;

    public override void InitlizeValues()
    {
        _upgradeLevel = PlayerPrefNames.WorkersSpeedLevel;
        _upgradeValue = PlayerPrefNames.WorkersSpeedValue;
        _upgradeCost = PlayerPrefNames.WorkerSpeedCost;
        // Checked reads: a damaged or hand-edited value never prices or sizes an upgrade.
        var store = StoredProgress.For(World);
        _speedLevel = store.GetInt(_upgradeLevel);
        _speedValue = store.GetFloat(_upgradeValue);
        _liftingValue = store.GetFloat(PlayerPrefNames.LiftingSpeedValue);
        _cost = store.GetInt(_upgradeCost);
        _cash = store.GetInt(PlayerPrefNames.Cash);
        SetButtonText(_speedLevel, _cost);
    }

    public override void UpdateButton()
    {
        if (ReachedMax) return;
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
        var store = World.Store;
        int paid;
        bool liftingLowered = false;
        // One commit: a kill mid-purchase must never keep the payment without the level, or the reverse.
        using (var batch = store.BeginBatch())
        {
            paid = Pay();
            _speedLevel++;
            store.SetInt(_upgradeLevel, _speedLevel);
            _speedValue += Settings.IncrementSpeedPerUpgrade;
            store.SetFloat(_upgradeValue, _speedValue);
            if (_liftingValue > Settings.MaxLiftingSpeedLimit)
            {
                _liftingValue -= Settings.DecrementLiftingTimePerUpgrade;
                store.SetFloat(PlayerPrefNames.LiftingSpeedValue, _liftingValue);
                liftingLowered = true;
            }
            _cost = _speedLevel * Settings.SpeedCostMultiplier;
            store.SetInt(_upgradeCost, _cost);
            batch.Commit();
        }
        if (liftingLowered) EventManager.OnLiftingUpgraded.Invoke(_liftingValue);
        EventManager.OnCashUpdate.Invoke(paid);
        EventManager.OnUpgraded.Invoke();
        EventManager.OnSpeedUpgraded.Invoke(_speedValue);
        Celebrate();
    }
}
