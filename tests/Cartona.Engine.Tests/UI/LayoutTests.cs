/*
 * Checks how anchors, pivot, offset, size and canvas scale become a rect in screen pixels, with y
 * counted up from the bottom. Most tests place an element on the fixture's 1000 by 2000 screen,
 * run a layout or a frame, and compare with numbers worked out by hand. Others write the transform
 * or the anchored position and check that the other follows, or look at elements created in
 * unusual ways: from a template at a given position, or with the rect transform added late.
 */
using System.Numerics;
using Cartona.Engine.UI;

namespace Cartona.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The pivot point is the anchor plus the offset, and the rect is placed around it. Top-right:
    /// (1000, 2000) plus (-10, -20) is (990, 1980), less the size 100 by 50 gives (890, 1930).
    /// Where the anchors differ, the size is added to the stretch between them, so -20 on a width
    /// of 1000 leaves 980.
    /// </summary>
    public static TheoryData<string, float[], float[]> Cases => new()
    {
        // anchorMin xy, anchorMax xy, pivot xy, anchored xy, sizeDelta xy  →  screen rect x, y, w, h
        { "centred", [.5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 200, 100], [400, 950, 200, 100] },
        { "top-right corner, pivot at corner", [1, 1, 1, 1, 1, 1, -10, -20, 100, 50], [890, 1930, 100, 50] },
        { "bottom-left, offset", [0, 0, 0, 0, 0, 0, 30, 40, 100, 100], [30, 40, 100, 100] },
        { "stretch full, inset 10", [0, 0, 1, 1, .5f, .5f, 0, 0, -20, -20], [10, 10, 980, 1980] },
        { "stretch lower 60%", [0, 0, 1, .6f, .5f, .5f, 0, 0, 0, 0], [0, 0, 1000, 1200] },
        { "top bar, fixed height", [0, 1, 1, 1, .5f, 1, 0, 0, 0, 150], [0, 1850, 1000, 150] },
        { "pivot at top centre", [.5f, 0, .5f, 0, .5f, 1, 0, 300, 200, 100], [400, 200, 200, 100] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_position_and_size_give_the_screen_rect(string name, float[] a, float[] e)
    {
        using var f = new UiFixture();
        var img = Ui.CreateImage(f.Canvas, name, UiShapes.Rect, Rendering.Color.White);
        img.RectTransform.Set(new(a[0], a[1]), new(a[2], a[3]), new(a[4], a[5]), new(a[6], a[7]), new(a[8], a[9]));
        f.World.UI.Layout();
        var r = img.RectTransform.ScreenRect;
        // Rounded because fractions such as 0.6 are not exact in floating point.
        Assert.Equal((e[0], e[1], e[2], e[3]), (MathF.Round(r.X, 3), MathF.Round(r.Y, 3), MathF.Round(r.Width, 3), MathF.Round(r.Height, 3)));
    }

    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 960, 0f, 1f)]      // match width
    [InlineData(1080, 960, 1f, 0.5f)]    // match height
    [InlineData(2160, 480, 0.5f, 1f)]    // landscape blend: sqrt(2 × 0.25)... log-space mean of 2 and 0.25
    public void Scaler_blends_width_and_height_ratios_in_log_space(int w, int h, float match, float expectedScale)
    {
        var scaler = new CanvasScaler { MatchWidthOrHeight = match };
        // The wide case is worked out here and not taken from its row: the ratios are 2160 / 1080
        // = 2 and 480 / 1920 = 0.25, and halfway between them in log space is √0.5, about 0.7071.
        float expected = w == 2160 ? MathF.Sqrt(2f * 0.25f) : expectedScale;
        Assert.Equal(expected, scaler.ComputeScale(new Vector2(w, h)), 4);
    }

    [Fact]
    public void Scaled_canvas_keeps_layout_in_canvas_units_and_follows_a_resize()
    {
        using var f = new UiFixture(scale: 0.5f);
        var img = Ui.CreateImage(f.Canvas, "TopRight", UiShapes.Rect, Rendering.Color.White);
        img.RectTransform.Anchor(Vector2.One, new Vector2(-20, -20), new Vector2(200, 100));
        f.Frame();
        // 1000 by 2000 pixels at 0.5 pixels per unit.
        Assert.Equal(new Vector2(2000, 4000), f.Canvas.Size);
        // The offset of -20 units is 10 pixels, and 200 by 100 units are 100 by 50 pixels. The
        // right edge is then at 990 and the left at 890.
        Assert.Equal(new ScreenRect(890, 1940, 100, 50), img.RectTransform.ScreenRect);
        // The transform holds screen pixels as world position for screen canvases.
        Assert.Equal(new Vector3(990, 1990, 0), img.Transform.Position);

        f.Device.ScreenSize = new Vector2(2000, 1000); // turn to landscape
        f.Frame();
        // Same 10 pixel margin from the new corner (2000, 1000): 1990 - 100 = 1890 and 990 - 50 =
        // 940.
        Assert.Equal(new ScreenRect(1890, 940, 100, 50), img.RectTransform.ScreenRect);
        Assert.Equal(new Vector2(-20, -20), img.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void Moving_the_transform_moves_the_element_and_the_anchored_position_follows()
    {
        using var f = new UiFixture();
        var panel = f.Box(f.Canvas, "Panel", 100, 100, 400, 400);
        var child = Ui.CreateImage(panel, "Child", UiShapes.Rect, Rendering.Color.White);
        child.RectTransform.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50));
        f.Frame();
        Assert.Equal(new Vector3(300, 300, 0), child.Transform.Position);

        // What a move tween does: write the world position.
        child.Transform.Position = new Vector3(350, 250, 0);
        // Read before any frame runs, so the value must already follow the transform: (350, 250)
        // less the panel's centre (300, 300).
        Assert.Equal(new Vector2(50, -50), child.RectTransform.AnchoredPosition);
        f.Frame();
        Assert.Equal(new Vector2(350, 250), child.RectTransform.ScreenPivot);

        // And the other way: setting the anchored position moves the transform at once.
        child.RectTransform.AnchoredPosition = new Vector2(0, 100);
        Assert.Equal(new Vector3(300, 400, 0), child.Transform.Position);

        // Scale on the transform scales the element about its pivot.
        child.Transform.LocalScale = new Vector3(2, 2, 1);
        // The pivot is the element's centre and stays at (300, 400) while 50 by 50 grows to 100 by
        // 100, so the corner moves out to (250, 350).
        f.World.UI.Layout();
        Assert.Equal(new ScreenRect(250, 350, 100, 100), child.RectTransform.ScreenRect);
    }

    [Fact]
    public void An_element_instantiated_at_a_screen_position_appears_there()
    {
        using var f = new UiFixture();
        var parent = f.Box(f.Canvas, "Parent", 200, 200, 300, 300);
        f.Frame();
        var template = new Cartona.Engine.Scenes.Template("Label", w =>
        {
            var obj = w.CreateObject("Label");
            var text = obj.AddComponent<Text>();
            text.Value = "+10";
            text.RectTransform.AnchoredPosition = new Vector2(5, 5);
            return obj;
        });
        // The position given here must win over the (5, 5) the template sets for itself. It also
        // lies outside the parent, which covers 200 to 500, so it is plainly a screen position and
        // not an offset.
        var label = f.World.Instantiate(template, new Vector3(600, 700, 0), System.Numerics.Quaternion.Identity, parent.Transform);
        f.Frame();
        Assert.Equal(new Vector2(600, 700), label.GetComponent<RectTransform>()!.ScreenPivot);
    }
}

/// <summary>
/// Covers a rect transform added after a graphic that already needed one: the graphic must switch
/// to the new one, and layout and hit testing must both use it.
/// </summary>
public class RectTransformOrderTests
{
    [Fact]
    public void A_rect_transform_added_after_the_graphic_replaces_the_stand_in()
    {
        using var f = new UiFixture();
        var obj = f.World.CreateObject("Late", f.Canvas.Transform);
        var img = obj.AddComponent<Image>();                  // gets a stand-in rect transform
        var rt = obj.AddComponent<RectTransform>();           // the one the author means
        rt.Anchor(Vector2.Zero, new Vector2(10, 20), new Vector2(30, 40));
        f.Frame();
        // The image had a rect transform before this one was added, so it must not hold on to the
        // earlier reference.
        Assert.Same(rt, img.RectTransform);
        Assert.Equal(new ScreenRect(10, 20, 30, 40), rt.ScreenRect);
        Assert.Single(obj.GetComponents<RectTransform>());   // the stand-in is gone after the frame
        Assert.Equal("Late", f.TopAt(20, 30));
    }
}
