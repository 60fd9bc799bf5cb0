namespace Zemko.Cartona;

/// <summary>
/// The catalogue of stored key names. <see cref="Level"/> and <see cref="LevelIndex"/> name one entry:
/// its presence marks the first run as done, its value is the index of the level being played. Each
/// name is declared as a typed key in <see cref="StoredKeys"/>, and game code reads and writes the keys
/// only through <see cref="StoredProgress"/>, which checks kinds and ranges; the four operations of the
/// level life are extensions of it.
/// </summary>
public static class PlayerPrefNames
{
    public static readonly string Level = "Level";
    public static readonly string LevelIndex = "Level";
    public static readonly string LastLevel = "LastLevel";
    public static readonly string StartCutScene = "StartCutScene";
    public static readonly string LevelRepeatNumber = "LevelRepeatNumber";
    public static readonly string Cash = "Cash";
    public static readonly string WorkersCountValue = "WorkersCountValue";
    public static readonly string WorkersSpeedValue = "WorkersSpeedValue";
    public static readonly string LiftingSpeedValue = "LiftingSpeedValue";
    public static readonly string TimerValue = "TimerValue";
    public static readonly string WorkerCountLevel = "WorkerCountLevel";
    public static readonly string WorkersSpeedLevel = "WorkersSpeedLevel";
    public static readonly string TimerLevel = "TimerLevel";
    public static readonly string WorkerCountCost = "WorkerCountCost";
    public static readonly string WorkerSpeedCost = "WorkerSpeedCost";
    public static readonly string TimerCost = "TimerCost";
    public static readonly string OnBoardingState = "OnBoardingState";
    public static readonly string Sound = "Sound";
    public static readonly string Vibration = "Vibration";

    /// <summary>Marks the current level's intro as played; the stored value is the key name itself.</summary>
    public static void CutSceneCompleted(this StoredProgress progress) => progress.Set(StoredKeys.StartCutScene);

    /// <summary>True while the intro of the current level has still to be played.</summary>
    public static bool IsStartingCutScene(this StoredProgress progress) => !progress.Has(StoredKeys.StartCutScene);

    /// <summary>A new level: its intro plays again and its attempt counter restarts at 1 (one group of changes).</summary>
    public static void ResetCutSceneAndRepeatLevel(this StoredProgress progress) => progress.Batch(() =>
    {
        progress.Delete(StoredKeys.StartCutScene);
        progress.Set(StoredKeys.LevelRepeatNumber, 1);
    });

    /// <summary>One more attempt at the current level; an absent counter reads as 0, so it becomes 1.</summary>
    public static void IncrementRepeatLevel(this StoredProgress progress)
    {
        int attempts = progress.Get(StoredKeys.LevelRepeatNumber);
        progress.Set(StoredKeys.LevelRepeatNumber, attempts == int.MaxValue ? attempts : attempts + 1);
    }
}
