using System.Numerics;
using Cartona.Content.Decorating;
using Cartona.Engine.UI;
using Zemko.Cartona.Decoration;

namespace Cartona.Game.Tests.Decorating;

/// <summary>The tray holds still under a drag and closes up after a placement, so a press takes the card drawn under it.</summary>
public class DecoratingTrayTests
{
    /// <summary>Presses at a screen point and tells which card the press went to.</summary>
    private static Card? PressAt(DecoRoom room, Vector2 at)
    {
        room.Run.Host.Input.Queue(d => d.Press(at));
        room.Run.Frames(1);
        var target = room.World.UI.EventSystem.PressTarget;
        room.Run.Host.Input.Queue(d => d.Release(at));
        room.Run.Frames(2);
        return target?.GetComponent<Card>();
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void After_a_placement_the_row_closes_up_and_a_press_takes_the_card_drawn_under_it(int width, int height)
    {
        using var room = new DecoRoom();
        room.World.Rendering.SetScreenSize(width, height);
        room.Settle(0.5f);
        var tray = room.World.FindComponent<CardTray>()!;
        var chairSpot = ScriptedUiInput.ScreenCenter(room.CardOf("Chair"));
        var clock = room.CardOf("Clock");
        var plant = room.CardOf("Plant");
        var plantSpot = ScriptedUiInput.ScreenCenter(plant);
        var to = room.Screen(room.FloorCentre(0) + new Vector3(0.6f, 0f, -0.6f));
        room.Run.Host.Input.QueueDrag(chairSpot, to, 12);
        room.Run.Frames(1 + 12 + 1);
        Assert.Equal(2, room.Cards.CurrentCardCount);

        // Mid-slide, the press goes to the card where it is drawn in that frame.
        room.Run.Frames(2);
        Assert.True(tray.IsSliding);
        var clockNow = ScriptedUiInput.ScreenCenter(clock);
        Assert.NotEqual(chairSpot.X, clockNow.X, 1);
        Assert.Same(clock, PressAt(room, clockNow));

        // Closed up: the next card sits where the placed one was, the last where the next one was.
        room.Run.Frames(30);
        Assert.False(tray.IsSliding);
        Assert.Equal(chairSpot.X, ScriptedUiInput.ScreenCenter(clock).X, 1);
        Assert.Same(clock, PressAt(room, chairSpot));
        room.Run.Frames(30);
        Assert.Same(plant, PressAt(room, ScriptedUiInput.ScreenCenter(plant)));
        Assert.NotEqual(plantSpot.X, ScriptedUiInput.ScreenCenter(plant).X, 1);
    }

    [Fact]
    public void While_a_card_is_held_the_others_keep_their_places_even_when_the_tray_changes()
    {
        using var room = new DecoRoom();
        var held = room.CardOf("Clock");
        var others = room.TrayCards().Where(c => c != held).ToList();
        var places = others.ToDictionary(c => c, c => c.GetComponent<RectTransform>()!.AnchoredPosition);
        var from = ScriptedUiInput.ScreenCenter(held);
        var input = room.Run.Host.Input;
        input.Queue(d => d.Press(from));
        for (int i = 1; i <= 6; i++)
        {
            var p = from + new Vector2(0f, 30f * i);
            input.Queue(d => d.MoveTo(p));
        }
        room.Run.Frames(8);
        // The window turns wide and the wheel turns over the tray while the card is still held.
        room.World.Rendering.SetScreenSize(1280, 720);
        input.AddScroll(-1f);
        room.Run.Frames(20);
        foreach (var (card, place) in places)
            Assert.Equal(place, card.GetComponent<RectTransform>()!.AnchoredPosition);

        // Let go inside the tray: the card goes back, and only now the row is laid out for the new width.
        input.Queue(d => d.Release(from + new Vector2(0f, 30f)));
        room.Run.Frames(40);
        Assert.Equal(3, room.TrayCards().Count);
        var xs = room.TrayCards().Select(c => ScriptedUiInput.ScreenCenter(c).X).OrderBy(x => x).ToArray();
        var tray = room.World.FindComponent<CardTray>()!;
        float step = (tray.CardWidth + tray.Spacing) * tray.GetComponent<RectTransform>()!.ScreenScale;
        Assert.Equal(step, xs[1] - xs[0], 1);
        Assert.Equal(step, xs[2] - xs[1], 1);
    }
}

/// <summary>Every card of the shipped rooms, measured headless with the bundled fonts: its drawing, name and wall tab stay inside it.</summary>
public class DecoratingCardFaceTests
{
    public static TheoryData<string, int, int> Rooms() =>
        ScreenShapes.InBoth(Cartona.Content.LevelFormat.LevelLibrary.ShippedLevels.Sequence.SceneNames.Where(n => n.StartsWith("Decorating", StringComparison.Ordinal)));

