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

    /// <summary>Adds the bots; <paramref name="profile"/> says how well the loading bot plays (the expert by default).</summary>
    public static void Register(BotRegistry bots, BotProfile? profile = null)
    {
        ArgumentNullException.ThrowIfNull(bots);
        var skill = profile ?? BotProfile.Expert;
        bots.Add(Loading, s => LoadingBot.Play(s, skill));
        bots.Add(Decorating, DecoratingBot.Play);
    }
}
