using Cartona.Engine;
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Storage;

namespace Zemko.Cartona.Platform;

/// <summary>
/// The game's static APIs (key catalogue, haptics, reports) reach the running world's progress store
/// and log through here; the host sets <see cref="World.Current"/>.
/// </summary>
public static class GameStore
{
    /// <summary>The running world's key-value store.</summary>
    public static IKeyValueStore Store =>
        World.Current?.Store ?? throw new InvalidOperationException("No running world: the host must set World.Current before the game runs.");

    /// <summary>The running world's log, or null when no world runs (a log line then goes nowhere).</summary>
    public static Log? Log => World.Current?.Log;
}
