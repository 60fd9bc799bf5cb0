namespace Cartona.Content.Bots;

/// <summary>
/// How well a loading bot plays: the expert steers the stick at once along the shortest way; the novice
/// stands for a first-timer at a desk, which is what the loading levels are tuned against (a novice
/// passes each within three attempts, an expert at the first).
/// </summary>
public sealed record BotProfile
{
    /// <summary>The name on the command line (<c>--bot expert</c>).</summary>
    public required string Name { get; init; }

    /// <summary>Steers with the four movement keys (eight directions) instead of an analogue stick.</summary>
    public bool KeysOnly { get; init; }

    /// <summary>Seconds between a change the bot sees and its hands' answer to it.</summary>
    public float ReactionSeconds { get; init; }

    /// <summary>Seconds the bot keeps walking after it meant to stop.</summary>
    public float OvershootSeconds { get; init; }

    /// <summary>Length of the way it walks over the shortest (1 = the shortest).</summary>
    public float WayFactor { get; init; } = 1f;

    /// <summary>Before each attempt after the first, buys the cheapest upgrade the cash affords (one per attempt).</summary>
    public bool BuysCheapestUpgrade { get; init; }

    public static readonly BotProfile Expert = new() { Name = "expert" };

    public static readonly BotProfile Novice = new()
    {
        Name = "novice",
        KeysOnly = true,
        ReactionSeconds = 0.3f,
        OvershootSeconds = 0.5f,
        WayFactor = 1.2f,
        BuysCheapestUpgrade = true,
    };

    /// <summary>The profiles by name, the default first.</summary>
    public static readonly IReadOnlyList<BotProfile> All = [Expert, Novice];

    /// <summary>The profile of a name (any case), or null.</summary>
    public static BotProfile? Find(string name)
    {
        foreach (var p in All)
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)) return p;
        return null;
    }
}
