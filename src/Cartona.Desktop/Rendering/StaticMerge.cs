using System.Numerics;
using Cartona.Engine.Rendering;

namespace Cartona.Desktop.Rendering;

/// <summary>
/// Bakes the meshes of several renderers into one mesh in world space (engine convention), so pieces that
/// never move draw in one call. Corners are snapped to a fine grid: two boards laid edge to edge then share
/// their edge exactly, where transforming each on its own leaves hairline cracks that show the dark sides
/// of the boards.
/// </summary>
internal static class StaticMerge
{
    /// <summary>Corners land on multiples of this (a power of two, so the grid itself is exact in floats).</summary>
    public const float Grid = 1f / 8192f;

    /// <summary>Vertices a merged mesh may hold: indices stay 16-bit.</summary>
    public const int MaxVertices = ushort.MaxValue;

    public static Vector3 Snap(Vector3 v) =>
        new(MathF.Round(v.X / Grid) * Grid, MathF.Round(v.Y / Grid) * Grid, MathF.Round(v.Z / Grid) * Grid);

    /// <summary>The pieces' triangles in world space; a mirroring transform has its winding turned back.</summary>
    public static MeshData Merge(IReadOnlyList<(MeshData Data, Matrix4x4 World)> parts)
    {
        int vertices = 0, indices = 0;
        foreach (var (data, _) in parts)
        {
            vertices += data.Vertices.Length;
            indices += data.Indices.Length;
        }
        var v = new Vector3[vertices];
        var n = new Vector3[vertices];
        var uv = new Vector2[vertices];
        var idx = new int[indices];
        int vb = 0, ib = 0;
        foreach (var (data, world) in parts)
        {
            // Normals go through the inverse transpose so stretched boxes keep faces' normals square to them.
            var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
            bool mirrored = world.GetDeterminant() < 0f;
            for (int i = 0; i < data.Vertices.Length; i++)
            {
                v[vb + i] = Snap(Vector3.Transform(data.Vertices[i], world));
                var nn = Vector3.TransformNormal(i < data.Normals.Length ? data.Normals[i] : Vector3.UnitY, normalMatrix);
                n[vb + i] = nn.LengthSquared() > 1e-20f ? Vector3.Normalize(nn) : Vector3.UnitY;
                uv[vb + i] = i < data.UVs.Length ? data.UVs[i] : default;
            }
            var src = data.Indices;
            for (int t = 0; t + 2 < src.Length; t += 3)
            {
                idx[ib + t] = vb + src[t];
                idx[ib + t + 1] = vb + (mirrored ? src[t + 2] : src[t + 1]);
                idx[ib + t + 2] = vb + (mirrored ? src[t + 1] : src[t + 2]);
            }
            vb += data.Vertices.Length;
            ib += src.Length;
        }
        return new MeshData(v, n, uv, idx);
    }
}
