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

    protected override void OnCreate()
    {
        // Subscribed for the scene's life: the picture that shows the line starts hidden.
        EventManager.OnGameStarted.AddListener(OnGameStarted);
        EventManager.OnAllItemsCollected.AddListener(OnAllItemsCollected);
    }

    protected override void OnDestroy()
    {
        EventManager.OnGameStarted.RemoveListener(OnGameStarted);
        EventManager.OnAllItemsCollected.RemoveListener(OnAllItemsCollected);
    }

    private void OnGameStarted() => _cashAtStart = World.Store.GetInt(PlayerPrefNames.Cash);

    private void OnAllItemsCollected()
    {
        if (Label == null) return;
        int earned = Math.Max(0, World.Store.GetInt(PlayerPrefNames.Cash) - _cashAtStart);
        Label.Value = string.Format(CultureInfo.InvariantCulture, "You earned {0}", earned);
    }
}
