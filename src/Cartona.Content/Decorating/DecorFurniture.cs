/*
 * Holds the paints and the catalogue from which a decorating room gets its furniture models.
 * DecorFurniture fills Kinds once and TryGet looks a kind up by name; the kind's Build delegate
 * then takes a world, a DecorPaints and a parent transform, puts coloured shapes under an empty
 * root and returns that root. Floor pieces are modelled upwards from an origin at floor level,
 * while hanging pieces are modelled around their origin. Catalogue sizes and the numbers inside
 * the builders are written separately, so when one changes the other must be checked by hand.
 */
using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Kit = Cartona.Content.Gallery.SceneKit;

namespace Cartona.Content.Decorating;

/// <summary>The colours of a decorating room; a fresh set per scene, since scenes own their materials.</summary>
internal sealed class DecorPaints
{
    /// <summary>
    /// These are instance fields, so each new DecorPaints creates its own materials. Share one
    /// instance across a scene if its pieces are to share paints.
    /// </summary>
    public readonly Material FloorWood = M("FloorWood", 0.94f, 0.84f, 0.70f);
    public readonly Material FloorStripe = M("FloorStripe", 0.90f, 0.79f, 0.65f);
    public readonly Material Tiles = M("Tiles", 0.88f, 0.90f, 0.92f);
    public readonly Material TilesDark = M("TilesDark", 0.80f, 0.84f, 0.88f);
    public readonly Material Carpet = M("Carpet", 0.80f, 0.76f, 0.90f);
    public readonly Material Trim = M("Trim", 0.98f, 0.97f, 0.95f);
    /// <summary>
    /// Not to be confused with WallSky below: this one is named WindowSky, and Wall("sky") does not
    /// return it.
    /// </summary>
    public readonly Material Sky = M("WindowSky", 0.75f, 0.90f, 1f);
    public readonly Material Coral = M("Coral", 0.96f, 0.55f, 0.52f);
    public readonly Material CoralLight = M("CoralLight", 0.99f, 0.70f, 0.64f);
    public readonly Material Teal = M("Teal", 0.36f, 0.74f, 0.76f);
    public readonly Material TealLight = M("TealLight", 0.55f, 0.85f, 0.84f);
    public readonly Material Wood = M("Wood", 0.86f, 0.66f, 0.46f);
    public readonly Material WoodDark = M("WoodDark", 0.62f, 0.44f, 0.32f);
    public readonly Material Lilac = M("Lilac", 0.76f, 0.72f, 0.94f);
    public readonly Material Yellow = M("Yellow", 1f, 0.84f, 0.40f);
    public readonly Material Metal = M("Metal", 0.55f, 0.58f, 0.66f);
    public readonly Material Terracotta = M("Terracotta", 0.88f, 0.54f, 0.40f);
    public readonly Material Leaf = M("Leaf", 0.48f, 0.78f, 0.50f);
    public readonly Material LeafLight = M("LeafLight", 0.62f, 0.86f, 0.56f);
    public readonly Material Linen = M("Linen", 0.97f, 0.95f, 0.90f);
    public readonly Material Screen = M("Screen", 0.20f, 0.22f, 0.28f);
    public readonly Material Mirror = M("Mirror", 0.80f, 0.90f, 0.96f);
    public readonly Material Dark = M("Dark", 0.25f, 0.24f, 0.28f);

    /// <summary>
    /// Has to be static, because C# does not let a field initialiser call an instance method of the
    /// object being built.
    /// </summary>
    private static Material M(string name, float r, float g, float b) => new(name, new Color(r, g, b));

    /// <summary>Wall paint by name; unknown names get the warm default.</summary>
    public Material Wall(string paint) => paint switch
    {
        "mint" => WallMint,
        "sky" => WallSky,
        "sand" => WallSand,
        "rose" => WallRose,
        _ => WallPeach,
    };

