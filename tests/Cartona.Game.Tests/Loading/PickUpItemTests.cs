/*
 * Follows a pick-up item through its life: free or locked under another, claimed, held, thrown and
 * landed in the truck. The tests build items in an ItemFixture, call the item's methods in the
 * order play would, and read back its state, its physics parts, its tweens and the truck's count.
 * A first frame lets items set themselves up before most checks. Stacked items share a link from
 * top to bottom, and that link decides when the lower one becomes free.
 */
using System.Numerics;
using Cartona.Engine.Animation;
using Cartona.Engine.Scenes;
using Cartona.Engine.Tweens;
using Zemko.Cartona;
using Grab = Zemko.Cartona.PickUpItemsData.ObjectGrabType;

namespace Cartona.Game.Tests.Loading;

public class PickUpItemTests
{
    [Fact]
    public void A_top_item_locks_the_one_below_and_taking_it_frees_that_one_with_one_announcement()
    {
        using var f = new ItemFixture();
        var bottom = f.Item(Vector3.Zero, 1);
        var top = f.Item(new Vector3(0, 1, 0), 2);
        var normal = f.Item(new Vector3(3, 0, 0), 3);
        ItemFixture.Stack(top, bottom);
        f.Frames(1);
        // Nobody has claimed the bottom item, yet it already reads Assigned and unavailable: being
        // covered locks it in the same way as a claim.
        Assert.Equal((Enums.ItemType.BottomItem, Enums.ItemState.Assigned, false), (bottom.ItemType, bottom.ItemState, bottom.isSpaceAvailable));

        // Listening starts after the set-up frame, so only announcements caused by the pickups
        // below are counted.
        using var heard = new Heard(EventManager.OnBottomItemAvailable);
        // A plain item covers nothing, so picking it must announce nothing.
        normal.ItemBeingPicked();
        Assert.Equal(0, heard.Count);
        // The pickup is reported twice on purpose; the second call must not free the bottom item
        // or announce it again.
        top.ItemBeingPicked();
        top.ItemBeingPicked();
        Assert.Equal(1, heard.Count);
        Assert.Equal((Enums.ItemType.Normal, Enums.ItemState.NotAssigned, true), (bottom.ItemType, bottom.ItemState, bottom.isSpaceAvailable));
        Assert.Same(bottom, top.pickUpItem); // the link goes only when the hands hold the top item
        top.ItemInHand();
        Assert.Null(top.pickUpItem);
    }

    [Fact]
    public void A_top_item_that_goes_away_frees_its_bottom_quietly_but_never_takes_back_a_claimed_one()
    {
        using var f = new ItemFixture();
        var bottom = f.Item(Vector3.Zero, 1);
        var top = f.Item(new Vector3(0, 1, 0), 2);
        ItemFixture.Stack(top, bottom);
        f.Frames(1);
        using var heard = new Heard(EventManager.OnBottomItemAvailable);
        // Switching the top item off without a pickup still frees the bottom one, but raises no
        // event.
        top.SceneObject.SetActive(false);
        Assert.Equal(0, heard.Count);
        Assert.Equal((Enums.ItemType.Normal, Enums.ItemState.NotAssigned, true), (bottom.ItemType, bottom.ItemState, bottom.isSpaceAvailable));

        bottom.GetItemDataForAI(); // a worker is on its way to the freed item
        // Switching the top item on and off again gives it a second chance to free the bottom one.
        // By now that item is claimed, and freeing it would let a second worker take it.
        top.SceneObject.SetActive(true);
        top.SceneObject.SetActive(false);
        Assert.Equal((Enums.ItemState.Assigned, false), (bottom.ItemState, bottom.isSpaceAvailable));
    }

    [Fact]
    public void Claims_leave_the_free_state_and_an_npc_hold_moves_the_item_off_the_players_layer()
    {
        using var f = new ItemFixture();
        var a = f.Item(Vector3.Zero, 1);
        var b = f.Item(Vector3.One, 2);
        f.Frames(1);
        Assert.Equal(Layers.Items, a.SceneObject.Layer);
        Assert.True(a.isSpaceAvailable);

        // The claim hands back the item's own data object and marks the item as taken in the same
        // call, so there is no moment when a caller has the data but the item still looks free.
        Assert.Same(a.itemsData, a.GetItemDataForPlayer());
        Assert.Equal((Enums.ItemState.Assigned, false), (a.ItemState, a.isSpaceAvailable));
        Assert.False(a.itemSelected!.isEmmiting); // only an NPC's claim makes the item glow

        Assert.Same(b.itemsData, b.GetItemDataForAI());
        Assert.True(b.itemSelected!.isEmmiting);
        // The claim comes before the hold, as in play. The hold changes both the state and the
        // layer.
        b.ItemInAIHand();
        Assert.Equal(Enums.ItemState.InAIHand, b.ItemState);
        Assert.Equal(Layers.DecorationItems, b.SceneObject.Layer);
    }

