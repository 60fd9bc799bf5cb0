using Cartona.Desktop.Rendering;
using Cartona.Engine.Diagnostics;
using Raylib_cs;

namespace Cartona.Desktop.Window;

/// <summary>
/// Opens the window with multisampling chosen for the GL renderer behind it. 4× smooths every edge and is
/// nearly free on a graphics card, but costs about 6 ms a frame at 1280 × 720 in software rendering, over a
/// third of the frame budget. Multisampling is fixed when a window is made and the renderer is known only
/// once one exists, so on auto the window opens without it and, when the renderer turns out to be a
/// hardware one, is made again with it.
/// </summary>
internal static class WindowOpener
{
    // Names software GL implementations give themselves, in lower case.
    private static readonly string[] SoftwareNames = { "llvmpipe", "softpipe", "swrast", "software", "swiftshader", "lavapipe", "gdi generic", "basic render" };

    /// <summary>True for the name of a software renderer; an unknown (null) name counts as software, the safe guess for speed.</summary>
    public static bool IsSoftwareRenderer(string? rendererName)
    {
        if (string.IsNullOrWhiteSpace(rendererName)) return true;
        var name = rendererName.ToLowerInvariant();
        foreach (var s in SoftwareNames)
            if (name.Contains(s, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Opens the window; false when it could not be opened. <paramref name="software"/> tells the renderer's kind.</summary>
    public static bool Open(LaunchOptions options, Log log, out bool software)
    {
        var flags = ConfigFlags.ResizableWindow;
        // A frame limit means a scripted run: go as fast as the machine allows.
        if (options.Frames == null) flags |= ConfigFlags.VSyncHint;
        bool msaa = options.Msaa == MsaaMode.On;
        software = true;
        if (!Init(flags, msaa, options)) return false;
        var renderer = GlExtras.RendererName();
        software = IsSoftwareRenderer(renderer);
        string shown = renderer == null ? "an unidentified GL renderer" : $"the GL renderer \"{renderer}\"";
        string why;
        if (options.Msaa == MsaaMode.On) why = "forced by --msaa on";
        else if (options.Msaa == MsaaMode.Off) why = "forced by --msaa off";
        else if (software) why = renderer == null ? $"{shown} may be a software one" : $"{shown} is a software one";
        else
        {
            Raylib.CloseWindow();
            msaa = true;
            if (!Init(flags, msaa, options)) return false;
            why = $"{shown} is a hardware one";
        }
        log.Info($"Multisampling {(msaa ? "4x on" : "off")}: {why}.");
        return true;
    }

    private static bool Init(ConfigFlags flags, bool msaa, LaunchOptions options)
    {
        Raylib.SetConfigFlags(msaa ? flags | ConfigFlags.Msaa4xHint : flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), "Cartona");
        return Raylib.IsWindowReady();
    }
}
