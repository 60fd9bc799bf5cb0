/*
 * Plays the tutorial level from start to truck departure with the bot, and separately checks how a
 * failing session reports itself. Steps are lined up on a PlaySession first and carried out by
 * RunOn, so values needed by later steps are captured in a step of their own.
 */
using System.Numerics;
using Cartona.Engine.Input;
using Cartona.Content.Bots;
using Cartona.Engine.Testing;
using Zemko.Cartona;

namespace Cartona.Game.Tests;

/// <summary>The whole game played as a player would, through the pointer and keys.</summary>
public class PlaySessionTests
{
    [Fact]
    public void The_bot_plays_the_tutorial_level_through_the_stick_and_the_truck_takes_it_to_the_next_level()
    {
        // A player past the onboarding: the level on its own, with the stored clock and no lesson.
        using var run = new GameRun(settings: new Cartona.Content.GameLaunchSettings { OverrideOnboarding = -1 });
        var world = run.World;
        // Counts departures, so that a truck leaving twice would be noticed.
        int cashPerItem = 0, items = 0, leaving = 0;
        void Left() => leaving++;
        EventManager.OnTruckLeaving.AddListener(Left);
        try
        {
            // The pay and the item count are read inside a step, because they must be taken when
            // the session runs and before the bot has picked anything up.
            var session = new PlaySession(world, run.Host.Input, "tutorial level")
                .Assert("the tutorial level is on", () => run.Scene == "Picking Level 1", () => $"scene is \"{run.Scene}\"")
                .Do("note the level's pay", () =>
                {
                    cashPerItem = world.FindComponent<GameManager>()!._moneyPerItem;
                    items = ItemsManager.instance!.FreeItems.Count;
                });
            LoadingBot.Play(session);
            // The cash check compares the whole balance with items times pay, so it also relies on
            // this player starting with nothing: 6 items at 10 each must give exactly 60.
            session
                .Assert("every item is in the truck", () => world.FindComponent<GameManager>()!._startingItems == 0)
                .Assert("each item paid", () => world.Store.GetInt("Cash") == items * cashPerItem, () => $"cash {world.Store.GetInt("Cash")}")
                .WaitUntil("the decorating level is in", () => run.Scene == "Decorating Level 1", 10f, () => $"scene is \"{run.Scene}\"")
                .RunOn(run.Host, 300f);
        }
        finally
        {
            EventManager.OnTruckLeaving.RemoveListener(Left);
        }
        Assert.Equal(6, items);
        Assert.Equal(1, leaving);
    }

    [Fact]
    public void A_failed_step_names_itself_and_the_reason()
    {
        // Three calls make four steps, because a call can stand for more than one. The wait is
        // step 1 and the press half of the tap is step 2, where the missing button stops the
        // session before the Escape key.
        using var run = new GameRun();
        var session = new PlaySession(run.World, run.Host.Input, "lost player")
            .Wait(0.1f)
            .Tap(ScreenTarget.Ui("NoSuchButton"))
            .TapKey(Key.Escape);
        var e = Assert.Throws<PlaySessionFailedException>(() => session.RunOn(run.Host, 5f));
        Assert.Equal("lost player: step 2 of 4 \"press on \"NoSuchButton\"\" failed: no shown UI element \"NoSuchButton\"", e.Message);
    }
}
