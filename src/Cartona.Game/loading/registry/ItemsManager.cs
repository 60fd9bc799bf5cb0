using System.Numerics;
using Cartona.Engine.Scenes;

namespace Zemko.Cartona;

/// <summary>
/// The loading scene's registry of items still free to fetch: chooses the item an NPC worker fetches
/// next, gives at most one NPC worker a rest per level instead of an item, and forgets an item as soon
/// as a worker starts taking it. Items never return to the free list.
/// </summary>
public sealed class ItemsManager : Component
{
    /// <summary>An item this far away or farther is never chosen.</summary>
    public const float MaxChoiceDistance = 1000f;
    /// <summary>The rest falls on one of these counted requests: 3 to 6.</summary>
    public const int MinRestInterval = 3, MaxRestIntervalExclusive = 7;

    public static ItemsManager? instance;

    /// <summary>The object under which all items of the level lie; this object when unset.</summary>
    [Required] public SceneObject interactableParent = null!;
    public bool _isTutorialLevel;
    [Required] public IntVariable _totalItemsCount = null!;
    public PickUpItems[] pickUpItems = Array.Empty<PickUpItems>();
    private readonly List<PickUpItems> _pickUpItemsCollection = new();
    private readonly WorkerRestingState _workerRestingState = new();
    public int _randomeRestInterval;
    public int _itemIncrement;

    /// <summary>Items not yet taken, in the order found.</summary>
    public IReadOnlyList<PickUpItems> FreeItems => _pickUpItemsCollection;
    public WorkerRestingState RestingState => _workerRestingState;

    protected override void OnCreate()
    {
        if (instance != null && !instance.IsDestroyRequested) return;
        instance = this;
        pickUpItems = (interactableParent ?? SceneObject).GetComponentsInChildren<PickUpItems>();
        _pickUpItemsCollection.Clear();
        _pickUpItemsCollection.AddRange(pickUpItems);
        if (_totalItemsCount != null) _totalItemsCount.Value = pickUpItems.Length;
        _itemIncrement = 0;
        _randomeRestInterval = World.Random.Range(MinRestInterval, MaxRestIntervalExclusive);
    }

    protected override void OnStart()
    {
        if (instance == this) FreeOrphanedBottoms();
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        if (_totalItemsCount != null) _totalItemsCount.Value = 0;
        instance = null;
    }

    /// <summary>Chooses the nearest free item for <paramref name="npc"/> and assigns it, or sends the worker idle.</summary>
    public void GetNearestItem(NpcNavigation npc)
    {
        if (_pickUpItemsCollection.Count == 0)
        {
            npc.NoItemGoToIdel();
            return;
        }
        float best = MaxChoiceDistance;
        PickUpItems? chosen = null;
        Vector3 from = npc.Transform.Position;
        // From the end: on equal distances the later entry, met first, stays chosen.
        for (int i = _pickUpItemsCollection.Count - 1; i >= 0; i--)
        {
            var item = _pickUpItemsCollection[i];
            if (!IsCandidate(item)) continue;
            float d = Vector3.Distance(from, item.Transform.Position);
            if (d < best)
            {
                best = d;
                chosen = item;
            }
        }
        if (chosen == null)
        {
            npc.NoItemGoToIdel();
            return;
        }
        npc.GetItem(chosen);
        npc.GetItemData(chosen.GetItemDataForAI());
    }

    /// <summary>An NPC worker asks for work: once per level the counted request gives a rest instead.</summary>
    public void GetItemOrRest(NpcNavigation npc)
    {
        if (!_isTutorialLevel && !_workerRestingState.IsRestingSequenceComplete)
        {
            _itemIncrement++;
            if (_itemIncrement == _randomeRestInterval && !_workerRestingState.IsSomeoneResting)
            {
                _workerRestingState.IsSomeoneResting = true;
                npc.IsResting = true;
                return;
            }
        }
        if (npc.IsResting) return;
        GetNearestItem(npc);
    }

    public void RemoveItemFromCollection(PickUpItems item) => _pickUpItemsCollection.Remove(item);

    /// <summary>The player woke the resting worker: no further rest in this level.</summary>
    public void LazyWorkerSet() => _workerRestingState.ResetingSequenceComplete();

    private static bool IsCandidate(PickUpItems item) =>
        item.isSpaceAvailable
        && item.ItemState is not (Enums.ItemState.InPlayerHand or Enums.ItemState.InAIHand)
        && item.ItemType != Enums.ItemType.BottomItem
        && !item.IsDestroyRequested;

    /// <summary>
    /// A bottom item that no top item rests on could never be taken by anyone, and the level would wait
    /// for it forever; such an item starts as a normal one.
    /// </summary>
    private void FreeOrphanedBottoms()
    {
        foreach (var item in pickUpItems)
        {
            if (item.ItemType != Enums.ItemType.BottomItem) continue;
            bool covered = false;
            foreach (var other in pickUpItems)
            {
                if (other != item && other.ItemType == Enums.ItemType.TopItem && other.pickUpItem == item) { covered = true; break; }
            }
            if (covered) continue;
            World.Log.Warning($"Item {item.idName} ({item.Name}) is a bottom item with nothing on top; it starts free.");
            item.OnTopItemPicked();
        }
    }
}
