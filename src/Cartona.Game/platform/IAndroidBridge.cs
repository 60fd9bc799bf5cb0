namespace Zemko.Cartona.Platform;

/// <summary>A Java object reached through the platform's bridge.</summary>
public interface IJavaObject
{
    /// <summary>Calls an instance method by its Java name; the result is boxed (null for void).</summary>
    object? Call(string method, params object?[] args);
}

/// <summary>A Java class reached through the platform's bridge.</summary>
public interface IJavaClass
{
    object? CallStatic(string method, params object?[] args);
    object? GetStatic(string field);
}

/// <summary>
/// The platform's bridge to Java classes on Android: the game's activity, the engine's root view the
/// activity holds, and classes by name. The desktop provides none, so haptics silently do nothing there.
/// </summary>
public interface IAndroidBridge
{
    /// <summary>The current activity (the engine player class's static currentActivity).</summary>
    IJavaObject? CurrentActivity { get; }

    /// <summary>The engine's root view held by the activity.</summary>
    IJavaObject? GetPlayerView(IJavaObject activity);

    /// <summary>A Java class by its binary name ("android.os.Build$VERSION").</summary>
    IJavaClass? FindClass(string className);
}

/// <summary>Where the running platform installs its bridge; the desktop leaves it empty.</summary>
public static class AndroidBridge
{
    public static IAndroidBridge? Current { get; set; }
}
