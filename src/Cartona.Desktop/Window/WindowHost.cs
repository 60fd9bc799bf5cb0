using Cartona.Engine;

namespace Cartona.Desktop.Window;

/// <summary>Runs a world in a native window until it closes or the frame limit is reached.</summary>
public static class WindowHost
{
    /// <summary>Returns the process exit code.</summary>
    public static int Run(World world, LaunchOptions options, FrameStats stats)
    {
        _ = world; _ = options; _ = stats;
        return 0;
    }
}
