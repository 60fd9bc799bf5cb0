/*
 * Exercises the HUD component in a headless world, without a real level scene. The constructor
 * seeds an in-memory store, builds the HUD's object tree by hand and switches it on, so a test
 * starts from a live HUD with 50 cash and 6 items. Tests then raise EventManager events or call
 * the HUD directly, run frames to move time on, and read label texts and active flags. The event
 * hub is reached through static members and outlives a test instance, so the listener added in the
 * constructor has to come off again in Dispose.
 */
using Cartona.Engine;
using Cartona.Engine.Scenes;
using Cartona.Engine.Storage;
using Cartona.Engine.UI;
using Zemko.Cartona;

namespace Cartona.Game.Tests;

public class HudTests : IDisposable
{
    private readonly HeadlessHost _host = new(new WorldOptions { Store = new MemoryKeyValueStore() });
    private World World => _host.World;
    private readonly CartonaUI _ui;
    private readonly CutSceneManager _cutScene;
    private int _gameStarted;

    public HudTests()
    {
        // The store is filled before the HUD goes active, because its first texts come from these
        // values: "50" for the wallet and "Attempt Number 3" for the retry.
        World.Store.SetInt(PlayerPrefNames.Cash, 50);
        World.Store.SetInt(PlayerPrefNames.LevelRepeatNumber, 3);
        StoredProgress.For(World).CutSceneCompleted();
        _cutScene = World.CreateObject("Cut Scene").AddComponent<CutSceneManager>();
        var root = World.CreateObject("HUD");
        root.AddComponent<Canvas>();
        root.AddComponent<RectTransform>().Fill();
        Text Label(string name)
        {
            var o = World.CreateObject(name, root.Transform);
            o.AddComponent<RectTransform>();
            return o.AddComponent<Text>();
        }
        SceneObject Obj(string name) => World.CreateObject(name, root.Transform);
        var template = new Template("Cash Label", w =>
        {
            var o = w.CreateObject("Cash Label");
            o.AddComponent<RectTransform>();
            o.AddComponent<Text>();
            // Copies start inactive, so a label counts as in flight once the HUD has switched it
            // on.
            o.SetActive(false);
            return o;
        });
        // The root stays off while the component is added and its fields are filled. Switching it
        // on earlier would let the HUD's activation run with references still unset.
        root.SetActive(false);
        _ui = root.AddComponent<CartonaUI>();
        _ui.cashText = Label("Cash");
        _ui.objectsText = Label("Items");
        _ui._remainingItemsText = Label("Remaining");
        var fail = Label("Fail");
        fail.SceneObject.SetActive(false);
        _ui.failBasicParameters = new CartonaUI.BasicTextParameters { Holder = fail.SceneObject, Text = fail };
        var attempt = Label("Attempt");
        attempt.SceneObject.SetActive(false);
        _ui._levelRepeatNumberText = new CartonaUI.BasicTextParameters { Holder = attempt.SceneObject, Text = attempt };
        _ui._startGamebutton = Obj("Start");
        _ui.winImage = Obj("Win");
        _ui.winImage.SetActive(false);
        _ui.cashIncrementTemplate = template;
        _ui.cashIncrementParent = root.Transform;
        // These two numbers feed the expected texts: 6 items give "6", then "5" after one pick,
        // and 10 per item gives "+10".
        _ui._totalItemsCount = new IntVariable { Value = 6 };
        _ui._cashPerItem = new IntVariable { Value = 10 };
        var stickObj = Obj("Joystick");
        stickObj.AddComponent<RectTransform>().Fill();
        var joystick = stickObj.AddComponent<Joystick>();
        _cutScene._joystick = joystick;
        root.SetActive(true);
        EventManager.OnGameStarted.AddListener(OnGameStarted);
        _host.RunFrames(1);
    }

    public void Dispose()
    {
        // Left registered, this handler would keep being called by game starts raised in later
        // tests.
        EventManager.OnGameStarted.RemoveListener(OnGameStarted);
        _host.Dispose();
    }

    private void OnGameStarted() => _gameStarted++;

    private int LabelsInFlight => _ui.cashIncrementStack.Count(l => l.SceneObject.ActiveSelf);

    [Fact]
    public void First_activity_shows_the_wallet_the_items_and_the_attempt_of_a_retry()
    {
        Assert.Equal("50", _ui.cashText!.Value);
        Assert.Equal("6", _ui.objectsText!.Value);
        Assert.Equal("Attempt Number 3", _ui._levelRepeatNumberText.Text!.Value);
        Assert.True(_ui._levelRepeatNumberText.Holder!.ActiveSelf); // the intro was already seen
        Assert.Equal(CartonaUI.CashLabelPoolSize, _ui.cashIncrementStack.Count);
        Assert.Equal("+10", _ui.cashIncrementVal);
    }

