namespace Cartona.Engine.Rendering;

/// <summary>The world's module for cameras, the camera rig, lights and what the renderer draws.</summary>
public sealed class RenderingSystem : WorldModule
{
    public RenderingSystem(World world) : base(world) { }
}
