/*
 * Launches the game through dotnet and collects both output streams, so a test can run it to
 * completion with Run, or keep it open with Start and watch Log and HasExited meanwhile. The
 * streams are filled by background callbacks, so each builder is accessed only under its own lock.
 */
using System.Diagnostics;
using System.Text;

namespace Cartona.Desktop.Tests.RealWindow;

/// <summary>Runs the built game (the Cartona.dll copied beside the tests) as a child process.</summary>
internal sealed class GameProcess : IDisposable
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly StringBuilder _errors = new();

    public static string Assembly => Path.Combine(AppContext.BaseDirectory, "Cartona.dll");

    private GameProcess(string? display, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Assembly);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // With null, the child keeps whatever DISPLAY the test process has.
        if (display != null) psi.Environment["DISPLAY"] = display;
        // Software rendering everywhere, so a test machine's GPU (or none) does not change the picture.
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        _process = Process.Start(psi)!;
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_errors) _errors.AppendLine(e.Data); };
        // Both pipes are drained from the start, because a child that fills an unread pipe blocks
        // and would not exit.
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public static GameProcess Start(string? display, params string[] args) => new(display, args);

    public static Result Run(string? display, TimeSpan timeout, params string[] args)
    {
        using var p = Start(display, args);
        return p.WaitForExit(timeout);
    }

    public bool HasExited => _process.HasExited;

    /// <summary>
    /// Takes the two locks in the same order as WaitForExit, so the two cannot deadlock.
    /// </summary>
    public string Log { get { lock (_output) lock (_errors) return _output + "\n" + _errors; } }

    public Result WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not exit within {timeout.TotalSeconds} s. Output:\n{Log}");
        }
        // The timed wait can return before the redirected streams are fully read. This untimed one
        // also waits for their end, so Result holds the last lines.
        _process.WaitForExit();
        lock (_output) lock (_errors) return new Result(_process.ExitCode, _output.ToString(), _errors.ToString());
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
