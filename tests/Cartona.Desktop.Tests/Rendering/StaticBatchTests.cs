/*
 * Checks how static meshes are merged for drawing and when a merged batch goes stale. The merge
 * tests pass cubes with world matrices to StaticMerge.Merge and examine the resulting vertices,
 * normals and indices directly. The batch test builds a StaticBatch from two renderers, applies
 * one entry of Changes to the second, and expects StillHolds to go from true to false.
 */
using System.Numerics;
using Cartona.Desktop.Rendering;
using Cartona.Engine;
using Cartona.Engine.Rendering;

namespace Cartona.Desktop.Tests.Rendering;

public class StaticBatchTests
{
    [Fact]
    public void Boards_laid_edge_to_edge_share_their_edge_exactly_once_merged()
    {
        // Positions as a level's arithmetic leaves them: the shared edge at x = 0.5 comes out a hair apart.
        var left = Matrix4x4.CreateScale(1f, 0.2f, 4.6f) * Matrix4x4.CreateTranslation(-2.3841858E-07f, -0.08f, -2.4f);
        // The z offsets differ too, by about 3E-07, so corners meant to coincide can differ in z
        // as well; the exact set comparison below needs Merge to bring them to identical values.
        var right = Matrix4x4.CreateScale(1f, 0.2f, 4.6f) * Matrix4x4.CreateTranslation(0.99999976f, -0.08f, -2.4000003f);
        var cube = MeshData.Primitive(PrimitiveKind.Cube);
        var merged = StaticMerge.Merge(new[] { (cube, left), (cube, right) });

        int n = cube.Vertices.Length;
        // The split at n relies on Merge keeping input order, left board first. The 1e-3 tolerance
        // only selects the corners near the edge; it does not soften the comparison.
        var leftEdge = merged.Vertices.Take(n).Where(v => MathF.Abs(v.X - 0.5f) < 1e-3f).ToHashSet();
        var rightEdge = merged.Vertices.Skip(n).Where(v => MathF.Abs(v.X - 0.5f) < 1e-3f).ToHashSet();
        Assert.NotEmpty(leftEdge);
        Assert.True(leftEdge.SetEquals(rightEdge), "the boards' corners on the shared edge differ");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)] // a mirroring scale
    public void Merged_triangles_face_the_way_their_normals_point(float mirror)
    {
        // With mirror = -1 the scale's determinant is -2 × 1 × 3 = -6, which reverses the winding
        // of transformed triangles. Merge must swap their index order, or the dot product below
        // turns negative.
        var world = Matrix4x4.CreateScale(mirror * 2f, 1f, 3f) * Matrix4x4.CreateFromYawPitchRoll(0.4f, 0.1f, 0f) * Matrix4x4.CreateTranslation(5f, 1f, -2f);
        var merged = StaticMerge.Merge(new[] { (MeshData.Primitive(PrimitiveKind.Cube), world) });
        var v = merged.Vertices;
        for (int t = 0; t < merged.Indices.Length; t += 3)
        {
            int a = merged.Indices[t], b = merged.Indices[t + 1], c = merged.Indices[t + 2];
            // The winding the unmerged primitive has, read as a normal: (b - a) × (c - a).
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            Assert.True(Vector3.Dot(face, merged.Normals[a]) > 0f, $"triangle {t / 3} is inside out");
        }
    }

    /// <summary>
    /// Entries that use Transform.Parent need a renderer with a parent, and those that edit
    /// Material alter the instance both members share.
    /// </summary>
    public static TheoryData<string, Action<MeshRenderer>> Changes => new()
    {
        { "moved", r => r.Transform.Position += Vector3.UnitX },
        { "parent moved", r => r.Transform.Parent!.Position += Vector3.UnitY },
        { "recoloured", r => r.Material.Color = new Color(1f, 0f, 0f) },
        { "given its own material", r => r.InstanceMaterial() },
        { "faded", r => r.Material.Color = new Color(1f, 1f, 1f, 0.5f) },
        { "disabled", r => r.Enabled = false },
        { "object hidden", r => r.SceneObject.SetActive(false) },
        { "stopped casting", r => r.CastShadows = false },
        { "given another mesh", r => r.Mesh = Mesh.Plane },
        { "material taken away", r => r.Material = null! },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_batch_stops_holding_when_any_member_changes(string change, Action<MeshRenderer> apply)
    {
        using var world = new World();
        var shared = new Material("Wood", new Color(0.6f, 0.4f, 0.2f));
        var parent = world.CreateObject("Room");
        var a = world.CreateObject("A", parent.Transform).AddComponent<MeshRenderer>();
        var b = world.CreateObject("B", parent.Transform).AddComponent<MeshRenderer>();
        a.Material = b.Material = shared;
        var batch = new StaticBatch(shared, true, new GpuMesh(), new[] { (a, StaticLook.Of(a)), (b, StaticLook.Of(b)) });
        // Without this check, a batch that never holds would pass every case.
        Assert.True(batch.StillHolds());

        apply(b);
        Assert.False(batch.StillHolds(), change);
    }
}
