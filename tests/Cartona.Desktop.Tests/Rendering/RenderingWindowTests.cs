namespace Cartona.Desktop.Tests.Rendering;

/// <summary>The real window under a virtual X server: it opens, draws, saves the last frame and exits cleanly.</summary>
public sealed class RenderingWindowTests : IClassFixture<VirtualDisplay>, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly VirtualDisplay _display;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cartona-render-" + Guid.NewGuid().ToString("N"));

    public RenderingWindowTests(VirtualDisplay display)
    {
        _display = display;
        Directory.CreateDirectory(_dir);
    }

    private Png RunAndShoot(string level, string size = "640x480", int frames = 60)
    {
        _display.Require();
        var shot = Path.Combine(_dir, level + ".png");
        var r = GameProcess.Run(_display.Display, Timeout,
            "--frames", frames.ToString(), "--screenshot", shot, "--size", size, "--data-dir", Path.Combine(_dir, "data"), "--level", level);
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

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