    [Theory]
    // Held pieces of every grip touch nothing, so nothing they meet fights the hands' joint.
    [InlineData(Grab.Drag, true)]
    [InlineData(Grab.Carry, true)]
    [InlineData(Grab.Push, true)]
    public void Physics_follows_the_item_from_the_house_to_the_hands_and_then_into_the_air_or_onto_the_floor(Grab grab, bool triggerWhenHeld)
    {
        using var f = new ItemFixture();
        var item = f.Item(Vector3.Zero, 1, grab);
        var d = item.itemsData;
        f.Frames(1);
        // At rest in the house the item is solid, kinematic and without gravity, so it stays where
        // it is placed, and its obstacle is on, so that paths lead round it.
        Assert.Equal((false, true, false, true), (d.collider!.IsTrigger, d.rigidbody!.IsKinematic, d.rigidbody.UseGravity, d.meshObstacle!.Enabled));
        Assert.True(d.meshObstacle.Carve);

        int picked = 0;
        // Subscribed before GrabMe because the event is raised inside that call.
        d.OnItemPicked += () => picked++;
        d.GrabMe();
        // In the hands the item turns into a trigger and stops being kinematic, and its obstacle
        // goes off so that it no longer blocks paths.
        Assert.Equal((triggerWhenHeld, false, false, 1), (d.collider.IsTrigger, d.rigidbody.IsKinematic, d.meshObstacle.Enabled, picked));

        // Released, the item is solid again and falls by gravity. DisablePhysics then makes it a
        // kinematic trigger, which differs from the resting state, where the collider is solid.
        d.EnablePhysics();
        Assert.Equal((false, false, true), (d.collider.IsTrigger, d.rigidbody.IsKinematic, d.rigidbody.UseGravity));
        d.DisablePhysics();
        Assert.Equal((true, true), (d.collider.IsTrigger, d.rigidbody.IsKinematic));
    }

