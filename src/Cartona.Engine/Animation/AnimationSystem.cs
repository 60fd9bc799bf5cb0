namespace Cartona.Engine.Animation;

/// <summary>The world's module for animators and rig constraints.</summary>
public sealed class AnimationSystem : WorldModule
{
    public AnimationSystem(World world) : base(world) { }
}
