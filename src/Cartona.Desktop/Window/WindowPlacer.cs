using Cartona.Content.Systems.Shell;
using Cartona.Engine.Diagnostics;
using Raylib_cs;

namespace Cartona.Desktop.Window;

/// <summary>
/// Puts the window where the player left it, or on a first start sizes it from the monitor: portrait
/// 9:16 at <see cref="FirstStartHeightShare"/> of the monitor's height (the work area is not known
/// through the window library, so the share leaves room for panels), never larger than the monitor.
/// A size given on the command line wins and is not remembered. While the game runs it keeps the last
/// windowed size and position, so leaving fullscreen, or the next start, brings them back.
/// </summary>
internal sealed class WindowPlacer
{
    public const float FirstStartHeightShare = 0.85f;

    private readonly bool _sizeGiven;
    private WindowPlacement? _windowed;

    public WindowPlacer(bool sizeGiven) => _sizeGiven = sizeGiven;

    /// <summary>The windowed placement to remember at exit; null when there is nothing to remember.</summary>
    public WindowPlacement? Windowed => _sizeGiven ? null : _windowed;

    /// <summary>The first-start size for a monitor: 9:16 at the height share, inside the monitor.</summary>
    public static (int Width, int Height) FirstStartSize(int monitorWidth, int monitorHeight)
    {
        int h = (int)MathF.Round(monitorHeight * FirstStartHeightShare);
        int w = (int)MathF.Round(h * 9f / 16f);
        if (monitorWidth > 0 && w > monitorWidth)
        {
            w = monitorWidth;
            h = (int)MathF.Round(w * 16f / 9f);
        }
        return (Math.Max(PlayerSettings.MinWindowSide, w), Math.Max(PlayerSettings.MinWindowSide, h));
    }

    public void Place(PlayerSettings settings, Log log)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (!_sizeGiven)
        {
            if (settings.Window is { IsValid: true } w && Fits(w, mw, mh))
            {
                Raylib.SetWindowSize(w.Width, w.Height);
                Raylib.SetWindowPosition(w.X, w.Y);
            }
            else if (mw > 0 && mh > 0)
            {
                var (fw, fh) = FirstStartSize(mw, mh);
                Raylib.SetWindowSize(fw, fh);
                var origin = Raylib.GetMonitorPosition(monitor);
                Raylib.SetWindowPosition((int)origin.X + (mw - fw) / 2, (int)origin.Y + (mh - fh) / 2);
                log.Info($"Window sized from the monitor ({mw}x{mh}): {fw}x{fh}.");
            }
        }
        Remember();
        if (settings.Fullscreen && !_sizeGiven) SetFullscreen(true);
    }

    /// <summary>Once a frame: follows the fullscreen setting and remembers the windowed placement.</summary>
    public void Follow(PlayerSettings settings)
    {
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (settings.Fullscreen != full) SetFullscreen(settings.Fullscreen);
        else if (!full) Remember();
    }

    private void SetFullscreen(bool on)
    {
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (full == on) return;
        if (!full) Remember();
        Raylib.ToggleBorderlessWindowed();
        // Back in a window: where it was before, not where the toggle happens to leave it.
        if (!on && _windowed is { } w)
        {
            Raylib.SetWindowSize(w.Width, w.Height);
            Raylib.SetWindowPosition(w.X, w.Y);
        }
    }

    private void Remember()
    {
        var pos = Raylib.GetWindowPosition();
        var placement = new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)pos.X, (int)pos.Y);
        if (placement.IsValid) _windowed = placement;
    }

    // A window remembered on a monitor that is gone (or smaller now) is sized afresh rather than lost off
    // screen: its size must fit the current monitor and its title bar must lie on one of the monitors.
    private static bool Fits(WindowPlacement w, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return true;
        if (w.Width > monitorWidth || w.Height > monitorHeight) return false;
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            var o = Raylib.GetMonitorPosition(i);
            int mx = (int)o.X, my = (int)o.Y, mw = Raylib.GetMonitorWidth(i), mh = Raylib.GetMonitorHeight(i);
            int cx = w.X + w.Width / 2;
            if (cx >= mx && cx < mx + mw && w.Y >= my - 8 && w.Y < my + mh - 40) return true;
        }
        return count == 0;
    }
}
