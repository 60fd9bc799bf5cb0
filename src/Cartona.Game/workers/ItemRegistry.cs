using Cartona.Engine.Scenes;

namespace Zemko.Cartona;

/// <summary>The workers' way to the level's item registry; every call is safe without a live one.</summary>
internal static class ItemRegistry
{
    private static ItemsManager? Live => ItemsManager.instance is { Stage: < LifeStage.Destroying } m ? m : null;

    public static void RemoveItemFromCollection(PickUpItems item) => Live?.RemoveItemFromCollection(item);

    public static void LazyWorkerSet() => Live?.LazyWorkerSet();

    /// <summary>False when there is no registry to ask.</summary>
    public static bool GetItemOrRest(NpcNavigation npc)
    {
        var registry = Live;
        if (registry == null) return false;
        registry.GetItemOrRest(npc);
        return true;
    }

    public static bool GetNearestItem(NpcNavigation npc)
    {
        var registry = Live;
        if (registry == null) return false;
        registry.GetNearestItem(npc);
        return true;
    }
}
