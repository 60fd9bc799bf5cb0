using System.Runtime.InteropServices;

namespace Cartona.Desktop.Window;

/// <summary>
/// Keeps the X11 client library from ending the process when the window is taken away from outside
/// (another client destroys it, or kills our connection). The library's default handlers print a
/// line and exit with 1, so no report is written and nothing reaches the log. Installed before the
/// window opens, these handlers become the defaults the windowing library falls back to:
/// <list type="bullet">
/// <item>a protocol error about a window or drawable that is gone marks the window as lost, and the
/// loop ends as on a normal close;</item>
/// <item>a lost connection cannot be returned from (the client library exits when its handler
/// returns), so the run is finished on the spot — log line, report, store closed — and the process
/// exits with 0.</item>
/// </list>
/// Elsewhere than on X11 nothing is installed.
/// </summary>
internal static unsafe class X11Faults
{
    private const string Lib = "libX11.so.6";

    // Protocol error codes of a resource that no longer exists.
    private const byte BadWindow = 3, BadPixmap = 4, BadDrawable = 9;

    private static volatile bool _lost;
    private static int _errorsReported;
    private static Action? _onConnectionLost;

    /// <summary>True once an error said the window is gone.</summary>
    public static bool WindowLost => _lost;

    [DllImport(Lib)] private static extern IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);
    [DllImport(Lib)] private static extern IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);

    /// <summary>
    /// Installs the handlers; <paramref name="onConnectionLost"/> finishes the run (it must not touch the
    /// window). False when there is no X11 client library to install them in.
    /// </summary>
    public static bool Install(Action onConnectionLost)
    {
        _lost = false;
        _onConnectionLost = onConnectionLost;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            XSetErrorHandler(&OnError);
            XSetIOErrorHandler(&OnConnectionLost);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Called on a protocol error; returning lets the client library go on.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static int OnError(IntPtr display, IntPtr errorEvent)
    {
        // XErrorEvent on LP64: type, display, resource id, serial, then the error, request and minor codes.
        byte code = Marshal.ReadByte(errorEvent, 32);
        byte request = Marshal.ReadByte(errorEvent, 33);
        if (code is BadWindow or BadPixmap or BadDrawable) _lost = true;
        if (Interlocked.Increment(ref _errorsReported) == 1)
            Console.Error.WriteLine($"cartona: X error {code} on request {request}" + (_lost ? " (the window is gone)" : ""));
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static int OnConnectionLost(IntPtr display)
    {
        _lost = true;
        try { _onConnectionLost?.Invoke(); }
        catch (Exception e) { Console.Error.WriteLine($"cartona: finishing after the display was lost failed: {e.Message}"); }
        // Returning would let the client library exit with 1.
        Environment.Exit(0);
        return 0;
    }
}
