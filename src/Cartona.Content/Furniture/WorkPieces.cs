/*
 * Builds office and shop furniture from scaled primitive meshes. Each builder makes a root under
 * the given parent, hangs its parts on that root in local coordinates, and returns the root's
 * scene object, so a caller can move or turn the whole piece through it. Floor level is y = 0, x
 * is centred and the front faces -z. Part positions are centres, so changing a height means moving
 * the centre by half as much and shifting whatever rests on it.
 */
using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using static Cartona.Content.Furniture.Pieces;

namespace Cartona.Content.Furniture;

/// <summary>The pieces of a workplace: the office's desk, chair and files, and the shop's counter.</summary>
internal static class WorkPieces
{
    /// <summary>A writing desk with a drawer block on its right, its open side facing -z.</summary>
    public static SceneObject Desk(World w, Paints p, Transform? parent)
    {
        var t = Root(w, parent).Transform;
        Part(w, "Top", Mesh.Cube, p.Wood, new Vector3(0f, 0.72f, 0f), new Vector3(1.4f, 0.06f, 0.7f), t);
        // Centre 0.345 with height 0.69 spans 0 to 0.69, exactly where the underside of the top
        // lies (0.72 - 0.03); the left leg uses the same numbers.
        Part(w, "Drawers", Mesh.Cube, p.WoodDark, new Vector3(0.45f, 0.345f, 0f), new Vector3(0.45f, 0.69f, 0.64f), t);
        // Pulls sit at heights 0.15, 0.35 and 0.55, their backs touching the block's front face at
        // z = -0.32.
        for (int i = 0; i < 3; i++)
            Part(w, "Pull", Mesh.Cube, p.Metal, new Vector3(0.45f, 0.15f + i * 0.2f, -0.33f), new Vector3(0.16f, 0.03f, 0.02f), t, shadow: false);
        Part(w, "LegL", Mesh.Cube, p.WoodDark, new Vector3(-0.64f, 0.345f, 0f), new Vector3(0.06f, 0.69f, 0.64f), t);
        Part(w, "Back", Mesh.Cube, p.WoodDark, new Vector3(-0.1f, 0.45f, 0.3f), new Vector3(1.05f, 0.4f, 0.03f), t, shadow: false);
        return t.SceneObject;
    }

    /// <summary>A swivel chair on five rolling feet, its back away from the front.</summary>
    public static SceneObject OfficeChair(World w, Paints p, Transform? parent)
    {
        var t = Root(w, parent).Transform;
        for (int i = 0; i < 5; i++)
        {
            // Five feet stand 72 degrees apart; the angle is in radians for Sin and Cos and is
            // converted to degrees for the part's rotation.
            float a = i * MathF.Tau / 5;
            // The bar is long in z and yawed by the same angle, so it points outward; centred 0.14
            // out, it reaches 0.29 and covers the wheel at 0.27.
            Part(w, "Foot", Mesh.Cube, p.Tyre, new Vector3(MathF.Sin(a) * 0.14f, 0.05f, MathF.Cos(a) * 0.14f),
                new Vector3(0.05f, 0.04f, 0.3f), t, new Vector3(0f, a * 180f / MathF.PI, 0f), false);
            Part(w, "Wheel", Mesh.Sphere, p.Tyre, new Vector3(MathF.Sin(a) * 0.27f, 0.03f, MathF.Cos(a) * 0.27f),
                new Vector3(0.06f, 0.06f, 0.06f), t, shadow: false);
        }
        Part(w, "Column", Mesh.Cylinder, p.Metal, new Vector3(0f, 0.25f, 0f), new Vector3(0.07f, 0.4f, 0.07f), t, shadow: false);
        Part(w, "Seat", Mesh.Cube, p.Teal, new Vector3(0f, 0.49f, 0f), new Vector3(0.56f, 0.1f, 0.54f), t);
        Part(w, "Back", Mesh.Cube, p.Teal, new Vector3(0f, 0.8f, 0.25f), new Vector3(0.5f, 0.5f, 0.08f), t);
        Part(w, "Headrest", Mesh.Cube, p.TealLight, new Vector3(0f, 1.0f, 0.24f), new Vector3(0.3f, 0.1f, 0.07f), t, shadow: false);
        return t.SceneObject;
    }

    /// <summary>A tall metal cabinet of four drawers, the handles facing -z.</summary>
    public static SceneObject FilingCabinet(World w, Paints p, Transform? parent)
    {
        var t = Root(w, parent).Transform;
        Part(w, "Body", Mesh.Cube, p.Metal, new Vector3(0f, 0.65f, 0f), new Vector3(0.5f, 1.3f, 0.6f), t);
        for (int i = 0; i < 4; i++)
        {
            // Centres run 0.18, 0.49, 0.80, 1.11; fronts 0.27 high leave gaps of 0.04 and end at
            // 1.245, below the body's top at 1.3.
            float y = 0.18f + i * 0.31f;
            Part(w, "Drawer", Mesh.Cube, p.Appliance, new Vector3(0f, y, -0.3f), new Vector3(0.44f, 0.27f, 0.02f), t, shadow: false);
            Part(w, "Handle", Mesh.Cube, p.Tyre, new Vector3(0f, y + 0.06f, -0.32f), new Vector3(0.16f, 0.03f, 0.03f), t, shadow: false);
        }
        return t.SceneObject;
    }

    /// <summary>A shop counter: a panelled front towards -z, a wooden top and a till at one end.</summary>
    public static SceneObject ShopCounter(World w, Paints p, Transform? parent)
    {
        var t = Root(w, parent).Transform;
        Part(w, "Body", Mesh.Cube, p.TealLight, new Vector3(0f, 0.45f, 0f), new Vector3(1.8f, 0.9f, 0.66f), t);
        Part(w, "Top", Mesh.Cube, p.Wood, new Vector3(0f, 0.92f, 0f), new Vector3(1.8f, 0.05f, 0.7f), t);
        // Panels centre on x = -0.58, 0 and 0.58, leaving 0.1 between them, and stay behind the
        // top's front edge at z = -0.35.
        for (int i = 0; i < 3; i++)
            Part(w, "Panel", Mesh.Cube, p.Teal, new Vector3(-0.58f + i * 0.58f, 0.45f, -0.335f), new Vector3(0.48f, 0.62f, 0.02f), t, shadow: false);
        Part(w, "Till", Mesh.Cube, p.Tyre, new Vector3(0.6f, 0.96f, 0.05f), new Vector3(0.34f, 0.08f, 0.3f), t, shadow: false);
        Part(w, "Display", Mesh.Cube, p.Screen, new Vector3(0.6f, 1.02f, 0.14f), new Vector3(0.26f, 0.06f, 0.04f), t, new Vector3(-20f, 0f, 0f), false);
        return t.SceneObject;
    }
}
