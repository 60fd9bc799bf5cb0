/*
 * Checks the overview from request to end: which input closes it, what the camera frames, and what
 * the banner and start controls do meanwhile. The input tests use a small fixture with only a
 * HighLightManager added, while the banner, framing and start-key tests run a whole GameRun. Input
 * is scripted and takes effect over frames, so the order of press, frame, request and release is
 * the thing under test. Raising OnHighlighObjects opens the overview and OnDisableHighlights ends
 * it, and a Heard counter shows how often the end was announced.
 */
using System.Numerics;
using Cartona.Content;
using Cartona.Content.LevelFormat;
using Cartona.Engine;
using Cartona.Engine.Input;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;
using Zemko.Cartona;

namespace Cartona.Game.Tests.Loading;

/// <summary>The overview as a player at a desk meets it: how it ends, what it frames, what its banner says.</summary>
public class OverviewTests
{
    private static (ItemFixture F, HighLightManager Manager) Manager()
    {
        // The manager gets one frame before a test raises events, so it has started by then. The
        // caller must dispose the fixture.
        var f = new ItemFixture();
        var manager = f.World.CreateObject("Highlights").AddComponent<HighLightManager>();
        f.Frames(1);
        return (f, manager);
    }

    /// <summary>
    /// Each entry is a device kind and a name split by one space, the form Apply takes apart. The
    /// names must match members of Key or GamepadButton, except for "stick".
    /// </summary>
    public static TheoryData<string> EndingPresses() => new()
    {
        "key W", "key Left", "key Down", "key Enter", "key Space", "key KeypadEnter",
        "pad South", "pad DPadUp", "pad stick",
    };

    /// <summary>
    /// Turns one entry into scripted input, so that the same text can be pressed and released: "key
    /// W" with down set to true holds Key.W, and with false lets it go. A kind other than key or
    /// pad does nothing.
    /// </summary>
    private static void Apply(ScriptedInputDevice input, string press, bool down)
    {
        var (kind, name) = (press.Split(' ')[0], press.Split(' ')[1]);
        switch (kind)
        {
            case "key": if (down) input.HoldKey(Enum.Parse<Key>(name)); else input.ReleaseKey(Enum.Parse<Key>(name)); break;
            // This case must come before the general pad case, where Enum.Parse would throw
            // because "stick" is an axis here and not a button. Letting go puts the axis back to
            // 0.
            case "pad" when name == "stick": input.SetAxis(GamepadAxis.LeftX, down ? 0.9f : 0f); break;
            case "pad": input.SetButton(Enum.Parse<GamepadButton>(name), down); break;
        }
    }

    [Theory]
    [MemberData(nameof(EndingPresses))]
    public void The_overview_ends_at_the_next_steering_action_or_pointer_press_but_not_at_the_one_that_asked(string press)
    {
        var (f, manager) = Manager();
        using var _ = f;
        f.Host.Input.SetGamepadConnected(true);
        using var ended = new Heard(EventManager.OnDisableHighlights);
        Apply(f.Host.Input, press, true);
        f.Frames(1);
        EventManager.OnHighlighObjects.Invoke(); // asked in the frame of that press, and it is still held
        // The input stays held for three more frames, so a manager that looked at held input
        // instead of new presses would close the overview here.
        f.Frames(3);
        Assert.True(manager._IsEnabled);
        // Letting go must not end the overview either; only the fresh press after it does.
        Apply(f.Host.Input, press, false);
        f.Frames(2);
        Assert.Equal(0, ended.Count);
        Apply(f.Host.Input, press, true);
        f.Frames(1);
        Assert.Equal(1, ended.Count);
        Assert.False(manager._IsEnabled);
        // Further frames with the input still held must not announce the end again.
        f.Frames(2);
        Assert.Equal(1, ended.Count);
    }

    [Fact]
    public void The_overview_ends_at_the_next_press_wherever_it_lands_and_not_at_the_press_that_asked()
    {
        var (f, manager) = Manager();
        using var _ = f;
        using var ended = new Heard(EventManager.OnDisableHighlights);
        // The two presses land far apart, at (10, 10) and (500, 900), because the place of a
        // pointer press must not matter.
        f.Host.Input.Press(new Vector2(10, 10));
        f.Frames(1);
        EventManager.OnHighlighObjects.Invoke(); // asked during the frame of a press
        f.Frames(1);
        Assert.True(manager._IsEnabled);
        f.Host.Input.Release();
        f.Frames(3);
        Assert.Equal(0, ended.Count);
        f.Host.Input.Press(new Vector2(500, 900));
        f.Frames(1);
        Assert.Equal(1, ended.Count);
        Assert.False(manager._IsEnabled);
        f.Frames(2);
        Assert.Equal(1, ended.Count);
    }

    [Fact]
    public void Keys_that_steer_nothing_leave_the_overview_up()
    {
        var (f, manager) = Manager();
        using var _ = f;
        EventManager.OnHighlighObjects.Invoke();
        f.Frames(1);
        // Each key gets a frame down and a frame up, so a reaction to either the press or the
        // release would close the overview and fail the test.
        foreach (var key in new[] { Key.Tab, Key.D1, Key.H, Key.F12 })
        {
            f.Host.Input.HoldKey(key);
            f.Frames(1);
            f.Host.Input.ReleaseKey(key);
            f.Frames(1);
        }
        Assert.True(manager._IsEnabled);
        EventManager.OnDisableHighlights.Invoke();
    }

