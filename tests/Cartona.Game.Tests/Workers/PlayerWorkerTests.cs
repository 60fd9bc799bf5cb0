/*
 * Checks how the player's worker notices, tracks and picks up pieces, how the stick steers it, and
 * what a time-out or a fall does to it. The constructor builds ground, registry, stick and worker,
 * then hands over control; each test places pieces inside or outside the reach volume and lets a
 * few frames pass so that the overlaps are noticed. Tracking leads to a timed pick-up while the
 * worker stands still, and movement starts the timing again. Keys are held on the host's input and
 * must be released before a test goes on to standing still.
 */
using System.Numerics;
using Cartona.Content.Characters;
using Cartona.Engine.Input;
using Cartona.Engine.Physics;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;
using Cartona.Game.Tests.Loading;
using Zemko.Cartona;

namespace Cartona.Game.Tests.Workers;

/// <summary>The player's worker on a floor beside items, steered by keys through the on-screen stick.</summary>
public class PlayerWorkerTests : IDisposable
{
    private readonly ItemFixture _f = new();
    private readonly WorkerController _player;
    private readonly ItemsManager _registry;

    public PlayerWorkerTests()
    {
        var w = _f.World;
        _registry = w.Build(() =>
        {
            var ground = w.CreateObject("Ground");
            // The box is one unit thick, so a centre at -0.5 puts its top at height 0, where the
            // worker and the pieces stand.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent(new BoxCollider { Size = new Vector3(40f, 1f, 40f) });
            var registry = w.CreateObject("Registry").AddComponent<ItemsManager>();
            registry.interactableParent = _f.Items;
            return registry;
        });
        var canvas = Cartona.Engine.UI.Ui.CreateCanvas(w, "Stick");
        var stick = Cartona.Engine.UI.Ui.CreateJoystick(canvas);
        var obj = w.Instantiate(CrewTemplates.Player(), Vector3.Zero, Quaternion.Identity);
        _player = obj.GetComponent<WorkerController>()!;
        // The stick is attached before the worker is switched on, and control is given only after
        // two active frames.
        _player._joystick = stick;
        obj.SetActive(true);
        _f.Frames(2);
        _player.GivePlayerControl();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>An item whose collider reaches into the worker's reach volume (in front of it).</summary>
    private PickUpItems ItemInReach(int id = 1, float x = 0f) => _f.Item(new Vector3(x, 0f, 0.7f), id);

    /// <summary>
    /// Reach is noticed through colliders while frames run, so a piece that has just been placed or
    /// moved counts only after this. The three frames are 0.05 seconds of play, which timing checks
    /// must allow for.
    /// </summary>
    private void Settle() => _f.Frames(3);

    /// <summary>A first piece in reach and tracked, then a second one coming into reach beside it.</summary>
    private (PickUpItems First, PickUpItems Second) SecondComesIntoReachWhileFirstIsTracked()
    {
        var first = ItemInReach(1, -0.3f);
        Settle();
        // Created far away and then moved in, so that its entry is a separate event, later than
        // the tracking of the first piece.
        var second = _f.Item(new Vector3(5f, 0f, 5f), 2);
        _f.Frames(1);
        second.Transform.Position = new Vector3(0.35f, 0f, 0.7f);
        Settle();
        return (first, second);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)] // the pick-up starts before the gauge is full
    [InlineData(1.5f, 1f)]   // the gauge is full well before the pick-up
    public void Standing_still_by_a_piece_fills_the_gauge_and_starts_the_pick_up_after_the_pick_up_time(float pickupTime, float fillAtStart)
    {
        _player._pickupTimer = pickupTime;
        var item = ItemInReach();
        Settle();
        Assert.Same(item, _player.TrackedItem);
        float t = 0f;
        float lastFill = 0f;
        // Steps one frame at a time and notes the gauge before each, so lastFill is the last value
        // shown before the pick-up began. The gauge takes one second to fill whatever the pick-up
        // time: 0.5 seconds ends at half, 1.5 seconds at full. The limit of three seconds keeps a
        // pick-up that never starts from looping for ever.
        while (_player.ActionState == Enums.PlayerActionState.Idel && t < 3f)
        {
            lastFill = _player._loadingCanvas!.FillAmount;
            _f.Frames(1);
            t += 1f / 60f;
        }
        // The timer was already running during Settle, so t may come out up to 0.05 seconds short
        // of the pick-up time.
        Assert.InRange(t, pickupTime - 0.05f, pickupTime + 0.1f);
        Assert.InRange(lastFill, fillAtStart - 0.06f, fillAtStart);
        Assert.Equal(Enums.PlayerActionState.ReadyToPick, _player.ActionState);
        Assert.Equal(Enums.ItemState.InPlayerHand, item.ItemState);
        // Once the player takes a piece it must leave the free list, or the registry could still
        // send an npc to it.
        Assert.DoesNotContain(item, _registry.FreeItems);
        Assert.Equal(WorkerController.CarryingRadius, _player._collider!.Radius);
        Assert.Equal(Enums.PlayerControllerState.NavMesh, _player.ControllerState);
    }

