using System.Numerics;
using Cartona.Engine.Animation;
using Cartona.Engine.Audio;
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Input;
using Cartona.Engine.Navigation;
using Cartona.Engine.Physics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.Storage;
using Cartona.Engine.Time;
using Cartona.Engine.Tweens;
using Cartona.Engine.UI;

namespace Cartona.Engine;

/// <summary>What a world is made with.</summary>
public sealed record WorldOptions
{
    public int Seed { get; init; } = 1;
    public IKeyValueStore? Store { get; init; }
    public Log? Log { get; init; }
}

/// <summary>
/// One game's simulation: clock, seeded random, scene graph, routines, tweens, physics, navigation,
/// input, audio and storage. <see cref="Step"/> runs one frame in a fixed order; nothing reads a
/// static clock, so a test makes a world, steps it and throws it away.
/// </summary>
public sealed partial class World : IDisposable
{
    private readonly List<Component> _all = new();
    // The components whose class overrides each frame callback, in the order of _all: a frame walks only these,
    // not every component of the scene (most override none).
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _physicsSteppers = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _pendingBuild = new();
    private readonly List<SceneObject> _roots = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<WorldModule> _modules = new();
    private long _nextOrder;
    private int _buildDepth;
    private bool _needsCompaction;
    private bool _disposed;

    /// <summary>The ambient world for the game's static APIs; set by the host.</summary>
    public static World? Current { get; set; }

    public World() : this(new WorldOptions()) { }

    public World(WorldOptions options)
    {
        Log = options.Log ?? new Log();
        Store = options.Store ?? new MemoryKeyValueStore();
        Random = new SeededRandom(options.Seed);
        Seed = options.Seed;
        Time = new Clock();
        Routines = new RoutineRunner(this);
        Resources = new Resources();
        Scenes = new SceneManager(this);

        // Module order is frame order within each phase.
        Input = Add(new InputSystem(this));
        Pause = Add(new PauseSystem(this));
        UI = Add(new UISystem(this));
        Physics = Add(new PhysicsWorld(this));
        Navigation = Add(new NavigationSystem(this));
        Animation = Add(new AnimationSystem(this));
        Tweens = new TweenManager(this);
        Rendering = Add(new RenderingSystem(this));
        Audio = Add(new AudioSystem(this));
    }

    private T Add<T>(T module) where T : WorldModule { _modules.Add(module); return module; }

    public int Seed { get; }
    public Clock Time { get; }
    public SeededRandom Random { get; }
    public Log Log { get; }
    public IKeyValueStore Store { get; }
    public RoutineRunner Routines { get; }
    public Resources Resources { get; }
    public SceneManager Scenes { get; }

    /// <summary>Changes whenever any transform gets a new parent, so what was found up a chain can be kept until then.</summary>
    internal int HierarchyVersion;
    public InputSystem Input { get; }

    /// <summary>The game's pause: while paused only the input, the UI and pause-screen components run.</summary>
    public PauseSystem Pause { get; }
    public UISystem UI { get; }
    public PhysicsWorld Physics { get; }
    public NavigationSystem Navigation { get; }
    public AnimationSystem Animation { get; }
    public TweenManager Tweens { get; }
    public RenderingSystem Rendering { get; }
    public AudioSystem Audio { get; }

    /// <summary>Root objects in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Live components in creation order.</summary>
    public int ComponentCount => _all.Count;

    /// <summary>Runs one frame of <paramref name="dt"/> unscaled seconds.</summary>
    public void Step(float dt)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (dt < 0f || float.IsNaN(dt)) throw new ArgumentOutOfRangeException(nameof(dt));
        var clock = Time;
        clock.FrameCount++;
        clock.UnscaledDeltaTime = dt;

        // 1. input, then the pause it may toggle
        Input.BeginFrame();
        Pause.BeginFrame();
        if (Pause.IsPaused)
        {
            PausedFrame(dt);
            return;
        }
        float scaled = dt * clock.TimeScale;
        clock.FrameDeltaTime = scaled;
        clock.DeltaTime = scaled;
        for (int m = 0; m < _modules.Count; m++) _modules[m].OnFrameStart();

        // 2. first-active callbacks
        RunPendingStarts();

