using System.Numerics;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Navigation;

/// <summary>
/// Marks a floor area agents may walk on: a box in the object's local space whose top face is the
/// walking height. Read when the scene's grid is baked; moving it later needs a new bake.
/// </summary>
public sealed class NavSurface : Component
{
    /// <summary>Centre of the box in local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Size of the box in local space; the default is a flat 1 × 1 m tile.</summary>
    public Vector3 Size { get; set; } = new(1f, 0f, 1f);

    public NavFootprint Footprint => NavFootprint.FromBox(Transform, Center, Size);

    protected internal override void OnEnable() => World.Navigation.MarkSourcesChanged();
    protected internal override void OnDisable() => World.Navigation.MarkSourcesChanged();
}

/// <summary>
/// Marks static geometry that agents cannot walk through (walls, fixed furniture): a box in local
/// space. It blocks only between the floor and head height. Read when the grid is baked.
/// </summary>
public sealed class NavBlocker : Component
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    public NavFootprint Footprint => NavFootprint.FromBox(Transform, Center, Size);

    protected internal override void OnEnable() => World.Navigation.MarkSourcesChanged();
    protected internal override void OnDisable() => World.Navigation.MarkSourcesChanged();
}
