using Cartona.Engine.Scenes;

namespace Cartona.Engine.Animation;

/// <summary>Kinds of animator parameters.</summary>
public enum AnimatorParameterType { Float, Bool, Integer }

/// <summary>
/// Poses an object tree from code. Content supplies the pose logic as an <see cref="IAnimationGraph"/>;
/// it is bound once when the animator is created and evaluated once per frame with the parameters
/// and the frame's scaled time multiplied by <see cref="Animator.Speed"/>.
/// </summary>
public interface IAnimationGraph
{
    /// <summary>Declares the graph's parameters on the animator and finds the bones it drives.</summary>
    void Bind(Animator animator);

    /// <summary>Writes bone transforms for this frame; <paramref name="dt"/> is scaled time × speed.</summary>
    void Evaluate(Animator animator, float dt);
}

/// <summary>
/// A component on the animator's object that hears every event the animator raises, by name, as if it
/// had registered a handler for each.
/// </summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name);
}

/// <summary>
/// Float, bool and integer parameters, a playback speed, an animation graph and named events.
/// Parameters are declared by the graph; an animator without a graph declares a parameter on its first
/// set, which suits simple fixtures. Setting an undeclared parameter on an animator with a graph, or a
/// parameter of another type, is ignored with one warning per name; reading one returns the default.
/// Events raised while the animators evaluate are delivered after all of them have evaluated, in the
/// same frame: first to handlers added with <see cref="AddEvent"/>, then to the
/// <see cref="IAnimationEventReceiver"/> components of the object.
/// </summary>
public sealed class Animator : Component
{
    private struct Parameter
    {
        public string Name;
        public AnimatorParameterType Type;
        public float Float;
        public int Integer;
        public bool Bool;
    }

    private readonly List<Parameter> _parameters = new();
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Action>> _events = new(StringComparer.Ordinal);
    private HashSet<string>? _warned;
    private IAnimationGraph? _graph;
    private bool _bound;
    private float _speed = 1f;

    /// <summary>The pose logic; assigning one after creation binds it at once.</summary>
    public IAnimationGraph? Graph
    {
        get => _graph;
        set
        {
            if (ReferenceEquals(_graph, value)) return;
            _graph = value;
            _bound = false;
            if (value != null && Stage is LifeStage.Created or LifeStage.Started) BindGraph();
        }
    }

    /// <summary>Playback speed; 1 is normal, 0 freezes the pose. Negative values read as 0.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    /// <summary>Seconds of animation played (scaled time × speed).</summary>
    public float PlayedTime { get; private set; }

    public int ParameterCount => _parameters.Count;
    public string GetParameterName(int index) => _parameters[index].Name;
    public AnimatorParameterType GetParameterType(int index) => _parameters[index].Type;

    // ------------------------------------------------------------ declaring

    public int DeclareFloat(string name, float initial = 0f) => Declare(name, AnimatorParameterType.Float, initial, 0, false);
    public int DeclareBool(string name, bool initial = false) => Declare(name, AnimatorParameterType.Bool, 0f, 0, initial);
    public int DeclareInteger(string name, int initial = 0) => Declare(name, AnimatorParameterType.Integer, 0f, initial, false);

    /// <summary>Index of a parameter, or -1; graphs look indices up once and read by index each frame.</summary>
    public int IndexOf(string name) => _index.TryGetValue(name, out int i) ? i : -1;

    public bool HasParameter(string name) => _index.ContainsKey(name);

