using Zemko.Cartona.Platform;

namespace ImpulseVibrations;

/// <summary>Android's haptic feedback constants and flags.</summary>
public enum HapticFeedbackConstants
{
    LONG_PRESS = 0,
    VIRTUAL_KEY = 1,
    KEYBOARD_TAP = 3,
    KEYBOARD_PRESS = 3,
    CLOCK_TICK = 4,
    CONTEXT_CLICK = 6,
    KEYBOARD_RELEASE = 7,
    VIRTUAL_KEY_RELEASE = 8,
    TEXT_HANDLE_MOVE = 9,
    GESTURE_START = 12,
    GESTURE_END = 13,
    CONFIRM = 16,
    REJECT = 17,
    FLAG_IGNORE_VIEW_SETTING = 1,
    FLAG_IGNORE_GLOBAL_SETTING = 2,
}

/// <summary>iOS impact styles; kept because the vibration front's iOS calls take them, though those do nothing here.</summary>
public enum ImpactTypeFeedback { IMPACT_LIGHT = 0, IMPACT_MEDIUM = 1, IMPACT_HEAVY = 2, IMPACT_SOFT = 3, IMPACT_RIGID = 4 }

/// <summary>iOS notification styles; kept because the vibration front's iOS calls take them, though those do nothing here.</summary>
public enum NotificationTypeFeedback { NOTIFICATION_SUCCESS = 0, NOTIFICATION_WARNING = 1, NOTIFICATION_ERROR = 2 }

/// <summary>iOS selection style; kept because the vibration front's iOS calls take it, though those do nothing here.</summary>
public enum SelectionTypeFeedback { SELECTION = 1 }

/// <summary>The platform-neutral front of the vibration library; the iOS entry points do nothing in this build.</summary>
public static class Vibrator
{
    public static bool IsHapticEngineSupported => AndroidVibrator.IsHapticEngineSupported;

    public static int GetAndroidSDKLevel() => AndroidVibrator.GetAndroidSDKLevel();

    public static void AndroidVibrate(long milliseconds, int amplitude) => AndroidVibrator.Vibrate(milliseconds, amplitude);

    public static bool AndroidVibrate(HapticFeedbackConstants feedbackConstant, HapticFeedbackConstants flag) =>
        AndroidVibrator.PerformHapticFeedback((int)feedbackConstant, (int)flag);

    public static void iOSVibrate(SelectionTypeFeedback feedback) { _ = feedback; }

    public static void iOSVibrate(ImpactTypeFeedback feedback, float intensity) { _ = feedback; _ = intensity; }

    public static void iOSVibrate(NotificationTypeFeedback feedback) { _ = feedback; }
}

/// <summary>
/// The Android back end: the vibrator service and the activity's root view, looked up once through the
/// platform's bridge. Without a bridge (the desktop) or on any failure the fields stay absent and every
/// call silently does nothing.
/// </summary>
public static class AndroidVibrator
{
    /// <summary>One-shot effects exist from this API level on.</summary>
    public const int OneShotMinimumSdk = 26;

    public static IJavaObject? Vibrator;
    public static IJavaObject? RootView;
    public static IJavaClass? VibrationEffect;

    static AndroidVibrator() => Initialise(AndroidBridge.Current);

    /// <summary>Looks the Java objects up again through <paramref name="bridge"/>; the host (and tests) call it when the bridge changes.</summary>
    public static void Initialise(IAndroidBridge? bridge)
    {
        Bridge = bridge;
        Vibrator = null;
        RootView = null;
        VibrationEffect = null;
        if (bridge == null) return;
        try
        {
            var activity = bridge.CurrentActivity;
            if (activity == null) return;
            Vibrator = activity.Call("getSystemService", "vibrator") as IJavaObject;
            VibrationEffect = bridge.FindClass("android.os.VibrationEffect");
            RootView = bridge.GetPlayerView(activity);
        }
        catch (Exception)
        {
            // A missing service or class leaves the later fields absent; vibration then does nothing.
        }
    }

    internal static IAndroidBridge? Bridge { get; private set; }

    public static bool IsHapticEngineSupported
    {
        get
        {
            if (Vibrator == null) return false;
            try { return Vibrator.Call("hasVibrator") is true; }
            catch (Exception) { return false; }
        }
    }

    /// <summary>Android's Build.VERSION.SDK_INT, or -1 when the query fails.</summary>
    public static int GetAndroidSDKLevel()
    {
        try
        {
            var version = Bridge?.FindClass("android.os.Build$VERSION");
            if (version?.GetStatic("SDK_INT") is int level) return level;
            return -1;
        }
        catch (Exception)
        {
            return -1;
        }
    }

    /// <summary>One-shot vibration; the amplitude is clamped to -1 … 255 (-1 is Android's default amplitude).</summary>
    public static void Vibrate(long milliseconds, int amplitude)
    {
        // Without the effect class there is no effect to hand over; vibrate(null) would throw on the device.
        if (Vibrator == null || VibrationEffect == null || GetAndroidSDKLevel() < OneShotMinimumSdk) return;
        amplitude = Math.Clamp(amplitude, -1, 255);
        try
        {
            var effect = VibrationEffect.CallStatic("createOneShot", milliseconds, amplitude);
            if (effect == null) return;
            Vibrator.Call("vibrate", effect);
        }
        catch (Exception)
        {
            // The game ignores a failing platform call.
        }
    }

    /// <summary>The root view's performHapticFeedback result; false without a root view.</summary>
    public static bool PerformHapticFeedback(int feedbackConstant, int flag)
    {
        if (RootView == null) return false;
        try { return RootView.Call("performHapticFeedback", feedbackConstant, flag) is true; }
        catch (Exception) { return false; }
    }
}
