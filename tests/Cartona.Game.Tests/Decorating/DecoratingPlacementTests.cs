using System.Numerics;
using Cartona.Engine.Physics;
using Zemko.Cartona;
using Zemko.Cartona.Decoration;
using DecoHub = Zemko.Cartona.Decoration.EventManager;

namespace Cartona.Game.Tests.Decorating;

/// <summary>Where pieces may go and what the outline and the score make of it, played through the pointer in the first room.</summary>
public class DecoratingPlacementTests
{
    private static readonly Cartona.Engine.Rendering.Color Red = new(0.95f, 0.2f, 0.2f, 1f);

    private static Vector3 Spot(DecoRoom room, int region, float dx, float dz) => room.FloorCentre(region) + new Vector3(dx, 0f, dz);

    private static List<T> All<T>(DecoRoom room) where T : class
    {
        var list = new List<T>();
        room.World.FindComponents(list);
        return list;
    }

    /// <summary>A region's wall along the back of the room, whose face the view looks at.</summary>
    private static Wall BackWall(DecoRoom room, int region) =>
        All<Wall>(room).First(w => w._regionID == region && DecoRoom.Inward(w).Z < -0.9f && w.GetComponent<Collider>()!.Bounds.Max.Y > 2f);

    private static Wall SideWall(DecoRoom room) =>
        All<Wall>(room).First(w => w._regionID == 0 && MathF.Abs(DecoRoom.Inward(w).X) > 0.9f && w.GetComponent<Collider>()!.Bounds.Max.Y > 2f);

    private static int Wrong(Action act)
    {
        int wrong = 0;
        void Count() => wrong++;
        DecoHub.OnItemInWrongPlace.AddListener(Count);
        try { act(); }
        finally { DecoHub.OnItemInWrongPlace.RemoveListener(Count); }
        return wrong;
    }

