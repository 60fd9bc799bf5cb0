namespace Cartona.Desktop.Tests.RealWindow;

/// <summary>The level editor in the real window: a new level opens, draws the level beside its panels and exits cleanly.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class EditorWindowTests : IClassFixture<VirtualDisplay>, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly VirtualDisplay _display;
    private readonly TempDir _temp = new();

    public EditorWindowTests(VirtualDisplay display) => _display = display;

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData("loading", "960x600")]
    [InlineData("decorating", "540x960")]
    public void A_new_level_opens_in_the_editor_drawn_beside_its_panels(string kind, string size)
    {
        _display.Require();
        string file = Path.Combine(_temp.Path, kind + ".json"), shot = Path.Combine(_temp.Path, kind + ".png");
        var r = GameProcess.Run(_display.Display, Timeout, "--new-level", kind, file, "--size", size, "--frames", "20", "--screenshot", shot);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
        Assert.Contains("\"kind\": \"" + kind + "\"", File.ReadAllText(file), StringComparison.Ordinal);
        var png = Png.Read(shot);
        bool wide = png.Width > png.Height;
        // The panel: the right third of a wide window, the lower two fifths of a tall one, mostly its light grey.
        int grey = 0, all = 0;
        for (int y = wide ? 40 : (int)(png.Height * 0.62); y < png.Height; y += 4)
            for (int x = wide ? (int)(png.Width * 0.68) : 0; x < png.Width; x += 4)
            {
                var (pr, pg, pb) = png[x, y];
                all++;
                if (pr > 225 && pg > 225 && pb > 225) grey++;
            }
        Assert.True(grey > all / 3, $"no panel where it belongs: {grey} of {all} samples light grey");
        // The level: many colours where the panel leaves room.
        var colours = new HashSet<int>();
        int w = wide ? (int)(png.Width * 0.6) : png.Width, h = wide ? png.Height : (int)(png.Height * 0.55);
        for (int y = 30; y < h; y += 3)
            for (int x = 0; x < w; x += 3)
            {
                var (cr, cg, cb) = png[x, y];
                colours.Add(cr << 16 | cg << 8 | cb);
            }
        // A bare sky or ground has a handful; the house, yard and truck flat-shaded have dozens.
        Assert.True(colours.Count > 30, $"only {colours.Count} colours in the view: the level is not drawn");
    }

    [Fact]
    public void A_new_level_never_overwrites_a_file_and_a_missing_file_is_refused()
    {
        string file = Path.Combine(_temp.Path, "taken.json");
        File.WriteAllText(file, "{}");
        var over = GameProcess.Run(null, Timeout, "--new-level", "loading", file);
        Assert.Equal(2, over.ExitCode);
        Assert.Contains("would overwrite", over.Errors, StringComparison.Ordinal);
        Assert.Equal("{}", File.ReadAllText(file));
        var missing = GameProcess.Run(null, Timeout, "--edit", Path.Combine(_temp.Path, "none.json"));
        Assert.Equal(2, missing.ExitCode);
        Assert.Contains("does not exist", missing.Errors, StringComparison.Ordinal);
    }
}
