/*
 * Drives the tutorial through its stored onboarding state: 0 for the first pass, 1 for the upgrade
 * lesson and -1 for finished. Each test calls Start, which seeds the store and then builds the
 * overlay and tutorial on a headless world, and goes on by picking items, clicking upgrade buttons
 * or raising EventManager events. Results are read from the active flags of hints and controls and
 * from the stored state and levels.
 */
using Cartona.Content.Hud;
using Cartona.Content.Systems;
using Cartona.Engine;
using Cartona.Engine.Storage;
using Zemko.Cartona;

namespace Cartona.Game.Tests;

/// <summary>The tutorial's three states on the assembled overlay and six stand-in items.</summary>
public class TutorialTests : IDisposable
{
    private readonly HeadlessHost _host = new(new WorldOptions { Store = new MemoryKeyValueStore() });
    private readonly GameAssets _assets = new();
    private LoadingHudParts _hud = null!;
    private TutorialManager _tutorial = null!;
    /// <summary>
    /// The position matters: index 0 is the tube and index 2 the chair, and each item's arrow has
    /// the same index in _arrowTutorials.
    /// </summary>
    private readonly PickUpItems[] _items = new PickUpItems[6];

    private IKeyValueStore Store => _host.World.Store;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Cash and state are stored before the overlay and tutorial are built, so both start from
    /// them. Building comes last because the tutorial takes the finished overlay and the filled
    /// item array. The two frames let start-up work finish; a lesson that cannot be paid for has
    /// already ended when this returns.
    /// </summary>
    private void Start(int state, int cash = 0)
    {
        _assets.UpgradeSettings.InitlizeValues(StoredProgress.For(_host.World));
        Store.SetInt(PlayerPrefNames.Cash, cash);
        Store.SetInt(PlayerPrefNames.OnBoardingState, state);
        _host.World.CreateObject("Cut Scene").AddComponent<CutSceneManager>();
        for (int i = 0; i < _items.Length; i++)
            _items[i] = _host.World.CreateObject("Item " + i).AddComponent<PickUpItems>();
        _hud = LoadingHud.Build(_host.World, _assets);
        _tutorial = TutorialSetup.Build(_host.World, _hud, _items);
        _host.RunFrames(2);
    }

    /// <summary>
    /// Reads the hint's own flag, which does not depend on whether its parents are active.
    /// </summary>
    private bool Shown(Zemko.Cartona.Upgrades.OnBoardUpgradeButtons step) => step.Tutorial!.ActiveSelf;

    [Fact]
    public void First_pass_hides_the_panel_and_teaches_the_chair_then_the_truck()
    {
        Start(0);
        // In state 0 there is nothing to buy yet, so the upgrade panel is off before the game even
        // starts.
        Assert.False(_hud.Ui._upgradePanelAnimator!.SceneObject.ActiveSelf);
        EventManager.OnGameStarted.Invoke();
        Assert.True(_tutorial._pickRestSeatTutorial!.ActiveSelf);

        _items[0].ItemInHand(); // the tube: only its arrow goes
        Assert.False(_tutorial._arrowTutorials[0]!.ActiveSelf);
        Assert.True(_tutorial._arrowTutorials[1]!.ActiveSelf);
        Assert.True(_tutorial._pickRestSeatTutorial.ActiveSelf);

        _items[2].ItemInHand(); // the chair
        Assert.False(_tutorial._pickRestSeatTutorial.ActiveSelf);
        Assert.True(_tutorial._dropItemTutorial!.ActiveSelf);

        // The drop hint goes on the general picked event, not on a call to the item itself.
        EventManager.OnItemPicked.Invoke();
        Assert.False(_tutorial._dropItemTutorial.ActiveSelf);
    }

    [Fact]
    public void The_first_pass_running_out_takes_its_hints_away()
    {
        Start(0);
        EventManager.OnGameStarted.Invoke();
        EventManager.OnTimeOut.Invoke();
        Assert.False(_tutorial._pickRestSeatTutorial!.ActiveSelf);
        // Picking the chair moves the lesson on to its drop hint, so the second time-out covers
        // the other hint of this pass.
        _items[2].ItemInHand();
        EventManager.OnTimeOut.Invoke();
        Assert.False(_tutorial._dropItemTutorial!.ActiveSelf);
    }

