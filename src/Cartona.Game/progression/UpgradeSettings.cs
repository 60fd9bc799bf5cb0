using System.Globalization;
using Cartona.Engine.Storage;
using Zemko.Cartona.Platform;

namespace Zemko.Cartona;

/// <summary>
/// The upgrade tables: starting values, increments, price factors and maxima of the three upgrades.
/// Every number is authored in content. <see cref="InitlizeValues"/> puts cash and every upgrade key back
/// to its starting value.
/// </summary>
// TODO: the upgrade buttons that read the increments and maxima come with the upgrade economy work.
public sealed class UpgradeSettings
{
    public int StartingCash;
    public int StartingWorkerCountLevel;
    public int StartingWorkerCountValue;
    public int StartingWorkerCountCost;
    public int IncrementWorkerPerUpgrade;
    public int WorkerCountCostMultiplier;
    public int MaxWorkerLimit;
    public int StartingSpeedLevel;
    public float StartingSpeedValue;
    public float StartingLiftingTimeValue;
    public int StartingSpeedCost;
    public float IncrementSpeedPerUpgrade;
    public int SpeedCostMultiplier;
    public float DecrementLiftingTimePerUpgrade;
    public float MaxSpeedLimit;
    public float MaxLiftingSpeedLimit;
    public int StartingTimerLevel;
    public float StartingTimerValue;
    public int StartingTimerCost;
    public int IncrementTimerPerUpgrade;
    public int TimerCostMultiplier;
    public int MaxTimerLimit;

    /// <summary>Stores cash and the nine upgrade keys with their starting values, in this order, as one group of changes.</summary>
    public void InitlizeValues()
    {
        var store = GameStore.Store;
        store.Batch(() =>
        {
            foreach (var key in ProgressKeys.UpgradeKeys) SetStartingValue(store, key);
        });
    }

    /// <summary>Stores the starting values of <paramref name="keys"/> only, as one group of changes.</summary>
    internal void InitlizeMissing(IEnumerable<string> keys)
    {
        var store = GameStore.Store;
        store.Batch(() =>
        {
            foreach (var key in keys) SetStartingValue(store, key);
        });
    }

    private void SetStartingValue(IKeyValueStore store, string key)
    {
        if (key == PlayerPrefNames.Cash) store.SetInt(key, StartingCash);
        else if (key == PlayerPrefNames.WorkerCountLevel) store.SetInt(key, StartingWorkerCountLevel);
        else if (key == PlayerPrefNames.WorkersCountValue) store.SetInt(key, StartingWorkerCountValue);
        else if (key == PlayerPrefNames.WorkerCountCost) store.SetInt(key, StartingWorkerCountCost);
        else if (key == PlayerPrefNames.WorkersSpeedLevel) store.SetInt(key, StartingSpeedLevel);
        else if (key == PlayerPrefNames.WorkersSpeedValue) store.SetFloat(key, StartingSpeedValue);
        else if (key == PlayerPrefNames.LiftingSpeedValue) store.SetFloat(key, StartingLiftingTimeValue);
        else if (key == PlayerPrefNames.WorkerSpeedCost) store.SetInt(key, StartingSpeedCost);
        else if (key == PlayerPrefNames.TimerLevel) store.SetInt(key, StartingTimerLevel);
        else if (key == PlayerPrefNames.TimerValue) store.SetFloat(key, StartingTimerValue);
        else if (key == PlayerPrefNames.TimerCost) store.SetInt(key, StartingTimerCost);
    }

    public void ResetAllValues() => InitlizeValues();

    /// <summary>Developer command: sets the stored cash.</summary>
    public void ResetCash(int cash)
    {
        if (cash < 0)
        {
            GameStore.Log?.Error("Set Cash Above 0");
            return;
        }
        GameStore.Store.SetInt(PlayerPrefNames.Cash, cash);
        GameStore.Log?.Info(string.Format(CultureInfo.InvariantCulture, "Ovride Cash to {0}", cash));
    }

    public void OverRideWorkerCount(int level) => CheckLevel(level);
    public void OverRideSpeedCount(int level) => CheckLevel(level);
    public void OverRideTimerCount(int level) => CheckLevel(level);

    private static void CheckLevel(int level)
    {
        if (level <= 0) GameStore.Log?.Error("Set Level Above 0");
    }
}
