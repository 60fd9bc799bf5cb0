/*
 * Plays the desktop shell without a window: title, pause menu, leave question and settings card. A
 * test starts a GameRun, with ShowTitle when it needs the title and otherwise straight in a level,
 * and gets the shell through Shell. Input goes in as keys, taps or gamepad buttons, often through
 * a PlaySession whose steps are run on the host by RunOn, and the result is read from the shell,
 * the world's pause state and the draw list. The layout tests change screen size and interface
 * scale, then measure what is drawn after a few frames.
 */
using Cartona.Content;
using Cartona.Content.Systems;
using Cartona.Content.Systems.Shell;
using Cartona.Engine.Input;
using Cartona.Engine.Storage;
using Cartona.Engine.Testing;
using Cartona.Engine.UI;

namespace Cartona.Game.Tests;

/// <summary>The desktop shell: the title, the pause screen's menu, the leave question and the settings card, played headless.</summary>
public class ShellTests
{
    /// <summary>
    /// Looked up from the run's own world, so two runs in one test do not share a shell by way of
    /// this helper.
    /// </summary>
    private static ShellScreens Shell(GameRun run) => GameContent.Shell(run.World)!;

    /// <summary>
    /// The values are stored before the game starts and no switch is touched, so the first opening
    /// must already read the store. The two mixed cases would expose sound and vibration being
    /// swapped.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void The_pause_switches_show_the_stored_values_from_the_first_opening(int sound, int vibration)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("Sound", sound);
        store.SetInt("Vibration", vibration);
        using var run = new GameRun(store);
        run.World.Pause.Pause();
        run.Frames(1);
        bool Shown(string path) => run.World.Find("HostScreens/Pause/Card/Switches/" + path)!.ActiveSelf;
        Assert.Equal(sound == 1, Shown("SoundSwitch/On"));
        Assert.Equal(sound == 0, Shown("SoundSwitch/Off"));
        Assert.Equal(vibration == 1, Shown("VibrationSwitch/On"));
        Assert.Equal(vibration == 0, Shown("VibrationSwitch/Off"));
    }

    /// <summary>
    /// An empty store means there is nothing to continue: the label is Play and the line naming the
    /// place is empty. The conditions are passed as lambdas, so they are evaluated when their step
    /// is reached and not while the chain is being built.
    /// </summary>
    [Fact]
    public void A_first_start_shows_Play_and_the_key_starts_the_tutorial_level()
    {
        using var run = new GameRun(settings: new GameLaunchSettings { ShowTitle = true });
        var title = Shell(run).Title!;
        Assert.True(title.IsOpen);
        Assert.Equal(TitleScreen.SceneName, run.Scene);
        Assert.Equal(TitleScreen.PlayLabel, title.PlayButtonLabel);
        Assert.Equal("", title.WhereLine);
        Assert.False(Shell(run).InLevel);
        new PlaySession(run.World, run.Host.Input, "new player")
            .TapKey(Key.Enter)
            .WaitUntil("the first level is in", () => run.Scene == "Picking Level 1", 5f)
            .Assert("the title is gone", () => !title.IsOpen)
            .RunOn(run.Host);
    }

    [Fact]
    public void A_returning_player_sees_Continue_with_the_house_and_level_and_goes_on_there()
    {
        var store = new MemoryKeyValueStore();
        // The first run passes one level and is disposed; the store outlives it and carries the
        // progress into the second run, which therefore offers Decorating Level 1.
        using (var first = new GameRun(store)) first.Pass();
        using var run = new GameRun(store, new GameLaunchSettings { ShowTitle = true });
        var title = Shell(run).Title!;
        Assert.Equal(TitleScreen.ContinueLabel, title.PlayButtonLabel);
        Assert.Equal("House 1: Decorating Level 1", title.WhereLine);
        new PlaySession(run.World, run.Host.Input, "returning player")
            .Tap(ScreenTarget.Ui("HostScreens/Title Screen/Panel/Card/PlayButton"))
            .WaitUntil("the stored level is in", () => run.Scene == "Decorating Level 1", 5f)
            .RunOn(run.Host);
    }

    [Fact]
    public void The_title_works_with_a_gamepad_down_the_menu_into_settings_and_back()
    {
        using var run = new GameRun(settings: new GameLaunchSettings { ShowTitle = true });
        var shell = Shell(run);
        var pad = run.Host.Input.SetGamepadConnected(true);
        // One frame down and one frame up, so that the game sees a full press and the next call
        // starts a fresh one.
        void Press(GamepadButton b)
        {
            pad.SetButton(b, true);
            run.Frames(1);
            pad.SetButton(b, false);
            run.Frames(1);
        }
        // Focus starts on the play button, so one step down reaches Settings. South confirms, and
        // East closes only the card, leaving the title open beneath it.
        Press(GamepadButton.DPadDown);
        Press(GamepadButton.South);
        Assert.True(shell.SettingsView!.IsOpen);
        Press(GamepadButton.East);
        Assert.False(shell.SettingsView.IsOpen);
        Assert.True(shell.Title!.IsOpen);
    }

    /// <summary>
    /// No level is in progress on the title, so there is nothing to ask: WindowCloseRequested
    /// returns true, which lets the window close, and the dialog stays shut.
    /// </summary>
    [Fact]
    public void Quit_on_the_title_quits_at_once_and_so_does_the_window_close()
    {
        using var run = new GameRun(settings: new GameLaunchSettings { ShowTitle = true });
        Assert.True(Shell(run).WindowCloseRequested());
        Assert.True(Shell(run).QuitRequested);
        Assert.False(Shell(run).Dialog!.IsOpen);
    }

    /// <summary>
    /// Escape on the question means Stay: it closes the dialog but must not fall through to the
    /// pause screen below and resume the game. That is why the pause is checked in the same step,
    /// before Quit is tapped again.
    /// </summary>
    [Fact]
    public void In_a_level_Quit_asks_first_Stay_goes_back_and_Leave_quits()
    {
        using var run = new GameRun();
        var shell = Shell(run);
        new PlaySession(run.World, run.Host.Input, "player leaving")
            .Wait(0.5f)
            .TapKey(Key.Escape)
            .Tap(ScreenTarget.Ui("HostScreens/Pause/Card/QuitButton"))
            .Assert("the question shows", () => shell.Dialog!.IsOpen && !shell.QuitRequested)
            .TapKey(Key.Escape)
            .Assert("Escape stays, still paused", () => !shell.Dialog!.IsOpen && run.World.Pause.IsPaused && !shell.QuitRequested)
            .Tap(ScreenTarget.Ui("HostScreens/Pause/Card/QuitButton"))
            .Tap(ScreenTarget.Ui("HostScreens/Quit Dialog/Card/LeaveButton"))
            .Assert("Leave quits", () => shell.QuitRequested)
            .RunOn(run.Host);
    }

    [Fact]
    public void In_a_level_the_close_button_asks_once_and_a_second_close_quits()
    {
        using var run = new GameRun();
        run.Seconds(0.5f);
        var shell = Shell(run);
        Assert.True(shell.InLevel);
        // False tells the host to keep the window open; the call has opened the question and
        // paused the game instead. With the question already up, the second call returns true, so
        // a player can still close the window without answering.
        Assert.False(shell.WindowCloseRequested());
        run.Frames(2);
        Assert.True(shell.Dialog!.IsOpen);
        Assert.True(run.World.Pause.IsPaused);
        // Looks for the question among the drawn texts, so a dialog that is open but not shown
        // would fail here.
        Assert.Contains(run.World.UI.ScreenDrawList.OfType<Text>(), t => t.Value == ShellScreens.LeaveQuestion && t.IsActiveAndEnabled);
        Assert.True(shell.WindowCloseRequested());
        Assert.True(shell.QuitRequested);
    }

    /// <summary>
    /// Tab moves from Resume to Settings and Enter opens it. The volume starts at 100, so Right
    /// changes nothing and Left takes one step of 10, to 90. Escape then closes one layer at a
    /// time: the card first, the pause second.
    /// </summary>
    [Fact]
    public void The_pause_menu_works_by_keys_alone_from_Resume_to_Settings_and_back()
    {
        using var run = new GameRun();
        var shell = Shell(run);
        new PlaySession(run.World, run.Host.Input, "keyboard player")
            .Wait(0.5f)
            .TapKey(Key.Escape)
            .Assert("paused", () => run.World.Pause.IsPaused)
            .TapKey(Key.Tab)
            .TapKey(Key.Enter)
            .Assert("Settings opened from the pause", () => shell.SettingsView!.IsOpen)
            .TapKey(Key.Right) // focus starts on the volume slider
            .Assert("the slider stays at the top", () => shell.Settings.MasterVolume == 100)
            .TapKey(Key.Left)
            .Assert("the slider went down", () => shell.Settings.MasterVolume == 90 && run.World.Audio.GlobalVolume == 0.9f)
            .TapKey(Key.Escape)
            .Assert("Escape closed the card, the pause stays", () => !shell.SettingsView!.IsOpen && run.World.Pause.IsPaused)
            .TapKey(Key.Escape)
            .Assert("a second Escape resumes", () => !run.World.Pause.IsPaused)
            .RunOn(run.Host);
    }

    /// <summary>
    /// Capturing P moves pause off Escape, which then does nothing since no other action has it.
    /// Capturing D1 for the hint is refused because "Buy worker" holds that key, and a refused
    /// capture leaves no entry for the hint behind.
    /// </summary>
    [Fact]
    public void A_remapped_key_drives_its_action_the_old_key_does_nothing_and_a_taken_key_is_refused()
    {
        using var run = new GameRun();
        var shell = Shell(run);
        var settings = shell.SettingsView!;
        var pause = KeyBindings.Find("pause")!;
        settings.Show();
        settings.StartCapture(pause);
        Assert.True(settings.Capture(Key.P));
        Assert.Equal(Key.P, shell.Settings.Keys["pause"]);
        settings.StartCapture(KeyBindings.Find("hint")!);
        settings.Capture(Key.D1);
        Assert.Contains("already on \"Buy worker\"", settings.MessageText);
        Assert.False(shell.Settings.Keys.ContainsKey("hint"));
        settings.Hide();
        new PlaySession(run.World, run.Host.Input, "player with their own keys")
            .TapKey(Key.Escape)
            .Assert("Escape no longer pauses", () => !run.World.Pause.IsPaused)
            .TapKey(Key.P)
            .Assert("P pauses", () => run.World.Pause.IsPaused)
            .Do("reset the keys", () => settings.ResetKeys())
            .Assert("reset empties the bindings", () => shell.Settings.Keys.Count == 0)
            .RunOn(run.Host);
    }

    /// <summary>
    /// Three scales in two screen shapes give six cases.
    /// </summary>
    public static TheoryData<int, int, int> ScalesAndShapes() => ScreenShapes.InBoth(new[] { 75, 100, 200 });

    [Theory]
    [MemberData(nameof(ScalesAndShapes))]
    public void Every_shell_screen_lays_out_whole_at_each_interface_size(int scale, int width, int height)
    {
        using var run = new GameRun(settings: new GameLaunchSettings { ShowTitle = true });
        var shell = Shell(run);
        run.World.Rendering.SetScreenSize(width, height);
        shell.Change(s => s.UiScale = scale);
        // Waits three frames for the new layout, then measures the shell's own graphics, those
        // under HostScreens. They must lie within the screen, with 1 px allowed for rounding, and
        // a text must also fit the width of its box. The Backdrop is exempt from both checks.
        void Check(string screen)
        {
            run.Frames(3);
            var shown = run.World.UI.ScreenDrawList.Where(g => g.IsActiveAndEnabled && g.SceneObject.Path.StartsWith("HostScreens/", StringComparison.Ordinal)
                                                               && g.RectTransform.Canvas is { Enabled: true }).ToList();
            // Without this, a screen that failed to open would pass, as there would be nothing to
            // measure.
            Assert.NotEmpty(shown);
            foreach (var g in shown)
            {
                var r = g.RectTransform.ScreenRect;
                if (g.SceneObject.Name is "Backdrop") continue;
                Assert.True(r.Min.X >= -1f && r.Min.Y >= -1f && r.Max.X <= width + 1f && r.Max.Y <= height + 1f,
                    $"{screen}: {g.SceneObject.Path} at {r.Min}..{r.Max} leaves the {width}x{height} screen at {scale} %");
                if (g is Text { Value.Length: > 0 } t)
                {
                    float box = MathF.Round(t.RectTransform.ScreenSize.X);
                    Assert.True(t.Layout.Width <= box + 1f, $"{screen}: \"{t.Value}\" is {t.Layout.Width:0} px in a box of {box:0} px at {scale} %");
                }
            }
        }
        Check("title");
        shell.SettingsView!.Show();
        // The page is checked first and turned afterwards by the loop's step, so with three pages
        // the checks see the first, second and third. Pages is read again on each turn.
        for (int page = 0; page < shell.SettingsView.Pages; page++, shell.SettingsView.TurnPage(1)) Check($"settings page {page + 1}");
        shell.SettingsView.ShowKeys(true);
        for (int page = 0; page < shell.SettingsView.Pages; page++, shell.SettingsView.TurnPage(1)) Check($"keys page {page + 1}");
        shell.SettingsView.Hide();
        shell.Title!.Play();
        // Gives the first level time to load after Play, so that the pause screen and the leave
        // question are opened over a level and not over the title.
        run.Seconds(1f);
        run.World.Pause.Pause();
        Check("pause");
        shell.RequestQuit();
        Check("leave question");
    }

    [Fact]
    public void A_larger_interface_makes_the_settings_text_larger_and_spreads_the_rows_over_pages()
    {
        // Each scale gets a game of its own, so no layout or page is carried over from the other
        // measurement.
        float LabelPixels(int scale, out int pages)
        {
            using var run = new GameRun(settings: new GameLaunchSettings { ShowTitle = true });
            run.World.Rendering.SetScreenSize(1280, 720);
            var shell = Shell(run);
            shell.Change(s => s.UiScale = scale);
            shell.SettingsView!.Show();
            run.Frames(3);
            pages = shell.SettingsView.Pages;
            return shell.SettingsView.Rows[0].Label.Layout.Size;
        }
        float normal = LabelPixels(100, out int normalPages), large = LabelPixels(200, out int largePages);
        // The bound is 1.8 and not 2, leaving room for rounding: a 20 px label must reach at least
        // 36 px.
        Assert.True(large >= normal * 1.8f, $"{large} px at 200 % against {normal} px at 100 %");
        Assert.True(largePages > normalPages);
    }

    /// <summary>
    /// The HUD has to grow at the largest interface size, yet growth must stop before a label is
    /// cut off. Both level kinds are tried in both screen shapes, since their labels and room
    /// differ.
    /// </summary>
    [Theory]
    [InlineData("Picking Level 1", 720, 1280)]
    [InlineData("Picking Level 1", 1280, 720)]
    [InlineData("Decorating Level 1", 720, 1280)]
    [InlineData("Decorating Level 1", 1280, 720)]
    public void The_game_screens_grow_with_the_interface_size_only_as_far_as_their_labels_stay_whole(string level, int width, int height)
    {
        using var run = new GameRun(settings: new GameLaunchSettings { Level = level });
        run.World.Rendering.SetScreenSize(width, height);
        run.Frames(2);
        float before = run.World.UI.ShownCanvases.First(c => c.SceneObject.Name == "HUD").ScaleFactor;
        Shell(run).Change(s => s.UiScale = PlayerSettings.MaxUiScale);
        // Two seconds of play let the new scale settle before the HUD is looked up again and the
        // labels are measured.
        run.Seconds(2f);
        var hud = run.World.UI.ShownCanvases.First(c => c.SceneObject.Name == "HUD");
        Assert.True(hud.ScaleFactor > before, $"the HUD stayed at {hud.ScaleFactor}");
        foreach (var t in run.World.UI.ScreenDrawList.OfType<Text>().Where(t => t.IsActiveAndEnabled && t.Value.Length > 0 && t.RectTransform.Canvas is { Enabled: true }))
        {
            float box = MathF.Round(t.RectTransform.ScreenSize.X);
            // Only labels that shrink or wrap are held to their box; one that does neither may be
            // wider than its box, and is then judged by the screen edge alone.
            Assert.True(!t.ShrinkToFit && !t.Wrap || t.Layout.Width <= box + 1f, $"\"{t.Value}\" on {t.SceneObject.Path} is {t.Layout.Width:0} px in a box of {box:0} px");
            var r = t.RectTransform.ScreenRect;
            // A label wholly off to one side is let through, and one that shows in part must show
            // in full. On a 720 px screen, a label from -300 to -20 passes, while one from -20 to
            // 100 fails.
            Assert.True(r.Max.X > 0 && r.Min.X < width ? r.Min.X >= -1f && r.Max.X <= width + 1f : true, $"\"{t.Value}\" on {t.SceneObject.Path} runs off the screen at {r.Min}..{r.Max}");
        }
    }
}