    /// <summary>
    /// Only a count of exactly one takes the singular, so zero is listed to keep it among the
    /// plurals.
    /// </summary>
    [Theory]
    [InlineData(9, "9 remaining items")]
    [InlineData(2, "2 remaining items")]
    [InlineData(1, "1 remaining item")]
    [InlineData(0, "0 remaining items")]
    public void The_banner_counts_items_and_says_item_for_one(int count, string text) =>
        Assert.Equal(text, CartonaUI.RemainingItemsText(count));

    [Fact]
    public void The_banner_follows_deliveries_while_the_overview_shows_and_the_start_controls_step_aside_until_it_ends()
    {
        using var run = new GameRun(settings: new GameLaunchSettings { Level = "Picking Level 2", OverrideCutscene = true });
        run.Frames(5);
        var ui = run.World.FindComponent<CartonaUI>()!;
        // The controls are checked before the overview opens; otherwise their absence during it
        // would prove nothing.
        Assert.True(ui._startGamebutton!.ActiveSelf);
        Assert.True(ui._upgradePanelAnimator!.GetBool("Active"));
        EventManager.OnHighlighObjects.Invoke();
        run.Frames(1);
        Assert.Equal("9 remaining items", ui._remainingItemsText!.Value);
        Assert.False(ui._startGamebutton.ActiveSelf);
        Assert.False(ui._upgradePanelAnimator.GetBool("Active"));
        // Eight pickups bring the nine items down to 9 - 8 = 1, which tests the live count and the
        // singular wording together.
        for (int i = 0; i < 8; i++) EventManager.OnItemPicked.Invoke();
        run.Frames(1);
        Assert.Equal("1 remaining item", ui._remainingItemsText.Value);
        EventManager.OnDisableHighlights.Invoke();
        run.Frames(1);
        Assert.False(ui._remainingItemsText.SceneObject.ActiveSelf);
        Assert.True(ui._startGamebutton.ActiveSelf);
        Assert.True(ui._upgradePanelAnimator.GetBool("Active"));
    }

    /// <summary>
    /// Joins each "Picking" level of the shipped sequence to screen sizes, giving the theory a
    /// scene, a width and a height per case.
    /// </summary>
    public static TheoryData<string, int, int> LevelsAndShapes() =>
        ScreenShapes.InBoth(LevelLibrary.ShippedLevels.Sequence.SceneNames.Where(n => n.StartsWith("Picking", StringComparison.Ordinal)));

    [Theory]
    [MemberData(nameof(LevelsAndShapes))]
    public void The_overview_frames_the_whole_house_and_the_parked_truck_clear_of_its_banner(string scene, int width, int height)
    {
        using var run = new GameRun(settings: new GameLaunchSettings { Level = scene, OverrideCutscene = true });
        run.World.Rendering.SetScreenSize(width, height);
        run.Frames(3);
        EventManager.OnHighlighObjects.Invoke();
        // The camera gets time to reach the overview before anything is projected; measured at
        // once, the points would reflect the earlier view.
        run.Seconds(1.5f);
        var cam = run.World.Rendering.MainCamera!;
        var ui = run.World.FindComponent<CartonaUI>()!;
        // Screen Y grows upwards, so Min.Y is the banner's lower edge and the house has to stay
        // below it.
        float ceiling = ui._remainingItemsText!.RectTransform.ScreenRect.Min.Y;
        var countdown = run.World.FindComponent<Zemko.Cartona.Timer>()!._timerObject!.GetComponent<RectTransform>()!;
        // A visible countdown that hangs lower than the banner lowers the limit: edges at 1150 and
        // 1100 give 1100. A hidden one takes no room and is left out.
        if (countdown.SceneObject.ActiveInHierarchy) ceiling = MathF.Min(ceiling, countdown.ScreenRect.Min.Y);
        var level = (LoadingLevel)LevelLibrary.ShippedLevels[scene];
        foreach (var point in OverviewFrame.Points(level))
        {
            var p = cam.WorldToScreenPoint(point);
            Assert.True(p.Z > 0 && p.X >= 0 && p.X <= width && p.Y >= 0 && p.Y <= ceiling,
                $"{point} shows at {p}; the screen is {width}x{height} and the banner starts at {ceiling:0}");
        }
        EventManager.OnDisableHighlights.Invoke();
    }

    [Fact]
    public void Before_play_the_key_that_closes_the_overview_does_not_also_start_the_level()
    {
        using var run = new GameRun(settings: new GameLaunchSettings { Level = "Picking Level 2", OverrideCutscene = true });
        run.Frames(5);
        var ui = run.World.FindComponent<CartonaUI>()!;
        var input = run.Host.Input;
        // H opens the overview through real input here, so the whole path from key to manager is
        // covered, unlike the tests that raise the event.
        input.HoldKey(Key.H);
        run.Frames(1);
        input.ReleaseKey(Key.H);
        run.Frames(2);
        Assert.True(run.World.FindComponent<HighLightManager>()!._IsEnabled);
        // One Enter press could serve both the overview and the start control. It must be used up
        // by closing the overview, which is why HasStarted is still false after the key is
        // released and two more frames have run.
        input.HoldKey(Key.Enter);
        run.Frames(1);
        input.ReleaseKey(Key.Enter);
        run.Frames(2);
        Assert.False(run.World.FindComponent<HighLightManager>()!._IsEnabled);
        Assert.False(ui.HasStarted);
        Assert.True(ui._startGamebutton!.ActiveSelf);
        input.HoldKey(Key.Enter); // the next press is the start control's again
        run.Frames(1);
        input.ReleaseKey(Key.Enter);
        run.Frames(1);
        Assert.True(ui.HasStarted);
    }
}
