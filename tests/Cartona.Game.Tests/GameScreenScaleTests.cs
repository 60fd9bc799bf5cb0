using System.Text;
using Cartona.Content;
using Cartona.Engine.Testing;
using Cartona.Content.Systems;
using Cartona.Content.Systems.Shell;
using Cartona.Engine.UI;

namespace Cartona.Game.Tests;

/// <summary>The game's own screens laid out headless at each interface size, in portrait and landscape.</summary>
public class GameScreenScaleTests
{
    public static TheoryData<string, int, int, int> LevelsScalesAndShapes() =>
        ScreenShapes.InBoth(from level in new[] { "Picking Level 1", "Picking Level 2", "Decorating Level 1" }
                            from scale in new[] { 75, 100, 150, 200 }
                            select (level, scale));

    [Theory]
    [MemberData(nameof(LevelsScalesAndShapes))]
    public void Every_game_screen_keeps_its_text_whole_and_on_screen(string level, int scale, int width, int height)
    {
        using var run = new GameRun(settings: new GameLaunchSettings { Level = level });
        run.World.Rendering.SetScreenSize(width, height);
        GameContent.Shell(run.World)!.Change(s => s.UiScale = scale);
        var faults = new StringBuilder();
        for (int i = 0; i < 24; i++)
        {
            run.Seconds(1.5f);
            // Tapped through the dialogs, so the hints, the hand and the HUD beneath them are checked too.
            if (i >= 3) ContinueDialogs(run);
            // Then play starts and runs out, for the tutorial's lines, the countdown and the time-out card.
            if (i == 7) run.World.FindComponent<Zemko.Cartona.CartonaUI>()?.StartGameButton();
            Check(run, $"{level} after {(i + 1) * 1.5f:0.0} s", width, height, faults);
        }
        Assert.True(faults.Length == 0, faults.ToString());
    }

    // The loading level ends on the win card; the last decorating level on the review, Done and the card
    // that ends the list of houses.
    public static TheoryData<string, int, int, int> PlayedLevels() =>
        ScreenShapes.InBoth(from level in new[] { "Picking Level 2", "Decorating Level 4" }
                            from scale in new[] { 75, 100, 200 }
                            select (level, scale));

