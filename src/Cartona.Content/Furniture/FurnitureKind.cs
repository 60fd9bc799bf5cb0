using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Scenes;
using Zemko.Cartona;

namespace Cartona.Content.Furniture;

/// <summary>
/// One named kind of furniture: its procedural builder, its size and how a worker holds it. A built
/// piece is one root object at the parent's origin with its front facing -z. Standing pieces have
/// their bottom at y 0 and their footprint centred; hanging pieces have the middle of their back at the
/// origin, so a level places them on a wall's face.
/// </summary>
public sealed record FurnitureKind(
    string Name,
    Vector3 Size,
    PickUpItemsData.ObjectGrabType Grab,
    bool Hangs,
    Func<World, Paints, Transform?, SceneObject> Builder)
{
    /// <summary>Builds one piece under <paramref name="parent"/>, named after the kind.</summary>
    public SceneObject Build(World world, Paints paints, Transform? parent = null)
    {
        var piece = Builder(world, paints, parent);
        piece.Name = Name;
        return piece;
    }
}
