/*
 * Turns a parsed level file into a flat list of EditorThing records that can be selected. Of
 * branches on the document's kind, and both branches fill one list through the same helpers, which
 * build a field path with its index and pair it with a shape and a label. Nothing is kept between
 * calls: paths hold list positions, so EditorSession asks for a new list after each committed or
 * restored change. Entry goes the other way and splits a path into its list and index.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Cartona.Editor;

/// <summary>Lists what of a level file the editor shows as something to select and move.</summary>
public static class EditorThings
{
    /// <summary>
    /// The order matters to EditorTools: Cycle steps through it as it stands, and Pick keeps the
    /// earlier thing when two tie.
    /// </summary>
    public static IReadOnlyList<EditorThing> Of(LevelDocument doc)
    {
        var list = new List<EditorThing>();
        // A kind other than "decorating" is listed as a loading level.
        if (doc.Kind == "decorating") Decorating(doc, list);
        else Loading(doc, list);
        return list;
    }

    private static void Loading(LevelDocument doc, List<EditorThing> list)
    {
        Each(doc, "items", list, ThingShape.Piece, i => Named(doc, "items", i, "Item"));
        Each(doc, "house.props", list, ThingShape.Piece, i => Named(doc, "house.props", i, "Prop"));
        Each(doc, "yard.props", list, ThingShape.Piece, i => Named(doc, "yard.props", i, "Yard prop"));
        Each(doc, "house.walls", list, ThingShape.Wall, i => "Wall " + N(i));
        Openings(doc, "house.walls", list, "Wall ");
        // The path ends in ".floor", yet Entry stops at the last bracket, so house.rooms[2].floor
        // gives (house.rooms, 2) and removing the floor removes the whole room.
        EachAt(doc, "house.rooms", "floor", list, ThingShape.Floor, i => "Room " + Text(doc.At($"house.rooms[{N(i)}].name"), N(i)), removable: true);
        Each(doc, "yard.paving", list, ThingShape.Floor, i => "Paving " + N(i));
        Each(doc, "workerSpots", list, ThingShape.Spot, i => i == 0 ? "Player's spot" : "Worker spot " + N(i));
        One(doc, "waitingArea", list, ThingShape.Box, "Waiting area");
        One(doc, "truck.park", list, ThingShape.Pose, "Truck (parked)");
        One(doc, "truck.start", list, ThingShape.Pose, "Truck start");
        One(doc, "truck.leave", list, ThingShape.Pose, "Truck leaves to");
        One(doc, "truck.exit", list, ThingShape.TruckPoint, "Truck exit");
        Each(doc, "truck.throwPoints", list, ThingShape.TruckPoint, i => "Throw point " + N(i));
        One(doc, "truck.deliveryTrigger", list, ThingShape.TruckBox, "Delivery volume");
        One(doc, "truck.boardingTrigger", list, ThingShape.TruckBox, "Boarding volume");
    }

    private static void Decorating(LevelDocument doc, List<EditorThing> list)
    {
        Each(doc, "room.walls", list, ThingShape.Wall, i => "Room wall " + N(i));
        Openings(doc, "room.walls", list, "Room wall ");
        Each(doc, "room.scenery", list, ThingShape.Piece, i => Named(doc, "room.scenery", i, "Scenery"));
        // Without a regions array the list ends with the room's own things.
        if (doc.At("regions") is not JsonArray regions) return;
        for (int r = 0; r < regions.Count; r++)
        {
            string at = "regions[" + N(r) + "]";
            // Not removable, so the session's delete and duplicate commands refuse it.
            list.Add(new EditorThing(at + ".floor", ThingShape.Box, "Region " + N(r) + " floor", false));
            Each(doc, at + ".walls", list, ThingShape.Wall, i => $"Region {N(r)} wall {N(i)}");
            Openings(doc, at + ".walls", list, $"Region {N(r)} wall ");
            Each(doc, at + ".scenery", list, ThingShape.Piece, i => $"Region {N(r)} " + Named(doc, at + ".scenery", i, "scenery"));
        }
    }

    /// <summary>
    /// A missing list, or a node that is not an array, adds nothing. Each entry is named by its
    /// index and marked removable.
    /// </summary>
    private static void Each(LevelDocument doc, string list, List<EditorThing> into, ThingShape shape, Func<int, string> label)
    {
        if (doc.At(list) is not JsonArray a) return;
        for (int i = 0; i < a.Count; i++) into.Add(new EditorThing(list + "[" + N(i) + "]", shape, label(i), true));
    }

    // Doors and windows, each a handle of its own that slides along its wall.
    private static void Openings(LevelDocument doc, string walls, List<EditorThing> into, string label)
    {
        if (doc.At(walls) is not JsonArray a) return;
        for (int i = 0; i < a.Count; i++)
            foreach (var (field, what) in new[] { ("doors", "door"), ("windows", "window") })
                if (a[i]?[field] is JsonArray openings)
                    for (int j = 0; j < openings.Count; j++)
                        into.Add(new EditorThing($"{walls}[{N(i)}].{field}[{N(j)}]", ThingShape.Opening, $"{label}{N(i)} {what} {N(j)}", true));
    }

    /// <summary>
    /// Like Each, but the path goes one field into the entry; whether that field exists is not
    /// checked here.
    /// </summary>
    private static void EachAt(LevelDocument doc, string list, string field, List<EditorThing> into, ThingShape shape, Func<int, string> label, bool removable)
    {
        if (doc.At(list) is not JsonArray a) return;
        for (int i = 0; i < a.Count; i++) into.Add(new EditorThing(list + "[" + N(i) + "]." + field, shape, label(i), removable));
    }

    private static void One(LevelDocument doc, string path, List<EditorThing> into, ThingShape shape, string label)
    {
        // Absent parts get no handle, and those present are fixed parts of the level: they can be
        // moved but not removed.
        if (doc.At(path) != null) into.Add(new EditorThing(path, shape, label, false));
    }

    /// <summary>
    /// Gives labels such as "Item 3 (chair)", with "?" when the kind is missing or not a string.
    /// </summary>
    private static string Named(LevelDocument doc, string list, int i, string what) =>
        what + " " + N(i) + " (" + Text(doc.At($"{list}[{N(i)}].kind"), "?") + ")";

    private static string Text(JsonNode? node, string fallback) => node is JsonValue v && v.TryGetValue(out string? s) ? s : fallback;

    /// <summary>
    /// Paths are compared as plain text and parsed again by Entry, so the digits must not vary with
    /// the user's culture.
    /// </summary>
    private static string N(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>The list entry a path lies in (<c>items[3]</c> of <c>items[3].floor</c>), for duplicating and removing.</summary>
    public static (string List, int Index)? Entry(string path)
    {
        // The last pair of brackets counts: house.walls[2].doors[1] gives (house.walls[2].doors,
        // 1), the door and not its wall. A path without brackets, such as truck.park, gives null.
        int close = path.LastIndexOf(']');
        int open = close < 0 ? -1 : path.LastIndexOf('[', close);
        if (open < 0) return null;
        // NumberStyles.None takes digits only, so signs, spaces and empty brackets give null.
        if (!int.TryParse(path.AsSpan(open + 1, close - open - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int index)) return null;
        return (path[..open], index);
    }
}