    [Theory]
    [MemberData(nameof(Rooms))]
    public void Each_card_shows_its_own_drawing_and_its_name_and_wall_tab_fit_inside_it(string level, int width, int height)
    {
        using var room = new DecoRoom(level);
        room.World.Rendering.SetScreenSize(width, height);
        var tray = room.World.FindComponent<CardTray>()!;
        var cards = room.Cards._cardsPerRegion.SelectMany(r => r.cards)
            .Select(t => t.Instantiate(room.World, tray.Transform).GetComponent<Card>()!).ToList();
        room.Run.Frames(2);
        Assert.IsType<TrueTypeMetrics>(room.World.UI.BoldFont);
        var icons = room.World.UI.Icons;
        foreach (var card in cards)
        {
            var kind = card.GetItemTemplate()!.Name;
            var box = card.GetComponent<RectTransform>()!.ScreenRect;
            var drawing = card.GetComponentsInChildren<Image>(includeInactive: true).Single(i => i.SceneObject.Name == "Icon");
            Assert.True(icons.TryGet(drawing.Shape, out _), $"{kind}: no drawing \"{drawing.Shape}\"");
            if (kind != "Box") Assert.NotEqual(Cartona.Content.Look.GameIcons.Box, drawing.Shape);
            foreach (var part in card.GetComponentsInChildren<Graphic>(includeInactive: true))
            {
                var r = part.RectTransform.ScreenRect;
                Assert.True(r.X >= box.X - 0.5f && r.Y >= box.Y - 0.5f && r.X + r.Width <= box.X + box.Width + 0.5f && r.Y + r.Height <= box.Y + box.Height + 0.5f,
                    $"{kind}: {part.SceneObject.Name} at {r} reaches outside its card at {box}");
                if (part is not Text text) continue;
                var layout = text.Layout;
                Assert.True(layout.Width <= r.Width + 1f, $"{kind}: \"{text.Value}\" is {layout.Width:0} px wide in a box of {r.Width:0} px");
                Assert.True(layout.BlockHeight <= r.Height + 1f, $"{kind}: \"{text.Value}\" is {layout.BlockHeight:0} px high in a box of {r.Height:0} px");
                // Shrunk to fit, a name must still be readable beside the others.
                Assert.True(layout.Size >= text.FontSize * 0.6f * text.RectTransform.ScreenScale, $"{kind}: \"{text.Value}\" shrank to {layout.Size:0} px");
            }
            // The name reads below the drawing, not over it.
            var name = card.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.SceneObject.Name == "Label").RectTransform.ScreenRect;
            var picture = drawing.RectTransform.ScreenRect;
            Assert.True(name.Y + name.Height <= picture.Y + 0.5f || picture.Y + picture.Height <= name.Y + 0.5f, $"{kind}: its name at {name} covers its drawing at {picture}");
            bool hanging = card.Item == null && card.GetComponentsInChildren<Text>(includeInactive: true).Any(t => t.Value == "wall");
            Assert.Equal(Cartona.Content.Furniture.FurnitureCatalogue.HangingNames.Contains(kind.ToLowerInvariant()), hanging);
        }
    }
}
