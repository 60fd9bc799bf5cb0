namespace Cartona.Engine.UI;

/// <summary>
/// One counter for every change that can move or re-stack a screen canvas's elements other than a
/// transform's own values (those carry their own stamps): rect settings, canvas and group settings,
/// UI components enabled, created or destroyed, objects holding them activated, objects reparented.
/// The UI system skips laying out its screen canvases while this and their transforms stand still.
/// Only equality means anything; shared by every world, so another world's change costs a layout,
/// never a stale one.
/// </summary>
internal static class LayoutStamp
{
    private static long s_value;

    public static long Value => Volatile.Read(ref s_value);

    public static void Bump() => Interlocked.Increment(ref s_value);
}
