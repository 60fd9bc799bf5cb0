using System.Numerics;
using Cartona.Engine.Input;
using Cartona.Engine.Testing;

namespace Cartona.Game.Tests;

/// <summary>The whole game played as a player would, through the pointer and keys.</summary>
public class PlaySessionTests
{
    [Fact]
    public void A_player_drags_onto_deliver_all_presses_it_and_reaches_the_decorating_level()
    {
        using var run = new GameRun();
        var world = run.World;
        var deliver = ScreenTarget.Ui("DeliverButton");
        new PlaySession(world, run.Host.Input, "first level")
            .Assert("the tutorial level is on", () => run.Scene == "Picking Level 1", () => $"scene is \"{run.Scene}\"")
            .WaitForUi("HUD/DeliverButton", 5f)
            // Pressed beside the button and dragged over it: no click, as on a phone.
            .Drag(deliver.Shifted(new Vector2(0f, 400f)), deliver)
            .Assert("a press that began elsewhere pays nothing", () => world.Store.GetInt("Cash") == 0)
            .Tap(deliver)
            .WaitUntil("the cash is paid", () => world.Store.GetInt("Cash") > 0, 1f)
            .WaitUntil("the decorating level is in", () => run.Scene == "Decorating Level 1", 10f, () => $"scene is \"{run.Scene}\"")
            .WaitForUi("DoneButton", 5f)
            .RunOn(run.Host);
    }

    [Fact]
    public void A_failed_step_names_itself_and_the_reason()
    {
        using var run = new GameRun();
        var session = new PlaySession(run.World, run.Host.Input, "lost player")
            .Wait(0.1f)
            .Tap(ScreenTarget.Ui("NoSuchButton"))
            .TapKey(Key.Escape);
        var e = Assert.Throws<PlaySessionFailedException>(() => session.RunOn(run.Host, 5f));
        Assert.Equal("lost player: step 2 of 4 \"press on \"NoSuchButton\"\" failed: no shown UI element \"NoSuchButton\"", e.Message);
    }
}
