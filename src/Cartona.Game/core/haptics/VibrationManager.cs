using ImpulseVibrations;

namespace Zemko.Cartona;

/// <summary>The game's one haptic tick, gated by the player's vibration switch.</summary>
public static class VibrationManager
{
    /// <summary>A standard tick (virtual-key feedback, felt even with the system touch feedback off).</summary>
    public static void Vibrate(StoredProgress progress)
    {
        if (IsNotVibrating(progress)) return;
        _ = Vibrator.AndroidVibrate(HapticFeedbackConstants.VIRTUAL_KEY, HapticFeedbackConstants.FLAG_IGNORE_GLOBAL_SETTING);
    }

    /// <summary>True when the stored switch is 0; an absent key also reads as 0.</summary>
    public static bool IsNotVibrating(StoredProgress progress) => progress.Get(StoredKeys.Vibration) == 0;
}
