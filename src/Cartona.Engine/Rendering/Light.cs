using Cartona.Engine.Scenes;

namespace Cartona.Engine.Rendering;

/// <summary>A directional light shining along its object's forward axis. The first live one lights the scene.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 0.7f;

    /// <summary>Whether the light casts shadows from renderers that cast them.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>How dark a full shadow is, 0 (none) to 1 (no direct light at all).</summary>
    public float ShadowStrength { get; set; } = 0.65f;

    /// <summary>
    /// Softens the fall-off across a surface: 0 is plain Lambert, higher values let light wrap past the
    /// terminator (1 lights the whole sphere), which keeps walls and sides from going dull.
    /// </summary>
    public float Wrap
    {
        get => _wrap;
        set => _wrap = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    private float _wrap;

    /// <summary>Unit direction the light travels, in world space.</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => World.Rendering.Register(this);
    protected internal override void OnDisable() => World.Rendering.Unregister(this);
}
