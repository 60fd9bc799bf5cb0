using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;

namespace Zemko.Cartona;

// Shared-value data assets: components of one scene (and of successive scenes) that must see the same
// value each hold a reference to the same asset instead of to each other. Values live in memory for the
// process and are never stored; their writers reset them when their scene goes away.

/// <summary>A shared integer (total items of the level, cash per item).</summary>
public sealed class IntVariable
{
    public int Value;
}

/// <summary>A shared flag (zoom-in state of the decorating camera).</summary>
public sealed class BoolVariable
{
    public bool State;
}

/// <summary>The NPC workers of the current loading scene; absent outside one.</summary>
public sealed class NpcList
{
    public List<NpcNavigation>? NpcNavigations;
}

/// <summary>The player's worker of the current loading scene; absent outside one.</summary>
public sealed class PlayerRefrence
{
    public WorkerController? WorkerController;
}

/// <summary>A shared list of transforms (the workers' idle spots); absent outside a loading scene.</summary>
public sealed class TransformList
{
    public List<Transform>? Transforms;
}

/// <summary>The decorating level's main camera.</summary>
public sealed class SceneCamera
{
    public Camera? Camera;
}

/// <summary>The onboarding's tuning: the first pass's own countdown and the cash granted when it runs out.</summary>
public sealed class OnBoardingSettings
{
    public int InitialOnBoardingCash;

    /// <summary>
    /// Seconds on the clock for the tutorial level's first pass (onboarding state 0). The onboarding is
    /// built on that pass running out, so it is shorter than the six pieces take even a quick player; 0
    /// leaves the stored countdown in charge.
    /// </summary>
    public float FirstPassSeconds;
}

/// <summary>Where workers stand inside the truck, where thrown items fly through, and the player's blocker.</summary>
public sealed class TruckData
{
    /// <summary>Entry 0 for the player's worker, entry i + 1 for NPC worker i.</summary>
    public Transform[] TruckPositions = Array.Empty<Transform>();
    public Transform[] ThrowPositions = Array.Empty<Transform>();
    /// <summary>Keeps the player out of the truck while it is active.</summary>
    public SceneObject? PlayerBlocker;
}
