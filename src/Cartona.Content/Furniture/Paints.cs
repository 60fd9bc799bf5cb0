/*
 * Creates the set of named materials that furniture builders and level files draw their colours
 * from. Constructing a Paints runs the field initialisers, which call M once per colour, so
 * separate instances hold separate materials. The static Names table holds selector functions
 * instead of materials, which lets one table serve every instance: Named looks up the key and
 * applies the selector to its own set. A key missing from the table makes Named throw, and
 * matching is ordinal, so case counts.
 */
using Cartona.Engine.Rendering;

namespace Cartona.Content.Furniture;

/// <summary>
/// The colours the levels share: a fresh set per scene, since scenes own their materials. Level files
/// name a paint by its key in <see cref="Names"/> (walls, paving).
/// </summary>
public sealed class Paints
{
    public readonly Material Grass = M("Grass", 0.60f, 0.82f, 0.50f);
    public readonly Material GrassDark = M("GrassDark", 0.50f, 0.74f, 0.44f);
    public readonly Material Paving = M("Paving", 0.86f, 0.84f, 0.80f);
    public readonly Material Asphalt = M("Asphalt", 0.50f, 0.52f, 0.58f);
    public readonly Material FloorWood = M("FloorWood", 0.94f, 0.84f, 0.70f);
    public readonly Material FloorStripe = M("FloorStripe", 0.90f, 0.79f, 0.65f);
    public readonly Material WallPeach = M("WallPeach", 0.99f, 0.86f, 0.78f);
    public readonly Material WallMint = M("WallMint", 0.78f, 0.92f, 0.86f);
    public readonly Material WallSky = M("WallSky", 0.80f, 0.87f, 0.98f);
    public readonly Material WallLilac = M("WallLilac", 0.88f, 0.83f, 0.96f);
    public readonly Material WallButter = M("WallButter", 0.99f, 0.93f, 0.76f);
    public readonly Material Trim = M("Trim", 0.98f, 0.97f, 0.95f);
    /// <summary>
    /// Not what the level key "sky" selects; that key gives WallSky.
    /// </summary>
    public readonly Material Sky = M("WindowSky", 0.75f, 0.90f, 1f);
    public readonly Material Coral = M("Coral", 0.96f, 0.55f, 0.52f);
    public readonly Material CoralLight = M("CoralLight", 0.99f, 0.70f, 0.64f);
    public readonly Material Teal = M("Teal", 0.36f, 0.74f, 0.76f);
    /// <summary>
    /// The level key "teal" selects this lighter shade, not Teal, so changing it also recolours
    /// level surfaces that name that key, besides furniture such as the surfboard and the
    /// armchair's cushion.
    /// </summary>
    public readonly Material TealLight = M("TealLight", 0.55f, 0.85f, 0.84f);
    public readonly Material Wood = M("Wood", 0.86f, 0.66f, 0.46f);
    public readonly Material WoodDark = M("WoodDark", 0.62f, 0.44f, 0.32f);
    /// <summary>
    /// Also used for the bed's blanket and one of the book covers, so a change here reaches beyond
    /// the rug.
    /// </summary>
    public readonly Material Rug = M("Rug", 0.76f, 0.72f, 0.94f);
    public readonly Material Yellow = M("Yellow", 1f, 0.84f, 0.40f);
    public readonly Material Cardboard = M("Cardboard", 0.87f, 0.69f, 0.48f);
    public readonly Material Tape = M("Tape", 0.95f, 0.88f, 0.70f);
    public readonly Material Appliance = M("Appliance", 0.95f, 0.96f, 0.98f);
    public readonly Material Metal = M("Metal", 0.55f, 0.58f, 0.66f);
    public readonly Material Screen = M("Screen", 0.25f, 0.27f, 0.35f);
    public readonly Material Terracotta = M("Terracotta", 0.88f, 0.54f, 0.40f);
    public readonly Material Leaf = M("Leaf", 0.48f, 0.78f, 0.50f);
    public readonly Material LeafLight = M("LeafLight", 0.62f, 0.86f, 0.56f);
    public readonly Material TruckBody = M("TruckBody", 1f, 0.62f, 0.30f);
    public readonly Material TruckCargo = M("TruckCargo", 0.99f, 0.97f, 0.92f);
    /// <summary>
    /// Doubles as the dark colour of the television's body and the cooking pot's knob and handles.
    /// </summary>
    public readonly Material Tyre = M("Tyre", 0.22f, 0.22f, 0.27f);
    public readonly Material Hub = M("Hub", 0.85f, 0.86f, 0.90f);
    /// <summary>
    /// The washing machine's door uses it too, despite the material's name.
    /// </summary>
    public readonly Material Glass = M("TruckGlass", 0.62f, 0.82f, 0.96f);
    public readonly Material Lamp = M("Lamp", 1f, 0.95f, 0.70f);
    public readonly Material CarBlue = M("CarBlue", 0.45f, 0.62f, 0.92f);

    /// <summary>The paints a level file may name, by key.</summary>
    public static readonly IReadOnlyDictionary<string, Func<Paints, Material>> Names =
        new SortedDictionary<string, Func<Paints, Material>>(StringComparer.Ordinal)
        {
            ["butter"] = p => p.WallButter,
            ["coral"] = p => p.Coral,
            ["grass"] = p => p.Grass,
            ["lilac"] = p => p.WallLilac,
            ["mint"] = p => p.WallMint,
            ["paving"] = p => p.Paving,
            ["peach"] = p => p.WallPeach,
            ["sky"] = p => p.WallSky,
            ["teal"] = p => p.TealLight,
            ["trim"] = p => p.Trim,
            ["wood"] = p => p.Wood,
        };

    /// <summary>The paint of a key from <see cref="Names"/>; the loader has already checked it.</summary>
    public Material Named(string key) => Names[key](this);

    /// <summary>
    /// Static because field initialisers cannot call instance methods. Channels are given as
    /// fractions, with 1 as full strength.
    /// </summary>
    private static Material M(string name, float r, float g, float b) => new(name, new Color(r, g, b));
}
