using Cartona.Content.Decorating;
using Cartona.Engine.Testing;

namespace Cartona.Content.Bots;

/// <summary>The game's autoplay bots, one per kind of scene.</summary>
public static class GameBots
{
    /// <summary>Prefix of the loading levels' scene names.</summary>
    public const string Loading = "Picking Level";

    /// <summary>Prefix of the decorating levels' scene names.</summary>
    public const string Decorating = "Decorating Level";

    public static void Register(BotRegistry bots)
    {
        ArgumentNullException.ThrowIfNull(bots);
        bots.Add(Loading, LoadingBot.Play);
        bots.Add(Decorating, DecoratingBot.Play);
    }
}
