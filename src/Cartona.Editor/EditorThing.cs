using System.Numerics;
using System.Text.Json.Nodes;
using Cartona.Content.Furniture;

namespace Cartona.Editor;

/// <summary>How a thing of the file holds its place, which decides how it is drawn, picked and moved.</summary>
public enum ThingShape
{
    /// <summary>An item, prop or piece of scenery: <c>position</c> [x, y, z] (its bottom), <c>yaw</c>, <c>kind</c>, <c>scale</c>.</summary>
    Piece,
    /// <summary>A wall: <c>position</c> [x, z] (the middle of its foot), <c>yaw</c>, <c>length</c>, <c>height</c>.</summary>
    Wall,
    /// <summary>A floor on the ground: <c>center</c> [x, z], <c>size</c> [width, depth].</summary>
    Floor,
    /// <summary>A box volume in the world: <c>center</c> [x, y, z], <c>size</c>, <c>yaw</c>.</summary>
    Box,
    /// <summary>A box volume in the truck's frame.</summary>
    TruckBox,
    /// <summary>A point on the ground, the node itself being [x, z] (a worker spot).</summary>
    Spot,
    /// <summary>A point in the truck's frame, the node itself being [x, y, z].</summary>
    TruckPoint,
    /// <summary>A ground pose: <c>position</c> [x, z], <c>yaw</c> (the truck's stops).</summary>
    Pose,
    /// <summary>A door or window of a wall: <c>at</c> metres along the wall from its middle; it slides along the wall.</summary>
    Opening,
}

/// <summary>
/// One thing of the level file the editor can select and move, named by its field path. It reads and
/// writes the file's own fields, so what is dragged is exactly what is saved.
/// </summary>
public sealed record EditorThing(string Path, ThingShape Shape, string Label, bool Removable)
{
    /// <summary>Yaw in degrees, 0 where the thing has none.</summary>
    public float Yaw(LevelDocument doc) => Shape switch
    {
        ThingShape.Spot or ThingShape.TruckPoint or ThingShape.Floor => 0f,
        ThingShape.Opening => Get(WallOf(doc), "yaw", 0f),
        _ => Get(Node(doc), "yaw", 0f) + (Shape is ThingShape.TruckBox ? TruckPark(doc).Yaw : 0f),
    };

    // An opening's path is its wall's, then ".doors[j]" or ".windows[j]".
    private JsonNode? WallOf(LevelDocument doc)
    {
        int cut = Path.LastIndexOf('.');
        return cut < 0 ? null : doc.At(Path[..cut]);
    }

    private bool IsDoor => Path.Contains(".doors[", StringComparison.Ordinal);

    // The wall's foot, its direction along its length and how far an opening's middle may go from its middle.
    private (Vector3 Foot, Vector3 Along, float Reach) WallLine(LevelDocument doc)
    {
        var wall = WallOf(doc);
        var at = Vec2(wall?["position"]);
        float r = Get(wall, "yaw", 0f) * MathF.PI / 180f;
        var along = new Vector3(MathF.Cos(r), 0f, -MathF.Sin(r)); // the wall's local x after its yaw
        var node = Node(doc);
        float width = IsDoor ? Get(node, "width", 1f) : Vec2(node?["size"]).X;
        // The level keeps 5 cm of wall at each end; a centimetre more, so rounding never puts the opening past it.
        return (new Vector3(at.X, 0f, at.Y), along, MathF.Max(0f, (Get(wall, "length", 1f) - width) * 0.5f - 0.06f));
    }

    public JsonNode? Node(LevelDocument doc) => doc.At(Path);

    /// <summary>Where the thing stands in the world (the point a drag moves).</summary>
    public Vector3 Position(LevelDocument doc)
    {
        var node = Node(doc);
        switch (Shape)
        {
            case ThingShape.Piece: return Vec3(node?["position"]);
            case ThingShape.Wall:
            case ThingShape.Pose: { var v = Vec2(node?["position"]); return new Vector3(v.X, 0f, v.Y); }
            case ThingShape.Floor: { var v = Vec2(node?["center"]); return new Vector3(v.X, 0f, v.Y); }
            case ThingShape.Box: return Vec3(node?["center"]);
            case ThingShape.TruckBox: return TruckToWorld(doc, Vec3(node?["center"]));
            case ThingShape.Spot: { var v = Vec2(node); return new Vector3(v.X, 0f, v.Y); }
            case ThingShape.TruckPoint: return TruckToWorld(doc, Vec3(node));
            case ThingShape.Opening:
            {
                var (foot, along, _) = WallLine(doc);
                return foot + along * Get(node, "at", 0f);
            }
            default: return Vector3.Zero;
        }
    }

    /// <summary>Moves the thing so it stands at <paramref name="world"/> (height kept where the thing has one of its own).</summary>
    public void MoveTo(LevelDocument doc, Vector3 world)
    {
        var node = Node(doc);
        if (node == null) return;
        switch (Shape)
        {
            case ThingShape.Piece: node["position"] = LevelDocument.Numbers(world.X, world.Y, world.Z); break;
            case ThingShape.Wall:
            case ThingShape.Pose: node["position"] = LevelDocument.Numbers(world.X, world.Z); break;
            case ThingShape.Floor: node["center"] = LevelDocument.Numbers(world.X, world.Z); break;
            case ThingShape.Box: node["center"] = LevelDocument.Numbers(world.X, world.Y, world.Z); break;
            case ThingShape.TruckBox:
            {
                var local = WorldToTruck(doc, world);
                node["center"] = LevelDocument.Numbers(local.X, local.Y, local.Z);
                break;
            }
            case ThingShape.Spot: Replace(doc, LevelDocument.Numbers(world.X, world.Z)); break;
            case ThingShape.Opening:
            {
                // Slides along its wall, never past the wall's ends.
                var (foot, along, reach) = WallLine(doc);
                node["at"] = LevelDocument.Number(Math.Clamp(Vector3.Dot(world - foot, along), -reach, reach));
                break;
            }
            case ThingShape.TruckPoint:
            {
                var local = WorldToTruck(doc, world);
                Replace(doc, LevelDocument.Numbers(local.X, local.Y, local.Z));
                break;
            }
        }
    }

