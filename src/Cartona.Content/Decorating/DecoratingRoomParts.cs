using System.Numerics;
using Cartona.Content.Furniture;
using Cartona.Content.LevelFormat;
using Cartona.Content.Scenes;
using Cartona.Engine;
using Cartona.Engine.Physics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Zemko.Cartona.Decoration;
using Kit = Cartona.Content.Scenes.SceneKit;

namespace Cartona.Content.Decorating;

/// <summary>The pieces of a decorating region that react to the regions: floors, walls and locked-look scenery.</summary>
internal static class DecoratingRoomParts
{
    private static readonly Color SheetColor = new(0.70f, 0.73f, 0.80f, 0f);
    private static readonly Color GlowColor = new(1f, 0.88f, 0.5f, 0f);

    /// <summary>A region's floor: boards on top of its box, and the box as a collider on the ground layer that names its region.</summary>
    public static BoxCollider Floor(World world, Paints p, BoxVolume box, int region, Transform parent)
    {
        var floor = Structures.Root(world, "Floor", box.Center, box.Yaw, parent);
        floor.Layer = Layers.Ground;
        var collider = floor.AddComponent<BoxCollider>();
        collider.Size = box.Size;
        floor.AddComponent<Ground>().GroundID = region;
        float top = box.Size.Y * 0.5f;
        var boards = Structures.Boards(world, p, new Vector3(0f, top - Structures.FloorTop, 0f), box.Size.X, box.Size.Z, floor.Transform, box.Size.Y);
        boards.Name = "Boards";
        return collider;
    }

    /// <summary>
    /// A region's wall: solid panels tagged "Wall", each a <see cref="Wall"/> of the region. A piece hung on
    /// it faces away from it, which for the decorating pieces (facing +z) is the file's hang angle turned
    /// half round, since the furniture's own front faces -z.
    /// </summary>
    public static SceneObject Wall(World world, Paints p, WallLayout layout, int region, Transform parent)
    {
        var root = Structures.Wall(world, p, layout, parent, solid: true);
        var data = new WallData
        {
            WallTransform = root.Transform,
            Height = layout.Height,
            Angle = new Vector2(layout.HangAngle.X, layout.HangAngle.Y + 180f),
        };
        foreach (var collider in root.GetComponentsInChildren<BoxCollider>(includeInactive: true))
        {
            if (!collider.SceneObject.CompareTag(Tags.Wall)) continue;
            var wall = collider.SceneObject.AddComponent<Wall>();
            wall._regionID = region;
            wall._wallData = data;
        }
        foreach (var window in layout.Windows) WindowObstacle(world, window, root.Transform);
        return root;
    }

    /// <summary>Depth in front of a wall's face that its window (frame, pane and bar) takes up, metres.</summary>
    public const float WindowDepth = 0.1f;

    /// <summary>A window's frame as a fixed part of the room, so a piece hung over it is misplaced.</summary>
    private static void WindowObstacle(World world, WallOpening o, Transform wall)
    {
        var obj = world.CreateObject("Window Obstacle", wall);
        obj.Transform.LocalPosition = new Vector3(o.At, o.CenterHeight, -(Structures.WallThickness + WindowDepth) * 0.5f);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(o.Size.X + 0.2f, o.Size.Y + 0.2f, WindowDepth);
        obj.AddComponent<RoomObstacle>();
    }

    /// <summary>Pieces lower than this lie flat on the floor (a rug) and are stood on, not overlapped.</summary>
    public const float FlatPiece = 0.1f;

    /// <summary>
    /// Makes a placed piece of the room's own furniture a fixed part of the room: a solid box of its size
    /// that the decorating pieces must not overlap. A flat piece stays something to stand on.
    /// </summary>
    public static void Obstacle(SceneObject piece, Placement placement)
    {
        var size = placement.Kind.Size;
        if (size.Y < FlatPiece) return;
        var box = piece.AddComponent<BoxCollider>();
        box.Size = size;
        // Standing pieces rise from their origin; hanging ones stand out from it, front along -z.
        box.Center = placement.Kind.Hangs ? new Vector3(0f, 0f, -size.Z * 0.5f) : new Vector3(0f, size.Y * 0.5f, 0f);
        piece.AddComponent<RoomObstacle>();
    }

    /// <summary>
    /// A piece of region scenery under a dust sheet: the sheet is clear while the region is being
    /// furnished and drawn over the piece while the region waits or is done. An emitter also lights a
    /// glow over the piece while its region is the active one.
    /// </summary>
    public static SceneObject Scenery(World world, Paints p, SceneryPiece piece, int region, Transform parent)
    {
        var built = ItemAssembly.Place(world, p, piece.Placement, parent);
        Obstacle(built, piece.Placement);
        var size = piece.Placement.Size;
        var at = piece.Placement.Position;
        var centre = piece.Placement.Kind.Hangs ? at : at + new Vector3(0f, size.Y * 0.5f, 0f);
        var sheet = Kit.Shape(world, "Dust Sheet", Mesh.Cube, new Material("DustSheet", SheetColor), centre,
            size + new Vector3(0.08f), built.Transform.Parent, euler: new Vector3(0f, piece.Placement.Yaw, 0f), castShadows: false);
        SceneObject? glow = null;
        if (piece.Emitter)
        {
            glow = Kit.Shape(world, "Glow", Mesh.Sphere, new Material("Glow", GlowColor) { Unlit = true },
                at + new Vector3(0f, size.Y + 0.05f, 0f), new Vector3(0.45f), built.Transform.Parent, castShadows: false);
        }
        Locked(sheet, glow, region);
        return built;
    }

    /// <summary>A sheet over the region's whole floor, with a glowing edge along its back while the region is active.</summary>
    public static void Veil(World world, BoxVolume floor, int region, Transform parent)
    {
        float top = floor.Center.Y + floor.Size.Y * 0.5f;
        var veil = Kit.Shape(world, "Locked Veil", Mesh.Cube, new Material("Veil", SheetColor),
            new Vector3(floor.Center.X, top + 0.01f, floor.Center.Z), new Vector3(floor.Size.X - 0.04f, 0.01f, floor.Size.Z - 0.04f),
            parent, euler: new Vector3(0f, floor.Yaw, 0f), castShadows: false);
        var glow = Kit.Shape(world, "Active Edge", Mesh.Cube, new Material("Edge", GlowColor) { Unlit = true },
            new Vector3(floor.Center.X, top + 0.014f, floor.Center.Z + floor.Size.Z * 0.5f - 0.12f), new Vector3(floor.Size.X - 0.2f, 0.01f, 0.12f),
            parent, castShadows: false);
        Locked(veil, glow, region);
    }

    private static void Locked(SceneObject look, SceneObject? glow, int region)
    {
        var locked = look.AddComponent<LockedColor>();
        locked._regionID = region;
        locked._isEmmiter = glow != null;
        locked._emissionRenderer = glow?.GetComponent<MeshRenderer>();
    }
}