    /// <summary>
    /// The fallback of Wall. It has no key of its own there, so "peach" reaches it only as an
    /// unknown name, as does "Mint" with a capital, since the match is case-sensitive.
    /// </summary>
    public readonly Material WallPeach = M("WallPeach", 0.99f, 0.86f, 0.78f);
    public readonly Material WallMint = M("WallMint", 0.78f, 0.92f, 0.86f);
    public readonly Material WallSky = M("WallSky", 0.80f, 0.88f, 0.98f);
    public readonly Material WallSand = M("WallSand", 0.96f, 0.90f, 0.76f);
    public readonly Material WallRose = M("WallRose", 0.98f, 0.80f, 0.86f);

    /// <summary>
    /// Matches the exact lower-case names; anything else, null included, gives the wooden floor.
    /// FloorStripe and TilesDark are not returned here, so a caller wanting a second tone must read
    /// those fields itself.
    /// </summary>
    public Material Floor(string kind) => kind switch
    {
        "tiles" => Tiles,
        "carpet" => Carpet,
        _ => FloorWood,
    };
}

/// <summary>
/// One kind of piece a decorating room is furnished with: how it looks, its footprint, and whether it
/// stands on the floor or hangs on a wall. Models face -z (towards the camera) before any turn, except
/// hanging pieces, whose face looks along +z, away from the wall they hang on.
/// </summary>
internal sealed record DecorKind(string Name, string Label, Vector3 Size, bool Hanging, float HangHeight,
    Func<World, DecorPaints, Transform, SceneObject> Build, Func<DecorPaints, Color> CardColor);

/// <summary>The catalogue of decorating pieces by kind name.</summary>
internal static class DecorFurniture
{
    /// <summary>
    /// Built during static initialisation and exposed read-only. The entries hold delegates, so no
    /// model or material is created until a kind's Build or CardColor is called with a set of
    /// paints.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, DecorKind> Kinds = BuildKinds();

    /// <summary>
    /// When this returns false, kind is null in spite of its non-nullable type, so check the result
    /// before using it. Names are case-sensitive, and a null name throws.
    /// </summary>
    public static bool TryGet(string name, out DecorKind kind) => Kinds.TryGetValue(name, out kind!);

    private static Dictionary<string, DecorKind> BuildKinds()
    {
        // Each row gives name, label, size (width, height, depth), hanging flag, hang height,
        // builder and card colour. Hang height is 0 for floor pieces. The two tables share one
        // builder and pass it their own model size, whose height is a little lower than the
        // catalogue's: 0.42 against 0.45, and 0.75 against 0.78. For hanging pieces the depth of
        // 0.4 is not the model's thickness; the picture is under 0.07 thick.
        var list = new DecorKind[]
        {
            new("sofa", "Sofa", new Vector3(2.2f, 0.9f, 0.95f), false, 0f, Sofa, p => p.Coral.Color),
            new("armchair", "Armchair", new Vector3(1.0f, 0.9f, 0.9f), false, 0f, Armchair, p => p.Teal.Color),
            new("coffee_table", "Coffee table", new Vector3(1.2f, 0.45f, 0.7f), false, 0f, (w, p, t) => Table(w, p, t, new Vector3(1.2f, 0.42f, 0.7f)), p => p.Wood.Color),
            new("dining_table", "Table", new Vector3(1.5f, 0.78f, 0.9f), false, 0f, (w, p, t) => Table(w, p, t, new Vector3(1.5f, 0.75f, 0.9f)), p => p.Wood.Color),
            new("chair", "Chair", new Vector3(0.5f, 0.95f, 0.5f), false, 0f, Chair, p => p.WoodDark.Color),
            new("bookshelf", "Bookshelf", new Vector3(1.5f, 1.4f, 0.4f), false, 0f, Bookshelf, p => p.Wood.Color),
            new("floor_lamp", "Lamp", new Vector3(0.45f, 1.9f, 0.45f), false, 0f, FloorLamp, p => p.Yellow.Color),
            new("plant", "Plant", new Vector3(0.6f, 1.3f, 0.6f), false, 0f, Plant, p => p.Leaf.Color),
            new("bed", "Bed", new Vector3(1.5f, 0.8f, 2.0f), false, 0f, Bed, p => p.Lilac.Color),
            new("nightstand", "Nightstand", new Vector3(0.5f, 0.55f, 0.45f), false, 0f, Nightstand, p => p.WoodDark.Color),
            new("desk", "Desk", new Vector3(1.3f, 0.78f, 0.65f), false, 0f, Desk, p => p.Wood.Color),
            new("tv_stand", "TV", new Vector3(1.4f, 1.1f, 0.45f), false, 0f, TvStand, p => p.Screen.Color),
            new("picture", "Picture", new Vector3(0.9f, 0.7f, 0.4f), true, 1.55f, Picture, p => p.TealLight.Color),
            new("clock", "Clock", new Vector3(0.5f, 0.5f, 0.4f), true, 1.75f, Clock, p => p.Yellow.Color),
            new("wall_shelf", "Shelf", new Vector3(1.1f, 0.35f, 0.4f), true, 1.35f, WallShelf, p => p.Wood.Color),
            new("mirror", "Mirror", new Vector3(0.6f, 0.9f, 0.4f), true, 1.5f, Mirror, p => p.Mirror.Color),
        };
        // Ordinal comparison makes lookups exact and independent of the machine's culture.
        var d = new Dictionary<string, DecorKind>(StringComparer.Ordinal);
        // The indexer overwrites, so if two rows had the same name the later one would win without
        // an error.
        foreach (var k in list) d[k.Name] = k;
        return d;
    }

