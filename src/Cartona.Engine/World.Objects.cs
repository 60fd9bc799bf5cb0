using System.Numerics;
using Cartona.Engine.Scenes;

namespace Cartona.Engine;

// Objects and the life of their components: creation, templates, lookup, activation and destruction.
public sealed partial class World
{
    // ---------------------------------------------------------------- objects

    /// <summary>Makes an empty, active object; a root of the scene being built unless a parent is given.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null, bool keepAcrossLoads = false)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var obj = new SceneObject(this, name, keepAcrossLoads) { SceneName = Scenes.BuildingSceneName ?? Scenes.ActiveSceneName };
        _roots.Add(obj);
        if (parent != null) obj.Transform.SetParent(parent, keepWorld: false);
        else obj.RefreshActivity();
        return obj;
    }

    /// <summary>Marks a root object to survive scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        root.KeepAcrossLoads = true;
    }

    /// <summary>
    /// Runs <paramref name="build"/> with component creation deferred until it returns, so a template's
    /// components see a fully wired tree in OnCreate.
    /// </summary>
    public T Build<T>(Func<T> build)
    {
        _buildDepth++;
        try { return build(); }
        finally
        {
            _buildDepth--;
            if (_buildDepth == 0) FlushPendingBuild();
        }
    }

    private void FlushPendingBuild()
    {
        for (int i = 0; i < _pendingBuild.Count; i++) Activate(_pendingBuild[i]);
        _pendingBuild.Clear();
    }

    /// <summary>Instantiates a template at a pose under an optional parent.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        template.Instantiate(this, position, rotation, parent);

    public SceneObject Instantiate(Template template, Transform? parent = null) =>
        template.Instantiate(this, parent);

    /// <summary>Requests destruction of an object and its subtree at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyRequested || obj.IsDestroyed) return;
        obj.IsDestroyRequested = true;
        _destroyQueue.Add(obj);
        StopRoutinesIn(obj); // a routine never outlives the request to destroy its component
    }

    private void StopRoutinesIn(SceneObject obj)
    {
        if (Routines.Count == 0) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++) Routines.StopAll(components[i]);
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) StopRoutinesIn(children[i].SceneObject);
    }

    /// <summary>Requests destruction of one component at the end of the frame.</summary>
    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyRequested || _componentDestroyQueue.Contains(c)) return;
        _componentDestroyQueue.Add(c);
        Routines.StopAll(c);
    }

    /// <summary>Destroys now, outside the frame order (scene unload, world disposal).</summary>
    public void DestroyImmediate(SceneObject obj) => DestroyNow(obj);

    /// <summary>First live root object with this name, or null.</summary>
    public SceneObject? FindRoot(string name)
    {
        foreach (var r in _roots) if (r.Name == name && !r.IsDestroyed) return r;
        return null;
    }

    /// <summary>Finds an active object by path from a root ("Root/Child").</summary>
    public SceneObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        var root = FindRoot(slash < 0 ? path : path[..slash]);
        if (root == null || !root.ActiveInHierarchy) return null;
        return slash < 0 ? root : root.Find(path[(slash + 1)..]);
    }

    /// <summary>Every live component of a type on active objects, in creation order.</summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var c in _all)
            if (c is T t && c.Stage < LifeStage.Destroying && (includeInactive || c.SceneObject.ActiveInHierarchy)) results.Add(t);
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in _all)
            if (c is T t && c.Stage < LifeStage.Destroying && (includeInactive || c.SceneObject.ActiveInHierarchy)) return t;
        return null;
    }

    // ---------------------------------------------------------------- component life (called by objects)

    internal bool IsLive(SceneObject obj) => !obj.IsDestroyed && !_dying.Contains(obj);

    private readonly HashSet<SceneObject> _dying = new();

    internal void Register(Component c)
    {
        c.Order = _nextOrder++;
        _all.Add(c);
        if ((c.Callbacks & FrameCallbacks.Update) != 0) _updaters.Add(c);
        if ((c.Callbacks & FrameCallbacks.LateUpdate) != 0) _lateUpdaters.Add(c);
        if ((c.Callbacks & FrameCallbacks.PhysicsStep) != 0) _physicsSteppers.Add(c);
    }

    internal void RootChanged(SceneObject obj, bool isRoot)
    {
        if (isRoot) _roots.Add(obj);
        else _roots.Remove(obj);
    }

    internal void Activate(Component c)
    {
        if (_buildDepth > 0) { _pendingBuild.Add(c); return; }
        if (!c.SceneObject.ActiveInHierarchy || c.Stage >= LifeStage.Destroying) return;
        if (c.Stage == LifeStage.Constructed)
        {
            c.MoveTo(LifeStage.Created);
            c.OnCreate();
            if (!c.SceneObject.ActiveInHierarchy || c.Stage >= LifeStage.Destroying) return;
        }
        if (c.Enabled && !c.EnabledCallbackDone)
        {
            c.EnabledCallbackDone = true;
            c.OnEnable();
            // An OnEnable that disabled or destroyed its own component has already had its disable.
            if (c.EnabledCallbackDone && c.Stage < LifeStage.Destroying) c.SubscribeDeclared();
        }
        if (c.Stage == LifeStage.Created && c.Enabled && !c.StartQueued && c.IsActiveAndEnabled)
        {
            c.StartQueued = true;
            _pendingStart.Add(c);
        }
    }

    internal void Deactivate(Component c)
    {
        DisableOne(c);
        Routines.StopAll(c);
    }

    internal void DisableOne(Component c)
    {
        if (!c.EnabledCallbackDone) return;
        c.EnabledCallbackDone = false;
        c.TakeBackDeclared();
        c.OnDisable();
    }

    private void FlushDestroys()
    {
        // Destroys requested by OnDestroy callbacks are handled in the same pass.
        for (int guard = 0; guard < 16 && (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0); guard++)
        {
            for (int i = 0; i < _componentDestroyQueue.Count; i++) DestroyComponentNow(_componentDestroyQueue[i]);
            _componentDestroyQueue.Clear();
            for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
            _destroyQueue.Clear();
        }
        if (_needsCompaction) CompactComponents();
    }

    private void CompactComponents()
    {
        _all.RemoveAll(static c => c.Stage == LifeStage.Destroyed);
        _updaters.RemoveAll(static c => c.Stage == LifeStage.Destroyed);
        _lateUpdaters.RemoveAll(static c => c.Stage == LifeStage.Destroyed);
        _physicsSteppers.RemoveAll(static c => c.Stage == LifeStage.Destroyed);
        _needsCompaction = false;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.Stage >= LifeStage.Destroying) return;
        bool created = c.Stage != LifeStage.Constructed;
        DisableOne(c);
        RunDestroy(c, created);
        c.SceneObject.RemoveComponent(c);
        _needsCompaction = true;
    }

    /// <summary>Stops the component's routines, runs its OnDestroy if it was created, and drops its declared subscriptions.</summary>
    private void RunDestroy(Component c, bool created)
    {
        Routines.StopAll(c);
        c.MoveTo(LifeStage.Destroying);
        if (created) c.OnDestroy();
        c.ForgetDeclared();
        c.MoveTo(LifeStage.Destroyed);
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed || _dying.Contains(obj)) return;
        var subtree = new List<SceneObject>();
        Collect(obj, subtree);
        foreach (var o in subtree) { _dying.Add(o); o.IsDestroyRequested = true; }
        // Disable before destroy: leaving the hierarchy runs OnDisable for every enabled component.
        obj.RefreshActivity();
        for (int i = subtree.Count - 1; i >= 0; i--)
        {
            var o = subtree[i];
            foreach (var c in o.Components)
            {
                if (c.Stage >= LifeStage.Destroying) continue;
                RunDestroy(c, created: c.Stage != LifeStage.Constructed);
            }
        }
        if (obj.Transform.Parent != null)
        {
            obj.Transform.SetParent(null, keepWorld: false);
        }
        _roots.Remove(obj);
        foreach (var o in subtree) { o.IsDestroyed = true; _dying.Remove(o); }
        _needsCompaction = true;
    }

    private static void Collect(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Transform.Children) Collect(child.SceneObject, into);
    }
}
