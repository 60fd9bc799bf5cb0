/*
 * Follows one NPC worker through fetching, carrying, resting, waking and the time-out on a bare
 * floor. The test framework makes a new instance for each case, so the constructor builds a fresh
 * world with two items, an idle spot and an exit, and Dispose takes it down. A test asks the
 * registry for work or raises an EventManager event, lets frames pass, then reads the worker's
 * state, its agent and its animator. The thresholds in seconds are checked from both sides, with
 * one wait that ends just before and one just after.
 */
using System.Numerics;
using Cartona.Content.Characters;
using Cartona.Engine.Navigation;
using Cartona.Engine.Physics;
using Cartona.Engine.Scenes;
using Cartona.Engine.Storage;
using Cartona.Game.Tests.Loading;
using Zemko.Cartona;

namespace Cartona.Game.Tests.Workers;

/// <summary>One NPC worker on a walkable floor with items, its idle spot and an exit point.</summary>
public class NpcTests : IDisposable
{
    private readonly ItemFixture _f;
    private readonly NpcNavigation _npc;
    private readonly ItemsManager _registry;
    private readonly Transform _idle, _exit;

    public NpcTests()
    {
        var store = new MemoryKeyValueStore();
        // These are the speeds the worker starts from; the carrying test multiplies this same 3.5
        // by the carry factor, so change both together.
        store.SetFloat(PlayerPrefNames.WorkersSpeedValue, 3.5f);
        store.SetFloat(PlayerPrefNames.LiftingSpeedValue, 0.2f);
        _f = new ItemFixture(store: store);
        var w = _f.World;
        // Both pieces lie equally far from the idle spot where the worker starts, so tests read
        // TargetItem instead of assuming which one is chosen. The second piece leaves work to hand
        // out after the first is taken away.
        _f.Item(new Vector3(3f, 0f, 3f), 1);
        _f.Item(new Vector3(-3f, 0f, 3f), 2);
        (_registry, _idle, _exit) = w.Build(() =>
        {
            var floor = w.CreateObject("Floor");
            floor.AddComponent<NavSurface>().Size = new Vector3(30f, 0f, 30f);
            var registry = w.CreateObject("Registry").AddComponent<ItemsManager>();
            registry.interactableParent = _f.Items;
            registry._isTutorialLevel = true; // no rest unless a test asks for one
            var idle = w.CreateObject("Idle").Transform;
            idle.Position = new Vector3(0f, 0f, -2f);
            var exit = w.CreateObject("Exit").Transform;
            exit.Position = new Vector3(0f, 0f, -6f);
            return (registry, idle, exit);
        });
        var obj = w.Instantiate(CrewTemplates.Npc(() => 0), _idle.Position, Quaternion.Identity);
        _npc = obj.GetComponent<NpcNavigation>()!;
        // The exit comes first and the idle spot second; swapped, the worker would carry its
        // pieces to the idle spot. Both are set before the object is switched on, so they are
        // known from its first active frame.
        _npc.GetPositions(_exit, _idle);
        obj.SetActive(true);
        _f.Frames(2);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Gives back whether the condition came true within the time limit, so callers wrap it in an
    /// assertion and a worker that gets stuck fails the test.
    /// </summary>
    private bool RunUntil(Func<bool> done, float seconds) => _f.Host.RunUntil(done, seconds);

    /// <summary>
    /// Each stage is awaited before the next is checked, because the agent's settings change on the
    /// way: avoidance is off while the worker is at the piece and high once it carries, when the
    /// speed also drops by the carry factor.
    /// </summary>
    [Fact]
    public void A_worker_fetches_turns_lifts_carries_at_three_quarter_speed_delivers_and_heads_home()
    {
        _registry.GetNearestItem(_npc);
        var item = _npc.TargetItem!;
        Assert.Equal(Enums.NpcState.Walking, _npc.NpcState);
        Assert.Equal(Enums.ItemAssignment.ItemAssigned, _npc.itemAssign);
        Assert.True(RunUntil(() => item.ItemState == Enums.ItemState.InAIHand, 10f), "never reached the piece");
        Assert.Equal(ObstacleAvoidance.None, _npc.agent!.ObstacleAvoidance);
        Assert.True(RunUntil(() => _npc.IsCarrying, 5f), "never lifted the piece");
        Assert.Equal(3.5f * NpcNavigation.CarrySpeedFactor, _npc.agent.Speed, 3);
        Assert.Equal(ObstacleAvoidance.High, _npc.agent.ObstacleAvoidance);
        Assert.True(_npc.GetComponent<Worker>()!.IsGrabbed);
        Assert.Equal(_exit.Position, _npc.agent.Destination);

        EventManager.OnSpeedUpgraded.Invoke(5f); // bought while carrying: applies at once
        Assert.Equal(5f * NpcNavigation.CarrySpeedFactor, _npc.agent.Speed, 3);

        // Called directly in place of a delivery at the truck. The worker must return to the full
        // upgraded speed of 5, not to the 3.5 it started with.
        _npc.GetComponent<Worker>()!.ResetNpc();
        Assert.False(_npc.IsCarrying);
        Assert.True(_npc.isReturningToIdel);
        Assert.Equal(5f, _npc.agent.Speed, 3);
        Assert.Equal(_idle.Position, _npc.agent.Destination);
    }

    [Fact]
    public void The_player_taking_its_piece_stops_the_worker_and_it_asks_again_a_second_later()
    {
        _registry.GetNearestItem(_npc);
        var item = _npc.TargetItem!;
        _f.Seconds(0.3f);
        // The event makes the worker give up its target at once; removing the piece from the
        // registry then keeps the next request from handing out the same one.
        EventManager.OnPlayerTakingItem.Invoke(item);
        _registry.RemoveItemFromCollection(item);
        Assert.True(_npc.agent!.IsStopped);
        Assert.Null(_npc.TargetItem);
        // At 0.9 seconds nothing may have been asked yet; at 1.1 the pause of one second is over
        // and the other piece is assigned.
        _f.Seconds(0.9f);
        Assert.Null(_npc.TargetItem);
        _f.Seconds(0.2f);
        Assert.False(_npc.agent.IsStopped);
        Assert.NotNull(_npc.TargetItem);
        Assert.NotSame(item, _npc.TargetItem);
    }

    [Fact]
    public void Work_handed_out_while_the_worker_waits_after_losing_its_piece_is_kept()
    {
        _registry.GetNearestItem(_npc);
        var lost = _npc.TargetItem!;
        _f.Seconds(0.3f);
        EventManager.OnPlayerTakingItem.Invoke(lost);
        _registry.RemoveItemFromCollection(lost);
        // The new request falls 0.2 seconds into the pause, and the wait below takes the total to
        // 1.2, past its end. The end of the pause must then neither replace the new target nor
        // leave the agent stopped.
        _f.Seconds(0.2f);
        _registry.GetNearestItem(_npc); // as an arrival at the lost piece's spot asks
        var next = _npc.TargetItem!;
        _f.Seconds(1f);
        Assert.Same(next, _npc.TargetItem);
        Assert.False(_npc.agent!.IsStopped);
    }

    [Fact]
    public void Idling_without_work_shows_the_sleepy_effect_after_two_seconds_and_work_hides_it()
    {
        _npc.NoItemGoToIdel();
        Assert.True(RunUntil(() => _npc.NpcState == Enums.NpcState.Idel, 5f));
        // Counted from reaching the spot, not from being sent there: still awake at 1.8 seconds,
        // asleep by 2.2.
        _f.Seconds(1.8f);
        Assert.False(_npc.IsSleepy);
        _f.Seconds(0.4f);
        Assert.True(_npc.IsSleepy);
        _registry.GetNearestItem(_npc);
        _f.Frames(1);
        Assert.False(_npc.IsSleepy);
    }

    [Theory]
    [InlineData(false, true)]  // woken during play: with the fear effect, then back to work
    [InlineData(true, false)]  // woken by the last delivery: no effect, then off to the truck
    public void A_resting_worker_lies_down_at_its_spot_and_gets_up_when_woken(bool allCollected, bool fear)
    {
        _npc.IsResting = true;
        _npc.NoItemGoToIdel();
        _npc.IsResting = true;
        Assert.True(RunUntil(() => _npc.animator!.GetBool(NpcNavigation.RestingParameter), 5f), "never lay down");
        Assert.Equal(2f, _npc._collider!.Radius);
        Assert.True(_npc._wayPoint!.ActiveSelf);

        // CheckIfWorkerIdel stands for the player's bump and answers true when it woke a resting
        // worker, so it is asserted as well as called. The event wakes the worker without an
        // answer.
        if (allCollected) EventManager.OnAllItemsCollected.Invoke();
        else Assert.True(_npc.CheckIfWorkerIdel());
        Assert.False(_npc.IsResting);
        Assert.Equal(fear, _npc._fearParticle!.IsPlaying);
        Assert.False(_npc.CheckIfWorkerIdel()); // awake now: a second bump does nothing
        Assert.True(RunUntil(() => _npc.NpcState == Enums.NpcState.Walking, 5f), "never got up");
        if (allCollected) Assert.Equal(_exit.Position, _npc.agent!.Destination);
        else Assert.NotNull(_npc.TargetItem);
    }

    [Theory]
    [InlineData("standing at its spot, asked again when a bottom piece comes free")]
    [InlineData("asking again a second after the player took its piece")]
    public void A_worker_the_registry_sends_to_rest_always_goes_to_its_spot_lies_down_and_shows_its_marker(string when)
    {
        // The case text is also the switch: its first word chooses the branch here and again
        // below, so rewording it can send a case down the other path.
        if (when.StartsWith("standing", StringComparison.Ordinal))
        {
            _npc.NoItemGoToIdel();
            Assert.True(RunUntil(() => _npc.NpcState == Enums.NpcState.Idel, 5f), "never reached its spot");
            _f.Frames(2);
        }
        else
        {
            _registry.GetNearestItem(_npc);
            _f.Seconds(0.6f);
            EventManager.OnPlayerTakingItem.Invoke(_npc.TargetItem!);
        }
        // The next request for work is the one the registry answers with a rest.
        _registry._isTutorialLevel = false;
        // One above the present count, so the next request reaches it: with a count of 4 the
        // interval becomes 5. The tutorial flag has to be off as well, since the constructor set
        // it to prevent rests.
        _registry._randomeRestInterval = _registry._itemIncrement + 1;
        // A worker standing idle needs this event to ask again. The other one asks by itself a
        // second after its loss, by which time the rest is already arranged.
        if (when.StartsWith("standing", StringComparison.Ordinal)) EventManager.OnBottomItemAvailable.Invoke();

        Assert.True(RunUntil(() => _npc.animator!.GetBool(NpcNavigation.RestingParameter), 8f),
            $"told to rest ({_npc.IsResting}) but never lay down; state {_npc.NpcState} at {_npc.Transform.Position}");
        Assert.True(_npc._wayPoint!.ActiveSelf);
        Assert.True(Vector3.Distance(_npc.Transform.Position, _idle.Position) < 0.3f, $"lay down at {_npc.Transform.Position}");
    }

    [Theory]
    [InlineData(false)] // the player bumps into it: back to work
    [InlineData(true)]  // the last piece goes in: off to the truck
    public void A_worker_woken_before_it_lay_down_goes_on_instead_of_standing_idle(bool allCollected)
    {
        _registry.GetNearestItem(_npc);
        _f.Seconds(0.6f);
        _npc.NoItemGoToIdel();
        _npc.IsResting = true;
        // One frame later the worker must still be walking, which proves that the wake-up below
        // comes before it lay down.
        _f.Frames(1);
        Assert.Equal(Enums.NpcState.Walking, _npc.NpcState);

        if (allCollected) EventManager.OnAllItemsCollected.Invoke();
        else Assert.True(_npc.CheckIfWorkerIdel());
        Assert.False(_npc.IsResting);
        // Long enough for a leftover order to lie down to show itself, if waking had not cancelled
        // it.
        _f.Seconds(2f);
        Assert.False(_npc.animator!.GetBool(NpcNavigation.RestingParameter));
        if (allCollected) Assert.Equal(_exit.Position, _npc.agent!.Destination);
        else Assert.NotNull(_npc.TargetItem);
    }

    [Fact]
    public void A_time_out_drops_a_carried_piece_stops_the_worker_and_sulks_keeping_its_flags()
    {
        _registry.GetNearestItem(_npc);
        var item = _npc.TargetItem!;
        Assert.True(RunUntil(() => _npc.IsCarrying, 15f));
        EventManager.OnTimeOut.Invoke();
        Assert.True(_npc.agent!.IsStopped);
        // No longer kinematic means that physics moves the piece again, so it falls out of the
        // worker's hands.
        Assert.False(item.itemsData.rigidbody!.IsKinematic);
        Assert.InRange(_npc.animator!.GetInteger(WorkerController.SadParameter), 1, 3);
        // The carrying flag outlasts the dropped piece. Being given more time must then set the
        // agent moving again.
        Assert.True(_npc.IsCarrying);
        EventManager.OnContinueWorking.Invoke();
        Assert.False(_npc.agent.IsStopped);
    }
}
