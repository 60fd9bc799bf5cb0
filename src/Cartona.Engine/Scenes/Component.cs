using System.Collections;
using Cartona.Engine.Physics;
using Cartona.Engine.Time;

namespace Cartona.Engine.Scenes;

/// <summary>
/// Behaviour attached to a scene object. The world drives the callbacks: OnCreate, OnEnable, OnStart,
/// OnPhysicsStep, OnUpdate, OnLateUpdate, trigger callbacks, OnDisable, OnDestroy.
/// </summary>
public abstract class Component
{
    private SceneObject? _owner;
    private bool _enabled = true;
    private Subscriptions? _subscriptions;

    /// <summary>Creation order; the world calls components in this order.</summary>
    internal long Order;
    internal bool EnabledCallbackDone;
    internal bool StartQueued;

    /// <summary>The per-frame callbacks this component's class overrides; the world calls only those.</summary>
    internal readonly FrameCallbacks Callbacks;

    protected Component() => Callbacks = FrameCallbackTable.Of(GetType());

    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => SceneObject.Transform;
    public World World => SceneObject.World;
    public Clock Time => SceneObject.World.Time;
    public string Name => SceneObject.Name;

    public LifeStage Stage { get; private set; } = LifeStage.Constructed;

    /// <summary>Added to an object (possibly not yet created, while its object is inactive or being built).</summary>
    internal bool IsAttached => _owner != null;

    /// <summary>Tells this world's interface that its canvases changed shape; before attachment there is no layout to spoil.</summary>
    internal void MarkLayoutChanged() => _owner?.World.UI.MarkLayoutChanged();

    /// <summary>Tells this world's interface that this object's own layout values changed; its subtree is laid out again.</summary>
    internal void MarkNodeChanged() { if (_owner != null) _owner.World.UI.MarkNodeChanged(_owner.Transform); }

    public bool IsDestroyRequested => Stage >= LifeStage.Destroying;

    /// <summary>Whether this component wants callbacks; disabling calls OnDisable when it was live.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsUiPart) MarkLayoutChanged();
            if (_owner == null || Stage >= LifeStage.Destroyed) return;
            if (value) World.Activate(this);
            else World.DisableOne(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not being destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && _owner != null && _owner.ActiveInHierarchy && Stage is LifeStage.Created or LifeStage.Started;

    internal void Attach(SceneObject owner)
    {
        if (_owner != null) throw new InvalidOperationException($"{GetType().Name} is already attached to \"{_owner.Name}\".");
        _owner = owner;
    }

    /// <summary>Its state takes part in laying out a UI tree (rects, graphics, canvases, groups).</summary>
    internal virtual bool IsUiPart => false;

    internal void MoveTo(LifeStage next)
    {
        bool legal = (Stage, next) switch
        {
            (LifeStage.Constructed, LifeStage.Created) => true,
            (LifeStage.Created, LifeStage.Started) => true,
            (LifeStage.Constructed or LifeStage.Created or LifeStage.Started, LifeStage.Destroying) => true,
            (LifeStage.Destroying, LifeStage.Destroyed) => true,
            _ => false,
        };
        if (!legal) throw new InvalidOperationException($"{GetType().Name} on \"{_owner?.Name}\" cannot go from {Stage} to {next}.");
        Stage = next;
        if (IsUiPart) MarkLayoutChanged();
    }

    /// <summary>Throws when a live-only callback is about to run on a component that is gone.</summary>
    internal void EnsureLive(string callback)
    {
        if (Stage is LifeStage.Destroyed or LifeStage.Constructed)
            throw new InvalidOperationException($"{callback} on {GetType().Name} of \"{_owner?.Name}\" in stage {Stage}.");
    }

    /// <summary>
    /// True for the few components that serve the pause screen: their per-frame callback also runs
    /// while the game is paused (with zero delta time; read the unscaled time).
    /// </summary>
    protected internal virtual bool UpdatesWhilePaused => false;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Hears <paramref name="source"/> with <paramref name="handler"/> while this component is enabled: the
    /// world subscribes it after each OnEnable and takes it back before each OnDisable and at destruction.
    /// Declare each pair once, from OnCreate, so the handler is made once; a second declaration of the same
    /// pair throws. A missing event (null) is one nobody raises, as senders treat it.
    /// </summary>
    protected void Listen<THandler>(IEventSource<THandler>? source, THandler handler) where THandler : Delegate
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (Stage == LifeStage.Destroyed) throw new InvalidOperationException($"{this} is destroyed and cannot listen.");
        if (source == null) return;
        (_subscriptions ??= new Subscriptions()).Declare(source, handler, this);
    }

    /// <summary>Stops hearing an event for good (a one-shot handler ends itself so); unknown pairs are ignored.</summary>
    protected void StopListening<THandler>(IEventSource<THandler>? source, THandler handler) where THandler : Delegate
    {
        if (source != null && handler != null) _subscriptions?.Forget(source, handler);
    }

    /// <summary>How many subscriptions this component has declared; for tests and debug views.</summary>
    public int DeclaredListenCount => _subscriptions?.Count ?? 0;

    /// <summary>True while its declared subscriptions are made (enabled and live).</summary>
    public bool IsListening => _subscriptions?.Live ?? false;

    internal void SubscribeDeclared() => _subscriptions?.Subscribe();

    internal void TakeBackDeclared() => _subscriptions?.TakeBack();

    internal void ForgetDeclared() => _subscriptions?.Clear();

    /// <summary>Starts a timed routine; it runs to its first wait now and stops with this component.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) { if (routine != null) World.Routines.Stop(routine); }

    public void StopAllRoutines() => World.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Requests destruction of a component at the end of the frame.</summary>
    public static void Destroy(Component component) => component.World.DestroyComponent(component);

    /// <summary>Requests destruction of an object and its subtree at the end of the frame.</summary>
    public static void Destroy(SceneObject obj) => obj.World.Destroy(obj);

    public override string ToString() => $"{GetType().Name} ({_owner?.Name})";
}
