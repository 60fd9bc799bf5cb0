using System.Numerics;
using Cartona.Engine.Scenes;

namespace Cartona.Engine.Navigation;

/// <summary>
/// A box seen from above: an oriented rectangle in world x-z with the vertical span the box covers.
/// Surfaces, blockers and obstacles all reduce to one of these.
/// </summary>
public readonly struct NavFootprint
{
    /// <summary>Centre in world (x, z).</summary>
    public readonly Vector2 Center;
    /// <summary>Unit direction of the box's local x axis in world (x, z).</summary>
    public readonly Vector2 AxisX;
    /// <summary>Unit direction of the box's local z axis in world (x, z).</summary>
    public readonly Vector2 AxisZ;
    /// <summary>Half extents along <see cref="AxisX"/> and <see cref="AxisZ"/>.</summary>
    public readonly Vector2 Half;
    public readonly float MinY;
    public readonly float MaxY;

    public NavFootprint(Vector2 center, Vector2 axisX, Vector2 axisZ, Vector2 half, float minY, float maxY)
    {
        Center = center; AxisX = axisX; AxisZ = axisZ; Half = half; MinY = minY; MaxY = maxY;
    }

    /// <summary>Footprint of a local box (centre, size) under a transform; tilted boxes use their projection.</summary>
    public static NavFootprint FromBox(Transform transform, Vector3 localCenter, Vector3 localSize)
    {
        var m = transform.LocalToWorld;
        var c = Vector3.Transform(localCenter, m);
        var ax = Vector3.TransformNormal(Vector3.UnitX, m) * (localSize.X * 0.5f);
        var ay = Vector3.TransformNormal(Vector3.UnitY, m) * (localSize.Y * 0.5f);
        var az = Vector3.TransformNormal(Vector3.UnitZ, m) * (localSize.Z * 0.5f);

        var px = new Vector2(ax.X, ax.Z);
        var pz = new Vector2(az.X, az.Z);
        float lx = px.Length(), lz = pz.Length();
        // A box lying on its side projects its local y onto the floor; fold that into the nearer axis.
        var py = new Vector2(ay.X, ay.Z);
        Vector2 ux, uz;
        if (lx > 1e-5f) ux = px / lx;
        else if (lz > 1e-5f) ux = new Vector2(pz.Y, -pz.X) / lz;
        else ux = Vector2.UnitX;
        uz = new Vector2(-ux.Y, ux.X);
        if (Vector2.Dot(uz, pz) < 0f) uz = -uz;
        float hx = MathF.Abs(Vector2.Dot(px, ux)) + MathF.Abs(Vector2.Dot(pz, ux)) + MathF.Abs(Vector2.Dot(py, ux));
        float hz = MathF.Abs(Vector2.Dot(px, uz)) + MathF.Abs(Vector2.Dot(pz, uz)) + MathF.Abs(Vector2.Dot(py, uz));
        float hy = MathF.Abs(ax.Y) + MathF.Abs(ay.Y) + MathF.Abs(az.Y);
        return new NavFootprint(new Vector2(c.X, c.Z), ux, uz, new Vector2(hx, hz), c.Y - hy, c.Y + hy);
    }

    public bool IsFinite =>
        float.IsFinite(Center.X) && float.IsFinite(Center.Y) && float.IsFinite(AxisX.X) && float.IsFinite(AxisX.Y)
        && float.IsFinite(Half.X) && float.IsFinite(Half.Y) && float.IsFinite(MinY) && float.IsFinite(MaxY);

    /// <summary>Whether a world (x, z) point lies inside, with the half extents grown by <paramref name="inflate"/>.</summary>
    public bool Contains(float x, float z, float inflate)
    {
        float dx = x - Center.X, dz = z - Center.Y;
        return MathF.Abs(dx * AxisX.X + dz * AxisX.Y) <= Half.X + inflate
            && MathF.Abs(dx * AxisZ.X + dz * AxisZ.Y) <= Half.Y + inflate;
    }

    /// <summary>
    /// The x range where the row at <paramref name="z"/> crosses the footprint grown by <paramref name="inflate"/>
    /// (a negative one shrinks it); false when the row misses it.
    /// </summary>
    public bool RowSpan(float z, float inflate, out float minX, out float maxX)
    {
        minX = float.NegativeInfinity;
        maxX = float.PositiveInfinity;
        return Clip(AxisX, Half.X + inflate, z, ref minX, ref maxX) && Clip(AxisZ, Half.Y + inflate, z, ref minX, ref maxX);
    }

    private bool Clip(Vector2 axis, float half, float z, ref float minX, ref float maxX)
    {
        if (half < 0f) return false;
        float k = (z - Center.Y) * axis.Y;
        if (MathF.Abs(axis.X) < 1e-6f) return MathF.Abs(k) <= half;
        float a = Center.X + (-half - k) / axis.X, b = Center.X + (half - k) / axis.X;
        if (a > b) (a, b) = (b, a);
        minX = MathF.Max(minX, a);
        maxX = MathF.Min(maxX, b);
        return minX <= maxX;
    }

    /// <summary>World-aligned bounds in (x, z), grown by <paramref name="inflate"/>.</summary>
    public void Bounds(float inflate, out float minX, out float minZ, out float maxX, out float maxZ)
    {
        float hx = MathF.Abs(AxisX.X) * (Half.X + inflate) + MathF.Abs(AxisZ.X) * (Half.Y + inflate);
        float hz = MathF.Abs(AxisX.Y) * (Half.X + inflate) + MathF.Abs(AxisZ.Y) * (Half.Y + inflate);
        minX = Center.X - hx; maxX = Center.X + hx;
        minZ = Center.Y - hz; maxZ = Center.Y + hz;
    }

    /// <summary>Whether the segment a-b in (x, z) touches the footprint grown by <paramref name="inflate"/>.</summary>
    public bool IntersectsSegment(Vector2 a, Vector2 b, float inflate)
    {
        // Slab test in the box's own frame.
        var da = a - Center;
        var d = b - a;
        float p0x = Vector2.Dot(da, AxisX), p0z = Vector2.Dot(da, AxisZ);
        float dx = Vector2.Dot(d, AxisX), dz = Vector2.Dot(d, AxisZ);
        float tMin = 0f, tMax = 1f;
        if (!Slab(p0x, dx, Half.X + inflate, ref tMin, ref tMax)) return false;
        return Slab(p0z, dz, Half.Y + inflate, ref tMin, ref tMax);
    }

    private static bool Slab(float p, float d, float h, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(d) < 1e-9f) return MathF.Abs(p) <= h;
        float t1 = (-h - p) / d, t2 = (h - p) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tMin) tMin = t1;
        if (t2 < tMax) tMax = t2;
        return tMin <= tMax;
    }

    public bool ApproximatelyEquals(in NavFootprint o, float moveTolerance, float turnCosine) =>
        Vector2.DistanceSquared(Center, o.Center) <= moveTolerance * moveTolerance
        && MathF.Abs(Half.X - o.Half.X) <= moveTolerance && MathF.Abs(Half.Y - o.Half.Y) <= moveTolerance
        && Vector2.Dot(AxisX, o.AxisX) >= turnCosine;
}