    /// <summary>How far in front of its hanging point a hung model's back sits: the trigger's half depth.</summary>
    public const float HangBack = 0.17f;

    /// <summary>
    /// The root carries no shape itself. Parts are placed relative to it, so moving or turning the
    /// returned object carries the whole model along.
    /// </summary>
    private static SceneObject Root(World w, string name, Transform parent)
    {
        var o = w.CreateObject(name, parent);
        return o;
    }

    private static SceneObject Sofa(World w, DecorPaints p, Transform parent)
    {
        var t = Root(w, "Sofa", parent).Transform;
        // The seat spans y 0.1 to 0.5, which sets the heights of the parts resting on it.
        Kit.Shape(w, "Seat", Mesh.Cube, p.Coral, new Vector3(0f, 0.3f, 0f), new Vector3(2.2f, 0.4f, 0.95f), t);
        Kit.Shape(w, "Back", Mesh.Cube, p.Coral, new Vector3(0f, 0.72f, 0.36f), new Vector3(2.2f, 0.85f, 0.24f), t);
        Kit.Shape(w, "ArmL", Mesh.Cube, p.Coral, new Vector3(-1.0f, 0.45f, 0f), new Vector3(0.26f, 0.65f, 0.95f), t);
        Kit.Shape(w, "ArmR", Mesh.Cube, p.Coral, new Vector3(1.0f, 0.45f, 0f), new Vector3(0.26f, 0.65f, 0.95f), t);
        // Sinks 1 cm into the seat, from y 0.49, so no gap shows beneath. Its half width of 0.85
        // stops 2 cm short of the arms, whose inner sides are at 0.87.
        Kit.Shape(w, "Cushions", Mesh.Cube, p.CoralLight, new Vector3(0f, 0.55f, -0.05f), new Vector3(1.7f, 0.12f, 0.78f), t, castShadows: false);
        Kit.Shape(w, "Pillow", Mesh.Sphere, p.Yellow, new Vector3(-0.65f, 0.78f, 0.15f), new Vector3(0.4f, 0.36f, 0.18f), t, euler: new Vector3(0f, 0f, 15f), castShadows: false);
        return t.SceneObject;
    }

