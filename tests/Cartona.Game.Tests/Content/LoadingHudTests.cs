/*
 * Drives the loading overlay through a headless world, with simulated keys and pad buttons, and
 * checks the outcome in the key-value store, the HUD parts and a start counter. The constructor
 * builds world, assets and overlay anew for each test, as xUnit makes one instance per test. Input
 * takes effect only as frames run, so each press is set, stepped and released before anything is
 * asserted.
 */
using Cartona.Content.Hud;
using Cartona.Content.Systems;
using Cartona.Engine;
using Cartona.Engine.Input;
using Cartona.Engine.Storage;
using Zemko.Cartona;

namespace Cartona.Game.Tests.Content;

/// <summary>The assembled overlay played by keyboard and pad, as a player without a pointer would.</summary>
public class LoadingHudTests : IDisposable
{
    private readonly HeadlessHost _host = new(new WorldOptions { Store = new MemoryKeyValueStore() });
    private readonly GameAssets _assets = new();
    private readonly LoadingHudParts _hud;
    private int _started;

    public LoadingHudTests()
    {
        _assets.UpgradeSettings.InitlizeValues(StoredProgress.For(_host.World));
        // Pays for the upgrades the tests buy, and is the balance that the win test's earnings are
        // measured from.
        _host.World.Store.SetInt(PlayerPrefNames.Cash, 1000);
        StoredProgress.For(_host.World).CutSceneCompleted(); // a retry: the overlay is live at once
        _host.World.CreateObject("Cut Scene").AddComponent<CutSceneManager>();
        _hud = LoadingHud.Build(_host.World, _assets);
        EventManager.OnGameStarted.AddListener(OnStarted);
        _host.RunFrames(2);
    }

    public void Dispose()
    {
        // EventManager's events are static and outlive this instance, so a listener left behind
        // would go on counting starts raised by later tests.
        EventManager.OnGameStarted.RemoveListener(OnStarted);
        _host.Dispose();
    }

    private void OnStarted() => _started++;

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that a following tap counts as a
    /// new press.
    /// </summary>
    private void Tap(Key key)
    {
        _host.Input.HoldKey(key);
        _host.RunFrames(1);
        _host.Input.ReleaseKey(key);
        _host.RunFrames(1);
    }

    [Fact]
    public void Number_keys_buy_upgrades_and_enter_starts_play_once()
    {
        Tap(Key.D1);
        Tap(Key.D3);
        Assert.Equal(2, _host.World.Store.GetInt(PlayerPrefNames.WorkerCountLevel));
        Assert.Equal(2, _host.World.Store.GetInt(PlayerPrefNames.TimerLevel));
        Tap(Key.Enter);
        // A second start key after play has begun must leave the count at 1.
        Tap(Key.Space);
        Assert.Equal(1, _started);
        Assert.False(_hud.StartButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_focus_ring_walks_the_buttons_and_the_pad_presses_the_focused_one()
    {
        _host.Input.SetGamepadConnected(true);
        // The first shoulder press puts the focus on button 0; Tab then moves it to 1, the
        // workers' speed upgrade that South buys.
        _host.Input.SetButton(GamepadButton.RightShoulder, true);
        _host.RunFrames(1);
        _host.Input.SetButton(GamepadButton.RightShoulder, false);
        _host.RunFrames(1);
        Assert.Equal(0, _hud.Controls.Focused);
        Assert.True(_hud.Controls.Focus!.SceneObject.ActiveSelf);
        Tap(Key.Tab);
        Assert.Equal(1, _hud.Controls.Focused);

        _host.Input.SetButton(GamepadButton.South, true);
        _host.RunFrames(1);
        _host.Input.SetButton(GamepadButton.South, false);
        _host.RunFrames(1);
        Assert.Equal(2, _host.World.Store.GetInt(PlayerPrefNames.WorkersSpeedLevel));
        Assert.Equal(0, _started); // the focused button took the press, not the start
    }

    [Fact]
    public void A_key_press_past_the_price_buys_nothing()
    {
        _host.World.Store.SetInt(PlayerPrefNames.Cash, 5);
        // The balance was written straight to the store, so the change is announced by hand before
        // the key is tried.
        EventManager.OnCashUpdate.Invoke(0);
        Tap(Key.D2);
        Assert.Equal(5, _host.World.Store.GetInt(PlayerPrefNames.Cash));
        Assert.Equal(1, _host.World.Store.GetInt(PlayerPrefNames.WorkersSpeedLevel));
    }

    [Fact]
    public void The_win_picture_says_what_this_run_earned()
    {
        EventManager.OnGameStarted.Invoke();
        // Nothing is bought here, so play starts with 1000 and 1060 - 1000 gives the 60 shown.
        _host.World.Store.SetInt(PlayerPrefNames.Cash, 1060);
        EventManager.OnAllItemsCollected.Invoke();
        var earned = _host.World.Find("HUD/Win/Earned")!.GetComponent<Cartona.Engine.UI.Text>()!;
        Assert.Equal("You earned 60", earned.Value);
        Assert.True(_hud.Ui.winImage!.ActiveSelf);
    }
}
