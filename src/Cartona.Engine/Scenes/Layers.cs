namespace Cartona.Engine.Scenes;

/// <summary>
/// The 32 layers. The engine names the built-in ones and the three the game's rules refer to; content
/// names the rest it uses with <see cref="Define"/>. Indices are fixed so that masks stored in content
/// stay valid.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Items = 8;
    public const int DecorationItems = 9;
    public const int Ground = 10;

    private static readonly string[] Names = BuildNames();

    private static string[] BuildNames()
    {
        var names = new string[32];
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        names[Items] = "Items";
        names[DecorationItems] = "DecorationItems";
        names[Ground] = "Ground";
        for (int i = 0; i < names.Length; i++) names[i] ??= "";
        return names;
    }

    /// <summary>
    /// Names an unnamed layer (or confirms a name it already has). Giving a named layer another name, or
    /// one name to two layers, is an error: masks built from the old name would silently change.
    /// </summary>
    public static void Define(int layer, string name)
    {
        if (layer is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A layer needs a name.", nameof(name));
        lock (Names)
        {
            if (Names[layer] == name) return;
            if (Names[layer].Length > 0) throw new InvalidOperationException($"Layer {layer} is already \"{Names[layer]}\"; it cannot become \"{name}\".");
            int other = Array.IndexOf(Names, name);
            if (other >= 0) throw new InvalidOperationException($"\"{name}\" is already layer {other}.");
            Names[layer] = name;
        }
    }

    /// <summary>Layer index of a name, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(Names, name);
    }

    /// <summary>Name of a layer index; empty for an unnamed one.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : "";
}

/// <summary>A set of layers as a 32-bit mask.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    /// <summary>Mask of the named layers; an unknown name is an error that lists the known ones.</summary>
    public static LayerMask GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = Layers.NameToLayer(name);
            if (layer < 0)
                throw new ArgumentException($"Unknown layer \"{name}\". Known layers: {string.Join(", ", Enumerable.Range(0, 32).Select(Layers.LayerToName).Where(n => n.Length > 0))}.");
            mask |= 1 << layer;
        }
        return new LayerMask(mask);
    }

    public static LayerMask FromLayer(int layer) => new(1 << layer);

    public static implicit operator int(LayerMask mask) => mask.Value;
}

/// <summary>Tags the game compares against.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string Wall = "Wall";
    public const string Player = "Player";
    public const string MainCamera = "MainCamera";
}