    private static SceneObject Armchair(World w, DecorPaints p, Transform parent)
    {
        var t = Root(w, "Armchair", parent).Transform;
        Kit.Shape(w, "Seat", Mesh.Cube, p.Teal, new Vector3(0f, 0.28f, 0f), new Vector3(0.96f, 0.36f, 0.86f), t);
        Kit.Shape(w, "Back", Mesh.Cube, p.Teal, new Vector3(0f, 0.68f, 0.33f), new Vector3(0.96f, 0.78f, 0.2f), t);
        // The outer side is at 0.4 + 0.08 = 0.48, flush with the seat. The inner side at 0.32
        // leaves the cushion, 0.31 to each side, 1 cm of room.
        Kit.Shape(w, "ArmL", Mesh.Cube, p.Teal, new Vector3(-0.4f, 0.45f, 0f), new Vector3(0.16f, 0.5f, 0.86f), t, castShadows: false);
        Kit.Shape(w, "ArmR", Mesh.Cube, p.Teal, new Vector3(0.4f, 0.45f, 0f), new Vector3(0.16f, 0.5f, 0.86f), t, castShadows: false);
        Kit.Shape(w, "Cushion", Mesh.Cube, p.TealLight, new Vector3(0f, 0.5f, -0.05f), new Vector3(0.62f, 0.1f, 0.66f), t, castShadows: false);
        return t.SceneObject;
    }

    /// <summary>
    /// Serves both table kinds. The size gives the top's width and depth, while its Y is the height
    /// of the slab's middle: with 0.75 the 0.08 slab ends at 0.79.
    /// </summary>
    private static SceneObject Table(World w, DecorPaints p, Transform parent, Vector3 size)
    {
        var t = Root(w, "Table", parent).Transform;
        Kit.Shape(w, "Top", Mesh.Cube, p.Wood, new Vector3(0f, size.Y, 0f), new Vector3(size.X, 0.08f, size.Z), t);
        // Leg centres are 10 cm in from the edges: a 1.2 by 0.7 top gives lx = 0.5 and lz = 0.25.
        // Both sides must therefore be longer than 0.2, or the legs would meet or swap sides.
        float lx = size.X * 0.5f - 0.1f, lz = size.Z * 0.5f - 0.1f;
        // The parity of i picks the x side and its half picks the z side, so 0 to 3 give (-,-),
        // (+,-), (-,+) and (+,+). The legs run from the floor to the middle of the slab, where
        // their ends are hidden.
        for (int i = 0; i < 4; i++)
            Kit.Shape(w, "Leg", Mesh.Cube, p.WoodDark, new Vector3(i % 2 == 0 ? -lx : lx, size.Y * 0.5f, i < 2 ? -lz : lz),
                new Vector3(0.08f, size.Y, 0.08f), t, castShadows: false);
        return t.SceneObject;
    }

    private static SceneObject Chair(World w, DecorPaints p, Transform parent)
    {
        var t = Root(w, "Chair", parent).Transform;
        Kit.Shape(w, "Seat", Mesh.Cube, p.Wood, new Vector3(0f, 0.45f, 0f), new Vector3(0.46f, 0.06f, 0.46f), t);
        // The back is on the +z side, so the chair faces -z as floor pieces must.
        Kit.Shape(w, "Back", Mesh.Cube, p.WoodDark, new Vector3(0f, 0.72f, 0.2f), new Vector3(0.46f, 0.5f, 0.05f), t);
        // Corners are chosen as in Table. The legs end at y = 0.44, inside the seat, which spans
        // 0.42 to 0.48.
        for (int i = 0; i < 4; i++)
            Kit.Shape(w, "Leg", Mesh.Cube, p.WoodDark, new Vector3(i % 2 == 0 ? -0.19f : 0.19f, 0.22f, i < 2 ? -0.19f : 0.19f),
                new Vector3(0.05f, 0.44f, 0.05f), t, castShadows: false);
        return t.SceneObject;
    }

