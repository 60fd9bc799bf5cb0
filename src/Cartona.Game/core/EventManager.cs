namespace Zemko.Cartona;

/// <summary>
/// The loading level's hub. Components never hold references to each other for announcements: a sender
/// raises one of these events and every subscribed component is called, synchronously, in subscription
/// order. The event objects are made once, in this order, and live for the whole process, across every
/// scene load; a component subscribes when enabled and removes the same handlers when disabled.
/// Senders test the field before raising (<c>EventManager.OnItemPicked?.Invoke()</c>).
/// </summary>
[EventHub]
public static class EventManager
{
    /// <summary>The player's worker is taking this item.</summary>
    public static readonly CustomEvent<PickUpItems> OnPlayerTakingItem = new();
    /// <summary>An NPC worker grabs this item.</summary>
    public static readonly CustomEvent<PickUpItems> OnAIGrabbedItem = new();
    /// <summary>A formerly covered item can now be fetched.</summary>
    public static readonly CustomEvent OnBottomItemAvailable = new();
    /// <summary>Workers are spawned; decide between intro cutscene and direct start.</summary>
    public static readonly CustomEvent OnCheckSceneStatus = new();
    /// <summary>The stored cash changed (already stored); the payload is the amount that changed hands.</summary>
    public static readonly CustomEvent<float> OnCashUpdate = new();
    /// <summary>One more worker was bought.</summary>
    public static readonly CustomEvent OnWorkerUpgrded = new();
    /// <summary>Walking speed was bought; the payload is the new speed.</summary>
    public static readonly CustomEvent<float> OnSpeedUpgraded = new();
    /// <summary>Lifting got faster; the payload is the new lifting time.</summary>
    public static readonly CustomEvent<float> OnLiftingUpgraded = new();
    /// <summary>More time was bought; the payload is the new countdown length in seconds.</summary>
    public static readonly CustomEvent<float> OnTimerUpgraded = new();
    /// <summary>Any upgrade was bought.</summary>
    public static readonly CustomEvent OnUpgraded = new();
    /// <summary>One item was delivered into the truck.</summary>
    public static readonly CustomEvent OnItemPicked = new();
    /// <summary>The level is won; the outro begins.</summary>
    public static readonly CustomEvent OnAllItemsCollected = new();
    /// <summary>The intro is far enough along to show the overlay.</summary>
    public static readonly CustomEvent OnEnableUI = new();
    /// <summary>Play starts; the countdown runs.</summary>
    public static readonly CustomEvent OnGameStarted = new();
    /// <summary>The time ran out.</summary>
    public static readonly CustomEvent OnTimeOut = new();
    /// <summary>Heard by the NPC workers; nothing raises it.</summary>
    public static readonly CustomEvent OnAnotherChance = new();
    /// <summary>Play resumes after a time-out.</summary>
    public static readonly CustomEvent OnContinueWorking = new();
    /// <summary>The intro cutscene starts; hide the overlay.</summary>
    public static readonly CustomEvent OnDisableUI = new();
    /// <summary>The player started walking; nobody listens.</summary>
    public static readonly CustomEvent OnPlayerWalking = new();
    /// <summary>The player's worker exists; cameras may target it.</summary>
    public static readonly CustomEvent<WorkerController> OnMainWorkerAvailable = new();
    /// <summary>Switch to the camera that follows the player.</summary>
    public static readonly CustomEvent OnSwitchPlayerCamera = new();
    /// <summary>The truck has parked.</summary>
    public static readonly CustomEvent OnTruckStopped = new();
    /// <summary>Every worker is aboard; the truck drives off.</summary>
    public static readonly CustomEvent OnTruckLeaving = new();
    /// <summary>The level starts without the intro cutscene.</summary>
    public static readonly CustomEvent OnNoCutscene = new();
    /// <summary>Show all remaining items.</summary>
    public static readonly CustomEvent OnHighlighObjects = new();
    /// <summary>The hint is over.</summary>
    public static readonly CustomEvent OnDisableHighlights = new();
    /// <summary>Reload the current level; the payload is the delay in seconds before the fade starts.</summary>
    public static readonly CustomEvent<float> OnRestartLevel = new();
    /// <summary>The level is passed; go to the next scene after the payload's delay in seconds.</summary>
    public static readonly CustomEvent<float> OnLoadNextLevelReset = new();
    /// <summary>The opening dialog is closed.</summary>
    public static readonly CustomEvent OnDialogEnd = new();
}
