namespace Zemko.Cartona;

/// <summary>
/// Every stored key, declared once: its name (the catalogue's), its kind, its starting value and the
/// range play keeps it in. An absent key reads as 0, 0.0 or the empty text (or the default a reader
/// names); a present value of another kind reads as the starting value, one outside the range is
/// clamped, each reported once per run by <see cref="StoredProgress"/>.
/// </summary>
public static class StoredKeys
{
    private static readonly (double, double) Any = (double.NegativeInfinity, double.PositiveInfinity);
    private static readonly (double, double) NotNegative = (0, double.PositiveInfinity);

    // "Level" and "LevelIndex" of the catalogue are one stored entry.
    public static readonly StoredInt Level = Int(PlayerPrefNames.Level, _ => 0, _ => Any);
    public static readonly StoredText LastLevel = new(PlayerPrefNames.LastLevel);
    public static readonly StoredMark StartCutScene = new(PlayerPrefNames.StartCutScene);
    public static readonly StoredInt LevelRepeatNumber = Int(PlayerPrefNames.LevelRepeatNumber, _ => 1, _ => Any);
    public static readonly StoredInt OnBoardingState = Int(PlayerPrefNames.OnBoardingState, _ => 0, _ => Any);
    public static readonly StoredInt Sound = Int(PlayerPrefNames.Sound, _ => 1, _ => Any);
    public static readonly StoredInt Vibration = Int(PlayerPrefNames.Vibration, _ => 1, _ => Any);

    /// <summary>Number of the next loading level for the reports: 1 + loading levels passed.</summary>
    public static readonly StoredInt Pick = Int(AnalyticalEventNames.Mode_Pick, _ => 1, _ => Any);
    /// <summary>The same for decorating levels.</summary>
    public static readonly StoredInt Deco = Int(AnalyticalEventNames.Mode_Deco, _ => 1, _ => Any);

    public static readonly StoredInt Cash = Int(PlayerPrefNames.Cash, u => u?.StartingCash ?? 0, _ => NotNegative);
    public static readonly StoredInt WorkerCountLevel = Int(PlayerPrefNames.WorkerCountLevel, u => u?.StartingWorkerCountLevel ?? 0, _ => Any);
    public static readonly StoredInt WorkersSpeedLevel = Int(PlayerPrefNames.WorkersSpeedLevel, u => u?.StartingSpeedLevel ?? 0, _ => Any);
    public static readonly StoredInt TimerLevel = Int(PlayerPrefNames.TimerLevel, u => u?.StartingTimerLevel ?? 0, _ => Any);
    public static readonly StoredInt WorkerCountCost = Int(PlayerPrefNames.WorkerCountCost, u => u?.StartingWorkerCountCost ?? 0, _ => NotNegative);
    public static readonly StoredInt WorkerSpeedCost = Int(PlayerPrefNames.WorkerSpeedCost, u => u?.StartingSpeedCost ?? 0, _ => NotNegative);
    public static readonly StoredInt TimerCost = Int(PlayerPrefNames.TimerCost, u => u?.StartingTimerCost ?? 0, _ => NotNegative);

    // The player's worker is always there; the upgrade stops at its limit.
    public static readonly StoredInt WorkersCountValue = Int(PlayerPrefNames.WorkersCountValue, u => u?.StartingWorkerCountValue ?? 1,
        u => u is { MaxWorkerLimit: >= 1 } ? (1, Math.Max(u.MaxWorkerLimit, u.StartingWorkerCountValue)) : (1, double.PositiveInfinity));

    // Speed and countdown only grow from their start, and the last purchase may pass the limit by one step;
    // the lifting time only shrinks, and may end one step below its limit.
    public static readonly StoredFloat WorkersSpeedValue = Float(PlayerPrefNames.WorkersSpeedValue, u => u?.StartingSpeedValue ?? 0,
        u => u == null ? Any : Ordered(u.StartingSpeedValue, u.MaxSpeedLimit + Math.Abs(u.IncrementSpeedPerUpgrade)));
    public static readonly StoredFloat LiftingSpeedValue = Float(PlayerPrefNames.LiftingSpeedValue, u => u?.StartingLiftingTimeValue ?? 0,
        u => u == null ? Any : Ordered(Math.Max(0, u.MaxLiftingSpeedLimit - Math.Abs(u.DecrementLiftingTimePerUpgrade)), u.StartingLiftingTimeValue));
    public static readonly StoredFloat TimerValue = Float(PlayerPrefNames.TimerValue, u => u?.StartingTimerValue ?? 0,
        u => u == null ? Any : Ordered(u.StartingTimerValue, u.MaxTimerLimit + (double)Math.Abs(u.IncrementTimerPerUpgrade)));

    /// <summary>The keys the level sequencer sets up on the first run.</summary>
    public static readonly IReadOnlyList<StoredKey> LevelKeys = new StoredKey[] { Level, LastLevel, Pick, Deco, OnBoardingState, LevelRepeatNumber };

    /// <summary>The settings keys the first-run initialiser writes when absent.</summary>
    public static readonly IReadOnlyList<StoredInt> SettingsKeys = new[] { OnBoardingState, Sound, Vibration };

    /// <summary>"Cash" and the nine upgrade keys, in the order <see cref="UpgradeSettings.InitlizeValues"/> writes them.</summary>
    public static readonly IReadOnlyList<StoredKey> UpgradeKeys = new StoredKey[]
    {
        Cash, WorkerCountLevel, WorkersCountValue, WorkerCountCost,
        WorkersSpeedLevel, WorkersSpeedValue, LiftingSpeedValue, WorkerSpeedCost,
        TimerLevel, TimerValue, TimerCost,
    };

    /// <summary>Every stored key.</summary>
    public static readonly IReadOnlyList<StoredKey> All = new StoredKey[]
    {
        Level, LastLevel, StartCutScene, LevelRepeatNumber, OnBoardingState, Sound, Vibration, Pick, Deco,
        Cash, WorkerCountLevel, WorkersSpeedLevel, TimerLevel, WorkerCountCost, WorkerSpeedCost, TimerCost,
        WorkersCountValue, WorkersSpeedValue, LiftingSpeedValue, TimerValue,
    };

    /// <summary>The pass counter of a report mode ("pick" or "deco"), or null for a scene that has none.</summary>
    public static StoredInt? PassCounter(string mode) =>
        mode == Pick.Name ? Pick : mode == Deco.Name ? Deco : null;

    private static StoredInt Int(string name, Func<UpgradeSettings?, int> start, Func<UpgradeSettings?, (double, double)> range) => new(name, start, range);
    private static StoredFloat Float(string name, Func<UpgradeSettings?, float> start, Func<UpgradeSettings?, (double, double)> range) => new(name, start, range);

    // Tables authored the wrong way round bound nothing rather than pinning every value to one end.
    private static (double, double) Ordered(double min, double max) => min <= max ? (min, max) : Any;
}
