/*
 * Checks the three upgrades, worker, speed and timer, for price, effect, limit, button state and
 * the order of the events they raise. The constructor seeds the store from _settings and
 * subscribes a recorder to the static events; Make then builds one upgrade with its button and
 * labels, and SetCash sets the money and empties the record. A test clicks and compares the store,
 * the labels and _raised, so SetCash belongs after Make and before the first click.
 */
using Cartona.Engine;
using Cartona.Engine.Scenes;
using Cartona.Engine.Storage;
using Cartona.Engine.UI;
using Zemko.Cartona;
using Zemko.Cartona.Upgrades;

namespace Cartona.Game.Tests;

public class UpgradeTests : IDisposable
{
    private readonly HeadlessHost _host = new(new WorldOptions { Store = new MemoryKeyValueStore() });
    private World World => _host.World;
    private IKeyValueStore Store => World.Store;
    private readonly List<string> _raised = new();

    /// <summary>
    /// Small numbers that reach each limit quickly: workers go 1, 2, 3, 4 in three purchases, speed
    /// 3, 3.5, 4 in two, and the timer 30, 40, 50 in two. Lifting time falls 0.7, 0.45, 0.2, so its
    /// last step crosses the floor of 0.3.
    /// </summary>
    private readonly UpgradeSettings _settings = new()
    {
        StartingCash = 0,
        StartingWorkerCountLevel = 1, StartingWorkerCountValue = 1, StartingWorkerCountCost = 100,
        IncrementWorkerPerUpgrade = 1, WorkerCountCostMultiplier = 150, MaxWorkerLimit = 4,
        StartingSpeedLevel = 1, StartingSpeedValue = 3f, StartingLiftingTimeValue = 0.7f, StartingSpeedCost = 50,
        IncrementSpeedPerUpgrade = 0.5f, SpeedCostMultiplier = 60, DecrementLiftingTimePerUpgrade = 0.25f,
        MaxSpeedLimit = 4f, MaxLiftingSpeedLimit = 0.3f,
        StartingTimerLevel = 1, StartingTimerValue = 30f, StartingTimerCost = 40,
        IncrementTimerPerUpgrade = 10, TimerCostMultiplier = 50, MaxTimerLimit = 50,
    };

    public UpgradeTests()
    {
        // Writes the starting levels, values and prices, which the upgrades read from the store.
        _settings.InitlizeValues(StoredProgress.For(World));
        EventManager.OnCashUpdate.AddListener(OnCash);
        EventManager.OnUpgraded.AddListener(OnUpgraded);
        EventManager.OnWorkerUpgrded.AddListener(OnWorker);
        EventManager.OnSpeedUpgraded.AddListener(OnSpeed);
        EventManager.OnLiftingUpgraded.AddListener(OnLifting);
        EventManager.OnTimerUpgraded.AddListener(OnTimer);
    }

    /// <summary>
    /// The events are static and outlive the test: a listener left behind would go on recording
    /// into this instance while other tests run.
    /// </summary>
    public void Dispose()
    {
        EventManager.OnCashUpdate.RemoveListener(OnCash);
        EventManager.OnUpgraded.RemoveListener(OnUpgraded);
        EventManager.OnWorkerUpgrded.RemoveListener(OnWorker);
        EventManager.OnSpeedUpgraded.RemoveListener(OnSpeed);
        EventManager.OnLiftingUpgraded.RemoveListener(OnLifting);
        EventManager.OnTimerUpgraded.RemoveListener(OnTimer);
        _host.Dispose();
    }

    private void OnCash(float paid) => _raised.Add($"cash {paid}");
    private void OnUpgraded() => _raised.Add("upgraded");
    private void OnWorker() => _raised.Add("worker");
    private void OnSpeed(float v) => _raised.Add($"speed {v}");
    private void OnLifting(float v) => _raised.Add($"lifting {v}");
    private void OnTimer(float v) => _raised.Add($"timer {v}");

    /// <summary>
    /// The object is switched off before the upgrade is added, so that settings and button data are
    /// assigned by the time it activates. The Max label starts hidden because reaching the limit is
    /// what shows it.
    /// </summary>
    private T Make<T>() where T : Upgrades, new()
    {
        var obj = World.CreateObject(typeof(T).Name);
        var button = obj.AddComponent<Button>();
        var level = World.CreateObject("Level", obj.Transform).AddComponent<Text>();
        var cost = World.CreateObject("Cost", obj.Transform).AddComponent<Text>();
        var max = World.CreateObject("Max", obj.Transform);
        max.SetActive(false);
        obj.SetActive(false);
        var upgrade = obj.AddComponent<T>();
        upgrade._upgradeSettings = _settings;
        upgrade._buttonData = new ButtonData { button = button, Level = level, Cost = cost, MaxLevelObj = max };
        obj.SetActive(true);
        _host.RunFrames(1);
        return upgrade;
    }

    /// <summary>
    /// Writing the store alone tells nobody, so the cash event is raised with 0 paid to make the
    /// buttons check their prices again. Clearing afterwards drops that "cash 0" entry from the
    /// record.
    /// </summary>
    private void SetCash(int cash)
    {
        Store.SetInt(PlayerPrefNames.Cash, cash);
        EventManager.OnCashUpdate.Invoke(0);
        _raised.Clear();
    }

