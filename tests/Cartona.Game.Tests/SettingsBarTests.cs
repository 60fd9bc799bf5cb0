/*
 * Tests the settings bar alone, without the game: a bare headless world with an empty in-memory
 * store, and a UI_Settings component wired by hand in Make. The switches are checked through the
 * objects they show and the values they store, the bar through its vertical scale.
 */
using Cartona.Engine;
using Cartona.Engine.Storage;
using Zemko.Cartona;

namespace Cartona.Game.Tests;

public class SettingsBarTests : IDisposable
{
    private readonly HeadlessHost _host = new(new WorldOptions { Store = new MemoryKeyValueStore() });
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The fields are filled before the first frame is run, so they are in place when the component
    /// starts and sets the switches from the store.
    /// </summary>
    private UI_Settings Make()
    {
        var w = _host.World;
        var obj = w.CreateObject("Settings");
        var s = obj.AddComponent<UI_Settings>();
        s._settingsBar = w.CreateObject("Bar", obj.Transform).Transform;
        s._soundOn = w.CreateObject("Sound On", obj.Transform);
        s._soundOff = w.CreateObject("Sound Off", obj.Transform);
        s._vibrationOn = w.CreateObject("Vibration On", obj.Transform);
        s._vibrationOff = w.CreateObject("Vibration Off", obj.Transform);
        _host.RunFrames(1);
        return s;
    }

    [Fact]
    public void Switches_start_on_when_never_set_and_store_each_flip()
    {
        var s = Make();
        Assert.True(s._soundOn!.ActiveSelf);
        Assert.False(s._soundOff!.ActiveSelf);
        Assert.True(s._vibrationOn!.ActiveSelf);
        // A vertical scale of 0 is the closed bar and 1 the fully open one.
        Assert.Equal(0f, s._settingsBar!.LocalScale.Y);

        s.ToggleSound();
        s.ToggleVibration();
        // Read with a default of 1, so a key that was never written would fail the check.
        Assert.Equal(0, _host.World.Store.GetInt(PlayerPrefNames.Sound, 1));
        Assert.Equal(0, _host.World.Store.GetInt(PlayerPrefNames.Vibration, 1));
        Assert.True(s._soundOff.ActiveSelf);
        Assert.True(s._vibrationOff!.ActiveSelf);
    }

    [Fact]
    public void A_second_press_while_the_bar_moves_is_ignored()
    {
        var s = Make();
        s.ToggleSettings();
        _host.RunFrames(3);
        // Had this press counted, the bar would be closing again and _settingsState would be false
        // after the wait.
        s.ToggleSettings(); // still opening
        _host.RunSeconds(0.5f);
        Assert.True(s._settingsState);
        Assert.Equal(1f, s._settingsBar!.LocalScale.Y, 3);

        s.ToggleSettings(); // the bar is still: this one counts
        _host.RunSeconds(0.5f);
        Assert.Equal(0f, s._settingsBar.LocalScale.Y, 3);
    }
}
