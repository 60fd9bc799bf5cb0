using Cartona.Content.Sounds;
using Zemko.Cartona;

namespace Cartona.Content.Systems;

/// <summary>
/// The data assets of one installed game: tables the designers tune and the shared values that let the
/// components of a scene (and of successive scenes) see the same value. One set per world.
/// </summary>
public sealed class GameAssets
{
    /// <summary>
    /// Starting values and steps of the three upgrades. A purchase after the first costs the level it
    /// reaches times the multiplier, so each row below reads "first price, then level × step":
    /// <list type="bullet">
    /// <item>Workers 20, then 100, 150, 200 (up to five in all). The first is the cheapest upgrade and
    /// the strongest: an extra worker fetches items on its own for the whole countdown, so a first-timer
    /// who lost an attempt (earning 20–24 an item, one lost run buys it) and buys the cheapest thing on the
    /// panel gets the helper that turns the retry into a pass; the next ones are dear.</item>
    /// <item>Speed 40, then 80, 120, … (3.5 m/s by 0.5 up to 6; lifting 1 s by 0.1 down to 0.5 s). It
    /// speeds the helpers only, so it is worth nothing before one is bought.</item>
    /// <item>Time 30, then 80, 120, … (120 s by 15 up to 180 s). The countdown every level starts from:
    /// long enough that a first-timer learns the house in the first attempt and passes the second with a
    /// helper, while a practised player passes each level on its first attempt with about a minute left
    /// (the attempts table of the bench, <c>--attempts</c>, shows both); the tutorial level's lesson buys
    /// one of each with the onboarding grant below.</item>
    /// </list>
    /// Starting cash is 0: the first level is won with the starting crew (the shipped levels are tuned so
    /// a good player passes each with starting upgrades), and a pass puts every value back here.
    /// </summary>
    public UpgradeSettings UpgradeSettings { get; } = new()
    {
        StartingCash = 0,
        StartingWorkerCountLevel = 1,
        StartingWorkerCountValue = 1,
        StartingWorkerCountCost = 20,
        IncrementWorkerPerUpgrade = 1,
        WorkerCountCostMultiplier = 50,
        MaxWorkerLimit = 5,
        StartingSpeedLevel = 1,
        StartingSpeedValue = 3.5f,
        StartingLiftingTimeValue = 1f,
        StartingSpeedCost = 40,
        IncrementSpeedPerUpgrade = 0.5f,
        SpeedCostMultiplier = 40,
        DecrementLiftingTimePerUpgrade = 0.1f,
        MaxSpeedLimit = 6f,
        MaxLiftingSpeedLimit = 0.5f,
        StartingTimerLevel = 1,
        StartingTimerValue = 120f,
        StartingTimerCost = 30,
        IncrementTimerPerUpgrade = 15,
        TimerCostMultiplier = 40,
        MaxTimerLimit = 180,
    };

    /// <summary>
    /// The grant after the first pass of the tutorial level times out. It covers the three starting prices
    /// (20 + 40 + 30) of the upgrade lesson that follows, which can be left only by buying each in turn, even
    /// for a player who delivered nothing in the first pass. That first pass runs on 15 s: time to learn
    /// the chair's lift and delivery and fetch a few more, while six pieces take a quick player about 20 s,
    /// so the pass runs out and the upgrade lesson follows.
    /// </summary>
    public OnBoardingSettings OnBoardingSettings { get; } = new() { InitialOnBoardingCash = 100, FirstPassSeconds = 15f };

    /// <summary>
    /// The synthesized bank is the same for every world, so it is made once per process; its clips are
    /// synthesized on a worker thread while the game starts.
    /// </summary>
    private static readonly Lazy<SoundBank> Bank = new(() =>
    {
        var bank = SoundBank.Create();
        bank.PrepareInBackground();
        return bank;
    });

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