        // 3. fixed steps
        clock.Accumulator += scaled;
        int steps = 0;
        while (clock.Accumulator >= Clock.FixedStep - 1e-6f && steps < Clock.MaxFixedStepsPerFrame)
        {
            clock.Accumulator -= Clock.FixedStep;
            steps++;
            RunFixedStep();
        }
        if (steps == Clock.MaxFixedStepsPerFrame && clock.Accumulator >= Clock.FixedStep)
            clock.Accumulator %= Clock.FixedStep; // drop the backlog rather than spiral
        if (clock.Accumulator < 0f) clock.Accumulator = 0f;

        // 4. per-frame callbacks
        var updaters = _updaters;
        int n = updaters.Count;
        for (int i = 0; i < n; i++)
        {
            var c = updaters[i];
            if (c.Stage == LifeStage.Started && c.IsActiveAndEnabled) c.OnUpdate();
        }
        var late = _lateUpdaters;
        n = late.Count;
        for (int i = 0; i < n; i++)
        {
            var c = late[i];
            if (c.Stage == LifeStage.Started && c.IsActiveAndEnabled) c.OnLateUpdate();
        }
        for (int m = 0; m < _modules.Count; m++) _modules[m].OnAfterUpdate(scaled);

        // 5. routines, then tweens
        Routines.Tick(scaled);
        Tweens.Update(scaled);
        for (int m = 0; m < _modules.Count; m++) _modules[m].OnFrameEnd(scaled);

        // 6. end of frame
        FlushDestroys();
        Scenes.ProcessPendingLoad();

        clock.Time += scaled;
        clock.UnscaledTime += dt;
    }

    /// <summary>
    /// A frame while paused: game time stands still and only what serves the pause screen runs (the
    /// UI, and components that update while paused). Destroys and scene loads wait for the resume.
    /// </summary>
    private void PausedFrame(float dt)
    {
        var clock = Time;
        clock.FrameDeltaTime = 0f;
        clock.DeltaTime = 0f;
        for (int m = 0; m < _modules.Count; m++) if (_modules[m].RunsWhilePaused) _modules[m].OnFrameStart();
        var updaters = _updaters;
        int n = updaters.Count;
        for (int i = 0; i < n; i++)
        {
            var c = updaters[i];
            if (c.UpdatesWhilePaused && c.Stage == LifeStage.Started && c.IsActiveAndEnabled) c.OnUpdate();
        }
        for (int m = 0; m < _modules.Count; m++) if (_modules[m].RunsWhilePaused) _modules[m].OnFrameEnd(0f);
        clock.UnscaledTime += dt;
    }

    private void RunFixedStep()
    {
        var clock = Time;
        clock.InFixedStep = true;
        clock.DeltaTime = Clock.FixedStep;
        try
        {
            var steppers = _physicsSteppers;
            int n = steppers.Count;
            for (int i = 0; i < n; i++)
            {
                var c = steppers[i];
                if (c.Stage == LifeStage.Started && c.IsActiveAndEnabled) c.OnPhysicsStep();
            }
            for (int m = 0; m < _modules.Count; m++) _modules[m].OnFixedStep(Clock.FixedStep);
            clock.FixedStepCount++;
        }
        finally
        {
            clock.InFixedStep = false;
            clock.DeltaTime = clock.FrameDeltaTime;
        }
    }

    private void RunPendingStarts()
    {
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            c.StartQueued = false;
            if (c.Stage != LifeStage.Created) continue;
            if (!c.IsActiveAndEnabled) continue; // queued again when it becomes active
            c.MoveTo(LifeStage.Started);
            c.OnStart();
        }
        _pendingStart.Clear();
    }

    // ---------------------------------------------------------------- scenes (called by the scene manager)

    internal void UnloadSceneObjects()
    {
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            if (i >= _roots.Count) continue;
            var r = _roots[i];
            if (!r.KeepAcrossLoads) DestroyNow(r);
        }
        _destroyQueue.RemoveAll(o => o.IsDestroyed);
        CompactComponents();
    }

    internal void NotifySceneUnloaded(string name) { foreach (var m in _modules) m.OnSceneUnloaded(name); }
    internal void NotifySceneLoaded(string name) { foreach (var m in _modules) m.OnSceneLoaded(name); }

    public void Dispose()
    {
        if (_disposed) return;
        for (int i = _roots.Count - 1; i >= 0; i--) if (i < _roots.Count) DestroyNow(_roots[i]);
        foreach (var m in _modules) m.OnDispose();
        _disposed = true;
        if (Current == this) Current = null;
    }
}