    [Fact]
    public void The_upgrade_lesson_goes_worker_speed_timer_and_then_gives_play_back()
    {
        // 500 has to cover all three purchases at the prices in the assets; with less, the lesson
        // would stop early and the play controls would return too soon.
        Start(1, cash: 500);
        Assert.False(_hud.JoystickCanvas.Enabled);
        Assert.False(_hud.StartButton.SceneObject.ActiveSelf);
        Assert.True(Shown(_tutorial._workerUpgrade));

        // Both buttons could be afforded, so the unchanged level of 1 shows that the order of the
        // lesson holds them back, not the price.
        _hud.Speed._buttonData.button!.Click(); // out of turn: nothing
        _hud.Timer._buttonData.button!.Click();
        Assert.Equal(1, Store.GetInt(PlayerPrefNames.WorkersSpeedLevel));
        Assert.Equal(1, Store.GetInt(PlayerPrefNames.TimerLevel));

        _hud.Worker._buttonData.button!.Click();
        // The next step is checked only after a frame, and the same wait follows each purchase.
        _host.RunFrames(1);
        Assert.False(Shown(_tutorial._workerUpgrade));
        Assert.True(Shown(_tutorial._speedUpgrade));
        _hud.Speed._buttonData.button.Click();
        _host.RunFrames(1);
        Assert.True(Shown(_tutorial._timerUpgrade));
        _hud.Timer._buttonData.button.Click();
        _host.RunFrames(1);

        // The last purchase stores -1, and that is also when the start button and joystick come
        // back.
        Assert.Equal(-1, Store.GetInt(PlayerPrefNames.OnBoardingState));
        Assert.True(_hud.StartButton.SceneObject.ActiveSelf);
        Assert.True(_hud.JoystickCanvas.Enabled);
        Assert.False(Shown(_tutorial._timerUpgrade));
    }

    [Fact]
    public void A_lesson_the_cash_cannot_pay_for_ends_instead_of_withholding_play_forever()
    {
        // No event or click is needed: with 10 in cash the lesson gives up during start-up, stores
        // -1 and leaves a warning in the log.
        Start(1, cash: 10);
        Assert.Equal(-1, Store.GetInt(PlayerPrefNames.OnBoardingState));
        Assert.True(_hud.StartButton.SceneObject.ActiveSelf);
        Assert.True(_hud.JoystickCanvas.Enabled);
        Assert.True(_host.Captured.Contains(Cartona.Engine.Diagnostics.LogLevel.Warning, "the lesson ends here"));
    }

    [Fact]
    public void Finished_onboarding_withholds_nothing_but_still_follows_arrows_and_highlights()
    {
        Start(-1, cash: 500);
        // The same click is ignored in state 1 while the worker is still to be bought; here it
        // buys at once and the level goes from 1 to 2.
        _hud.Speed._buttonData.button!.Click();
        Assert.Equal(2, Store.GetInt(PlayerPrefNames.WorkersSpeedLevel));
        EventManager.OnHighlighObjects.Invoke();
        Assert.True(_tutorial._arrowParentTutorial!.ActiveSelf);
        EventManager.OnDisableHighlights.Invoke();
        Assert.False(_tutorial._arrowParentTutorial.ActiveSelf);
        // Enabling the interface must not start the lesson again: the state is still -1
        // afterwards.
        EventManager.OnEnableUI.Invoke();
        Assert.True(_hud.StartButton.SceneObject.ActiveSelf);
        Assert.True(_hud.Ui._upgradePanelAnimator!.SceneObject.ActiveSelf);
        Assert.Equal(-1, Store.GetInt(PlayerPrefNames.OnBoardingState));
    }

    /// <summary>
    /// Collecting everything takes state 0 straight to -1, skipping the upgrade lesson, and leaves
    /// a finished state as it was.
    /// </summary>
    [Theory]
    [InlineData(0, -1)] // a player who loads everything before the first pass runs out has learnt the level
    [InlineData(-1, -1)]
    public void Loading_every_piece_of_the_tutorial_level_closes_the_onboarding(int state, int after)
    {
        Start(state);
        EventManager.OnAllItemsCollected.Invoke();
        Assert.Equal(after, Store.GetInt(PlayerPrefNames.OnBoardingState));
    }
}
