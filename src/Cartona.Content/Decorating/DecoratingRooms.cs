/*
 * Holds the fixed table of decorating rooms and looks one up by scene name. The table is built
 * once, when the class is first used: each entry calls Region for its regions and Ending for the
 * view of the finished room. Both work from the same region width and the same centring on x = 0,
 * so an entry's region count has to agree in every Region call, in Ending and with the length of
 * its array. Find then hands out the stored record itself, so callers share its arrays.
 */
using System.Numerics;

namespace Cartona.Content.Decorating;

/// <summary>
/// The decorating rooms of the level sequence. Regions sit side by side along x; the back wall runs at
/// z = +2 and the room is open towards the camera at z = -2.
/// </summary>
public static class DecoratingRooms
{
    /// <summary>
    /// Metres. Being constants, these already have their values while the initializer of All runs
    /// Region and Ending.
    /// </summary>
    private const float Back = 2f, Front = -2f, Width = 4.5f;

    public static readonly DecoratingRoomLayout[] All =
    {
        new()
        {
            // Find matches this text exactly, so changing it changes the key callers must pass.
            Scene = "Decorating Level 1",
            Tutorial = true,
            Regions = new[]
            {
                Region(0, 2, "wood", "peach", window: true, leftWall: true, rightWall: false,
                    new DecoratingCard("sofa"), new DecoratingCard("coffee_table"), new DecoratingCard("picture")),
                Region(1, 2, "carpet", "mint", window: false, leftWall: false, rightWall: true,
                    new DecoratingCard("bookshelf"), new DecoratingCard("armchair"), new DecoratingCard("clock"), new DecoratingCard("floor_lamp")),
            },
            Ending = Ending(2),
        },
        new()
        {
            Scene = "Decorating Level 2",
            Regions = new[]
            {
                Region(0, 2, "carpet", "sky", window: true, leftWall: true, rightWall: false,
                    new DecoratingCard("bed"), new DecoratingCard("nightstand"), new DecoratingCard("mirror")),
                Region(1, 2, "wood", "sand", window: false, leftWall: false, rightWall: true,
                    new DecoratingCard("desk"), new DecoratingCard("chair"), new DecoratingCard("wall_shelf"), new DecoratingCard("plant")),
            },
            Ending = Ending(2),
        },
        new()
        {
            Scene = "Decorating Level 3",
            Regions = new[]
            {
                Region(0, 3, "tiles", "mint", window: true, leftWall: true, rightWall: false,
                    new DecoratingCard("dining_table"), new DecoratingCard("chair"), new DecoratingCard("chair"), new DecoratingCard("clock")),
                Region(1, 3, "wood", "peach", window: false, leftWall: false, rightWall: false,
                    new DecoratingCard("sofa"), new DecoratingCard("tv_stand"), new DecoratingCard("picture")),
                Region(2, 3, "carpet", "sky", window: true, leftWall: false, rightWall: true,
                    new DecoratingCard("desk"), new DecoratingCard("bookshelf"), new DecoratingCard("wall_shelf")),
            },
            Ending = Ending(3),
        },
        new()
        {
            Scene = "Decorating Level 4",
            Regions = new[]
            {
                Region(0, 3, "tiles", "sand", window: false, leftWall: true, rightWall: false,
                    new DecoratingCard("plant"), new DecoratingCard("mirror"), new DecoratingCard("armchair")),
                Region(1, 3, "wood", "rose", window: true, leftWall: false, rightWall: false,
                    new DecoratingCard("sofa"), new DecoratingCard("coffee_table"), new DecoratingCard("picture"), new DecoratingCard("floor_lamp")),
                Region(2, 3, "carpet", "mint", window: false, leftWall: false, rightWall: true,
                    new DecoratingCard("bed"), new DecoratingCard("nightstand"), new DecoratingCard("clock")),
            },
            Ending = Ending(3),
        },
    };

    /// <summary>
    /// Compares names case-sensitively from the top of the table; the first match wins, and an
    /// unknown scene gives null.
    /// </summary>
    public static DecoratingRoomLayout? Find(string scene)
    {
        foreach (var room in All) if (room.Scene == scene) return room;
        return null;
    }

    /// <summary>
    /// The x of the room's left edge, which centres the row on x = 0: two regions start at -4.5,
    /// three at -6.75.
    /// </summary>
    private static float Left(int regions) => -regions * Width * 0.5f;

    /// <summary>
    /// The index counts from 0 at the left and must be below the region count. Side walls are asked
    /// for only at the outer ends of the row, so neighbouring regions stay open to each other.
    /// </summary>
    private static DecoratingRegionLayout Region(int index, int regions, string floor, string paint, bool window, bool leftWall, bool rightWall,
        params DecoratingCard[] cards)
    {
        // Region 1 of 3 runs from x = -2.25 to 2.25 with its centre at 0; its right edge is where
        // region 2 begins.
        float x0 = Left(regions) + index * Width, x1 = x0 + Width, cx = (x0 + x1) * 0.5f;
        var walls = new List<DecoratingWall> { new(new Vector2(x0, Back), new Vector2(x1, Back), Paint: paint, Window: window) };
        if (leftWall) walls.Add(new DecoratingWall(new Vector2(x0, Front), new Vector2(x0, Back), Paint: paint));
        if (rightWall) walls.Add(new DecoratingWall(new Vector2(x1, Front), new Vector2(x1, Back), Paint: paint));
        // The view keeps the record's default half width of 2.8, which leaves 0.55 beyond each
        // side of a 4.5 wide region.
        return new DecoratingRegionLayout
        {
            Name = "Region " + index,
            Floors = new[] { new DecoratingFloor(new Vector2(x0, Front), new Vector2(x1, Back), floor) },
            Walls = walls.ToArray(),
            Scenery = new[]
            {
                new DecoratingScenery("rug", new Vector3(cx, 0f, 0f), 1f),
                new DecoratingScenery("lamp", new Vector3(cx, 2.5f, 0f), 1f),
            },
            View = new DecoratingView(new Vector3(cx, 0.8f, -0.2f), HalfHeight: 4f),
            Cards = cards,
        };
    }

    /// <summary>
    /// Half the row plus 0.4 to spare on each side: 4.9 for two regions, 7.15 for three.
    /// </summary>
    private static DecoratingView Ending(int regions) =>
        new(new Vector3(0f, 0.8f, -0.2f), HalfWidth: regions * Width * 0.5f + 0.4f, HalfHeight: 4f);
}
