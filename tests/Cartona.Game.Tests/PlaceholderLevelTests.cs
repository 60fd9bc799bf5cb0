using Cartona.Content;
using Cartona.Content.LevelFormat;
using Cartona.Content.Scenes;
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Storage;
using Cartona.Engine.UI;

namespace Cartona.Game.Tests;

/// <summary>The stand-in levels played through their buttons.</summary>
public class PlaceholderLevelTests
{
    private static readonly LevelSequenceFile Sequence = LevelLibrary.ShippedLevels.Sequence;
    private static readonly string[] Names = Sequence.SceneNames.ToArray();
    private static readonly LoadingLevel First = (LoadingLevel)LevelLibrary.ShippedLevels[Names[0]];

    private static GameRun StartWithCash(int cash, string? level = null)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("Cash", cash); // present, so the first-run initialiser keeps it
        return new GameRun(store, new GameLaunchSettings { Level = level });
    }

    private static Button ButtonOf(GameRun run, string name) =>
        run.World.Find("HUD/" + name)?.GetComponent<Button>() ?? throw new Xunit.Sdk.XunitException($"no {name} in {run.Scene}");

    private static string CashShown(GameRun run) => run.World.Find("HUD/TopBar/Cash")!.GetComponent<Text>()!.Value;

    [Fact]
    public void Tapping_deliver_all_credits_every_item_shows_the_cash_and_passes_once_after_a_pause()
    {
        using var run = StartWithCash(100);
        Assert.Equal(Names[0], run.Scene);
        Assert.Equal("100", CashShown(run));

        var deliver = ButtonOf(run, "DeliverButton");
        run.Host.Input.QueueTap(deliver);
        run.Frames(3);
        int credited = 100 + First.Items.Count * First.CashPerItem;
        Assert.Equal(credited, run.Store.GetInt("Cash"));
        Assert.Equal(credited.ToString(System.Globalization.CultureInfo.InvariantCulture), CashShown(run));

        // A second tap, on either button, neither pays again nor asks for another change.
        deliver.Click();
        ButtonOf(run, "GiveUpButton").Click();
        Assert.Equal(credited, run.Store.GetInt("Cash"));
        Assert.False(deliver.IsInteractable);
        Assert.False(run.Log.Contains(LogLevel.Warning, "already under way"));

        run.Seconds(PlaceholderLevelHud.PassDelay * 0.8f);
        Assert.Equal(Names[0], run.Scene); // the cash stays on screen for a moment
        Assert.True(run.Host.RunUntil(() => run.Scene == Names[1], 5f), "never reached the decorating level");
        run.Seconds(1f);
        Assert.Equal(new[] { Names[0], Names[1] }, run.World.Scenes.History);
        Assert.Equal(1, run.Store.GetInt("LevelRepeatNumber"));
    }

    [Fact]
    public void Giving_up_reloads_the_level_as_a_new_attempt_and_keeps_the_cash()
    {
        using var run = StartWithCash(250);
        run.Host.Input.QueueTap(ButtonOf(run, "GiveUpButton"));
        Assert.True(run.Host.RunUntil(() => run.World.Scenes.History.Count == 2, 5f), "the level never reloaded");
        run.Frames(2);

        Assert.Equal(Names[0], run.Scene);
        Assert.Equal(2, run.Store.GetInt("LevelRepeatNumber"));
        Assert.Equal(250, run.Store.GetInt("Cash"));
        Assert.Equal("250", CashShown(run));
        Assert.True(ButtonOf(run, "DeliverButton").IsInteractable); // the reloaded level's buttons are fresh
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)] // the last level continues at the restart index
    public void Done_on_a_decorating_level_goes_on_to_the_next_level(int decorating)
    {
        int next = decorating < Names.Length - 1 ? decorating + 1 : Sequence.RestartIndex;
        using var run = StartWithCash(0, Names[decorating]);
        Assert.StartsWith("Decorating", run.Scene);
        run.Host.Input.QueueTap(ButtonOf(run, "DoneButton"));
        Assert.True(run.Host.RunUntil(() => run.Scene == Names[next], 5f), $"never reached {Names[next]}");
    }
}
