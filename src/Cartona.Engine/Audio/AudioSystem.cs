namespace Cartona.Engine.Audio;

/// <summary>The world's module for clips, sources and the listener.</summary>
public sealed class AudioSystem : WorldModule
{
    public AudioSystem(World world) : base(world) { }
}