    [Theory]
    [MemberData(nameof(PlayedLevels))]
    public void A_level_played_to_its_end_keeps_every_screen_whole_and_apart(string level, int scale, int width, int height)
    {
        using var run = new GameRun(settings: new GameLaunchSettings { Level = level, Autoplay = true }, start: false);
        var bots = new BotRegistry();
        GameContent.RegisterBots(bots);
        using var autoplay = new Autoplay(run.World, bots, run.Host.Input);
        run.World.Rendering.SetScreenSize(width, height);
        GameContent.Start(run.World, run.Settings);
        run.Frames(2);
        GameContent.Shell(run.World)!.Change(s => s.UiScale = scale);
        var faults = new List<string>();
        var kinds = new HashSet<string>();
        var seen = new HashSet<string>();
        var before = new Dictionary<string, ScreenElements.Element>();
        // The bot plays through the pointer and the keys as a player would, so what it has to press is on screen
        // and free; the screens are checked every few frames until the next level is in.
        for (int frame = 0; frame < 60 * 240 && run.Scene == level && autoplay.Failure == null; frame += 5)
        {
            run.Frames(5);
            var found = new StringBuilder();
            var now = ScreenElements.Shown(run.World).ToDictionary(e => e.Path);
            // What slides in or out, or pops, is judged where it comes to rest.
            bool Settled(string path) => now.TryGetValue(path, out var e) && before.TryGetValue(path, out var b) && e.Min == b.Min && e.Max == b.Max;
            Check(run, $"{level} at frame {frame}", width, height, found, Settled);
            before = now;
            // One line for each kind of fault, at its first frame.
            foreach (var line in found.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
                if (kinds.Add(System.Text.RegularExpressions.Regex.Replace(line, @"[-\d.,<> ]+", " "))) faults.Add(line);
            foreach (var e in ScreenElements.Shown(run.World)) seen.Add(e.Path);
        }
        Assert.True(autoplay.Failure == null, autoplay.Failure);
        Assert.NotEqual(level, run.Scene);
        var ends = level.StartsWith("Picking", StringComparison.Ordinal) ? new[] { "HUD/Win" } : new[] { "HUD/DoneButton", "Decorating Dialogs/Stage/Review 3 1" };
        foreach (var end in ends) Assert.True(seen.Any(p => p.StartsWith(end, StringComparison.Ordinal)), $"{end} never showed; seen: {string.Join(", ", seen.Order())}");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData("Picking Level 2", 720, 1280)]
    [InlineData("Picking Level 2", 1280, 720)]
    [InlineData("Decorating Level 1", 720, 1280)]
    [InlineData("Decorating Level 1", 1280, 720)]
    public void At_the_largest_interface_size_the_hud_labels_are_drawn_much_larger(string level, int width, int height)
    {
        // The labels a player reads in play: before the start (the counters, the upgrades, the start control), and
        // in a decorating level the title bar. Stacked rows must not win their fit by shrinking back.
        string[] labels = level.StartsWith("Picking", StringComparison.Ordinal)
            ? ["HUD/Cash Panel/Cash", "HUD/Items Panel/Items", "Countdown Canvas/Countdown/Time", "HUD/Start/Label",
               "HUD/Upgrade Panel/Slide/Worker/Title", "HUD/Upgrade Panel/Slide/Timer/Cost"]
            : ["HUD/TopBar/Title", "HUD/TopBar/Region", "HUD/Tutorial/DragHint/Line"];
        Dictionary<string, float> Sizes(int scale)
        {
            using var run = new GameRun(settings: new GameLaunchSettings { Level = level });
            run.World.Rendering.SetScreenSize(width, height);
            GameContent.Shell(run.World)!.Change(s => s.UiScale = scale);
            var ui = run.World.FindComponent<Zemko.Cartona.CartonaUI>();
            for (int i = 0; i < 30 && !(ui?._startGamebutton?.ActiveInHierarchy ?? i >= 6); i++)
            {
                run.Seconds(1.5f);
                if (i >= 3) ContinueDialogs(run);
            }
            run.Seconds(1.5f);
            return run.World.UI.ScreenDrawList.OfType<Text>().Where(t => t.IsActiveAndEnabled && t.Value.Length > 0)
                .GroupBy(t => t.SceneObject.Path).ToDictionary(g => g.Key, g => g.First().Layout.Size);
        }
        var normal = Sizes(100);
        var large = Sizes(PlayerSettings.MaxUiScale);
        foreach (var label in labels)
        {
            Assert.True(normal.ContainsKey(label) && large.ContainsKey(label), $"{label} is not shown; shown: {string.Join(", ", normal.Keys.Order())}");
            Assert.True(large[label] >= normal[label] * 1.6f, $"{label} is {large[label]:0} px at 200 % against {normal[label]:0} px at 100 %");
        }
    }

    [Fact]
    public void The_check_names_two_hud_elements_drawn_over_each_other()
    {
        using var run = new GameRun(settings: new GameLaunchSettings { Level = "Picking Level 2", OverrideCutscene = true });
        run.World.Rendering.SetScreenSize(720, 1280);
        run.Frames(3);
        run.World.FindComponent<Zemko.Cartona.CartonaUI>()!.StartGameButton();
        run.Seconds(1f);
        var clean = new StringBuilder();
        Check(run, "as built", 720, 1280, clean);
        Assert.True(clean.Length == 0, clean.ToString());

        var hint = run.World.FindComponent<Zemko.Cartona.CartonaUI>()!.hintButton!.GetComponent<RectTransform>()!;
        hint.AnchoredPosition += new System.Numerics.Vector2(70f, 0f); // halfway onto the settings button
        run.Frames(2);
        var faults = new StringBuilder();
        Check(run, "moved", 720, 1280, faults);
        var line = Assert.Single(faults.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("HUD/Settings", line);
        Assert.Contains("overlaps HUD/Hint", line);
    }

    /// <summary>Taps every running dialog on, as a player does.</summary>
    private static void ContinueDialogs(GameRun run)
    {
        foreach (var root in run.World.Roots)
            foreach (var chain in root.GetComponentsInChildren<Zemko.Cartona.Dialogs.DialogChainManager>())
                chain.OnContinueButtonClick();
    }

    /// <summary>Elements by design drawn over others: the focus ring round the focused control, the dollars flying to a button.</summary>
    private static readonly string[] Overlays = ["HUD/Focus", "HUD/Dollar Flight"];

    /// <summary>Parts by design drawn over their neighbours: the tutorial's hands pointing at a button or into the tray.</summary>
    internal static readonly string[] OverlayParts = ["Pointer", "Hand"];

    /// <summary>Every shown label inside its box and drawn on screen, every shown button on screen: one line per fault.</summary>
    internal static void Check(GameRun run, string when, int width, int height, StringBuilder faults, Func<string, bool>? settled = null)
    {
        settled ??= _ => true;
        foreach (var g in run.World.UI.ScreenDrawList)
        {
            if (!g.IsActiveAndEnabled || g.RectTransform.Canvas is not { Enabled: true } || !settled(ScreenElements.ElementOf(g))) continue;
            var r = g.RectTransform.ScreenRect;
            if (r.Max.X <= 0 || r.Max.Y <= 0 || r.Min.X >= width || r.Min.Y >= height) continue;
            if (g.GetComponent<Button>() != null && !Inside(r.Min, r.Max, width, height))
                faults.AppendLine($"{when}: button {g.SceneObject.Path} at {r.Min}..{r.Max} leaves the {width}x{height} screen");
            if (g is not Text { Value.Length: > 0 } t) continue;
            var layout = t.Layout;
            var box = t.RectTransform.ScreenSize;
            if (layout.Width > MathF.Round(box.X) + 1f)
                faults.AppendLine($"{when}: \"{t.Value}\" on {t.SceneObject.Path} is {layout.Width:0} px wide in a box of {box.X:0} px");
            if (layout.LineCount > 1 && layout.BlockHeight > box.Y + layout.Size * 0.5f)
                faults.AppendLine($"{when}: \"{t.Value}\" on {t.SceneObject.Path} is {layout.BlockHeight:0} px high in a box of {box.Y:0} px");
            var (min, max) = Ink(t, r.Min, r.Max, layout.Width, layout.BlockHeight);
            if (!Inside(min, max, width, height))
                faults.AppendLine($"{when}: \"{t.Value}\" on {t.SceneObject.Path} is drawn at {min}..{max}, off the {width}x{height} screen");
        }
        // No two elements of play drawn over each other: the HUD's and those of the canvases under it (the stick,
        // the countdown). A dialog above them covers them while it speaks, as it should.
        var shown = ScreenElements.Shown(run.World).Where(e => !Overlays.Any(o => e.Path.StartsWith(o, StringComparison.Ordinal)) && e.Canvas.SortOrder <= PlayLayer && settled(e.Path)
            && e.Max.X > 0 && e.Max.Y > 0 && e.Min.X < width && e.Min.Y < height).ToList();
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
            {
                var (a, b) = (shown[i], shown[j]);
                if (!ScreenElements.Holds(a, b) && a.Overlaps(b, 1f))
                    faults.AppendLine($"{when}: {a.Path} at {a.Min:0}..{a.Max:0} overlaps {b.Path} at {b.Min:0}..{b.Max:0}");
            }
    }

    /// <summary>Sort order of the HUD: the canvases of play at or under it (the stick, the countdown) are one layer.</summary>
    private const int PlayLayer = Cartona.Content.Hud.LoadingHud.SortOrder;

    private static bool Inside(System.Numerics.Vector2 min, System.Numerics.Vector2 max, int width, int height) =>
        min.X >= -1f && min.Y >= -1f && max.X <= width + 1f && max.Y <= height + 1f;

    // Where the lines land in their box (the box may reach past the screen where the ink does not).
    private static (System.Numerics.Vector2, System.Numerics.Vector2) Ink(Text t, System.Numerics.Vector2 min, System.Numerics.Vector2 max, float w, float h)
    {
        int col = (int)t.Alignment % 3, row = (int)t.Alignment / 3;
        float x = col switch { 0 => min.X, 2 => max.X - w, _ => (min.X + max.X - w) * 0.5f };
        float y = row switch { 0 => max.Y - h, 2 => min.Y, _ => (min.Y + max.Y - h) * 0.5f };
        return (new(x, y), new(x + w, y + h));
    }
}
