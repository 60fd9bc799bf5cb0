/*
 * Builds the smaller household things and the appliances from scaled primitives, each under a
 * fresh root that the method returns. Positions are part centres in metres with y 0 as the floor,
 * so a part of height h that stands on the floor is placed at h / 2. Trims are sunk slightly into
 * a larger part or set just proud of its face, so they stay visible. FurnitureCatalogue refers to
 * these methods by kind and repeats their outer sizes, which must be kept in step with the shapes
 * here.
 */
using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using static Cartona.Content.Furniture.Pieces;

namespace Cartona.Content.Furniture;

/// <summary>The things a move is made of besides the big pieces: beach things, kitchen things, boxes, appliances, plants.</summary>
internal static class HouseholdPieces
{
    /// <summary>A swim ring lying flat: a loop of striped puffs.</summary>
    public static SceneObject Tube(World w, Paints p, Transform? parent)
    {
        var t = Root(w, parent).Transform;
        // Keep the count even: the paint alternates by index, and the last puff (9, odd) lies next
        // to the first (0, even).
        const int puffs = 10;
        for (int i = 0; i < puffs; i++)
        {
            float a = i * MathF.Tau / puffs;
            // Centres sit on a circle of radius 0.32, 36 degrees apart. Neighbours are about 0.2
            // apart but 0.32 wide, so they merge into a closed ring, and the outer reach of 0.32 +
            // 0.16 = 0.48 gives the catalogue's 0.96.
            Part(w, "Puff", Mesh.Sphere, i % 2 == 0 ? p.Coral : p.Trim, new Vector3(MathF.Sin(a) * 0.32f, 0.14f, MathF.Cos(a) * 0.32f),
                new Vector3(0.32f, 0.28f, 0.32f), t, shadow: i % 2 == 0);
        }
        return t.SceneObject;
    }

    /// <summary>A surf board lying flat, nose towards +z, with a stripe down its length.</summary>
    public static SceneObject SurfBoard(World w, Paints p, Transform? parent)
    {
        var t = Root(w, parent).Transform;
        Part(w, "Board", Mesh.Sphere, p.TealLight, new Vector3(0f, 0.06f, 0f), new Vector3(0.55f, 0.12f, 2.0f), t);
        Part(w, "Stripe", Mesh.Cube, p.Yellow, new Vector3(0f, 0.115f, 0f), new Vector3(0.08f, 0.02f, 1.5f), t, shadow: false);
        // The fin sits at the tail, opposite the nose, and its top at 0.13 sets the piece's
        // height.
        Part(w, "Fin", Mesh.Cube, p.Teal, new Vector3(0f, 0.1f, -0.8f), new Vector3(0.03f, 0.06f, 0.14f), t, shadow: false);
        return t.SceneObject;
    }

    /// <summary>A kitchen chair: a seat on four legs, its back away from the front.</summary>
    public static SceneObject Chair(World w, Paints p, Transform? parent)
    {
        var t = Root(w, parent).Transform;
        Part(w, "Seat", Mesh.Cube, p.Wood, new Vector3(0f, 0.45f, 0f), new Vector3(0.48f, 0.06f, 0.48f), t);
        // The index picks a corner: odd or even chooses the side, the first two are at the front.
        // Leg 2, for example, stands at x -0.2, z 0.2. The legs end at 0.42, the underside of the
        // seat.
        for (int i = 0; i < 4; i++)
            Part(w, "Leg", Mesh.Cube, p.WoodDark, new Vector3(i % 2 == 0 ? -0.2f : 0.2f, 0.21f, i < 2 ? -0.2f : 0.2f),
                new Vector3(0.05f, 0.42f, 0.05f), t, shadow: false);
        Part(w, "Back", Mesh.Cube, p.Wood, new Vector3(0f, 0.75f, 0.22f), new Vector3(0.48f, 0.4f, 0.05f), t);
        // Shifted 0.01 forwards so its rear edge, at z 0.19, stops short of the back, which begins
        // at 0.195.
        Part(w, "Cushion", Mesh.Cube, p.Yellow, new Vector3(0f, 0.49f, -0.01f), new Vector3(0.4f, 0.03f, 0.4f), t, shadow: false);
        return t.SceneObject;
    }

