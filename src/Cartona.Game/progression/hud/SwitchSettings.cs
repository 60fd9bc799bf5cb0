using Zemko.Cartona.Platform;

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

    public static bool Sound => GameStore.Store.GetInt(PlayerPrefNames.Sound, 1) == 1;
    public static bool Vibration => GameStore.Store.GetInt(PlayerPrefNames.Vibration, 1) == 1;

    public static void SetSound(bool on)
    {
        GameStore.Store.SetInt(PlayerPrefNames.Sound, on ? 1 : 0);
        var sound = SoundManager.Singleton;
        if (sound != null && sound.Stage < global::Cartona.Engine.Scenes.LifeStage.Destroying) sound.ToggleSound(on);
        Changed?.Invoke();
    }

    public static void SetVibration(bool on)
    {
        GameStore.Store.SetInt(PlayerPrefNames.Vibration, on ? 1 : 0);
        Changed?.Invoke();
    }
}
