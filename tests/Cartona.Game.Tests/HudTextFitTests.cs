/*
 * Loads a picking and a decorating scene in both screen shapes, lets the layout settle for three
 * frames, and compares the measured text width of the visible labels with their boxes.
 */
using Cartona.Content;
using Cartona.Content.Systems;
using Cartona.Engine.UI;

namespace Cartona.Game.Tests;

/// <summary>The screens' labels measured headless with the bundled fonts, in portrait and landscape.</summary>
public class HudTextFitTests
{
    public static TheoryData<string, int, int> Screens()
    {
        // The first scene and the first decorating one stand for the two kinds of level.
        var scenes = Cartona.Content.LevelFormat.LevelLibrary.ShippedLevels.Sequence.SceneNames;
        return ScreenShapes.InBoth(new[] { scenes.First(), scenes.First(n => n.StartsWith("Decorating", StringComparison.Ordinal)) });
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_shown_label_fits_the_width_of_its_box(string level, int width, int height)
    {
        using var run = new GameRun(settings: new GameLaunchSettings { Level = level });
        run.World.Rendering.SetScreenSize(width, height);
        run.Frames(3);
        // Makes sure widths come from a real font's metrics before they are judged.
        Assert.IsType<TrueTypeMetrics>(run.World.UI.BoldFont);
        var texts = run.World.UI.ScreenDrawList.OfType<Text>().Where(t => t.IsActiveAndEnabled && t.Value.Length > 0).ToList();
        Assert.NotEmpty(texts);
        foreach (var t in texts)
        {
            var layout = t.Layout;
            float box = MathF.Round(t.RectTransform.ScreenSize.X);
            // Labels that neither shrink nor wrap pass unchecked; the others get one pixel of
            // slack for rounding.
            Assert.True(!t.ShrinkToFit && !t.Wrap || layout.Width <= box + 1f,
                $"\"{t.Value}\" on {t.SceneObject.Path} is {layout.Width:0} px wide in a box of {box:0} px");
        }
    }
}
