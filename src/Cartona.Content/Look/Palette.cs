/*
 * Holds fixed colours for the game's interface, created once as static fields and read directly,
 * so changing one recolours each place that uses it.
 */
using Cartona.Engine.Rendering;

namespace Cartona.Content.Look;

/// <summary>Warm accent colours shared by the game's screens.</summary>
public static class Palette
{
    public static readonly Color Orange = Color.FromHex("#FF9F1C");
    public static readonly Color Green = Color.FromHex("#4CC45A");
    public static readonly Color Blue = Color.FromHex("#3FA7F5");
    public static readonly Color Red = Color.FromHex("#F2545B");
    public static readonly Color Yellow = Color.FromHex("#FFD23F");
    public static readonly Color Cream = Color.FromHex("#FFF6E5");
    public static readonly Color Brown = Color.FromHex("#5B3A29");
    public static readonly Color Dark = Color.FromHex("#2B2D42");
    /// <summary>
    /// Black at 45% opacity, so whatever lies behind it still shows through.
    /// </summary>
    public static readonly Color Shade = new(0f, 0f, 0f, 0.45f);
}
