/*
 * Turns the JSON fields of a loading level into a LoadingLevel, checking as it goes. A problem is
 * put as a fault on the field it concerns and reading carries on, so one run can report several.
 * Read hands each part of the level to its own method, and the shared shapes come from
 * CommonReader. Items needs the most care: it reads the items, then resolves and checks the
 * stacks, then looks for overlaps, and each step relies on the one before. Checks that compare
 * fields look at Ok first, so that a value already at fault does not cause a second one.
 */
using System.Globalization;
using System.Numerics;
using Zemko.Cartona;
using static Cartona.Content.LevelFormat.CommonReader;

namespace Cartona.Content.LevelFormat;

/// <summary>Reads and checks a loading level.</summary>
internal static class LoadingReader
{
    /// <summary>One spot per worker the worker upgrade can reach, the player's worker included.</summary>
    public const int MinWorkerSpots = 6;

    /// <summary>How far a stacked item may sit from the top of the one below, in metres.</summary>
    private const float StackTolerance = 0.03f;

    /// <summary>How much two footprints may touch before they count as overlapping, in metres.</summary>
    private const float OverlapSlack = 0.02f;

    public static LoadingLevel Read(JsonField f)
    {
        f.Object("a loading level", "kind", "camera", "countdownSeconds", "cashPerItem", "yard", "street", "house", "items",
            "workerSpots", "waitingArea", "fallOff", "truck");
        // The arguments are evaluated from top to bottom, so the parts are read in this order.
        // ToArray makes the lists' checks run now; a lazy Select would put off their faults until
        // somebody read the list.
        return new LoadingLevel(
            f.File,
            CameraView(f["camera"]),
            f["countdownSeconds"].Int(1, 3600),
            f["cashPerItem"].Int(0, 1_000_000),
            Yard(f["yard"]),
            Street(f["street"]),
            House(f["house"]),
            Items(f["items"]),
            f["workerSpots"].Array("worker spots", MinWorkerSpots).Select(s => s.Vec2("[x, z]")).ToArray(),
            Box(f["waitingArea"]),
            f["fallOff"].ArrayOrEmpty("fall-off volumes").Select(Box).ToArray(),
            Truck(f["truck"]));
    }

    private static YardLayout Yard(JsonField f)
    {
        f.Object("a yard", "lawn", "paving", "props");
        return new YardLayout(
            f["lawn"].Size2("[width, depth]"),
            f["paving"].ArrayOrEmpty("paved areas").Select(Floor).ToArray(),
            f["props"].ArrayOrEmpty("props").Select(p => Placement(p, "a prop")).ToArray());
    }

    private static StreetLayout Street(JsonField f)
    {
        f.Object("a street", "road", "car");
        var car = f["car"].Object("a car route", "from", "to", "seconds", "startDelay");
        var from = car["from"].Vec2("[x, z]");
        var to = car["to"].Vec2("[x, z]");
        // Compared only when both ends were read well. Ends at [0, 0] and [0.6, 0.6] are about
        // 0.85 m apart and are refused; the car's yaw is derived from these two points, so they
        // must differ.
        if (car["from"].Ok && car["to"].Ok && Vector2.Distance(from, to) < 1f) car["to"].Fault("is where the car starts; expected the other end of its stretch");
        // A missing startDelay means no delay; a given one must lie between 0 and 600 seconds.
        return new StreetLayout(Floor(f["road"]),
            new CarRoute(from, to, car["seconds"].Positive("seconds"), car["startDelay"].Exists ? car["startDelay"].Number(0f, 600f, "seconds") : 0f));
    }

    private static HouseLayout House(JsonField f)
    {
        f.Object("a house", "rooms", "walls", "props");
        // A house needs at least one room.
        var rooms = f["rooms"].Array("rooms", 1).Select(r =>
        {
            r.Object("a room", "name", "floor");
            return new RoomLayout(r["name"].String(), Floor(r["floor"]));
        }).ToArray();
        return new HouseLayout(rooms, f["walls"].ArrayOrEmpty("walls").Select(Wall).ToArray(),
            f["props"].ArrayOrEmpty("props").Select(p => Placement(p, "a prop")).ToArray());
    }

