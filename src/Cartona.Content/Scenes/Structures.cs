using Cartona.Content.Look;
using System.Numerics;
using Cartona.Content.Furniture;
using Cartona.Content.LevelFormat;
using Cartona.Engine;
using Cartona.Engine.Physics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Kit = Cartona.Content.Scenes.SceneKit;

namespace Cartona.Content.Scenes;

/// <summary>What a level is built on, put together from primitives: floors, walls with their openings, paving, the road.</summary>
internal static class Structures
{
    /// <summary>Top of every floor and paved area above the ground, in metres.</summary>
    public const float FloorTop = 0.02f;

    public const float WallThickness = 0.2f;

    public static SceneObject Root(World world, string name, Vector3 at, float yaw, Transform? parent)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        return o;
    }

    /// <summary>Floor boards, a board to a metre in two shades, top at <see cref="FloorTop"/>.</summary>
    public static SceneObject Boards(World world, Paints p, Vector3 centre, float width, float depth, Transform? parent, float thickness = 0.2f)
    {
        var floor = Root(world, "Floor", centre, 0f, parent);
        int count = Math.Max(1, (int)MathF.Round(width));
        float board = width / count;
        for (int i = 0; i < count; i++)
            Kit.Shape(world, "Board", Mesh.Cube, i % 2 == 0 ? p.FloorWood : p.FloorStripe,
                new Vector3(-width * 0.5f + board * (i + 0.5f), FloorTop - thickness * 0.5f, 0f), new Vector3(board, thickness, depth), floor.Transform, castShadows: false);
        return floor;
    }

    public static SceneObject Boards(World world, Paints p, FloorLayout f, Transform? parent) =>
        Boards(world, p, new Vector3(f.Center.X, 0f, f.Center.Y), f.Size.X, f.Size.Y, parent);

    /// <summary>A flat paved area just above the lawn.</summary>
    public static SceneObject Paving(World world, string name, Material paint, FloorLayout f, Transform? parent) =>
        Kit.Shape(world, name, Mesh.Cube, paint, new Vector3(f.Center.X, -0.07f, f.Center.Y), new Vector3(f.Size.X, 0.16f, f.Size.Y), parent, castShadows: false);

    /// <summary>The road with a dashed middle line near the house (farther dashes would be off screen).</summary>
    public static SceneObject Road(World world, Paints p, FloorLayout f, Transform? parent)
    {
        var road = Paving(world, "Road", p.Asphalt, f, parent);
        var line = world.CreateObject("Line", parent);
        bool alongX = f.Size.X >= f.Size.Y;
        float half = MathF.Min(24f, (alongX ? f.Size.X : f.Size.Y) * 0.5f);
        for (float s = -half + 1f; s < half; s += 2.5f)
        {
            var at = alongX ? new Vector3(f.Center.X + s, 0.015f, f.Center.Y) : new Vector3(f.Center.X, 0.015f, f.Center.Y + s);
            Kit.Shape(world, "Dash", Mesh.Cube, p.Trim, at, alongX ? new Vector3(1.1f, 0.01f, 0.14f) : new Vector3(0.14f, 0.01f, 1.1f), line.Transform, castShadows: false);
        }
        return road;
    }

    /// <summary>
    /// A wall from its layout: panels around its doors with lintels above them, a skirting on its face
    /// (-z), framed windows. With <paramref name="solid"/> its panels carry colliders and the wall tag.
    /// </summary>
    public static SceneObject Wall(World world, Paints p, WallLayout w, Transform? parent, bool solid = false)
    {
        var wall = Root(world, "Wall", w.Position, w.Yaw, parent);
        var t = wall.Transform;
        var paint = p.Named(w.Paint);
        float left = -w.Length * 0.5f;
        foreach (var door in w.Doors.OrderBy(d => d.At))
        {
            float a = door.At - door.Size.X * 0.5f, b = door.At + door.Size.X * 0.5f;
            Panel(world, p, paint, t, left, a, 0f, w.Height, skirting: true, solid);
            if (door.Size.Y < w.Height) Panel(world, p, paint, t, a, b, door.Size.Y, w.Height, skirting: false, solid);
            Kit.Shape(world, "DoorTrimL", Mesh.Cube, p.Trim, new Vector3(a + 0.03f, door.Size.Y * 0.5f, -0.11f), new Vector3(0.06f, door.Size.Y, 0.04f), t, castShadows: false);
            Kit.Shape(world, "DoorTrimR", Mesh.Cube, p.Trim, new Vector3(b - 0.03f, door.Size.Y * 0.5f, -0.11f), new Vector3(0.06f, door.Size.Y, 0.04f), t, castShadows: false);
            Kit.Shape(world, "DoorTrimTop", Mesh.Cube, p.Trim, new Vector3(door.At, door.Size.Y - 0.03f, -0.11f), new Vector3(door.Size.X, 0.06f, 0.04f), t, castShadows: false);
            left = b;
        }
        Panel(world, p, paint, t, left, w.Length * 0.5f, 0f, w.Height, skirting: true, solid);
        foreach (var window in w.Windows) Window(world, p, t, window);
        return wall;
    }

    private static void Panel(World world, Paints p, Material paint, Transform wall, float from, float to, float bottom, float top, bool skirting, bool solid)
    {
        if (to - from < 0.01f) return;
        float mid = (from + to) * 0.5f;
        var panel = Kit.Shape(world, "Panel", Mesh.Cube, paint, new Vector3(mid, (bottom + top) * 0.5f, 0f), new Vector3(to - from, top - bottom, WallThickness), wall);
        if (solid)
        {
            panel.Tag = Tags.Wall;
            panel.Layer = GameLayers.Walls;
            panel.AddComponent<BoxCollider>(); // a unit box under the panel's scale
        }
        if (skirting)
            Kit.Shape(world, "Skirting", Mesh.Cube, p.Trim, new Vector3(mid, 0.08f, -0.13f), new Vector3(to - from, 0.16f, 0.06f), wall, castShadows: false);
    }

    private static void Window(World world, Paints p, Transform wall, WallOpening o)
    {
        Kit.Shape(world, "WindowFrame", Mesh.Cube, p.Trim, new Vector3(o.At, o.CenterHeight, -0.11f), new Vector3(o.Size.X + 0.2f, o.Size.Y + 0.2f, 0.03f), wall, castShadows: false);
        Kit.Shape(world, "WindowPane", Mesh.Cube, p.Sky, new Vector3(o.At, o.CenterHeight, -0.13f), new Vector3(o.Size.X, o.Size.Y, 0.02f), wall, castShadows: false);
        Kit.Shape(world, "WindowBar", Mesh.Cube, p.Trim, new Vector3(o.At, o.CenterHeight, -0.145f), new Vector3(0.06f, o.Size.Y, 0.01f), wall, castShadows: false);
    }

    /// <summary>A trigger volume: an invisible box collider that reports what enters and leaves it.</summary>
    public static BoxCollider Trigger(World world, string name, BoxVolume box, Transform? parent)
    {
        var o = Root(world, name, box.Center, box.Yaw, parent);
        var c = o.AddComponent<BoxCollider>();
        c.Size = box.Size;
        c.IsTrigger = true;
        return c;
    }
}
