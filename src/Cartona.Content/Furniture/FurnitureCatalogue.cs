using System.Numerics;
using Grab = Zemko.Cartona.PickUpItemsData.ObjectGrabType;

namespace Cartona.Content.Furniture;

/// <summary>
/// The closed set of furniture kinds the level files may name. Sizes are the built piece's extent in
/// metres (width x, height y, depth z) before a placement's scale; the loader checks footprints and
/// stacks with them, so a builder and its size change together.
/// </summary>
public static class FurnitureCatalogue
{
    private static readonly SortedDictionary<string, FurnitureKind> Kinds = Build(
        // The tutorial's six, in the order the first level holds them.
        new("tube", new Vector3(0.96f, 0.28f, 0.96f), Grab.Carry, false, HouseholdPieces.Tube),
        new("surfboard", new Vector3(0.55f, 0.13f, 2.0f), Grab.Carry, false, HouseholdPieces.SurfBoard),
        new("chair", new Vector3(0.5f, 0.95f, 0.5f), Grab.Carry, false, HouseholdPieces.Chair),
        new("barrel", new Vector3(0.66f, 0.85f, 0.66f), Grab.Push, false, HouseholdPieces.Barrel),
        new("plates", new Vector3(0.4f, 0.15f, 0.4f), Grab.Carry, false, HouseholdPieces.Plates),
        new("pot", new Vector3(0.62f, 0.36f, 0.47f), Grab.Carry, false, HouseholdPieces.Pot),

        new("sofa", new Vector3(2.9f, 1.2f, 1.05f), Grab.Drag, false, LivingRoomPieces.Sofa),
        new("armchair", new Vector3(1.3f, 1.1f, 0.95f), Grab.Drag, false, LivingRoomPieces.Armchair),
        new("table", new Vector3(1.3f, 0.75f, 0.8f), Grab.Carry, false, (w, p, t) => LivingRoomPieces.Table(w, p, t, new Vector3(1.3f, 0.75f, 0.8f))),
        new("coffee-table", new Vector3(1.5f, 0.5f, 0.8f), Grab.Carry, false, (w, p, t) => LivingRoomPieces.Table(w, p, t, new Vector3(1.5f, 0.5f, 0.8f))),
        new("bookshelf", new Vector3(1.6f, 1.4f, 0.44f), Grab.Drag, false, LivingRoomPieces.Bookshelf),
        new("bed", new Vector3(1.5f, 0.9f, 2.1f), Grab.Drag, false, LivingRoomPieces.Bed),
        new("lamp", new Vector3(0.65f, 1.97f, 0.65f), Grab.Carry, false, LivingRoomPieces.FloorLamp),
        new("tv", new Vector3(1.1f, 0.76f, 0.28f), Grab.Carry, false, LivingRoomPieces.Tv),
        new("rug", new Vector3(3.6f, 0.02f, 2.4f), Grab.Drag, false, LivingRoomPieces.Rug),
        new("fridge", new Vector3(0.85f, 1.9f, 0.85f), Grab.Push, false, HouseholdPieces.Fridge),
        new("washing-machine", new Vector3(0.7f, 0.85f, 0.7f), Grab.Push, false, HouseholdPieces.WashingMachine),
        new("box", new Vector3(0.6f, 0.5f, 0.6f), Grab.Carry, false, HouseholdPieces.Box),
        new("plant", new Vector3(0.8f, 1.35f, 0.8f), Grab.Carry, false, HouseholdPieces.Plant),
        new("tree", new Vector3(1.7f, 2.8f, 1.7f), Grab.Drag, false, HouseholdPieces.Tree),
        new("wardrobe", new Vector3(1.24f, 2.0f, 0.62f), Grab.Drag, false, LivingRoomPieces.Wardrobe),
        new("cooker", new Vector3(0.6f, 0.9f, 0.64f), Grab.Push, false, HouseholdPieces.Cooker),

        // The office and the shop.
        new("desk", new Vector3(1.4f, 0.75f, 0.7f), Grab.Drag, false, WorkPieces.Desk),
        new("office-chair", new Vector3(0.6f, 1.05f, 0.6f), Grab.Push, false, WorkPieces.OfficeChair),
        new("filing-cabinet", new Vector3(0.5f, 1.3f, 0.65f), Grab.Push, false, WorkPieces.FilingCabinet),
        new("shop-counter", new Vector3(1.8f, 1.05f, 0.7f), Grab.Drag, false, WorkPieces.ShopCounter),

        // The shed and the garden.
        new("bicycle", new Vector3(0.5f, 1.0f, 1.7f), Grab.Push, false, GardenPieces.Bicycle),
        new("wheelbarrow", new Vector3(0.7f, 0.7f, 1.6f), Grab.Push, false, GardenPieces.Wheelbarrow),
        new("garden-bench", new Vector3(1.5f, 0.85f, 0.6f), Grab.Drag, false, GardenPieces.GardenBench),

        new("picture", new Vector3(1.02f, 0.77f, 0.05f), Grab.Carry, true, WallPieces.Picture),
        new("clock", new Vector3(0.5f, 0.5f, 0.08f), Grab.Carry, true, WallPieces.Clock),
        new("shelf", new Vector3(1.0f, 0.3f, 0.25f), Grab.Carry, true, WallPieces.Shelf));

    /// <summary>Every kind name, sorted.</summary>
    public static IReadOnlyCollection<string> Names => Kinds.Keys;

    /// <summary>The names of the kinds that hang on a wall, sorted.</summary>
    public static IReadOnlyList<string> HangingNames { get; } = Kinds.Values.Where(k => k.Hangs).Select(k => k.Name).ToArray();

    public static bool TryGet(string name, out FurnitureKind kind) => Kinds.TryGetValue(name, out kind!);

    /// <summary>The kind of <paramref name="name"/>; an unknown name is an error that lists the known kinds.</summary>
    public static FurnitureKind Get(string name) =>
        Kinds.TryGetValue(name, out var kind) ? kind
            : throw new KeyNotFoundException($"unknown furniture kind \"{name}\"; known kinds: {string.Join(", ", Names)}");

    private static SortedDictionary<string, FurnitureKind> Build(params FurnitureKind[] kinds)
    {
        var map = new SortedDictionary<string, FurnitureKind>(StringComparer.Ordinal);
        foreach (var k in kinds) map.Add(k.Name, k);
        return map;
    }
}
