using Cartona.Content;
using Cartona.Content.Decorating;
using Cartona.Content.Systems;
using Cartona.Engine.Storage;
using Zemko.Cartona.Decoration;

namespace Cartona.Game.Tests.Decorating;

/// <summary>Decorating levels played whole by the bot through the pointer, from the truck to the next scene.</summary>
public class DecoratingSessionTests
{
    [Fact]
    public void The_bot_furnishes_the_first_room_gets_a_good_review_and_the_next_level_follows()
    {
        using var run = new GameRun(new MemoryKeyValueStore(), new GameLaunchSettings { Level = "Decorating Level 1", Autoplay = true });
        Assert.Equal("Decorating Level 1", run.Scene);
        int reviews = 0, verdict = -1;
        void Review(int v) { reviews++; verdict = v; }
        EventManager.OnCustomerReview.AddListener(Review);
        try
        {
            bool done = run.Host.RunUntil(() => run.Scene != "Decorating Level 1", 120f);
            var dlg = run.World.FindComponent<DecoratingDialogCanvas>();
            Assert.True(done, $"still in {run.Scene} after two minutes; reviews {reviews}; clickable {dlg?.IsClickable} ending {dlg?.IsLevelEnding} current {(dlg?.CurrentCharacter as Zemko.Cartona.Dialogs.DialogCharacter)?.Name} cont {dlg?._continueButton?.ActiveInHierarchy} log {string.Join("|", run.Log.Lines)}");
        }
        finally { EventManager.OnCustomerReview.RemoveListener(Review); }
        Assert.Equal(1, reviews);
        Assert.Equal(ReviewVerdict.VeryPositive, verdict);
        Assert.Equal(LevelSequence.Names[2], run.Scene);
    }
}