    /// <summary>
    /// A barrel from nested cylinders: a narrow one of full height, and a wider one over the middle
    /// 0.5 m that suggests curved staves and sets the 0.66 width. Only the full-height one casts a
    /// shadow.
    /// </summary>
    public static SceneObject Barrel(World w, Paints p, Transform? parent)
    {
        var t = Root(w, parent).Transform;
        Part(w, "Staves", Mesh.Cylinder, p.Wood, new Vector3(0f, 0.425f, 0f), new Vector3(0.6f, 0.85f, 0.6f), t);
        Part(w, "Bulge", Mesh.Cylinder, p.Wood, new Vector3(0f, 0.425f, 0f), new Vector3(0.66f, 0.5f, 0.66f), t, shadow: false);
        Part(w, "BandLow", Mesh.Cylinder, p.Metal, new Vector3(0f, 0.2f, 0f), new Vector3(0.64f, 0.06f, 0.64f), t, shadow: false);
        Part(w, "BandHigh", Mesh.Cylinder, p.Metal, new Vector3(0f, 0.65f, 0f), new Vector3(0.64f, 0.06f, 0.64f), t, shadow: false);
        return t.SceneObject;
    }

    /// <summary>A stack of dinner plates.</summary>
    public static SceneObject Plates(World w, Paints p, Transform? parent)
    {
        var t = Root(w, parent).Transform;
        // Plates 0.03 thick at a pitch of 0.03 lie flush, so five make exactly 0.15, and the
        // alternating paint tells them apart. Only the lowest casts a shadow.
        for (int i = 0; i < 5; i++)
            Part(w, "Plate", Mesh.Cylinder, i % 2 == 0 ? p.Appliance : p.TealLight, new Vector3(0f, 0.015f + i * 0.03f, 0f),
                new Vector3(0.4f, 0.03f, 0.4f), t, shadow: i == 0);
        return t.SceneObject;
    }

    /// <summary>A cooking pot with its lid and two handles.</summary>
    public static SceneObject Pot(World w, Paints p, Transform? parent)
    {
        var t = Root(w, parent).Transform;
        Part(w, "Pot", Mesh.Cylinder, p.Coral, new Vector3(0f, 0.15f, 0f), new Vector3(0.45f, 0.3f, 0.45f), t);
        // Overlaps the rim by 0.005 and is 0.02 wider than the pot, which makes it the piece's
        // full depth of 0.47.
        Part(w, "Lid", Mesh.Cylinder, p.Metal, new Vector3(0f, 0.31f, 0f), new Vector3(0.47f, 0.03f, 0.47f), t, shadow: false);
        Part(w, "Knob", Mesh.Sphere, p.Tyre, new Vector3(0f, 0.34f, 0f), new Vector3(0.07f, 0.05f, 0.07f), t, shadow: false);
        // The handles' outer ends, at 0.27 + 0.04 = 0.31 from the middle, set the 0.62 width.
        Part(w, "HandleL", Mesh.Cube, p.Tyre, new Vector3(-0.27f, 0.24f, 0f), new Vector3(0.08f, 0.04f, 0.12f), t, shadow: false);
        Part(w, "HandleR", Mesh.Cube, p.Tyre, new Vector3(0.27f, 0.24f, 0f), new Vector3(0.08f, 0.04f, 0.12f), t, shadow: false);
        return t.SceneObject;
    }

    /// <summary>A taped moving box, 0.6 × 0.5 × 0.6 metres before its placement's scale.</summary>
    public static SceneObject Box(World w, Paints p, Transform? parent)
    {
        var t = Root(w, parent).Transform;
        // Kept in a variable because the tape hangs under the carton, not the root, and takes on
        // its scale. Its depth of 1.02 becomes 0.612 m here, 6 mm over each end, and its width of
        // 0.3 becomes 0.18 m.
        var box = Part(w, "Carton", Mesh.Cube, p.Cardboard, new Vector3(0f, 0.25f, 0f), new Vector3(0.6f, 0.5f, 0.6f), t);
        // The tape sits in the carton's unit space, so one strip fits every box size.
        Part(w, "Tape", Mesh.Cube, p.Tape, new Vector3(0f, 0.5f, 0f), new Vector3(0.3f, 0.03f, 1.02f), box.Transform, shadow: false);
        return t.SceneObject;
    }

    /// <summary>
    /// A two-door fridge facing -z. It is one solid body; the seam strip across the front at 1.25
    /// is what divides it into doors.
    /// </summary>
    public static SceneObject Fridge(World w, Paints p, Transform? parent)
    {
        var t = Root(w, parent).Transform;
        Part(w, "Body", Mesh.Cube, p.Appliance, new Vector3(0f, 0.95f, 0f), new Vector3(0.85f, 1.9f, 0.8f), t);
        Part(w, "Seam", Mesh.Cube, p.Metal, new Vector3(0f, 1.25f, -0.405f), new Vector3(0.85f, 0.03f, 0.02f), t, shadow: false);
        // Spans y 1.35 to 1.75, wholly above the seam, so it belongs to the upper door.
        Part(w, "Handle", Mesh.Cube, p.Metal, new Vector3(0.3f, 1.55f, -0.43f), new Vector3(0.05f, 0.4f, 0.05f), t, shadow: false);
        return t.SceneObject;
    }

