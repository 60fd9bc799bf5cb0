using Cartona.Content;
using Cartona.Content.LevelFormat;
using Cartona.Engine.Storage;
using Cartona.Engine.Testing;
using Zemko.Cartona.Decoration;

namespace Cartona.Game.Tests.Decorating;

/// <summary>Decorating levels played whole by the bot through the pointer, from the truck to the next scene.</summary>
public class DecoratingSessionTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(7)] // the last level continues at the restart index
    public void The_bot_furnishes_the_room_gets_a_very_positive_review_and_the_next_level_follows(int level)
    {
        var sequence = LevelLibrary.ShippedLevels.Sequence;
        var names = sequence.SceneNames;
        string name = names[level];
        string next = names[level < names.Count - 1 ? level + 1 : sequence.RestartIndex];
        using var run = new GameRun(new MemoryKeyValueStore(), new GameLaunchSettings { Level = name, Autoplay = true }, start: false);
        var bots = new BotRegistry();
        GameContent.RegisterBots(bots);
        using var autoplay = new Autoplay(run.World, bots, run.Host.Input);
        run.Start();
        Assert.Equal(name, run.Scene);
        var verdicts = new List<int>();
        string room = "";
        // What each piece ended up as, for the message when the review is not the best one.
        void Describe() => room = string.Join("; ", run.World.FindComponent<GameManager>()!.ItemsCollection.Select(i =>
            $"{i.Parent.SceneObject.Name} at {i.Parent.Position}: item {i.ItemState.IsCollidingWithItem}, wall {i.ItemState.IsCollidingWithWalls}, floor {i.ItemState.IsHaningItemOnGround}"));
        EventManager.OnCustomerReview.AddListener(verdicts.Add);
        EventManager.OnLevelComplete.AddListener(Describe);
        try
        {
            Assert.True(run.Host.RunUntil(() => run.Scene != name, 180f), $"still in {run.Scene}; reviews: {verdicts.Count}");
        }
        finally
        {
            EventManager.OnCustomerReview.RemoveListener(verdicts.Add);
            EventManager.OnLevelComplete.RemoveListener(Describe);
        }
        Assert.True(verdicts.SequenceEqual(new[] { ReviewVerdict.VeryPositive }), $"verdicts [{string.Join(", ", verdicts)}]; {room}");
        Assert.Equal(next, run.Scene);
        Hub.AssertNoLeaks(); // nothing of the decorating scene still listens
        Assert.Contains(run.Log.Lines, l => l.Message == $"Autoplay: bot for \"{name}\" is done.");
        Assert.Equal(2, run.Store.GetInt("deco")); // one pass reported
    }
}
