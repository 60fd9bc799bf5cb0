using System.Runtime.InteropServices;

namespace Cartona.Desktop.Tests.RealWindow;

/// <summary>
/// Asks a window to close the way a window manager would: a WM_DELETE_WINDOW client message. (Destroying
/// the window from outside would kill the client instead of letting it shut down.)
/// </summary>
internal static class X11
{
    private const string Lib = "libX11.so.6";

    [DllImport(Lib)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(Lib)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(Lib)] private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(Lib)] private static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long mask, byte[] ev);
    [DllImport(Lib)] private static extern int XFlush(IntPtr display);

    public static void RequestClose(string display, ulong window)
    {
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero) Assert.Fail($"Cannot open X display {display}.");
        try
        {
            // XClientMessageEvent on LP64: type, serial, send_event, display, window, message_type, format, data.
            var ev = new byte[192];
            BitConverter.TryWriteBytes(ev.AsSpan(0), 33);            // ClientMessage
            BitConverter.TryWriteBytes(ev.AsSpan(16), 1);            // send_event
            BitConverter.TryWriteBytes(ev.AsSpan(32), window);
            BitConverter.TryWriteBytes(ev.AsSpan(40), XInternAtom(d, "WM_PROTOCOLS", false));
            BitConverter.TryWriteBytes(ev.AsSpan(48), 32);           // format
            BitConverter.TryWriteBytes(ev.AsSpan(56), XInternAtom(d, "WM_DELETE_WINDOW", false));
            XSendEvent(d, window, false, 0, ev);
            XFlush(d);
        }
        finally { XCloseDisplay(d); }
    }
}
