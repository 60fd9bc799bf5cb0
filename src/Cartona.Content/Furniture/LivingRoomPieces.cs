/*
 * Builds the larger home furniture from scaled primitives, with the front towards -z and backs and
 * headboards towards +z. Each method creates its own root, adds parts placed by their centres in
 * metres and returns the root, keeping no state between calls. Parts overlap a little where they
 * meet, so joints show no gaps. Table alone takes a size; the catalogue wraps it in a lambda to
 * fit the builder signature. The other outlines are fixed here and repeated as sizes in
 * FurnitureCatalogue, so both must change together.
 */
using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using static Cartona.Content.Furniture.Pieces;

namespace Cartona.Content.Furniture;

/// <summary>The big pieces of a home: seats, tables, shelves, the bed, the lamp, the television, the wardrobe and the rug.</summary>
internal static class LivingRoomPieces
{
    /// <summary>
    /// A sofa 2.9 wide: the arms' outer faces lie at 1.3 + 0.15 = 1.45 from the middle, and their
    /// inner faces reach 0.05 into the seat.
    /// </summary>
    public static SceneObject Sofa(World w, Paints p, Transform? parent)
    {
        var t = Root(w, parent).Transform;
        Part(w, "Seat", Mesh.Cube, p.Coral, new Vector3(0f, 0.3f, 0f), new Vector3(2.4f, 0.4f, 1f), t);
        Part(w, "Back", Mesh.Cube, p.Coral, new Vector3(0f, 0.75f, 0.4f), new Vector3(2.4f, 0.9f, 0.25f), t);
        Part(w, "ArmL", Mesh.Cube, p.Coral, new Vector3(-1.3f, 0.45f, 0f), new Vector3(0.3f, 0.7f, 1f), t);
        Part(w, "ArmR", Mesh.Cube, p.Coral, new Vector3(1.3f, 0.45f, 0f), new Vector3(0.3f, 0.7f, 1f), t);
        // Sunk 0.01 into the seat and run into the back; at 2.2 wide it leaves 0.05 free beside
        // each arm.
        Part(w, "Cushions", Mesh.Cube, p.CoralLight, new Vector3(0f, 0.56f, -0.05f), new Vector3(2.2f, 0.14f, 0.82f), t, shadow: false);
        // Leans 15 degrees to the side, just in front of the back, whose face is at z 0.275.
        Part(w, "Pillow", Mesh.Sphere, p.Yellow, new Vector3(-0.85f, 0.8f, 0.15f), new Vector3(0.45f, 0.4f, 0.2f), t, new Vector3(0f, 0f, 15f), false);
        return t.SceneObject;
    }

    /// <summary>
    /// An armchair built like the sofa but narrower: arms at 0.56 with half a width of 0.09 give
    /// the 1.3 total. Here the arms cast no shadow; the seat and back do.
    /// </summary>
    public static SceneObject Armchair(World w, Paints p, Transform? parent)
    {
        var t = Root(w, parent).Transform;
        Part(w, "Seat", Mesh.Cube, p.Teal, new Vector3(0f, 0.28f, 0f), new Vector3(1f, 0.36f, 0.9f), t);
        Part(w, "Back", Mesh.Cube, p.Teal, new Vector3(0f, 0.7f, 0.36f), new Vector3(1f, 0.8f, 0.22f), t);
        Part(w, "ArmL", Mesh.Cube, p.Teal, new Vector3(-0.56f, 0.45f, 0f), new Vector3(0.18f, 0.5f, 0.9f), t, shadow: false);
        Part(w, "ArmR", Mesh.Cube, p.Teal, new Vector3(0.56f, 0.45f, 0f), new Vector3(0.18f, 0.5f, 0.9f), t, shadow: false);
        Part(w, "Cushion", Mesh.Cube, p.TealLight, new Vector3(0f, 0.5f, -0.05f), new Vector3(0.86f, 0.1f, 0.7f), t, shadow: false);
        return t.SceneObject;
    }

