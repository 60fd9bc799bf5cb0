using System.Numerics;

namespace Cartona.Engine.Scenes;

/// <summary>
/// A named builder that makes a fresh object tree with its components wired. Components of the tree
/// receive OnCreate only after the whole tree is built. The copy's root is named after the template's
/// last path segment with "(Clone)" appended ("Prefabs/Positions" makes "Positions(Clone)"), which is
/// the name stored child paths of instances start with.
/// </summary>
public sealed class Template
{
    private readonly Func<World, SceneObject> _build;

    public Template(string name, Func<World, SceneObject> build)
    {
        Name = name;
        _build = build;
        InstanceName = name[(name.LastIndexOf('/') + 1)..] + "(Clone)";
    }

    public string Name { get; }

    /// <summary>Name every instance's root gets.</summary>
    public string InstanceName { get; }

    public SceneObject Instantiate(World world, Transform? parent = null) =>
        Instantiate(world, null, null, parent);

    public SceneObject Instantiate(World world, Vector3? position, Quaternion? rotation, Transform? parent = null)
    {
        return world.Build(() =>
        {
            var root = _build(world);
            root.Name = InstanceName;
            if (parent != null) root.Transform.SetParent(parent, keepWorld: false);
            if (position.HasValue) root.Transform.Position = position.Value;
            if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
            return root;
        });
    }

    public override string ToString() => Name;
}

/// <summary>Templates by path ("Systems", "Prefabs/Positions").</summary>
public sealed class Resources
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    public void Register(string path, Template template) => _templates[path] = template;

    public void Register(Template template) => _templates[template.Name] = template;

    public bool Contains(string path) => _templates.ContainsKey(path);

    public IEnumerable<string> Paths => _templates.Keys.OrderBy(k => k, StringComparer.Ordinal);

    /// <summary>The template at a path; an unknown path is an error that lists the known ones.</summary>
    public Template Load(string path)
    {
        if (_templates.TryGetValue(path, out var t)) return t;
        throw new KeyNotFoundException($"No resource \"{path}\". Known resources: {Known()}.");
    }

    public Template? TryLoad(string path) => _templates.TryGetValue(path, out var t) ? t : null;

    private string Known() => _templates.Count == 0 ? "(none)" : string.Join(", ", Paths);
}
