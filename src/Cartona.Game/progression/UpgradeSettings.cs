using System.Globalization;

namespace Zemko.Cartona;

/// <summary>
/// The upgrade tables: starting values, increments, price factors and maxima of the three upgrades.
/// Every number is authored in content. <see cref="InitlizeValues"/> puts cash and every upgrade key back
/// to its starting value (each key's own, declared in <see cref="StoredKeys"/>).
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
    public void InitlizeValues(StoredProgress progress) => progress.SetStart(StoredKeys.UpgradeKeys, this);

    /// <summary>Stores the starting values of <paramref name="keys"/> only, as one group of changes.</summary>
    internal void InitlizeMissing(StoredProgress progress, IEnumerable<StoredKey> keys) => progress.SetStart(keys, this);

    public void ResetAllValues(StoredProgress progress) => InitlizeValues(progress);

    /// <summary>Developer command: sets the stored cash.</summary>
    public void ResetCash(StoredProgress progress, int cash)
    {
        if (cash < 0)
        {
            progress.Log.Error("Set Cash Above 0");
            return;
        }
        progress.Set(StoredKeys.Cash, cash);
        progress.Log.Info(string.Format(CultureInfo.InvariantCulture, "Ovride Cash to {0}", cash));
    }

    public void OverRideWorkerCount(StoredProgress progress, int level) => CheckLevel(progress, level);
    public void OverRideSpeedCount(StoredProgress progress, int level) => CheckLevel(progress, level);
    public void OverRideTimerCount(StoredProgress progress, int level) => CheckLevel(progress, level);

    private static void CheckLevel(StoredProgress progress, int level)
    {
        if (level <= 0) progress.Log.Error("Set Level Above 0");
    }
}
