using Cartona.Content.Sounds;
using Zemko.Cartona;

namespace Cartona.Content.Systems;

/// <summary>
/// The data assets of one installed game: tables the designers tune and the shared values that let the
/// components of a scene (and of successive scenes) see the same value. One set per world.
/// </summary>
public sealed class GameAssets
{
    /// <summary>Starting values and steps of the three upgrades.</summary>
    public UpgradeSettings UpgradeSettings { get; } = new()
    {
        StartingCash = 0,
        StartingWorkerCountLevel = 1,
        StartingWorkerCountValue = 1,
        StartingWorkerCountCost = 60,
        IncrementWorkerPerUpgrade = 1,
        WorkerCountCostMultiplier = 2,
        MaxWorkerLimit = 5,
        StartingSpeedLevel = 1,
        StartingSpeedValue = 3.5f,
        StartingLiftingTimeValue = 1f,
        StartingSpeedCost = 40,
        IncrementSpeedPerUpgrade = 0.5f,
        SpeedCostMultiplier = 2,
        DecrementLiftingTimePerUpgrade = 0.1f,
        MaxSpeedLimit = 6f,
        MaxLiftingSpeedLimit = 0.5f,
        StartingTimerLevel = 1,
        StartingTimerValue = 60f,
        StartingTimerCost = 40,
        IncrementTimerPerUpgrade = 10,
        TimerCostMultiplier = 2,
        MaxTimerLimit = 120,
    };

    public OnBoardingSettings OnBoardingSettings { get; } = new() { InitialOnBoardingCash = 100 };

    /// <summary>The synthesized bank is the same for every world, so it is made once per process.</summary>
    private static readonly Lazy<SoundBank> Bank = new(() => SoundBank.Create());

    public SoundManagerClips SoundClips { get; } = ClipsFrom(Bank.Value);

    /// <summary>The synthesized sounds, for pieces that play clips of their own (the truck's landing thuds).</summary>
    public SoundBank Sounds => Bank.Value;

    // Shared values of the loading level.
    public IntVariable TotalItemsCount { get; } = new();
    public IntVariable CashPerItem { get; } = new();
    public NpcList NpcList { get; } = new();
    public PlayerRefrence PlayerRefrence { get; } = new();
    public TransformList IdelPositions { get; } = new();

    // Shared values of the decorating level.
    public BoolVariable ZoomedIn { get; } = new();
    public SceneCamera SceneCamera { get; } = new();

    /// <summary>The clip table of the sound player, each clip at the volume the bank balanced it for.</summary>
    public static SoundManagerClips ClipsFrom(SoundBank bank)
    {
        AudioClipData E(string name) => new() { AudioClip = bank[name], Volume = bank.Volume(name) };
        return new SoundManagerClips
        {
            ButtonClickClip = E(SoundNames.ButtonClick),
            TruckAudioClip = E(SoundNames.TruckEngine),
            UpgradeClip = E(SoundNames.Upgrade),
            WinClip = E(SoundNames.Win),
            FailClip = E(SoundNames.Fail),
            EagleViewClip = E(SoundNames.Whoosh),
            ClockTimerClip = E(SoundNames.ClockTick),
            PlayerGrunts = Array.ConvertAll(SoundNames.Grunts, E),
            PlaceItemClip = E(SoundNames.PlaceItem),
            RotateItemClip = E(SoundNames.RotateItem),
            DeleteItemClip = E(SoundNames.DeleteItem),
            WrongPlaceClip = E(SoundNames.WrongPlace),
            LevelCompleteClip = E(SoundNames.LevelComplete),
        };
    }
}
