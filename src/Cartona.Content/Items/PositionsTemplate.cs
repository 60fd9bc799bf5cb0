using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Scenes;
using Zemko.Cartona;

namespace Cartona.Content.Items;

/// <summary>
/// The standing spot and the hand targets every pick-up item carries, laid out for an item of unit size
/// whose front faces -z. The item assembly moves them to fit each piece of furniture.
/// </summary>
public static class PositionsTemplate
{
    public const string Name = "Positions";

    public static Template Create() => new(Name, Build);

    private static SceneObject Build(World world)
    {
        var root = world.CreateObject(Name);
        foreach (var (path, local) in ItemsSetupManager.DefaultLayout) Child(world, root.Transform, path, local);
        return root;
    }

    /// <summary>Makes the object at <paramref name="path"/> below <paramref name="root"/>, with any missing groups on the way.</summary>
    private static void Child(World world, Transform root, string path, Vector3 local)
    {
        var parent = root;
        foreach (var part in path.Split('/')) parent = parent.Find(part) ?? world.CreateObject(part, parent).Transform;
        parent.LocalPosition = local;
    }
}