    private static TruckRoute Truck(JsonField f)
    {
        f.Object("a truck", "start", "park", "leave", "exit", "throwPoints", "deliveryTrigger", "boardingTrigger");
        // At least two throw points are required, given like the exit in the truck's own frame.
        return new TruckRoute(
            GroundPose(f["start"]), GroundPose(f["park"]), GroundPose(f["leave"]),
            f["exit"].Vec3(),
            f["throwPoints"].Array("throw points", 2).Select(p => p.Vec3()).ToArray(),
            Box(f["deliveryTrigger"]), Box(f["boardingTrigger"]));
    }

    /// <summary>
    /// Works in three passes, since stackedOn may name an item further down the list and the
    /// overlap check must know which items are stacked.
    /// </summary>
    private static IReadOnlyList<ItemPlacement> Items(JsonField f)
    {
        var fields = f.Array("items", 1);
        var ids = new Dictionary<string, int>(StringComparer.Ordinal);
        var read = new List<(Placement Placement, string Id, PickUpItemsData.ObjectGrabType Grab, FlightStyle Flight)>();
        for (int i = 0; i < fields.Count; i++)
        {
            var item = fields[i];
            var placement = Placement(item, "an item", "id", "stackedOn", "grab", "flight");
            // An item without an id goes by its index as text: the fourth one is "3".
            string id = item["id"].StringOrNull() ?? i.ToString(CultureInfo.InvariantCulture);
            // The first holder keeps a repeated id, so a stackedOn with that id leads to the
            // first.
            if (!ids.TryAdd(id, i) && item["id"].Ok) item["id"].Fault($"\"{id}\" is already the id of items[{ids[id]}]; expected ids that differ");
            // Without a grab of its own the item takes the one of its kind.
            var grab = item["grab"].Enum("grab type", placement.Kind.Grab);
            // Added even when the item has faults, so that read[i] always belongs to fields[i].
            read.Add((placement, id, grab, Flight(item["flight"])));
        }

        var placements = read.Select(r => r.Placement).ToArray();
        var result = new ItemPlacement[fields.Count];
        var carrier = new int[fields.Count]; // index of the item each one carries, -1 for none
        Array.Fill(carrier, -1);
        for (int i = 0; i < fields.Count; i++)
        {
            int below = StackedOn(fields[i]["stackedOn"], i, ids, fields.Count);
            // A stack is looked at only when both its items were read without a fault.
            if (below >= 0 && fields[i].Ok && fields[below].Ok) CheckStack(fields, placements, i, below, carrier);
            // The link is kept even when CheckStack found a fault, so the next pass still treats
            // the item as stacked.
            result[i] = new ItemPlacement(i, read[i].Id, read[i].Placement, below, read[i].Grab, read[i].Flight);
        }

        // Compares each item standing on the floor with those before it, so a pair is looked at
        // once and the fault falls on the later item.
        for (int i = 0; i < result.Length; i++)
        {
            // A stacked item is meant to share its carrier's footprint, and CheckStack has dealt
            // with it; an item with faults has no position to rely on.
            if (result[i].StackedOn >= 0 || !fields[i].Ok) continue;
            var a = new Footprint(result[i].Placement.Position, result[i].Placement.Size, result[i].Placement.Yaw);
            for (int j = 0; j < i; j++)
            {
                if (result[j].StackedOn >= 0 || !fields[j].Ok) continue;
                var b = new Footprint(result[j].Placement.Position, result[j].Placement.Size, result[j].Placement.Yaw);
                if (a.Overlaps(b, OverlapSlack))
                {
                    fields[i]["position"].Fault($"the {result[i].Placement.Kind.Name} overlaps items[{j}] ({result[j].Placement.Kind.Name}); expected items to stand apart, or one stackedOn the other");
                    // One overlap per item is enough, even if it touches several.
                    break;
                }
            }
        }
        return result;
    }

