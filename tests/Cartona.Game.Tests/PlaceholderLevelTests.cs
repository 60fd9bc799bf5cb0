/*
 * Starts the game directly at a decorating level, taps its Done button through the input queue and
 * waits for the scene that the shipped sequence names next. Level names and the restart index come
 * from the level library, so the expected scene follows the shipped data.
 */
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

    /// <summary>
    /// A null level leaves the launch settings without a chosen one.
    /// </summary>
    private static GameRun StartWithCash(int cash, string? level = null)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("Cash", cash); // present, so the first-run initialiser keeps it
        return new GameRun(store, new GameLaunchSettings { Level = level });
    }

    /// <summary>
    /// Fails with the button and scene names instead of a null reference, which shows at once if
    /// the wrong level was loaded.
    /// </summary>
    private static Button ButtonOf(GameRun run, string name) =>
        run.World.Find("HUD/" + name)?.GetComponent<Button>() ?? throw new Xunit.Sdk.XunitException($"no {name} in {run.Scene}");

    private static string CashShown(GameRun run) => run.World.Find("HUD/TopBar/Cash")!.GetComponent<Text>()!.Value;

    [Theory]
    [InlineData(1)]
    [InlineData(7)] // the last level continues at the restart index
    public void Done_on_a_decorating_level_goes_on_to_the_next_level(int decorating)
    {
        // Index 1 expects index 2. The last index has no successor, so it expects the sequence's
        // RestartIndex, which need not be 0.
        int next = decorating < Names.Length - 1 ? decorating + 1 : Sequence.RestartIndex;
        using var run = StartWithCash(0, Names[decorating]);
        Assert.StartsWith("Decorating", run.Scene);
        run.Host.Input.QueueTap(ButtonOf(run, "DoneButton"));
        // RunUntil gives false if the scene has not come up within the limit of 5, and the message
        // then names the missing level.
        Assert.True(run.Host.RunUntil(() => run.Scene == Names[next], 5f), $"never reached {Names[next]}");
    }
}
