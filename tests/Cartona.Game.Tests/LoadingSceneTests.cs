/*
 * Plays the game's first loading scene headlessly and checks the GameManager's part in it:
 * spawning workers, paying for deliveries, and sharing values that are cleared on leaving. Start
 * fills an in-memory store, builds a GameRun over it and hands back the scene's manager. The tests
 * then raise events on the static EventManager, as the game's own code would, and read the
 * manager's fields or the store. Since those events outlive a run, a test that adds its own
 * listener also removes it.
 */
using System.Numerics;
using Cartona.Content.LevelFormat;
using Cartona.Engine.Storage;
using Zemko.Cartona;

namespace Cartona.Game.Tests;

public class LoadingSceneTests
{
    /// <summary>The level the game starts at.</summary>
    private static readonly LoadingLevel First = (LoadingLevel)LevelLibrary.ShippedLevels[LevelLibrary.ShippedLevels.Sequence.SceneNames[0]];

    /// <summary>A game whose first loading scene starts with <paramref name="workers"/> workers stored.</summary>
    private static GameRun Start(int workers, out GameManager gm)
    {
        // The store is filled before the GameRun is built, because the manager already stands in
        // the scene when the constructor returns and has read the worker count by then.
        var store = new MemoryKeyValueStore();
        store.SetInt("Cash", 100); // present, so the first-run initialiser keeps the economy below
        store.SetInt("WorkersCountValue", workers);
        var run = new GameRun(store);
        gm = run.World.FindComponent<GameManager>()!;
        return run;
    }

    [Theory]
    [InlineData(1, new string[0])]
    [InlineData(3, new[] { "Worker 2", "Worker 3" })]
    public void Workers_spawn_at_their_spots_with_the_player_at_spot_0(int workers, string[] npcNames)
    {
        // The stored count includes the player. With 3 workers the player takes spot 0 and the
        // list holds two others, "Worker 2" and "Worker 3"; with 1 the list is empty but not null.
        using var run = Start(workers, out var gm);
        var npcs = gm._npcList!.NpcNavigations!;
        Assert.Equal(npcNames, npcs.Select(n => n.Name));
        for (int i = 0; i < npcs.Count; i++)
        {
            // The list leaves out the player, so entry i belongs to spot i + 1: the first listed
            // worker stands at spot 1.
            Assert.Equal(gm.positions[i + 1].Position, npcs[i].Transform.Position);
            Assert.Same(gm.positions[i + 1], npcs[i].idelPosition);
            Assert.Same(gm.exitPosition, npcs[i].exitPosition);
            Assert.False(npcs[i].SceneObject.ActiveSelf); // the template's state; the cutscene wakes them
        }
        var player = gm._playerRefrence!.WorkerController!;
        Assert.Equal(gm.positions[0].Position, player.Transform.Position);
        Assert.Same(gm.positions[0], player._idelPosition);
        // The shared value must hold the manager's own spots object, not an equal copy.
        Assert.Same(gm.positions, gm._idelPositions!.Transforms);
        // After set-up spawnIndex is the index of the next free spot: 3 workers fill spots 0 to 2
        // and leave it at 3.
        Assert.Equal(workers, gm.spawnIndex);
        // Set-up leaves one puff in the pool, not playing, which the first bought worker can use.
        Assert.Single(gm.poofParticleStack);
        Assert.False(gm.poofParticleStack[0].IsPlaying);
    }

