/*
 * Draws a balance report as three ScottPlot panels and encodes them together as one PNG with
 * SkiaSharp. Save calls Render and writes the bytes; Render registers the font, builds the panels
 * one after another and has Draw copy them onto a shared canvas. The panel methods work alike:
 * they take the distinct bot profiles, give them side-by-side bars around whole-number level
 * positions, and fix the axis limits from the largest values met. The only state kept between
 * calls is the flag that the fonts are registered, guarded by a lock.
 */
using System.Globalization;
using ScottPlot;
using SkiaSharp;

namespace Cartona.Balance;

/// <summary>
/// The balance report as one picture: on top the attempts each bot took to pass each loading level (bars of
/// the mean, a dash at the most, the line a novice should stay under) with the seconds left at the pass on
/// a second axis; below, the share of first-attempt passes of every level, and the cash earned and upgrades
/// bought in each loading level. Text is drawn with the game's bundled font, so the picture looks the same
/// on a machine without any font installed.
/// </summary>
public static class BalanceChart
{
    /// <summary>
    /// In pixels. Render derives the panel sizes from these, but font sizes, markers and line
    /// widths are fixed numbers, so a different picture size changes the proportions.
    /// </summary>
    public const int Width = 1800, Height = 1400;

    /// <summary>Attempts a novice should pass every loading level within.</summary>
    public const int NoviceGoal = 3;

    /// <summary>
    /// AddFont registers both font files under this name and NewPlot looks them up by it, so the
    /// two must keep using the same constant.
    /// </summary>
    private const string FontName = "DejaVu Sans";

    private static readonly Color ExpertColor = Color.FromHex("#3b7dd8");
    private static readonly Color NoviceColor = Color.FromHex("#f08c2e");
    private static readonly Color DecoratingColor = Color.FromHex("#4aa564");
    private static readonly Color Ink = Color.FromHex("#222222");
    private static readonly Color Warning = Color.FromHex("#c62828");

    /// <summary>
    /// Guards _fontAdded, since two threads may render at once.
    /// </summary>
    private static readonly object FontGate = new();
    private static bool _fontAdded;

    /// <summary>Draws <paramref name="report"/> and writes it to <paramref name="path"/> as a PNG.</summary>
    public static void Save(BalanceReport report, string path)
    {
        // Rejected before anything is drawn. The file is written only once the whole picture is
        // encoded, so a failed render leaves an existing file as it was.
        ArgumentNullException.ThrowIfNull(report);
        byte[] png = Render(report);
        File.WriteAllBytes(path, png);
    }

    /// <summary>The chart's PNG bytes.</summary>
    public static byte[] Render(BalanceReport report)
    {
        // Must come before the plots are built: they refer to the font by name, and LevelTicks
        // already measures text while building.
        AddFont();
        // An exact match on the kind. The top and lower right panels use this subset; the lower
        // left one takes the levels of the whole report.
        var loading = report.Levels.Where(l => l.Kind == "loading").ToArray();
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.White);
        // Whole-number arithmetic, multiplied before dividing: 1400 * 11 / 20 = 770 pixels for the
        // top panel, which leaves 630 below. Written as 11 / 20 first, it would give 0.
        int top = Height * 11 / 20;
        Draw(canvas, AttemptsPlot(report, loading), 0, 0, Width, top);
        Draw(canvas, FirstTryPlot(report), 0, top, Width / 2, Height - top);
        // The width is what the left panel leaves over, not another half, so an odd Width would
        // not lose a column to rounding.
        Draw(canvas, EarningsPlot(loading), Width / 2, top, Width - Width / 2, Height - top);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    // Each panel on a surface of its own: a plot clears the whole canvas it is drawn on.
    private static void Draw(SKCanvas canvas, Plot plot, int x, int y, int width, int height)
    {
        using var panel = SKSurface.Create(new SKImageInfo(width, height));
        plot.Render(panel.Canvas, width, height);
        using var image = panel.Snapshot();
        canvas.DrawImage(image, x, y);
    }

