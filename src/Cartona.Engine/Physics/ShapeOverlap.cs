// Exact overlap tests for the shape pairs the trigger pass meets most (a reach sphere by a piece's box, two
// boxes, spheres and capsules, a box volume by a worker's capsule), in closed form: several times cheaper than the library's general support-map
// test, which still answers every other pair. Shapes that only touch do not overlap, as in the general test.

using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Cartona.Engine.Physics;

internal static class ShapeOverlap
{
    /// <summary>Whether two placed shapes overlap: in closed form where it can, else by the general test.</summary>
    public static bool Test(ColliderShape a, ColliderShape b) => TryTest(a, b) ?? General(a, b);

    /// <summary>The library's support-map test, for any two convex shapes.</summary>
    public static bool General(ColliderShape a, ColliderShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        var oa = ba.Orientation; var ob = bb.Orientation;
        var pa = ba.Position; var pb = bb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    /// <summary>The exact answer for pairs of boxes, spheres and capsules with spheres; null for any other pair.</summary>
    public static bool? TryTest(ColliderShape a, ColliderShape b)
    {
        var ia = a.OriginalShape;
        var ib = b.OriginalShape;
        if (ia is SphereShape sa)
        {
            Pose(a, out var ca, out _);
            return ib switch
            {
                SphereShape sb => SphereSphere(ca, sa.Radius, b, sb.Radius),
                BoxShape bb => SphereBox(ca, sa.Radius, b, bb),
                CapsuleShape pb => SphereCapsule(ca, sa.Radius, b, pb),
                _ => null,
            };
        }
        if (ib is SphereShape)
            return ia is BoxShape or CapsuleShape ? TryTest(b, a) : null;
        if (ia is BoxShape ba && ib is BoxShape bb2) return BoxBox(a, ba, b, bb2);
        if (ia is BoxShape bc && ib is CapsuleShape cb) return BoxCapsule(a, bc, b, cb);
        if (ia is CapsuleShape ca2 && ib is BoxShape bc2) return BoxCapsule(b, bc2, a, ca2);
        return null;
    }

    private static void Pose(ColliderShape s, out Vector3 center, out Quaternion rotation)
    {
        var body = s.RigidBody;
        var q = body.Orientation.ToQ();
        center = body.Position.ToV() + Vector3.Transform(s.Translation.ToV(), q);
        rotation = q * s.LocalRotation;
    }

    private static bool SphereSphere(Vector3 ca, float ra, ColliderShape b, float rb)
    {
        Pose(b, out var cb, out _);
        float r = ra + rb;
        return Vector3.DistanceSquared(ca, cb) < r * r;
    }

    private static bool SphereBox(Vector3 c, float r, ColliderShape b, BoxShape box)
    {
        Pose(b, out var cb, out var qb);
        var local = Vector3.Transform(c - cb, Quaternion.Conjugate(qb));
        var h = box.Size.ToV() * 0.5f;
        var nearest = Vector3.Clamp(local, -h, h);
        return Vector3.DistanceSquared(local, nearest) < r * r;
    }

    private static bool SphereCapsule(Vector3 c, float r, ColliderShape b, CapsuleShape capsule)
    {
        Pose(b, out var cb, out var qb);
        // The capsule's core segment runs along its local y axis.
        var half = Vector3.Transform(Vector3.UnitY, qb) * (capsule.Length * 0.5f);
        var p0 = cb - half;
        var d = 2f * half;
        float len2 = d.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector3.Dot(c - p0, d) / len2, 0f, 1f) : 0f;
        float reach = r + capsule.Radius;
        return Vector3.DistanceSquared(c, p0 + d * t) < reach * reach;
    }