    [Fact]
    public void Moving_resets_the_gauge_and_the_timer()
    {
        // Far longer than the test lasts, so the timer can only return to zero because of the
        // movement, not because a pick-up began.
        _player._pickupTimer = 5f;
        ItemInReach();
        Settle();
        _f.Seconds(0.5f);
        Assert.True(_player._ItemPickUpTimer > 0.4f);
        _f.Host.Input.HoldKey(Key.Left);
        _f.Frames(2);
        Assert.Equal(0f, _player._ItemPickUpTimer);
        Assert.Equal(0f, _player._loadingCanvas!.FillAmount);
        _f.Host.Input.ReleaseAllKeys();
    }

    [Theory]
    [InlineData(Enums.ItemState.InAIHand, Enums.ItemType.Normal)]
    [InlineData(Enums.ItemState.InPlayerHand, Enums.ItemType.Normal)]
    [InlineData(Enums.ItemState.NotAssigned, Enums.ItemType.BottomItem)]
    public void Pieces_in_hands_or_under_another_are_never_tracked(Enums.ItemState state, Enums.ItemType type)
    {
        // Created out of reach and given its state there, so the piece is already in that state
        // when the worker first meets it.
        var item = _f.Item(new Vector3(0f, 0f, 5f), 1);
        _f.Frames(1);
        item.ItemState = state;
        item.ItemType = type;
        item.Transform.Position = new Vector3(0f, 0f, 0.7f);
        Settle();
        Assert.Null(_player.TrackedItem);
    }

    [Fact]
    public void A_second_piece_is_not_tracked_and_any_piece_leaving_ends_the_tracking()
    {
        var (first, second) = SecondComesIntoReachWhileFirstIsTracked();
        Assert.Same(first, _player.TrackedItem);
        // The piece that leaves is the one that was not tracked, and it still ends the tracking of
        // the other.
        second.Transform.Position = new Vector3(6f, 0f, 6f);
        Settle();
        Assert.Null(_player.TrackedItem); // the first is still in reach
    }

    [Fact]
    public void A_piece_passed_over_while_still_in_reach_is_met_again_at_the_next_step_and_can_be_picked_up()
    {
        var (first, second) = SecondComesIntoReachWhileFirstIsTracked();
        first.Transform.Position = new Vector3(6f, 0f, 6f);
        Settle();
        _f.Seconds(1f);
        Assert.Null(_player.TrackedItem); // standing still, the leaving still ends the tracking
        // Two frames of movement are enough to meet the remaining piece again. The key must then
        // be released, because the pick-up time runs only while the worker stands still.
        _f.Host.Input.HoldKey(Key.Left);
        _f.Frames(2);
        _f.Host.Input.ReleaseAllKeys();
        Assert.Same(second, _player.TrackedItem);
        _f.Seconds(1.5f);
        Assert.Equal(Enums.ItemState.InPlayerHand, second.ItemState);
        Assert.NotEqual(Enums.PlayerActionState.Idel, _player.ActionState);
    }

