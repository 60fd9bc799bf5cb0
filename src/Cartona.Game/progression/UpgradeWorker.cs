namespace Zemko.Cartona.Upgrades;

/// <summary>One more worker per purchase, up to exactly <see cref="UpgradeSettings.MaxWorkerLimit"/>.</summary>
public sealed class UpgradeWorker : Upgrades
{
    private int _workerLevel;
    private int _workerValue;

    public override void InitlizeValues()
    {
        _upgradeLevel = PlayerPrefNames.WorkerCountLevel;
        _upgradeValue = PlayerPrefNames.WorkersCountValue;
        _upgradeCost = PlayerPrefNames.WorkerCountCost;
        // Checked reads: a damaged or hand-edited value never prices or sizes an upgrade.
        var store = StoredProgress.For(World);
        _workerLevel = store.GetInt(_upgradeLevel);
        _workerValue = store.GetInt(_upgradeValue);
        _cost = store.GetInt(_upgradeCost);
        _cash = store.GetInt(PlayerPrefNames.Cash);
        SetButtonText(_workerLevel, _cost);
    }

    public override void UpdateButton()
    {
        if (ReachedMax) return;
        int max = Settings.MaxWorkerLimit;
        if (_workerValue == max)
        {
            ButtonReachedMax(_workerLevel);
            return;
        }
        var button = _buttonData.button;
        if (_cash < _cost)
        {
            if (button != null) button.Interactable = false;
            SetButtonText(_workerLevel, _cost);
        }
        else if (_workerValue < max)
        {
            if (button != null) button.Interactable = true;
            SetButtonText(_workerLevel, _cost);
        }
    }

    public override void UpgradeButtonPress()
    {
        // Above the limit the button is left as it is, so only "exactly at" counts as the maximum here too.
        if (!CanPurchase(_workerValue >= Settings.MaxWorkerLimit)) return;
        var store = World.Store;
        int paid;
        // One commit: a kill mid-purchase must never keep the payment without the level, or the reverse.
        using (var batch = store.BeginBatch())
        {
            paid = Pay();
            _workerLevel++;
            store.SetInt(_upgradeLevel, _workerLevel);
            _workerValue += Settings.IncrementWorkerPerUpgrade;
            store.SetInt(_upgradeValue, _workerValue);
            _cost = _workerLevel * Settings.WorkerCountCostMultiplier;
            store.SetInt(_upgradeCost, _cost);
            batch.Commit();
        }
        EventManager.OnCashUpdate.Invoke(paid);
        EventManager.OnUpgraded.Invoke();
        EventManager.OnWorkerUpgrded.Invoke();
        Celebrate();
    }
}
