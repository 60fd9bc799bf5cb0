using System.Numerics;
using Cartona.Engine.UI;

namespace Cartona.Engine.Tests.UI;

/// <summary>A bar that narrows to the screen and a wrapped line that shrinks to its box, as a larger interface size needs.</summary>
public class FitToScreenTests
{
    [Theory]
    // Centred, on a 1000 px screen at scale 1 and 2: designed 900, fits whole at 1, narrows to 500 - 2 x 20 at 2.
    [InlineData(0.5f, 0f, 1f, 900f)]
    [InlineData(0.5f, 0f, 2f, 460f)]
    // Off centre: 100 units right of the middle at scale 2 leaves 150 units to the right edge, less the margin.
    [InlineData(0.5f, 100f, 2f, 260f)]
    // Pinned by its left edge 40 units in: it may reach to 20 units from the right edge.
    [InlineData(0f, -210f, 2f, 440f)]
    public void A_bar_narrows_around_its_pivot_to_stay_inside_the_screen_and_its_text_wraps_to_it(float pivotX, float x, float scale, float expected)
    {
        using var f = new UiFixture(scale);
        var bar = Ui.CreateImage(f.Canvas, "Bar", UiShapes.Rect, Rendering.Color.White);
        bar.RectTransform.Anchor(new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(900f, 120f)).Pivot = new Vector2(pivotX, 0.5f);
        bar.RectTransform.FitWidthMargin = 20f;
        var line = Ui.CreateText(bar, "Line", "Stand still next to the chair to pick it up", 40f);
        line.Wrap = true;
        line.RectTransform.Fill(10f);
        f.World.Step(0.016f);
        Assert.Equal(expected, bar.RectTransform.Size.X, 0.5f);
        var r = bar.RectTransform.ScreenRect;
        Assert.True(r.Min.X >= -0.5f && r.Max.X <= 1000.5f, $"the bar spans {r.Min.X}..{r.Max.X}");
        Assert.True(line.Layout.Width <= line.RectTransform.ScreenSize.X + 1f);
    }

    [Fact]
    public void A_bar_sliding_in_from_off_screen_keeps_its_width_until_its_pivot_is_on_screen()
    {
        using var f = new UiFixture(2f);
        var bar = Ui.CreateImage(f.Canvas, "Bar", UiShapes.Rect, Rendering.Color.White);
        bar.RectTransform.Anchor(new Vector2(0.5f, 0.5f), new Vector2(-400f, 0f), new Vector2(900f, 120f));
        bar.RectTransform.FitWidthMargin = 20f;
        f.World.Step(0.016f);
        Assert.Equal(900f, bar.RectTransform.Size.X);
        bar.RectTransform.AnchoredPosition = Vector2.Zero;
        f.World.Step(0.016f);
        Assert.Equal(460f, bar.RectTransform.Size.X, 0.5f);
    }

    [Fact]
    public void A_wrapped_line_taller_than_its_box_is_wrapped_again_smaller_until_it_fits_and_a_plain_one_keeps_its_size()
    {
        using var f = new UiFixture();
        var words = string.Join(' ', Enumerable.Repeat("word", 40));
        Text Line(string name, bool shrink)
        {
            var t = Ui.CreateText(f.Canvas, name, words, 48f);
            t.Wrap = true;
            t.ShrinkToFit = shrink;
            t.RectTransform.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 160f));
            return t;
        }
        var fitted = Line("Fitted", true);
        var plain = Line("Plain", false);
        f.World.Step(0.016f);
        Assert.True(fitted.Layout.LineCount > 1);
        Assert.True(fitted.Layout.BlockHeight <= 160f + 0.5f, $"{fitted.Layout.LineCount} lines, {fitted.Layout.BlockHeight} px high");
        Assert.True(fitted.Layout.Size < 48f);
        Assert.Equal(48f, plain.Layout.Size);
    }
}
