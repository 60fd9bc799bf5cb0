using Cartona.Engine.Scenes;

namespace Cartona.Content.Look;

/// <summary>Layers only the game's content uses, beside the engine's own and the three its rules name.</summary>
public static class GameLayers
{
    public const int Workers = 11;
    public const int Walls = 12;

    /// <summary>Names them in the engine's layer table so masks can be built from the names.</summary>
    public static void Define()
    {
        Layers.Define(Workers, "Workers");
        Layers.Define(Walls, "Walls");
    }
}
