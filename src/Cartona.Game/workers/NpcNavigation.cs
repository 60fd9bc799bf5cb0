using Cartona.Engine.Scenes;

namespace Zemko.Cartona;

/// <summary>An NPC worker steered over the navigation grid.</summary>
// TODO: states, item fetching and upgrades come with the NPC worker work.
public class NpcNavigation : Component
{
    internal Transform? _exitPosition;
    internal Transform? _idelPosition;

    /// <summary>The target item.</summary>
    public PickUpItems? pickUpItems;
    /// <summary>The target item's grab data.</summary>
    public PickUpItemsData? itemsData;
    /// <summary>The worker rests or has been told to rest.</summary>
    public bool IsResting { get; set; }

    /// <summary>The item manager chose <paramref name="items"/> for this worker.</summary>
    public void GetItem(PickUpItems items) => pickUpItems = items;

    /// <summary>Assigns the chosen item's grab data; the full version walks to its standing spot.</summary>
    public void GetItemData(PickUpItemsData data) => itemsData = data;

    /// <summary>No item is free: forget any item; the full version walks back to the idle spot.</summary>
    public void NoItemGoToIdel()
    {
        pickUpItems = null;
        itemsData = null;
    }

    /// <summary>Stores the exit point at the truck and this worker's idle spot.</summary>
    public void GetPositions(Transform? exitPos, Transform? idelPos)
    {
        _exitPosition = exitPos;
        _idelPosition = idelPos;
    }
}
