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

    /// <summary>Stores cash and the nine upgrade keys with their starting values, in this order.</summary>
    public void InitlizeValues()
    {
        var store = GameStore.Store;
        store.SetInt(PlayerPrefNames.Cash, StartingCash);
        store.SetInt(PlayerPrefNames.WorkerCountLevel, StartingWorkerCountLevel);
        store.SetInt(PlayerPrefNames.WorkersCountValue, StartingWorkerCountValue);
        store.SetInt(PlayerPrefNames.WorkerCountCost, StartingWorkerCountCost);
        store.SetInt(PlayerPrefNames.WorkersSpeedLevel, StartingSpeedLevel);
        store.SetFloat(PlayerPrefNames.WorkersSpeedValue, StartingSpeedValue);
        store.SetFloat(PlayerPrefNames.LiftingSpeedValue, StartingLiftingTimeValue);
        store.SetInt(PlayerPrefNames.WorkerSpeedCost, StartingSpeedCost);
        store.SetInt(PlayerPrefNames.TimerLevel, StartingTimerLevel);
        store.SetFloat(PlayerPrefNames.TimerValue, StartingTimerValue);
        store.SetInt(PlayerPrefNames.TimerCost, StartingTimerCost);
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
        GameStore.Log?.Info(string.Format("Ovride Cash to {0}", cash));
    }

    public void OverRideWorkerCount(int level) => CheckLevel(level);
    public void OverRideSpeedCount(int level) => CheckLevel(level);
    public void OverRideTimerCount(int level) => CheckLevel(level);

    private static void CheckLevel(int level)
    {
        if (level <= 0) GameStore.Log?.Error("Set Level Above 0");
    }
}