    private static Plot AttemptsPlot(BalanceReport report, LevelSummary[] loading)
    {
        var plot = NewPlot($"Attempts to pass each loading level (seeds {report.FirstSeed}–{report.LastSeed}, from starting upgrades)");
        if (loading.Length == 0) return Empty(plot);
        plot.YLabel("attempts to pass");
        plot.XLabel("loading level");
        var profiles = Profiles(loading);
        // A level's bars share 0.8 of the distance between two ticks, leaving a gap of 0.2. Two
        // profiles get 0.4 each; Max keeps the divisor above zero when no bot is listed.
        double width = 0.8 / Math.Max(1, profiles.Length);
        var mostXs = new List<double>();
        var mostYs = new List<double>();
        // Starts at the goal so that the goal line stays inside the axis even when the bots needed
        // fewer attempts.
        double highest = NoviceGoal;
        for (int p = 0; p < profiles.Length; p++)
        {
            var bars = new List<Bar>();
            for (int i = 0; i < loading.Length; i++)
            {
                var bot = loading[i].Bots.FirstOrDefault(b => b.Profile == profiles[p]);
                if (bot == null) continue;
                double x = i + Offset(p, profiles.Length, width);
                // Without attempt figures the bar has height 0 and an empty label, and gets no
                // dash, so it doesn't read as a mean of zero.
                double mean = bot.Attempts?.Mean ?? 0;
                bars.Add(new Bar
                {
                    Position = x,
                    Value = mean,
                    Size = width * 0.92,
                    FillColor = ColorOf(profiles[p]),
                    LineWidth = 0,
                    Label = bot.Attempts == null ? "" : mean.ToString("0.0#", CultureInfo.InvariantCulture),
                    // Inside the bar, where neither the dash at the most nor the lines of time left cover it.
                    CenterLabel = true,
                });
                if (bot.Attempts is { } a)
                {
                    mostXs.Add(x);
                    mostYs.Add(a.Max);
                    highest = Math.Max(highest, a.Max);
                }
                // Capped and failed seeds are counted together. The note sits 0.35 above the
                // higher of the bar and the dash, or at 0.35 when there are no attempt figures.
                if (bot.CappedSeeds.Count + bot.FailedSeeds.Count > 0)
                {
                    var note = plot.Add.Text($"{bot.CappedSeeds.Count + bot.FailedSeeds.Count} of {bot.Runs} not passed", x, Math.Max(mean, bot.Attempts?.Max ?? 0) + 0.35);
                    note.LabelFontColor = Warning;
                    note.LabelFontSize = 14;
                    note.LabelBold = true;
                    note.LabelAlignment = Alignment.LowerCenter;
                }
            }
            var series = plot.Add.Bars(bars);
            series.LegendText = $"{profiles[p]}: mean attempts";
            series.ValueLabelStyle.FontSize = 16;
            series.ValueLabelStyle.Bold = true;
            series.ValueLabelStyle.ForeColor = Colors.White;
        }
        // The dashes of all profiles form one series, so the legend explains them once.
        var most = plot.Add.ScatterPoints(mostXs.ToArray(), mostYs.ToArray());
        most.MarkerShape = MarkerShape.HorizontalBar;
        most.MarkerSize = 26;
        most.MarkerLineWidth = 3;
        most.MarkerColor = Ink;
        most.LegendText = "most attempts of a seed";

        var goal = plot.Add.HorizontalLine(NoviceGoal);
        goal.LineColor = Warning;
        goal.LinePattern = LinePattern.Dashed;
        goal.LineWidth = 2;
        goal.LegendText = $"a novice passes within {NoviceGoal}";

        var right = plot.Axes.Right;
        right.Label.Text = "seconds left on the clock at the pass";
        // A floor for the right axis, which would otherwise have no height when no bot has seconds
        // left to show.
        double mostLeft = 10;
        for (int p = 0; p < profiles.Length; p++)
        {
            var xs = new List<double>();
            var ys = new List<double>();
            // A level without this figure is left out rather than drawn as 0, so the line runs
            // straight from the level before it to the one after.
            for (int i = 0; i < loading.Length; i++)
                if (loading[i].Bots.FirstOrDefault(b => b.Profile == profiles[p])?.SecondsLeft is { } left)
                {
                    xs.Add(i + Offset(p, profiles.Length, width));
                    ys.Add(left.Mean);
                    mostLeft = Math.Max(mostLeft, left.Mean);
                }
            var line = plot.Add.Scatter(xs.ToArray(), ys.ToArray());
            // Ties the line to the seconds axis; on the default left axis it would be scaled as
            // attempts.
            line.Axes.YAxis = right;
            line.Color = ColorOf(profiles[p]).Darken(0.35);
            line.LineWidth = 3;
            line.MarkerSize = 11;
            line.MarkerShape = MarkerShape.FilledCircle;
            line.LinePattern = p == 0 ? LinePattern.Solid : LinePattern.Dotted;
            line.LegendText = $"{profiles[p]}: mean seconds left";
        }
        LevelTicks(plot, loading.Select(l => l.Scene).ToArray(), turnAbove: 10);
        // The outermost bars reach 0.4 past their ticks, so these limits leave a margin of 0.2 on
        // both sides.
        plot.Axes.SetLimitsX(-0.6, loading.Length - 0.4);
        // The extra 1.2 leaves room for the notes above the tallest mark: a highest of 3 gives an
        // axis up to 4.2.
        plot.Axes.SetLimitsY(0, Math.Ceiling(highest) + 1.2);
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        // A quarter of headroom, rounded up to a full ten: 47 seconds gives 58.75, so the axis
        // ends at 60.
        plot.Axes.SetLimitsY(0, Math.Ceiling(mostLeft * 1.25 / 10) * 10, right);
        plot.Axes.Right.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(mostLeft > 60 ? 20 : 10);
        plot.ShowLegend(Edge.Right);
        return plot;
    }

