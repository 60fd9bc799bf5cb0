/*
 * Checks how a lifted piece is held, by steering the player's worker through LevelPlay. Pieces
 * supplies level and index pairs; the index picks from the level's pieces sorted by idName, the
 * worker lifts that piece and walks four legs, and posture and hand distance are checked after
 * each leg. A second test tips a piece over before the lift. LevelPlay owns the running game, so
 * each test disposes it.
 */
using System.Numerics;
using Zemko.Cartona;

namespace Cartona.Game.Tests.Play;

/// <summary>A piece in the player's hands on the shipped levels: held at the hands, upright, even when walked into the house.</summary>
public class CarryTests
{
    public static TheoryData<string, int> Pieces()
    {
        var data = new TheoryData<string, int>();
        foreach (var (level, count) in new[] { ("Picking Level 1", 6), ("Picking Level 2", 9), ("Picking Level 3", 11), ("Picking Level 4", 12),
            ("Picking Level 5", 13), ("Picking Level 6", 14), ("Picking Level 7", 15), ("Picking Level 8", 16) })
            for (int i = 0; i < count; i++) data.Add(level, i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_carried_piece_stays_upright_in_the_hands_while_the_worker_walks_into_the_house(string level, int index)
    {
        using var play = new LevelPlay(level);
        var items = new List<PickUpItems>();
        play.World.FindComponents(items);
        // Sorting ties an index to a piece by idName rather than by the order the world returns
        // components in.
        items.Sort((a, b) => a.idName.CompareTo(b.idName));
        var item = items[index];
        if (item.ItemType == Enums.ItemType.BottomItem) return; // under its top piece: that one is tried on its own
        // Taken before the lift, so it is the resting height that the sinking check below compares
        // against.
        float floor = item.Transform.Position.Y;
        var data = item.itemsData;
        play.PickUp(item);
        play.Run.Frames(3);

        // Away from the truck, into the house: walls and furniture in the way.
        var truck = play.Cut.truck!.Transform.Position;
        var away = play.Player.Transform.Position - truck;
        for (int step = 0; step < 4; step++)
        {
            // The turn applies to the first heading, not the previous leg: -50, -15, 20 and 55
            // degrees for steps 0 to 3.
            var d = Vector3.Transform(away, Cartona.Engine.Scenes.MathUtil.Euler(0f, 35f * step - 50f, 0f));
            // The result is ignored because a wall may stop the worker short; the leg then ends
            // after 0.7 seconds.
            play.WalkTo(play.Player.Transform.Position + Vector3.Normalize(d with { Y = 0f }) * 3f, 0.2f, 0.7f);
            Assert.True(play.Player.IsCarrying, $"{item.Name} was delivered or lost on the walk");
            play.Run.Seconds(0.3f); // standing: a joint trails the hand by a step while walking
            string at = $"{item.Name} after walk {step}";
            // An Up.Y of 0.99 allows a tilt of about 8 degrees.
            Assert.True(item.Transform.Up.Y > 0.99f, $"{at}: tilted, up {item.Transform.Up}");
            float gap = Vector3.Distance(play.Player._armsIk!.handsGrip[0]!.Transform.Position, data.HandsPosition[0]!.Position);
            if (data.objectGrabType == PickUpItemsData.ObjectGrabType.Carry) Assert.True(gap < 0.08f, $"{at}: {gap:F2} m from the hand");
            else
            {
                Assert.True(gap < 0.6f, $"{at}: {gap:F2} m from the hand");
                Assert.True(item.Transform.Position.Y > floor - 0.02f, $"{at}: sunk to {item.Transform.Position.Y:F2} from {floor:F2}");
            }
        }
    }

    [Fact]
    public void A_piece_knocked_onto_its_side_is_stood_up_and_can_still_be_carried()
    {
        using var play = new LevelPlay("Picking Level 2");
        var item = play.FirstFreeItem();
        item.Transform.Rotation = Cartona.Engine.Scenes.MathUtil.Euler(90f, 30f, 0f) ;
        play.Run.Frames(2);
        play.PickUp(item);
        play.Run.Frames(3);
        Assert.True(item.Transform.Up.Y > 0.99f, $"up {item.Transform.Up}");
        Assert.True(play.Player.Transform.Up.Y > 0.99f, $"the worker turned over: up {play.Player.Transform.Up}");
    }
}