    [Fact]
    public void A_piece_passing_out_of_reach_mid_fill_takes_the_gauge_down_with_the_tracking()
    {
        // With five seconds to go no pick-up can interrupt, and after less than half a second the
        // gauge is still filling when the second piece leaves.
        _player._pickupTimer = 5f;
        ItemInReach(1, -0.3f);
        var passing = _f.Item(new Vector3(0.35f, 0f, 0.7f), 2); // a helper's piece going by
        Settle();
        _f.Seconds(0.4f);
        Assert.True(_player._loadingCanvas!.IsFilling);
        passing.Transform.Position = new Vector3(6f, 0f, 6f);
        Settle();
        Assert.Null(_player.TrackedItem);
        Assert.False(_player._loadingCanvas.IsFilling, "the gauge stayed over the worker's head with nothing to fill for");
        Assert.Equal(0f, _player._loadingCanvas.FillAmount);
    }

    [Fact]
    public void An_npc_lifting_the_tracked_piece_clears_the_tracking()
    {
        var item = ItemInReach();
        Settle();
        // Raised by hand, without an npc, and checked with no frame in between: the tracking must
        // be gone as soon as the event returns.
        EventManager.OnAIGrabbedItem.Invoke(item);
        Assert.Null(_player.TrackedItem);
        Assert.False(_player._isNearItem);
    }

    [Fact]
    public void A_time_out_while_taking_drops_the_piece_sulks_and_ends_the_stick_for_good()
    {
        // A short pick-up time brings the worker to the taking stage within the 0.4 seconds below,
        // so the time-out strikes after the piece is claimed.
        _player._pickupTimer = 0.2f;
        var item = ItemInReach();
        Settle();
        _f.Seconds(0.4f);
        Assert.Equal(Enums.PlayerActionState.ReadyToPick, _player.ActionState);
        EventManager.OnTimeOut.Invoke();
        Assert.False(item.itemsData.rigidbody!.IsKinematic); // it falls where it is
        Assert.InRange(_player._animator!.GetInteger(WorkerController.SadParameter), 1, 3);
        // Asking for control again must not bring the stick back after a time-out. Half a second
        // of a held key may then shift the worker by less than 0.05.
        _player.GivePlayerControl();
        var at = _player.Transform.Position;
        _f.Host.Input.HoldKey(Key.Left);
        _f.Seconds(0.5f);
        _f.Host.Input.ReleaseAllKeys();
        Assert.True(Vector3.Distance(at, _player.Transform.Position) < 0.05f);
    }

    [Theory]
    // (h, 0, v) turned +10° of yaw: right walks mostly +x and a little −z, up mostly +z and a little +x.
    [InlineData(Key.Right, 1f, -0.17f)]
    [InlineData(Key.Up, 0.17f, 1f)]
    public void The_stick_moves_the_worker_in_the_levels_frame_turned_by_the_stick_yaw(Key key, float x, float z)
    {
        var at = _player.Transform.Position;
        _f.Host.Input.HoldKey(key);
        _f.Seconds(0.5f);
        _f.Host.Input.ReleaseAllKeys();
        // Both vectors are normalised, so only the direction counts and the walking speed can
        // change freely. For the right key, 10 degrees gives about (0.985, 0, -0.174) and the
        // expected value normalises to about (0.986, 0, -0.168), well inside the tolerance of
        // 0.02.
        var moved = Vector3.Normalize(_player.Transform.Position - at);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(x, 0f, z)), moved) < 0.02f, $"moved along {moved}");
    }

    [Fact]
    public void A_fall_off_volume_puts_the_players_worker_back_and_ignores_others()
    {
        var spawn = _f.World.CreateObject("Spawn");
        spawn.Transform.Position = new Vector3(2f, 0f, 2f);
        var volume = _f.World.CreateObject("Fall").AddComponent<FallOffReset>();
        volume._spawnPosition = spawn.Transform;
        var item = _f.Item(new Vector3(9f, 0f, 9f), 3);
        // The volume's check is called directly with each collider, so nobody has to fall. The
        // item must stay exactly where it is, while the worker, which started at X 0, must land on
        // the spawn point's X of 2.
        volume.PlaceIfPlayer(item.GetComponent<BoxCollider>()!);
        Assert.Equal(new Vector3(9f, 0f, 9f), item.Transform.Position);
        volume.PlaceIfPlayer(_player._collider!);
        Assert.Equal(2f, _player.Transform.Position.X, 3);
    }
}
