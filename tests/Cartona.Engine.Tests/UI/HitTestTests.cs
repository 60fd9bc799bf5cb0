/*
 * Checks which UI element a screen point reaches, and that the yes-or-no queries agree with it.
 * The tests place boxes at known pixels, alter a property that could affect hits, then ask for the
 * topmost element at a point. Sorting, sibling order, group settings, disabling, scale and
 * rotation are covered, along with the alpha that nested groups pass down to a graphic.
 */
using System.Numerics;
using Cartona.Engine.UI;

namespace Cartona.Engine.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// Two canvases: "Back" (sort 0) with overlapping A then B, and "Front" (sort 5, made first) with C
    /// overlapping B's right half. Each case changes one thing and names the expected topmost hit.
    /// </summary>
    [Theory]
    [InlineData("plain", 150, 150, "B")]                      // later sibling wins
    [InlineData("plain", 50, 50, "A")]
    [InlineData("plain", 260, 150, "C")]                      // higher sort order wins though made earlier
    [InlineData("plain", 900, 900, null)]
    [InlineData("B not a raycast target", 150, 150, "A")]
    [InlineData("group over B lets the pointer through", 150, 150, "A")]
    [InlineData("group over B blocks (alpha 0)", 150, 150, "B")]
    [InlineData("front canvas disabled", 260, 150, "B")]
    [InlineData("front sort order below back", 260, 150, "B")]
    [InlineData("B inactive", 150, 150, "A")]
    [InlineData("B image component disabled", 150, 150, "A")]
    [InlineData("B squashed to zero scale", 150, 150, "A")]
    public void Topmost_hit_respects_sort_order_sibling_order_targets_and_groups(string change, float x, float y, string? expected)
    {
        using var f = new UiFixture();
        var front = f.NewCanvas("Front", 5);
        var back = f.Canvas;
        f.Box(back, "A", 0, 0, 200, 200);
        // B covers 100 to 300 on both axes and A covers 0 to 200, so (150, 150) lies in both. C
        // spans x 250 to 350, so (260, 150) lies in B and C but not in A.
        var b = f.Box(back, "B", 100, 100, 200, 200);
        f.Box(front, "C", 250, 100, 100, 100);

        switch (change)
        {
            case "B not a raycast target": b.RaycastTarget = false; break;
            case "group over B lets the pointer through": b.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            // Alpha 0 makes B invisible but must not open it to the pointer: only BlocksRaycasts
            // does that.
            case "group over B blocks (alpha 0)": b.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f; break;
            case "front canvas disabled": front.Enabled = false; break;
            case "front sort order below back": front.SortOrder = -1; break;
            case "B inactive": b.SceneObject.SetActive(false); break;
            case "B image component disabled": b.Enabled = false; break;
            // Zero on one axis is enough: B has no width left for a point to fall in, and the
            // lookup must cope with a scale that can't be inverted.
            case "B squashed to zero scale": b.Transform.LocalScale = new Vector3(0, 1, 1); break;
        }
        Assert.Equal(expected, f.TopAt(x, y));
        Assert.Equal(expected != null, f.World.UI.IsOverUI(new Vector2(x, y)));
    }

    [Fact]
    public void A_group_that_lets_the_pointer_through_also_hides_its_children_from_it_and_alpha_multiplies()
    {
        using var f = new UiFixture();
        var panel = f.Box(f.Canvas, "Panel", 0, 0, 500, 500);
        var outer = panel.SceneObject.AddComponent<CanvasGroup>();
        outer.Alpha = 0.5f;
        var inner = f.Box(panel, "Inner", 10, 10, 100, 100);
        inner.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        inner.Color = new Rendering.Color(1, 1, 1, 0.8f);
        f.World.UI.Layout();
        // The graphic's own alpha times both groups: 0.8 × 0.5 × 0.5 = 0.2.
        Assert.Equal(0.2f, inner.DrawColor.A, 5);
        Assert.Equal("Inner", f.TopAt(50, 50));

        // Inner's own group was given only an alpha and still cannot win back the pointer, and the
        // panel itself lets it through too, so nothing is hit.
        outer.BlocksRaycasts = false;
        Assert.Null(f.TopAt(50, 50));
    }

    [Fact]
    public void Pointer_over_ui_follows_the_current_pointer_and_rotated_elements_hit_in_their_own_frame()
    {
        using var f = new UiFixture();
        var bar = Ui.CreateImage(f.Canvas, "Bar", UiShapes.Rect, Rendering.Color.White);
        bar.RectTransform.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 40));
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90); // now tall and thin
        // The turned bar covers x 480 to 520 and y 800 to 1200, so this point is inside it, though
        // it would miss the unrotated bar. The later point, (650, 1000), is the reverse: inside
        // the unrotated bar only.
        f.Device.MoveTo(new Vector2(500, 1150));
        f.Frame();
        Assert.True(f.World.UI.IsPointerOverUI());
        f.Device.MoveTo(new Vector2(650, 1000));
        f.Frame();
        Assert.False(f.World.UI.IsPointerOverUI());
    }
}
