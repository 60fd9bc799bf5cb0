using Cartona.Content.Furniture;
using Cartona.Engine;
using Cartona.Engine.Scenes;

namespace Cartona.Content.LevelFormat;

/// <summary>
/// The one place a loading level's item placement becomes a scene object: the furniture is built,
/// placed and put on the items layer here, and <see cref="Assemble"/> is where the carry play joins
/// each item to its placement (its grab type, its stack and its flight into the truck).
/// </summary>
internal static class ItemAssembly
{
    /// <summary>Builds every item under one parent, in file order; the result's index is the item's index.</summary>
    public static IReadOnlyList<SceneObject> BuildAll(World world, Paints paints, IReadOnlyList<ItemPlacement> items, Transform parent)
    {
        var built = new SceneObject[items.Count];
        for (int i = 0; i < items.Count; i++)
        {
            built[i] = Place(world, paints, items[i].Placement, parent);
            built[i].Name = $"{items[i].Placement.Kind.Name} {items[i].Id}";
            built[i].Layer = Layers.Items;
        }
        for (int i = 0; i < items.Count; i++)
            Assemble(items[i], built[i], items[i].StackedOn >= 0 ? built[items[i].StackedOn] : null);
        return built;
    }

    /// <summary>Builds a placed piece of furniture under <paramref name="parent"/>.</summary>
    public static SceneObject Place(World world, Paints paints, Placement placement, Transform? parent)
    {
        var piece = placement.Kind.Build(world, paints, parent);
        piece.Transform.Position = placement.Position;
        piece.Transform.EulerAngles = new(0f, placement.Yaw, 0f);
        if (placement.Scale != 1f) piece.Transform.LocalScale = new(placement.Scale);
        return piece;
    }

    /// <summary>Joins a built item to its placement; <paramref name="below"/> is the item it rests on, if any.</summary>
    // TODO: the carriable item (claim state, stacking, carry record, flight) is attached here once it exists.
    private static void Assemble(ItemPlacement placement, SceneObject item, SceneObject? below)
    {
    }
}
