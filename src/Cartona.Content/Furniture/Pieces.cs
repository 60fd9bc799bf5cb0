using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Kit = Cartona.Content.Scenes.SceneKit;

namespace Cartona.Content.Furniture;

/// <summary>What every furniture builder starts from: an empty root, and coloured primitives under it.</summary>
internal static class Pieces
{
    public static SceneObject Root(World world, Transform? parent)
    {
        var o = world.CreateObject("Piece", parent);
        return o;
    }

    /// <summary>A primitive under <paramref name="parent"/>; small trims cast no shadow.</summary>
    public static SceneObject Part(World world, string name, Mesh mesh, Material paint, Vector3 at, Vector3 size, Transform parent,
        Vector3? euler = null, bool shadow = true) =>
        Kit.Shape(world, name, mesh, paint, at, size, parent, euler, shadow);
}
