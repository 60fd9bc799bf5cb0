/*
 * Turns a level record into scene objects that stand still, and remembers which object came from
 * which field of the file. Build lights the world, makes one Paints for the whole picture and
 * hands both to Loading or Decorating, depending on the record's type. Those two walk the record's
 * lists, place the parts under named parent objects and file them in Built under the field's path.
 * The paths have the form LevelText uses, so an object and a place in the text can be matched by
 * the same key.
 */
using System.Globalization;
using System.Numerics;
using Cartona.Content.Decorating;
using Cartona.Content.Furniture;
using Cartona.Content.Scenes;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Kit = Cartona.Content.Scenes.SceneKit;

namespace Cartona.Content.LevelFormat;

/// <summary>
/// A level's still picture: everything its file describes, built as play builds it, with no play
/// attached (no managers, no workers, no HUD, no bodies that move). The level editor draws this, so a
/// designer sees the house, yard and truck exactly where play will put them.
/// </summary>
public static class LevelView
{
    /// <summary>What the view built for each thing of the file, keyed by its field path (<c>items[3]</c>).</summary>
    public sealed class Built
    {
        /// <summary>
        /// Ordinal, as paths are compared in LevelText: two names that differ only in case are two
        /// fields.
        /// </summary>
        private readonly Dictionary<string, SceneObject> _parts = new(StringComparer.Ordinal);

        /// <summary>
        /// A live view of the dictionary, not a copy: parts added later show up in it.
        /// </summary>
        public IReadOnlyDictionary<string, SceneObject> Parts => _parts;

        /// <summary>
        /// Hands the part back for further use. A second part under the same path replaces the
        /// first rather than throwing.
        /// </summary>
        internal SceneObject Add(string path, SceneObject part)
        {
            _parts[path] = part;
            return part;
        }
    }

    /// <summary>Builds <paramref name="level"/> (a <see cref="LoadingLevel"/> or a <see cref="DecoratingLevel"/>) into the current scene.</summary>
    public static Built Build(World world, LevelRecord level)
    {
        ArgumentNullException.ThrowIfNull(world);
        var built = new Built();
        LevelAssembler.Lighting(world);
        var paints = new Paints();
        switch (level)
        {
            case LoadingLevel loading: Loading(world, paints, loading, built); break;
            case DecoratingLevel decorating: Decorating(world, paints, decorating, built); break;
            // A null level matches no case above, so it ends here too.
            default: throw new ArgumentException("not a level record", nameof(level));
        }
        return built;
    }

    /// <summary>
    /// Index("yard.paving", 2) gives yard.paving[2]; the invariant culture keeps the digits the
    /// same on every machine.
    /// </summary>
    private static string Index(string list, int i) => list + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";

    private static void Loading(World world, Paints p, LoadingLevel level, Built built)
    {
        var yard = world.CreateObject("Yard").Transform;
        // The lawn's second number is its depth, so Y goes to the z scale. It is not added to
        // built and so has no path.
        Kit.Shape(world, "Lawn", Mesh.Plane, p.Grass, Vector3.Zero, new Vector3(level.Yard.Lawn.X, 1f, level.Yard.Lawn.Y), yard, castShadows: false);
        for (int i = 0; i < level.Yard.Paving.Count; i++)
            built.Add(Index("yard.paving", i), Structures.Paving(world, "Paving", p.Paving, level.Yard.Paving[i], yard));
        for (int i = 0; i < level.Yard.Props.Count; i++)
            built.Add(Index("yard.props", i), ItemAssembly.Place(world, p, level.Yard.Props[i], yard));

        var street = world.CreateObject("Street").Transform;
        built.Add("street.road", Structures.Road(world, p, level.Street.Road, street));
        var from = new Vector3(level.Street.Car.From.X, 0f, level.Street.Car.From.Y);
        var to = new Vector3(level.Street.Car.To.X, 0f, level.Street.Car.To.Y);
        // Atan2 takes x before z because yaw 0 looks along +z: a car going from (-10, 5) to (10,
        // 5) gets Atan2(20, 0), which is 90 degrees, facing +x.
        built.Add("street.car", Vehicles.Car(world, p, from, MathF.Atan2(to.X - from.X, to.Z - from.Z) * MathUtil.Rad2Deg, street));

        var house = world.CreateObject("House").Transform;
        for (int i = 0; i < level.House.Rooms.Count; i++)
        {
            var boards = Structures.Boards(world, p, level.House.Rooms[i].Floor, house);
            // The boards stand for the whole room: they carry its name and are filed under the
            // room's path, not its floor's.
            boards.Name = level.House.Rooms[i].Name;
            built.Add(Index("house.rooms", i), boards);
        }
        for (int i = 0; i < level.House.Walls.Count; i++)
            built.Add(Index("house.walls", i), Structures.Wall(world, p, level.House.Walls[i], house));
        for (int i = 0; i < level.House.Props.Count; i++)
            built.Add(Index("house.props", i), ItemAssembly.Place(world, p, level.House.Props[i], house));

        var items = world.CreateObject("Items").Transform;
        for (int i = 0; i < level.Items.Count; i++)
            built.Add(Index("items", i), ItemAssembly.Place(world, p, level.Items[i].Placement, items));

        // Of the truck's three poses only the parked one is drawn.
        built.Add("truck.park", Vehicles.Truck(world, p, level.Truck.Park.Position3, level.Truck.Park.Yaw));
    }

    private static void Decorating(World world, Paints p, DecoratingLevel level, Built built)
    {
        var room = world.CreateObject("Room").Transform;
        room.SceneObject.Name = level.Room.Name;
        // Scale and height are fixed here; the level has no say in this lawn.
        Kit.Shape(world, "Lawn", Mesh.Plane, p.Grass, new Vector3(0f, -0.2f, 0f), new Vector3(90f, 1f, 90f), room, castShadows: false);
        for (int i = 0; i < level.Room.Walls.Count; i++)
            built.Add(Index("room.walls", i), Structures.Wall(world, p, level.Room.Walls[i], room));
        for (int i = 0; i < level.Room.Scenery.Count; i++)
            built.Add(Index("room.scenery", i), ItemAssembly.Place(world, p, level.Room.Scenery[i], room));
        for (int i = 0; i < level.Regions.Count; i++)
        {
            var region = level.Regions[i];
            // Prefix for the region's own lists: the first wall of the second region becomes
            // regions[1].walls[0].
            string at = Index("regions", i);
            // Each region gets its own parent, and its parts are also told the region's number i.
            var r = world.CreateObject("Region " + i.ToString(CultureInfo.InvariantCulture), room).Transform;
            built.Add(at + ".floor", DecoratingRoomParts.Floor(world, p, region.Floor, i, r).SceneObject);
            for (int w = 0; w < region.Walls.Count; w++)
                built.Add(Index(at + ".walls", w), DecoratingRoomParts.Wall(world, p, region.Walls[w], i, r));
            for (int s = 0; s < region.Scenery.Count; s++)
                built.Add(Index(at + ".scenery", s), DecoratingRoomParts.Scenery(world, p, region.Scenery[s], i, r));
        }
        // The stop is worked out from the level by DecoratingScene; the yaw of 90 is fixed here.
        var stop = DecoratingScene.TruckStop(level);
        built.Add("truck", Vehicles.Truck(world, p, stop, 90f));
    }
}
