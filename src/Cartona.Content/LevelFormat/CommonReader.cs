/*
 * Turns JSON fields into the layout records that level readers build on, such as poses, boxes,
 * floors, walls and placed furniture. Each method that reads an object first hands Object the
 * field names it knows, then reads those fields one by one. Mistakes go to Fault on the field
 * concerned and reading carries on, so a record is returned even when parts of it are at fault.
 * Checks that compare several values therefore look at Ok first, to keep one bad value from
 * causing a second complaint.
 */
using System.Numerics;
using Cartona.Content.Furniture;
using Cartona.Content.Scenes;

namespace Cartona.Content.LevelFormat;

/// <summary>Reads the pieces both kinds of level share: camera views, boxes, walls, floors, placements.</summary>
internal static class CommonReader
{
    public const float MinFov = 10f, MaxFov = 120f;

    /// <summary>
    /// An orientation's entry replaces the base pose whole: a "portrait" with only a position does
    /// not take lookAt from the view around it. An orientation left out uses the base pose.
    /// </summary>
    public static CameraView CameraView(JsonField f)
    {
        f.Object("a camera view", "position", "lookAt", "fieldOfView", "fit", "portrait", "landscape");
        var basePose = Pose(f);
        var portrait = f["portrait"].Exists ? Pose(f["portrait"].Object("a camera pose", "position", "lookAt", "fieldOfView")) : basePose;
        var landscape = f["landscape"].Exists ? Pose(f["landscape"].Object("a camera pose", "position", "lookAt", "fieldOfView")) : basePose;
        var fit = f["fit"].Object("a fit (\"width\" or \"height\" in metres)", "width", "height");
        bool w = fit["width"].Exists, h = fit["height"].Exists;
        // Equal flags mean both were given or neither, so this one test catches the two wrong
        // cases.
        if (w == h && fit.Ok) fit.Fault("expected exactly one of \"width\" or \"height\": the metres of the world kept in view");
        var viewFit = w ? new ViewFit(FitAxis.Width, fit["width"].Positive("metres")) : new ViewFit(FitAxis.Height, fit["height"].Positive("metres"));
        return new CameraView(portrait, landscape, viewFit);
    }

    private static CameraPose Pose(JsonField f)
    {
        var position = f["position"].Vec3();
        var lookAt = f["lookAt"].Vec3();
        // A camera needs a direction to look in, so the two points must be at least 0.1 m apart:
        // (0, 5, 0) looking at (0, 5, 0.05) is refused.
        if (f["position"].Ok && f["lookAt"].Ok && Vector3.Distance(position, lookAt) < 0.1f)
            f["lookAt"].Fault("is where the camera stands; expected a point in front of it");
        return new CameraPose(position, lookAt, f["fieldOfView"].Number(MinFov, MaxFov, "degrees"));
    }

    public static BoxVolume Box(JsonField f)
    {
        f.Object("a box", "center", "size", "yaw");
        return new BoxVolume(f["center"].Vec3(), f["size"].Size3(), f["yaw"].Number(0f));
    }

    public static FloorLayout Floor(JsonField f)
    {
        f.Object("a floor", "center", "size");
        // Both pairs lie on the ground, so the second number of each is along z, not height.
        return new FloorLayout(f["center"].Vec2("[x, z]"), f["size"].Size2("[width, depth]"));
    }

    public static GroundPose GroundPose(JsonField f)
    {
        f.Object("a pose", "position", "yaw");
        return new GroundPose(f["position"].Vec2("[x, z]"), f["yaw"].Number(0f));
    }

    /// <summary>
    /// The overload without extra fields lets callers pass Wall straight to Select.
    /// </summary>
    public static WallLayout Wall(JsonField f) => Wall(f, []);

