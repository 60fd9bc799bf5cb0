/*
 * Drives a UI button through a fake input device and checks what a player would notice: clicks,
 * shrinking while held, and dimming. Each test builds its own fixture and button, runs a frame so
 * the layout exists, then queues or holds a pointer and runs more frames before checking. Input
 * and animation only advance with frames, so the order of set-up, frame, input, frames matters.
 */
using System.Numerics;
using Cartona.Engine.Rendering;
using Cartona.Engine.UI;

namespace Cartona.Engine.Tests.UI;

public class ButtonTests
{
    [Theory]
    [InlineData("interactable", 1)]
    [InlineData("not interactable", 0)]
    [InlineData("component disabled", 0)]
    [InlineData("group not interactable", 0)]
    [InlineData("group lets the pointer through", 0)]
    public void A_tap_clicks_only_an_interactable_enabled_button(string state, int clicks)
    {
        using var f = new UiFixture();
        var panel = f.Box(f.Canvas, "Panel", 0, 0, 1000, 1000);
        var button = Ui.CreateButton(panel, "Buy", Color.FromHex("#4CC45A"), "BUY");
        // Sits inside the 1000 by 1000 panel, so a CanvasGroup added to the panel governs the
        // button too.
        button.RectTransform().Anchor(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100));
        int count = 0;
        button.OnClick.AddListener(() => count++);
        switch (state)
        {
            case "not interactable": button.Interactable = false; break;
            case "component disabled": button.Enabled = false; break;
            case "group not interactable": panel.SceneObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case "group lets the pointer through": panel.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
        }
        f.Frame();
        f.Device.QueueTap(button);
        f.Frames(3);
        Assert.Equal(clicks, count);
    }

    [Fact]
    public void A_held_button_shrinks_and_a_disabled_one_is_dimmed()
    {
        using var f = new UiFixture();
        var button = Ui.CreateButton(f.Canvas, "Start", Color.FromHex("#FF9F1C"));
        button.RectTransform().Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        f.Frame();
        var before = button.RectTransform().ScreenRect;
        // The centre of the 1000 by 2000 screen, which is where the button is anchored.
        f.Device.Press(new Vector2(500, 1000));
        // The shrink is given several frames to play out; the width must then be under 190 of the
        // original 200.
        f.Frames(20);
        Assert.True(button.IsHeld);
        Assert.True(button.RectTransform().ScreenRect.Width < before.Width * 0.95f);
        f.Device.Release();
        f.Frames(20);
        Assert.Equal(before.Width, button.RectTransform().ScreenRect.Width, 2);

        button.Interactable = false;
        f.Frame();
        // Red starts at its full FF, so dimming has to show in this channel.
        Assert.True(button.TargetGraphic!.DrawColor.R < Color.FromHex("#FF9F1C").R);
    }
}

internal static class ButtonTestExtensions
{
    public static RectTransform RectTransform(this Button b) => b.GetComponent<RectTransform>()!;
}
