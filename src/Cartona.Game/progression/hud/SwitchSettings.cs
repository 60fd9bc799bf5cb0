namespace Zemko.Cartona;

/// <summary>
/// The stored sound and vibration switches (on when never set), changed from any screen that offers
/// them: the level's settings bar or the pause screen. Each change is stored at once, reaches the sound
/// player, and is announced so the other screen's pictures follow.
/// </summary>
public static class SwitchSettings
{
    /// <summary>Raised after either switch changed.</summary>
    public static event Action? Changed;

    public static bool Sound(StoredProgress progress) => progress.Get(StoredKeys.Sound, 1) == 1;
    public static bool Vibration(StoredProgress progress) => progress.Get(StoredKeys.Vibration, 1) == 1;

    public static void SetSound(StoredProgress progress, bool on)
    {
        progress.Set(StoredKeys.Sound, on ? 1 : 0);
        var sound = SoundManager.Singleton;
        if (sound != null && sound.Stage < global::Cartona.Engine.Scenes.LifeStage.Destroying) sound.ToggleSound(on);
        Changed?.Invoke();
    }

    public static void SetVibration(StoredProgress progress, bool on)
    {
        progress.Set(StoredKeys.Vibration, on ? 1 : 0);
        Changed?.Invoke();
    }
}
