using Cartona.Content;
using Cartona.Content.Systems;
using Cartona.Engine.Input;
using Cartona.Engine.Testing;

namespace Cartona.Game.Tests;

/// <summary>The pause screen over the whole game, played through the keys and the pointer.</summary>
public class PauseScreenTests
{
    [Fact]
    public void The_tap_that_ends_a_pause_does_not_press_give_up_under_it_and_resume_works_from_the_screen()
    {
        using var run = new GameRun();
        var world = run.World;
        var giveUp = ScreenTarget.Ui("HUD/GiveUpButton");
        int Attempt() => world.Store.GetInt("LevelRepeatNumber");
        int first = 0;
        new PlaySession(world, run.Host.Input, "paused player")
            .WaitForUi("HUD/GiveUpButton", 5f)
            .Do("note the attempt", () => first = Attempt())
            .TapKey(Key.Escape)
            .WaitForUi("HostScreens/Pause/Card/ResumeButton", 1f)
            .Assert("the pause covers the level's buttons", () => TopAt(giveUp) == "Backdrop", () => $"\"{TopAt(giveUp)}\" is on top")
            .PointerDown(giveUp.EvenIfCovered())
            .Assert("that press resumed", () => !world.Pause.IsPaused)
            .Wait(0.3f)
            .PointerUp()
            .Wait(2f)
            .Assert("the level was not given up", () => Attempt() == first && world.Scenes.History.Count == 1,
                () => $"attempt {Attempt()}, scenes {string.Join(", ", world.Scenes.History)}")
            .TapKey(Key.Escape)
            .Tap(ScreenTarget.Ui("ResumeButton"))
            .Assert("Resume resumed", () => !world.Pause.IsPaused)
            .Tap(giveUp)
            .WaitUntil("a real tap gives up", () => Attempt() == first + 1, 5f)
            .RunOn(run.Host);
    }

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
        run.World.Pause.Pause();
        GameContent.ShowNote(run.World, "Screenshot saved");
        run.Seconds(PauseScreen.NoteSeconds * 0.5f);
        Assert.True(screen.NoteShown);
        run.Seconds(PauseScreen.NoteSeconds);
        Assert.False(screen.NoteShown);
        Assert.True(run.World.Pause.IsPaused);
    }
}
