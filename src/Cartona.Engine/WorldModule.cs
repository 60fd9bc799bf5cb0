namespace Cartona.Engine;

/// <summary>
/// A subsystem the world steps at fixed points of its frame (physics, navigation, animation, UI…).
/// Modules run in the order the world registered them.
/// </summary>
public abstract class WorldModule
{
    protected WorldModule(World world) => World = world;

    public World World { get; }

    /// <summary>True for a module that also works in paused frames (its frame start and end run then).</summary>
    protected internal virtual bool RunsWhilePaused => false;

    /// <summary>After the input snapshot, before pending starts.</summary>
    protected internal virtual void OnFrameStart() { }

    /// <summary>Once per fixed step, after the components' fixed-step callbacks.</summary>
    protected internal virtual void OnFixedStep(float dt) { }

    /// <summary>After the per-frame and late callbacks of components, before routines.</summary>
    protected internal virtual void OnAfterUpdate(float dt) { }

    /// <summary>After routines and tweens: the last moment before drawing.</summary>
    protected internal virtual void OnFrameEnd(float dt) { }

    /// <summary>The scene's objects are gone; release per-scene state.</summary>
    protected internal virtual void OnSceneUnloaded(string sceneName) { }

    /// <summary>A scene finished building; bake per-scene data.</summary>
    protected internal virtual void OnSceneLoaded(string sceneName) { }

    /// <summary>The world is being disposed.</summary>
    protected internal virtual void OnDispose() { }
}