    [Fact]
    public void A_card_let_go_over_the_face_of_its_wall_hangs_the_piece_there_facing_the_room()
    {
        using var room = new DecoRoom();
        var card = room.CardOf("Clock");
        var item = card.Item!;
        var wall = BackWall(room, 0);
        int wrong = Wrong(() => room.DragCardTo(card, room.Screen(DecoRoom.OnFace(wall, 0.5f, 1.85f))));
        Assert.Equal(0, wrong);
        Assert.Contains(item, room.Gm.ItemsCollection);
        Assert.Same(wall, item.HungOn);
        Assert.True(item.ItemState.IsItemPlaceCorrectly());
        Assert.True(Vector3.Dot(item.Transform.Forward, DecoRoom.Inward(wall)) > 0.99f);
        // Flush on the face: its back a hair off the wall, at its own height.
        float gap = Vector3.Dot(item.Transform.Position, DecoRoom.Inward(wall)) - DecoRoom.FaceAlongInward(wall);
        Assert.InRange(gap, 0.2f, 0.2f + DecorateItem.HangGap + 0.001f);
        Assert.Equal(1.85f, item.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_picture_left_on_the_floor_and_later_hung_on_its_wall_scores_as_hung()
    {
        using var room = new DecoRoom();
        var card = room.CardOf("Clock");
        var item = card.Item!;
        room.DragCard(card, Spot(room, 0, 0.5f, -1f));
        Assert.True(item.ItemState.IsHaningItemOnGround);
        Assert.True(item.IsMisplaced);
        Assert.Equal(Red, item.ItemOutline!.Color);
        // Picked up again and let go on the floor at the foot of its side wall, which the view sees edge on.
        var wall = SideWall(room);
        var from = room.Screen(item.Transform.Position);
        room.Run.Host.Input.QueueDrag(from, room.Screen(room.AtWall(wall, 0.8f) + DecoRoom.Inward(wall) * 0.1f), 10);
        room.Run.Frames(16);
        Assert.Same(wall, item.HungOn);
        Assert.False(item.ItemState.IsHaningItemOnGround);
        Assert.True(item.ItemState.IsItemPlaceCorrectly());
    }

    [Fact]
    public void A_piece_set_into_the_rooms_own_furniture_shows_red_and_counts_as_overlapping()
    {
        using var room = new DecoRoom();
        // Region 0 has a bookshelf against its side wall and moving boxes by the front.
        var box = All<RoomObstacle>(room).First(o => o.SceneObject.Name == "box");
        var at = box.GetComponent<Collider>()!.Bounds.Center with { Y = 0f };
        var card = room.CardOf("Chair");
        room.DragCard(card, at);
        var chair = card.Item!;
        Assert.True(chair.ItemState.IsCollidingWithItem);
        Assert.True(chair.ItemOutline!.Enabled);
        Assert.Equal(Red, chair.ItemOutline.Color);
    }

    [Fact]
    public void A_picture_hung_over_a_window_is_misplaced()
    {
        using var room = new DecoRoom();
        DecoHub.OnItemsSet.Invoke(); // region 1, whose back wall has the window
        room.Settle();
        var window = All<RoomObstacle>(room).First(o => o.SceneObject.Name == "Window Obstacle");
        var wall = BackWall(room, 1);
        var card = room.CardOf("Picture");
        var at = window.Transform.Position;
        room.DragCardTo(card, room.Screen(at + DecoRoom.Inward(wall) * 0.05f));
        var picture = card.Item!;
        Assert.Same(wall, picture.HungOn);
        Assert.True(picture.ItemState.IsCollidingWithItem);
        Assert.Equal(Red, picture.ItemOutline!.Color);
        Assert.True(picture.ItemOutline.Enabled);
    }

    [Fact]
    public void Overlaps_of_a_finished_region_still_count_and_the_review_outlines_them()
    {
        using var room = new DecoRoom();
        var first = room.CardOf("Chair");
        room.DragCard(first, Spot(room, 0, 0.6f, -0.6f));
        var plant = room.CardOf("Plant");
        room.DragCard(plant, Spot(room, 0, 0.6f, -0.6f));
        room.DragCard(room.CardOf("Clock"), room.AtWall(room.WallOf(0), -1.0f));
        Assert.True(first.Item!.ItemState.IsCollidingWithItem);
        room.Press(room.Hud._nextButton!);
        room.Settle();
        // Its colliders off and its walls switched off: not the pieces leaving each other.
        Assert.True(first.Item.IsFinished);
        Assert.True(first.Item.ItemState.IsCollidingWithItem);
        Assert.True(plant.Item!.ItemState.IsCollidingWithItem);
        Assert.True(first.Item.ItemOutline!.Enabled);

        int verdict = -1;
        void OnReview(int v) => verdict = v;
        DecoHub.OnCustomerReview.AddListener(OnReview);
        try
        {
            room.DragCard(room.CardOf("TV"), Spot(room, 1, 0f, -1.5f));
            var wall = BackWall(room, 1);
            room.DragCardTo(room.CardOf("Picture"), room.Screen(DecoRoom.OnFace(wall, -1.3f, 1.7f)));
            room.DragCardTo(room.CardOf("Shelf"), room.Screen(DecoRoom.OnFace(wall, 0.0f, 1.55f)));
            room.Press(room.Hud._doneButton!);
            room.Settle();
        }
        finally { DecoHub.OnCustomerReview.RemoveListener(OnReview); }
        // Four of six right: the two overlapping pieces of the first region cost the score.
        Assert.Equal(4, room.Gm.ItemScore);
        Assert.Equal(ReviewVerdict.Positive, verdict);
        foreach (var item in room.Gm.ItemsCollection)
        {
            bool counted = !item.ItemState.IsItemPlaceCorrectly();
            Assert.Equal(counted, item.ItemOutline!.Enabled);
            if (counted) Assert.Equal(Red, item.ItemOutline.Color);
        }
    }

    [Fact]
    public void A_piece_dropped_into_its_wall_is_pushed_back_into_the_room_and_scores_clean()
    {
        using var room = new DecoRoom();
        var wall = room.WallOf(0);
        var card = room.CardOf("Chair");
        // Its middle just in front of the face: half of it inside the wall.
        room.DragCard(card, room.AtWall(wall, 0.5f) - DecoRoom.Inward(wall) * 0.04f);
        var chair = card.Item!;
        room.Settle(1f);
        Assert.Contains(chair, room.Gm.ItemsCollection);
        Assert.False(chair.IsFrameClipping);
        Assert.False(chair.ItemState.IsCollidingWithWalls);
        Assert.True(chair.ItemState.IsItemPlaceCorrectly());
        Assert.True(Vector3.Dot(chair.Parent.Position, DecoRoom.Inward(wall)) > DecoRoom.FaceAlongInward(wall));
    }

    [Fact]
    public void A_hanging_piece_by_a_corner_stays_within_its_wall()
    {
        using var room = new DecoRoom();
        var side = SideWall(room);
        var card = room.CardOf("Clock");
        var clock = card.Item!;
        // On the floor at the foot of the side wall, hard in the corner with the back wall.
        var b = side.GetComponent<Collider>()!.Bounds;
        float end = b.Max.Z - 0.1f;
        room.DragCard(card, room.AtWall(side) with { Z = end });
        room.Settle(2f);
        var c = clock.Transform.Position;
        // Never slid along the back wall, out past the side wall's end or the region.
        Assert.InRange(c.Z, b.Min.Z, b.Max.Z);
        Assert.True(MathF.Abs(c.X - b.Center.X) < 0.6f, $"the clock ended at {c}");
        Assert.False(clock.IsFrameClipping);
        // Whatever it ended as, the outline says it.
        Assert.Equal(clock.IsMisplaced, clock.ItemOutline!.Enabled && clock.ItemOutline.Color == Red);
    }
}
