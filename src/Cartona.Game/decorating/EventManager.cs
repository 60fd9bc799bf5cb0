using System.Numerics;
using Cartona.Engine.Scenes;

namespace Zemko.Cartona.Decoration;

/// <summary>
/// The decorating level's hub: the same shape as the loading level's, with the same event objects. Every
/// decorating component talks through it; nothing outside them does. The events are made once, in this
/// order, and live for the whole process, so a sender always finds its event; listeners subscribe when
/// enabled and remove the same handlers when disabled.
/// </summary>
[EventHub]
public static class EventManager
{
    /// <summary>The pointer went down on a card of the tray.</summary>
    public static readonly CustomEvent OnCardClicked = new();
    /// <summary>An item went back to the tray: the template of its card and the item.</summary>
    public static readonly CustomEvent<Template, DecorateItem> OnItemRemoved = new();
    /// <summary>A card was dropped on a valid place: the dragged card and its item.</summary>
    public static readonly CustomEvent<Card, DecorateItem> OnItemAdded = new();
    /// <summary>A dragged card's item showed up in the room for the first time.</summary>
    public static readonly CustomEvent OnItemVisible = new();
    /// <summary>Something settled; every item re-checks its contacts.</summary>
    public static readonly CustomEvent OnItemPlaced = new();
    /// <summary>A move was accepted; the payload is the world position of the moved item's parent.</summary>
    public static readonly CustomEvent<Vector3> OnItemSelected = new();
    /// <summary>A drop or a release landed on a wrong place.</summary>
    public static readonly CustomEvent OnItemInWrongPlace = new();
    /// <summary>Cards of the whole level.</summary>
    public static readonly CustomEvent<int> OnTotalItems = new();
    /// <summary>Next or Done was pressed.</summary>
    public static readonly CustomEvent OnItemsSet = new();
    /// <summary>The last region is done; the review follows.</summary>
    public static readonly CustomEvent OnLevelComplete = new();
    /// <summary>Number of regions of the room.</summary>
    public static readonly CustomEvent<int> OnTotalRegions = new();
    /// <summary>A region becomes the active one.</summary>
    public static readonly CustomEvent<int> OnRegionStart = new();
    /// <summary>A region is finished; the next one starts.</summary>
    public static readonly CustomEvent<int> OnRegionComplete = new();
    /// <summary>The customer's verdict, 0 (very negative) to 3 (very positive).</summary>
    public static readonly CustomEvent<int> OnCustomerReview = new();
    /// <summary>The truck began its drive-in.</summary>
    public static readonly CustomEvent OnStartingCutScene = new();
    /// <summary>The intro was seen before: the truck stands ready and play starts at once.</summary>
    public static readonly CustomEvent OnNoCutScene = new();
    /// <summary>The truck parked at the end of its drive-in.</summary>
    public static readonly CustomEvent OnTruckStopped = new();
    /// <summary>Turn the view; the payload is the signed multiplier of the pressed rotate button.</summary>
    public static readonly CustomEvent<int> OnRotateCamera = new();
    public static readonly CustomEvent OnZoomIn = new();
    public static readonly CustomEvent OnZoomOut = new();
    /// <summary>Play starts: region 0's view, locked looks elsewhere, the tray a moment later.</summary>
    public static readonly CustomEvent OnStartGame = new();
}
