using Cartona.Engine.Scenes;

namespace Cartona.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform with one material (or one per sub-part).</summary>
public sealed class MeshRenderer : Component
{
    public Mesh Mesh { get; set; } = Mesh.Cube;

    /// <summary>The renderer's material; shared unless <see cref="InstanceMaterial"/> made it its own.</summary>
    public Material Material { get; set; } = new("Default", Color.White);

    public bool CastShadows { get; set; } = true;

    /// <summary>Gives this renderer a private copy of its material and returns it.</summary>
    public Material InstanceMaterial()
    {
        Material = Material.Clone();
        return Material;
    }

    protected internal override void OnEnable() => World.Rendering.Register(this);
    protected internal override void OnDisable() => World.Rendering.Unregister(this);
}
