using System.Text;
using Cartona.Content;
using Cartona.Content.Systems;
using Cartona.Content.Systems.Shell;
using Cartona.Engine.UI;

namespace Cartona.Game.Tests;

/// <summary>The game's own screens laid out headless at each interface size, in portrait and landscape.</summary>
public class GameScreenScaleTests
{
    public static TheoryData<string, int, int, int> LevelsScalesAndShapes()
    {
        var data = new TheoryData<string, int, int, int>();
        foreach (var level in new[] { "Picking Level 1", "Picking Level 2", "Decorating Level 1" })
            foreach (int scale in new[] { 75, 100, 150, 200 })
            {
                data.Add(level, scale, 720, 1280);
                data.Add(level, scale, 1280, 720);
            }
        return data;
    }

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
            if (i >= 3)
                foreach (var root in run.World.Roots)
                    foreach (var chain in root.GetComponentsInChildren<Zemko.Cartona.Dialogs.DialogChainManager>())
                        chain.OnContinueButtonClick();
            // Then play starts and runs out, for the tutorial's lines, the countdown and the time-out card.
            if (i == 7) run.World.FindComponent<Zemko.Cartona.CartonaUI>()?.StartGameButton();
            Check(run, $"{level} after {(i + 1) * 1.5f:0.0} s", width, height, faults);
        }
        Assert.True(faults.Length == 0, faults.ToString());
    }

    /// <summary>Every shown label inside its box and drawn on screen, every shown button on screen: one line per fault.</summary>
    internal static void Check(GameRun run, string when, int width, int height, StringBuilder faults)
    {
        foreach (var g in run.World.UI.ScreenDrawList)
        {
            if (!g.IsActiveAndEnabled || g.RectTransform.Canvas is not { Enabled: true }) continue;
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
    }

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
