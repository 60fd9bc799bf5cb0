using System.Collections;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.Time;
using Cartona.Engine.UI;
using Zemko.Cartona.Platform;

namespace Zemko.Cartona;

/// <summary>
/// The loading level's opening and closing: the full arrival (truck drives in, dialog, the crew steps
/// out and walks to the waiting spots) on a level's first visit or the shortened start on a retry;
/// the first work orders at the start press; and the crew boarding the truck after the last delivery.
/// </summary>
public sealed class CutSceneManager : Component
{
    /// <summary>Seconds between the crew stepping out and starting to walk.</summary>
    public const float StepOutDelay = 1f;

    /// <summary>Seconds between two NPC workers leaving the truck, and between their first work orders.</summary>
    public const float Stagger = 0.5f;

    /// <summary>Seconds after the truck starts leaving before the next level loads.</summary>
    public const float NextLevelDelay = 2f;

    /// <summary>
    /// Seconds the opening waits for the crew to reach the waiting area, and the truck for the crew to
    /// board, before going on without the missing: a worker stuck on the way must not hold the level for ever.
    /// </summary>
    public const float OpeningPatience = 15f, BoardingPatience = 25f;

    public static CutSceneManager? instance;

    /// <summary><see cref="instance"/> while it is alive.</summary>
    internal static CutSceneManager? Live => instance != null && instance.Stage < LifeStage.Destroying ? instance : null;

    [Required] public Camera _mainCam = null!;
    [Required] public Joystick _joystick = null!;
    [Required] public TruckController truck = null!;
    [Required] public SceneObject workerTrigger = null!;
    [Required] public SceneObject itemTrigger = null!;
    [Required] public NpcList _npcList = null!;
    [Required] public TransformList _idelPositions = null!;
    [Required] public PlayerRefrence _playerRefrence = null!;
    public TruckData? _truckData;
    public int npcIdelCount;

    public Enums.CutSceneStatus cutSceneStatus { get; private set; }

    /// <summary>Read by the level flow before it declares all items collected.</summary>
    public bool IsTimedOut { get; set; }

    /// <summary>Play has started (the start press was taken).</summary>
    public bool IsGameStarted { get; private set; }

    private bool _truckLeaving;

    /// <summary>The whole crew boarded and the truck is on its way out.</summary>
    public bool HasTruckLeft => _truckLeaving;

