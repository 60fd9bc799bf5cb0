namespace Cartona.Engine.Input;

/// <summary>The world's module for the input snapshot of each frame.</summary>
public sealed class InputSystem : WorldModule
{
    public InputSystem(World world) : base(world) { }

    /// <summary>Takes this frame's snapshot of the input device.</summary>
    internal void BeginFrame() { }
}
