using System.Diagnostics;

namespace Cartona.Desktop.Tests.RealWindow;

/// <summary>Real input through xdotool on the virtual display.</summary>
internal static class Xdo
{
    public static string Run(string display, params string[] args)
    {
        if (VirtualDisplay.FindOnPath("xdotool") is not { } exe) { Assert.Fail("xdotool is not installed (Debian package \"xdotool\")."); return ""; }
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return output.Trim();
    }

    /// <summary>Waits for a window with this title and returns its id.</summary>
    public static ulong WaitForWindow(string display, string title, TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            var ids = Run(display, "search", "--onlyvisible", "--name", title);
            var first = ids.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (first != null && ulong.TryParse(first, out var id)) return id;
            Thread.Sleep(100);
        }
        Assert.Fail($"No window titled \"{title}\" appeared within {timeout.TotalSeconds} s.");
        return 0;
    }

    /// <summary>Holds a key for a few frames: a press and release inside one frame would go unseen.</summary>
    public static void Tap(string display, string key)
    {
        Run(display, "keydown", key);
        Thread.Sleep(150);
        Run(display, "keyup", key);
    }
}
