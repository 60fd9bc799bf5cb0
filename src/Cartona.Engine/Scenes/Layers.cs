namespace Cartona.Engine.Scenes;

/// <summary>The 32 named layers. Indices are fixed so that masks stored in content stay valid.</summary>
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
    public const int Workers = 11;
    public const int Walls = 12;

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
        names[Workers] = "Workers";
        names[Walls] = "Walls";
        for (int i = 0; i < names.Length; i++) names[i] ??= "";
        return names;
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