    protected override void OnCreate()
    {
        if (Live == null) instance = this;
        if (truck != null) _truckData = truck.GetTruckData();
        Listen(EventManager.OnCheckSceneStatus, CheckStatus);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public Joystick? GetJoyStick() => _joystick;

    public Camera? GetMainCam() => _mainCam;

    public Transform[] GetItemThrowPositions() => _truckData?.ThrowPositions ?? Array.Empty<Transform>();

    /// <summary>Items that finished their flight into the truck this visit.</summary>
    public int ItemsInTruck { get; private set; }

    public void ItemInTruck()
    {
        ItemsInTruck++;
        truck?.ItemInTruck();
    }

    public void ContinueWorking()
    {
        IsTimedOut = false;
        EventManager.OnContinueWorking?.Invoke();
    }

    private WorkerController? Player => _playerRefrence?.WorkerController is { Stage: < LifeStage.Destroying } p ? p : null;

    private List<NpcNavigation> Npcs => _npcList?.NpcNavigations ?? EmptyNpcs;

    private static readonly List<NpcNavigation> EmptyNpcs = new();

    /// <summary>Workers the boarding trigger waits for: the stored crew, but never more than the level holds.</summary>
    public int WorkersToBoard()
    {
        int stored = StoredProgress.For(World).Get(StoredKeys.WorkersCountValue);
        int present = Npcs.Count + (Player != null ? 1 : 0);
        return Math.Max(1, Math.Min(stored, present));
    }

    private void CheckStatus()
    {
        var player = Player;
        if (player != null) EventManager.OnMainWorkerAvailable?.Invoke(player);
        // Without a truck there is nothing to arrive: the crew is simply there.
        if (truck != null && StoredProgress.For(World).IsStartingCutScene()) StartCutScene();
        else NoCutScene();
    }

    private void StartCutScene()
    {
        EventManager.OnDisableUI?.Invoke();
        itemTrigger?.SetActive(false);
        workerTrigger?.SetActive(false);
        cutSceneStatus = Enums.CutSceneStatus.Starting;
        truck?.StartInitialCutscene();
    }

    private void NoCutScene()
    {
        cutSceneStatus = Enums.CutSceneStatus.None;
        ActivateNpcs();
        Player?.SceneObject.SetActive(true);
        EventManager.OnSwitchPlayerCamera?.Invoke();
        truck?.TruckInPlace();
        _truckData?.PlayerBlocker?.SetActive(true);
        EventManager.OnNoCutscene?.Invoke();
    }

    private void ActivateNpcs()
    {
        foreach (var npc in Npcs) npc.SceneObject.SetActive(true);
    }

    /// <summary>The crew steps out of the truck and, a moment later, walks to the waiting spots.</summary>
    public void SpawnFromTruck()
    {
        var spots = _truckData?.TruckPositions ?? Array.Empty<Transform>();
        var npcs = Npcs;
        for (int i = 0; i < npcs.Count; i++)
        {
            var spot = TruckSpot(spots, i + 1);
            if (spot != null) npcs[i].PlaceAt(spot.Position);
            npcs[i].SceneObject.SetActive(true);
        }
        var player = Player;
        if (player != null)
        {
            var spot = TruckSpot(spots, 0);
            if (spot != null) player.PlaceAt(spot.Position);
            player.SceneObject.SetActive(true);
        }
        StartRoutine(MoveNpcInDelay());
        StoredProgress.For(World).CutSceneCompleted();
    }

    // A truck with fewer places than workers seats the rest at its last place.
    private static Transform? TruckSpot(Transform[] spots, int index) =>
        spots.Length == 0 ? null : spots[Math.Min(index, spots.Length - 1)];

    private IEnumerator MoveNpcInDelay()
    {
        yield return new WaitSeconds(StepOutDelay);
        Player?.GoToIdelPosition();
        EventManager.OnSwitchPlayerCamera?.Invoke();
        var npcs = Npcs;
        for (int i = 0; i < npcs.Count; i++)
        {
            var npc = npcs[i];
            if (npc.Stage >= LifeStage.Destroying) continue;
            npc.isReturningToIdel = true;
            // Each NPC worker walks to its own spot; entry 0 of the spots is the player's.
            var spot = npc.idelPosition ?? IdleSpot(i + 1);
            if (spot != null) npc.Move(spot);
            yield return new WaitSeconds(Stagger);
        }
        yield return new WaitSeconds(OpeningPatience);
        if (cutSceneStatus != Enums.CutSceneStatus.Starting) yield break;
        World.Log.Warning($"CutSceneManager: {Npcs.Count + 1 - npcIdelCount} worker(s) never reached the waiting area; the opening ends without them.");
        EventManager.OnEnableUI?.Invoke();
        FinishOpening();
    }

    private Transform? IdleSpot(int index)
    {
        var spots = _idelPositions?.Transforms;
        if (spots == null || spots.Count == 0) return null;
        return spots[Math.Min(index, spots.Count - 1)];
    }

    /// <summary>A worker has reached the waiting area during the opening; the last one completes it.</summary>
    public void StandingOnIdel()
    {
        if (cutSceneStatus != Enums.CutSceneStatus.Starting) return;
        EventManager.OnEnableUI?.Invoke();
        int taken = npcIdelCount++;
        if (taken >= Npcs.Count) FinishOpening();
    }

    private void FinishOpening()
    {
        cutSceneStatus = Enums.CutSceneStatus.None;
        itemTrigger?.SetActive(true);
        _truckData?.PlayerBlocker?.SetActive(true);
    }

    /// <summary>The start press: the clock runs, each NPC worker gets its first item in turn, the player takes the stick.</summary>
    public void GameStarted()
    {
        // The start button and the joystick's first tap may both ask; play starts once.
        if (IsGameStarted) return;
        IsGameStarted = true;
        // A worker that never reached the waiting area must not keep the truck shut for the whole level.
        if (cutSceneStatus == Enums.CutSceneStatus.Starting) FinishOpening();
        EventManager.OnGameStarted?.Invoke();
        var npcs = Npcs;
        for (int i = 0; i < npcs.Count; i++) StartRoutine(AssignTarget(Stagger * (i + 1), npcs[i]));
        Player?.GivePlayerControl();
    }

    private IEnumerator AssignTarget(float time, NpcNavigation npc)
    {
        yield return new WaitSeconds(time);
        if (npc.Stage >= LifeStage.Destroying) yield break;
        AssignFirstItem(npc);
    }

    // The first order skips the rest rule: the registry's nearest free item, or the idle spot.
    private static void AssignFirstItem(NpcNavigation npc)
    {
        if (!ItemRegistry.GetNearestItem(npc)) npc.NoItemGoToIdel();
    }

    /// <summary>The last item is in: the truck opens its boarding volume and waits for the crew.</summary>
    public void StartWorkerInTruckTrack()
    {
        _truckData?.PlayerBlocker?.SetActive(false);
        itemTrigger?.SetActive(false);
        workerTrigger?.SetActive(true);
        StartRoutine(BoardingWatch());
    }

    private IEnumerator BoardingWatch()
    {
        yield return new WaitSeconds(BoardingPatience);
        if (_truckLeaving) yield break;
        World.Log.Warning("CutSceneManager: the crew never all boarded; the truck leaves with those aboard.");
        AllWorkerInTruck();
    }

    /// <summary>The whole crew is aboard: the truck leaves and the next level follows.</summary>
    public void AllWorkerInTruck()
    {
        if (_truckLeaving) return;
        _truckLeaving = true;
        VibrationManager.Vibrate(StoredProgress.For(World));
        var sound = SoundManager.Singleton;
        if (sound != null && sound.Stage < LifeStage.Destroying) sound.PlayWinClip();
        EventManager.OnTruckLeaving?.Invoke();
        truck?.TruckLeaving();
        EventManager.OnLoadNextLevelReset?.Invoke(NextLevelDelay);
    }
}
