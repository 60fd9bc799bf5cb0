using System.Numerics;

namespace Cartona.Engine.Rendering;

/// <summary>
/// Triangle data of a mesh in the engine's left-handed space: clockwise seen from the front, which is
/// the side the face normal points to. Primitives are generated once and shared.
/// </summary>
public sealed class MeshData
{
    public MeshData(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices)
    {
        Vertices = vertices; Normals = normals; UVs = uvs; Indices = indices;
    }

    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] UVs { get; }
    public int[] Indices { get; }

    /// <summary>Coarsest level of detail <see cref="Primitive(PrimitiveKind, int)"/> builds; level 0 is the full mesh.</summary>
    public const int CoarsestDetail = 2;

    private static readonly MeshData?[,] Cache = new MeshData?[(int)PrimitiveKind.Custom, CoarsestDetail + 1];

    /// <summary>The triangles of a mesh: a shared primitive, or a custom mesh's own data (normals filled in when missing).</summary>
    public static MeshData Of(Mesh mesh)
    {
        if (mesh.Kind != PrimitiveKind.Custom) return Primitive(mesh.Kind);
        var normals = mesh.Normals.Length == mesh.Vertices.Length ? mesh.Normals : SmoothNormals(mesh.Vertices, mesh.Indices);
        var uvs = mesh.UVs.Length == mesh.Vertices.Length ? mesh.UVs : new Vector2[mesh.Vertices.Length];
        return new MeshData(mesh.Vertices, normals, uvs, mesh.Indices);
    }

    public static MeshData Primitive(PrimitiveKind kind) => Primitive(kind, 0);

    /// <summary>True for the primitives drawn from segments around an axis, which have coarser levels of detail.</summary>
    public static bool IsRound(PrimitiveKind kind) =>
        kind is PrimitiveKind.Sphere or PrimitiveKind.Cylinder or PrimitiveKind.Capsule or PrimitiveKind.Cone;

    /// <summary>
    /// A primitive at a level of detail: 0 is the full mesh, each level up has fewer segments around and
    /// fewer rings, within the same bounds. Flat primitives have one level, returned for any detail.
    /// </summary>
    public static MeshData Primitive(PrimitiveKind kind, int detail)
    {
        if (kind == PrimitiveKind.Custom) throw new ArgumentException("A custom mesh carries its own data.", nameof(kind));
        detail = IsRound(kind) ? Math.Clamp(detail, 0, CoarsestDetail) : 0;
        // Segments around at each level; a sphere's rings follow at three quarters of that.
        int around = detail switch { 0 => 16, 1 => 10, _ => 8 };
        lock (Cache)
        {
            return Cache[(int)kind, detail] ??= kind switch
            {
                PrimitiveKind.Cube => BuildCube(),
                PrimitiveKind.Sphere => BuildSphere(around, detail switch { 0 => 12, 1 => 7, _ => 5 }),
                PrimitiveKind.Cylinder => BuildLathe(around, new[] { (0.5f, -0.5f), (0.5f, 0.5f) }, caps: true),
                PrimitiveKind.Capsule => BuildCapsule(around, detail switch { 0 => 4, 1 => 3, _ => 2 }),
                PrimitiveKind.Plane => BuildPlane(),
                PrimitiveKind.Quad => BuildQuad(),
                PrimitiveKind.Cone => BuildCone(around),
                _ => throw new ArgumentOutOfRangeException(nameof(kind)),
            };
        }
    }

    /// <summary>
    /// Bounds of the vertices the triangles use (the unit primitives span at most -0.5…0.5, the capsule
    /// -1…1 in y); zero when there is no triangle.
    /// </summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        foreach (int i in Indices)
        {
            if ((uint)i >= (uint)Vertices.Length) continue;
            lo = Vector3.Min(lo, Vertices[i]);
            hi = Vector3.Max(hi, Vertices[i]);
        }
        return lo.X > hi.X ? (Vector3.Zero, Vector3.Zero) : (lo, hi);
    }

    /// <summary>Per-vertex normals from the area-weighted faces around each vertex.</summary>
    public static Vector3[] SmoothNormals(Vector3[] vertices, int[] indices)
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            if ((uint)a >= n.Length || (uint)b >= n.Length || (uint)c >= n.Length) continue;
            var f = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            if (!float.IsFinite(f.X + f.Y + f.Z)) continue;
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    // ------------------------------------------------------------------ builders

    private sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> T = new();
        public readonly List<int> I = new();

        public int Add(Vector3 v, Vector3 n, Vector2 t) { V.Add(v); N.Add(n); T.Add(t); return V.Count - 1; }

        /// <summary>Adds a triangle facing its vertices' normals: cross(b - a, c - a) points to the front.</summary>
        public void Tri(int a, int b, int c)
        {
            var face = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            var want = N[a] + N[b] + N[c];
            if (Vector3.Dot(face, want) < 0f) (b, c) = (c, b);
            if (face.LengthSquared() < 1e-14f) return; // degenerate (a pole)
            I.Add(a); I.Add(b); I.Add(c);
        }

        public void QuadFace(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }

        public MeshData Done() => new(V.ToArray(), N.ToArray(), T.ToArray(), I.ToArray());
    }

    private static MeshData BuildCube()
    {
        var b = new Builder();
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int i0 = b.Add(c - u * 0.5f - w * 0.5f, n, new Vector2(0, 0));
            int i1 = b.Add(c + u * 0.5f - w * 0.5f, n, new Vector2(1, 0));
            int i2 = b.Add(c + u * 0.5f + w * 0.5f, n, new Vector2(1, 1));
            int i3 = b.Add(c - u * 0.5f + w * 0.5f, n, new Vector2(0, 1));
            b.QuadFace(i0, i1, i2, i3);
        }
        return b.Done();
    }

    private static MeshData BuildPlane()
    {
        var b = new Builder();
        var n = Vector3.UnitY;
        int i0 = b.Add(new(-0.5f, 0, -0.5f), n, new(0, 0));
        int i1 = b.Add(new(0.5f, 0, -0.5f), n, new(1, 0));
        int i2 = b.Add(new(0.5f, 0, 0.5f), n, new(1, 1));
        int i3 = b.Add(new(-0.5f, 0, 0.5f), n, new(0, 1));
        b.QuadFace(i0, i1, i2, i3);
        return b.Done();
    }

    /// <summary>A 1 × 1 square in x-y facing -z, toward a camera that looks along +z.</summary>
    private static MeshData BuildQuad()
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        int i0 = b.Add(new(-0.5f, -0.5f, 0), n, new(0, 0));
        int i1 = b.Add(new(0.5f, -0.5f, 0), n, new(1, 0));
        int i2 = b.Add(new(0.5f, 0.5f, 0), n, new(1, 1));
        int i3 = b.Add(new(-0.5f, 0.5f, 0), n, new(0, 1));
        b.QuadFace(i0, i1, i2, i3);
        return b.Done();
    }

    private static MeshData BuildSphere(int segments, int rings)
    {
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float th = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                b.Add(n * 0.5f, n, new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, c = a + row;
                b.QuadFace(a, a + 1, c + 1, c);
            }
        return b.Done();
    }

    /// <summary>A surface of revolution about y through (radius, y) profile points, optionally capped.</summary>
    private static MeshData BuildLathe(int segments, (float R, float Y)[] profile, bool caps)
    {
        var b = new Builder();
        int row = segments + 1;
        for (int p = 0; p < profile.Length; p++)
            for (int s = 0; s <= segments; s++)
            {
                float th = 2f * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
                b.Add(dir * profile[p].R + new Vector3(0, profile[p].Y, 0), dir, new Vector2((float)s / segments, (float)p / (profile.Length - 1)));
            }
        for (int p = 0; p + 1 < profile.Length; p++)
            for (int s = 0; s < segments; s++)
            {
                int a = p * row + s, c = a + row;
                b.QuadFace(a, a + 1, c + 1, c);
            }
        if (caps)
        {
            Cap(b, segments, profile[0].R, profile[0].Y, -Vector3.UnitY);
            Cap(b, segments, profile[^1].R, profile[^1].Y, Vector3.UnitY);
        }
        return b.Done();
    }

    private static void Cap(Builder b, int segments, float radius, float y, Vector3 n)
    {
        int centre = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.V.Count;
        for (int s = 0; s <= segments; s++)
        {
            float th = 2f * MathF.PI * s / segments;
            b.Add(new Vector3(MathF.Cos(th) * radius, y, MathF.Sin(th) * radius), n, new Vector2(0.5f + MathF.Cos(th) * 0.5f, 0.5f + MathF.Sin(th) * 0.5f));
        }
        for (int s = 0; s < segments; s++) b.Tri(centre, first + s, first + s + 1);
    }

    private static MeshData BuildCone(int segments)
    {
        var b = new Builder();
        // Side normals lean up by the slope: radius 0.5 over height 1.
        float slope = MathF.Atan2(0.5f, 1f);
        for (int s = 0; s < segments; s++)
        {
            float t0 = 2f * MathF.PI * s / segments, t1 = 2f * MathF.PI * (s + 1) / segments, tm = (t0 + t1) * 0.5f;
            Vector3 N(float th) => Vector3.Normalize(new Vector3(MathF.Cos(th) * MathF.Cos(slope), MathF.Sin(slope), MathF.Sin(th) * MathF.Cos(slope)));
            int a = b.Add(new Vector3(MathF.Cos(t0) * 0.5f, -0.5f, MathF.Sin(t0) * 0.5f), N(t0), new Vector2((float)s / segments, 0));
            int c = b.Add(new Vector3(MathF.Cos(t1) * 0.5f, -0.5f, MathF.Sin(t1) * 0.5f), N(t1), new Vector2((float)(s + 1) / segments, 0));
            int tip = b.Add(new Vector3(0, 0.5f, 0), N(tm), new Vector2((s + 0.5f) / segments, 1));
            b.Tri(a, c, tip);
        }
        Cap(b, segments, 0.5f, -0.5f, -Vector3.UnitY);
        return b.Done();
    }

    /// <summary>Diameter 1 m, height 2 m: a cylinder of height 1 with half-sphere ends.</summary>
    private static MeshData BuildCapsule(int segments, int ringsPerCap)
    {
        var b = new Builder();
        int row = segments + 1;
        int rows = 0;
        void Ring(float phi, float yOffset)
        {
            for (int s = 0; s <= segments; s++)
            {
                float th = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                b.Add(n * 0.5f + new Vector3(0, yOffset, 0), n, new Vector2((float)s / segments, 0.5f + (n.Y * 0.5f + yOffset) * 0.5f));
            }
            rows++;
        }
        for (int r = 0; r <= ringsPerCap; r++) Ring(MathF.PI * 0.5f * r / ringsPerCap, 0.5f);
        for (int r = 0; r <= ringsPerCap; r++) Ring(MathF.PI * 0.5f + MathF.PI * 0.5f * r / ringsPerCap, -0.5f);
        for (int r = 0; r + 1 < rows; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, c = a + row;
                b.QuadFace(a, a + 1, c + 1, c);
            }
        return b.Done();
    }
}
