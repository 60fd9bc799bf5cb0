using Cartona.Engine;

namespace Cartona.Desktop.UI;

/// <summary>Draws the world's screen canvases on top of the 3D view.</summary>
public static class UiRenderer
{
    /// <summary>Loads fonts and panel textures; call once after the window opens.</summary>
    public static void Load() { }
    public static void Draw(World world, int width, int height) { _ = world; _ = width; _ = height; }
    public static void Unload() { }
}
