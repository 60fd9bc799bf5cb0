/*
 * Drives a running game with simulated mouse and keyboard input and judges it by its screenshots
 * and log. The test takes an F12 screenshot, averages the positions of the blue pixels to find the
 * button, clicks there twice and waits for the matching press count after each click. It then asks
 * the window to close and expects exit code 0.
 */
namespace Cartona.Desktop.Tests.RealWindow;

/// <summary>A player's click in the real window: find the button on screen, press it, see the game react.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class ButtonClickWindowTests : IClassFixture<VirtualDisplay>, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly VirtualDisplay _display;
    private readonly TempDir _temp = new();
    private string _dir => _temp.Path;

    public ButtonClickWindowTests(VirtualDisplay display)
    {
        _display = display;
    }

    [Fact]
    public void Clicking_the_gallery_hint_button_presses_it_once_per_click()
    {
        _display.Require();
        var display = _display.Display!;
        var data = Path.Combine(_dir, "data");
        var shots = Path.Combine(data, "screenshots");
        using var game = GameProcess.Start(display, "--size", "360x640", "--data-dir", data, "--level", "Gallery");
        var window = Xdo.WaitForWindow(display, "Cartona", Timeout);
        // The pointer has to be over the window before F12 is tapped, since without a window
        // manager keys go to the window under it.
        Xdo.Run(display, "mousemove", "--window", window.ToString(), "10", "10");

        // Look at the screen as a player would: the hint button is the big blue patch.
        string shot = "";
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        // F12 is tapped again on each pass because a key sent during start-up can go unseen.
        while (shot.Length == 0 && DateTime.UtcNow < until)
        {
            Xdo.Tap(display, "F12");
            Thread.Sleep(300);
            if (Directory.Exists(shots)) shot = Directory.GetFiles(shots, "*.png").FirstOrDefault() ?? "";
            Assert.False(game.HasExited, "the game stopped early:\n" + game.Log);
        }
        Assert.True(shot.Length > 0, "no F12 screenshot appeared\n" + game.Log);
        var (x, y, n) = BlueButtonCentre(Png.Read(shot));
        // With no match the count is 0 and the centre (0, 0), so this stops the test before it
        // clicks a meaningless spot.
        Assert.True(n > 200, $"no hint button on screen ({n} blue pixels)\n{game.Log}");

        Xdo.Run(display, "mousemove", "--window", window.ToString(), ((int)x).ToString(), ((int)y).ToString());
        Thread.Sleep(150);
        Click(display);
        WaitForLog(game, "Gallery: hint pressed 1 time(s).");
        // The second click waits for the first count to be logged, so each count belongs to one
        // click.
        Click(display);
        WaitForLog(game, "Gallery: hint pressed 2 time(s).");
        Assert.DoesNotContain("hint pressed 3", game.Log);

        X11.RequestClose(display, window);
        var result = game.WaitForExit(Timeout);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
    }

    /// <summary>Holds the button for several frames: a press and release inside one frame is not a click.</summary>
    private static void Click(string display)
    {
        Xdo.Run(display, "mousedown", "1");
        Thread.Sleep(150);
        Xdo.Run(display, "mouseup", "1");
    }

    private static void WaitForLog(GameProcess game, string line)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!game.Log.Contains(line) && DateTime.UtcNow < until)
        {
            // A game that has ended fails here at once, instead of using up the 20 seconds.
            Assert.False(game.HasExited, "the game stopped early:\n" + game.Log);
            Thread.Sleep(50);
        }
        // The loop ends on a match or on time-out; this check tells them apart.
        Assert.True(game.Log.Contains(line), $"expected \"{line}\" in the log\n{game.Log}");
    }

    /// <summary>Centre of the pixels close to the button blue (#3FA7F5), in image pixels from the top left.</summary>
    private static (double X, double Y, int N) BlueButtonCentre(Png png)
    {
        double sx = 0, sy = 0; int n = 0;
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
            {
                var (r, g, b) = png[x, y];
                // Accepts red 34 to 92, green 138 to 196 and blue 221 to 255. The sums then yield
                // the mean position: matches at x = 10 and x = 20 give 15.
                if (Math.Abs(r - 63) < 30 && Math.Abs(g - 167) < 30 && Math.Abs(b - 245) < 25) { sx += x; sy += y; n++; }
            }
        return n == 0 ? (0, 0, 0) : (sx / n, sy / n, n);
    }

    public void Dispose()
    {
        // The test's using has already disposed the game by now, so the folder holding its data
        // goes last.
        _temp.Dispose();
    }
}
