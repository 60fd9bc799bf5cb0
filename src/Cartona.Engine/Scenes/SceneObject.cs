using System.Numerics;

namespace Cartona.Engine.Scenes;

/// <summary>
/// A node of the scene graph: a name, a transform, a layer and a tag, activation, and components.
/// Created through <see cref="World.CreateObject"/> or by instantiating a template.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _layer;

    internal SceneObject(World world, string name, bool keepAcrossLoads)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        KeepAcrossLoads = keepAcrossLoads;
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Tags.Untagged;
    public Transform Transform { get; }

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0 to 31.");
            _layer = value;
        }
    }

    /// <summary>Roots marked so survive scene loads; children follow their root.</summary>
    public bool KeepAcrossLoads { get; internal set; }

    /// <summary>True once destruction was requested; the object goes at the end of the frame.</summary>
    public bool IsDestroyRequested { get; internal set; }

    /// <summary>True once the object has been removed from the world.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Scene this object was created in (empty for objects made outside any scene build).</summary>
    public string SceneName { get; internal set; } = "";

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Activates or deactivates this object; components follow its activity in the hierarchy.</summary>
    public void SetActive(bool active)
    {
        if (IsDestroyed) throw new InvalidOperationException($"\"{Name}\" was destroyed.");
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActivity();
    }

    /// <summary>Adds a component; its OnCreate runs now, or at the first activation when inactive.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds an already constructed component (for components that take constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed \"{Name}\".");
        c.Attach(this);
        _components.Add(c);
        World.Register(c);
        if (_activeInHierarchy) World.Activate(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyRequested) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyRequested) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>First component of a type on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Component that a caller needs; a missing one fails loudly naming both types.</summary>
    public T RequireComponent<T>(Type requester) where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"{requester.Name} on \"{Name}\" needs a {typeof(T).Name} on the same object.");

    /// <summary>Finds a descendant object by a slash-separated path.</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.SceneObject;

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal void OnParentChanged(bool wasRoot)
    {
        bool isRoot = Transform.Parent == null;
        if (wasRoot != isRoot) World.RootChanged(this, isRoot);
        RefreshActivity();
    }

    internal void RefreshActivity()
    {
        bool parentActive = Transform.Parent == null ? true : Transform.Parent.SceneObject._activeInHierarchy;
        bool now = _activeSelf && parentActive && !IsDestroyed && World.IsLive(this);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i].IsUiPart) { World.UI.MarkLayoutChanged(); break; }
        if (now)
        {
            // Components first, then the children: parents are ready before the children that may look them up.
            for (int i = 0; i < _components.Count; i++) World.Activate(_components[i]);
            RefreshChildren();
        }
        else
        {
            for (int i = 0; i < _components.Count; i++) World.Deactivate(_components[i]);
            RefreshChildren();
        }
    }

    // By index over the list itself: an enumerator through the read-only view would be allocated for
    // every object of a subtree that is switched on or off.
    private void RefreshChildren()
    {
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.RefreshActivity();
    }

    public override string ToString() => Name;

    /// <summary>Path of names from the root, for messages.</summary>
    public string Path
    {
        get
        {
            var parts = new Stack<string>();
            for (var t = Transform; t != null; t = t.Parent) parts.Push(t.SceneObject.Name);
            return string.Join("/", parts);
        }
    }

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
}
