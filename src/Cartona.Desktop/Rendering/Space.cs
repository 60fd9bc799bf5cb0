using System.Numerics;

namespace Cartona.Desktop.Rendering;

/// <summary>
/// The engine is left-handed (z forward); the back end is right-handed. Mirroring z maps one onto the
/// other; triangle winding flips with it.
/// </summary>
public static class Space
{
    public static Vector3 ToRender(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);
    public static Vector3 FromRender(Vector3 render) => new(render.X, render.Y, -render.Z);

    /// <summary>Mirrors a world matrix: S · M · S with S = diag(1, 1, -1).</summary>
    public static Matrix4x4 ToRender(Matrix4x4 m)
    {
        var s = Matrix4x4.CreateScale(1f, 1f, -1f);
        return s * m * s;
    }
}
