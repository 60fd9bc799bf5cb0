using System.Globalization;
using System.Runtime.CompilerServices;
using Cartona.Engine;
using Cartona.Engine.Storage;

namespace Zemko.Cartona;

/// <summary>
/// Checked reads of the stored keys of <see cref="PlayerPrefNames"/> and the report counters. A value of
/// another kind, or one the store could not read, reads as the key's starting value; a number outside
/// what play can produce (negative cash, a countdown that is not a finite number, more workers than the
/// upgrade allows) is clamped. Each such key is reported once per run in a warning that names it, and
/// the stored value is left as it is until the game next writes the key. Game code reads progress
/// through here; writes go to the store directly, several keys at once in a group
/// (<see cref="IKeyValueStore.BeginBatch"/>).
/// </summary>
public sealed class StoredProgress
{
    private static readonly ConditionalWeakTable<World, StoredProgress> All = new();

    private readonly World _world;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    private StoredProgress(World world) => _world = world;

    /// <summary>The checked reads of <paramref name="world"/>'s store.</summary>
    public static StoredProgress For(World world) => All.GetValue(world, static w => new StoredProgress(w));

    /// <summary>The checked reads of the running world.</summary>
    public static StoredProgress Current =>
        For(World.Current ?? throw new InvalidOperationException("No running world: the host must set World.Current before the game runs."));

    /// <summary>The upgrade tables that give the starting values and the limits; set by the first-run initialiser.</summary>
    public UpgradeSettings? Upgrades { get; set; }

    private IKeyValueStore Store => _world.Store;

    /// <summary>The whole number under <paramref name="key"/>; an absent key reads as 0, as the store does.</summary>
    public int GetInt(string key)
    {
        var store = Store;
        if (!ProgressKeys.TryGet(key, out var rule) || rule.Kind != StoredKind.Int || !store.HasKey(key)) return store.GetInt(key);
        int fallback = (int)rule.Start(Upgrades);
        if (!Readable(key, StoredKind.Int, fallback.ToString(CultureInfo.InvariantCulture))) return fallback;
        int value = store.GetInt(key);
        var (min, max) = rule.Range(Upgrades);
        int clamped = (int)Math.Clamp(value, Math.Max(min, int.MinValue), Math.Min(max, int.MaxValue));
        if (clamped != value) Report(key, $"holds {value}, outside {Describe(min)} to {Describe(max)}; it reads as {clamped}");
        return clamped;
    }

    /// <summary>The number under <paramref name="key"/>; an absent key reads as 0, as the store does.</summary>
    public float GetFloat(string key)
    {
        var store = Store;
        if (!ProgressKeys.TryGet(key, out var rule) || rule.Kind != StoredKind.Float || !store.HasKey(key)) return store.GetFloat(key);
        // Every stored number is an upgrade value: without the tables there is no start to fall back on and
        // no range, and the reader's own guard decides.
        if (Upgrades == null) return store.GetFloat(key);
        float fallback = (float)rule.Start(Upgrades);
        if (!Readable(key, StoredKind.Float, Describe(fallback))) return fallback;
        float value = store.GetFloat(key);
        if (!float.IsFinite(value))
        {
            Report(key, $"holds {Describe(value)}, not a finite number; it reads as {Describe(fallback)}");
            return fallback;
        }
        var (min, max) = rule.Range(Upgrades);
        float clamped = (float)Math.Clamp(value, min, max);
        if (clamped != value) Report(key, $"holds {Describe(value)}, outside {Describe(min)} to {Describe(max)}; it reads as {Describe(clamped)}");
        return clamped;
    }

    /// <summary>The text under <paramref name="key"/>; absent or of another kind, the empty text.</summary>
    public string GetString(string key)
    {
        var store = Store;
        if (ProgressKeys.TryGet(key, out var rule) && rule.Kind == StoredKind.String && store.HasKey(key) && !Readable(key, StoredKind.String, "no text"))
            return "";
        return store.GetString(key);
    }

    /// <summary>True when <paramref name="key"/> holds a readable value of <paramref name="kind"/>.</summary>
    public bool HoldsReadable(string key, StoredKind kind) => Store.TryGetKind(key, out var k) && k == kind;

    /// <summary>Reads every known key once, so each problem of the stored progress is reported at start.</summary>
    public void CheckAll()
    {
        foreach (var rule in ProgressKeys.All)
        {
            switch (rule.Kind)
            {
                case StoredKind.Int: GetInt(rule.Key); break;
                case StoredKind.Float: GetFloat(rule.Key); break;
                default: GetString(rule.Key); break;
            }
        }
    }

    /// <summary>Reports a problem of <paramref name="key"/> once per run.</summary>
    internal void Report(string key, string problem)
    {
        if (_reported.Add(key)) _world.Log.Warning($"Stored progress: \"{key}\" {problem}.");
    }

    private bool Readable(string key, StoredKind expected, string fallback)
    {
        // A value the store could not read at all was reported by the store when it opened.
        if (!Store.TryGetKind(key, out var kind)) return false;
        if (kind == expected) return true;
        Report(key, $"holds {Name(kind)} where {Name(expected)} belongs; it reads as {fallback}");
        return false;
    }

    private static string Name(StoredKind kind) => kind switch
    {
        StoredKind.Int => "a whole number",
        StoredKind.Float => "a number",
        _ => "text",
    };

    private static string Describe(double value) => value switch
    {
        double.PositiveInfinity => "no limit",
        double.NegativeInfinity => "no limit",
        _ => value.ToString(CultureInfo.InvariantCulture),
    };
}

