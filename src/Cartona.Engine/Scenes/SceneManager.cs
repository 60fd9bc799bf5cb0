namespace Cartona.Engine.Scenes;

/// <summary>
/// Scenes by name. A load replaces the current scene at the end of the frame; objects marked to survive
/// loads stay. Only one scene is loaded at a time.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Action<World>> _builders = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();
    private readonly List<string> _history = new();
    private string? _pending;

    internal SceneManager(World world) => _world = world;

    /// <summary>Name of the loaded scene; empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Name of the scene whose builder is running, if any.</summary>
    public string? BuildingSceneName { get; private set; }

    /// <summary>Scene names in registration order.</summary>
    public IReadOnlyList<string> SceneNames => _order;

    /// <summary>Every scene loaded so far, in order.</summary>
    public IReadOnlyList<string> History => _history;

    public string? PendingLoad => _pending;

    /// <summary>Raised after a scene finished building and the modules baked it.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action<World> build)
    {
        if (!_builders.ContainsKey(name)) _order.Add(name);
        _builders[name] = build;
    }

    public bool Contains(string name) => _builders.ContainsKey(name);

    /// <summary>Requests a load at the end of this frame; an unknown name fails now, naming the known scenes.</summary>
    public void Load(string name)
    {
        EnsureKnown(name);
        _pending = name;
    }

    /// <summary>Loads at once; for hosts before the first frame and for tests.</summary>
    public void LoadNow(string name)
    {
        EnsureKnown(name);
        _pending = null;
        DoLoad(name);
    }

    private void EnsureKnown(string name)
    {
        if (!_builders.ContainsKey(name))
            throw new KeyNotFoundException($"No scene \"{name}\". Known scenes: {(_order.Count == 0 ? "(none)" : string.Join(", ", _order))}.");
    }

    internal void ProcessPendingLoad()
    {
        if (_pending == null) return;
        var name = _pending;
        _pending = null;
        DoLoad(name);
    }

    private void DoLoad(string name)
    {
        var previous = ActiveSceneName;
        _world.UnloadSceneObjects();
        _world.NotifySceneUnloaded(previous);
        ActiveSceneName = name;
        BuildingSceneName = name;
        try
        {
            _world.Build(() => { _builders[name](_world); return 0; });
        }
        finally
        {
            BuildingSceneName = null;
        }
        _history.Add(name);
        _world.NotifySceneLoaded(name);
        SceneLoaded?.Invoke(name);
    }
}
