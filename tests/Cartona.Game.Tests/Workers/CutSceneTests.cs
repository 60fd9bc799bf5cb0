/*
 * Plays shipped levels on an in-memory store and checks the opening, the first orders to the crew,
 * the truck's two volumes and its departure. Level seeds the store and builds the run; after that
 * the tests reach the scene through the static CutSceneManager.instance and move time on
 * themselves with Frames and Seconds. Outcomes are read from scene state and from EventManager's
 * static events. Those events outlive a run, so a test that adds a listener there removes it in a
 * finally block, or it would go on counting during later tests.
 */
using Cartona.Engine.Storage;
using Zemko.Cartona;
using Zemko.Cartona.Dialogs;

namespace Cartona.Game.Tests.Workers;

/// <summary>The loading level's openings, first orders, truck volumes and departure, on the shipped levels.</summary>
public class CutSceneTests
{
    /// <summary>
    /// The store is filled before GameRun receives it, and the level name goes in both as the last
    /// level and as the launch setting. The worker count includes the player's own worker, so 4
    /// gives three npcs and the player.
    /// </summary>
    private static GameRun Level(int workers, bool seenIntro = false, string level = "Picking Level 2")
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(PlayerPrefNames.Cash, 0); // present, so the first-run initialiser keeps the crew below
        store.SetInt(PlayerPrefNames.WorkersCountValue, workers);
        // Not a first run, which would clear the intro mark.
        store.SetInt(PlayerPrefNames.Level, 2);
        store.SetString(PlayerPrefNames.LastLevel, level);
        // The intro counts as seen once this key is stored, with its own name as the value;
        // without it the opening plays.
        if (seenIntro) store.SetString(PlayerPrefNames.StartCutScene, PlayerPrefNames.StartCutScene);
        return new GameRun(store, new Cartona.Content.GameLaunchSettings { Level = level });
    }

    /// <summary>
    /// Looked up again at each use, so it follows whichever instance is current. Call Level first:
    /// the exclamation mark only quiets the compiler, and a null instance would throw at the first
    /// member used.
    /// </summary>
    private static CutSceneManager Cut => CutSceneManager.instance!;

    /// <summary>
    /// Alternates three frames of play with a click whenever the dialog accepts one, until the
    /// opening is over. The cap of 400 rounds is 1200 frames, or 20 seconds of play at 60 frames a
    /// second, so an opening that gets stuck fails the caller's status assertion instead of hanging
    /// the test run.
    /// </summary>
    private static void TapThroughDialogs(GameRun run)
    {
        var dialogs = run.World.FindComponent<DialogChainManager>()!;
        for (int i = 0; i < 400 && Cut.cutSceneStatus == Enums.CutSceneStatus.Starting; i++)
        {
            run.Frames(3);
            if (dialogs.IsClickable) dialogs.OnContinueButtonClick();
        }
    }

    [Fact]
    public void A_first_visit_drives_in_talks_lets_the_crew_out_and_ends_when_every_worker_reached_the_waiting_area()
    {
        var heard = new List<string>();
        void Stopped() => heard.Add("stopped");
        void DialogEnded() => heard.Add("dialog end");
        void Enabled() => heard.Add("ui");
        // Subscribed before the level is built, so that events raised while it starts up are
        // recorded too.
        EventManager.OnTruckStopped.AddListener(Stopped);
        EventManager.OnDialogEnd.AddListener(DialogEnded);
        EventManager.OnEnableUI.AddListener(Enabled);
        var run = Level(workers: 3);
        try
        {
            Assert.Equal(Enums.CutSceneStatus.Starting, Cut.cutSceneStatus);
            Assert.False(Cut.itemTrigger!.ActiveSelf);
            // Read the double negative as a positive: the intro is still due at this point. The
            // same query must turn false after the dialogs.
            Assert.False(StoredProgress.For(run.World).IsStartingCutScene() == false);
            TapThroughDialogs(run);
            Assert.Equal(Enums.CutSceneStatus.None, Cut.cutSceneStatus);
            Assert.False(StoredProgress.For(run.World).IsStartingCutScene()); // stored when the crew stepped out
            Assert.True(Cut.itemTrigger.ActiveSelf);
            Assert.True(Cut._truckData!.PlayerBlocker!.ActiveSelf);
            // The whole list is compared, so order and number both count: a missing, repeated or
            // early event fails here.
            Assert.Equal(new[] { "stopped", "dialog end", "ui", "ui", "ui" }, heard);
            Assert.Equal(3, Cut.npcIdelCount);
            Assert.True(Cut.truck!.animator!.GetBool(TruckController.OpenParameter));
        }
        finally
        {
            EventManager.OnTruckStopped.RemoveListener(Stopped);
            EventManager.OnDialogEnd.RemoveListener(DialogEnded);
            EventManager.OnEnableUI.RemoveListener(Enabled);
            run.Dispose();
        }
    }

    /// <summary>
    /// The stored intro mark selects the other opening. The no-cutscene event has already been
    /// raised by the time Level returns, which is why its listener is added first and its count is
    /// checked without running a frame.
    /// </summary>
    [Fact]
    public void A_retry_starts_parked_with_the_doors_opening_fast_and_the_crew_in_place()
    {
        int noCutscene = 0;
        void No() => noCutscene++;
        EventManager.OnNoCutscene.AddListener(No);
        var run = Level(workers: 2, seenIntro: true);
        try
        {
            Assert.Equal(1, noCutscene);
            Assert.Equal(Enums.CutSceneStatus.None, Cut.cutSceneStatus);
            Assert.Equal(4f, Cut.truck!.animator!.Speed);
            Assert.True(Cut.truck.animator.GetBool(TruckController.OpenParameter));
            Assert.True(Cut._truckData!.PlayerBlocker!.ActiveSelf);
            Assert.All(Cut._npcList!.NpcNavigations!, n => Assert.True(n.SceneObject.ActiveSelf));
            Assert.True(Cut._playerRefrence!.WorkerController!.SceneObject.ActiveSelf);
        }
        finally
        {
            EventManager.OnNoCutscene.RemoveListener(No);
            run.Dispose();
        }
    }

    [Fact]
    public void The_start_orders_each_npc_its_first_piece_half_a_second_apart_and_only_once()
    {
        using var run = Level(workers: 4, seenIntro: true);
        int started = 0;
        void Started() => started++;
        EventManager.OnGameStarted.AddListener(Started);
        try
        {
            var npcs = Cut._npcList!.NpcNavigations!;
            Cut.GameStarted();
            Cut.GameStarted(); // the overlay's button and the stick's tap may both ask
            Assert.Equal(1, started);
            Assert.Equal(Enums.PlayerControllerState.CharacterController, Cut._playerRefrence!.WorkerController!.ControllerState);
            // An entry stays null until its npc first has a target, so later changes of target do
            // not overwrite the time. The time noted is that before the frame just run, one
            // sixtieth of a second early, which the 0.05 tolerance absorbs.
            var assigned = new float?[npcs.Count];
            for (float t = 0f; t < 2f; t += 1f / 60f)
            {
                run.Frames(1);
                for (int i = 0; i < npcs.Count; i++) if (assigned[i] == null && npcs[i].TargetItem != null) assigned[i] = t;
            }
            // The three npcs are due at about 0.5, 1.0 and 1.5 seconds, all inside the two seconds
            // played. An npc that never got a piece still has null here, and reading Value throws,
            // which also fails the test.
            for (int i = 0; i < npcs.Count; i++) Assert.InRange(assigned[i]!.Value, 0.5f * (i + 1) - 0.05f, 0.5f * (i + 1) + 0.05f);
            Assert.Equal(npcs.Count, npcs.Select(n => n.TargetItem).Distinct().Count());
        }
        finally
        {
            EventManager.OnGameStarted.RemoveListener(Started);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a stored crew the level could not spawn: the truck waits for those that came
    public void The_truck_leaves_on_the_boarding_that_completes_the_crew(bool unreachableCount)
    {
        const int crew = 3;
        using var run = Level(workers: crew, seenIntro: true);
        // Changed only after the level has spawned its three workers, so store and scene disagree.
        // WorkersToBoard must still answer 3, or the truck would wait for six who do not exist.
        if (unreachableCount) run.Store.SetInt(PlayerPrefNames.WorkersCountValue, 9);
        int leaving = 0;
        var next = new List<float>();
        void Left() => leaving++;
        void Next(float delay) => next.Add(delay);
        EventManager.OnTruckLeaving.AddListener(Left);
        EventManager.OnLoadNextLevelReset.AddListener(Next);
        try
        {
            Assert.Equal(crew, Cut.WorkersToBoard());
            Cut.StartWorkerInTruckTrack();
            // Board is called directly on the volume's component, so the test needs no walking and
            // decides exactly when each worker gets in.
            var board = Cut.workerTrigger!.GetComponent<TriggerNpc>()!;
            var workers = new List<Worker>();
            foreach (var npc in Cut._npcList!.NpcNavigations!) workers.Add(npc.GetComponent<Worker>()!);
            workers.Add(Cut._playerRefrence!.WorkerController!.GetComponent<Worker>()!);
            Assert.Equal(crew, workers.Count);
            for (int i = 0; i < workers.Count; i++)
            {
                // Checked before each boarding, so with a crew of three the truck is known to be
                // still there after the first and second; only the third may raise the event.
                Assert.Equal(0, leaving);
                board.Board(workers[i]);
                Assert.False(workers[i].SceneObject.ActiveSelf);
            }
            Assert.Equal(1, leaving);
            Assert.Equal(new[] { CutSceneManager.NextLevelDelay }, next);
        }
        finally
        {
            EventManager.OnTruckLeaving.RemoveListener(Left);
            EventManager.OnLoadNextLevelReset.RemoveListener(Next);
        }
    }

    [Fact]
    public void The_delivery_volume_takes_only_from_a_carrying_worker()
    {
        using var run = Level(workers: 1, seenIntro: true);
        int picked = 0, resets = 0;
        void Picked() => picked++;
        EventManager.OnItemPicked.AddListener(Picked);
        try
        {
            var worker = Cut._playerRefrence!.WorkerController!.GetComponent<Worker>()!;
            // This event belongs to the worker, which goes away with its run, so unlike the static
            // events it needs no removal.
            worker.OnResetNpc += () => resets++;
            var delivery = Cut.itemTrigger!.GetComponent<TriggerNpc>()!;
            // Empty-handed first: neither event may fire. The same call with IsGrabbed set must
            // then raise each of them once.
            delivery.Board(worker);
            Assert.Equal((0, 0), (picked, resets));
            worker.IsGrabbed = true;
            delivery.Board(worker);
            Assert.Equal((1, 1), (picked, resets));
        }
        finally
        {
            EventManager.OnItemPicked.RemoveListener(Picked);
        }
    }

    /// <summary>
    /// With sound on, four landings use indexes 0, 1, 2 and 3, and modulo the three clips that
    /// gives 0, 1, 2, 0. The index itself is not wrapped, so it ends at 4. With sound off it stays
    /// at 0 and no clip is noted.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0, 1, 2, 0 }, 4)]
    [InlineData(0, new int[0], 0)]
    public void Landings_shake_from_the_parked_pose_and_thud_in_turn_unless_the_sound_is_off(int sound, int[] clips, int index)
    {
        using var run = Level(workers: 1, seenIntro: true);
        run.Store.SetInt(PlayerPrefNames.Sound, sound);
        var truck = Cut.truck!;
        var played = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            int before = truck._itemClipIndex;
            truck.ItemInTruck();
            // A thud is recognised by the index moving on, and the clip is worked out from the
            // value it had before the call.
            if (truck._itemClipIndex != before) played.Add(before % truck._itemHitClips.Length);
            run.Frames(5);
        }
        Assert.Equal(clips, played);
        Assert.Equal(index, truck._itemClipIndex);
        // Landings only five frames apart overlap their shakes. Once these have died down, the yaw
        // must be back at the parked one, so no turn may build up from one landing to the next.
        run.Seconds(1.2f);
        Assert.Equal(truck._parkedRotation.Y, truck.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void A_crew_that_never_boards_does_not_hold_the_truck_for_ever()
    {
        using var run = Level(workers: 2, seenIntro: true);
        int leaving = 0;
        void Left() => leaving++;
        EventManager.OnTruckLeaving.AddListener(Left);
        try
        {
            // Of a crew of two only the player's worker boards, so the count stays one short and
            // only the time limit can send the truck off.
            Cut.StartWorkerInTruckTrack();
            Cut.workerTrigger!.GetComponent<TriggerNpc>()!.Board(Cut._playerRefrence!.WorkerController!.GetComponent<Worker>()!);
            // Stops one second short of the limit, then runs two more, so the departure is pinned
            // to within a second either side.
            run.Seconds(CutSceneManager.BoardingPatience - 1f);
            Assert.Equal(0, leaving);
            run.Seconds(2f);
            Assert.Equal(1, leaving);
        }
        finally
        {
            EventManager.OnTruckLeaving.RemoveListener(Left);
        }
    }
}
