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
    public Text? Label;
    private int _cashAtStart;

    // Lives on the overlay's root, which stays active, rather than on the hidden picture, so it hears the start.
    protected override void OnEnable()
    {
        EventManager.OnGameStarted.AddListener(OnGameStarted);
        EventManager.OnAllItemsCollected.AddListener(OnAllItemsCollected);
    }

    protected override void OnDisable()
    {
        EventManager.OnGameStarted.RemoveListener(OnGameStarted);
        EventManager.OnAllItemsCollected.RemoveListener(OnAllItemsCollected);
    }

    private void OnGameStarted() => _cashAtStart = StoredProgress.For(World).Get(StoredKeys.Cash);

    private void OnAllItemsCollected()
    {
        if (Label == null) return;
        int earned = Math.Max(0, StoredProgress.For(World).Get(StoredKeys.Cash) - _cashAtStart);
        Label.Value = string.Format(CultureInfo.InvariantCulture, "You earned {0}", earned);
    }
}
