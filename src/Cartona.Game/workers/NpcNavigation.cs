using System.Numerics;
using Cartona.Engine.Animation;
using Cartona.Engine.Navigation;
using Cartona.Engine.Physics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.Tweens;
using Zemko.Cartona.Platform;

namespace Zemko.Cartona;

/// <summary>
/// An NPC worker: asks the registry for the nearest free item, walks to its standing spot, turns to it,
/// lifts it, carries it to the truck, and walks back to its idle spot to ask again. Once a level one of
/// the crew may lie down for a rest until the player bumps into it. It sulks when time runs out and
/// heads for the truck when every item is in.
/// </summary>
public sealed partial class NpcNavigation : Component, IWorker
{
    /// <summary>Speed factor while carrying.</summary>
    public const float CarrySpeedFactor = 0.75f;

    /// <summary>Seconds of the turn to the idle facing.</summary>
    public const float IdleTurnTime = 0.25f;

    /// <summary>Seconds a worker waits after the player took its item.</summary>
    public const float LostItemWait = 1f;

    /// <summary>Seconds of idling without work before the sleepy effect shows.</summary>
    public const float SleepyAfter = 2f;

    public const string RestingParameter = "Resting";

    public Animator? animator;
    public NavAgent? agent;
    private float movingSpeed = 3.5f;
    private Transform? targetPosition;
    public Transform? exitPosition;
    public Transform? idelPosition;
    public Vector3 idelRotation = new(0f, 180f, 0f);
    public CapsuleCollider? _collider;
    private Enums.NpcState npcState;
    public Enums.ItemAssignment itemAssign;
    public Worker? _worker;
    public ArmsIK? armsIK;
    public ParticleEffect? speedParticle;
    public SceneObject? sleepyParticles;
    public ParticleEffect? _fearParticle;
    public SceneObject? _wayPoint;
    public PickUpItems? pickUpItems;
    public PickUpItemsData? itemsData;
    public bool isGrabbed;
    private bool isAssigned;

    /// <summary>True while the worker has an item assigned to fetch.</summary>
    public bool IsAssigned => isAssigned;
    private bool isAllItemsColected;
    private float durationSpeed;
    private float ideltimer;
    private float colliderStartingRad;
    private float colliderExpandRad;

    // PERF: made once; every fetch ends with the turn to the item.
    private Action? _turnedToItem;

    public bool isReturningToIdel { get; set; }
    public bool IsResting { get; set; }

    public Enums.NpcState NpcState => npcState;
    public PickUpItems? TargetItem => pickUpItems;
    public bool IsCarrying => isGrabbed;
    public bool IsSleepy => sleepyParticles?.ActiveSelf ?? false;

    /// <summary>Stores the exit point at the truck and this worker's idle spot.</summary>
    public void GetPositions(Transform? exitPos, Transform? idelPos)
    {
        exitPosition = exitPos;
        idelPosition = idelPos;
    }

    protected override void OnStart()
    {
        if (_collider != null) colliderStartingRad = _collider.Radius;
        colliderExpandRad = 2f;
        var progress = StoredProgress.For(World);
        if (progress.Has(StoredKeys.WorkersSpeedValue)) movingSpeed = progress.Get(StoredKeys.WorkersSpeedValue);
        durationSpeed = 1f;
        if (armsIK != null) armsIK.OnItemGrabbed += OnItemGrabbed;
        if (_worker != null)
        {
            _worker.OnResetNpc += ResetNpc;
            _worker.OnSearchForItem += OnSearchForItem;
            _worker.Npc = this;
        }
    }

    protected override void OnCreate()
    {
        Listen(EventManager.OnPlayerTakingItem, Instance_OnPlayerTakingItem);
        Listen(EventManager.OnBottomItemAvailable, Instance_OnBottomItemAvailable);
        Listen(EventManager.OnSpeedUpgraded, Instance_OnSpeedUpgraded);
        Listen(EventManager.OnLiftingUpgraded, Instance_OnLiftingUpgraded);
        Listen(EventManager.OnAllItemsCollected, Instance_OnAllItemsCollected);
        Listen(EventManager.OnTimeOut, Instance_OnTimeOut);
        Listen(EventManager.OnAnotherChance, Instance_OnAnotherChance);
        Listen(EventManager.OnContinueWorking, Instance_OnContinueWorking);
    }

    /// <summary>Puts the worker at <paramref name="position"/> at once (the truck's places in the opening).</summary>
    public void PlaceAt(Vector3 position)
    {
        if (agent != null && agent.Enabled && agent.SceneObject.ActiveInHierarchy) agent.Warp(position);
        Transform.Position = position;
    }

    public void Move(Transform gotoPos)
    {
        if (gotoPos == null) return;
        agent?.SetDestination(gotoPos.Position);
        npcState = Enums.NpcState.Walking;
    }

    public int GetItemID() => pickUpItems?.idName ?? 0;

    private void ApplySpeed()
    {
        if (agent != null) agent.Speed = isGrabbed ? movingSpeed * CarrySpeedFactor : movingSpeed;
    }

    /// <summary>Asking for work always goes to the registry, which may hand an item, send the worker idle, or to rest.</summary>
    private void AskForWork()
    {
        bool wasResting = IsResting;
        if (!ItemRegistry.GetItemOrRest(this) && !IsResting) NoItemGoToIdel();
        if (IsResting && !wasResting) GoToRest();
    }

    /// <summary>
    /// Told to rest: it walks to its spot and lies down on arrival, whatever it was doing when it asked.
    /// Only a worker on its way home used to lie down; one told while standing at its spot, or while
    /// walking on after losing its piece to the player, stood idle for the rest of the level with no
    /// marker to show it wanted waking.
    /// </summary>
    private void GoToRest()
    {
        isReturningToIdel = true;
        LetGoOn();
        if (idelPosition != null) Move(idelPosition);
        else LieDown();
    }

    private void LetGoOn()
    {
        if (agent != null) agent.IsStopped = false;
    }

    // ------------------------------------------------------------------ the registry's answers

    public void GetItem(PickUpItems items) => pickUpItems = items;

    public void GetItemData(PickUpItemsData data)
    {
        itemsData = data;
        targetPosition = data.StandingPosition;
        isReturningToIdel = false;
        isAssigned = true;
        itemAssign = Enums.ItemAssignment.ItemAssigned;
        if (_worker != null)
        {
            _worker.ItemID = pickUpItems?.idName ?? 0;
            _worker.IsAssigned = true;
        }
        ApplySpeed();
        if (targetPosition != null) Move(targetPosition);
    }

    public void NoItemGoToIdel()
    {
        ResetValues();
        pickUpItems = null;
        itemsData = null;
        if (idelPosition != null) Move(idelPosition);
    }
}
