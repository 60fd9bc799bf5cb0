using System.Numerics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;

namespace Zemko.Cartona;

/// <summary>
/// A piece of furniture that workers carry to the truck: its claim state, its place in a stack of two,
/// the operations workers call while they notice, take, carry, throw or drop it, and the per-item
/// notifications of the tutorial and the carry animation.
/// </summary>
public class PickUpItems : Component
{
    /// <summary>Raised when a worker's hands hold the item.</summary>
    public event Action? OnItemInHand;
    /// <summary>Raised every frame while the item is carried, with the carrier's speed.</summary>
    public event Action<float>? OnAnimaitonPlay;

    public int idName;
    /// <summary>True while an NPC worker may choose the item; true only in <see cref="Enums.ItemState.NotAssigned"/>.</summary>
    public bool isSpaceAvailable;
    public Enums.ItemState ItemState { get; set; }
    public PickUpItemsData itemsData = new();
    public Enums.ItemType ItemType { get; set; }
    /// <summary>For a top item, the item it rests on; empty otherwise and once the top item is held.</summary>
    public PickUpItems? pickUpItem;
    public ItemSelectedWiggle? itemSelected;
    public ItemsOutlineController? itemsOutline;
    private ThrowableItem? _throwableItem;
    /// <summary>Effect shown while the item is held; may be absent.</summary>
    public SceneObject? particle;
    /// <summary>Shows the item through what hides it while a worker carries it; may be absent.</summary>
    public Silhouette? _silhouette;

    protected override void OnStart()
    {
        itemSelected ??= GetComponent<ItemSelectedWiggle>();
        itemsOutline ??= GetComponent<ItemsOutlineController>();
        _throwableItem ??= GetComponent<ThrowableItem>();
        _silhouette ??= GetComponent<Silhouette>();
        if (ItemType == Enums.ItemType.TopItem && pickUpItem != null && pickUpItem != this) pickUpItem.DisableItem();
    }

    protected override void OnDisable()
    {
        // A top item leaving the scene before it was taken frees what it stood on; quietly, because
        // nothing new became reachable for a worker that is already searching.
        if (ItemType == Enums.ItemType.TopItem) ReleaseBottom(announce: false);
    }

    public PickUpItems GetItem() => this;

    public void ItemNearPlayer() => itemsOutline?.NearPlayer();

    public void AwayFromPlayer() => itemsOutline?.DisableOutline();

    /// <summary>The player's pick-up timer completed; the worker writes <see cref="Enums.ItemState.InPlayerHand"/> itself.</summary>
    public PickUpItemsData GetItemDataForPlayer()
    {
        Claim();
        return itemsData;
    }

    /// <summary>The registry sends an NPC worker to this item.</summary>
    public PickUpItemsData GetItemDataForAI()
    {
        Claim();
        itemSelected?.ItemSelected();
        return itemsData;
    }

    /// <summary>The assigned NPC worker has arrived at the standing spot.</summary>
    public void ItemInAIHand()
    {
        ItemState = Enums.ItemState.InAIHand;
        SwitchLayer();
    }

    /// <summary>The taking worker faces the item and its arms are about to reach.</summary>
    public void ItemBeingPicked()
    {
        if (ItemType == Enums.ItemType.TopItem) ReleaseBottom(announce: true);
        itemSelected?.ItemPicked();
        itemsOutline?.DisableOutline();
    }

    /// <summary>The carrying worker's arms report the grab complete.</summary>
    public void ItemInHand()
    {
        OnItemInHand?.Invoke();
        pickUpItem = null;
        particle?.SetActive(true);
    }

    /// <summary>Forwarded every frame while carried: the carrier's speed.</summary>
    public void ItemAnimationValue(float value) => OnAnimaitonPlay?.Invoke(value);

    /// <summary>Drawn through what hides it (in <paramref name="color"/> when given) while carried.</summary>
    public void ShowThrough(bool carried, Color? color)
    {
        var s = _silhouette ??= GetComponent<Silhouette>();
        if (s == null) return;
        if (color is { } c) s.Color = c;
        s.Enabled = carried;
    }

    /// <summary>The carrier reached the truck: the item flies in.</summary>
    public void ThrowAwayItem()
    {
        particle?.SetActive(false);
        ShowThrough(false, null);
        itemsData.DisablePhysics();
        if (_throwableItem != null) _throwableItem.ItemThrown();
        // Without a flight the item would hang in the air at the truck for the rest of the level.
        else SceneObject.SetActive(false);
    }

    /// <summary>Time ran out while the player was taking or carrying the item: it falls where it is.</summary>
    public void DropItem()
    {
        ShowThrough(false, null);
        itemsData.EnablePhysics();
    }

    public void ItemClicked() => itemSelected?.ItemSelected();

    /// <summary>Locks the item as the bottom of a stack.</summary>
    public void DisableItem()
    {
        isSpaceAvailable = false;
        ItemState = Enums.ItemState.Assigned;
        ItemType = Enums.ItemType.BottomItem;
    }

    public void OnTopItemPicked()
    {
        ItemState = Enums.ItemState.NotAssigned;
        isSpaceAvailable = true;
        ItemType = Enums.ItemType.Normal;
    }

    private void Claim()
    {
        isSpaceAvailable = false;
        ItemState = Enums.ItemState.Assigned;
        StandUpright();
    }

    /// <summary>
    /// A piece knocked onto its side is set upright where it lies before a worker walks to it: its standing
    /// spot and hand targets turn with it, and tilted they sent the worker to a spot in the air and turned
    /// it over on arrival, so the piece could never be lifted and the level never finished.
    /// </summary>
    private void StandUpright()
    {
        var t = Transform;
        if (t.Up.Y >= UprightCos) return;
        var forward = t.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-4f) forward = -t.Up with { Y = 0f };
        if (forward.LengthSquared() < 1e-6f) forward = Vector3.UnitZ;
        t.Rotation = MathUtil.LookRotation(Vector3.Normalize(forward));
    }

    /// <summary>Cosine of the tilt beyond which a piece counts as fallen over.</summary>
    private const float UprightCos = 0.97f;

    private void ReleaseBottom(bool announce)
    {
        var below = pickUpItem;
        // Only a still-locked bottom is freed: once released it may already be claimed by a worker,
        // and resetting it then would hand the same item out twice.
        if (below == null || below.ItemType != Enums.ItemType.BottomItem) return;
        below.OnTopItemPicked();
        if (announce) EventManager.OnBottomItemAvailable?.Invoke();
    }

    /// <summary>Held by an NPC worker, the item moves to the layer the player's reach ignores.</summary>
    private void SwitchLayer()
    {
        int layer = Layers.NameToLayer("DecorationItems");
        if (layer >= 0) SceneObject.Layer = layer;
    }
}
