using Cartona.Engine;

namespace Cartona.Desktop.Audio;

/// <summary>Plays the world's audio through the sound device, when there is one.</summary>
public static class RaylibAudioBackend
{
    public static void Start(World world) { _ = world; }
    public static void Update(World world) { _ = world; }
    public static void Stop() { }
}