    /// <summary>A table of <paramref name="size"/> metres: a top on four legs.</summary>
    public static SceneObject Table(World w, Paints p, Transform? parent, Vector3 size)
    {
        var t = Root(w, parent).Transform;
        // Half the top's 0.1 thickness is taken off, so the top, centred at this height, ends
        // exactly at size.Y. For 0.75 the legs are 0.7 long and the top spans 0.65 to 0.75. The
        // height must exceed 0.05.
        float legs = size.Y - 0.05f;
        Part(w, "Top", Mesh.Cube, p.Wood, new Vector3(0f, legs, 0f), new Vector3(size.X, 0.1f, size.Z), t);
        // Leg centres are 0.12 in from the edges: a width of 1.3 gives 0.53. Width and depth must
        // exceed 0.24, or the legs meet or swap sides.
        float lx = size.X * 0.5f - 0.12f, lz = size.Z * 0.5f - 0.12f;
        for (int i = 0; i < 4; i++)
            Part(w, "Leg", Mesh.Cube, p.WoodDark, new Vector3(i % 2 == 0 ? -lx : lx, legs * 0.5f, i < 2 ? -lz : lz),
                new Vector3(0.09f, legs, 0.09f), t, shadow: false);
        return t.SceneObject;
    }

    /// <summary>A low bookshelf, its open front facing -z: two shelves with a few books.</summary>
    public static SceneObject Bookshelf(World w, Paints p, Transform? parent)
    {
        var t = Root(w, parent).Transform;
        // The case is a solid block, set back 0.02 to leave room for the shelves in front within
        // the 0.44 depth.
        Part(w, "Case", Mesh.Cube, p.Wood, new Vector3(0f, 0.7f, 0.02f), new Vector3(1.6f, 1.4f, 0.4f), t);
        // A dark panel on the front face makes the solid case look open; shelves and books must
        // stay ahead of its face at z -0.2 to be seen.
        Part(w, "Inside", Mesh.Cube, p.WoodDark, new Vector3(0f, 0.7f, -0.19f), new Vector3(1.45f, 1.25f, 0.02f), t, shadow: false);
        Material[] covers = { p.Coral, p.Teal, p.Yellow, p.Rug };
        for (int row = 0; row < 2; row++)
        {
            // Row 0 lies at y 0.5 and row 1 at 0.95; the books use the same 0.45 step, so they
            // stay standing on their shelf.
            Part(w, "Shelf", Mesh.Cube, p.Wood, new Vector3(0f, 0.5f + row * 0.45f, -0.2f), new Vector3(1.45f, 0.05f, 0.04f), t, shadow: false);
            // The cover index runs on across the rows and wraps after four: row 0 takes covers 0,
            // 1, 2 and row 1 takes 3, 0, 1. The upper row also starts 0.4 further right.
            for (int b = 0; b < 3; b++)
                Part(w, "Book", Mesh.Cube, covers[(row * 3 + b) % covers.Length],
                    new Vector3(-0.5f + b * 0.22f + row * 0.4f, 0.68f + row * 0.45f, -0.21f), new Vector3(0.16f, 0.32f, 0.03f), t, shadow: false);
        }
        return t.SceneObject;
    }

    /// <summary>
    /// A bed with its head at +z, layered from the frame up; the headboard ends flush with the
    /// frame at z 1.05.
    /// </summary>
    public static SceneObject Bed(World w, Paints p, Transform? parent)
    {
        var t = Root(w, parent).Transform;
        Part(w, "Frame", Mesh.Cube, p.Wood, new Vector3(0f, 0.2f, 0f), new Vector3(1.5f, 0.3f, 2.1f), t);
        Part(w, "Mattress", Mesh.Cube, p.Trim, new Vector3(0f, 0.45f, 0.02f), new Vector3(1.38f, 0.2f, 1.98f), t, shadow: false);
        // Slightly wider and higher than the mattress, 0.02 on each side and on top, so it seems
        // to wrap it. It ends at z 0.35, clear of the pillow, which starts at 0.5.
        Part(w, "Blanket", Mesh.Cube, p.Rug, new Vector3(0f, 0.5f, -0.3f), new Vector3(1.42f, 0.14f, 1.3f), t, shadow: false);
        Part(w, "Pillow", Mesh.Cube, p.CoralLight, new Vector3(0f, 0.6f, 0.7f), new Vector3(0.9f, 0.12f, 0.4f), t, shadow: false);
        Part(w, "Headboard", Mesh.Cube, p.WoodDark, new Vector3(0f, 0.55f, 1.0f), new Vector3(1.5f, 0.7f, 0.1f), t);
        return t.SceneObject;
    }

