/*
 * Builds simple furniture, room parts and a truck out of primitive meshes. A caller makes one
 * Paints set for a scene and passes it to the builders, which create a parent through Root and
 * hang shapes on it at fixed local offsets. Box differs: its cardboard cube is itself the parent,
 * so its child inherits the cube's scale. A wall must exist before Window or Picture can decorate
 * it. Apart from the readonly TruckRampFoot, the builders keep no state between calls.
 */
using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Kit = Cartona.Content.Gallery.SceneKit;

namespace Cartona.Content.Scenes;

/// <summary>
/// Furniture and the truck for the stand-in levels, put together from primitives. Each piece is one
/// parent object at the given spot and yaw, its front facing -z before the turn (towards the camera).
/// </summary>
internal static class PlaceholderProps
{
    /// <summary>The colours the stand-in levels share; a fresh set per scene, since scenes own their materials.</summary>
    public sealed class Paints
    {
        /// <summary>
        /// These are instance fields, so each new Paints creates a complete new set of materials.
        /// Create one per scene and pass it to all the builders, or pieces that should share a
        /// colour will hold separate materials.
        /// </summary>
        public readonly Material Grass = M("Grass", 0.60f, 0.82f, 0.50f);
        public readonly Material GrassDark = M("GrassDark", 0.50f, 0.74f, 0.44f);
        public readonly Material Paving = M("Paving", 0.86f, 0.84f, 0.80f);
        public readonly Material FloorWood = M("FloorWood", 0.94f, 0.84f, 0.70f);
        public readonly Material FloorStripe = M("FloorStripe", 0.90f, 0.79f, 0.65f);
        public readonly Material WallPeach = M("WallPeach", 0.99f, 0.86f, 0.78f);
        public readonly Material WallMint = M("WallMint", 0.78f, 0.92f, 0.86f);
        public readonly Material Trim = M("Trim", 0.98f, 0.97f, 0.95f);
        public readonly Material Sky = M("WindowSky", 0.75f, 0.90f, 1f);
        public readonly Material Coral = M("Coral", 0.96f, 0.55f, 0.52f);
        public readonly Material CoralLight = M("CoralLight", 0.99f, 0.70f, 0.64f);
        public readonly Material Teal = M("Teal", 0.36f, 0.74f, 0.76f);
        public readonly Material TealLight = M("TealLight", 0.55f, 0.85f, 0.84f);
        public readonly Material Wood = M("Wood", 0.86f, 0.66f, 0.46f);
        public readonly Material WoodDark = M("WoodDark", 0.62f, 0.44f, 0.32f);
        public readonly Material Rug = M("Rug", 0.76f, 0.72f, 0.94f);
        public readonly Material Yellow = M("Yellow", 1f, 0.84f, 0.40f);
        public readonly Material Cardboard = M("Cardboard", 0.87f, 0.69f, 0.48f);
        public readonly Material Tape = M("Tape", 0.95f, 0.88f, 0.70f);
        public readonly Material Appliance = M("Appliance", 0.95f, 0.96f, 0.98f);
        public readonly Material Metal = M("Metal", 0.55f, 0.58f, 0.66f);
        public readonly Material Terracotta = M("Terracotta", 0.88f, 0.54f, 0.40f);
        public readonly Material Leaf = M("Leaf", 0.48f, 0.78f, 0.50f);
        public readonly Material LeafLight = M("LeafLight", 0.62f, 0.86f, 0.56f);
        public readonly Material TruckBody = M("TruckBody", 1f, 0.62f, 0.30f);
        public readonly Material TruckCargo = M("TruckCargo", 0.99f, 0.97f, 0.92f);
        public readonly Material Tyre = M("Tyre", 0.22f, 0.22f, 0.27f);
        public readonly Material Hub = M("Hub", 0.85f, 0.86f, 0.90f);
        public readonly Material Glass = M("TruckGlass", 0.62f, 0.82f, 0.96f);
        public readonly Material Lamp = M("Lamp", 1f, 0.95f, 0.70f);

