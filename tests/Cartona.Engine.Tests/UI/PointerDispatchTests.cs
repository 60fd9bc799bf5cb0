/*
 * Checks which object hears a press and in what order its handlers are called, from queued device
 * input to the finished sequence. A Recorder writes each event it gets as a line of text, so a
 * test can compare whole sequences. Queued input is played while frames run, so each test runs
 * enough frames to use its queue up. The handler that took the press keeps the drag and the
 * release wherever the pointer goes, but a click also needs the release to be over it.
 */
using System.Numerics;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;

namespace Cartona.Engine.Tests.UI;

public class PointerDispatchTests
{
    /// <summary>
    /// Adding a handler interface here lengthens the sequences that tests compare whole. The tests
    /// use whole-number positions, so the text does not depend on the culture's decimal separator.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IEndDragHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerDown(PointerEventData e) => Log.Add($"down {e.Position.X},{e.Position.Y}");
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        public void OnDrag(PointerEventData e) => Log.Add($"drag {e.Delta.X},{e.Delta.Y} canvas {e.CanvasDelta.X},{e.CanvasDelta.Y}");
        public void OnPointerUp(PointerEventData e) => Log.Add($"up {e.Position.X},{e.Position.Y} from {e.PressPosition.X},{e.PressPosition.Y}");
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
    }

    [Fact]
    public void A_drag_sends_down_then_every_movement_with_deltas_then_up_to_the_pressed_handler()
    {
        using var f = new UiFixture(scale: 0.5f);
        var card = f.Box(f.Canvas, "Card", 0, 0, 400, 400); // 200 × 200 pixels at the bottom-left
        var rec = card.SceneObject.AddComponent<Recorder>();
        f.Frame();
        // 600 pixels in three moves are 200 a frame; at scale 0.5 a pixel is 2 canvas units, hence
        // 400 on the canvas. Press, three moves and release take the five frames run next.
        f.Device.QueueDrag(card, new Vector2(600, 0), moveFrames: 3); // from the card's centre (100, 100)
        f.Frames(5);
        Assert.Equal(new[]
        {
            "down 100,100", "begin",
            "drag 200,0 canvas 400,0", "drag 200,0 canvas 400,0", "drag 200,0 canvas 400,0",
            "up 700,100 from 100,100", "end",
        }, rec.Log); // released off the card: no click
    }

    [Fact]
    public void Handlers_are_found_on_the_nearest_ancestor_and_a_click_needs_the_release_over_the_same_handler()
    {
        using var f = new UiFixture();
        var panel = f.Box(f.Canvas, "Panel", 0, 0, 500, 500);
        var rec = panel.SceneObject.AddComponent<Recorder>();
        // The icon has no handler of its own. The tap at 50,50 hits it, since it spans 10 to 110,
        // and climbs to the panel's Recorder.
        var icon = f.Box(panel, "Icon", 10, 10, 100, 100);
        f.Frame();

        f.Device.QueueTap(new Vector2(50, 50));
        f.Frames(2);
        Assert.Equal(new[] { "down 50,50", "up 50,50 from 50,50", "click" }, rec.Log);

        // Press over the panel, release over another canvas's element on top: no click.
        rec.Log.Clear();
        // The cover spans 400 to 600 and the panel 0 to 500, so the release at 450 lies over both.
        // The cover is on top and denies the click, while the up still goes to the panel that was
        // pressed.
        var top = f.NewCanvas("Top", 10);
        f.Box(top, "Cover", 400, 0, 200, 200);
        f.Device.Queue(d => d.Press(new Vector2(50, 50))).Queue(d => d.Release(new Vector2(450, 50)));
        f.Frames(2);
        Assert.DoesNotContain("click", rec.Log);
        Assert.Contains("up 450,50 from 50,50", rec.Log);
        Assert.Equal("Icon", icon.Name);
    }

    [Fact]
    public void A_press_outside_any_element_sends_nothing_and_a_faulty_handler_is_logged_not_thrown()
    {
        using var f = new UiFixture();
        var box = f.Box(f.Canvas, "Box", 0, 0, 100, 100);
        var rec = box.SceneObject.AddComponent<Recorder>();
        // Button and Recorder share one object, so the throwing listener must not cost the
        // Recorder its click.
        var button = box.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        f.Frame();
        f.Device.QueueTap(new Vector2(500, 500)).QueueTap(new Vector2(50, 50));
        f.Frames(4);
        Assert.Equal(new[] { "down 50,50", "up 50,50 from 50,50", "click" }, rec.Log);
        Assert.Equal(1, f.World.Log.ErrorCount);
    }

    [Fact]
    public void A_press_on_no_element_goes_to_the_backdrop_with_its_drag_and_release_and_a_press_on_an_element_does_not()
    {
        using var f = new UiFixture();
        var box = f.Box(f.Canvas, "Box", 0, 0, 100, 100);
        var onBox = box.SceneObject.AddComponent<Recorder>();
        // A plain world object with no place on the canvas, so only Backdrop can bring it pointer
        // events.
        var room = f.World.CreateObject("Room");
        var behind = room.AddComponent<Recorder>();
        f.World.UI.EventSystem.Backdrop = room;
        f.Frame();

        // Pressed in the room and dragged over the box: the room's press to the end.
        f.Device.QueueDrag(new Vector2(500, 500), new Vector2(50, 50), moveFrames: 2);
        f.Frames(4);
        Assert.Equal("down 500,500", behind.Log[0]);
        // The second entry from the end, because "end" follows "up" when a drag is over.
        Assert.Equal("up 50,50 from 500,500", behind.Log[^2]);
        Assert.Empty(onBox.Log);

        // Pressed on the box and dragged into the room: the box's, nothing for the room.
        behind.Log.Clear();
        f.Device.QueueDrag(new Vector2(50, 50), new Vector2(500, 500), moveFrames: 2);
        f.Frames(4);
        Assert.Empty(behind.Log);
        Assert.Equal("down 50,50", onBox.Log[0]);

        // Without a backdrop a press on nothing goes nowhere.
        f.World.UI.EventSystem.Backdrop = null;
        f.Device.QueueTap(new Vector2(500, 500));
        f.Frames(2);
        Assert.Empty(behind.Log);
    }
}
