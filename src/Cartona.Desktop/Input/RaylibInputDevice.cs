using Cartona.Engine;

namespace Cartona.Desktop.Input;

/// <summary>Feeds the window's mouse, touch, keyboard and gamepad into the world's input.</summary>
public static class RaylibInputDevice
{
    public static void Attach(World world) { _ = world; }
}
