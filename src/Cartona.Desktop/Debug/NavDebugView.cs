using Cartona.Engine;

namespace Cartona.Desktop.Debug;

/// <summary>Draws the walkable grid, carved cells and agent paths; called inside the 3D pass.</summary>
public static class NavDebugView
{
    public static void Draw(World world) { _ = world; }
}
