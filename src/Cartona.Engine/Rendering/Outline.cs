using Cartona.Engine.Scenes;

namespace Cartona.Engine.Rendering;

/// <summary>
/// A coloured outline around every renderer of its object and the object's children. Only the parts of
/// the outline that are not hidden behind other geometry are drawn.
/// </summary>
public sealed class Outline : Component
{
    private float _width = 2f;

    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// Drawn as a dashed line (its colour broken by dark stripes) rather than a solid one, so a state the
    /// colour shows also shows without telling colours apart.
    /// </summary>
    public bool Dashed { get; set; }

    /// <summary>Outline thickness in screen pixels; negative values count as zero.</summary>
    public float Width
    {
        get => _width;
        set => _width = value > 0f ? value : 0f;
    }

    protected internal override void OnEnable() => World.Rendering.Register(this);
    protected internal override void OnDisable() => World.Rendering.Unregister(this);
}
