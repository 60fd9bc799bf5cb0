/*
 * Runs an NPC worker as a state machine driven by per-frame polling, animation and tween
 * callbacks, and level events. OnUpdate watches for the end of a walk; ArrivalTest then picks the
 * next step from isGrabbed, isReturningToIdel and pickUpItems. A fetch goes from arrival through
 * TurnedToItem and OnItemGrabbed to the exit walk, and ResetNpc ends it by sending the worker
 * home. Level events can cut in at several of these steps, so callbacks check the shared fields
 * again before acting.
 */
using Cartona.Engine.Navigation;
using Cartona.Engine.Scenes;
using Cartona.Engine.Tweens;

namespace Zemko.Cartona;

// The phases of an NPC worker: fetching, turning, lifting, carrying, returning, resting, sulking, leaving.
public sealed partial class NpcNavigation
{
    /// <summary>
    /// Arrival is tested before IdleCheck, so a worker that stops this frame is already judged by
    /// its new state.
    /// </summary>
    protected override void OnUpdate()
    {
        if (npcState == Enums.NpcState.Walking) ArrivalTest();
        float speed = agent?.Velocity.Length() ?? 0f;
        animator?.SetFloat(WorkerController.ValParameter, speed);
        IdleCheck();
        if (isGrabbed && pickUpItems != null) pickUpItems.ItemAnimationValue(speed);
    }

    private void ArrivalTest()
    {
        // While a path is pending the remaining distance can't be relied on, so no arrival is
        // decided yet.
        if (agent == null || !agent.Enabled || agent.PathPending) return;
        if (agent.RemainingDistance > agent.StoppingDistance) return;
        // Being within stopping distance is not enough: a worker that still has a path and some
        // velocity is braking, and counts as walking.
        if (agent.HasPath && agent.Velocity != System.Numerics.Vector3.Zero) return;
        npcState = Enums.NpcState.Idel;

        // A carrying worker also ends here. It keeps its item at the exit until ResetNpc runs.
        if (isGrabbed || isReturningToIdel)
        {
            if (IsResting) LieDown();
            else Transform.TweenRotateLocal(idelRotation, IdleTurnTime).SetReusable();
            return;
        }
        if (pickUpItems == null)
        {
            // Losing an item to the player stops the agent, so the stop is lifted before new work
            // can set it walking.
            LetGoOn();
            AskForWork();
            return;
        }
        var item = pickUpItems;
        item.ItemInAIHand();
        EventManager.OnAIGrabbedItem?.Invoke(item);
        agent.ObstacleAvoidance = ObstacleAvoidance.None;
        var facing = targetPosition != null ? targetPosition.Rotation : Transform.Rotation;
        Transform.TweenRotate(facing, durationSpeed).SetReusable().OnComplete(_turnedToItem ??= TurnedToItem);
    }

    private void TurnedToItem()
    {
        var item = pickUpItems;
        // The player may have taken the item during the turn, which clears both fields; nothing
        // may then be lifted.
        if (item == null || itemsData == null) return;
        ItemRegistry.RemoveItemFromCollection(item);
        item.ItemBeingPicked();
        armsIK?.GrabItem(itemsData);
    }

    private void OnItemGrabbed()
    {
        if (pickUpItems == null) return;
        pickUpItems.ItemInHand();
        _worker?.ShowThrough(pickUpItems, true);
        if (agent != null) agent.ObstacleAvoidance = ObstacleAvoidance.High;
        // Set before ApplySpeed, which reads it: at the default 3.5 the carrying speed becomes 3.5
        // * 0.75 = 2.625.
        isGrabbed = true;
        if (_worker != null) _worker.IsGrabbed = true;
        npcState = Enums.NpcState.Walking;
        ApplySpeed();
        if (exitPosition != null) Move(exitPosition);
    }

    /// <summary>At the truck: the item flies in and the worker heads back, unless the level is done.</summary>
    public void ResetNpc()
    {
        if (!isGrabbed) return;
        // Leaves pickUpItems set, so the throw below still reaches the item, and clears isGrabbed,
        // so a repeated call returns at once.
        ResetValues();
        pickUpItems?.ThrowAwayItem();
        if (!isAllItemsColected && idelPosition != null) Move(idelPosition);
    }

    private void ResetValues()
    {
        // Has to come before isGrabbed is cleared below, or the carried item would keep its
        // show-through state.
        if (isGrabbed) _worker?.ShowThrough(pickUpItems, false);
        targetPosition = null;
        armsIK?.ResetIK();
        itemAssign = Enums.ItemAssignment.Nope;
        isGrabbed = false;
        isAssigned = false;
        if (_worker != null)
        {
            _worker.IsGrabbed = false;
            _worker.IsAssigned = false;
        }
        // Makes the next arrival take the homecoming branch of ArrivalTest instead of looking for
        // an item to lift.
        isReturningToIdel = true;
        npcState = Enums.NpcState.Walking;
        ApplySpeed();
    }