    private int Declare(string name, AnimatorParameterType type, float f, int i, bool b)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_index.TryGetValue(name, out int existing))
        {
            if (_parameters[existing].Type != type)
                throw new InvalidOperationException($"Animator on \"{SafeName}\" already has \"{name}\" as a {_parameters[existing].Type} parameter.");
            return existing;
        }
        _parameters.Add(new Parameter { Name = name, Type = type, Float = f, Integer = i, Bool = b });
        _index[name] = _parameters.Count - 1;
        return _parameters.Count - 1;
    }

    // ------------------------------------------------------------ by name

    public void SetFloat(string name, float value)
    {
        int i = Resolve(name, AnimatorParameterType.Float, forSet: true);
        if (i >= 0) SetFloat(i, value);
    }

    public float GetFloat(string name)
    {
        int i = Resolve(name, AnimatorParameterType.Float, forSet: false);
        return i >= 0 ? _parameters[i].Float : 0f;
    }

    public void SetBool(string name, bool value)
    {
        int i = Resolve(name, AnimatorParameterType.Bool, forSet: true);
        if (i >= 0) SetBool(i, value);
    }

    public bool GetBool(string name)
    {
        int i = Resolve(name, AnimatorParameterType.Bool, forSet: false);
        return i >= 0 && _parameters[i].Bool;
    }

    public void SetInteger(string name, int value)
    {
        int i = Resolve(name, AnimatorParameterType.Integer, forSet: true);
        if (i >= 0) SetInteger(i, value);
    }

    public int GetInteger(string name)
    {
        int i = Resolve(name, AnimatorParameterType.Integer, forSet: false);
        return i >= 0 ? _parameters[i].Integer : 0;
    }

    // ------------------------------------------------------------ by index (no lookups: for graphs)

    public float GetFloat(int index) => _parameters[index].Float;
    public bool GetBool(int index) => _parameters[index].Bool;
    public int GetInteger(int index) => _parameters[index].Integer;

    public void SetFloat(int index, float value)
    {
        var p = _parameters[index];
        p.Float = float.IsNaN(value) ? 0f : value;
        _parameters[index] = p;
    }

    public void SetBool(int index, bool value)
    {
        var p = _parameters[index];
        p.Bool = value;
        _parameters[index] = p;
    }

    public void SetInteger(int index, int value)
    {
        var p = _parameters[index];
        p.Integer = value;
        _parameters[index] = p;
    }

    private int Resolve(string name, AnimatorParameterType type, bool forSet)
    {
        if (_index.TryGetValue(name, out int i))
        {
            if (_parameters[i].Type == type) return i;
            WarnOnce(name, $"Animator on \"{SafeName}\": \"{name}\" is a {_parameters[i].Type} parameter, not a {type}.");
            return -1;
        }
        if (forSet && _graph == null) return Declare(name, type, 0f, 0, false);
        WarnOnce(name, $"Animator on \"{SafeName}\" has no parameter \"{name}\".");
        return -1;
    }

    private void WarnOnce(string key, string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(key) && IsAttached) World.Log.Warning(message);
    }

    private string SafeName => IsAttached ? Name : "(unattached)";

    // ------------------------------------------------------------ events

    /// <summary>Calls <paramref name="handler"/> whenever the graph raises <paramref name="name"/>.</summary>
    public void AddEvent(string name, Action handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(handler);
        if (!_events.TryGetValue(name, out var list)) _events[name] = list = new List<Action>(2);
        list.Add(handler);
    }

    public void RemoveEvent(string name, Action handler)
    {
        if (_events.TryGetValue(name, out var list)) list.Remove(handler);
    }

    /// <summary>
    /// Raises a named event. From inside an evaluation it is delivered once every animator has
    /// evaluated; at any other time it is delivered at once.
    /// </summary>
    public void RaiseEvent(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!IsAttached) return;
        if (World.Animation.IsEvaluating) World.Animation.QueueEvent(this, name);
        else Deliver(name);
    }

    internal void Deliver(string name)
    {
        if (Stage >= LifeStage.Destroying) return;
        bool heard = false;
        if (_events.TryGetValue(name, out var list) && list.Count > 0)
        {
            heard = true;
            // A handler may remove itself or others: walk a fixed count, guarding the index.
            int n = list.Count;
            for (int i = 0; i < n && i < list.Count; i++) list[i]();
        }
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IAnimationEventReceiver r && !components[i].IsDestroyRequested)
            {
                heard = true;
                r.OnAnimationEvent(name);
            }
        }
        if (!heard) WarnOnce("event:" + name, $"Animator on \"{SafeName}\" raised \"{name}\" but nothing listens for it.");
    }

    // ------------------------------------------------------------ life

    internal void Evaluate(float dt)
    {
        if (_graph == null) return;
        if (!_bound) BindGraph();
        float step = dt * _speed;
        PlayedTime += step;
        _graph.Evaluate(this, step);
    }

    private void BindGraph()
    {
        _bound = true;
        _graph!.Bind(this);
    }

    protected internal override void OnCreate()
    {
        if (_graph != null && !_bound) BindGraph();
    }

    protected internal override void OnEnable() => World.Animation.Register(this);
    protected internal override void OnDisable() => World.Animation.Unregister(this);
}