    /// <summary>
    /// Gives the index of the item below, or -1 when there is none or the field is at fault. A
    /// number is an index and a text is an id: 2 is the third item, while "2" is whichever item
    /// goes by that id.
    /// </summary>
    private static int StackedOn(JsonField f, int self, Dictionary<string, int> ids, int count)
    {
        if (!f.Exists) return -1;
        int below;
        if (f.IsNumber)
        {
            // With five items the range is 0 to 4.
            below = f.Index(0, count - 1);
        }
        else
        {
            string id = f.String();
            if (!f.Ok) return -1;
            if (!ids.TryGetValue(id, out below))
            {
                f.Fault($"no item has the id \"{id}\"; expected an item's index or one of the ids {string.Join(", ", ids.Keys)}");
                return -1;
            }
        }
        // Catches an index that was refused above.
        if (!f.Ok) return -1;
        if (below == self)
        {
            f.Fault("is the item itself; expected the item it rests on");
            return -1;
        }
        return below;
    }

    /// <summary>
    /// Checks that the lower item stands on the floor and carries nothing else, then the height,
    /// and last whether the upper item's middle lies over it. Only the middle counts, so edges may
    /// stick out.
    /// </summary>
    private static void CheckStack(IReadOnlyList<JsonField> fields, Placement[] placements, int top, int below, int[] carrier)
    {
        var field = fields[top]["stackedOn"];
        // Asks whether the field is there, not what it resolved to: the lower item may come later
        // in the list and not be resolved yet.
        if (fields[below]["stackedOn"].Exists)
        {
            field.Fault($"items[{below}] rests on another item itself; expected an item on the floor (stacks are two items high)");
            return;
        }
        if (carrier[below] >= 0)
        {
            field.Fault($"items[{below}] already carries items[{carrier[below]}]; expected an item that carries nothing yet");
            return;
        }
        // Claimed before the height is checked, so a second item on the same carrier is reported
        // even if this one sits wrong.
        carrier[below] = top;

        var t = placements[top];
        var b = placements[below];
        // A position's Y is the item's underside. A table at 0 that is 0.75 high has its top at
        // 0.75: with a tolerance of 0.03 an item at 0.76 passes, one at 0.70 overlaps and one at
        // 0.80 floats.
        float surface = b.Position.Y + b.Size.Y;
        if (MathF.Abs(t.Position.Y - surface) > StackTolerance)
        {
            string how = t.Position.Y < surface ? "overlaps" : "floats above";
            fields[top]["position"].Fault(
                $"y {JsonField.F(t.Position.Y)} {how} items[{below}] ({b.Kind.Name}), whose top is at {JsonField.F(surface)}; expected y {JsonField.F(surface)}");
        }
        else if (!new Footprint(b.Position, b.Size, b.Yaw).Contains(new Vector2(t.Position.X, t.Position.Z)))
            fields[top]["position"].Fault($"is not over items[{below}] ({b.Kind.Name}); expected its middle on top of the item it rests on");
    }

    private static FlightStyle Flight(JsonField f)
    {
        if (!f.Exists) return FlightStyle.Plain;
        f.Object("a flight", "style", "spinAxis", "flip", "shrink", "scaleDownFactor");
        var style = f["style"].Enum("flight style", Enums.ThrowableType.Straight);
        var axis = f["spinAxis"].Enum("spin axis", Enums.Angles.None);
        // An axis left out reads as None, which only a SpinAround flight refuses. The Ok test
        // keeps an unreadable axis from being reported twice.
        if (style == Enums.ThrowableType.SpinAround && axis == Enums.Angles.None && f["spinAxis"].Ok)
            f["spinAxis"].Fault("missing for a SpinAround flight; expected one of X_Axis, Y_Axis, Z_Axis");
        bool shrink = f["shrink"].Bool(false);
        // A given factor wins whether or not shrink is set. Otherwise shrink means 0.5, and no
        // shrink means 1, the full size.
        float factor = f["scaleDownFactor"].Exists ? f["scaleDownFactor"].Number(0.1f, 1f, "a scale") : (shrink ? 0.5f : 1f);
        return new FlightStyle(style, axis, f["flip"].Vec3(Vector3.Zero), shrink, factor);
    }
}
