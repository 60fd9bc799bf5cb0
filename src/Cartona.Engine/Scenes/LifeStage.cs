namespace Cartona.Engine.Scenes;

/// <summary>
/// Where a component is in its life. Moves only forward; the engine throws on an impossible move so a
/// callback after destruction shows up as a bug instead of passing silently.
/// </summary>
public enum LifeStage
{
    /// <summary>Added, but its object has not been active yet (OnCreate pending).</summary>
    Constructed,
    /// <summary>OnCreate has run.</summary>
    Created,
    /// <summary>OnStart has run; it now receives per-frame and fixed-step callbacks while enabled.</summary>
    Started,
    /// <summary>Destroy requested; removed at the end of the frame.</summary>
    Destroying,
    /// <summary>OnDestroy has run.</summary>
    Destroyed,
}