    /// <summary>A wall; <paramref name="extra"/> names the fields the caller reads itself.</summary>
    public static WallLayout Wall(JsonField f, string[] extra)
    {
        f.Object("a wall", ["position", "yaw", "length", "height", "paint", "windows", "doors", "hangAngle", .. extra]);
        float yaw = f["yaw"].Number(0f);
        float length = f["length"].Positive("metres");
        float height = f["height"].Positive("metres");
        // Openings are checked against the wall only when its size was read.
        bool sized = f["length"].Ok && f["height"].Ok;
        // ToArray runs the checks here, once; a lazy query would read the openings and report
        // their faults again on each pass.
        var windows = f["windows"].ArrayOrEmpty("windows").Select(w => Opening(w, length, height, sized, door: false)).ToArray();
        var doorFields = f["doors"].ArrayOrEmpty("doors");
        var doors = doorFields.Select(d => Opening(d, length, height, sized, door: true)).ToArray();
        // Compares each door with the ones before it and stops at the first clash, so a door gets
        // one overlap fault at most. Doors 1 m wide at 0 and 0.8 clash, as 0.8 is less than the 1
        // m their half widths add up to.
        for (int i = 1; i < doors.Length; i++)
            for (int j = 0; j < i; j++)
                if (doorFields[i].Ok && doorFields[j].Ok && MathF.Abs(doors[i].At - doors[j].At) < (doors[i].Size.X + doors[j].Size.X) * 0.5f)
                {
                    doorFields[i]["at"].Fault($"this door overlaps doors[{j}]; doors need wall between them");
                    break;
                }
        // The file gives [x, z], so pos.Y becomes the world's z and the wall stands at height 0.
        var pos = f["position"].Vec2("[x, z]");
        return new WallLayout(new Vector3(pos.X, 0f, pos.Y), yaw, length, height, f["paint"].OneOf("paint", Paints.Names.Keys),
            windows, doors, f["hangAngle"].Exists ? f["hangAngle"].Vec2("[x, y] in degrees") : new Vector2(0f, yaw));
    }

    /// <summary>
    /// Positions run along the wall from its middle, hence the comparison with half its length. A
    /// door gives no height for its middle: half its own height is used, which puts its foot on the
    /// floor.
    /// </summary>
    private static WallOpening Opening(JsonField f, float wallLength, float wallHeight, bool wallSized, bool door)
    {
        if (door)
        {
            f.Object("a door", "at", "width", "height");
            float at = f["at"].Number(), width = f["width"].Positive("metres"), height = f["height"].Positive("metres");
            if (wallSized && f.Ok)
            {
                // Leaves 0.05 m of wall at each end: in a 4 m wall, a 1 m door may stand from
                // -1.45 to 1.45.
                if (MathF.Abs(at) + width * 0.5f > wallLength * 0.5f - 0.05f)
                    f["at"].Fault($"puts the door past the wall's end; expected the door's {JsonField.F(width)} m within the wall's {JsonField.F(wallLength)} m");
                if (height > wallHeight) f["height"].Fault($"is taller than the wall; expected at most {JsonField.F(wallHeight)}");
            }
            return new WallOpening(at, height * 0.5f, new Vector2(width, height));
        }
        f.Object("a window", "at", "y", "size");
        float x = f["at"].Number(), y = f["y"].Number();
        var size = f["size"].Size2("[width, height]");
        if (wallSized && f.Ok)
        {
            if (MathF.Abs(x) + size.X * 0.5f > wallLength * 0.5f - 0.05f)
                f["at"].Fault($"puts the window past the wall's end; expected the window's {JsonField.F(size.X)} m within the wall's {JsonField.F(wallLength)} m");
            // Here y is the window's middle, with 0.05 m kept above and below. A window 1.2 m high
            // in a 3 m wall needs y from 0.65 to 2.35.
            if (y - size.Y * 0.5f < 0.05f || y + size.Y * 0.5f > wallHeight - 0.05f)
                f["y"].Fault($"puts the window outside the wall; expected its middle between {JsonField.F(size.Y * 0.5f + 0.05f)} and {JsonField.F(wallHeight - size.Y * 0.5f - 0.05f)}");
        }
        return new WallOpening(x, y, size);
    }

    public static FurnitureKind Kind(JsonField f)
    {
        // The accepted names come from the catalogue itself, so a kind added there needs no change
        // here.
        string name = f.OneOf("kind", FurnitureCatalogue.Names);
        return FurnitureCatalogue.Get(name);
    }

    /// <summary>A placed piece; <paramref name="extra"/> names the fields the caller reads itself.</summary>
    public static Placement Placement(JsonField f, string what, params string[] extra)
    {
        f.Object(what, ["kind", "position", "yaw", "scale", .. extra]);
        var kind = Kind(f["kind"]);
        float scale = f["scale"].Exists ? f["scale"].Number(0.2f, 5f, "a scale") : 1f;
        return new Placement(kind, f["position"].Vec3(), f["yaw"].Number(0f), scale);
    }
}
