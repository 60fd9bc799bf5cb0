/*
 * Plays a shipped level with each bot profile and notes which input it used on the way, so a bot
 * that passes with the wrong device still fails.
 */
using Cartona.Content;
using Cartona.Content.Bots;
using Cartona.Engine.Input;
using Cartona.Engine.Testing;

namespace Cartona.Game.Tests.Bots;

/// <summary>Both loading bots finish a shipped level through the input path; the attempts they take are the bench's business.</summary>
public class BotProfileTests
{
    [Theory]
    [InlineData("expert")]
    [InlineData("novice")]
    public void Each_bot_profile_passes_a_shipped_loading_level_and_the_novice_steers_by_keys_alone(string name)
    {
        var profile = BotProfile.Find(name)!;
        // Not started yet: the bots are registered and Autoplay is attached before
        // GameContent.Start begins the level.
        using var run = new GameRun(settings: new GameLaunchSettings { Level = "Picking Level 2", Autoplay = true }, start: false);
        var bots = new BotRegistry();
        GameContent.RegisterBots(bots, profile);
        using var autoplay = new Autoplay(run.World, bots, run.Host.Input);
        GameContent.Start(run.World, run.Settings);
        bool keys = false, stick = false;
        var input = run.World.Input;
        void Look()
        {
            keys |= input.GetKey(Key.W) || input.GetKey(Key.A) || input.GetKey(Key.S) || input.GetKey(Key.D);
            stick |= input.GetAxis(GamepadAxis.LeftX) != 0f || input.GetAxis(GamepadAxis.LeftY) != 0f;
        }
        // Looks after each stepped frame and only ever sets the flags, so a key held for a single
        // frame is not missed.
        run.Host.FrameStepped += Look;

        // A failure ends the run too, so a true result is not yet a pass; the assertion below also
        // asks that Failure is null.
        bool passed = run.Host.RunUntil(() => GameContent.LevelsPassed(run.World) > 0 || autoplay.Failure != null, 1800f);

        run.Host.FrameStepped -= Look;
        Assert.True(passed && autoplay.Failure == null, $"{name}: {autoplay.Failure ?? "not passed"} ({LoadingBot.LastState})");
        Assert.Equal("Decorating Level 2", run.Scene);
        if (profile.KeysOnly) Assert.True(keys && !stick, $"keys {keys}, stick {stick}");
        else Assert.True(stick && !keys, $"keys {keys}, stick {stick}");
    }
}
