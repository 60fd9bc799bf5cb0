using Cartona.Engine.Scenes;

namespace Cartona.Engine.Rendering;

/// <summary>
/// Keeps its object and the object's children in view behind other geometry: wherever something else
/// stands between them and the camera, their shapes are drawn over it in a flat <see cref="Color"/>
/// (its alpha blends the shape with what hides it). Parts in plain view draw as usual.
/// </summary>
public sealed class Silhouette : Component
{
    public Color Color { get; set; } = new(1f, 1f, 1f, 0.5f);

    protected internal override void OnEnable() => World.Rendering.Register(this);
    protected internal override void OnDisable() => World.Rendering.Unregister(this);
}
