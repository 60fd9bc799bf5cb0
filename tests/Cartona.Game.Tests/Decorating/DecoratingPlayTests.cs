using System.Numerics;
using Zemko.Cartona;
using Zemko.Cartona.Decoration;
using DecoHub = Zemko.Cartona.Decoration.EventManager;
using GameManager = Zemko.Cartona.Decoration.GameManager;

namespace Cartona.Game.Tests.Decorating;

/// <summary>Cards dragged into the first room and its pieces moved, turned and sent back, all through the pointer.</summary>
public class DecoratingPlayTests
{
    /// <summary>Counts raises of the hub's placement events while alive.</summary>
    private sealed class Counter : IDisposable
    {
        public int Placed, Added, Removed, Wrong, Selected;
        public Counter()
        {
            DecoHub.OnItemPlaced.AddListener(OnPlaced);
            DecoHub.OnItemAdded.AddListener(OnAdded);
            DecoHub.OnItemRemoved.AddListener(OnRemoved);
            DecoHub.OnItemInWrongPlace.AddListener(OnWrong);
            DecoHub.OnItemSelected.AddListener(OnSelected);
        }
        private void OnPlaced() => Placed++;
        private void OnAdded(Card c, DecorateItem i) => Added++;
        private void OnRemoved(Cartona.Engine.Scenes.Template c, DecorateItem i) => Removed++;
        private void OnWrong() => Wrong++;
        private void OnSelected(Vector3 p) => Selected++;
        public void Dispose()
        {
            DecoHub.OnItemPlaced.RemoveListener(OnPlaced);
            DecoHub.OnItemAdded.RemoveListener(OnAdded);
            DecoHub.OnItemRemoved.RemoveListener(OnRemoved);
            DecoHub.OnItemInWrongPlace.RemoveListener(OnWrong);
            DecoHub.OnItemSelected.RemoveListener(OnSelected);
        }
    }

    private static Vector3 Spot(DecoRoom room, int region, float dx, float dz) => room.FloorCentre(region) + new Vector3(dx, 0f, dz);

    /// <summary>The first room's first region: its chair, clock and plant, each where it fits.</summary>
    internal static void FurnishFirstRegion(DecoRoom room)
    {
        room.DragCard(room.CardOf("Chair"), Spot(room, 0, 0.6f, -0.6f));
        room.DragCard(room.CardOf("Plant"), Spot(room, 0, 1.2f, 1.0f));
        room.DragCard(room.CardOf("Clock"), room.AtWall(room.WallOf(0), -1.0f));
    }

    [Theory]
    [InlineData("Chair", 0, true)]  // a standing piece on its own region's floor
    [InlineData("Chair", 1, false)] // on another region's floor
    [InlineData("Clock", 0, true)]  // a hanging piece on its own floor, touching no wall: placed, but left on the floor
    [InlineData("Clock", 1, false)]
    public void A_card_dropped_on_a_floor_follows_the_drop_rules(string piece, int floorRegion, bool placed)
    {
        using var room = new DecoRoom();
        using var count = new Counter();
        var card = room.CardOf(piece);
        var item = card.Item!;
        room.DragCard(card, Spot(room, floorRegion, 0f, -0.5f));
        Assert.Equal(placed ? 1 : 0, count.Added);
        Assert.Equal(placed ? 0 : 1, count.Wrong);
        Assert.Equal(placed, item.IsMeshActive);
        Assert.Equal(placed, room.Gm.ItemsCollection.Contains(item));
        if (placed) Assert.Same(item, room.Gm.CurrentItem);
        else Assert.False(item.ItemCollider!.Enabled);
        if (piece == "Clock" && placed) Assert.True(item.ItemState.IsHaningItemOnGround);
        // A drop puts the piece's parent on the floor.
        if (placed) Assert.Equal(0f, item.Parent.Position.Y, 4);
    }

    [Fact]
    public void A_hanging_piece_dropped_at_the_foot_of_its_wall_hangs_flush_on_it()
    {
        using var room = new DecoRoom();
        using var count = new Counter();
        var card = room.CardOf("Clock");
        var item = card.Item!;
        var wall = room.WallOf(0);
        room.DragCard(card, room.AtWall(wall, 0.5f));
        Assert.Equal(1, count.Added);
        Assert.False(item.ItemState.IsHaningItemOnGround);
        // Hung clear of the wall, so there is nothing to push it off.
        Assert.Equal(1, count.Placed);
        Assert.False(item.IsFrameClipping);
        Assert.False(item.ItemState.IsCollidingWithWalls);
        Assert.True(item.ItemState.IsItemPlaceCorrectly());
        // It faces the room, its back a hair off the wall.
        var inward = DecoRoom.Inward(wall);
        Assert.True(Vector3.Dot(item.Transform.Forward, inward) > 0.99f);
        float gap = Vector3.Dot(item.Transform.Position, inward) - DecoRoom.FaceAlongInward(wall);
        Assert.InRange(gap, 0.2f - 0.001f, 0.2f + DecorateItem.HangGap + 0.001f);
    }

