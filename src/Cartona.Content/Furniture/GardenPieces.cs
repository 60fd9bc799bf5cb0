/*
 * Builds three outdoor pieces from unit primitives, where a part's size is its extent in metres
 * and its position is its centre. Each builder makes an empty root through Root, hangs coloured
 * shapes under it with Part and hands the root back. FurnitureCatalogue holds these methods as
 * builders, and FurnitureKind.Build calls them and renames the root. The catalogue's sizes are
 * written separately, so a changed outline needs its entry changed too.
 */
using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using static Cartona.Content.Furniture.Pieces;

namespace Cartona.Content.Furniture;

/// <summary>What lives in the shed and the garden: the bicycle, the wheelbarrow and the bench.</summary>
internal static class GardenPieces
{
    /// <summary>
    /// A quarter turn about z, in degrees, lays a cylinder's upright axis along x, so a wheel
    /// stands on its rim and rolls along z.
    /// </summary>
    private static readonly Vector3 Edgewise = new(0f, 0f, 90f);

    /// <summary>A bicycle standing upright, its front wheel towards -z.</summary>
    public static SceneObject Bicycle(World w, Paints p, Transform? parent)
    {
        var t = Root(w, parent).Transform;
        foreach (float z in new[] { -0.52f, 0.52f })
        {
            Part(w, "Tyre", Mesh.Cylinder, p.Tyre, new Vector3(0f, 0.33f, z), new Vector3(0.66f, 0.05f, 0.66f), t, Edgewise);
            // The hub is 0.01 wider than the tyre, so it stands 0.005 proud on both sides instead
            // of being buried inside it.
            Part(w, "Hub", Mesh.Cylinder, p.Hub, new Vector3(0f, 0.33f, z), new Vector3(0.5f, 0.06f, 0.5f), t, Edgewise, false);
        }
        Part(w, "Bar", Mesh.Cube, p.Coral, new Vector3(0f, 0.62f, 0f), new Vector3(0.05f, 0.05f, 0.9f), t, shadow: false);
        Part(w, "Down", Mesh.Cube, p.Coral, new Vector3(0f, 0.48f, -0.2f), new Vector3(0.05f, 0.05f, 0.75f), t, new Vector3(-35f, 0f, 0f), false);
        Part(w, "Fork", Mesh.Cube, p.Coral, new Vector3(0f, 0.6f, -0.48f), new Vector3(0.05f, 0.6f, 0.05f), t, new Vector3(-10f, 0f, 0f), false);
        Part(w, "Post", Mesh.Cube, p.Coral, new Vector3(0f, 0.62f, 0.3f), new Vector3(0.05f, 0.5f, 0.05f), t, shadow: false);
        Part(w, "Saddle", Mesh.Cube, p.Tyre, new Vector3(0f, 0.9f, 0.32f), new Vector3(0.14f, 0.05f, 0.24f), t, shadow: false);
        Part(w, "Handlebar", Mesh.Cube, p.Metal, new Vector3(0f, 0.96f, -0.52f), new Vector3(0.5f, 0.04f, 0.04f), t, shadow: false);
        return t.SceneObject;
    }

    /// <summary>A wheelbarrow: its wheel at the front (-z), the tub behind it and the handles at the back.</summary>
    public static SceneObject Wheelbarrow(World w, Paints p, Transform? parent)
    {
        var t = Root(w, parent).Transform;
        // The centre height equals the radius, 0.36 / 2 = 0.18, so the wheel just touches the
        // ground.
        Part(w, "Wheel", Mesh.Cylinder, p.Tyre, new Vector3(0f, 0.18f, -0.52f), new Vector3(0.36f, 0.1f, 0.36f), t, Edgewise);
        Part(w, "Tub", Mesh.Cube, p.Teal, new Vector3(0f, 0.5f, -0.05f), new Vector3(0.7f, 0.36f, 0.8f), t);
        Part(w, "Soil", Mesh.Cube, p.WoodDark, new Vector3(0f, 0.67f, -0.05f), new Vector3(0.6f, 0.02f, 0.7f), t, shadow: false);
        foreach (float x in new[] { -0.27f, 0.27f })
        {
            Part(w, "Handle", Mesh.Cube, p.Wood, new Vector3(x, 0.45f, 0.25f), new Vector3(0.05f, 0.05f, 1.3f), t, new Vector3(-8f, 0f, 0f), false);
            // Each leg runs from y 0 to 0.32, which is the tub's underside (0.5 - 0.18); move the
            // tub and the legs must follow.
            Part(w, "Leg", Mesh.Cube, p.Metal, new Vector3(x, 0.16f, 0.25f), new Vector3(0.04f, 0.32f, 0.04f), t, shadow: false);
        }
        return t.SceneObject;
    }

    /// <summary>A slatted garden bench, the seat's front towards -z.</summary>
    public static SceneObject GardenBench(World w, Paints p, Transform? parent)
    {
        var t = Root(w, parent).Transform;
        // Slats 0.13 deep at a pitch of 0.16 leave gaps of 0.03; their centres fall at z -0.2,
        // -0.04 and 0.12.
        for (int i = 0; i < 3; i++)
            Part(w, "Slat", Mesh.Cube, p.Wood, new Vector3(0f, 0.44f, -0.2f + i * 0.16f), new Vector3(1.5f, 0.04f, 0.13f), t);
        for (int i = 0; i < 2; i++)
            Part(w, "BackSlat", Mesh.Cube, p.Wood, new Vector3(0f, 0.6f + i * 0.18f, 0.27f), new Vector3(1.5f, 0.12f, 0.04f), t);
        foreach (float x in new[] { -0.68f, 0.68f })
        {
            Part(w, "Side", Mesh.Cube, p.Tyre, new Vector3(x, 0.22f, 0f), new Vector3(0.05f, 0.44f, 0.5f), t, shadow: false);
            Part(w, "Arm", Mesh.Cube, p.Tyre, new Vector3(x, 0.62f, -0.02f), new Vector3(0.06f, 0.05f, 0.52f), t, shadow: false);
            // The uprights stand just behind the arms and carry the back slats; their top, 0.62 +
            // 0.225 = 0.845, gives the bench its height.
            Part(w, "Upright", Mesh.Cube, p.Tyre, new Vector3(x, 0.62f, 0.28f), new Vector3(0.05f, 0.45f, 0.05f), t, shadow: false);
        }
        return t.SceneObject;
    }
}