    /// <summary>
    /// A standing lamp: the pole starts inside the base and ends at 1.65, hidden in the shade,
    /// which spans about 1.53 to 1.97 and sets both height and width.
    /// </summary>
    public static SceneObject FloorLamp(World w, Paints p, Transform? parent)
    {
        var t = Root(w, parent).Transform;
        Part(w, "Base", Mesh.Cylinder, p.Metal, new Vector3(0f, 0.03f, 0f), new Vector3(0.45f, 0.06f, 0.45f), t, shadow: false);
        Part(w, "Pole", Mesh.Cylinder, p.Metal, new Vector3(0f, 0.85f, 0f), new Vector3(0.06f, 1.6f, 0.06f), t);
        Part(w, "Shade", Mesh.Cone, p.Yellow, new Vector3(0f, 1.75f, 0f), new Vector3(0.65f, 0.45f, 0.65f), t);
        return t.SceneObject;
    }

    /// <summary>A flat screen on a small foot, the screen facing -z.</summary>
    public static SceneObject Tv(World w, Paints p, Transform? parent)
    {
        var t = Root(w, parent).Transform;
        Part(w, "Foot", Mesh.Cube, p.Metal, new Vector3(0f, 0.02f, 0f), new Vector3(0.5f, 0.04f, 0.28f), t, shadow: false);
        Part(w, "Neck", Mesh.Cube, p.Metal, new Vector3(0f, 0.1f, 0.03f), new Vector3(0.08f, 0.14f, 0.05f), t, shadow: false);
        // Spans y 0.14 to 0.76 and covers the top of the neck, which ends at 0.17.
        Part(w, "Body", Mesh.Cube, p.Tyre, new Vector3(0f, 0.45f, 0f), new Vector3(1.1f, 0.62f, 0.08f), t);
        // Lies on the body's front face, 0.1 narrower and 0.08 lower than it, so a dark frame is
        // left around the picture.
        Part(w, "Screen", Mesh.Cube, p.Screen, new Vector3(0f, 0.46f, -0.045f), new Vector3(1.0f, 0.54f, 0.01f), t, shadow: false);
        return t.SceneObject;
    }

    /// <summary>A tall two-door wardrobe on a plinth, its doors facing -z.</summary>
    public static SceneObject Wardrobe(World w, Paints p, Transform? parent)
    {
        var t = Root(w, parent).Transform;
        Part(w, "Plinth", Mesh.Cube, p.WoodDark, new Vector3(0f, 0.05f, 0f), new Vector3(1.16f, 0.1f, 0.56f), t, shadow: false);
        // Fills the space between plinth and cornice exactly, from 0.1 to 1.96; a new height means
        // moving the cornice as well.
        Part(w, "Body", Mesh.Cube, p.Wood, new Vector3(0f, 1.03f, 0f), new Vector3(1.2f, 1.86f, 0.6f), t);
        Part(w, "Cornice", Mesh.Cube, p.WoodDark, new Vector3(0f, 1.98f, 0f), new Vector3(1.24f, 0.04f, 0.62f), t, shadow: false);
        foreach (float x in new[] { -0.29f, 0.29f })
        {
            // Doors 0.54 wide centred at 0.29 leave a 0.04 gap in the middle, where the body shows
            // as the line between them.
            Part(w, "Door", Mesh.Cube, p.CoralLight, new Vector3(x, 1.03f, -0.305f), new Vector3(0.54f, 1.74f, 0.02f), t, shadow: false);
            // Scaling the door's x by 0.2 gives 0.058 with the same sign, so each knob sits near
            // the inner edge of its own door.
            Part(w, "Knob", Mesh.Sphere, p.Metal, new Vector3(x * 0.2f, 1.05f, -0.33f), new Vector3(0.05f, 0.05f, 0.05f), t, shadow: false);
        }
        return t.SceneObject;
    }

    /// <summary>
    /// An oval rug: a flat cylinder stretched to 3.6 by 2.4. It is only 0.02 thick, rests on the
    /// floor and casts no shadow.
    /// </summary>
    public static SceneObject Rug(World w, Paints p, Transform? parent)
    {
        var t = Root(w, parent).Transform;
        Part(w, "Rug", Mesh.Cylinder, p.Rug, new Vector3(0f, 0.01f, 0f), new Vector3(3.6f, 0.02f, 2.4f), t, shadow: false);
        return t.SceneObject;
    }
}
