using System.Numerics;

namespace Cartona.Engine.Rendering;

/// <summary>A ray from a camera through a screen point: origin on the near plane, unit direction.</summary>
public readonly record struct CameraRay(Vector3 Origin, Vector3 Direction)
{
    /// <summary>The point <paramref name="distance"/> metres along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