        /// <summary>
        /// Static because instance field initialisers cannot call instance methods. The name passed
        /// in labels the material and need not match the field: Sky is named "WindowSky" and Glass
        /// "TruckGlass".
        /// </summary>
        private static Material M(string name, float r, float g, float b) => new(name, new Color(r, g, b));
    }

    /// <summary>
    /// Makes the empty parent that carries a piece's position and yaw, leaving its scale alone, so
    /// child offsets and sizes can be written in metres. The position is local: with a parent it is
    /// relative to that parent, and without one it is a world position. Yaw is in degrees about the
    /// vertical axis.
    /// </summary>
    private static SceneObject Root(World world, string name, Vector3 at, float yaw, Transform? parent)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        return o;
    }

    /// <summary>Floor boards over <paramref name="width"/> × <paramref name="depth"/> metres, centred on <paramref name="centre"/>, top at y 0.02.</summary>
    public static SceneObject Boards(World world, Paints p, Vector3 centre, float width, float depth, Transform? parent = null)
    {
        var floor = Root(world, "Floor", centre, 0f, parent);
        // Aims for boards about one metre wide, then stretches them to fill the width exactly: a
        // width of 7.4 gives 7 boards of about 1.06. The minimum of one keeps the division below
        // from dividing by zero when the width rounds to 0.
        int count = Math.Max(1, (int)MathF.Round(width));
        float board = width / count;
        // Adding half a board gives the middle of each one, so a width of 4 puts them at -1.5,
        // -0.5, 0.5 and 1.5. Even and odd boards alternate colours to make the stripes. They are
        // 0.2 thick and centred at -0.08, which puts the top at 0.02, just above a ground at y 0.
        for (int i = 0; i < count; i++)
            Kit.Shape(world, "Board", Mesh.Cube, i % 2 == 0 ? p.FloorWood : p.FloorStripe,
                new Vector3(-width * 0.5f + board * (i + 0.5f), -0.08f, 0f), new Vector3(board, 0.2f, depth), floor.Transform, castShadows: false);
        return floor;
    }

    /// <summary>A wall <paramref name="length"/> long along its local x, with a skirting on its -z face.</summary>
    public static SceneObject Wall(World world, Paints p, Material paint, Vector3 at, float yaw, float length, float height, Transform? parent = null)
    {
        var wall = Root(world, "Wall", at, yaw, parent);
        // The panel is lifted by half its height so that the wall stands on its given point. Its
        // thickness of 0.2 puts the front face at z -0.1, and the depths in Window and Picture
        // rely on that figure.
        Kit.Shape(world, "Panel", Mesh.Cube, paint, new Vector3(0f, height * 0.5f, 0f), new Vector3(length, height, 0.2f), wall.Transform);
        // Runs from z -0.16 to -0.10, so its back touches the panel's face without sinking into
        // it.
        Kit.Shape(world, "Skirting", Mesh.Cube, p.Trim, new Vector3(0f, 0.08f, -0.13f), new Vector3(length, 0.16f, 0.06f), wall.Transform, castShadows: false);
        return wall;
    }

    /// <summary>A framed window on a wall's -z face, centred at local (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public static void Window(World world, Paints p, SceneObject wall, float x, float y, Vector2 size)
    {
        // No hole is cut: the window is three thin layers on the wall's face, each reaching
        // further forward than the last, to z -0.125, -0.14 and -0.15. Keep that order, because
        // surfaces at equal depth would flicker. The frame is 0.2 larger than the pane, which
        // leaves a border of 0.1 on every side. The wall must come from Wall, unscaled and 0.2
        // thick.
        Kit.Shape(world, "WindowFrame", Mesh.Cube, p.Trim, new Vector3(x, y, -0.11f), new Vector3(size.X + 0.2f, size.Y + 0.2f, 0.03f), wall.Transform, castShadows: false);
        Kit.Shape(world, "WindowPane", Mesh.Cube, p.Sky, new Vector3(x, y, -0.13f), new Vector3(size.X, size.Y, 0.02f), wall.Transform, castShadows: false);
        Kit.Shape(world, "WindowBar", Mesh.Cube, p.Trim, new Vector3(x, y, -0.145f), new Vector3(0.06f, size.Y, 0.01f), wall.Transform, castShadows: false);
    }

    /// <summary>
    /// The backrest is on the +z side, so the sitter looks towards -z. With its arms the sofa is
    /// 2.9 wide, not the seat's 2.4, which matters when placing it against other pieces.
    /// </summary>
    public static SceneObject Sofa(World world, Paints p, Vector3 at, float yaw, Transform? parent = null)
    {
        var sofa = Root(world, "Sofa", at, yaw, parent);
        var t = sofa.Transform;
        Kit.Shape(world, "Seat", Mesh.Cube, p.Coral, new Vector3(0f, 0.3f, 0f), new Vector3(2.4f, 0.4f, 1f), t);
        Kit.Shape(world, "Back", Mesh.Cube, p.Coral, new Vector3(0f, 0.75f, 0.4f), new Vector3(2.4f, 0.9f, 0.25f), t);
        // Each arm starts at x 1.15 while the seat ends at 1.2, and this 0.05 overlap keeps a gap
        // from opening between them.
        Kit.Shape(world, "ArmL", Mesh.Cube, p.Coral, new Vector3(-1.3f, 0.45f, 0f), new Vector3(0.3f, 0.7f, 1f), t);
        Kit.Shape(world, "ArmR", Mesh.Cube, p.Coral, new Vector3(1.3f, 0.45f, 0f), new Vector3(0.3f, 0.7f, 1f), t);
        Kit.Shape(world, "Cushions", Mesh.Cube, p.CoralLight, new Vector3(0f, 0.56f, -0.05f), new Vector3(2.2f, 0.14f, 0.82f), t, castShadows: false);
        Kit.Shape(world, "Pillow", Mesh.Sphere, p.Yellow, new Vector3(-0.85f, 0.8f, 0.15f), new Vector3(0.45f, 0.4f, 0.2f), t, euler: new Vector3(0f, 0f, 15f), castShadows: false);
        return sofa;
    }

    /// <summary>
    /// Here size.Y is the height of the top's middle, not of its surface: the top is 0.1 thick, so
    /// a size.Y of 0.8 gives a surface at 0.85. Put objects on the table at size.Y + 0.05.
    /// </summary>
    public static SceneObject Table(World world, Paints p, Vector3 at, float yaw, Vector3 size, Transform? parent = null)
    {
        var table = Root(world, "Table", at, yaw, parent);
        Kit.Shape(world, "Top", Mesh.Cube, p.Wood, new Vector3(0f, size.Y, 0f), new Vector3(size.X, 0.1f, size.Z), table.Transform);
        // Leg centres sit 0.12 in from the edges. A table must be wider and deeper than 0.24, or
        // the legs meet or change sides.
        float lx = size.X * 0.5f - 0.12f, lz = size.Z * 0.5f - 0.12f;
        // The index picks the corner: its parity chooses the x side and its half chooses the z
        // side, so 0 to 3 give (-x, -z), (+x, -z), (-x, +z) and (+x, +z). The legs end at the
        // middle of the top, which hides their ends.
        for (int i = 0; i < 4; i++)
            Kit.Shape(world, "Leg", Mesh.Cube, p.WoodDark, new Vector3(i % 2 == 0 ? -lx : lx, size.Y * 0.5f, i < 2 ? -lz : lz),
                new Vector3(0.09f, size.Y, 0.09f), table.Transform, castShadows: false);
        return table;
    }

    public static SceneObject Fridge(World world, Paints p, Vector3 at, float yaw, Transform? parent = null)
    {
        var fridge = Root(world, "Fridge", at, yaw, parent);
        Kit.Shape(world, "Body", Mesh.Cube, p.Appliance, new Vector3(0f, 0.95f, 0f), new Vector3(0.85f, 1.9f, 0.8f), fridge.Transform);
        // The body's front is at z -0.4, and the seam reaches -0.415 so that it shows. At height
        // 1.25 it marks the line between two doors, and the handle, from 1.35 to 1.75, belongs to
        // the upper one.
        Kit.Shape(world, "Seam", Mesh.Cube, p.Metal, new Vector3(0f, 1.25f, -0.405f), new Vector3(0.85f, 0.03f, 0.02f), fridge.Transform, castShadows: false);
        Kit.Shape(world, "Handle", Mesh.Cube, p.Metal, new Vector3(0.3f, 1.55f, -0.43f), new Vector3(0.05f, 0.4f, 0.05f), fridge.Transform, castShadows: false);
        return fridge;
    }

    /// <summary>
    /// Size is a multiplier, not metres. It scales the parent evenly about its base, so the pot
    /// stays on the ground at any size.
    /// </summary>
    public static SceneObject Plant(World world, Paints p, Vector3 at, float size = 1f, Transform? parent = null)
    {
        var plant = Root(world, "Plant", at, 0f, parent);
        plant.Transform.LocalScale = new Vector3(size);
        Kit.Shape(world, "Pot", Mesh.Cylinder, p.Terracotta, new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f), plant.Transform);
        Kit.Shape(world, "Bush", Mesh.Sphere, p.Leaf, new Vector3(0f, 0.8f, 0f), new Vector3(0.8f, 0.8f, 0.8f), plant.Transform);
        Kit.Shape(world, "Bush2", Mesh.Sphere, p.LeafLight, new Vector3(0.2f, 1.1f, -0.1f), new Vector3(0.5f, 0.5f, 0.5f), plant.Transform, castShadows: false);
        return plant;
    }

    /// <summary>
    /// The multiplier works from the foot of the trunk: at size 2 the trunk is 2.8 high and still
    /// starts at the ground.
    /// </summary>
    public static SceneObject Tree(World world, Paints p, Vector3 at, float size = 1f, Transform? parent = null)
    {
        var tree = Root(world, "Tree", at, 0f, parent);
        tree.Transform.LocalScale = new Vector3(size);
        Kit.Shape(world, "Trunk", Mesh.Cylinder, p.WoodDark, new Vector3(0f, 0.7f, 0f), new Vector3(0.3f, 1.4f, 0.3f), tree.Transform);
        // The crown's underside is at 1.1, below the trunk's top at 1.4, so the trunk runs up into
        // the leaves.
        Kit.Shape(world, "Crown", Mesh.Sphere, p.Leaf, new Vector3(0f, 1.9f, 0f), new Vector3(1.7f, 1.6f, 1.7f), tree.Transform);
        Kit.Shape(world, "Crown2", Mesh.Sphere, p.LeafLight, new Vector3(0.35f, 2.4f, -0.25f), new Vector3(0.9f, 0.8f, 0.9f), tree.Transform, castShadows: false);
        return tree;
    }

    /// <summary>
    /// Built like the sofa, with its back on +z and its arms overlapping the seat slightly. The
    /// full width is 1.3, counting the arms.
    /// </summary>
    public static SceneObject Armchair(World world, Paints p, Vector3 at, float yaw, Transform? parent = null)
    {
        var chair = Root(world, "Armchair", at, yaw, parent);
        var t = chair.Transform;
        Kit.Shape(world, "Seat", Mesh.Cube, p.Teal, new Vector3(0f, 0.28f, 0f), new Vector3(1f, 0.36f, 0.9f), t);
        Kit.Shape(world, "Back", Mesh.Cube, p.Teal, new Vector3(0f, 0.7f, 0.36f), new Vector3(1f, 0.8f, 0.22f), t);
        Kit.Shape(world, "ArmL", Mesh.Cube, p.Teal, new Vector3(-0.56f, 0.45f, 0f), new Vector3(0.18f, 0.5f, 0.9f), t, castShadows: false);
        Kit.Shape(world, "ArmR", Mesh.Cube, p.Teal, new Vector3(0.56f, 0.45f, 0f), new Vector3(0.18f, 0.5f, 0.9f), t, castShadows: false);
        Kit.Shape(world, "Cushion", Mesh.Cube, p.TealLight, new Vector3(0f, 0.5f, -0.05f), new Vector3(0.86f, 0.1f, 0.7f), t, castShadows: false);
        return chair;
    }

    /// <summary>A low bookshelf, its open front facing -z: three shelves with a few books.</summary>
    public static SceneObject Bookshelf(World world, Paints p, Vector3 at, float yaw, Transform? parent = null)
    {
        var shelf = Root(world, "Bookshelf", at, yaw, parent);
        var t = shelf.Transform;
        Kit.Shape(world, "Case", Mesh.Cube, p.Wood, new Vector3(0f, 0.7f, 0.05f), new Vector3(1.6f, 1.4f, 0.4f), t);
        // The case is a solid block, and this dark panel on its front, reaching z -0.17, makes it
        // look hollow. The shelves and books are therefore layered in front of the panel, to -0.19
        // and -0.205, not set inside the case.
        Kit.Shape(world, "Inside", Mesh.Cube, p.WoodDark, new Vector3(0f, 0.7f, -0.16f), new Vector3(1.45f, 1.25f, 0.02f), t, castShadows: false);
        Material[] covers = { p.Coral, p.Teal, p.Yellow, p.Rug };
        // Two boards are added, at heights 0.5 and 0.95. A third pass would put one at 1.4, level
        // with the top of the case.
        for (int row = 0; row < 2; row++)
        {
            Kit.Shape(world, "Shelf", Mesh.Cube, p.Wood, new Vector3(0f, 0.5f + row * 0.45f, -0.17f), new Vector3(1.45f, 0.05f, 0.04f), t, castShadows: false);
            // The running number row * 3 + b wraps around the four covers, so the rows differ:
            // coral, teal, yellow, then rug, coral, teal. Books are 0.16 wide at a spacing of
            // 0.22, and the second row is shifted 0.4 to the right.
            for (int b = 0; b < 3; b++)
                Kit.Shape(world, "Book", Mesh.Cube, covers[(row * 3 + b) % covers.Length],
                    new Vector3(-0.5f + b * 0.22f + row * 0.4f, 0.68f + row * 0.45f, -0.19f), new Vector3(0.16f, 0.32f, 0.03f), t, castShadows: false);
        }
        return shelf;
    }

    public static SceneObject FloorLamp(World world, Paints p, Vector3 at, Transform? parent = null)
    {
        var lamp = Root(world, "Lamp", at, 0f, parent);
        Kit.Shape(world, "Base", Mesh.Cylinder, p.Metal, new Vector3(0f, 0.03f, 0f), new Vector3(0.45f, 0.06f, 0.45f), lamp.Transform, castShadows: false);
        // The pole spans 0.05 to 1.65, so its foot sinks slightly into the base, whose top is at
        // 0.06.
        Kit.Shape(world, "Pole", Mesh.Cylinder, p.Metal, new Vector3(0f, 0.85f, 0f), new Vector3(0.06f, 1.6f, 0.06f), lamp.Transform);
        Kit.Shape(world, "Shade", Mesh.Cone, p.Yellow, new Vector3(0f, 1.75f, 0f), new Vector3(0.65f, 0.45f, 0.65f), lamp.Transform);
        return lamp;
    }

    /// <summary>A framed picture on a wall's -z face, centred at local (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public static void Picture(World world, Paints p, SceneObject wall, float x, float y, Vector2 size)
    {
        // Layered forward from the wall's face in the same way as Window, and it needs the same
        // kind of wall. The border here is 0.06 wide.
        Kit.Shape(world, "PictureFrame", Mesh.Cube, p.WoodDark, new Vector3(x, y, -0.11f), new Vector3(size.X + 0.12f, size.Y + 0.12f, 0.03f), wall.Transform, castShadows: false);
        Kit.Shape(world, "Picture", Mesh.Cube, p.TealLight, new Vector3(x, y, -0.13f), new Vector3(size.X, size.Y, 0.02f), wall.Transform, castShadows: false);
        // A sphere pressed almost flat makes the hill. Its lowest point is 0.55 of the height
        // below the centre, so on a picture 1 high it dips 0.05 past the canvas, over the frame's
        // 0.06 border.
        Kit.Shape(world, "Hill", Mesh.Sphere, p.Leaf, new Vector3(x, y - size.Y * 0.35f, -0.14f), new Vector3(size.X * 0.8f, size.Y * 0.4f, 0.01f), wall.Transform, castShadows: false);
    }

    /// <summary>A taped moving box standing on <paramref name="at"/> (its bottom), <paramref name="size"/> metres.</summary>
    public static SceneObject Box(World world, Paints p, Vector3 at, float yaw, Vector3 size, Transform? parent = null)
    {
        // No Root is used here, so the returned object's position is the box's middle, half its
        // height above the given point, and its scale is the box's size. Anything parented to it
        // is stretched along with it.
        var box = Kit.Shape(world, "Box", Mesh.Cube, p.Cardboard, at + new Vector3(0f, size.Y * 0.5f, 0f), size, parent, euler: new Vector3(0f, yaw, 0f));
        // The tape sits in the box's unit space, so one strip fits every box size.
        Kit.Shape(world, "Tape", Mesh.Cube, p.Tape, new Vector3(0f, 0.5f, 0f), new Vector3(0.3f, 0.03f, 1.02f), box.Transform, castShadows: false);
        return box;
    }

    /// <summary>
    /// A small moving truck facing +z before the turn: a cab in front, a cargo box behind with its back
    /// doors open and a ramp down to the ground. Its back end (the ramp's foot) is
    /// <see cref="TruckRampFoot"/> from <paramref name="at"/> in the truck's frame.
    /// </summary>
    public static SceneObject Truck(World world, Paints p, Vector3 at, float yaw, Transform? parent = null)
    {
        // Lengths run along z: the cargo box from -1.8 to 1.8 and the cab from 1.9 to 3.4, with
        // the chassis joining them underneath.
        var truck = Root(world, "Truck", at, yaw, parent);
        var t = truck.Transform;
        const float width = 2.2f;

        // Cargo box: a cream box on a dark chassis, an orange stripe, the open back framed in orange.
        Kit.Shape(world, "Chassis", Mesh.Cube, p.Tyre, new Vector3(0f, 0.55f, 0.9f), new Vector3(width - 0.3f, 0.25f, 5.2f), t, castShadows: false);
        // This is a solid block. The open back is only suggested by the dark panel on its rear
        // face.
        Kit.Shape(world, "Cargo", Mesh.Cube, p.TruckCargo, new Vector3(0f, 1.75f, 0f), new Vector3(width, 2.2f, 3.6f), t);
        // Slightly larger than the cargo box, so it stands out by 0.01 all round. At the back it
        // reaches z -1.81 and the dark opening -1.815, so the opening covers the stripe there
        // except at its edges.
        Kit.Shape(world, "Stripe", Mesh.Cube, p.TruckBody, new Vector3(0f, 1.2f, 0f), new Vector3(width + 0.02f, 0.25f, 3.62f), t, castShadows: false);
        Kit.Shape(world, "Opening", Mesh.Cube, p.WoodDark, new Vector3(0f, 1.72f, -1.805f), new Vector3(width - 0.3f, 1.95f, 0.02f), t, castShadows: false);
        Kit.Shape(world, "Bed", Mesh.Cube, p.Wood, new Vector3(0f, 0.72f, -1.55f), new Vector3(width - 0.3f, 0.06f, 0.5f), t, castShadows: false);
        // The open doors swing against the box's sides.
        Kit.Shape(world, "DoorL", Mesh.Cube, p.TruckCargo, new Vector3(-width * 0.5f - 0.05f, 1.72f, -2.3f), new Vector3(0.06f, 2f, 1f), t);
        // Both doors span z -2.8 to -1.8, extending straight back from the cargo box on either
        // side of the ramp.
        Kit.Shape(world, "DoorR", Mesh.Cube, p.TruckCargo, new Vector3(width * 0.5f + 0.05f, 1.72f, -2.3f), new Vector3(0.06f, 2f, 1f), t);
        // Tilted 24 degrees, the 1.75 long ramp rises about 0.71: its high end is near y 0.72 at z
        // -1.75, level with the bed, and its low end is near the ground at z -3.35. TruckRampFoot
        // lies 0.25 beyond that and is a separate constant, so moving or resizing the ramp means
        // updating it by hand.
        Kit.Shape(world, "Ramp", Mesh.Cube, p.Metal, new Vector3(0f, 0.36f, -2.55f), new Vector3(1.3f, 0.06f, 1.75f), t,
            euler: new Vector3(-24f, 0f, 0f), castShadows: false);

        // Cab: orange, with a windscreen, side windows, a bumper and headlights.
        Kit.Shape(world, "Cab", Mesh.Cube, p.TruckBody, new Vector3(0f, 1.3f, 2.65f), new Vector3(width, 1.5f, 1.5f), t);
        Kit.Shape(world, "CabRoof", Mesh.Cube, p.TruckBody, new Vector3(0f, 2.2f, 2.45f), new Vector3(width - 0.1f, 0.35f, 1.1f), t);
        // The cab's front is at z 3.4, and this 0.02 thick pane rests on it. The side windows are
        // placed the same way, 0.01 out from the cab's sides.
        Kit.Shape(world, "Windscreen", Mesh.Cube, p.Glass, new Vector3(0f, 1.75f, 3.41f), new Vector3(width - 0.4f, 0.55f, 0.02f), t, castShadows: false);
        Kit.Shape(world, "WindowL", Mesh.Cube, p.Glass, new Vector3(-width * 0.5f - 0.01f, 1.8f, 2.55f), new Vector3(0.02f, 0.5f, 0.8f), t, castShadows: false);
        Kit.Shape(world, "WindowR", Mesh.Cube, p.Glass, new Vector3(width * 0.5f + 0.01f, 1.8f, 2.55f), new Vector3(0.02f, 0.5f, 0.8f), t, castShadows: false);
        Kit.Shape(world, "Bumper", Mesh.Cube, p.Hub, new Vector3(0f, 0.6f, 3.45f), new Vector3(width + 0.1f, 0.22f, 0.15f), t, castShadows: false);
        Kit.Shape(world, "LightL", Mesh.Cube, p.Lamp, new Vector3(-0.75f, 0.95f, 3.41f), new Vector3(0.35f, 0.2f, 0.03f), t, castShadows: false);
        Kit.Shape(world, "LightR", Mesh.Cube, p.Lamp, new Vector3(0.75f, 0.95f, 3.41f), new Vector3(0.35f, 0.2f, 0.03f), t, castShadows: false);

        // Wheels: cylinders turned onto their sides, a light hub on the outer face.
        float[] axles = { -1.0f, 0.9f, 2.7f };
        // Three axles, two under the cargo box and one under the cab, each get a wheel at side -1
        // and side +1, six in all.
        for (int i = 0; i < axles.Length; i++)
            for (int side = -1; side <= 1; side += 2)
            {
                // A height of 0.45 is half the 0.9 diameter, so the tyres just touch the ground.
                // Turning 90 degrees about z lays the cylinder's axis along the truck's x.
                var wheel = Kit.Shape(world, "Wheel", Mesh.Cylinder, p.Tyre, new Vector3(side * (width * 0.5f - 0.05f), 0.45f, axles[i]),
                    new Vector3(0.9f, 0.32f, 0.9f), t, euler: new Vector3(0f, 0f, 90f));
                // The hub lives in the wheel's turned and scaled space, where local +y points to
                // the truck's -x. Hence the minus: the right wheel (side 1) uses y -0.52, which
                // comes out as +x, its outer face. The offset becomes 0.52 * 0.32, about 0.17,
                // just past the wheel's half thickness of 0.16.
                Kit.Shape(world, "Hub", Mesh.Cylinder, p.Hub, new Vector3(0f, side * -0.52f, 0f), new Vector3(0.5f, 0.08f, 0.5f), wheel.Transform, castShadows: false);
            }
        return truck;
    }

    /// <summary>Where the ramp meets the ground, in the truck's frame: the workers' drop-off point.</summary>
    public static readonly Vector3 TruckRampFoot = new(0f, 0f, -3.6f);
}
