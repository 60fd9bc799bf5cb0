/*
 * Checks the generated geometry of the primitive shapes: winding, normals, size and levels of
 * detail, and the data filled in for a custom mesh. Triangles are read as index triples, and the
 * cross product of two edges gives the side each one faces. Detail 0 is the finest level, and
 * higher numbers up to CoarsestDetail are coarser.
 */
using System.Numerics;
using Cartona.Engine.Rendering;

namespace Cartona.Engine.Tests.Render;

public class MeshDataTests
{
    /// <summary>
    /// Pairs each closed shape with each detail level, CoarsestDetail included. Plane and Quad are
    /// left out because the outward test needs a solid around the origin.
    /// </summary>
    public static TheoryData<PrimitiveKind, int> ClosedShapes()
    {
        var data = new TheoryData<PrimitiveKind, int>();
        foreach (var kind in new[] { PrimitiveKind.Cube, PrimitiveKind.Sphere, PrimitiveKind.Cylinder, PrimitiveKind.Capsule, PrimitiveKind.Cone })
            for (int detail = 0; detail <= MeshData.CoarsestDetail; detail++) data.Add(kind, detail);
        return data;
    }

    /// <summary>Every closed primitive, at every level of detail, is convex around the origin: each front must face outward.</summary>
    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_primitives_face_outward(PrimitiveKind kind, int detail)
    {
        var d = MeshData.Primitive(kind, detail);
        // 36 indices are 12 triangles, what a cube needs with two per face, and the lowest count
        // accepted.
        Assert.True(d.Indices.Length >= 36 && d.Indices.Length % 3 == 0);
        for (int i = 0; i < d.Indices.Length; i += 3)
        {
            Vector3 a = d.Vertices[d.Indices[i]], b = d.Vertices[d.Indices[i + 1]], c = d.Vertices[d.Indices[i + 2]];
            var front = Vector3.Cross(b - a, c - a);
            // Seen from the origin, the triangle's centre points outward, so a positive dot
            // product means the front does too. Swapping two indices would flip the sign.
            Assert.True(Vector3.Dot(front, (a + b + c) / 3f) > 0f, $"{kind} triangle {i / 3} faces inward");
        }
        foreach (var n in d.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    [Theory]
    // kind, expected min, expected max
    [InlineData(PrimitiveKind.Cube, -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveKind.Sphere, -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveKind.Cylinder, -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveKind.Capsule, -0.5f, -1f, -0.5f, 0.5f, 1f, 0.5f)]
    [InlineData(PrimitiveKind.Cone, -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveKind.Plane, -0.5f, 0f, -0.5f, 0.5f, 0f, 0.5f)]
    [InlineData(PrimitiveKind.Quad, -0.5f, -0.5f, 0f, 0.5f, 0.5f, 0f)]
    public void Unit_primitives_have_their_documented_size(PrimitiveKind kind, float x0, float y0, float z0, float x1, float y1, float z1)
    {
        // Called without a detail level. The capsule is the only shape here that is 2 tall; the
        // flat ones have zero thickness on one axis.
        var (lo, hi) = MeshData.Primitive(kind).Bounds();
        Assert.True(Vector3.Distance(new Vector3(x0, y0, z0), lo) < 1e-3f, $"{kind} min {lo}");
        Assert.True(Vector3.Distance(new Vector3(x1, y1, z1), hi) < 1e-3f, $"{kind} max {hi}");
    }

    /// <summary>
    /// The cube is missing because its triangle count does not drop; the last assertion covers it
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveKind.Sphere)]
    [InlineData(PrimitiveKind.Cylinder)]
    [InlineData(PrimitiveKind.Capsule)]
    [InlineData(PrimitiveKind.Cone)]
    public void Coarser_detail_has_fewer_triangles_inside_the_full_bounds(PrimitiveKind kind)
    {
        var (lo, hi) = MeshData.Primitive(kind).Bounds();
        // Starts at the maximum so that detail 0 passes the strict comparison.
        int previous = int.MaxValue;
        for (int detail = 0; detail <= MeshData.CoarsestDetail; detail++)
        {
            var d = MeshData.Primitive(kind, detail);
            Assert.True(d.Indices.Length < previous, $"{kind} detail {detail}");
            previous = d.Indices.Length;
            var (l, h) = d.Bounds();
            // The minimum of both corners equals lo only if no component of l is below it, and
            // likewise for hi. The comparison is exact, so a coarser mesh may shrink but not stick
            // out at all.
            Assert.True(Vector3.Min(l, lo) == lo && Vector3.Max(h, hi) == hi, $"{kind} detail {detail} leaves the bounds");
        }
        // The cube returns the very same object at both ends of the range, so its data is shared
        // between callers.
        Assert.Same(MeshData.Primitive(PrimitiveKind.Cube), MeshData.Primitive(PrimitiveKind.Cube, MeshData.CoarsestDetail));
    }

    [Theory]
    [InlineData(PrimitiveKind.Plane, 0f, 1f, 0f)]   // seen from above
    [InlineData(PrimitiveKind.Quad, 0f, 0f, -1f)]   // seen by a camera looking along +z
    public void Flat_primitives_face_their_viewer(PrimitiveKind kind, float nx, float ny, float nz)
    {
        var d = MeshData.Primitive(kind);
        var want = new Vector3(nx, ny, nz);
        for (int i = 0; i < d.Indices.Length; i += 3)
        {
            Vector3 a = d.Vertices[d.Indices[i]], b = d.Vertices[d.Indices[i + 1]], c = d.Vertices[d.Indices[i + 2]];
            // Checks the winding, separately from the stored normals below: one could be right
            // while the other is wrong.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), want) > 0f);
        }
        Assert.All(d.Normals, n => Assert.Equal(want, n));
    }

    [Fact]
    public void A_custom_mesh_without_normals_gets_smooth_ones()
    {
        // The edges from the first vertex are +y and +x, and their cross product is -z. The
        // normals are passed as an empty array, so they have to be computed.
        var mesh = Mesh.Custom("Tri", new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX }, Array.Empty<Vector3>(), new[] { 0, 1, 2 });
        var d = MeshData.Of(mesh);
        Assert.All(d.Normals, n => Assert.Equal(-Vector3.UnitZ, n)); // clockwise seen from -z, so it faces -z
        // No texture coordinates were given, yet there must be one for each of the three vertices.
        Assert.Equal(3, d.UVs.Length);
    }
}
