namespace Zemko.Cartona.Upgrades;

/// <summary>One more worker per purchase, up to exactly <see cref="UpgradeSettings.MaxWorkerLimit"/>.</summary>
public sealed class UpgradeWorker : Upgrades
{
    private int _workerLevel;
    private int _workerValue;

    public override void InitlizeValues()
    {
        // Reads are checked: a damaged or hand-edited value never prices or sizes an upgrade.
        var progress = StoredProgress.For(World);
        _workerLevel = progress.Get(StoredKeys.WorkerCountLevel);
        _workerValue = progress.Get(StoredKeys.WorkersCountValue);
        _cost = progress.Get(StoredKeys.WorkerCountCost);
        _cash = progress.Get(StoredKeys.Cash);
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
        var progress = StoredProgress.For(World);
        int paid;
        // One commit: a kill mid-purchase must never keep the payment without the level, or the reverse.
        using (var batch = progress.BeginBatch())
        {
            paid = Pay();
            _workerLevel++;
            progress.Set(StoredKeys.WorkerCountLevel, _workerLevel);
            _workerValue += Settings.IncrementWorkerPerUpgrade;
            progress.Set(StoredKeys.WorkersCountValue, _workerValue);
            _cost = _workerLevel * Settings.WorkerCountCostMultiplier;
            progress.Set(StoredKeys.WorkerCountCost, _cost);
            batch.Commit();
        }
        EventManager.OnCashUpdate.Invoke(paid);
        EventManager.OnUpgraded.Invoke();
        EventManager.OnWorkerUpgrded.Invoke();
        Celebrate();
    }
}
