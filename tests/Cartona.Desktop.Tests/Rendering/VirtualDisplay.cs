using System.Diagnostics;

namespace Cartona.Desktop.Tests.RealWindow;

/// <summary>
/// A virtual X server for the window tests, started once for the test class on a display number the
/// server picks itself. Without Xvfb installed the tests fail with a message saying so.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _server;

    public VirtualDisplay()
    {
        if (FindOnPath("Xvfb") is not { } xvfb)
        {
            Error = "Xvfb is not installed; the window tests need a virtual X server (Debian package \"xvfb\").";
            return;
        }
        var psi = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd: the server chooses a free display and prints its number when it is ready.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        _server = Process.Start(psi)!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var line = _server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(line.Result, out int display))
        {
            Error = "Xvfb did not report a display within 15 s.";
            return;
        }
        Display = $":{display}";
    }

    /// <summary>The DISPLAY value for child processes, or null when the server is not running.</summary>
    public string? Display { get; }

    public string? Error { get; }

    public void Require()
    {
        if (Display == null) Assert.Fail(Error ?? "No virtual display.");
    }

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public void Dispose()
    {
        if (_server is { HasExited: false })
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }
        _server?.Dispose();
    }
}
