using Cartona.Content.Furniture;
using Cartona.Engine;
using Cartona.Engine.Scenes;
using Zemko.Cartona;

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
    private static void Assemble(ItemPlacement placement, SceneObject item, SceneObject? below)
    {
        var setup = item.AddComponent<ItemsSetupManager>();
        setup.Initlize();
        var pick = item.GetComponent<PickUpItems>();
        if (pick == null) return;
        pick.idName = placement.Index + 1;
        pick.itemsData.objectGrabType = placement.Grab;
        var flight = item.GetComponent<ThrowableItem>();
        if (flight != null)
        {
            flight.ThrowableType = placement.Flight.Type;
            flight.Angles = placement.Flight.SpinAxis;
            flight.FlipVector = placement.Flight.Flip;
            flight.IsShrinkable = placement.Flight.Shrink;
            flight.ScaleDownFactor = placement.Flight.ScaleDownFactor;
        }
        var bottom = below?.GetComponent<PickUpItems>();
        if (bottom != null)
        {
            pick.ItemType = Zemko.Cartona.Enums.ItemType.TopItem;
            pick.pickUpItem = bottom;
        }
        FitPositions(item, setup);
    }

    /// <summary>
    /// Moves the standing spot in front of the piece (its -z side) and the hands to its sides at a height
    /// the arms reach; the lift raises them a little and draws them in.
    /// </summary>
    private static void FitPositions(SceneObject obj, ItemsSetupManager setup)
    {
        var (centre, size) = ItemsSetupManager.VisualBounds(obj);
        var scale = obj.Transform.LocalScale;
        float front = centre.Z - size.Z * 0.5f;
        float side = MathF.Min(size.X * 0.5f, 0.32f / MathF.Max(0.01f, scale.X));
        float grip = Math.Clamp(centre.Y, 0.35f, 0.95f);
        if (setup.standinPosition != null) setup.standinPosition.LocalPosition = new System.Numerics.Vector3(centre.X, 0f, front - 0.6f / MathF.Max(0.01f, scale.Z));
        for (int hand = 0; hand < 2; hand++)
        {
            float x = centre.X + (hand == 0 ? side : -side);
            var start = new System.Numerics.Vector3(x, grip, front + 0.05f);
            if (setup.initialHandPos[hand] != null) setup.initialHandPos[hand]!.LocalPosition = start;
            if (setup.finalHandPos[hand] != null) setup.finalHandPos[hand]!.LocalPosition = start + new System.Numerics.Vector3(0f, 0.3f, -0.1f);
        }
    }
}
