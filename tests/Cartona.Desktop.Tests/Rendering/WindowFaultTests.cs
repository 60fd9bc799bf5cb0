using System.Text.Json;

namespace Cartona.Desktop.Tests.RealWindow;

/// <summary>The real window meeting what players and other programs do to it: quick key taps, a close from outside.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class WindowFaultTests : IClassFixture<VirtualDisplay>, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly VirtualDisplay _display;
    private readonly TempDir _temp = new();
    private string _dir => _temp.Path;

    public WindowFaultTests(VirtualDisplay display)
    {
        _display = display;
    }

    private GameProcess Start(out ulong window, out string report)
    {
        _display.Require();
        report = Path.Combine(_dir, "r.json");
        var game = GameProcess.Start(_display.Display!, "--size", "360x640", "--data-dir", Path.Combine(_dir, "data"), "--report", report);
        window = Xdo.WaitForWindow(_display.Display!, "Cartona", Timeout);
        // A window opens on the title; Enter plays.
        WaitForLog(game, "Title screen:", 1);
        Xdo.Tap(_display.Display!, "Return");
        WaitForLog(game, "social SDK initialised", 1);
        return game;
    }

    [Theory]
    [InlineData("windowclose")] // the window destroyed by another client
    [InlineData("windowkill")]  // our connection to the display killed
    public void A_window_taken_away_from_outside_ends_like_a_normal_close(string how)
    {
        using var game = Start(out var window, out var report);
        Xdo.Run(_display.Display!, how, window.ToString());
        var result = game.WaitForExit(Timeout);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        // Both cases must exit with 0, so the log line is what shows that the intended path was
        // taken.
        Assert.Contains(how == "windowclose" ? "The window was closed from outside" : "display connection was lost", result.Output);
        // The report is read only after the process has ended. A frame count above zero shows that
        // the game was drawing before the window went away.
        using var r = JsonDocument.Parse(File.ReadAllText(report));
        Assert.True(r.RootElement.GetProperty("frames").GetInt64() > 0);
        Assert.Equal(0, r.RootElement.GetProperty("errors").GetInt32());
    }

    [Fact]
    public void Every_one_of_six_quick_escape_taps_toggles_the_pause()
    {
        using var game = Start(out var window, out _);
        // Each tap is a press and a release sent back to back, far shorter than a frame; taps 150 ms apart.
        for (int i = 0; i < 6; i++)
        {
            Xdo.Run(_display.Display!, "key", "--delay", "0", "Escape");
            Thread.Sleep(150);
        }
        WaitForLog(game, "Resumed.", 3);
        Thread.Sleep(300);
        Assert.Equal(3, Count(game.Log, "[info] Paused."));
        Assert.Equal(3, Count(game.Log, "[info] Resumed."));
        // In a level the first close asks whether to leave; the second one quits.
        X11.RequestClose(_display.Display!, window);
        WaitForLog(game, "Paused.", 4);
        X11.RequestClose(_display.Display!, window);
        Assert.Equal(0, game.WaitForExit(Timeout).ExitCode);
    }

    /// <summary>
    /// Matches whole lines, unlike WaitForLog, which accepts a fragment; TrimEnd drops a trailing
    /// carriage return.
    /// </summary>
    private static int Count(string text, string line) => text.Split('\n').Count(l => l.TrimEnd() == line);

    private static void WaitForLog(GameProcess game, string fragment, int times)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (DateTime.UtcNow < until)
        {
            var log = game.Log;
            // Checked before HasExited, so a line logged just before the game ended still counts.
            if (log.Split('\n').Count(l => l.Contains(fragment)) >= times) return;
            Assert.False(game.HasExited, "the game stopped early:\n" + log);
            Thread.Sleep(50);
        }
        Assert.Fail($"expected \"{fragment}\" {times} time(s) in the log\n{game.Log}");
    }

    public void Dispose()
    {
        _temp.Dispose();
    }
}