    /// <summary>A front-loading washing machine, its round door facing -z.</summary>
    public static SceneObject WashingMachine(World w, Paints p, Transform? parent)
    {
        var t = Root(w, parent).Transform;
        Part(w, "Body", Mesh.Cube, p.Appliance, new Vector3(0f, 0.425f, 0f), new Vector3(0.7f, 0.85f, 0.68f), t);
        Part(w, "Panel", Mesh.Cube, p.TealLight, new Vector3(0f, 0.76f, -0.345f), new Vector3(0.66f, 0.12f, 0.02f), t, shadow: false);
        // The 90 degree turn about x points the cylinder's flat face along z; unturned, the door
        // would lie like a plate.
        Part(w, "Door", Mesh.Cylinder, p.Metal, new Vector3(0f, 0.4f, -0.345f), new Vector3(0.46f, 0.03f, 0.46f), t, new Vector3(90f, 0f, 0f), false);
        // Its front, at z -0.37, is 0.01 ahead of the door's, so the glass shows, with a 0.06 ring
        // of door around it.
        Part(w, "Glass", Mesh.Cylinder, p.Glass, new Vector3(0f, 0.4f, -0.36f), new Vector3(0.34f, 0.02f, 0.34f), t, new Vector3(90f, 0f, 0f), false);
        return t.SceneObject;
    }

    /// <summary>A kitchen cooker: four rings on top, the oven door and its knobs facing -z.</summary>
    public static SceneObject Cooker(World w, Paints p, Transform? parent)
    {
        var t = Root(w, parent).Transform;
        Part(w, "Body", Mesh.Cube, p.Appliance, new Vector3(0f, 0.45f, 0f), new Vector3(0.6f, 0.9f, 0.6f), t);
        // Two by two, as with the chair's legs: ring 2 goes to the left at the back. The rings
        // rest on the body's top at 0.9.
        for (int i = 0; i < 4; i++)
            Part(w, "Ring", Mesh.Cylinder, p.Tyre, new Vector3(i % 2 == 0 ? -0.14f : 0.14f, 0.905f, i < 2 ? -0.12f : 0.14f),
                new Vector3(0.18f, 0.01f, 0.18f), t, shadow: false);
        Part(w, "Door", Mesh.Cube, p.Screen, new Vector3(0f, 0.38f, -0.305f), new Vector3(0.46f, 0.36f, 0.02f), t, shadow: false);
        Part(w, "Handle", Mesh.Cube, p.Metal, new Vector3(0f, 0.6f, -0.33f), new Vector3(0.4f, 0.03f, 0.03f), t, shadow: false);
        // Four knobs 0.14 apart, from -0.21 to 0.21, so the row is centred; another count needs
        // another starting x.
        for (int i = 0; i < 4; i++)
            Part(w, "Knob", Mesh.Cylinder, p.Tyre, new Vector3(-0.21f + i * 0.14f, 0.78f, -0.31f), new Vector3(0.05f, 0.02f, 0.05f), t, new Vector3(90f, 0f, 0f), false);
        return t.SceneObject;
    }

    /// <summary>
    /// A potted plant: the main bush reaches 0.1 down into the pot so no gap shows, and the lighter
    /// one, off centre, tops out at 1.35, the piece's height.
    /// </summary>
    public static SceneObject Plant(World w, Paints p, Transform? parent)
    {
        var t = Root(w, parent).Transform;
        Part(w, "Pot", Mesh.Cylinder, p.Terracotta, new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f), t);
        Part(w, "Bush", Mesh.Sphere, p.Leaf, new Vector3(0f, 0.8f, 0f), new Vector3(0.8f, 0.8f, 0.8f), t);
        Part(w, "Bush2", Mesh.Sphere, p.LeafLight, new Vector3(0.2f, 1.1f, -0.1f), new Vector3(0.5f, 0.5f, 0.5f), t, shadow: false);
        return t.SceneObject;
    }

    /// <summary>
    /// A garden tree whose crown starts at 1.1, below the trunk's top at 1.4, so the two join. The
    /// second crown sets the 2.8 height and stays inside the first one's 1.7 footprint.
    /// </summary>
    public static SceneObject Tree(World w, Paints p, Transform? parent)
    {
        var t = Root(w, parent).Transform;
        Part(w, "Trunk", Mesh.Cylinder, p.WoodDark, new Vector3(0f, 0.7f, 0f), new Vector3(0.3f, 1.4f, 0.3f), t);
        Part(w, "Crown", Mesh.Sphere, p.Leaf, new Vector3(0f, 1.9f, 0f), new Vector3(1.7f, 1.6f, 1.7f), t);
        Part(w, "Crown2", Mesh.Sphere, p.LeafLight, new Vector3(0.35f, 2.4f, -0.25f), new Vector3(0.9f, 0.8f, 0.9f), t, shadow: false);
        return t.SceneObject;
    }
}
