using Cartona.Engine;
using Cartona.Engine.Storage;

namespace Zemko.Cartona;

/// <summary>
/// The level keys of the store seen against the scene list: which scene is being played when "Level"
/// and "LastLevel" disagree, and the set-up and repair of the level keys at start. The scene name wins
/// when it is in the list, because it is what the next start loads; the stored index is the fallback.
/// </summary>
internal sealed class LevelProgress
{
    private readonly World _world;
    private readonly string[] _levelNames;

    public LevelProgress(World world, string[] levelNames)
    {
        _world = world;
        _levelNames = levelNames;
    }

    /// <summary>The scene list this view was made for.</summary>
    public string[] Names => _levelNames;

    private IKeyValueStore Store => _world.Store;
    private StoredProgress Checked => StoredProgress.For(_world);

    /// <summary>Index in the scene list of the level being played, whatever the two keys say.</summary>
    public int CurrentIndex()
    {
        string last = Checked.GetString(PlayerPrefNames.LastLevel);
        int index = StoredIndexOrMinusOne();
        if (index >= 0 && _levelNames[index] == last) return index;
        int at = Array.IndexOf(_levelNames, last);
        if (at >= 0) return at;
        return index >= 0 ? index : 0;
    }

    /// <summary>
    /// First run ever (no level key at all): false. Otherwise fills any level key that is missing with its
    /// default, leaving the others alone, and returns true. Runs inside the caller's group.
    /// </summary>
    public bool CompleteExisting()
    {
        var store = Store;
        // The onboarding phase is also a settings key, written before this runs; it says nothing of a first run.
        bool any = ProgressKeys.LevelKeys.Any(k => k != PlayerPrefNames.OnBoardingState && store.HasKey(k));
        if (!any) return false;
        var missing = ProgressKeys.LevelKeys.Where(k => !store.HasKey(k)).ToArray();
        if (missing.Length == 0) return true;

        _world.Log.Warning($"Stored progress: {string.Join(", ", missing.Select(k => $"\"{k}\""))} missing; set to the defaults, the other keys are kept.");
        // The pair first, each from the other, so they agree.
        int index = CurrentIndex();
        if (!store.HasKey(PlayerPrefNames.Level)) store.SetInt(PlayerPrefNames.Level, index);
        if (!store.HasKey(PlayerPrefNames.LastLevel)) store.SetString(PlayerPrefNames.LastLevel, _levelNames[index]);
        if (!store.HasKey(AnalyticalEventNames.Mode_Pick)) store.SetInt(AnalyticalEventNames.Mode_Pick, 1);
        if (!store.HasKey(AnalyticalEventNames.Mode_Deco)) store.SetInt(AnalyticalEventNames.Mode_Deco, 1);
        if (!store.HasKey(PlayerPrefNames.OnBoardingState)) store.SetInt(PlayerPrefNames.OnBoardingState, 0);
        if (!store.HasKey(PlayerPrefNames.LevelRepeatNumber)) store.SetInt(PlayerPrefNames.LevelRepeatNumber, 1);
        return true;
    }

    /// <summary>
    /// Makes "Level" and "LastLevel" agree, with a warning: the scene name wins when it is in the list,
    /// else the stored index, else the first scene. A key whose value could not be read is left in the
    /// file (its problem was reported already); the game reads past it through <see cref="CurrentIndex"/>.
    /// </summary>
    public void Reconcile()
    {
        var store = Store;
        string last = Checked.GetString(PlayerPrefNames.LastLevel);
        int stored = StoredIndexOrMinusOne();
        if (stored >= 0 && _levelNames[stored] == last) return;

        int index = CurrentIndex();
        bool lastReadable = Checked.HoldsReadable(PlayerPrefNames.LastLevel, StoredKind.String) || !store.HasKey(PlayerPrefNames.LastLevel);
        bool levelReadable = Checked.HoldsReadable(PlayerPrefNames.Level, StoredKind.Int) || !store.HasKey(PlayerPrefNames.Level);
        if (Array.IndexOf(_levelNames, last) < 0)
        {
            if (!lastReadable) return;
            _world.Log.Warning($"LevelManager: the stored level \"{last}\" is not in the level list; starting at \"{_levelNames[index]}\".");
            store.SetString(PlayerPrefNames.LastLevel, _levelNames[index]);
            if (levelReadable) store.SetInt(PlayerPrefNames.Level, index);
            return;
        }
        if (!levelReadable) return;
        _world.Log.Warning($"LevelManager: the stored \"Level\" {store.GetInt(PlayerPrefNames.Level)} does not match the stored scene \"{last}\"; the scene wins and \"Level\" is set to {index}.");
        store.SetInt(PlayerPrefNames.Level, index);
    }

    private int StoredIndexOrMinusOne()
    {
        if (!Checked.HoldsReadable(PlayerPrefNames.Level, StoredKind.Int)) return -1;
        int index = Store.GetInt(PlayerPrefNames.Level);
        return index >= 0 && index < _levelNames.Length ? index : -1;
    }
}
