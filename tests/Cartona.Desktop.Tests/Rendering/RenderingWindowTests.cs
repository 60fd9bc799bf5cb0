namespace Cartona.Desktop.Tests.RealWindow;

/// <summary>
/// Real windows render with every core the machine has; running them apart from the other test classes
/// keeps them from starving timing-sensitive neighbours.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealWindowCollection
{
    public const string Name = "Real window";
}

/// <summary>The real window under a virtual X server: it opens, draws, saves the last frame and exits cleanly.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class RenderingWindowTests : IClassFixture<VirtualDisplay>, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly VirtualDisplay _display;
    private readonly TempDir _temp = new();
    private string _dir => _temp.Path;

    public RenderingWindowTests(VirtualDisplay display)
    {
        _display = display;
    }

    private Png RunAndShoot(string level, string size = "640x480", int frames = 60, string renderScale = "1")
    {
        _display.Require();
        var shot = Path.Combine(_dir, level + renderScale + ".png");
        var r = GameProcess.Run(_display.Display, Timeout,
            "--frames", frames.ToString(), "--screenshot", shot, "--size", size, "--data-dir", Path.Combine(_dir, "data"), "--level", level,
            "--render-scale", renderScale);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        Assert.True(File.Exists(shot), $"no screenshot at {shot}\n{r.Output}\n{r.Errors}");
        return Png.Read(shot);
    }

    [Fact]
    public void The_gallery_renders_a_varied_frame_and_exits_cleanly()
    {
        var png = RunAndShoot("Gallery");
        Assert.Equal((640, 480), (png.Width, png.Height));
        var colours = new HashSet<int>();
        for (int y = 0; y < png.Height; y += 4)
            for (int x = 0; x < png.Width; x += 4)
            {
                var (r, g, b) = png[x, y];
                colours.Add(r << 16 | g << 8 | b);
            }
        // A blank or single-colour frame has a handful; a lit, shadowed room has hundreds.
        Assert.True(colours.Count > 200, $"only {colours.Count} distinct colours: the frame looks blank");
    }

    [Fact]
    public void Engine_axes_land_where_a_left_handed_camera_looking_along_z_puts_them()
    {
        var png = RunAndShoot("AxisCheck", "400x300", frames: 5);
        (double X, double Y, int N) Centroid(Func<(byte R, byte G, byte B), bool> match)
        {
            double sx = 0, sy = 0; int n = 0;
            for (int y = 0; y < png.Height; y++)
                for (int x = 0; x < png.Width; x++)
                    if (match(png[x, y])) { sx += x; sy += y; n++; }
            return n == 0 ? (double.NaN, double.NaN, 0) : (sx / n, sy / n, n);
        }
        var red = Centroid(p => p.R > 200 && p.G < 60 && p.B < 60);
        var green = Centroid(p => p.G > 200 && p.R < 60 && p.B < 60);
        var blue = Centroid(p => p.B > 200 && p.R < 60 && p.G < 60);
        Assert.True(red.N > 100 && green.N > 100 && blue.N > 100, $"boxes missing: red {red.N}, green {green.N}, blue {blue.N} pixels");
        // Image rows run top to bottom.
        Assert.True(red.X > png.Width * 0.6, $"the +x box should be on the right, centroid x = {red.X:F0} of {png.Width}");
        Assert.True(green.Y < png.Height * 0.4, $"the +y box should be at the top, centroid y = {green.Y:F0} of {png.Height}");
        Assert.InRange(blue.X, png.Width * 0.45, png.Width * 0.55);
        Assert.InRange(blue.Y, png.Height * 0.45, png.Height * 0.55);
    }

    [Fact]
    public void Escape_pauses_under_the_pause_screen_a_click_on_its_backdrop_resumes_F12_saves_shots_and_closing_the_window_exits_cleanly()
    {
        _display.Require();
        var display = _display.Display!;
        var data = Path.Combine(_dir, "data");
        var shots = Path.Combine(data, "screenshots");
        using var game = GameProcess.Start(display, "--size", "320x240", "--data-dir", data, "--level", "Gallery");
        var window = Xdo.WaitForWindow(display, "Cartona", Timeout);
        // Keys go to the window under the pointer when no window manager hands out focus.
        Xdo.Run(display, "mousemove", "--window", window.ToString(), "160", "120");
        Thread.Sleep(300);

        // The window shows before the first frame runs, and a key tapped during start-up goes unseen:
        // tap again until the game answers (in its log, or with a file).
        string[] TapUntilShots(int count)
        {
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
            while (DateTime.UtcNow < until)
            {
                Xdo.Tap(display, "F12");
                for (int i = 0; i < 10; i++)
                {
                    var files = Directory.Exists(shots) ? Directory.GetFiles(shots, "*.png").Order().ToArray() : Array.Empty<string>();
                    if (files.Length >= count && game.Log.Split("Screenshot (F12) saved").Length > count) return files;
                    Assert.False(game.HasExited, "the game stopped early:\n" + game.Log);
                    Thread.Sleep(50);
                }
            }
            Assert.Fail($"expected {count} screenshot(s) in {shots}\n{game.Log}");
            return Array.Empty<string>();
        }

        var running = Png.Read(TapUntilShots(1)[0]);
        for (int i = 0; i < 20 && !game.Log.Contains("Paused."); i++)
        {
            Xdo.Tap(display, "Escape");
            Thread.Sleep(400);
        }
        Assert.Contains("Paused.", game.Log);
        var paused = Png.Read(TapUntilShots(2)[1]);
        Assert.True(Brightness(paused) < Brightness(running) * 0.8,
            $"the pause overlay should darken the frame: {Brightness(running):F0} running, {Brightness(paused):F0} paused\n{game.Log}");

        // A real click on the dimmed backdrop (off the pause card) resumes: the button held for a few
        // frames, as a finger would.
        Xdo.Run(display, "mousemove", "--window", window.ToString(), "8", "8");
        Thread.Sleep(150);
        for (int i = 0; i < 20 && !game.Log.Contains("Resumed."); i++)
        {
            Xdo.Run(display, "mousedown", "1");
            Thread.Sleep(150);
            Xdo.Run(display, "mouseup", "1");
            Thread.Sleep(300);
        }
        Assert.Contains("Resumed.", game.Log);

        X11.RequestClose(display, window);
        var result = game.WaitForExit(Timeout);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
    }

    private static double Brightness(Png png)
    {
        long sum = 0;
        for (int i = 0; i < png.Rgba.Length; i += 4) sum += png.Rgba[i] + png.Rgba[i + 1] + png.Rgba[i + 2];
        return sum / (png.Rgba.Length / 4.0 * 3.0);
    }

    // At half scale the scene goes through an offscreen target, past the shadow map's own framebuffers.
    [Theory]
    [InlineData("1")]
    [InlineData("0.5")]
    public void Shadows_outlines_mirrored_and_broken_meshes_draw_where_they_should(string renderScale)
    {
        var png = RunAndShoot("RenderCheck", "400x400", frames: 5, renderScale: renderScale);
        // World (x, z) on the ground to image pixels: 40 px a metre, +z up the image.
        (byte R, byte G, byte B) At(float x, float z) => png[(int)(200 + x * 40), (int)(200 - z * 40)];
        static int Sum((byte R, byte G, byte B) c) => c.R + c.G + c.B;

        var lit = At(-2f, -0.9f);     // the light's side of the box
        var shaded = At(-2f, 0.8f);   // just past the box, where its shadow lies
        var open = At(0f, -1.5f);
        Assert.True(Sum(shaded) < Sum(lit) * 0.7, $"shadow {shaded} should be darker than lit floor {lit}");
        Assert.True(Math.Abs(Sum(lit) - Sum(open)) < 20, $"floor away from the box {open} should match the lit floor {lit}");

        // A caster out of view (above the camera) still shadows the floor the view shows.
        var overhead = At(0f, -3.5f);
        Assert.True(Sum(overhead) < Sum(open) * 0.7, $"the out-of-view caster's shadow {overhead} should darken the open floor {open}");

        // Instanced cubes keep their own normals (an instance buffer once overwrote them in the shadow pass).
        for (int i = 0; i < 3; i++)
        {
            var towardLight = At(-2f + 2f * i, 2.65f);
            var away = At(-2f + 2f * i, 3.35f);
            Assert.True(Sum(towardLight) > Sum(away) * 1.4, $"cube {i}: the face toward the light {towardLight} should be brighter than the one away {away}");
        }

        var mirroredLit = At(0f, 1.15f);
        var mirroredAway = At(0f, 1.85f);
        Assert.True(Sum(mirroredLit) > Sum(mirroredAway) * 1.4, $"a mirrored cube should show its outside: {mirroredLit} toward the light, {mirroredAway} away");

        // The sound triangle of a mesh with broken corners still draws.
        var salvaged = At(3.6f, -3.15f);
        Assert.True(salvaged.R > 200 && salvaged.G < 60, $"the valid triangle of the broken mesh should be red, got {salvaged}");

        var box = At(-2f, 0f);
        Assert.True(box.B > box.R + 60, $"the box should be drawn at its place, got {box}");

        // The ball's silhouette has a radius of 20 px; its outline is 4 px wide just outside it.
        int ring = 0, inside = 0;
        for (int a = 0; a < 360; a += 15)
        {
            double r = a * Math.PI / 180;
            var c = png[(int)Math.Round(280 + Math.Cos(r) * 22), (int)Math.Round(200 - Math.Sin(r) * 22)];
            if (c.R > 180 && c.B > 180 && c.G < 90) ring++;
            var mid = png[(int)Math.Round(280 + Math.Cos(r) * 10), (int)Math.Round(200 - Math.Sin(r) * 10)];
            if (mid.G > mid.R + 40) inside++;
        }
        Assert.True(ring >= 20, $"only {ring} of 24 samples around the ball are outline coloured");
        Assert.Equal(24, inside);
    }

    public void Dispose()
    {
        _temp.Dispose();
    }
}