    [Fact]
    public void A_card_dragged_out_and_back_inside_its_radius_springs_back_without_a_sound_or_event()
    {
        using var room = new DecoRoom();
        using var count = new Counter();
        var card = room.CardOf("Chair");
        var start = Cartona.Engine.UI.ScriptedUiInput.ScreenCenter(card);
        var far = room.Screen(Spot(room, 0, 0f, 0f));
        var input = room.Run.Host.Input;
        input.Queue(d => d.Press(start));
        for (int i = 1; i <= 8; i++) { var p = Vector2.Lerp(start, far, i / 8f); input.Queue(d => d.MoveTo(p)); }
        for (int i = 1; i <= 8; i++) { var p = Vector2.Lerp(far, start + new Vector2(0f, 10f), i / 8f); input.Queue(d => d.MoveTo(p)); }
        room.Run.Frames(18);
        Assert.False(card.Item!.IsMeshActive);
        Assert.True(card.Item.ItemCollider!.Enabled); // on since the card first turned into the piece
        input.Queue(d => d.Release());
        room.Run.Frames(3);
        Assert.False(card.Item.ItemCollider.Enabled);
        Assert.Equal(0, count.Added + count.Wrong + count.Removed);
        Assert.Contains(card, room.TrayCards());
    }

    [Fact]
    public void A_piece_picked_again_is_dragged_at_its_height_and_a_press_on_empty_floor_lets_it_go()
    {
        using var room = new DecoRoom();
        var card = room.CardOf("Chair");
        var item = card.Item!;
        room.DragCard(card, Spot(room, 0, 0f, 0.3f));
        var before = item.Parent.Position;
        using var count = new Counter();

        // Dragged by the pointer: 1.3 times the pointer's movement on the camera plane, height kept.
        room.DragInRoom(before + new Vector3(0f, 0.5f, 0f), new Vector2(60f, 0f));
        var moved = item.Parent.Position - before;
        var cam = room.Camera;
        var expected = cam.ScreenToWorldPoint(new Vector3(60f * GameManager.DragFactor, 0f, 0f)) - cam.ScreenToWorldPoint(Vector3.Zero);
        Assert.Equal(expected.X, moved.X, 3);
        Assert.Equal(expected.Z, moved.Z, 3);
        Assert.Equal(0f, moved.Y, 4);
        Assert.Same(item, room.Gm.CurrentItem); // the release leaves it selected
        Assert.Equal(1, count.Selected);        // accepted on its floor
        int placed = count.Placed;

        // A press on empty floor: unselected, one placement raised.
        room.Tap(room.Screen(Spot(room, 0, 1.6f, -1.5f)));
        Assert.Null(room.Gm.CurrentItem);
        Assert.Equal(placed + 1, count.Placed);
        Assert.False(item.ItemState.IsSelected());

        // A second press on empty ground with nothing selected raises nothing.
        room.Tap(room.Screen(Spot(room, 0, 1.6f, -1.5f)));
        Assert.Equal(placed + 1, count.Placed);
    }

    [Fact]
    public void A_drag_begun_on_the_hud_and_slid_into_the_room_leaves_the_current_piece_alone()
    {
        using var room = new DecoRoom();
        var card = room.CardOf("Chair");
        var item = card.Item!;
        room.DragCard(card, Spot(room, 0, 0f, 0.3f));
        Assert.Same(item, room.Gm.CurrentItem);
        var before = item.Parent.Position;
        using var count = new Counter();

        // From the tray's bare left end (no card there) up into the room, and let go there.
        var tray = room.Hud._itemsPanel!.GetComponent<Cartona.Engine.UI.RectTransform>()!.ScreenRect;
        var from = new Vector2(tray.Min.X + 12f, tray.Min.Y + 12f);
        room.Run.Host.Input.QueueDrag(from, room.Screen(Spot(room, 0, 1.2f, 1.2f)), 10);
        room.Run.Frames(16);

        Assert.Equal(before, item.Parent.Position);
        Assert.Equal(0, count.Selected + count.Placed + count.Removed);
        Assert.Same(item, room.Gm.CurrentItem);
    }

