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
        Child(world, root.Transform, ItemsSetupManager.StandingPath, new Vector3(0f, 0f, -1f));
        Child(world, root.Transform, ItemsSetupManager.InitialRightPath, new Vector3(0.35f, 0.5f, -0.5f));
        Child(world, root.Transform, ItemsSetupManager.InitialLeftPath, new Vector3(-0.35f, 0.5f, -0.5f));
        Child(world, root.Transform, ItemsSetupManager.FinalRightPath, new Vector3(0.3f, 0.9f, -0.55f));
        Child(world, root.Transform, ItemsSetupManager.FinalLeftPath, new Vector3(-0.3f, 0.9f, -0.55f));
        return root;
    }

    /// <summary>Makes the object at <paramref name="path"/> below <paramref name="root"/>, with any missing groups on the way.</summary>
    private static void Child(World world, Transform root, string path, Vector3 local)
    {
        var parent = root;
        var parts = path.Split('/');
        for (int i = 0; i < parts.Length; i++)
        {
            var next = parent.Find(parts[i]) ?? world.CreateObject(parts[i], parent).Transform;
            parent = next;
        }
        parent.LocalPosition = local;
    }
}