    /// <summary>
    /// A capsule's core segment against a box, in the box's frame: the squared distance from the segment to the
    /// box is a sum of one term per axis, each a quadratic in the segment's parameter between the points where
    /// the segment crosses that axis's two faces. So the segment is cut at those crossings, and on each piece
    /// the nearest point is found exactly; they overlap when the nearest is closer than the radius.
    /// </summary>
    private static bool BoxCapsule(ColliderShape b, BoxShape box, ColliderShape c, CapsuleShape capsule)
    {
        Pose(b, out var cb, out var qb);
        Pose(c, out var cc, out var qc);
        var half = Vector3.Transform(Vector3.UnitY, qc) * (capsule.Length * 0.5f);
        var toBox = Quaternion.Conjugate(qb);
        var a0 = Vector3.Transform(cc - half - cb, toBox);
        var d = Vector3.Transform(2f * half, toBox);
        var h = box.Size.ToV() * 0.5f;
        float r = capsule.Radius;

        Span<float> cuts = stackalloc float[8];
        int n = 0;
        cuts[n++] = 0f;
        AddCrossings(a0.X, d.X, h.X, cuts, ref n);
        AddCrossings(a0.Y, d.Y, h.Y, cuts, ref n);
        AddCrossings(a0.Z, d.Z, h.Z, cuts, ref n);
        cuts[n++] = 1f;
        for (int i = 1; i < n; i++)
        {
            float v = cuts[i];
            int j = i;
            while (j > 0 && cuts[j - 1] > v) { cuts[j] = cuts[j - 1]; j--; }
            cuts[j] = v;
        }

        float best = float.PositiveInfinity;
        for (int k = 0; k + 1 < n; k++)
        {
            float t0 = cuts[k], t1 = cuts[k + 1];
            float mid = 0.5f * (t0 + t1);
            // On this piece each axis is either within its faces (no term) or beyond one of them.
            float num = 0f, den = 0f;
            Beyond(a0.X, d.X, h.X, mid, ref num, ref den);
            Beyond(a0.Y, d.Y, h.Y, mid, ref num, ref den);
            Beyond(a0.Z, d.Z, h.Z, mid, ref num, ref den);
            float t = den > 0f ? Math.Clamp(num / den, t0, t1) : mid;
            var p = a0 + d * t;
            best = MathF.Min(best, Vector3.DistanceSquared(p, Vector3.Clamp(p, -h, h)));
        }
        return best < r * r;
    }

    private static void AddCrossings(float a, float d, float h, Span<float> cuts, ref int n)
    {
        if (d == 0f) return;
        float lo = (-h - a) / d, hi = (h - a) / d;
        if (lo > 0f && lo < 1f) cuts[n++] = lo;
        if (hi > 0f && hi < 1f) cuts[n++] = hi;
    }

    private static void Beyond(float a, float d, float h, float t, ref float num, ref float den)
    {
        float x = a + d * t;
        float face;
        if (x > h) face = h;
        else if (x < -h) face = -h;
        else return;
        num += d * (face - a);
        den += d * d;
    }

    /// <summary>Separating axes of two oriented boxes: three face normals of each and their nine cross products.</summary>
    private static bool BoxBox(ColliderShape a, BoxShape boxA, ColliderShape b, BoxShape boxB)
    {
        Pose(a, out var ca, out var qa);
        Pose(b, out var cb, out var qb);
        var ha = boxA.Size.ToV() * 0.5f;
        var hb = boxB.Size.ToV() * 0.5f;
        var ma = Matrix4x4.CreateFromQuaternion(qa);
        var mb = Matrix4x4.CreateFromQuaternion(qb);
        Span<Vector3> ua = [new(ma.M11, ma.M12, ma.M13), new(ma.M21, ma.M22, ma.M23), new(ma.M31, ma.M32, ma.M33)];
        Span<Vector3> ub = [new(mb.M11, mb.M12, mb.M13), new(mb.M21, mb.M22, mb.M23), new(mb.M31, mb.M32, mb.M33)];
        Span<float> ea = [ha.X, ha.Y, ha.Z];
        Span<float> eb = [hb.X, hb.Y, hb.Z];

        // B's axes in A's frame, and the centre offset in A's frame. The edge-by-edge axes of nearly parallel
        // edges are nearly zero and say nothing: a small slack there keeps them from separating what touches.
        Span<float> r = stackalloc float[9];
        Span<float> abs = stackalloc float[9];
        const float Parallel = 1e-6f;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(ua[i], ub[j]);
                abs[i * 3 + j] = MathF.Abs(r[i * 3 + j]);
            }
        var d = cb - ca;
        Span<float> t = [Vector3.Dot(d, ua[0]), Vector3.Dot(d, ua[1]), Vector3.Dot(d, ua[2])];

        for (int i = 0; i < 3; i++)
        {
            float rb = eb[0] * abs[i * 3] + eb[1] * abs[i * 3 + 1] + eb[2] * abs[i * 3 + 2];
            if (MathF.Abs(t[i]) >= ea[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea[0] * abs[j] + ea[1] * abs[3 + j] + ea[2] * abs[6 + j];
            float tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) >= ra + eb[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * (abs[i2 * 3 + j] + Parallel) + ea[i2] * (abs[i1 * 3 + j] + Parallel);
                float rb = eb[j1] * (abs[i * 3 + j2] + Parallel) + eb[j2] * (abs[i * 3 + j1] + Parallel);
                float tl = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tl) >= ra + rb) return false;
            }
        }
        return true;
    }
}
