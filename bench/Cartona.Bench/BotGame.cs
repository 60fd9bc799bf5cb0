using Cartona.Content;
using Cartona.Content.Bots;
using Cartona.Engine;
using Cartona.Engine.Testing;

namespace Cartona.Bench;

/// <summary>The game installed in a fresh headless world with its bots playing, as --headless --autoplay runs it.</summary>
public sealed class BotGame : IDisposable
{
    private readonly GameLaunchSettings _settings;

    public BotGame(string? level, BotProfile? profile, int seed)
    {
        _settings = new GameLaunchSettings { Level = level, Autoplay = true };
        World = new World(new WorldOptions { Seed = seed });
        World.Current = World;
        GameContent.Install(World, _settings);
        Host = new HeadlessHost(World);
        var bots = new BotRegistry();
        GameContent.RegisterBots(bots, profile);
        Autoplay = new Autoplay(World, bots, Host.Input);
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public Autoplay Autoplay { get; }

    /// <summary>Runs the game's start-up; its first scene loads at the end of the next frame.</summary>
    public BotGame Start()
    {
        GameContent.Start(World, _settings);
        return this;
    }

    /// <summary>
    /// Runs <paramref name="before"/> and <paramref name="after"/> around the bot's turn, which runs at the start
    /// of the frame's input poll, in every scene loaded from now on.
    /// </summary>
    public void AroundBotTurn(Action before, Action after) =>
        World.Scenes.SceneLoaded += _ =>
        {
            if (Host.Input.BeforePoll is not { } turn) return;
            Host.Input.BeforePoll = () =>
            {
                before();
                turn();
                after();
            };
        };

    public void Dispose()
    {
        Autoplay.Dispose();
        Host.Dispose();
        World.Dispose();
    }
}