    // ------------------------------------------------------------------ resting

    private void LieDown()
    {
        if (_collider != null) _collider.Radius = colliderExpandRad;
        animator?.SetBool(RestingParameter, true);
        _wayPoint?.SetActive(true);
    }

    public bool CheckIfWorkerIdel()
    {
        if (!IsResting) return false;
        // Read before WakeUp, which clears the animator flag that IsLyingDown reports.
        bool lying = IsLyingDown;
        WakeUp(fear: !isAllItemsColected);
        // Bumped on its way to the rest: no get-up animation will end, so it goes on at once rather than
        // standing at its spot for the rest of the level.
        if (!lying) WorkerGotUp();
        return true;
    }

    /// <summary>The worker lies resting at its spot, its marker shown.</summary>
    public bool IsLyingDown => animator != null && animator.GetBool(RestingParameter);

    private void WakeUp(bool fear)
    {
        if (fear) _fearParticle?.Play();
        IsResting = false;
        if (_collider != null) _collider.Radius = colliderStartingRad;
        animator?.SetBool(RestingParameter, false);
        _wayPoint?.SetActive(false);
    }

    /// <summary>The get-up animation has ended.</summary>
    public void WorkerGotUp()
    {
        if (isAllItemsColected)
        {
            if (exitPosition != null) Move(exitPosition);
        }
        else
        {
            AskForWork();
        }
    }

    // ------------------------------------------------------------------ idling

    private void IdleCheck()
    {
        // Time counts only while the worker stands idle with nothing assigned. Any other state
        // zeroes the timer and hides the effect, so the next idle spell must again pass the full 2
        // seconds.
        if (npcState != Enums.NpcState.Idel || itemAssign != Enums.ItemAssignment.Nope)
        {
            if (ideltimer != 0f)
            {
                ideltimer = 0f;
                sleepyParticles?.SetActive(false);
            }
            return;
        }
        if (ideltimer > SleepyAfter && sleepyParticles != null && !sleepyParticles.ActiveSelf)
        {
            sleepyParticles.SetActive(true);
            return;
        }
        ideltimer += Time.DeltaTime;
    }

    // ------------------------------------------------------------------ level events

    private void OnSearchForItem()
    {
        if (!isAllItemsColected) AskForWork();
    }

    private void Instance_OnPlayerTakingItem(PickUpItems item)
    {
        // The event carries whichever item was taken; only the worker that was after that very
        // item reacts.
        if (item == null || item != pickUpItems) return;
        Transform.KillTweens();
        // itemAssign stays ItemAssigned through the wait, which keeps
        // Instance_OnBottomItemAvailable from asking for work early.
        pickUpItems = null;
        itemsData = null;
        if (agent != null) agent.IsStopped = true;
        StartRoutine(Helper.DelayCallbackCoroutine(LostItemWait, AfterLostItem));
    }

    private void AfterLostItem()
    {
        LetGoOn();
        // Work handed out during the wait (arriving at the lost piece's spot asks at once) stands: asking
        // again would replace it and leave its piece claimed by nobody, so the level could never end.
        if (pickUpItems != null || isGrabbed) return;
        AskForWork();
    }

    private void Instance_OnBottomItemAvailable()
    {
        if (pickUpItems == null && itemAssign == Enums.ItemAssignment.Nope && !isGrabbed) AskForWork();
    }

    private void Instance_OnSpeedUpgraded(float speed)
    {
        if (speedParticle != null && !speedParticle.IsPlaying) speedParticle.Play();
        // Keeps the unreduced speed; ApplySpeed takes off the carrying share, so an upgrade in
        // mid-carry holds after the drop too.
        movingSpeed = speed;
        ApplySpeed();
    }

    private void Instance_OnLiftingUpgraded(float delay)
    {
        if (armsIK != null) armsIK.WaitDelay = delay;
    }

    private void Instance_OnAllItemsCollected()
    {
        isAllItemsColected = true;
        if (IsResting)
        {
            // A lying worker leaves through WorkerGotUp. One still walking to its rest has no
            // get-up to wait for and heads for the exit now.
            bool lying = IsLyingDown;
            WakeUp(fear: false);
            if (lying) return; // it leaves once it has got up
        }
        if (exitPosition != null) Move(exitPosition);
    }

    private void Instance_OnTimeOut()
    {
        if (pickUpItems != null && isGrabbed)
        {
            armsIK?.ResetIK();
            _worker?.ShowThrough(pickUpItems, false);
            pickUpItems.itemsData.EnablePhysics();
        }
        if (agent != null) agent.IsStopped = true;
        animator?.SetInteger(WorkerController.SadParameter, World.Random.Range(1, 4));
    }

    private void Instance_OnAnotherChance()
    {
        if (agent != null) agent.IsStopped = true;
    }

    /// <summary>
    /// Lifts the stop set on time-out or another chance, without asking for work or changing the
    /// assignment.
    /// </summary>
    private void Instance_OnContinueWorking() => LetGoOn();
}