    [Fact]
    public void Set_up_ends_by_asking_the_cutscene_to_take_over()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("Cash", 0);
        store.SetInt("WorkersCountValue", 2);
        var seen = new List<int>();
        void Check() => seen.Add(Cartona.Engine.World.Current!.FindComponent<GameManager>()!._npcList!.NpcNavigations!.Count);
        // Added before the GameRun exists, because the event is raised while the constructor runs;
        // a later listener would record nothing.
        EventManager.OnCheckSceneStatus.AddListener(Check);
        var run = new GameRun(store);
        EventManager.OnCheckSceneStatus.RemoveListener(Check);
        run.Dispose();
        // Two stored workers give a count of 1, as the player is not in the list. A second raise
        // would add a second entry and fail the comparison.
        Assert.Equal(new[] { 1 }, seen); // raised once, with the workers already spawned
    }

    [Fact]
    public void A_bought_worker_appears_at_the_next_spot_and_reuses_an_idle_puff()
    {
        using var run = Start(3, out var gm);
        // Three workers fill spots 0 to 2, so this purchase lands on spot 3 and moves spawnIndex
        // to 4.
        EventManager.OnWorkerUpgrded.Invoke();

        var bought = gm._npcList!.NpcNavigations![^1];
        Assert.Equal("Worker 4", bought.Name);
        Assert.True(bought.SceneObject.ActiveSelf);
        Assert.Equal(gm.positions[3].Position, bought.Transform.Position);
        Assert.Equal(4, gm.spawnIndex);
        // Still a single entry: the idle puff was moved to the new worker and started, and no
        // second one was made.
        var puff = Assert.Single(gm.poofParticleStack);
        Assert.True(puff.IsPlaying);
        Assert.Equal(gm.positions[3].Position, puff.Transform.Position);

        EventManager.OnWorkerUpgrded.Invoke(); // the first puff still plays: a second joins the pool
        // No frame has run since the first purchase, so that puff cannot have finished and the
        // pool has to grow.
        Assert.Equal(2, gm.poofParticleStack.Count);
        Assert.Equal(gm.positions[4].Position, gm.poofParticleStack[1].Transform.Position);
    }

    [Fact]
    public void Buying_past_the_last_spot_spawns_nobody_and_does_not_crash()
    {
        // The stored count equals the number of spots, so the next free index is already past the
        // end when the purchase arrives.
        using var run = Start(First.WorkerSpots.Count, out var gm);
        EventManager.OnWorkerUpgrded.Invoke();
        // One less than the spots, because the player holds spot 0 without being listed.
        Assert.Equal(First.WorkerSpots.Count - 1, gm._npcList!.NpcNavigations!.Count);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Each_delivery_pays_and_only_the_one_reaching_zero_ends_the_level(bool timedOut, int expectedAllCollected)
    {
        using var run = Start(1, out var gm);
        CutSceneManager.instance!.IsTimedOut = timedOut;
        var boarding = run.World.CreateObject("Boarding");
        // Starts inactive, so finding it active at the end shows that the manager switched it on.
        boarding.SetActive(false);
        CutSceneManager.instance.workerTrigger = boarding;
        var events = new List<string>();
        // Notes the stored balance at the moment of the event, so the log also proves that the
        // store is updated before listeners hear of the payment.
        void Cash(float amount) => events.Add("cash " + amount + " → " + run.Store.GetInt("Cash"));
        void All() => events.Add("all");
        EventManager.OnCashUpdate.AddListener(Cash);
        EventManager.OnAllItemsCollected.AddListener(All);
        try
        {
            // One delivery more than the level has items, to cover what happens after the count
            // has reached zero.
            for (int i = 0; i < First.Items.Count + 1; i++) EventManager.OnItemPicked.Invoke();
        }
        finally
        {
            EventManager.OnCashUpdate.RemoveListener(Cash);
            EventManager.OnAllItemsCollected.RemoveListener(All);
        }
        int pay = First.CashPerItem, cash = 100;
        var expected = new List<string>();
        // The interpolation itself raises cash as it goes. With a pay of 10 the entries read 110,
        // 120 and so on from the starting 100, and cash ends as the balance after the last regular
        // item, which the late delivery's entry builds on.
        for (int i = 0; i < First.Items.Count; i++) expected.Add($"cash {pay} → {cash += pay}");
        if (!timedOut) expected.Add("all");
        expected.Add($"cash {pay} → {cash + pay}"); // a late delivery only pays
        Assert.Equal(expected, events);
        Assert.Equal(expectedAllCollected == 1, boarding.ActiveSelf); // the truck waits for the crew only after the last one
    }

    [Fact]
    public void Leaving_the_scene_clears_the_shared_values()
    {
        using var run = Start(2, out var gm);
        // Checked first, so that the zero after leaving is a real change and not the starting
        // value.
        Assert.Equal(First.CashPerItem, gm._cashPerItem!.Value);
        // The shared objects are held in locals before the level is passed, so they can still be
        // read once the manager's scene has gone.
        var npcList = gm._npcList!;
        var player = gm._playerRefrence!;
        var spots = gm._idelPositions!;
        var cash = gm._cashPerItem!;

        run.Pass();
        Assert.Null(npcList.NpcNavigations);
        Assert.Null(player.WorkerController);
        Assert.Null(spots.Transforms);
        Assert.Equal(0, cash.Value);
    }

    [Fact]
    public void Disabling_and_enabling_again_leaves_one_subscription_per_handler()
    {
        using var run = Start(1, out var gm);
        // The overlay listens too; the manager's own share is what the toggling must not grow.
        int picked = EventManager.OnItemPicked.ListenerCount, bought = EventManager.OnWorkerUpgrded.ListenerCount;
        // Off, on, off, on: a handler that was not removed, or was added twice, would leave the
        // totals above the counts taken before.
        gm.Enabled = false;
        Assert.False(EventManager.OnItemPicked.HasListenerOn(gm));
        gm.Enabled = true;
        gm.Enabled = false;
        gm.Enabled = true;
        Assert.Equal(picked, EventManager.OnItemPicked.ListenerCount);
        Assert.Equal(bought, EventManager.OnWorkerUpgrded.ListenerCount);
    }
}