    private static SceneObject Bookshelf(World w, DecorPaints p, Transform parent)
    {
        var t = Root(w, "Bookshelf", parent).Transform;
        Kit.Shape(w, "Case", Mesh.Cube, p.Wood, new Vector3(0f, 0.7f, 0.02f), new Vector3(1.5f, 1.4f, 0.36f), t);
        // The case is a solid block whose front is at z = -0.16. This thin dark panel lies against
        // that front to look like an opening, so shelves and books are placed in front of it, not
        // inside the case.
        Kit.Shape(w, "Inside", Mesh.Cube, p.WoodDark, new Vector3(0f, 0.7f, -0.17f), new Vector3(1.36f, 1.25f, 0.02f), t, castShadows: false);
        Material[] covers = { p.Coral, p.Teal, p.Yellow, p.Lilac };
        // Book colours run on from row to row and wrap round: row 0 takes coral, teal, yellow and
        // row 1 takes lilac, coral, teal. The second row is also shifted 0.35 along x, starting at
        // -0.10 instead of -0.45. Books begin 5 mm above their shelf, for example at 0.53 over a
        // shelf top of 0.525.
        for (int row = 0; row < 2; row++)
        {
            Kit.Shape(w, "Shelf", Mesh.Cube, p.Wood, new Vector3(0f, 0.5f + row * 0.45f, -0.17f), new Vector3(1.36f, 0.05f, 0.04f), t, castShadows: false);
            for (int b = 0; b < 3; b++)
                Kit.Shape(w, "Book", Mesh.Cube, covers[(row * 3 + b) % covers.Length],
                    new Vector3(-0.45f + b * 0.2f + row * 0.35f, 0.68f + row * 0.45f, -0.19f), new Vector3(0.15f, 0.3f, 0.03f), t, castShadows: false);
        }
        return t.SceneObject;
    }

    private static SceneObject FloorLamp(World w, DecorPaints p, Transform parent)
    {
        var t = Root(w, "Lamp", parent).Transform;
        Kit.Shape(w, "Base", Mesh.Cylinder, p.Metal, new Vector3(0f, 0.03f, 0f), new Vector3(0.42f, 0.06f, 0.42f), t, castShadows: false);
        // Runs from 0.05 to 1.65, so its foot is hidden inside the base, which is 0.06 high.
        Kit.Shape(w, "Pole", Mesh.Cylinder, p.Metal, new Vector3(0f, 0.85f, 0f), new Vector3(0.06f, 1.6f, 0.06f), t);
        Kit.Shape(w, "Shade", Mesh.Cone, p.Yellow, new Vector3(0f, 1.7f, 0f), new Vector3(0.6f, 0.42f, 0.6f), t);
        return t.SceneObject;
    }

    private static SceneObject Plant(World w, DecorPaints p, Transform parent)
    {
        var t = Root(w, "Plant", parent).Transform;
        Kit.Shape(w, "Pot", Mesh.Cylinder, p.Terracotta, new Vector3(0f, 0.22f, 0f), new Vector3(0.45f, 0.44f, 0.45f), t);
        // The bush starts at 0.75 - 0.35 = 0.4, below the pot's rim at 0.44, so the two join
        // without a gap.
        Kit.Shape(w, "Bush", Mesh.Sphere, p.Leaf, new Vector3(0f, 0.75f, 0f), new Vector3(0.6f, 0.7f, 0.6f), t);
        Kit.Shape(w, "Bush2", Mesh.Sphere, p.LeafLight, new Vector3(0.12f, 1.05f, -0.08f), new Vector3(0.4f, 0.4f, 0.4f), t, castShadows: false);
        return t.SceneObject;
    }

    private static SceneObject Bed(World w, DecorPaints p, Transform parent)
    {
        var t = Root(w, "Bed", parent).Transform;
        Kit.Shape(w, "Frame", Mesh.Cube, p.WoodDark, new Vector3(0f, 0.2f, 0f), new Vector3(1.5f, 0.3f, 2.0f), t);
        Kit.Shape(w, "Mattress", Mesh.Cube, p.Linen, new Vector3(0f, 0.42f, -0.02f), new Vector3(1.4f, 0.16f, 1.9f), t, castShadows: false);
        // Slightly wider than the mattress, 1.44 against 1.4, and its top at 0.52 is 2 cm higher,
        // so it wraps over the mattress instead of sharing faces with it. It ends at z = 0.35 and
        // leaves the pillow, which starts at 0.525, uncovered.
        Kit.Shape(w, "Cover", Mesh.Cube, p.Lilac, new Vector3(0f, 0.46f, -0.3f), new Vector3(1.44f, 0.12f, 1.3f), t, castShadows: false);
        // The headboard is at +z, so the foot of the bed points towards the camera before any
        // turn.
        Kit.Shape(w, "Head", Mesh.Cube, p.WoodDark, new Vector3(0f, 0.55f, 0.95f), new Vector3(1.5f, 0.8f, 0.1f), t);
        Kit.Shape(w, "Pillow", Mesh.Cube, p.Linen, new Vector3(0f, 0.56f, 0.7f), new Vector3(1.0f, 0.12f, 0.35f), t, castShadows: false);
        return t.SceneObject;
    }

