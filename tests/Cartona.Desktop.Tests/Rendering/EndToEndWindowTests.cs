using System.Text.Json;
using System.Text.RegularExpressions;
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Replays;
using Cartona.Engine.Storage;

namespace Cartona.Desktop.Tests.RealWindow;

/// <summary>
/// A first start in the real window, played by the bots through the window's own input path: the tutorial
/// (its time-out, the upgrade lesson and the pass) and the first decorating level, then the store on disk,
/// the report, an F9 replay taken on the way, and the run's own recording played back headless.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class EndToEndWindowTests : IClassFixture<VirtualDisplay>, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(300);
    private readonly VirtualDisplay _display;
    private readonly TempDir _temp = new();
    private string _dir => _temp.Path;

    public EndToEndWindowTests(VirtualDisplay display)
    {
        _display = display;
    }

    [Fact]
    public void A_fresh_player_folder_is_played_through_the_tutorial_and_the_first_decorating_level_in_the_window()
    {
        _display.Require();
        var display = _display.Display!;
        string data = Path.Combine(_dir, "data"), report = Path.Combine(_dir, "r.json"), recording = Path.Combine(_dir, "run.cartreplay");
        using var game = GameProcess.Start(display, "--size", "360x640", "--data-dir", data, "--autoplay", "--play-levels", "2",
            "--report", report, "--record", recording);
        Xdo.WaitForWindow(display, "Cartona", TimeSpan.FromSeconds(60));

        // A player who saw something odd in the tutorial presses F9.
        WaitForLog(game, "Autoplay: bot for \"Picking Level 1\"");
        Thread.Sleep(2000);
        Xdo.Tap(display, "F9");
        WaitForLog(game, "Replay of ");
        var result = game.WaitForExit(Timeout);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");

        var r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.Equal(0, r.GetProperty("errors").GetInt32());
        Assert.Equal(2, r.GetProperty("levelsPassed").GetInt32());
        Assert.Equal(1, r.GetProperty("levelsFailed").GetInt32()); // the tutorial's short first clock runs out
        Assert.Equal(new[] { "Picking Level 1", "Picking Level 1", "Decorating Level 1" }, r.GetProperty("scenes").EnumerateArray().Take(3).Select(s => s.GetString()));
        var reported = r.GetProperty("store");
        Assert.Equal(2, reported.GetProperty("Level").GetInt32());
        Assert.Equal("Picking Level 2", reported.GetProperty("LastLevel").GetString());
        Assert.Equal(-1, reported.GetProperty("OnBoardingState").GetInt32()); // the onboarding is over

        // What the report says is what the next start finds on disk.
        using (var store = SqliteKeyValueStore.Open(data, new Log()))
        {
            var stored = store.Snapshot();
            Assert.Equal(reported.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal), stored.Select(e => e.Key));
            foreach (var e in stored)
                Assert.True(reported.GetProperty(e.Key).ToString() == Convert.ToString(e.Value, System.Globalization.CultureInfo.InvariantCulture), $"{e.Key}: stored {e.Value}, reported {reported.GetProperty(e.Key)}");
        }

        // The window's recording plays back headless to the same state: both take the input at the same snapshot.
        string hash = Regex.Match(result.Output, @"Replay of \d+ frames saved to .*run\.cartreplay \(state hash ([0-9a-f]{16})\)").Groups[1].Value;
        Assert.NotEqual("", hash);
        var replayed = GameProcess.Run(null, TimeSpan.FromSeconds(90), "--headless", "--replay", recording);
        Assert.True(replayed.ExitCode == 0, replayed.Output + replayed.Errors);
        Assert.Contains($"state hash {hash}", replayed.Output);
        var saved = Assert.Single(Directory.GetFiles(Path.Combine(data, "replays"), "*.cartreplay"));
        var f9 = GameProcess.Run(null, TimeSpan.FromSeconds(90), "--headless", "--replay", saved);
        Assert.True(f9.ExitCode == 0, f9.Output + f9.Errors);
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("mouse")]
    public void A_players_start_opens_on_the_title_Play_starts_the_tutorial_and_F9_replays_headless_to_its_hash(string press)
    {
        _display.Require();
        var display = _display.Display!;
        string data = Path.Combine(_dir, "data");
        using var game = GameProcess.Start(display, "--size", "360x640", "--data-dir", data);
        var window = Xdo.WaitForWindow(display, "Cartona", TimeSpan.FromSeconds(60));
        WaitForLog(game, "Title screen: Play.");
        Assert.DoesNotContain("social SDK initialised", game.Log); // the title waits for the player

        if (press == "Enter") Xdo.Tap(display, "Return");
        else
        {
            // As a player sees it: the Play button is the green one.
            var (x, y) = PlayButtonOnScreen(game, display, Path.Combine(data, "screenshots"));
            Xdo.Run(display, "mousemove", "--window", window.ToString(), ((int)x).ToString(), ((int)y).ToString());
            Thread.Sleep(150);
            Xdo.Run(display, "mousedown", "1");
            Thread.Sleep(150);
            Xdo.Run(display, "mouseup", "1");
        }
        WaitForLog(game, "social SDK initialised"); // the first scene, the tutorial, is in
        Thread.Sleep(2000);
        Xdo.Tap(display, "F9");
        WaitForLog(game, "Replay of ");
        // In a level the first close asks; the second quits.
        X11.RequestClose(display, window);
        Thread.Sleep(500);
        X11.RequestClose(display, window);
        var result = game.WaitForExit(Timeout);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");

        var saved = Regex.Match(result.Output, @"Replay of \d+ frames saved to (.*\.cartreplay) \(state hash ([0-9a-f]{16})\)");
        Assert.True(saved.Success, result.Output);
        var header = ReplayFile.Read(saved.Groups[1].Value).Header;
        Assert.Equal("true", header.Settings["showTitle"]);
        var replayed = GameProcess.Run(null, TimeSpan.FromSeconds(90), "--headless", "--replay", saved.Groups[1].Value);
        Assert.True(replayed.ExitCode == 0, replayed.Output + replayed.Errors);
        Assert.Matches(@"Replay matched: \d+ frames, \d+ checks, state hash " + saved.Groups[2].Value, replayed.Output);
        if (press != "Enter") return;

        // In a window, beside another player's folder: their text size and keys stay out of the replay (the
        // recording holds the keys after the recording player's bindings), and nothing in the folder changes.
        string view = Path.Combine(_dir, "view"), settings = Path.Combine(view, "settings.json");
        Directory.CreateDirectory(view);
        File.WriteAllText(settings, """{ "uiScale": 75, "keys": { "confirm": "K", "moveUp": "Enter" } }""");
        var watched = GameProcess.Run(display, TimeSpan.FromSeconds(90), "--replay", saved.Groups[1].Value, "--data-dir", view);
        Assert.True(watched.ExitCode == 0, watched.Output + watched.Errors);
        Assert.Matches(@"Replay matched: \d+ frames, \d+ checks, state hash " + saved.Groups[2].Value, watched.Output);
        Assert.Equal([settings], Directory.GetFileSystemEntries(view));
        Assert.Equal("""{ "uiScale": 75, "keys": { "confirm": "K", "moveUp": "Enter" } }""", File.ReadAllText(settings));
    }

    /// <summary>Takes F12 shots until one shows the title's green Play button; its centre in window pixels.</summary>
    private static (double X, double Y) PlayButtonOnScreen(GameProcess game, string display, string shots)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (DateTime.UtcNow < until)
        {
            Xdo.Tap(display, "F12");
            Thread.Sleep(300);
            foreach (var shot in Directory.Exists(shots) ? Directory.GetFiles(shots, "*.png") : [])
            {
                Png png;
                try { png = Png.Read(shot); }
                catch (Exception ex) when (ex is IOException or InvalidDataException) { continue; } // still being written
                double sx = 0, sy = 0; int n = 0;
                for (int y = 0; y < png.Height; y++)
                    for (int x = 0; x < png.Width; x++)
                    {
                        var (r, g, b) = png[x, y];
                        if (Math.Abs(r - 0x4C) < 25 && Math.Abs(g - 0xC4) < 25 && Math.Abs(b - 0x5A) < 25) { sx += x; sy += y; n++; }
                    }
                if (n > 200) return (sx / n, sy / n);
            }
            Assert.False(game.HasExited, "the game stopped early:\n" + game.Log);
        }
        Assert.Fail("no screenshot showed the Play button\n" + game.Log);
        return default;
    }

    private static void WaitForLog(GameProcess game, string text)
    {
        var until = DateTime.UtcNow + Timeout;
        while (!game.Log.Contains(text, StringComparison.Ordinal))
        {
            Assert.False(game.HasExited && !game.Log.Contains(text, StringComparison.Ordinal), $"the game ended before \"{text}\":\n{game.Log}");
            Assert.True(DateTime.UtcNow < until, $"no \"{text}\" within {Timeout.TotalSeconds} s:\n{game.Log}");
            Thread.Sleep(100);
        }
    }

    public void Dispose()
    {
        _temp.Dispose();
    }
}