    /// <summary>
    /// Covers the levels of every kind, so its profiles, and with them the bar widths, can differ
    /// from those of the loading panels.
    /// </summary>
    private static Plot FirstTryPlot(BalanceReport report)
    {
        var plot = NewPlot("Passed at the first attempt");
        plot.YLabel("share of the seeds (%)");
        var levels = report.Levels;
        var profiles = Profiles(levels);
        double width = 0.8 / Math.Max(1, profiles.Length);
        for (int p = 0; p < profiles.Length; p++)
        {
            var bars = new List<Bar>();
            for (int i = 0; i < levels.Count; i++)
            {
                var bot = levels[i].Bots.FirstOrDefault(b => b.Profile == profiles[p]);
                if (bot == null) continue;
                // A level played by one bot only (decorating) takes the whole slot.
                bool alone = levels[i].Bots.Count == 1;
                // With two profiles, a shared bar is 0.4 * 0.92 = 0.368 wide and set off from the
                // tick; a lone one is 0.736 wide and centred on it.
                bars.Add(new Bar
                {
                    Position = alone ? i : i + Offset(p, profiles.Length, width),
                    Value = bot.FirstAttemptPassRate * 100,
                    Size = (alone ? 0.8 : width) * 0.92,
                    FillColor = ColorOf(profiles[p]),
                    LineWidth = 0,
                    Label = (bot.FirstAttemptPassRate * 100).ToString("0", CultureInfo.InvariantCulture),
                });
            }
            var series = plot.Add.Bars(bars);
            series.LegendText = profiles[p];
            series.ValueLabelStyle.FontSize = levels.Count > 10 ? 10 : 13;
        }
        LevelTicks(plot, levels.Select(l => l.Scene).ToArray(), turnAbove: 4);
        plot.Axes.SetLimitsX(-0.6, levels.Count - 0.4);
        // The room above 100 holds the label of a full bar, while the fixed ticks below stop at
        // 100.
        plot.Axes.SetLimitsY(0, 118);
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericManual([0, 25, 50, 75, 100], ["0", "25", "50", "75", "100"]);
        plot.ShowLegend(Edge.Bottom);
        return plot;
    }

    private static Plot EarningsPlot(LevelSummary[] loading)
    {
        var plot = NewPlot("Cash earned and upgrades bought (loading levels)");
        if (loading.Length == 0) return Empty(plot);
        plot.YLabel("cash earned, mean");
        var profiles = Profiles(loading);
        double width = 0.8 / Math.Max(1, profiles.Length);
        // Floors that keep both axes from collapsing when nothing was earned or bought.
        double mostCash = 10, mostUpgrades = 1;
        var right = plot.Axes.Right;
        right.Label.Text = "upgrades bought, mean";
        for (int p = 0; p < profiles.Length; p++)
        {
            var bars = new List<Bar>();
            var xs = new List<double>();
            var ys = new List<double>();
            for (int i = 0; i < loading.Length; i++)
            {
                var bot = loading[i].Bots.FirstOrDefault(b => b.Profile == profiles[p]);
                if (bot == null) continue;
                double x = i + Offset(p, profiles.Length, width);
                double cash = bot.CashEarned?.Mean ?? 0;
                mostCash = Math.Max(mostCash, cash);
                bars.Add(new Bar { Position = x, Value = cash, Size = width * 0.92, FillColor = ColorOf(profiles[p]).WithAlpha(0.75), LineWidth = 0 });
                xs.Add(x);
                // A missing figure counts as 0 here, as with the cash, so xs and ys stay the same
                // length as the bars.
                ys.Add(bot.UpgradesBought?.Mean ?? 0);
                mostUpgrades = Math.Max(mostUpgrades, ys[^1]);
            }
            var series = plot.Add.Bars(bars);
            series.LegendText = $"{profiles[p]}: cash";
            var upgrades = plot.Add.ScatterPoints(xs.ToArray(), ys.ToArray());
            upgrades.Axes.YAxis = right;
            upgrades.MarkerShape = MarkerShape.FilledDiamond;
            upgrades.MarkerSize = 16;
            upgrades.MarkerColor = ColorOf(profiles[p]).Darken(0.45);
            upgrades.LegendText = $"{profiles[p]}: upgrades";
        }
        LevelTicks(plot, loading.Select(l => l.Scene).ToArray(), turnAbove: 4);
        plot.Axes.SetLimitsX(-0.6, loading.Length - 0.4);
        plot.Axes.SetLimitsY(0, mostCash * 1.3);
        // Rounded up to a whole number to suit the ticks at every 1: a highest mean of 4 gives
        // 5.2, so the axis ends at 6.
        plot.Axes.SetLimitsY(0, Math.Ceiling(mostUpgrades * 1.3), right);
        plot.Axes.Right.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        plot.ShowLegend(Edge.Bottom);
        return plot;
    }

