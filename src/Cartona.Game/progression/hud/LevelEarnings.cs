using System.Globalization;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;

namespace Zemko.Cartona;

/// <summary>
/// The win picture's line: what this run of the level earned, and that the next house starts fresh
/// (a pass puts cash and upgrades back to their starting values).
/// </summary>
public sealed class LevelEarnings : Component
{
    [Required] public Text Label = null!;
    private int _cashAtStart;

    // Lives on the overlay's root, which stays active, rather than on the hidden picture, so it hears the start.
    protected override void OnCreate()
    {
        Listen(EventManager.OnGameStarted, OnGameStarted);
        Listen(EventManager.OnAllItemsCollected, OnAllItemsCollected);
    }

    private void OnGameStarted() => _cashAtStart = StoredProgress.For(World).Get(StoredKeys.Cash);

    private void OnAllItemsCollected()
    {
        int earned = Math.Max(0, StoredProgress.For(World).Get(StoredKeys.Cash) - _cashAtStart);
        Label.Value = string.Format(CultureInfo.InvariantCulture, "You earned {0}", earned);
    }
}
