namespace Zemko.Cartona;

/// <summary>The workers' way to the level's item registry; every call is safe without a live one.</summary>
internal static class ItemRegistry
{
    // TODO: forwards to the item registry once it lands; until then no item is ever handed out.
    public static void RemoveItemFromCollection(PickUpItems item) { _ = item; }

    public static void LazyWorkerSet() { }

    /// <summary>False when there is no registry to ask.</summary>
    public static bool GetItemOrRest(NpcNavigation npc) { _ = npc; return false; }

    public static bool GetNearestItem(NpcNavigation npc) { _ = npc; return false; }
}
