using Cartona.Engine.Input;

namespace Cartona.Content.Systems.Shell;

/// <summary>
/// The player's desktop settings, kept in the settings file beside the progress store. Progress and the
/// sound and vibration switches stay in the store; these are the window's and the player's own
/// preferences. Every number is kept inside its bounds.
/// </summary>
public sealed class PlayerSettings
{
    public const int MinVolume = 0, MaxVolume = 100;
    public const int MinUiScale = 75, MaxUiScale = 200, UiScaleStep = 25;
    public const int MinWindowSide = 240, MaxWindowSide = 16384;
    /// <summary>Farthest a remembered window corner may lie from the origin (several monitors side by side).</summary>
    public const int MaxWindowOffset = 32768;

    private int _master = MaxVolume, _effects = MaxVolume, _uiScale = 100;

    /// <summary>Master volume in percent.</summary>
    public int MasterVolume { get => _master; set => _master = Math.Clamp(value, MinVolume, MaxVolume); }

    /// <summary>Volume of the sound effects in percent, under the master volume.</summary>
    public int EffectsVolume { get => _effects; set => _effects = Math.Clamp(value, MinVolume, MaxVolume); }

    /// <summary>Size of the interface in percent, in steps of <see cref="UiScaleStep"/>.</summary>
    public int UiScale
    {
        get => _uiScale;
        set => _uiScale = Math.Clamp((int)MathF.Round(value / (float)UiScaleStep) * UiScaleStep, MinUiScale, MaxUiScale);
    }

    public bool Fullscreen { get; set; }

    /// <summary>No screen or camera shake and no bobbing markers.</summary>
    public bool ReducedMotion { get; set; }

    /// <summary>The windowed size and position the player left the window at; null until the first close.</summary>
    public WindowPlacement? Window { get; set; }

    /// <summary>Keys the player moved, by action id; actions not named keep their default key.</summary>
    public Dictionary<string, Key> Keys { get; } = new(StringComparer.Ordinal);

    public PlayerSettings Clone()
    {
        var c = new PlayerSettings
        {
            MasterVolume = MasterVolume, EffectsVolume = EffectsVolume, UiScale = UiScale,
            Fullscreen = Fullscreen, ReducedMotion = ReducedMotion, Window = Window,
        };
        foreach (var kv in Keys) c.Keys[kv.Key] = kv.Value;
        return c;
    }
}

/// <summary>A windowed window's size and the screen position of its top-left corner, in pixels.</summary>
public readonly record struct WindowPlacement(int Width, int Height, int X, int Y)
{
    public bool IsValid =>
        Width is >= PlayerSettings.MinWindowSide and <= PlayerSettings.MaxWindowSide
        && Height is >= PlayerSettings.MinWindowSide and <= PlayerSettings.MaxWindowSide
        && Math.Abs(X) <= PlayerSettings.MaxWindowOffset && Math.Abs(Y) <= PlayerSettings.MaxWindowOffset;
}