    [Fact]
    public void The_worker_price_follows_the_start_price_then_level_times_multiplier()
    {
        var worker = Make<UpgradeWorker>();
        SetCash(10_000);
        var paid = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            int before = Store.GetInt(PlayerPrefNames.Cash);
            worker._buttonData.button!.Click();
            paid.Add(before - Store.GetInt(PlayerPrefNames.Cash));
        }
        // The first purchase costs the start price of 100; after that the price is the level
        // reached times 150, so 2 × 150 = 300 and 3 × 150 = 450. The third purchase still stores 4
        // × 150 = 600, though the limit means it is not charged.
        Assert.Equal(new[] { 100, 300, 450 }, paid);
        Assert.Equal(4, Store.GetInt(PlayerPrefNames.WorkerCountLevel));
        Assert.Equal(4, Store.GetInt(PlayerPrefNames.WorkersCountValue));
        Assert.Equal(600, Store.GetInt(PlayerPrefNames.WorkerCountCost));
        Assert.True(worker.ReachedMax); // the count now equals the limit
        Assert.False(worker._buttonData.button.Interactable);
        Assert.True(worker._buttonData.MaxLevelObj!.ActiveSelf);
        Assert.False(worker._buttonData.Cost!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Each_purchase_raises_cash_then_upgraded_then_its_own_event()
    {
        var worker = Make<UpgradeWorker>();
        var speed = Make<UpgradeSpeed>();
        var timer = Make<UpgradeTimer>();
        SetCash(1_000);

        worker._buttonData.button!.Click();
        speed._buttonData.button!.Click();
        timer._buttonData.button!.Click();

        // Speed reports its lifting time before the payment, so that entry comes ahead of its cash
        // entry. The values are one step from the start: 0.7 - 0.25 = 0.45, 3 + 0.5 = 3.5 and 30 +
        // 10 = 40.
        Assert.Equal(new[]
        {
            "cash 100", "upgraded", "worker",
            "lifting 0.45", "cash 50", "upgraded", "speed 3.5",
            "cash 40", "upgraded", "timer 40",
        }, _raised);
        Assert.Equal("LEVEL 2", worker._buttonData.Level!.Value);
        Assert.Equal("300", worker._buttonData.Cost!.Value);
    }

    [Fact]
    public void Speed_lowers_the_lifting_time_only_while_above_its_floor_and_maxes_at_the_limit()
    {
        var speed = Make<UpgradeSpeed>();
        SetCash(10_000);
        speed._buttonData.button!.Click(); // 3.5, lifting 0.45
        // The floor is compared with the value before the step: 0.45 is above 0.3, so one more
        // 0.25 comes off and 0.2 is stored.
        speed._buttonData.button.Click();  // 4.0, lifting 0.2 (the last step may pass the floor)
        Assert.Equal(2, _raised.Count(r => r.StartsWith("lifting", StringComparison.Ordinal)));
        // Compared to four decimals because repeated float subtraction need not give exactly 0.2.
        Assert.Equal(0.2f, Store.GetFloat(PlayerPrefNames.LiftingSpeedValue), 4);
        Assert.True(speed.ReachedMax);
    }

    [Fact]
    public void An_onboarding_level_adds_its_own_timer_increment()
    {
        var timer = Make<UpgradeTimer>();
        // The onboarding increment takes the place of the usual 10 and is not added to it: 30 + 15
        // = 45, then 45 + 15 = 60.
        timer._isOnBoardingLevel = true;
        timer._onBoardingTimerIncrement = 15f;
        SetCash(1_000);
        timer._buttonData.button!.Click();
        Assert.Equal(45f, Store.GetFloat(PlayerPrefNames.TimerValue));
        timer._buttonData.button.Click(); // 60 ≥ 50: maximum look
        Assert.True(timer.ReachedMax);
    }

    [Fact]
    public void Buttons_follow_affordability_after_any_change_of_cash()
    {
        var worker = Make<UpgradeWorker>();
        var timer = Make<UpgradeTimer>();
        // 120 covers either the worker at 100 or the timer at 40, but not both.
        SetCash(120);
        Assert.True(worker._buttonData.button!.Interactable);
        Assert.True(timer._buttonData.button!.Interactable);
        // The timer's button changes although only the worker was clicked: it follows the cash
        // event raised by the purchase.
        worker._buttonData.button.Click(); // 20 left: the timer's 40 is out of reach now
        Assert.False(timer._buttonData.button.Interactable);
        Assert.False(worker._buttonData.button.Interactable);
    }

    [Fact]
    public void A_press_without_enough_cash_buys_nothing_and_says_so()
    {
        var worker = Make<UpgradeWorker>();
        // One short of the price of 100, the nearest amount that must be refused.
        SetCash(99);
        // Pressed past the button (a key or a pad reaching the component directly).
        worker.UpgradeButtonPress();
        Assert.Equal(99, Store.GetInt(PlayerPrefNames.Cash));
        Assert.Equal(1, Store.GetInt(PlayerPrefNames.WorkerCountLevel));
        // A refusal raises no event at all, not even one for cash; the log entry is its only
        // trace.
        Assert.Empty(_raised);
        Assert.True(_host.Captured.Contains(Cartona.Engine.Diagnostics.LogLevel.Info, "does not cover the price 100"));
    }
}