    /// <summary>A panel for a folder without loading levels says so rather than showing empty axes.</summary>
    private static Plot Empty(Plot plot)
    {
        // The title is switched back on after the axes are hidden, so the panel still says what it
        // would have shown. The limits around 0 put the note in the middle.
        plot.HideAxesAndGrid();
        plot.Axes.Title.IsVisible = true;
        var note = plot.Add.Text("No loading level in this folder's sequence", 0, 0);
        note.LabelFontSize = 18;
        note.LabelFontColor = Ink;
        note.LabelAlignment = Alignment.MiddleCenter;
        plot.Axes.SetLimits(-1, 1, -1, 1);
        return plot;
    }

    private static Plot NewPlot(string title)
    {
        var plot = new Plot();
        plot.Font.Set(FontName);
        plot.Title(title, 20);
        plot.Legend.FontName = FontName;
        plot.Legend.FontSize = 14;
        plot.Axes.Title.Label.FontName = FontName;
        return plot;
    }

    /// <summary>The level names under the bars, turned when there are more than <paramref name="turnAbove"/> of them.</summary>
    private static void LevelTicks(Plot plot, string[] scenes, int turnAbove)
    {
        // Ticks stand at the level's index, the same whole numbers the bars are placed around, so
        // scenes must be in the order of the levels drawn.
        var ticks = new ScottPlot.TickGenerators.NumericManual();
        for (int i = 0; i < scenes.Length; i++) ticks.AddMajor(i, scenes[i]);
        plot.Axes.Bottom.TickGenerator = ticks;
        var style = plot.Axes.Bottom.TickLabelStyle;
        style.FontSize = 14;
        if (scenes.Length <= turnAbove) return;
        // Turned up from the right, each label ends at its tick and none runs off the picture's edge.
        style.Rotation = -40;
        style.Alignment = Alignment.MiddleRight;
        // A turned label needs the axis to grow by its length, which the axis does not measure by itself.
        using var paint = Paint.NewDisposablePaint();
        // The early return above guarantees at least one scene here, which Max needs. A longest
        // name of 100 pixels reserves 100 * 0.72 + 12 = 84, or 114 with an axis label, so a label
        // has to be set before this method is called.
        float longest = scenes.Max(s => style.Measure(s, paint).Size.Width);
        plot.Axes.Bottom.MinimumSize = longest * 0.72f + 12 + (string.IsNullOrEmpty(plot.Axes.Bottom.Label.Text) ? 0 : 30);
    }

    /// <summary>
    /// Centres the group on its tick: two bars of width 0.4 land at -0.2 and 0.2, and a single bar
    /// at 0.
    /// </summary>
    private static double Offset(int index, int count, double width) => (index - (count - 1) / 2.0) * width;

    /// <summary>
    /// In order of first appearance. The index in this array decides a bar's place in its group and
    /// which line of seconds left is solid, whereas the colour goes by name.
    /// </summary>
    private static string[] Profiles(IEnumerable<LevelSummary> levels) =>
        levels.SelectMany(l => l.Bots.Select(b => b.Profile)).Distinct().ToArray();

    /// <summary>
    /// Any name other than these two gets the third colour, so two further profiles would look
    /// alike.
    /// </summary>
    private static Color ColorOf(string profile) => profile switch
    {
        "expert" => ExpertColor,
        "novice" => NoviceColor,
        _ => DecoratingColor,
    };

    private static void AddFont()
    {
        // Held while the files are added, so a second caller waits until the fonts are there. The
        // flag is set last: if adding a file throws, the next call tries again.
        lock (FontGate)
        {
            if (_fontAdded) return;
            // Looked up beside the program, not in the working directory, so the chart can be made
            // from any folder.
            string fonts = Path.Combine(AppContext.BaseDirectory, "fonts");
            Fonts.AddFontFile(FontName, Path.Combine(fonts, "DejaVuSans.ttf"), bold: false, italic: false);
            Fonts.AddFontFile(FontName, Path.Combine(fonts, "DejaVuSans-Bold.ttf"), bold: true, italic: false);
            _fontAdded = true;
        }
    }
}
