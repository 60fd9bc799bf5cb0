/*
 * Moves a worker around the truck with LevelPlay's stick and checks that the delivery volume, its
 * pad, the arrow and the truck's solid sides agree. Positions are written in the truck's frame,
 * where the back lies towards negative Z, and InTruck turns them into world points, so the same
 * numbers serve levels whose trucks stand differently. The delivery tests lift a piece, read the
 * count, place the worker and then move him, because a delivery is recognised by empty hands and a
 * count one lower.
 */
using System.Numerics;
using Cartona.Content.Loading;
using Cartona.Engine.Physics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Zemko.Cartona;

namespace Cartona.Game.Tests.Play;

/// <summary>The truck's delivery volume as a player meets it: where it is drawn, the arrow to it, and walking into it.</summary>
public class DeliveryZoneTests
{
    private static Vector3 InTruck(LevelPlay play, Vector3 local) => play.Cut.truck!.Transform.TransformPoint(local);

    /// <summary>
    /// Returns a count that goes down: the tests expect one less after a delivery, not one more.
    /// </summary>
    private static int Delivered(LevelPlay play) => play.World.FindComponent<GameManager>()!._startingItems;

    [Theory]
    // Crossing the volume from behind, from either flank and along the truck's back (held off by the blocker).
    [InlineData("Picking Level 2", -3f, -5.5f, 0f, -1f)]
    [InlineData("Picking Level 2", -3f, -3.2f, 3f, -3.2f)]
    [InlineData("Picking Level 2", 3f, -3.0f, -3f, -3.0f)]
    [InlineData("Picking Level 2", -2.5f, -2.3f, 2.5f, -2.3f)]
    [InlineData("Picking Level 3", 2.5f, -2.3f, -2.5f, -2.3f)]
    [InlineData("Picking Level 4", -2.5f, -2.3f, 2.5f, -2.3f)]
    // Up either flank into the corner by the back, pressed against the truck and the blocker's end.
    [InlineData("Picking Level 3", -1.6f, 0.5f, -0.6f, -2.3f)]
    [InlineData("Picking Level 2", 1.6f, 0.5f, 0.6f, -2.3f)]
    public void A_carrying_worker_who_walks_across_the_drawn_pad_delivers(string level, float fromX, float fromZ, float toX, float toZ)
    {
        using var play = new LevelPlay(level);
        var item = play.FirstFreeItem();
        play.PickUp(item);
        int before = Delivered(play);
        var from = InTruck(play, new Vector3(fromX, 0f, fromZ));
        // Takes X and Z from the truck's frame but keeps the worker's own height, so the placement
        // does not lift or sink him.
        play.Player.PlaceAt(new Vector3(from.X, play.Player.Transform.Position.Y, from.Z));
        play.Run.Frames(2);
        // Still carrying here shows that the starting point does not itself deliver, so the walk
        // must do it.
        Assert.True(play.Player.IsCarrying);
        // The goal may lie beyond the blocker, so whether WalkTo reached it is not checked; the
        // hands and the count decide.
        play.WalkTo(InTruck(play, new Vector3(toX, 0f, toZ)), 0.2f, 3f);
        Assert.False(play.Player.IsCarrying, $"still carrying at {play.Cut.truck!.Transform.InverseTransformPoint(play.Player.Transform.Position)} in the truck's frame");
        Assert.Equal(before - 1, Delivered(play));
    }

    [Theory]
    // Beside either flank, the stick held towards the back and a little into the truck (a view turned
    // against the truck, as the levels park it): the worker slides along the side into the corner.
    [InlineData("Picking Level 2", -1.45f, 0.5f, -18f)]
    [InlineData("Picking Level 3", -1.45f, 0.5f, -18f)]
    [InlineData("Picking Level 3", 1.45f, -1.2f, 18f)]
    [InlineData("Picking Level 4", -1.45f, 0.5f, -25f)]
    public void Holding_the_stick_towards_the_back_along_the_trucks_side_delivers_at_the_back(string level, float x, float z, float into)
    {
        using var play = new LevelPlay(level);
        play.PickUp(play.FirstFreeItem());
        int before = Delivered(play);
        var from = InTruck(play, new Vector3(x, 0f, z));
        play.Player.PlaceAt(new Vector3(from.X, play.Player.Transform.Position.Y, from.Z));
        play.Run.Frames(2);
        var truck = play.Cut.truck!.Transform;
        // Starts from the truck's backward direction and turns it about the vertical. At 18
        // degrees the push is about 0.95 backwards and 0.31 sideways; the sign of the angle
        // differs between the flanks so that the sideways part points into the truck.
        play.Stick(Vector3.Transform(truck.TransformDirection(-Vector3.UnitZ), Cartona.Engine.Scenes.MathUtil.Euler(0f, into, 0f)));
        play.Run.Seconds(1.6f);
        // The stick keeps its last axes until they are set again, so it has to be let go
        // explicitly.
        play.Stick(Vector3.Zero);
        Assert.False(play.Player.IsCarrying, $"still carrying at {play.Cut.truck!.Transform.InverseTransformPoint(play.Player.Transform.Position)} in the truck's frame");
        Assert.Equal(before - 1, Delivered(play));
    }