    [Fact]
    public void Pressing_the_selected_piece_again_reselects_it_without_a_placement()
    {
        using var room = new DecoRoom();
        var card = room.CardOf("Chair");
        var item = card.Item!;
        room.DragCard(card, Spot(room, 0, 0f, 0.3f));
        using var count = new Counter();
        room.Tap(room.Screen(item.Parent.Position + new Vector3(0f, 0.5f, 0f)));
        Assert.Same(item, room.Gm.CurrentItem);
        Assert.True(item.ItemState.IsSelected());
        Assert.Equal(0, count.Placed - count.Selected); // only the release's acceptance placed anything
    }

    [Fact]
    public void Two_turns_within_a_quarter_second_turn_the_piece_once()
    {
        using var room = new DecoRoom();
        var card = room.CardOf("Chair");
        var item = card.Item!;
        room.DragCard(card, Spot(room, 0, 0f, 0.3f));
        float yaw = item.Transform.LocalEulerAngles.Y;
        // The first by the R key on the selected piece, the second by its panel's button.
        room.Run.Host.Input.HoldKey(Cartona.Engine.Input.Key.R);
        room.Run.Frames(2);
        room.Run.Host.Input.ReleaseKey(Cartona.Engine.Input.Key.R);
        room.Run.Seconds(0.1f);
        item.RotateObject();
        room.Run.Seconds(0.5f);
        Assert.Equal(90f, Normalize(item.Transform.LocalEulerAngles.Y - yaw), 1);
        item.RotateObject();
        room.Run.Seconds(0.5f);
        Assert.Equal(180f, Normalize(item.Transform.LocalEulerAngles.Y - yaw), 1);
    }

    private static float Normalize(float degrees) => ((degrees % 360f) + 360f) % 360f;

    [Fact]
    public void A_piece_over_two_others_that_leaves_one_still_counts_as_overlapping()
    {
        using var room = new DecoRoom("Decorating Level 4");
        // Its last region holds a sofa, a coffee table and a television.
        DecoHub.OnItemsSet.Invoke();
        room.Settle();
        DecoHub.OnItemsSet.Invoke();
        room.Settle();
        var c = room.FloorCentre(2);
        var table = room.CardOf("Coffee table");
        var tv = room.CardOf("TV");
        var sofa = room.CardOf("Sofa");
        room.DragCard(table, c + new Vector3(-0.7f, 0f, 0f));
        room.DragCard(tv, c + new Vector3(0.9f, 0f, 0f));
        room.DragCard(sofa, c);
        var t = sofa.Item!;
        Assert.True(t.ItemState.IsCollidingWithItem);
        // Moving the table away leaves the sofa over the television.
        table.Item!.Parent.Position += new Vector3(0f, 0f, -1.5f);
        room.Run.Frames(5);
        Assert.False(table.Item!.ItemState.IsCollidingWithItem);
        Assert.True(t.ItemState.IsCollidingWithItem);
        Assert.Equal(DecoratingItems_Merged, t.ItemOutline!.Color);
    }

    private static readonly Cartona.Engine.Rendering.Color DecoratingItems_Merged = new(0.95f, 0.2f, 0.2f, 1f);

    [Fact]
    public void Sending_a_piece_back_makes_a_fresh_card_and_hides_next_again()
    {
        using var room = new DecoRoom();
        using var count = new Counter();
        FurnishFirstRegion(room);
        Assert.Equal(3, count.Added);
        Assert.True(room.Hud._nextButton!.SceneObject.ActiveSelf);
        Assert.False(room.Hud._itemsPanel!.ActiveSelf);

        var sofa = room.Gm.ItemsCollection.First(i => DecoRoom.PieceName(i) == "Chair");
        room.Tap(room.Screen(sofa.Parent.Position + new Vector3(0f, 0.5f, 0f)));
        room.Run.Host.Input.HoldKey(Cartona.Engine.Input.Key.Delete);
        room.Run.Frames(2);
        room.Run.Host.Input.ReleaseKey(Cartona.Engine.Input.Key.Delete);
        room.Run.Frames(3);
        Assert.Equal(1, count.Removed);
        Assert.DoesNotContain(sofa, room.Gm.ItemsCollection);
        Assert.False(sofa.IsMeshActive);
        Assert.False(room.Hud._nextButton.SceneObject.ActiveSelf);
        Assert.True(room.Hud._itemsPanel.ActiveSelf);
        Assert.Single(room.TrayCards(), c => c.Item == sofa);
        Assert.Equal(1, room.Cards.CurrentCardCount);
        Hub.AssertNoLeaks(); // the cards gone from the tray left no listener behind
    }
}
