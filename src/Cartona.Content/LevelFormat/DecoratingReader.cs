/*
 * Reads a decorating level in an order that matters. The regions come first, because the room's
 * walls and scenery may name a region by index and are then added to it. Only after that are the
 * cards checked, since a room wall may be the one a region's pictures hang on. The camera and the
 * score ranges depend on none of this and are read last. Faults are recorded on their fields while
 * reading goes on.
 */
using Zemko.Cartona;
using static Cartona.Content.LevelFormat.CommonReader;

namespace Cartona.Content.LevelFormat;

/// <summary>Reads and checks a decorating level.</summary>
internal static class DecoratingReader
{
    /// <summary>
    /// Verdicts are numbered from 0, so a score range may name 0 to 3.
    /// </summary>
    public const int Verdicts = 4;

    public static DecoratingLevel Read(JsonField f)
    {
        f.Object("a decorating level", "kind", "room", "regions", "endingCamera", "scoreRanges");
        // Kept beside the regions under the same indexes, so that a later check can put its fault
        // on the right field.
        var regionFields = f["regions"].Array("regions", 1);
        var regions = regionFields.Select(Region).ToList();
        var room = Room(f["room"], regions);
        CheckCards(regionFields, room.Regions);
        return new DecoratingLevel(f.File, room.Shell, room.Regions, CameraView(f["endingCamera"]), ScoreRanges(f["scoreRanges"]));
    }

    private static RegionLayout Region(JsonField f)
    {
        f.Object("a region", "floor", "walls", "scenery", "camera", "cards");
        // The floor is read as a box with a height and a yaw, not with CommonReader.Floor.
        // "emitter" is passed to Placement as an extra name because it is read here.
        return new RegionLayout(
            Box(f["floor"]),
            f["walls"].ArrayOrEmpty("walls").Select(Wall).ToArray(),
            f["scenery"].ArrayOrEmpty("scenery pieces").Select(s => new SceneryPiece(Placement(s, "a scenery piece", "emitter"), s["emitter"].Bool(false))).ToArray(),
            CameraView(f["camera"]),
            f["cards"].Array("cards", 1).Select(Card).ToArray());
    }

    /// <summary>The cards' cap over the level, and a wall in every region that has a piece to hang on one.</summary>
    private static void CheckCards(IReadOnlyList<JsonField> regionFields, IReadOnlyList<RegionLayout> regions)
    {
        // The total is for the message, while the running sum finds the region that crosses the
        // cap. Were the cap 10, regions of 6, 3 and 4 cards would give 6, 9 and 13, so the third
        // region gets the one fault, which speaks of 13 cards.
        int total = regions.Sum(r => r.Cards.Count), sum = 0;
        for (int i = 0; i < regions.Count; i++)
        {
            sum += regions[i].Cards.Count;
            if (sum > LevelLoader.MaxCards)
            {
                regionFields[i]["cards"].Fault($"{total} cards in the level; at most {LevelLoader.MaxCards} cards in a level");
                break;
            }
        }
        // Walls already include those the room gave to the region. A region without one gets a
        // single fault, at its first readable hanging card.
        for (int i = 0; i < regions.Count; i++)
        {
            // Only a region whose cards were read has cards to look at; they are read again as first read (at
            // least one), so the check adds no other reading of the field.
            if (regions[i].Walls.Count > 0 || regions[i].Cards.Count == 0) continue;
            var cardFields = regionFields[i]["cards"].Array("cards", 1);
            for (int j = 0; j < regions[i].Cards.Count && j < cardFields.Count; j++)
            {
                if (regions[i].Cards[j].Type != DecoratingItemType.Hanging || !cardFields[j].Ok) continue;
                cardFields[j].Fault(
                    $"a {regions[i].Cards[j].Kind.Name} hangs, and region {i} has no wall of its own; expected a wall in regions[{i}].walls or a room wall with \"region\": {i}");
                break;
            }
        }
    }

    private static CardEntry Card(JsonField f)
    {
        f.Object("a card", "kind", "hanging");
        var kind = Kind(f["kind"]);
        // The kind decides unless the file does: a hanging kind may be set not to hang, but a kind
        // that cannot hang may not be set to.
        bool hanging = f["hanging"].Bool(kind.Hangs);
        if (hanging && !kind.Hangs && f["kind"].Ok)
            f["hanging"].Fault($"a {kind.Name} does not hang; the hanging kinds are {string.Join(", ", Furniture.FurnitureCatalogue.HangingNames)}");
        return new CardEntry(kind, hanging ? DecoratingItemType.Hanging : DecoratingItemType.Normal);
    }