    [Fact]
    public void The_item_carries_a_standing_spot_and_two_hand_targets_before_and_after_the_lift()
    {
        using var f = new ItemFixture();
        var item = f.Item(new Vector3(2, 0, 3), 1);
        var d = item.itemsData;
        Assert.Same(d.StandingPosition, item.SceneObject.Find("Positions(Clone)/Standing Position")?.Transform);
        // Index 1 is the left hand, so index 0 is the right one, in both hand arrays.
        Assert.Same(d.HandsAfterGrabPos[1], item.SceneObject.Find("Positions(Clone)/Final hand Positions/L_HandPos")?.Transform);
        Assert.All(d.HandsPosition.Concat(d.HandsAfterGrabPos), Assert.NotNull);
        // With the item at (2, 0, 3) the spot is at (2, 0, 2), one unit towards negative Z.
        Assert.Equal(new Vector3(2, 0, 2), d.StandingPosition!.Position);
        Assert.True(d.HandsPosition[0]!.Position.X > d.HandsPosition[1]!.Position.X); // right hand first
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_or_short_positions_template_still_gives_every_item_its_spot_and_hands(bool registered)
    {
        // A template that forgot the hands after the lift.
        var shortTemplate = new Template("Positions", w =>
        {
            var root = w.CreateObject("Positions");
            // The distance of -2 differs from the -1 used when there is no template, so the Z
            // checked below tells which of the two supplied the spot.
            w.CreateObject(ItemsSetupManager.StandingPath, root.Transform).Transform.LocalPosition = new Vector3(0, 0, -2);
            return root;
        });
        using var f = new ItemFixture(positions: registered ? shortTemplate : null, noPositions: !registered);
        var d = f.Item(Vector3.Zero, 1).itemsData;
        Assert.All(d.HandsPosition.Concat(d.HandsAfterGrabPos).Append(d.StandingPosition), Assert.NotNull);
        Assert.Equal(registered ? -2f : -1f, d.StandingPosition!.Position.Z);
        // Only a template that is absent altogether is logged as an error; one that merely lacks
        // hands is filled in without that entry.
        Assert.Equal(!registered, f.Host.Captured.Contains(Cartona.Engine.Diagnostics.LogLevel.Error, "Prefabs/Positions"));
    }

    [Fact]
    public void A_second_throw_while_in_the_air_lands_the_item_once_and_leaves_no_pulse_behind()
    {
        using var f = new ItemFixture();
        var item = f.Item(Vector3.Zero, 1);
        f.Frames(1);
        // The hint pulse and the claim's glow are both started before the throw, so there are two
        // tweens that could outlive the item.
        EventManager.OnHighlighObjects.Invoke();
        item.GetItemDataForAI();
        item.ThrowAwayItem();
        // A flight takes one second, so the second throw comes halfway through the first. The 1.5
        // s after it leave enough time even if the flight began anew.
        f.Seconds(0.5f);
        item.ThrowAwayItem();
        f.Seconds(1.5f);
        // A second flight that landed on its own would count the item twice.
        Assert.Equal(1, f.Cutscene.ItemsInTruck);
        int running = f.World.Tweens.ActiveCount;
        Assert.Equal(0, running); // neither the hint pulse nor the glow outlives the delivered item
        EventManager.OnDisableHighlights.Invoke();
    }

    [Fact]
    public void Held_items_show_their_effect_and_tell_their_listeners_once_the_hands_hold_them()
    {
        using var f = new ItemFixture();
        var item = f.Item(Vector3.Zero, 1);
        var effect = f.World.CreateObject("Sparkle", item.Transform);
        // The effect starts hidden, so seeing it active later can only come from the hold.
        effect.SetActive(false);
        item.particle = effect;
        int inHand = 0;
        item.OnItemInHand += () => inHand++;
        f.Frames(1);

        item.ItemInHand();
        Assert.Equal(1, inHand);
        Assert.True(effect.ActiveSelf);
        // The throw must hide the effect again, or it would fly along with the item.
        item.ThrowAwayItem();
        Assert.False(effect.ActiveSelf);
    }

    [Theory]
    [InlineData(Enums.ThrowableType.Straight, Enums.Angles.None, false)]
    [InlineData(Enums.ThrowableType.SpinAround, Enums.Angles.Y_Axis, true)]
    [InlineData(Enums.ThrowableType.FlipHorizontal, Enums.Angles.None, true)]
    public void A_thrown_item_reaches_the_last_throw_point_in_one_second_and_lands_in_the_truck(Enums.ThrowableType type, Enums.Angles axis, bool shrink)
    {
        using var f = new ItemFixture();
        var item = f.Item(new Vector3(0, 1, 0), 1, flight: t =>
        {
            t.ThrowableType = type;
            t.Angles = axis;
            t.FlipVector = new Vector3(0, 0, 180);
            t.IsShrinkable = shrink;
            t.ScaleDownFactor = 0.4f;
        });
        f.Frames(1);
        // This is the second of the fixture's throw points, index 1, where the flight has to end.
        var target = f.Cutscene.GetItemThrowPositions()[1].Position;

        item.ThrowAwayItem();
        f.Seconds(0.5f);
        Assert.True(item.SceneObject.ActiveSelf);
        // Halfway through, the item must still be well short of the target, so a jump straight to
        // the end fails here.
        Assert.True(Vector3.Distance(item.Transform.Position, target) > 0.5f);
        Assert.Equal(0, f.Cutscene.ItemsInTruck);
        if (type == Enums.ThrowableType.SpinAround) Assert.NotEqual(Quaternion.Identity, item.Transform.LocalRotation);
        Assert.Equal(!shrink, item.itemsData.collider!.Enabled); // a shrinking collider would be rebuilt every step

        // Together with the first 0.5 s this makes 1.02 s, just past the one-second flight.
        f.Seconds(0.52f);
        Assert.False(item.SceneObject.ActiveSelf);
        Assert.Equal(1, f.Cutscene.ItemsInTruck);
        Assert.True(Vector3.Distance(item.Transform.Position, target) < 1e-3f, $"landed at {item.Transform.Position}");
        Assert.False(item.Transform.IsTweening()); // an endless spin ends with the flight
        // Scale starts at 1 and the factor is 0.4, so a shrinking item ends at 0.4 and any other
        // stays at 1.
        Assert.Equal(shrink ? 0.4f : 1f, item.Transform.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_truck_with_too_few_throw_points_still_takes_the_item(int points)
    {
        using var f = new ItemFixture(points);
        var item = f.Item(Vector3.Zero, 1);
        f.Frames(1);
        item.ThrowAwayItem();
        f.Seconds(1.05f);
        Assert.False(item.SceneObject.ActiveSelf);
        Assert.Equal(1, f.Cutscene.ItemsInTruck);
        // With one point the item must end exactly there. With none there is no place to compare,
        // so only the delivery itself is checked.
        if (points == 1) Assert.Equal(f.Cutscene.GetItemThrowPositions()[0].Position, item.Transform.Position);
    }

    [Theory]
    [InlineData(Enums.AnimationType.Fixed)]
    [InlineData(Enums.AnimationType.Blend)]
    public void Animated_furniture_follows_its_carrier(Enums.AnimationType type)
    {
        using var f = new ItemFixture();
        var item = f.Item(Vector3.Zero, 1);
        var animator = item.SceneObject.AddComponent<Animator>();
        // Both parameters are declared for both types, so the test can also see that the Blend
        // type leaves "Picked" false.
        animator.DeclareFloat("Value");
        animator.DeclareBool("Picked");
        var anim = item.SceneObject.AddComponent<ItemAnimaiton>();
        anim.animationType = type;
        f.Frames(1);

        // Speed goes from moving to standing still. Blend passes each speed on, so "Value" must
        // return to 0, while Fixed keeps "Picked" true even at speed 0.
        foreach (float speed in new[] { 2.5f, 0f })
        {
            item.ItemAnimationValue(speed);
            if (type == Enums.AnimationType.Blend) Assert.Equal(speed, animator.GetFloat("Value"));
            Assert.Equal(type == Enums.AnimationType.Fixed, animator.GetBool("Picked"));
        }
    }
}