    /// <summary>Turns the thing by <paramref name="degrees"/>; false when it has no yaw.</summary>
    public bool Turn(LevelDocument doc, float degrees)
    {
        if (Shape is ThingShape.Spot or ThingShape.TruckPoint or ThingShape.Floor or ThingShape.Opening) return false;
        if (Node(doc) is not JsonObject o) return false;
        float yaw = Get(o, "yaw", 0f) + degrees;
        yaw = ((yaw % 360f) + 540f) % 360f - 180f; // kept in [-180, 180) so files stay readable
        o["yaw"] = LevelDocument.Number(yaw);
        return true;
    }

    /// <summary>
    /// The thing's box for picking and outlines: centre, half extents before the yaw, yaw. Pieces take
    /// their kind's size; markers a small box.
    /// </summary>
    public (Vector3 Centre, Vector3 Half, float Yaw) Bounds(LevelDocument doc)
    {
        var node = Node(doc);
        var at = Position(doc);
        float yaw = Yaw(doc);
        switch (Shape)
        {
            case ThingShape.Piece:
            {
                float scale = Get(node, "scale", 1f);
                var size = node?["kind"] is JsonValue k && k.TryGetValue(out string? name) && FurnitureCatalogue.TryGet(name, out var kind)
                    ? kind.Size * scale
                    : new Vector3(0.5f);
                bool hangs = node?["kind"] is JsonValue h && h.TryGetValue(out string? hn) && FurnitureCatalogue.HangingNames.Contains(hn);
                return hangs
                    ? (at, size * 0.5f, yaw)
                    : (at + new Vector3(0f, size.Y * 0.5f, 0f), size * 0.5f, yaw);
            }
            case ThingShape.Wall:
            {
                float length = Get(node, "length", 1f), height = Get(node, "height", 2.4f);
                return (at + new Vector3(0f, height * 0.5f, 0f), new Vector3(length * 0.5f, height * 0.5f, 0.1f), yaw);
            }
            case ThingShape.Floor:
            {
                var size = Vec2(node?["size"]);
                return (at + new Vector3(0f, 0.02f, 0f), new Vector3(size.X * 0.5f, 0.04f, size.Y * 0.5f), 0f);
            }
            case ThingShape.Box:
            case ThingShape.TruckBox:
                return (at, Vec3(node?["size"]) * 0.5f, yaw);
            case ThingShape.Opening:
            {
                float width = IsDoor ? Get(node, "width", 1f) : Vec2(node?["size"]).X;
                float height = IsDoor ? Get(node, "height", 2f) : Vec2(node?["size"]).Y;
                float middle = IsDoor ? height * 0.5f : Get(node, "y", 1.4f);
                return (at + new Vector3(0f, middle, 0f), new Vector3(width * 0.5f, height * 0.5f, 0.16f), yaw);
            }
            case ThingShape.Pose when Path == "truck.park":
                return (at + new Vector3(0f, 1.3f, 0f), new Vector3(1.1f, 1.3f, 2.9f), yaw);
            default:
                return (at + new Vector3(0f, 0.25f, 0f), new Vector3(0.25f), 0f);
        }
    }

    private void Replace(LevelDocument doc, JsonNode value)
    {
        int dot = Path.LastIndexOf('[');
        if (dot < 0 || doc.At(Path[..dot]) is not JsonArray list) return;
        int index = int.Parse(Path.AsSpan(dot + 1, Path.Length - dot - 2), System.Globalization.CultureInfo.InvariantCulture);
        if (index < list.Count) list[index] = value;
    }

    // ---- the truck's frame: x to its right, z forward from its middle, turned by its parked yaw ----

    public static (Vector2 At, float Yaw) TruckPark(LevelDocument doc)
    {
        var park = doc.At("truck.park");
        return (Vec2(park?["position"]), Get(park, "yaw", 0f));
    }

    public static Vector3 TruckToWorld(LevelDocument doc, Vector3 local)
    {
        var (at, yaw) = TruckPark(doc);
        float r = yaw * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector3(at.X + local.X * c + local.Z * s, local.Y, at.Y - local.X * s + local.Z * c);
    }

    public static Vector3 WorldToTruck(LevelDocument doc, Vector3 world)
    {
        var (at, yaw) = TruckPark(doc);
        float r = yaw * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        float dx = world.X - at.X, dz = world.Z - at.Y;
        return new Vector3(dx * c - dz * s, world.Y, dx * s + dz * c);
    }

    // ---- reading numbers leniently: a half-typed file still draws ----

    public static float Get(JsonNode? node, string field, float fallback) =>
        node is JsonObject o && o[field] is JsonValue v && v.TryGetValue(out double d) && double.IsFinite(d) ? (float)d : fallback;

    public static Vector3 Vec3(JsonNode? node) => node is JsonArray a && a.Count == 3 ? new Vector3(F(a[0]), F(a[1]), F(a[2])) : Vector3.Zero;

    public static Vector2 Vec2(JsonNode? node) => node is JsonArray a && a.Count == 2 ? new Vector2(F(a[0]), F(a[1])) : Vector2.Zero;

    private static float F(JsonNode? n) => n is JsonValue v && v.TryGetValue(out double d) && double.IsFinite(d) ? (float)d : 0f;
}