    /// <summary>
    /// The room's own walls and scenery belong to no region unless they name one: a wall shared by the
    /// room may still be the one a region's pictures hang on.
    /// </summary>
    private static (RoomShell Shell, IReadOnlyList<RegionLayout> Regions) Room(JsonField f, List<RegionLayout> regions)
    {
        f.Object("a room", "name", "walls", "scenery");
        var walls = new List<WallLayout>();
        var scenery = new List<Placement>();
        foreach (var w in f["walls"].ArrayOrEmpty("walls"))
        {
            // A reference that is missing or at fault gives -1, so the wall stays with the room
            // and its other fields are still checked.
            int region = RegionRef(w, regions.Count);
            var wall = Wall(w, ["region"]);
            // Stores a changed copy of the region under the same index, with the room's wall after
            // the region's own. CheckCards relies on that index matching the region's field.
            if (region < 0) walls.Add(wall);
            else regions[region] = regions[region] with { Walls = [.. regions[region].Walls, wall] };
        }
        foreach (var s in f["scenery"].ArrayOrEmpty("scenery pieces"))
        {
            int region = RegionRef(s, regions.Count);
            var piece = Placement(s, "a scenery piece", "region", "emitter");
            if (region < 0) scenery.Add(piece);
            else regions[region] = regions[region] with { Scenery = [.. regions[region].Scenery, new SceneryPiece(piece, s["emitter"].Bool(false))] };
        }
        return (new RoomShell(f["name"].String(), walls, scenery), regions);
    }

    /// <summary>
    /// Gives the region's index, or -1 for both no reference and a bad one; only the bad one leaves
    /// a fault.
    /// </summary>
    private static int RegionRef(JsonField f, int regions)
    {
        var r = f["region"];
        if (!r.Exists) return -1;
        int index = r.Index(0, regions - 1, v => $"{v} is not a region; expected a region index from 0 to {regions - 1}");
        return r.Ok ? index : -1;
    }

    /// <summary>
    /// The ranges must be in rising order and meet exactly, from 0 to 100. After 0 to 40, a start
    /// of 50 is a gap and a start of 30 an overlap; both messages expect 40.
    /// </summary>
    private static IReadOnlyList<ScoreRange> ScoreRanges(JsonField f)
    {
        var fields = f.Array("score ranges", 1);
        var ranges = new List<ScoreRange>();
        // Where the range before ended; null when it could not be read, so its neighbour is not blamed for it.
        float? end = 0f;
        for (int i = 0; i < fields.Count; i++)
        {
            var r = fields[i].Object("a score range", "from", "to", "verdict");
            float from = r["from"].Number(0f, 100f, "percent");
            float to = r["to"].Number(0f, 100f, "percent");
            int verdict = r["verdict"].Int(0, Verdicts - 1);
            bool fromOk = r["from"].Ok, toOk = r["to"].Ok;
            if (fromOk && end is { } e)
            {
                // The first range is settled by this branch: past it, from equals e at 0, so no
                // message names a range before the first.
                if (i == 0 && from != 0f) r["from"].Fault($"{JsonField.F(from)} leaves scores below it without a verdict; expected 0 (the ranges cover 0 to 100)");
                else if (from > e) r["from"].Fault($"{JsonField.F(from)} leaves a gap after scoreRanges[{i - 1}], which ends at {JsonField.F(e)}; expected {JsonField.F(e)}");
                else if (from < e) r["from"].Fault($"{JsonField.F(from)} overlaps scoreRanges[{i - 1}], which ends at {JsonField.F(e)}; expected {JsonField.F(e)}");
            }
            if (fromOk && toOk && to <= from) r["to"].Fault($"{JsonField.F(to)} is not above from ({JsonField.F(from)}); expected a range that ends after it starts");
            // Added even when at fault, so the list keeps the file's count and order.
            ranges.Add(new ScoreRange(from, to, verdict));
            end = toOk ? to : null;
        }
        // The count is tested because end is still 0 for an empty list, which has no last field to
        // put a fault on. A last "to" that could not be read leaves end null and is not reported
        // again.
        if (fields.Count > 0 && end is { } last && last != 100f)
            fields[^1]["to"].Fault($"{JsonField.F(last)} leaves scores above it without a verdict; expected 100 (the ranges cover 0 to 100)");
        return ranges;
    }
}
