/*
 * Checks that a world canvas is placed and sized through the camera, and that alpha tweens reach
 * groups and graphics. Both tests step a UiFixture and then read the rectangles, draw lists and
 * alpha values left behind, so nothing has to be drawn.
 */
using System.Numerics;
using Cartona.Engine.Rendering;
using Cartona.Engine.UI;

namespace Cartona.Engine.Tests.UI;

public class WorldCanvasTests
{
    [Fact]
    public void A_world_canvas_is_drawn_at_its_projected_position_scaled_by_distance_and_dropped_behind_the_camera()
    {
        using var f = new UiFixture();
        var camObj = f.World.CreateObject("Camera");
        var cam = camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vector3(0, 0, -10); // looking along +z

        var head = f.World.CreateObject("Worker");
        head.Transform.Position = new Vector3(1, 2, 0);
        var gauge = Ui.CreateWorldCanvas(f.World, "Gauge", new Vector2(1f, 0.2f), head.Transform);
        var fill = Ui.CreateImage(gauge, "Fill", UiShapes.Rect, Color.White);
        fill.RectTransform.Fill();
        f.Frame();

        var expected = cam.WorldToScreenPoint(head.Transform.Position);
        Assert.Contains(fill, f.World.UI.WorldDrawList);
        Assert.DoesNotContain(fill, f.World.UI.ScreenDrawList); // and so never hit by the pointer
        var centre = fill.RectTransform.ScreenRect.Center;
        Assert.Equal(expected.X, centre.X, 2);
        Assert.Equal(expected.Y, centre.Y, 2);
        float nearWidth = fill.RectTransform.ScreenRect.Width;
        // The canvas is one unit wide, so a point 0.5 to the right of its middle marks its edge;
        // twice that projected distance is the full width.
        var rightEdge = cam.WorldToScreenPoint(head.Transform.Position + new Vector3(0.5f, 0, 0));
        Assert.Equal((rightEdge.X - expected.X) * 2f, nearWidth, 1);

        // The distance from the camera grows from 10 to 40, so the width should fall to about a
        // quarter.
        head.Transform.Position = new Vector3(1, 2, 30);
        f.Frame();
        Assert.True(fill.RectTransform.ScreenRect.Width < nearWidth * 0.5f);

        // At z -20 the worker is behind the camera, which stands at -10.
        head.Transform.Position = new Vector3(0, 0, -20);
        f.Frame();
        Assert.Empty(f.World.UI.WorldDrawList);
        Assert.False(gauge.IsVisibleOnScreen);
    }

    [Fact]
    public void Alpha_fades_drive_canvas_groups_and_graphics()
    {
        using var f = new UiFixture();
        var panel = f.Box(f.Canvas, "Panel", 0, 0, 100, 100);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        f.World.Tweens.Fade(group, 0f, 0.5f);
        f.World.Tweens.Fade(panel, 0.5f, 0.5f);
        // Forty frames are about 0.67 s, longer than the 0.5 s fades.
        f.Frames(40);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0.5f, panel.Alpha);
        // The drawn alpha combines the panel's own with its group's: 0.5 × 0 = 0.
        Assert.Equal(0f, panel.DrawColor.A);
    }
}
