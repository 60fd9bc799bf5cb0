using Cartona.Engine;

namespace Zemko.Cartona;

/// <summary>
/// The level keys of the store seen against the scene list: which scene is being played when "Level"
/// and "LastLevel" disagree, and the set-up and repair of the level keys at start. The scene name wins
/// when it is in the list, because it is what the next start loads; the stored index is the fallback.
/// </summary>
public sealed class LevelProgress
{
    private readonly World _world;
    private readonly string[] _levelNames;
    private readonly int _restartIndex;

    /// <param name="world">The world whose store holds the keys.</param>
    /// <param name="levelNames">The scene list, in play order.</param>
    /// <param name="restartIndex">Where the sequence goes on after its last level.</param>
    public LevelProgress(World world, string[] levelNames, int restartIndex = 0)
    {
        _world = world;
        _levelNames = levelNames;
        _restartIndex = restartIndex >= 0 && restartIndex < levelNames.Length ? restartIndex : 0;
    }

    /// <summary>The scene list this view was made for.</summary>
    public string[] Names => _levelNames;

    private StoredProgress Progress => StoredProgress.For(_world);

    /// <summary>Index in the scene list of the level being played, whatever the two keys say.</summary>
    public int CurrentIndex()
    {
        string last = Progress.Get(StoredKeys.LastLevel);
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
        var progress = Progress;
        // The onboarding phase is also a settings key, written before this runs; it says nothing of a first run.
        bool any = StoredKeys.LevelKeys.Any(k => k != StoredKeys.OnBoardingState && progress.Has(k));
        if (!any) return false;
        var missing = StoredKeys.LevelKeys.Where(k => !progress.Has(k)).ToArray();
        if (missing.Length == 0) return true;

        // The pair first, each from the other, so they agree; with both gone the pass counters still say
        // how far the player came.
        bool pairLost = !progress.Has(StoredKeys.Level) && !progress.Has(StoredKeys.LastLevel);
        int index = pairLost ? FromPassCounters() : CurrentIndex();
        string rebuilt = pairLost
            ? $"; the position was rebuilt from the pass counters (\"{StoredKeys.Pick}\" {progress.Get(StoredKeys.Pick)}, \"{StoredKeys.Deco}\" {progress.Get(StoredKeys.Deco)}): \"{_levelNames[index]}\""
            : "";
        _world.Log.Warning($"Stored progress: {string.Join(", ", missing.Select(k => $"\"{k.Name}\""))} missing; set to the defaults{rebuilt}, the other keys are kept.");
        if (!progress.Has(StoredKeys.Level)) progress.Set(StoredKeys.Level, index);
        if (!progress.Has(StoredKeys.LastLevel)) progress.Set(StoredKeys.LastLevel, _levelNames[index]);
        if (!progress.Has(StoredKeys.Pick)) progress.Set(StoredKeys.Pick, 1);
        if (!progress.Has(StoredKeys.Deco)) progress.Set(StoredKeys.Deco, 1);
        if (!progress.Has(StoredKeys.OnBoardingState)) progress.Set(StoredKeys.OnBoardingState, 0);
        if (!progress.Has(StoredKeys.LevelRepeatNumber)) progress.Set(StoredKeys.LevelRepeatNumber, 1);
        return true;
    }

    /// <summary>
    /// Makes "Level" and "LastLevel" agree, with a warning: the scene name wins when it is in the list,
    /// else the stored index, else the first scene. A key whose value could not be read is left in the
    /// file (its problem was reported already); the game reads past it through <see cref="CurrentIndex"/>.
    /// </summary>
    public void Reconcile()
    {
        var progress = Progress;
        string last = progress.Get(StoredKeys.LastLevel);
        int stored = StoredIndexOrMinusOne();
        if (stored >= 0 && _levelNames[stored] == last) return;

        int index = CurrentIndex();
        bool lastReadable = progress.HoldsReadable(StoredKeys.LastLevel) || !progress.Has(StoredKeys.LastLevel);
        bool levelReadable = progress.HoldsReadable(StoredKeys.Level) || !progress.Has(StoredKeys.Level);
        if (Array.IndexOf(_levelNames, last) < 0)
        {
            if (!lastReadable) return;
            _world.Log.Warning($"LevelManager: the stored level \"{last}\" is not in the level list; starting at \"{_levelNames[index]}\".");
            progress.Set(StoredKeys.LastLevel, _levelNames[index]);
            if (levelReadable) progress.Set(StoredKeys.Level, index);
            return;
        }
        if (!levelReadable) return;
        _world.Log.Warning($"LevelManager: the stored \"Level\" {progress.Get(StoredKeys.Level)} does not match the stored scene \"{last}\"; the scene wins and \"Level\" is set to {index}.");
        progress.Set(StoredKeys.Level, index);
    }

    private int FromPassCounters()
    {
        // Each counter starts at 1 and a pass of a level of its kind adds one.
        var progress = Progress;
        int pick = progress.HoldsReadable(StoredKeys.Pick) ? progress.Get(StoredKeys.Pick) - 1 : 0;
        int deco = progress.HoldsReadable(StoredKeys.Deco) ? progress.Get(StoredKeys.Deco) - 1 : 0;
        return FromPassCounts(_levelNames, _restartIndex, pick, deco);
    }

    /// <summary>
    /// The level reached by passing <paramref name="picking"/> loading levels and <paramref name="decorating"/>
    /// decorating levels from the first, in sequence order: the walk stops at the first level whose kind has
    /// no passes left. Whole rounds of the repeating part are skipped at once, so any count is quick.
    /// </summary>
    public static int FromPassCounts(string[] names, int restartIndex, long picking, long decorating)
    {
        if (names.Length == 0) return 0;
        int cyclePick = 0, cycleDeco = 0;
        for (int i = restartIndex; i < names.Length; i++)
        {
            if (AnalyticalEventNames.GetMode(names[i]) == AnalyticalEventNames.Mode_Pick) cyclePick++;
            else cycleDeco++;
        }
        int index = 0;
        bool skipped = false;
        while (true)
        {
            if (index == restartIndex && !skipped && (cyclePick > 0 || cycleDeco > 0))
            {
                skipped = true;
                long rounds = Math.Min(cyclePick > 0 ? picking / cyclePick : long.MaxValue, cycleDeco > 0 ? decorating / cycleDeco : long.MaxValue);
                if (rounds > 1)
                {
                    picking -= (rounds - 1) * cyclePick;
                    decorating -= (rounds - 1) * cycleDeco;
                }
            }
            bool isPick = AnalyticalEventNames.GetMode(names[index]) == AnalyticalEventNames.Mode_Pick;
            ref long left = ref isPick ? ref picking : ref decorating;
            if (left <= 0) return index;
            left--;
            index = index < names.Length - 1 ? index + 1 : restartIndex;
        }
    }

    private int StoredIndexOrMinusOne()
    {
        var progress = Progress;
        if (!progress.HoldsReadable(StoredKeys.Level)) return -1;
        int index = progress.Get(StoredKeys.Level);
        return index >= 0 && index < _levelNames.Length ? index : -1;
    }
}
