using Cartona.Engine;
using Zemko.Cartona;
using Zemko.Cartona.Dialogs;
using DecoratingEvents = Zemko.Cartona.Decoration.EventManager;
using LevelTimer = Zemko.Cartona.Timer;

namespace Cartona.Balance;

/// <summary>
/// Counts a run's attempts from what the game announces: each load of the level opens one, a time-out or the
/// next load closes it, and a delivery, the last delivery (the clock read then), an upgrade and a review add
/// to it. The tutorial's first pass runs on a short clock of its own so that it runs out before the upgrade
/// lesson; a lesson pass that runs out is not an attempt. Listens on the game's hubs from before the first
/// scene, so it hears each announcement before the scene's own listeners.
/// </summary>
internal sealed class RunTally : IDisposable
{
    private readonly World _world;
    private readonly string _scene;
    private readonly List<Attempt> _attempts = new();
    private bool _open, _lesson, _passed;
    private int _delivered;
    private float? _left;

    public RunTally(World world, string scene)
    {
        _world = world;
        _scene = scene;
        world.Scenes.SceneLoaded += OnSceneLoaded;
        EventManager.OnGameStarted.AddListener(OnGameStarted);
        EventManager.OnItemPicked.AddListener(OnItemPicked);
        EventManager.OnAllItemsCollected.AddListener(OnAllItemsCollected);
        EventManager.OnTimeOut.AddListener(Close);
        EventManager.OnUpgraded.AddListener(OnUpgraded);
        DecoratingEvents.OnCustomerReview.AddListener(OnCustomerReview);
    }

    /// <summary>The attempts closed so far, the lesson pass left out.</summary>
    public IReadOnlyList<Attempt> Attempts => _attempts;

    /// <summary>Closed attempts that did not pass.</summary>
    public int Failed { get; private set; }

    /// <summary>Pieces delivered over the run, in the lesson pass too.</summary>
    public int Delivered { get; private set; }

    public int Upgrades { get; private set; }

    public int? Review { get; private set; }

    /// <summary>Closes the attempt under way; <paramref name="passed"/> marks it passed (a decorating level has no clock to beat).</summary>
    public void Finish(bool passed)
    {
        if (_open && passed) _passed = true;
        Close();
    }

    private void OnSceneLoaded(string name)
    {
        // The game leaves a level for another scene only on a pass (a lost attempt reloads the same scene).
        if (_open && name != _scene) _passed = true;
        Close();
        if (name != _scene) return;
        _open = true;
        _lesson = _passed = false;
        _delivered = 0;
        _left = null;
    }

    private void OnGameStarted() =>
        // The game's own test for the lesson's short clock: onboarding not yet past its first pass, and the dialog that takes the time-out over.
        _lesson = _world.Store.GetInt(PlayerPrefNames.OnBoardingState) == 0 && _world.FindComponent<OnBoardingDialogManager>() != null;

    private void OnItemPicked()
    {
        if (!_open) return;
        _delivered++;
        Delivered++;
    }

    private void OnAllItemsCollected()
    {
        if (!_open) return;
        _passed = true;
        _left = _world.FindComponent<LevelTimer>()?.RemainingTime;
    }

    private void OnUpgraded() => Upgrades++;

    private void OnCustomerReview(int verdict) => Review = verdict;

    private void Close()
    {
        if (!_open) return;
        _open = false;
        if (_lesson && !_passed) return;
        _attempts.Add(new Attempt(_delivered, _passed, _passed ? _left : null));
        if (!_passed) Failed++;
    }

    public void Dispose()
    {
        _world.Scenes.SceneLoaded -= OnSceneLoaded;
        EventManager.OnGameStarted.RemoveListener(OnGameStarted);
        EventManager.OnItemPicked.RemoveListener(OnItemPicked);
        EventManager.OnAllItemsCollected.RemoveListener(OnAllItemsCollected);
        EventManager.OnTimeOut.RemoveListener(Close);
        EventManager.OnUpgraded.RemoveListener(OnUpgraded);
        DecoratingEvents.OnCustomerReview.RemoveListener(OnCustomerReview);
    }
}
