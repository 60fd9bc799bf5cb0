/*
 * Drives the pause screen with real key and pointer input and checks that it covers the game,
 * resumes it, and stores the sound and vibration switches. Two tests line up steps on a
 * PlaySession, which RunOn then plays against the headless host; the third steps the run directly
 * to time a note. Conditions are passed as lambdas, so they are read when their step comes up.
 */
using Cartona.Content;
using Cartona.Content.Systems;
using Cartona.Engine.Input;
using Cartona.Engine.Testing;

namespace Cartona.Game.Tests;

/// <summary>The pause screen over the whole game, played through the keys and the pointer.</summary>
public class PauseScreenTests
{
    [Fact]
    public void The_tap_that_ends_a_pause_does_not_press_the_button_under_it_and_resume_works_from_the_screen()
    {
        // Starts straight in a decorating level, whose turn button serves as the thing under the
        // pause screen.
        using var run = new GameRun(settings: new Cartona.Content.GameLaunchSettings { Level = "Decorating Level 1", OverrideCutscene = true });
        var world = run.World;
        // The view's turn button hides itself while the view turns: a press that reached it shows.
        var giveUp = ScreenTarget.Ui("HUD/RotateButtons/RotateRight");
        // An inactive button group means a turn is under way, so a press that leaked through would
        // make this true.
        bool Turning() => !world.Find("HUD/RotateButtons")!.ActiveSelf;
        // The press goes to the turn button's position while the backdrop lies on top, and
        // EvenIfCovered lets the step go ahead all the same. The game resumes on the press, so the
        // button is uncovered when the pointer is released 0.3 s later, and that release must not
        // count as a click. The last steps tap the same button uncovered, which proves that it
        // does work and that the earlier check could have failed.
        new PlaySession(world, run.Host.Input, "paused player")
            .WaitForUi("HUD/RotateButtons/RotateRight", 5f)
            .TapKey(Key.Escape)
            .WaitForUi("HostScreens/Pause/Card/ResumeButton", 1f)
            .Assert("the pause covers the level's buttons", () => TopAt(giveUp) == "Backdrop", () => $"\"{TopAt(giveUp)}\" is on top")
            .PointerDown(giveUp.EvenIfCovered())
            .Assert("that press resumed", () => !world.Pause.IsPaused)
            .Wait(0.3f)
            .PointerUp()
            .Wait(2f)
            .Assert("the view did not turn", () => !Turning())
            .TapKey(Key.Escape)
            .Tap(ScreenTarget.Ui("ResumeButton"))
            .Assert("Resume resumed", () => !world.Pause.IsPaused)
            .Tap(giveUp)
            .WaitUntil("a real tap turns the view", Turning, 1f)
            .RunOn(run.Host);
    }

    [Fact]
    public void The_pause_screen_switches_sound_and_vibration_off_and_on_for_the_whole_game()
    {
        using var run = new GameRun();
        var world = run.World;
        var sound = ScreenTarget.Ui("HostScreens/Pause/Card/Switches/SoundSwitch");
        var vibration = ScreenTarget.Ui("HostScreens/Pause/Card/Switches/VibrationSwitch");
        // Sound and Vibration are read with a default of 1, so a missing key counts as on and the
        // check passes only if 0 was really written. The switches are tapped while the game stays
        // paused, and the second tap on sound has to bring back both the stored value and the
        // player.
        new PlaySession(world, run.Host.Input, "player who wants quiet")
            .Wait(0.5f)
            .TapKey(Key.Escape)
            .WaitForUi("HostScreens/Pause/Card/Switches/SoundSwitch", 1f)
            .Tap(sound)
            .Tap(vibration)
            .Assert("both are stored off", () => world.Store.GetInt("Sound", 1) == 0 && world.Store.GetInt("Vibration", 1) == 0)
            .Assert("the sound player is muted", () => Zemko.Cartona.SoundManager.Singleton?.IsMute() == true)
            .Assert("the switch shows off", () => world.Find("HostScreens/Pause/Card/Switches/SoundSwitch/Off")!.ActiveSelf
                && !world.Find("HostScreens/Pause/Card/Switches/SoundSwitch/On")!.ActiveSelf)
            .Assert("still paused", () => world.Pause.IsPaused)
            .Tap(sound)
            .Assert("sound is back", () => world.Store.GetInt("Sound", 1) == 1 && Zemko.Cartona.SoundManager.Singleton?.IsMute() == false)
            .RunOn(run.Host);
    }

    /// <summary>
    /// Gives the name of the topmost UI element at the target's position, or null if the target
    /// cannot be resolved or nothing is hit there.
    /// </summary>
    private static string? TopAt(ScreenTarget target)
    {
        var world = Cartona.Engine.World.Current!;
        return target.TryResolve(world, out var p, out _) ? world.UI.EventSystem.RaycastTop(p)?.Name : null;
    }

    [Fact]
    public void A_note_shows_for_a_moment_even_while_paused()
    {
        using var run = new GameRun();
        var screen = run.World.FindRoot(PauseScreen.RootName)!.GetComponent<PauseScreen>()!;
        // Paused before the note is shown, so its time has to run on while the game stands still.
        run.World.Pause.Pause();
        GameContent.ShowNote(run.World, "Screenshot saved");
        run.Seconds(PauseScreen.NoteSeconds * 0.5f);
        Assert.True(screen.NoteShown);
        // Brings the total to one and a half times NoteSeconds, well past the end, after the first
        // look at half the time found the note still shown.
        run.Seconds(PauseScreen.NoteSeconds);
        Assert.False(screen.NoteShown);
        Assert.True(run.World.Pause.IsPaused);
    }
}
