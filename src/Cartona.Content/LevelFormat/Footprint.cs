using System.Numerics;
using Cartona.Engine.Scenes;

namespace Cartona.Content.LevelFormat;

/// <summary>The rectangle a placed piece covers on the ground, turned by its yaw; for overlap and stacking checks.</summary>
internal readonly struct Footprint
{
    private readonly Vector2 _center, _half, _axisX, _axisZ;

    public Footprint(Vector3 center, Vector3 size, float yaw)
    {
        _center = new Vector2(center.X, center.Z);
        _half = new Vector2(size.X, size.Z) * 0.5f;
        float r = yaw * MathUtil.Deg2Rad;
        // A positive yaw turns +z towards +x: local x becomes (cos, -sin), local z (sin, cos).
        _axisX = new Vector2(MathF.Cos(r), -MathF.Sin(r));
        _axisZ = new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    /// <summary>True when the point (x, z) lies inside the rectangle.</summary>
    public bool Contains(Vector2 point)
    {
        var d = point - _center;
        return MathF.Abs(Vector2.Dot(d, _axisX)) <= _half.X && MathF.Abs(Vector2.Dot(d, _axisZ)) <= _half.Y;
    }

    /// <summary>True when the two rectangles overlap by more than <paramref name="slack"/> metres (separating axes).</summary>
    public bool Overlaps(in Footprint other, float slack)
    {
        Span<Vector2> axes = stackalloc Vector2[] { _axisX, _axisZ, other._axisX, other._axisZ };
        var d = other._center - _center;
        foreach (var axis in axes)
        {
            float reach = Reach(axis) + other.Reach(axis);
            if (MathF.Abs(Vector2.Dot(d, axis)) >= reach - slack) return false;
        }
        return true;
    }

    private float Reach(Vector2 axis) =>
        _half.X * MathF.Abs(Vector2.Dot(_axisX, axis)) + _half.Y * MathF.Abs(Vector2.Dot(_axisZ, axis));
}
