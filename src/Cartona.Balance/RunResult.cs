namespace Cartona.Balance;

/// <summary>One attempt at a level: the pieces delivered and, on a pass, the seconds left on the clock.</summary>
public sealed record Attempt(int Delivered, bool Passed, float? SecondsLeft);

/// <summary>
/// What one bot's play of one level came to, from a fresh store (starting cash and upgrades), retrying as a
/// player does until the level is passed or <see cref="Attempts"/> reached the cap.
/// </summary>
/// <param name="Scene">The level's scene name.</param>
/// <param name="Profile">The bot: a loading profile's name, or <see cref="RunResult.DecoratingBot"/>.</param>
/// <param name="Seed">The world's seed.</param>
/// <param name="Passed">The level was passed within the cap.</param>
/// <param name="Attempts">Attempts played, the pass included; the tutorial's lesson pass, which runs out by design, is not one.</param>
/// <param name="Capped">Every attempt up to the cap failed.</param>
/// <param name="Failure">Why the run stopped short (a bot that gave up, an error), or null.</param>
/// <param name="SecondsLeft">Seconds left on the clock at the pass (loading levels).</param>
/// <param name="CashEarned">Cash paid for deliveries over every attempt.</param>
/// <param name="UpgradesBought">Upgrades bought over the run (before retries, and the tutorial's lesson).</param>
/// <param name="Review">The customer's verdict (0 very negative to 3 very positive) of a decorating level.</param>
/// <param name="SimSeconds">Simulated seconds from the start to the pass (or the stop).</param>
/// <param name="AttemptList">Each attempt counted in <see cref="Attempts"/>, in order.</param>
public sealed record RunResult(
    string Scene,
    string Profile,
    int Seed,
    bool Passed,
    int Attempts,
    bool Capped,
    string? Failure,
    float? SecondsLeft,
    int CashEarned,
    int UpgradesBought,
    int? Review,
    float SimSeconds,
    IReadOnlyList<Attempt> AttemptList)
{
    /// <summary>The profile name of decorating runs, played by the one decorating bot.</summary>
    public const string DecoratingBot = "decorating";

    /// <summary>A run that never got to play: the worker that had it stopped or said nothing of it.</summary>
    public static RunResult Lost(string scene, string profile, int seed, string why) =>
        new(scene, profile, seed, false, 0, false, why, null, 0, 0, null, 0f, []);
}
