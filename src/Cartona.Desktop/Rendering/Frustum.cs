using System.Numerics;

namespace Cartona.Desktop.Rendering;

/// <summary>The six planes of a view, from its view-projection (row vectors, clip depth -1…1).</summary>
internal struct Frustum
{
    private Vector4 _l, _r, _b, _t, _n, _f;

    public Frustum(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _l = Norm(c4 + c1); _r = Norm(c4 - c1); _b = Norm(c4 + c2); _t = Norm(c4 - c2); _n = Norm(c4 + c3); _f = Norm(c4 - c3);
    }

    private static Vector4 Norm(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-12f ? p / len : p;
    }

    private static float Dist(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;

    /// <summary>True when a capsule (the segment a–b widened by r) may cross the frustum; false only when it surely misses.</summary>
    public readonly bool IntersectsSegment(Vector3 a, Vector3 b, float r) =>
        MathF.Max(Dist(_l, a), Dist(_l, b)) >= -r && MathF.Max(Dist(_r, a), Dist(_r, b)) >= -r
        && MathF.Max(Dist(_b, a), Dist(_b, b)) >= -r && MathF.Max(Dist(_t, a), Dist(_t, b)) >= -r
        && MathF.Max(Dist(_n, a), Dist(_n, b)) >= -r && MathF.Max(Dist(_f, a), Dist(_f, b)) >= -r;

    public readonly bool Intersects(Vector3 c, float r) =>
        Dist(_l, c) >= -r && Dist(_r, c) >= -r && Dist(_b, c) >= -r && Dist(_t, c) >= -r && Dist(_n, c) >= -r && Dist(_f, c) >= -r;
}
