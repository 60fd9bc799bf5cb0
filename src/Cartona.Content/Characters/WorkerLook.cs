using Cartona.Engine.Rendering;

namespace Cartona.Content.Characters;

/// <summary>
/// Colours and trimmings of a procedural character. The palette is warm and pastel: soft denim
/// overalls, sunny shirts, coral or mint caps, so workers read clearly against pale floors.
/// </summary>
public sealed record WorkerLook
{
    public Color Shirt { get; init; } = Color.FromHex("#FFD27A");
    public Color Overalls { get; init; } = Color.FromHex("#4F8FBF");
    public Color Cap { get; init; } = Color.FromHex("#F26B5B");
    public Color Skin { get; init; } = Color.FromHex("#F5C6A0");
    public Color Boots { get; init; } = Color.FromHex("#7A4E3A");
    public Color Gloves { get; init; } = Color.FromHex("#FFF4E0");
    public Color Hair { get; init; } = Color.FromHex("#6B4226");
    public Color Eyes { get; init; } = Color.FromHex("#2E2A33");
    public Color Cheeks { get; init; } = Color.FromHex("#F59A8F");

    /// <summary>Worker's cap; characters without one show their hair.</summary>
    public bool HasCap { get; init; } = true;
    public bool HasMustache { get; init; }

    /// <summary>Overalls with a bib and straps; otherwise a plain shirt over trousers in the overalls colour.</summary>
    public bool HasOveralls { get; init; } = true;

    /// <summary>The player's worker: coral cap, sunny shirt, and a mustache to tell him apart.</summary>
    public static WorkerLook Player { get; } = new() { HasMustache = true };

    private static readonly WorkerLook[] Crew =
    [
        new() { Cap = Color.FromHex("#7CC6A4"), Shirt = Color.FromHex("#FFF1D6"), Overalls = Color.FromHex("#5C7FB5") },
        new() { Cap = Color.FromHex("#A99BD6"), Shirt = Color.FromHex("#FFC9A8"), Overalls = Color.FromHex("#4E9A9A"), Skin = Color.FromHex("#D9A27E") },
        new() { Cap = Color.FromHex("#79B8E8"), Shirt = Color.FromHex("#F9E5A0"), Overalls = Color.FromHex("#8A6FB0"), Skin = Color.FromHex("#A8744F") },
        new() { Cap = Color.FromHex("#F7A072"), Shirt = Color.FromHex("#D8F0E0"), Overalls = Color.FromHex("#4F8FBF"), HasMustache = true, Hair = Color.FromHex("#3B2A20") },
    ];

    /// <summary>Helper workers cycle through a few cap and overall colours.</summary>
    public static WorkerLook Npc(int index) => Crew[((index % Crew.Length) + Crew.Length) % Crew.Length];

    /// <summary>A customer or dialog character: no cap, no overalls.</summary>
    public static WorkerLook Customer { get; } = new()
    {
        HasCap = false,
        HasOveralls = false,
        Shirt = Color.FromHex("#E88BA6"),
        Overalls = Color.FromHex("#5B5F7A"),
        Hair = Color.FromHex("#8A5A3C"),
        Boots = Color.FromHex("#4A4458"),
    };
}