    private static SceneObject Nightstand(World w, DecorPaints p, Transform parent)
    {
        var t = Root(w, "Nightstand", parent).Transform;
        Kit.Shape(w, "Body", Mesh.Cube, p.WoodDark, new Vector3(0f, 0.26f, 0f), new Vector3(0.5f, 0.52f, 0.45f), t);
        // The body's front is at z = -0.225. The drawer spans -0.24 to -0.22, so it stands out 1.5
        // cm and can be seen.
        Kit.Shape(w, "Drawer", Mesh.Cube, p.Wood, new Vector3(0f, 0.34f, -0.23f), new Vector3(0.4f, 0.14f, 0.02f), t, castShadows: false);
        return t.SceneObject;
    }

    private static SceneObject Desk(World w, DecorPaints p, Transform parent)
    {
        var t = Root(w, "Desk", parent).Transform;
        Kit.Shape(w, "Top", Mesh.Cube, p.Wood, new Vector3(0f, 0.74f, 0f), new Vector3(1.3f, 0.06f, 0.65f), t);
        // The drawers carry the right end and the single leg below carries the left. Both reach
        // 0.72, 1 cm into the top, and leave open space between x = -0.57 and 0.21.
        Kit.Shape(w, "Drawers", Mesh.Cube, p.WoodDark, new Vector3(0.42f, 0.36f, 0f), new Vector3(0.42f, 0.72f, 0.6f), t);
        Kit.Shape(w, "Leg", Mesh.Cube, p.WoodDark, new Vector3(-0.6f, 0.36f, 0f), new Vector3(0.06f, 0.72f, 0.6f), t, castShadows: false);
        Kit.Shape(w, "Laptop", Mesh.Cube, p.Metal, new Vector3(-0.15f, 0.79f, 0f), new Vector3(0.4f, 0.03f, 0.28f), t, castShadows: false);
        return t.SceneObject;
    }

    private static SceneObject TvStand(World w, DecorPaints p, Transform parent)
    {
        var t = Root(w, "TV", parent).Transform;
        Kit.Shape(w, "Stand", Mesh.Cube, p.Wood, new Vector3(0f, 0.22f, 0f), new Vector3(1.4f, 0.44f, 0.45f), t);
        Kit.Shape(w, "Screen", Mesh.Cube, p.Dark, new Vector3(0f, 0.78f, 0.05f), new Vector3(1.1f, 0.62f, 0.06f), t);
        // Its back touches the front of the dark case at z = 0.02. Being smaller, it leaves a
        // frame of 5 cm at the sides and 4 cm above and below.
        Kit.Shape(w, "Glass", Mesh.Cube, p.Screen, new Vector3(0f, 0.78f, 0.015f), new Vector3(1.0f, 0.54f, 0.01f), t, castShadows: false);
        return t.SceneObject;
    }

    // Hanging pieces: the face looks along +z; the back sits HangBack behind the item's origin.
    private static SceneObject Picture(World w, DecorPaints p, Transform parent)
    {
        var t = Root(w, "Picture", parent).Transform;
        // Depths below are measured from the model's back plane towards the room. The frame fills
        // 0 to 0.04, the canvas reaches 0.055 and the painted shapes begin there; keep this order,
        // or a nearer layer will hide the next.
        float z = -HangBack;
        Kit.Shape(w, "Frame", Mesh.Cube, p.WoodDark, new Vector3(0f, 0f, z + 0.02f), new Vector3(0.9f, 0.7f, 0.04f), t, castShadows: false);
        Kit.Shape(w, "Canvas", Mesh.Cube, p.TealLight, new Vector3(0f, 0f, z + 0.045f), new Vector3(0.78f, 0.58f, 0.02f), t, castShadows: false);
        Kit.Shape(w, "Hill", Mesh.Sphere, p.Leaf, new Vector3(0f, -0.18f, z + 0.06f), new Vector3(0.62f, 0.24f, 0.01f), t, castShadows: false);
        Kit.Shape(w, "Sun", Mesh.Sphere, p.Yellow, new Vector3(0.22f, 0.14f, z + 0.06f), new Vector3(0.12f, 0.12f, 0.01f), t, castShadows: false);
        return t.SceneObject;
    }