/// <summary>What each stored key holds: its kind, its starting value and the range play keeps it in.</summary>
public static class ProgressKeys
{
    public sealed record KeyRule(string Key, StoredKind Kind, Func<UpgradeSettings?, double> Start, Func<UpgradeSettings?, (double Min, double Max)> Range);

    private static readonly (double, double) Any = (double.NegativeInfinity, double.PositiveInfinity);
    private static readonly (double, double) NotNegative = (0, double.PositiveInfinity);

    /// <summary>The keys the level sequencer sets up on the first run.</summary>
    public static readonly string[] LevelKeys =
    {
        PlayerPrefNames.Level, PlayerPrefNames.LastLevel, AnalyticalEventNames.Mode_Pick, AnalyticalEventNames.Mode_Deco,
        PlayerPrefNames.OnBoardingState, PlayerPrefNames.LevelRepeatNumber,
    };

    /// <summary>The settings keys the first-run initialiser writes when absent.</summary>
    public static readonly string[] SettingsKeys = { PlayerPrefNames.OnBoardingState, PlayerPrefNames.Sound, PlayerPrefNames.Vibration };

    /// <summary>"Cash" and the nine upgrade keys, written together by <see cref="UpgradeSettings.InitlizeValues"/>.</summary>
    public static readonly string[] UpgradeKeys =
    {
        PlayerPrefNames.Cash, PlayerPrefNames.WorkerCountLevel, PlayerPrefNames.WorkersCountValue, PlayerPrefNames.WorkerCountCost,
        PlayerPrefNames.WorkersSpeedLevel, PlayerPrefNames.WorkersSpeedValue, PlayerPrefNames.LiftingSpeedValue, PlayerPrefNames.WorkerSpeedCost,
        PlayerPrefNames.TimerLevel, PlayerPrefNames.TimerValue, PlayerPrefNames.TimerCost,
    };

    public static readonly KeyRule[] All =
    {
        Int(PlayerPrefNames.Level, _ => 0, _ => Any),
        new(PlayerPrefNames.LastLevel, StoredKind.String, _ => 0, _ => Any),
        Int(PlayerPrefNames.LevelRepeatNumber, _ => 1, _ => Any),
        Int(PlayerPrefNames.OnBoardingState, _ => 0, _ => Any),
        Int(PlayerPrefNames.Sound, _ => 1, _ => Any),
        Int(PlayerPrefNames.Vibration, _ => 1, _ => Any),
        Int(AnalyticalEventNames.Mode_Pick, _ => 1, _ => Any),
        Int(AnalyticalEventNames.Mode_Deco, _ => 1, _ => Any),
        Int(PlayerPrefNames.Cash, u => u?.StartingCash ?? 0, _ => NotNegative),
        Int(PlayerPrefNames.WorkerCountLevel, u => u?.StartingWorkerCountLevel ?? 0, _ => Any),
        Int(PlayerPrefNames.WorkersSpeedLevel, u => u?.StartingSpeedLevel ?? 0, _ => Any),
        Int(PlayerPrefNames.TimerLevel, u => u?.StartingTimerLevel ?? 0, _ => Any),
        Int(PlayerPrefNames.WorkerCountCost, u => u?.StartingWorkerCountCost ?? 0, _ => NotNegative),
        Int(PlayerPrefNames.WorkerSpeedCost, u => u?.StartingSpeedCost ?? 0, _ => NotNegative),
        Int(PlayerPrefNames.TimerCost, u => u?.StartingTimerCost ?? 0, _ => NotNegative),
        // The player's worker is always there; the upgrade stops at its limit.
        Int(PlayerPrefNames.WorkersCountValue, u => u?.StartingWorkerCountValue ?? 1,
            u => u is { MaxWorkerLimit: >= 1 } ? (1, Math.Max(u.MaxWorkerLimit, u.StartingWorkerCountValue)) : (1, double.PositiveInfinity)),
        // Speed and countdown only grow from their start, and the last purchase may pass the limit by one step;
        // the lifting time only shrinks, and may end one step below its limit.
        Float(PlayerPrefNames.WorkersSpeedValue, u => u?.StartingSpeedValue ?? 0,
            u => u == null ? Any : Ordered(u.StartingSpeedValue, u.MaxSpeedLimit + Math.Abs(u.IncrementSpeedPerUpgrade))),
        Float(PlayerPrefNames.LiftingSpeedValue, u => u?.StartingLiftingTimeValue ?? 0,
            u => u == null ? Any : Ordered(Math.Max(0, u.MaxLiftingSpeedLimit - Math.Abs(u.DecrementLiftingTimePerUpgrade)), u.StartingLiftingTimeValue)),
        Float(PlayerPrefNames.TimerValue, u => u?.StartingTimerValue ?? 0,
            u => u == null ? Any : Ordered(u.StartingTimerValue, u.MaxTimerLimit + (double)Math.Abs(u.IncrementTimerPerUpgrade))),
    };

    private static readonly Dictionary<string, KeyRule> ByKey = All.ToDictionary(s => s.Key, StringComparer.Ordinal);

    public static bool TryGet(string key, out KeyRule rule) => ByKey.TryGetValue(key, out rule!);

    private static KeyRule Int(string key, Func<UpgradeSettings?, double> start, Func<UpgradeSettings?, (double, double)> range) => new(key, StoredKind.Int, start, range);
    private static KeyRule Float(string key, Func<UpgradeSettings?, double> start, Func<UpgradeSettings?, (double, double)> range) => new(key, StoredKind.Float, start, range);

    // Tables authored the wrong way round bound nothing rather than pinning every value to one end.
    private static (double, double) Ordered(double min, double max) => min <= max ? (min, max) : Any;
}
