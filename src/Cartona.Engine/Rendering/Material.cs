namespace Cartona.Engine.Rendering;

/// <summary>
/// Surface look of a renderer: named colour and float properties ("_Color" is the main colour). A
/// material with alpha below one draws as transparent.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(string name, Color color)
    {
        Name = name;
        _colors[ColorProperty] = color;
    }

    public string Name { get; set; }

    /// <summary>The main colour ("_Color").</summary>
    public Color Color
    {
        get => _colors[ColorProperty];
        set => SetColor(ColorProperty, value);
    }

    // The alpha's accessors for fades, made once per material: a region's scenery fades at every region change.
    private Func<float>? _alphaGetter;
    private Action<float>? _alphaSetter;
    internal Func<float> AlphaGetter => _alphaGetter ??= () => Color.A;
    internal Action<float> AlphaSetter => _alphaSetter ??= a => Color = Color.WithAlpha(a);

    /// <summary>Bumped on every change; batches re-sort when it moves.</summary>
    public int Version { get; private set; }

    /// <summary>Unlit materials ignore the light (sky, UI in the world, effects).</summary>
    public bool Unlit { get; set; }

    public bool IsTransparent => Color.A < 0.999f;

    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : Color.White;
    public void SetColor(string property, Color value) { _colors[property] = value; Version++; }
    public bool HasProperty(string property) => _colors.ContainsKey(property) || _floats.ContainsKey(property);
    public float GetFloat(string property) => _floats.TryGetValue(property, out var f) ? f : 0f;
    public void SetFloat(string property, float value) { _floats[property] = value; Version++; }

    /// <summary>A copy, so one renderer can change colour without touching the others sharing it.</summary>
    public Material Clone()
    {
        var m = new Material(Name, Color) { Unlit = Unlit };
        foreach (var kv in _colors) m._colors[kv.Key] = kv.Value;
        foreach (var kv in _floats) m._floats[kv.Key] = kv.Value;
        return m;
    }
}
