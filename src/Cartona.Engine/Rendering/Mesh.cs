using System.Numerics;

namespace Cartona.Engine.Rendering;

/// <summary>Built-in shapes; a mesh of kind <see cref="PrimitiveKind.Custom"/> carries its own triangles.</summary>
public enum PrimitiveKind { Cube, Sphere, Cylinder, Capsule, Plane, Quad, Cone, Custom }

/// <summary>
/// Geometry to draw: a unit primitive (cube 1 m, sphere diameter 1 m, cylinder 1 m wide and 1 m tall,
/// plane 1 × 1 m in x-z) or generated triangle data in the engine's left-handed space.
/// </summary>
public sealed class Mesh
{
    private Mesh(string name, PrimitiveKind kind) { Name = name; Kind = kind; }

    public string Name { get; }
    public PrimitiveKind Kind { get; }

    /// <summary>Vertex positions of a custom mesh.</summary>
    public Vector3[] Vertices { get; init; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; init; } = Array.Empty<Vector3>();
    public Vector2[] UVs { get; init; } = Array.Empty<Vector2>();

    /// <summary>Triangle corner indices, clockwise seen from the front (left-handed).</summary>
    public int[] Indices { get; init; } = Array.Empty<int>();

    /// <summary>Bumped when the data changes so back ends can re-upload.</summary>
    public int Version { get; set; }

    public static readonly Mesh Cube = new("Cube", PrimitiveKind.Cube);
    public static readonly Mesh Sphere = new("Sphere", PrimitiveKind.Sphere);
    public static readonly Mesh Cylinder = new("Cylinder", PrimitiveKind.Cylinder);
    public static readonly Mesh Capsule = new("Capsule", PrimitiveKind.Capsule);
    public static readonly Mesh Plane = new("Plane", PrimitiveKind.Plane);
    public static readonly Mesh Quad = new("Quad", PrimitiveKind.Quad);
    public static readonly Mesh Cone = new("Cone", PrimitiveKind.Cone);

    public static Mesh Custom(string name, Vector3[] vertices, Vector3[] normals, int[] indices, Vector2[]? uvs = null) =>
        new(name, PrimitiveKind.Custom) { Vertices = vertices, Normals = normals, Indices = indices, UVs = uvs ?? Array.Empty<Vector2>() };

    public override string ToString() => Name;
}