    private static SceneObject Clock(World w, DecorPaints p, Transform parent)
    {
        var t = Root(w, "Clock", parent).Transform;
        float z = -HangBack;
        // A cylinder stands along y, so the 90 degree turn about x points its flat side into the
        // room. The scale's Y then becomes the thickness: 0.06 centred at 0.03 puts the rim's back
        // on the back plane.
        Kit.Shape(w, "Rim", Mesh.Cylinder, p.Yellow, new Vector3(0f, 0f, z + 0.03f), new Vector3(0.5f, 0.06f, 0.5f), t, euler: new Vector3(90f, 0f, 0f), castShadows: false);
        Kit.Shape(w, "Face", Mesh.Cylinder, p.Linen, new Vector3(0f, 0f, z + 0.065f), new Vector3(0.42f, 0.01f, 0.42f), t, euler: new Vector3(90f, 0f, 0f), castShadows: false);
        Kit.Shape(w, "Hour", Mesh.Cube, p.Dark, new Vector3(0f, 0.06f, z + 0.075f), new Vector3(0.03f, 0.13f, 0.01f), t, castShadows: false);
        // Set 5 mm further out than the hour hand, so the two do not share a front face where they
        // cross near the centre.
        Kit.Shape(w, "Minute", Mesh.Cube, p.Dark, new Vector3(0.07f, 0f, z + 0.08f), new Vector3(0.16f, 0.025f, 0.01f), t, castShadows: false);
        return t.SceneObject;
    }

    private static SceneObject WallShelf(World w, DecorPaints p, Transform parent)
    {
        var t = Root(w, "Shelf", parent).Transform;
        float z = -HangBack;
        // Its depth of 0.26 centred at 0.13 starts at the back plane, so the board touches the
        // wall side. Its upper face is at y = -0.095.
        Kit.Shape(w, "Board", Mesh.Cube, p.Wood, new Vector3(0f, -0.12f, z + 0.13f), new Vector3(1.1f, 0.05f, 0.26f), t);
        // The vase and both books have their base at y = -0.10, just inside the board. To change a
        // height, move the centre by half the difference: the 0.24 book sits at 0.02, the 0.2 one
        // at 0.
        Kit.Shape(w, "Vase", Mesh.Cylinder, p.Coral, new Vector3(-0.32f, 0.0f, z + 0.13f), new Vector3(0.12f, 0.2f, 0.12f), t, castShadows: false);
        Kit.Shape(w, "BookA", Mesh.Cube, p.Teal, new Vector3(0.2f, 0.02f, z + 0.12f), new Vector3(0.06f, 0.24f, 0.18f), t, castShadows: false);
        Kit.Shape(w, "BookB", Mesh.Cube, p.Yellow, new Vector3(0.28f, 0.0f, z + 0.12f), new Vector3(0.06f, 0.2f, 0.18f), t, castShadows: false);
        return t.SceneObject;
    }

    private static SceneObject Mirror(World w, DecorPaints p, Transform parent)
    {
        var t = Root(w, "Mirror", parent).Transform;
        float z = -HangBack;
        Kit.Shape(w, "Frame", Mesh.Cube, p.Yellow, new Vector3(0f, 0f, z + 0.02f), new Vector3(0.6f, 0.9f, 0.04f), t, castShadows: false);
        // The glass starts where the frame ends, 0.04 from the back, and is 0.1 smaller each way,
        // which leaves a 5 cm yellow border all round.
        Kit.Shape(w, "Glass", Mesh.Cube, p.Mirror, new Vector3(0f, 0f, z + 0.045f), new Vector3(0.5f, 0.8f, 0.01f), t, castShadows: false);
        return t.SceneObject;
    }
}
