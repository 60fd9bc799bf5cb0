namespace Zemko.Cartona;

/// <summary>Marker for the game assembly; content and hosts find the game's types through it.</summary>
public static class GameAssembly
{
    public const string Name = "Cartona";
}
