/*
 * Loads a series of scenes in a headless host and checks which bot plays in each. Every load picks
 * the bot with the longest prefix of the scene name, ends what the previous bot was doing, and
 * reports a missing bot or a failed step to the log.
 */
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Input;
using Cartona.Engine.Testing;

namespace Cartona.Engine.Tests.Testing;

public class AutoplayTests
{
    [Fact]
    public void Each_scene_load_starts_the_bot_of_the_longest_matching_prefix_and_a_failing_bot_is_logged()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        foreach (var name in new[] { "Level 1", "Level 2", "Menu" }) world.Scenes.Register(name, _ => { });
        var played = new List<string>();
        var bots = new BotRegistry();
        // "Level" is a prefix of "Level 2" too, but the longer entry wins there, so this action
        // runs only for the two loads of "Level 1".
        bots.Add("Level", s => s.Do("any level", () => played.Add("level " + world.Scenes.ActiveSceneName)).HoldKey(Key.Space));
        bots.Add("Level 2", s => s.Do("level two", () => played.Add("two")).Assert("never", () => false, () => "as planned"));
        using var autoplay = new Autoplay(world, bots, host.Input);

        foreach (var scene in new[] { "Level 1", "Menu", "Level 2", "Level 1" })
        {
            world.Scenes.Load(scene);
            // Gives the newly started bot frames in which to carry out its steps.
            host.RunFrames(3);
        }

        Assert.Equal(new[] { "level Level 1", "two", "level Level 1" }, played);
        Assert.True(host.Captured.Contains(LogLevel.Info, "no bot for \"Menu\""));
        Assert.True(host.Captured.Contains(LogLevel.Warning, "bot for \"Level 2\": step 2 of 2 \"never\" failed: as planned"));
        Assert.True(world.Input.GetKey(Key.Space)); // held by the last bot; a scene change lets it go
        world.Scenes.Load("Menu");
        host.RunFrames(2);
        Assert.False(world.Input.GetKey(Key.Space));
    }
}
