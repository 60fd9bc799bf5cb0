/*
 * Breaks shipped level and sequence files, mostly in one place at a time, and pins the messages
 * with which LevelLoader refuses them. Broken rewrites one field of a shipped file, Reapply
 * changes a further field of the result, and Only demands a single fault, checks its position if
 * given the text, and hands back a message to compare. Folder tests write to a temporary
 * directory, since LoadFolder works from disk. The second test class copies the shipped folder,
 * alters one level so that it still loads, and asks LevelReach whether the workers can walk where
 * they must.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Cartona.Content.Furniture;
using Cartona.Content.LevelFormat;

namespace Cartona.Game.Tests.Content;

/// <summary>Broken level files, one fault each, and the one message each gets.</summary>
public class LevelFileTests
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>
    /// The one fault of a refusal as "file: path: message", after checking that its line and column are
    /// in <paramref name="text"/> at the start of a field (a missing field's object, for one not there).
    /// </summary>
    internal static string Only(LevelFormatException ex, string? text = null)
    {
        // A change that sets off a second fault fails here, so a row of the tables has to break
        // one rule only.
        var fault = Assert.Single(ex.Faults);
        // With a single fault the exception's message is that fault's own text, with nothing put
        // before or after it.
        Assert.Equal(fault.ToString(), ex.Message);
        if (text != null)
        {
            var lines = text.Split('\n');
            Assert.InRange(fault.Line, 1, lines.Length);
            // Lines and columns count from 1, hence the steps back to indexes from 0. A column
            // past the line's end either throws here or leaves an empty rest, which the pattern
            // below rejects.
            string at = lines[fault.Line - 1][(fault.Column - 1)..];
            // A fault may point at a field name, an object, a list or a number, so those are the
            // first characters allowed.
            Assert.Matches("^[\"{\\[0-9-]", at);
            // Takes the path's last name: "items[3].kind" gives "kind", and "camera" gives itself
            // because both searches return -1. A path that ends in an index, such as
            // "workerSpots[5]", gives an empty text, and no name is compared. Missing fields are
            // left out too, since they are told at the object that lacks them.
            string last = fault.Path[(Math.Max(fault.Path.LastIndexOf('.'), fault.Path.LastIndexOf(']')) + 1)..];
            if (last.Length > 0 && !fault.Message.StartsWith("missing", StringComparison.Ordinal))
                Assert.StartsWith($"\"{last}\"", at);
        }
        // Line and column are left out, so the expected messages do not depend on the layout of
        // the rewritten file.
        return $"{fault.File}: {fault.ShownPath}: {fault.Message}";
    }

    private static readonly string Kinds = string.Join(", ", FurnitureCatalogue.Names);

    private static string Shipped(string file) => File.ReadAllText(Path.Combine(LevelLoader.ShippedFolder, file));

    /// <summary>A shipped file with one field changed; a null value removes the field.</summary>
    private static string Broken(string file, string path, string? json)
    {
        // Shipped files hold comments, which the parser rejects unless told to skip them. They are
        // gone from the result, so its lines are not those of the shipped file.
        var root = JsonNode.Parse(Shipped(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        // Cuts the path into names and bracketed indexes: "items[3].kind" becomes "items", "[3]",
        // "kind".
        var steps = Regex.Matches(path, @"[^.\[\]]+|\[\d+\]").Select(m => m.Value).ToArray();
        JsonNode parent = root;
        // Walks down to the holder of the last step, which is the node to change. The steps on the
        // way must exist; only the last may be new, as with "items[0].colour".
        foreach (var step in steps[..^1]) parent = step[0] == '[' ? parent[int.Parse(step[1..^1])]! : parent[step]!;
        string last = steps[^1];
        if (last[0] == '[')
        {
            int i = int.Parse(last[1..^1]);
            // Removing an entry leaves the list one shorter: without workerSpots[5] five spots
            // remain, one below the least number allowed.
            if (json == null) parent.AsArray().RemoveAt(i);
            else parent[i] = JsonNode.Parse(json);
        }
        else if (json == null) parent.AsObject().Remove(last);
        else parent[last] = JsonNode.Parse(json);
        return root.ToJsonString(Indented);
    }

    /// <summary>
    /// A row holds the file, the path to change, the new value as JSON text and the full message.
    /// The path changed and the path blamed can differ: putting items[4] on the barrel leaves its y
    /// at 0, so the fault is told at items[4].position, where 0.85 is expected. Name lists come
    /// from the catalogues and the list cap from LevelLoader, so those messages follow a change
    /// there.
    /// </summary>
    public static TheoryData<string, string, string?, string> Faults => new()
    {
        { "picking-1.json", "items[3].kind", null, $"picking-1.json: items[3].kind: missing; expected a kind, one of {Kinds}" },
        { "picking-1.json", "items[3].kind", "\"sofaa\"", $"picking-1.json: items[3].kind: unknown kind \"sofaa\"; known kinds: {Kinds}" },
        { "picking-1.json", "countdownSeconds", "\"60\"", "picking-1.json: countdownSeconds: \"60\" is a text; expected a whole number" },
        { "picking-1.json", "countdownSeconds", "59.5", "picking-1.json: countdownSeconds: 59.5 is not a whole number; expected a whole number from 1 to 3600" },
        { "picking-1.json", "cashPerItem", null, "picking-1.json: cashPerItem: missing; expected a whole number" },
        { "picking-1.json", "items[0].colour", "\"red\"",
            "picking-1.json: items[0].colour: unknown field; an item has the fields kind, position, yaw, scale, id, stackedOn, grab, flight" },
        { "picking-1.json", "items[0].position", "[1, 2]", "picking-1.json: items[0].position: [1,2] is not 3 numbers; expected [x, y, z]" },
        { "picking-1.json", "items[1].grab", "\"Lift\"", "picking-1.json: items[1].grab: unknown grab type \"Lift\"; known grab types: Drag, Carry, Push" },
        { "picking-1.json", "items[0].flight.style", "\"Spin\"",
            "picking-1.json: items[0].flight.style: unknown flight style \"Spin\"; known flight styles: Straight, SpinAround, FlipHorizontal" },
        { "picking-1.json", "items[0].flight.spinAxis", null,
            "picking-1.json: items[0].flight.spinAxis: missing for a SpinAround flight; expected one of X_Axis, Y_Axis, Z_Axis" },
        { "picking-1.json", "items[4].stackedOn", "\"crate\"",
            "picking-1.json: items[4].stackedOn: no item has the id \"crate\"; expected an item's index or one of the ids tube, surfboard, chair, barrel, plates, pot" },
        { "picking-1.json", "items[4].stackedOn", "9", "picking-1.json: items[4].stackedOn: 9 is out of range; expected a whole number from 0 to 5" },
        { "picking-1.json", "items[4].stackedOn", "\"plates\"", "picking-1.json: items[4].stackedOn: is the item itself; expected the item it rests on" },
        { "picking-1.json", "items[4].stackedOn", "\"barrel\"",
            "picking-1.json: items[4].position: y 0 overlaps items[3] (barrel), whose top is at 0.85; expected y 0.85" },
        { "picking-1.json", "items[5].position", "[-1.6, 0, 2.3]",
            "picking-1.json: items[5].position: the pot overlaps items[3] (barrel); expected items to stand apart, or one stackedOn the other" },
        { "picking-1.json", "items[1].id", "\"tube\"", "picking-1.json: items[1].id: \"tube\" is already the id of items[0]; expected ids that differ" },
        { "picking-1.json", "workerSpots[5]", null, "picking-1.json: workerSpots: 5 given; at least 6 worker spots expected" },
        { "picking-1.json", "truck.throwPoints[1]", null, "picking-1.json: truck.throwPoints: 1 given; at least 2 throw points expected" },
        { "picking-1.json", "house.walls[0].paint", "\"pink\"",
            $"picking-1.json: house.walls[0].paint: unknown paint \"pink\"; known paints: {string.Join(", ", Paints.Names.Keys)}" },
        { "picking-1.json", "house.walls[0].windows[0].at", "3", "picking-1.json: house.walls[0].windows[0].at: puts the window past the wall's end; expected the window's 1.5 m within the wall's 6.4 m" },
        { "picking-1.json", "camera.fit", "{ \"width\": 12, \"height\": 8 }",
            "picking-1.json: camera.fit: expected exactly one of \"width\" or \"height\": the metres of the world kept in view" },
        { "picking-1.json", "camera.fieldOfView", "170", "picking-1.json: camera.fieldOfView: 170 is out of range; expected degrees from 10 to 120" },
        { "picking-1.json", "kind", "\"shopping\"", "picking-1.json: kind: unknown level kind \"shopping\"; known level kinds: decorating, loading" },
        { "decorating-1.json", "scoreRanges[2].from", "65",
            "decorating-1.json: scoreRanges[2].from: 65 leaves a gap after scoreRanges[1], which ends at 60; expected 60" },
        { "decorating-1.json", "scoreRanges[2].from", "55",
            "decorating-1.json: scoreRanges[2].from: 55 overlaps scoreRanges[1], which ends at 60; expected 60" },
        { "decorating-1.json", "scoreRanges[3].to", "90",
            "decorating-1.json: scoreRanges[3].to: 90 leaves scores above it without a verdict; expected 100 (the ranges cover 0 to 100)" },
        { "decorating-1.json", "scoreRanges[0].from", "5",
            "decorating-1.json: scoreRanges[0].from: 5 leaves scores below it without a verdict; expected 0 (the ranges cover 0 to 100)" },
        { "decorating-1.json", "scoreRanges[1].verdict", "4", "decorating-1.json: scoreRanges[1].verdict: 4 is out of range; expected a whole number from 0 to 3" },
        { "decorating-1.json", "room.walls[0].region", "2", "decorating-1.json: room.walls[0].region: 2 is not a region; expected a region index from 0 to 1" },
        { "decorating-1.json", "regions[0].cards[0].hanging", "true",
            $"decorating-1.json: regions[0].cards[0].hanging: a chair does not hang; the hanging kinds are {string.Join(", ", FurnitureCatalogue.HangingNames)}" },
        { "decorating-1.json", "regions[1].cards[0].kind", "\"lamps\"", $"decorating-1.json: regions[1].cards[0].kind: unknown kind \"lamps\"; known kinds: {Kinds}" },
        { "decorating-1.json", "regions[1].cards", "[]", "decorating-1.json: regions[1].cards: 0 given; at least 1 cards expected" },
        { "decorating-1.json", "endingCamera", null, "decorating-1.json: endingCamera: missing; expected a camera view" },
        { "decorating-1.json", "room.walls[1].region", "0",
            "decorating-1.json: regions[1].cards[1]: a picture hangs, and region 1 has no wall of its own; expected a wall in regions[1].walls or a room wall with \"region\": 1" },
        { "picking-1.json", "workerSpots", "[" + string.Join(",", Enumerable.Repeat("[0, 0]", LevelLoader.MaxListEntries + 1)) + "]",
            $"picking-1.json: workerSpots: {LevelLoader.MaxListEntries + 1} given; at most {LevelLoader.MaxListEntries} worker spots in one list (the cap of a level file)" },
    };

    // Built, not edited, so the pieces stand apart: a row of crates along the yard.
    private static string WithItems(int count) => Broken("picking-1.json", "items",
        "[" + string.Join(",", Enumerable.Range(0, count).Select(i => $"{{ \"kind\": \"box\", \"position\": [{(i % 40) * 2 - 40}, 0, {(i / 40) * 2 + 30}] }}")) + "]");

    /// <summary>
    /// WithItems sets boxes on a grid 2 m apart, 40 to a row: box 39 stands at x 38, z 30, and box
    /// 40 starts the next row at x -40, z 32. None overlap, so the count is the only thing to
    /// refuse.
    /// </summary>
    [Fact]
    public void A_level_past_the_caps_is_refused_naming_the_cap()
    {
        // The cap itself is still accepted and one piece more is refused, which pins the limit
        // from both sides.
        Assert.IsType<LoadingLevel>(LevelLoader.ReadLevel("p.json", WithItems(LevelLoader.MaxPieces)));
        var many = Assert.Throws<LevelFormatException>(() => LevelLoader.ReadLevel("p.json", WithItems(LevelLoader.MaxPieces + 1)));
        Assert.Equal($"p.json: items: {LevelLoader.MaxPieces + 1} given; at most {LevelLoader.MaxPieces} items in one list (the cap of a level file)", Only(many));

        // Half the cap plus one goes into each of two regions. With a cap of 40, for instance, 21
        // and 21 make 42: neither list alone is too long, so the fault can only come from the
        // total over the level. It is told at regions[1], where the sum goes over.
        string cards = "[" + string.Join(",", Enumerable.Repeat("{ \"kind\": \"chair\" }", LevelLoader.MaxCards / 2 + 1)) + "]";
        // Broken starts from the shipped file each time, so the second change goes through
        // Reapply, which keeps the first.
        string deco = Reapply(Broken("decorating-1.json", "regions[0].cards", cards), "regions[1].cards", cards);
        var tooMany = Assert.Throws<LevelFormatException>(() => LevelLoader.ReadLevel("d.json", deco));
        Assert.Equal($"d.json: regions[1].cards: {LevelLoader.MaxCards + 2} cards in the level; at most {LevelLoader.MaxCards} cards in a level", Only(tooMany, deco));
    }

    /// <summary>
    /// The texts are written out because a JsonNode object keeps one value to a name and could not
    /// produce a repeated field. In the first text the names stand at columns 3 and 22, and the
    /// fault is told at 22.
    /// </summary>
    [Theory]
    [InlineData("{ \"kind\": \"loading\", \"kind\": \"decorating\" }", "x.json:1:22: kind: given twice; expected each field once in an object")]
    [InlineData("{ \"kind\": \"loading\", \"camera\": { \"fit\": { \"width\": 1, \"width\": 2 } } }", "x.json:1:55: camera.fit.width: given twice; expected each field once in an object")]
    public void A_field_given_twice_in_one_object_is_refused_naming_it_at_its_second_name(string text, string message)
    {
        var ex = Assert.Throws<LevelFormatException>(() => LevelLoader.ReadLevel("x.json", text));
        // These short texts lack fields a level needs, so the list may hold other faults; only the
        // presence of this one is checked.
        Assert.Contains(message, ex.Faults.Select(f => f.ToString()));
    }

    /// <summary>
    /// The loader has to find out what kind of thing the name stands for before it reads, and it
    /// blames the sequence entry that names the file.
    /// </summary>
    [Theory]
    [InlineData("a pipe")]
    [InlineData("a device")]
    [InlineData("a folder")]
    [InlineData("too large")]
    public void Only_a_regular_file_under_the_size_cap_is_read_as_a_level_or_a_sequence(string what)
    {
        using var temp = new TempDir();
        string dir = temp.Path;
        File.WriteAllText(Path.Combine(dir, "sequence.json"), "{ \"levels\": [ { \"scene\": \"Picking Level 1\", \"file\": \"picking-1.json\" } ], \"restartIndex\": 0 }");
        string level = Path.Combine(dir, "picking-1.json");
        string expected;
        switch (what)
        {
            case "a pipe":
                // Opening a pipe for reading waits until something writes to it, so a loader that
                // opened it first would hang the test. Where the tool is absent or fails, the case
                // ends without checking anything.
                if (!Make("mkfifo", level)) return;
                expected = "sequence.json: levels[0].file: picking-1.json is not a regular file (a device, a pipe or a socket); expected a level file";
                break;
            case "a device":
                // Making a device node usually needs administrator rights; without them the case
                // ends here.
                if (!Make("mknod", level, "c", "1", "5")) return; // the zero device: it never ends
                expected = "sequence.json: levels[0].file: picking-1.json is not a regular file (a device, a pipe or a socket); expected a level file";
                break;
            case "a folder":
                // Something of that name exists, so it must get its own message and not the one
                // for a file that is not in the folder.
                Directory.CreateDirectory(level);
                expected = "sequence.json: levels[0].file: picking-1.json is a folder; expected a level file";
                break;
            default:
                // Spaces after the closing brace are valid JSON, so the size is the only thing
                // wrong. The spaces alone fill the cap, and the level's own text takes the file
                // over it.
                File.WriteAllText(level, Shipped("picking-1.json") + new string(' ', LevelLoader.MaxFileBytes));
                expected = $"sequence.json: levels[0].file: picking-1.json is larger than {LevelLoader.MaxFileBytes / (1024 * 1024)} MB, the cap of a level file";
                break;
        }
        var ex = Assert.Throws<LevelFormatException>(() => LevelLoader.LoadFolder(dir));
        Assert.Equal(expected, Only(ex));
    }

    /// <summary>
    /// Runs a command-line tool and tells whether it did its job: true only for exit code 0, false
    /// when it fails or cannot be started. The callers use false to leave out a case the machine
    /// cannot set up.
    /// </summary>
    private static bool Make(string tool, params string[] args)
    {
        try
        {
            // Redirecting the error stream keeps the tool's complaints out of the test run's
            // output.
            var info = new System.Diagnostics.ProcessStartInfo(tool) { RedirectStandardError = true };
            // ArgumentList passes each entry as one argument, so a temporary path with spaces
            // needs no quoting.
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(info)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this exception when the tool cannot be started, for example on
            // a system that does not have it.
            return false;
        }
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_level_file_is_refused_with_one_message_naming_the_file_and_the_field(string file, string path, string? value, string message)
    {
        // The same text goes to the reader and to Only, so the fault's line and column are checked
        // against what was really read.
        string text = Broken(file, path, value);
        var ex = Assert.Throws<LevelFormatException>(() => LevelLoader.ReadLevel(file, text));
        Assert.Equal(message, Only(ex, text));
    }

    /// <summary>
    /// Starts from one accepted stack, the plates (items[4]) on the barrel (items[3]), and varies
    /// it so that each later text breaks one stacking rule.
    /// </summary>
    [Fact]
    public void A_stacked_item_sits_on_the_middle_of_the_item_below_and_stacks_are_two_high()
    {
        // Plates onto the barrel at its top: accepted; moved off its middle, or a third item on top: refused.
        string onBarrel = Broken("picking-1.json", "items[4].stackedOn", "\"barrel\"");
        // The barrel's top is at 0.85, so the plates need that y; with stackedOn alone they would
        // be refused for their height.
        onBarrel = Reapply(onBarrel, "items[4].position", "[-1.7, 0.85, 2.2]");
        var level = (LoadingLevel)LevelLoader.ReadLevel("p.json", onBarrel);
        // The id "barrel" is resolved to the item's index, so the record holds 3 and not the name.
        Assert.Equal(3, level.Items[4].StackedOn);

        // Only x changes, by 0.7 m from -1.7 to -1.0. The height still fits, so the refusal is
        // about the middle.
        var off = Assert.Throws<LevelFormatException>(() => LevelLoader.ReadLevel("p.json", Reapply(onBarrel, "items[4].position", "[-1.0, 0.85, 2.2]")));
        Assert.Equal("p.json: items[4].position: is not over items[3] (barrel); expected its middle on top of the item it rests on", Only(off));

        // The pot names the plates, which themselves rest on the barrel: items[5] on items[4] on
        // items[3] would be three high. The fault is told at the topmost item.
        string tower = Reapply(Reapply(onBarrel, "items[5].stackedOn", "4"), "items[5].position", "[-1.7, 1.0, 2.2]");
        var high = Assert.Throws<LevelFormatException>(() => LevelLoader.ReadLevel("p.json", tower));
        Assert.Equal("p.json: items[5].stackedOn: items[4] rests on another item itself; expected an item on the floor (stacks are two items high)", Only(high));

        // Here items[4] and items[5] both name the barrel. The later one is refused, and the
        // message says which item is there already.
        string twoOnOne = Reapply(Reapply(onBarrel, "items[5].stackedOn", "3"), "items[5].position", "[-1.6, 0.85, 2.3]");
        var both = Assert.Throws<LevelFormatException>(() => LevelLoader.ReadLevel("p.json", twoOnOne));
        Assert.Equal("p.json: items[5].stackedOn: items[3] already carries items[4]; expected an item that carries nothing yet", Only(both));
    }

    /// <summary>
    /// Sets one field in a text that Broken or Reapply has written. Comments are not skipped here,
    /// so a text that holds them fails to parse. The last step is used as a field name: a path may
    /// pass through an index but must not end in one. A null value writes a JSON null, where Broken
    /// would remove the field.
    /// </summary>
    private static string Reapply(string json, string path, string value)
    {
        var root = JsonNode.Parse(json)!;
        var steps = Regex.Matches(path, @"[^.\[\]]+|\[\d+\]").Select(m => m.Value).ToArray();
        JsonNode parent = root;
        foreach (var step in steps[..^1]) parent = step[0] == '[' ? parent[int.Parse(step[1..^1])]! : parent[step]!;
        parent[steps[^1]] = value == null ? null : JsonNode.Parse(value);
        return root.ToJsonString(Indented);
    }

    [Theory]
    [InlineData("{\n  \"kind\": \"loading\"\n  \"camera\": {}\n}", "x.json:3:3: (top level): not valid JSON (")]
    [InlineData("{ \"kind\": \"loading\", ", "x.json:1:22: (top level): not valid JSON (")]
    [InlineData("{ \"kind\": \"loading\" } }", "x.json:1:23: (top level): not valid JSON (")]
    [InlineData("[1, 2]", "x.json:1:1: (top level): [1, 2] is a list; expected a level with a \"kind\"")]
    public void Text_that_is_not_a_level_is_one_fault_at_its_line_and_column(string text, string start)
    {
        var ex = Assert.Throws<LevelFormatException>(() => LevelLoader.ReadLevel("x.json", text));
        // Only the start is compared, because the parser's own wording follows the bracket.
        Assert.StartsWith(start, Assert.Single(ex.Faults).ToString());
        // A message gives one line to a fault, so the parser's text must not bring in a line break
        // of its own.
        Assert.DoesNotContain("\n", ex.Message);
    }

    /// <summary>
    /// A row is a whole sequence file and its message, with one thing wrong: with a single level,
    /// for instance, restartIndex 1 is past the only index, 0. The text {dir} keeps a place for the
    /// temporary folder, whose path is not known when the table is built.
    /// </summary>
    public static TheoryData<string, string> SequenceFaults => new()
    {
        { "{ \"levels\": [ { \"scene\": \"Picking Level 1\", \"file\": \"../picking-1.json\" } ], \"restartIndex\": 0 }",
            "sequence.json: levels[0].file: \"../picking-1.json\" is not a file name; expected the name of a .json file in the levels folder" },
        { "{ \"levels\": [ { \"scene\": \"Shop 1\", \"file\": \"picking-1.json\" } ], \"restartIndex\": 0 }",
            "sequence.json: levels[0].scene: \"Shop 1\" names no kind of level; expected a name beginning with \"Picking Level\" or \"Decorating Level\"" },
        { "{ \"levels\": [ { \"scene\": \"Picking Level 1\", \"file\": \"picking-1.json\" } ], \"restartIndex\": 1 }",
            "sequence.json: restartIndex: 1 is out of range; expected a whole number from 0 to 0" },
        { "{ \"levels\": [ { \"scene\": \"Decorating Level 1\", \"file\": \"picking-1.json\" } ], \"restartIndex\": 0 }",
            "sequence.json: levels[0].file: picking-1.json is a loading level; expected a decorating level for the scene \"Decorating Level 1\"" },
        { "{ \"levels\": [ { \"scene\": \"Picking Level 1\", \"file\": \"picking-9.json\" } ], \"restartIndex\": 0 }",
            "sequence.json: levels[0].file: picking-9.json is not in the levels folder {dir}" },
        { "{ \"levels\": [ { \"scene\": \"Picking Level 1\", \"file\": \"picking-1.json\" }, { \"scene\": \"Picking Level 1\", \"file\": \"picking-1.json\" } ], \"restartIndex\": 0 }",
            "sequence.json: levels[1].scene: \"Picking Level 1\" is already levels[0]; expected scene names that differ" },
    };

    [Theory]
    [MemberData(nameof(SequenceFaults))]
    public void A_broken_sequence_is_refused_with_one_message(string sequence, string message)
    {
        using var temp = new TempDir();
        string dir = temp.Path;
        File.WriteAllText(Path.Combine(dir, "sequence.json"), sequence);
        // This level is there for each row, so a row that names it cannot get the missing-file
        // fault as well.
        File.WriteAllText(Path.Combine(dir, "picking-1.json"), Shipped("picking-1.json"));
        var ex = Assert.Throws<LevelFormatException>(() => LevelLoader.LoadFolder(dir));
        // The faults are told in the sequence file, so its text is the one to check the position
        // against.
        Assert.Equal(message.Replace("{dir}", dir), Only(ex, sequence));
    }
}

/// <summary>Levels whose workers cannot walk where play needs them.</summary>
public class LevelReachTests
{
    /// <summary>
    /// An editor may hold text that differs from the file on disk, and a fault must then point into
    /// that text. Moving the delivery volume to z 400 gives a level that still loads but has one
    /// reach fault to compare.
    /// </summary>
    [Fact]
    public void The_reach_faults_are_told_at_the_lines_of_the_text_an_editor_holds_when_it_gives_one()
    {
        using var temp = Folder(t => Edit(t, root => root["truck"]!["deliveryTrigger"]!["center"] = System.Text.Json.Nodes.JsonNode.Parse("[0, 1, 400]")));
        string dir = temp.Path;
        var levels = LevelLoader.LoadFolder(dir);
        var onDisk = Assert.Single(LevelReach.Faults(levels));
        // The editor's text has three lines more at its top than the file it was read from.
        string held = "\n\n\n" + File.ReadAllText(Path.Combine(dir, "picking-2.json"));
        var inEditor = Assert.Single(LevelReach.Faults(levels, f => f == "picking-2.json" ? held : null));
        Assert.Equal("truck.deliveryTrigger", onDisk.Path);
        // Comparing whole records shows that the line alone moves: column, path and message stay
        // as they were.
        Assert.Equal(onDisk with { Line = onDisk.Line + 3 }, inEditor);
    }

    /// <summary>
    /// Copies the shipped JSON files to a temporary folder, passing picking-2.json through the
    /// change if there is one. The whole set is copied because LoadFolder needs the sequence and
    /// the levels it names. The caller owns the folder and must dispose it, as the tests do with
    /// using.
    /// </summary>
    private static TempDir Folder(Func<string, string>? change)
    {
        var temp = new TempDir();
        string dir = temp.Path;
        foreach (var file in Directory.GetFiles(LevelLoader.ShippedFolder, "*.json"))
        {
            string text = File.ReadAllText(file);
            if (Path.GetFileName(file) == "picking-2.json" && change != null) text = change(text);
            File.WriteAllText(Path.Combine(dir, Path.GetFileName(file)), text);
        }
        return temp;
    }

    private static string Edit(string json, Action<System.Text.Json.Nodes.JsonNode> edit)
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(json, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        edit(root);
        return root.ToJsonString();
    }

    // A fault, the field the one message names.
    public static TheoryData<string, string?> Cases => new()
    {
        { "the shipped levels", null },
        { "an item walled in", "picking-2.json: items[*].position: a worker cannot walk to this piece" },
        { "a delivery volume off the ground", "picking-2.json: truck.deliveryTrigger: the workers cannot walk into this volume" },
    };

    /// <summary>
    /// A null message marks the levels that must pass. The changed levels must still load without a
    /// fault, because the reach check works on loaded levels; a refusal by LoadFolder would fail
    /// the test earlier.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_volumes_and_every_standing_spot_must_be_reachable_from_the_worker_spots(string what, string? message)
    {
        // The labels must match those in Cases. One that fits no arm gives no change, which is
        // what the case of the shipped levels needs.
        Func<string, string>? change = what switch
        {
            "an item walled in" => t => Edit(t, root =>
            {
                // Four walls round items[3], a level past the first so the check looks at every level.
                var p = root["items"]![3]!["position"]!.AsArray();
                // An item's position is [x, y, z] while a wall takes [x, z], so the height at
                // index 1 is left out.
                float x = (float)p[0]!, z = (float)p[2]!;
                // The new walls borrow the paint of the first one, a name the loader knows. They
                // are added at the end, so walls[0] stays the same wall throughout the loop.
                var walls = root["house"]!["walls"]!.AsArray();
                // The walls stand 1.2 m from the item on each side, two of them turned by 90
                // degrees. At 2.6 m long, each reaches 1.3 m from its middle, past the 1.2 m where
                // the next one stands, so the corners close. The numbers are written in the
                // invariant culture because a decimal comma would break the JSON.
                foreach (var (dx, dz, yaw) in new[] { (0f, -1.2f, 0f), (0f, 1.2f, 0f), (-1.2f, 0f, 90f), (1.2f, 0f, 90f) })
                    walls.Add(System.Text.Json.Nodes.JsonNode.Parse(FormattableString.Invariant($"{{ \"position\": [{x + dx}, {z + dz}], \"yaw\": {yaw}, \"length\": 2.6, \"height\": 2, \"paint\": \"{(string)walls[0]!["paint"]!}\" }}")));
            }),
            "a delivery volume off the ground" => t => Edit(t, root =>
                root["truck"]!["deliveryTrigger"]!["center"] = System.Text.Json.Nodes.JsonNode.Parse("[0, 1, 400]")),
            _ => null,
        };
        using var temp = Folder(change);
        var levels = LevelLoader.LoadFolder(temp.Path);
        if (message == null)
        {
            // Check throws when it finds faults, so returning normally is all this case has to
            // show.
            LevelReach.Check(levels);
            return;
        }
        var ex = Assert.Throws<LevelFormatException>(() => LevelReach.Check(levels));
        // The walls round items[3] may cut off a neighbour too: every piece cut off is named, each at its line.
        string pattern = "^" + System.Text.RegularExpressions.Regex.Escape(message).Replace(@"\*", "3");
        // Escaping turned the star of "items[*]" into "\*", which was then replaced by 3 to name
        // items[3]. The pattern is tied to the start alone, so a message may go on after the
        // expected words.
        Assert.Contains(ex.Faults, f => System.Text.RegularExpressions.Regex.IsMatch($"{f.File}: {f.Path}: {f.Message}", pattern));
        Assert.All(ex.Faults, f => Assert.True(f.Line >= 1 && f.Column > 1, f.ToString()));
    }
}
