namespace Cartona.Engine.Navigation;

/// <summary>The world's module for the walkable grid, obstacles and agents.</summary>
public sealed class NavigationSystem : WorldModule
{
    public NavigationSystem(World world) : base(world) { }
}
