namespace Cartona.Engine.UI;

/// <summary>The world's module for canvases, hit testing and pointer events.</summary>
public sealed class UISystem : WorldModule
{
    public UISystem(World world) : base(world) { }
}