    [Theory]
    [InlineData("Picking Level 1")]
    [InlineData("Picking Level 2")]
    [InlineData("Picking Level 3")]
    [InlineData("Picking Level 4")]
    public void The_pad_covers_exactly_the_delivery_volume_and_shows_from_the_start_of_play(string level)
    {
        using var play = new LevelPlay(level);
        var zone = play.Cut.itemTrigger!;
        Assert.True(zone.ActiveInHierarchy);
        var box = zone.GetComponent<BoxCollider>()!;
        var pad = zone.Transform.Find("Delivery Pad")!;
        Assert.True(pad.SceneObject.ActiveInHierarchy);
        var r = pad.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.True(r.Enabled && r.Material!.Color.A > 0.2f);
        // Corners of the pad's top and of the volume's floor, in the world.
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
            {
                // The pad's corners sit at half a unit in its local space, so its transform's
                // scale gives the drawn size; positive Y is the top face.
                var padCorner = pad.TransformPoint(new Vector3(sx * 0.5f, 0.5f, sz * 0.5f));
                // Starts at the box centre and goes half the size each way. With size (2, 1, 3),
                // sx = 1 and sz = -1 the offset is (1, -0.5, -1.5), a corner of the bottom face.
                var boxCorner = zone.Transform.TransformPoint(box.Center + new Vector3(sx * box.Size.X, -box.Size.Y, sz * box.Size.Z) * 0.5f);
                Assert.True(Vector2.Distance(new Vector2(padCorner.X, padCorner.Z), new Vector2(boxCorner.X, boxCorner.Z)) < 0.01f,
                    $"pad corner {padCorner}, volume corner {boxCorner}");
                // The pad's top may lie level with the volume's floor or up to 6 cm above it, but
                // not below.
                Assert.InRange(padCorner.Y - boxCorner.Y, 0f, 0.06f);
            }
        // The volume reaches the truck's back, where the blocker holds a worker off.
        var near = box.Transform.LocalPosition.Z + box.Center.Z + box.Size.Z * 0.5f;
        // The near side is the volume's greatest Z, its offset plus centre plus half depth; a gap
        // of up to 1 cm to the back is tolerated.
        Assert.True(near >= TruckFrame.BackZ - 0.01f, $"the volume's near side is at {near}");
    }

    [Fact]
    public void The_arrow_shows_only_while_the_player_carries_and_points_at_the_pad()
    {
        using var play = new LevelPlay("Picking Level 2");
        var guide = play.World.FindComponent<DeliveryGuide>()!;
        play.Run.Frames(2);
        Assert.False(guide.IsShowing);
        play.PickUp(play.FirstFreeItem());
        play.Run.Frames(2);
        Assert.True(guide.IsShowing);
        var arrow = guide._arrow!.Transform;
        var at = play.Player.Transform.Position;
        var toZone = play.Cut.itemTrigger!.Transform.Position - at;
        // Flattened so that a height difference between worker and zone does not count against the
        // arrow's heading.
        toZone.Y = 0f;
        Assert.True(Vector3.Dot(Vector3.Normalize(toZone), arrow.Forward) > 0.99f);
        Assert.InRange(Vector3.Distance(arrow.Position, at), 0.5f, 1.5f);

        // Six units behind the truck leaves a straight way to the zone, which WalkTo needs because
        // it does not steer around things.
        var behind = InTruck(play, new Vector3(0f, 0f, -6f));
        play.Player.PlaceAt(new Vector3(behind.X, at.Y, behind.Z));
        play.WalkTo(play.Cut.itemTrigger.Transform.Position, 0.3f, 4f);
        play.Run.Frames(2);
        Assert.False(play.Player.IsCarrying);
        Assert.False(guide.IsShowing);
    }

    [Fact]
    public void The_player_walks_round_the_truck_not_through_it()
    {
        using var play = new LevelPlay("Picking Level 2");
        var truck = play.Cut.truck!.Transform;
        var side = truck.TransformPoint(new Vector3(3f, 0f, 0.5f));
        play.Player.PlaceAt(new Vector3(side.X, play.Player.Transform.Position.Y, side.Z));
        play.Run.Frames(2);
        play.WalkTo(truck.TransformPoint(new Vector3(-3f, 0f, 0.5f)), 0.2f, 2.5f);
        var local = truck.InverseTransformPoint(play.Player.Transform.Position);
        // Start and goal lie on opposite flanks at the same Z, so the straight line runs through
        // the truck. An X still above half the width means he stayed on the flank he started from.
        Assert.True(local.X > TruckFrame.Width * 0.5f, $"the worker got to {local} in the truck's frame");
    }
}