    [Fact]
    public void A_delivery_counts_the_cash_up_over_a_second_and_floats_a_gain_label()
    {
        EventManager.OnItemPicked.Invoke();
        // The new total goes into the store before the event, since the event carries just the
        // change of 10 and the counter has to end at 60.
        World.Store.SetInt(PlayerPrefNames.Cash, 60);
        EventManager.OnCashUpdate.Invoke(10);
        Assert.Equal("5", _ui.objectsText!.Value);
        var label = Assert.Single(_ui.cashIncrementStack, l => l.SceneObject.ActiveSelf);
        Assert.Equal("+ 10", label.Value);
        Assert.Equal(_ui._positiveCoinColor, label.Color);
        // Half a second into a one-second count the figure must lie strictly between 50 and 60.
        // The next wait brings the time to 1.1 s, when the count has ended, and the last one gives
        // the floating label time to go.
        _host.RunSeconds(0.5f);
        Assert.InRange(int.Parse(_ui.cashText!.Value), 51, 59);
        _host.RunSeconds(0.6f);
        Assert.Equal("60", _ui.cashText.Value);
        _host.RunSeconds(2f);
        Assert.Equal(0, LabelsInFlight);
    }

    [Fact]
    public void Spending_shows_a_negative_label_and_a_full_pool_shows_none_while_the_counter_still_moves()
    {
        // No frame runs inside the loop, so no label can finish and free its place, and the last
        // three changes find the pool used up. The final i is the pool size plus 2, which makes
        // the last stored cash 40 minus the pool size minus 2, the figure expected below.
        for (int i = 0; i < CartonaUI.CashLabelPoolSize + 3; i++)
        {
            World.Store.SetInt(PlayerPrefNames.Cash, 40 - i);
            EventManager.OnCashUpdate.Invoke(1);
        }
        Assert.Equal(CartonaUI.CashLabelPoolSize, LabelsInFlight);
        // The argument is positive here as it is for a delivery; what differs is that the stored
        // cash went down, and the label must show a minus.
        Assert.All(_ui.cashIncrementStack, l => Assert.Equal("- 1", l.Value));
        _host.RunSeconds(1.1f);
        Assert.Equal((40 - CartonaUI.CashLabelPoolSize - 2).ToString(), _ui.cashText!.Value);
    }

    [Fact]
    public void Upgrades_bought_in_quick_succession_show_only_the_newest_text()
    {
        // Parent and template are set after the HUD went active, so the test relies on their being
        // read when an upgrade event arrives.
        _ui._upgradeTextParent = _ui.Transform;
        _ui._upgradeTextTemplate = new Template("Upgrade Text", w =>
        {
            var o = w.CreateObject("Upgrade Text");
            o.AddComponent<RectTransform>();
            o.AddComponent<Text>();
            return o;
        });
        EventManager.OnWorkerUpgrded.Invoke();
        // A short gap, so that the second upgrade comes while the first text would still be
        // showing.
        _host.RunSeconds(0.3f);
        EventManager.OnSpeedUpgraded.Invoke(4f);
        var shown = Assert.Single(_ui._upgradeTweenCollection, l => l.SceneObject.ActiveSelf);
        Assert.Equal("Walking speed increase", shown.Value);
        _host.RunSeconds(2.2f);
        Assert.DoesNotContain(_ui._upgradeTweenCollection, l => l.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Time_out_names_the_items_left_and_the_win_picture_hides_the_rest()
    {
        // One pick out of 6 leaves the 5 named in the time-out text.
        EventManager.OnItemPicked.Invoke();
        EventManager.OnTimeOut.Invoke();
        Assert.Equal("5 items remained", _ui.failBasicParameters.Text!.Value);
        Assert.True(_ui.failBasicParameters.Holder!.ActiveSelf);
        Assert.False(_ui._startGamebutton!.ActiveSelf);

        EventManager.OnAllItemsCollected.Invoke();
        Assert.True(_ui.winImage!.ActiveSelf);
    }

    [Fact]
    public void The_hint_shows_the_remaining_items_until_the_highlights_end()
    {
        _ui.HighlightAllObjects();
        Assert.Equal("6 remaining items", _ui._remainingItemsText!.Value);
        Assert.True(_ui._remainingItemsText.SceneObject.ActiveSelf);
        EventManager.OnDisableHighlights.Invoke();
        Assert.False(_ui._remainingItemsText.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Play_starts_once_whether_the_start_control_or_the_joystick_comes_first()
    {
        _ui.StartGameButton();
        // The joystick's rectangle fills the root, so this point lies on it. The tap is queued and
        // takes effect as the following frames run.
        _host.Input.QueueTap(new System.Numerics.Vector2(360, 300)); // a real tap on the stick
        _host.RunFrames(4);
        // Proves that the tap reached the joystick; otherwise a count of one start could simply
        // mean the tap had missed.
        Assert.True(_cutScene._joystick!.TapCountReached);
        _ui.StartGameButton();
        _host.RunFrames(2);
        Assert.Equal(1, _gameStarted);
        Assert.False(_ui._startGamebutton!.ActiveSelf);
        Assert.False(_ui._levelRepeatNumberText.Holder!.ActiveSelf);
    }

    [Fact]
    public void The_enable_event_is_answered_once_per_scene()
    {
        EventManager.OnDisableUI.Invoke();
        Assert.False(_ui._startGamebutton!.ActiveSelf);
        EventManager.OnEnableUI.Invoke();
        Assert.True(_ui._startGamebutton.ActiveSelf);
        // The second round hides the button again, and this time the enable event must leave it
        // hidden.
        EventManager.OnDisableUI.Invoke();
        EventManager.OnEnableUI.Invoke();
        Assert.False(_ui._startGamebutton.ActiveSelf);
    }
}
