/*
 * Plants several faults at once in shipped level files and checks that LevelLoader lists them in
 * order, with file, line, column, path and message. A marker comment in the edited text shows
 * where a fault should be told; Markers turns the markers into positions, and the main test pairs
 * them with the fixture's messages. A check returns its faults in a result, while reading or
 * loading throws LevelFormatException, so several tests run both on the same input and compare.
 * The edits look for exact text, so a change to a shipped file's wording, spacing or line ends can
 * break a fixture.
 */
using System.Text.RegularExpressions;
using Cartona.Content.Furniture;
using Cartona.Content.LevelFormat;

namespace Cartona.Game.Tests.Content;

/// <summary>
/// Files with several faults: the check lists every one, at its line and column, without throwing, and
/// the read refuses the file with all of them.
/// </summary>
public class LevelCheckTests
{
    /// <summary>Where a fault is expected: each marker stands just before the thing the fault is about.</summary>
    private const string Here = "/*@*/";

    private static string Shipped(string file) => File.ReadAllText(Path.Combine(LevelLoader.ShippedFolder, file));

    /// <summary>A shipped file with text edits (each old text once in the file), keeping its lines.</summary>
    private static string Edited(string file, params (string Old, string New)[] edits)
    {
        // Edits run in turn, so an old text is looked up in the result of the edits before it,
        // markers included.
        string text = Shipped(file);
        foreach (var (old, @new) in edits)
        {
            // Replace changes each match and does nothing without one. Demanding exactly one keeps
            // an edit from leaving the file unbroken, or from planting a second fault that has no
            // marker.
            Assert.Equal(1, Regex.Count(text, Regex.Escape(old)));
            text = text.Replace(old, @new, StringComparison.Ordinal);
        }
        return text;
    }

    /// <summary>Line and column (from 1) of the text after each marker, in the order of the text.</summary>
    private static IEnumerable<(int Line, int Column)> Markers(string text)
    {
        int at = 0;
        while ((at = text.IndexOf(Here, at, StringComparison.Ordinal)) >= 0)
        {
            // Stepping past the marker serves twice: the position told is that of the text behind
            // it, and the next search cannot find the same marker again.
            at += Here.Length;
            int lineStart = text.LastIndexOf('\n', at - 1) + 1;
            yield return (text[..at].Count(c => c == '\n') + 1, at - lineStart + 1);
        }
    }

    /// <summary>
    /// The messages list the kinds in the catalogue's order, so the expected text is built from the
    /// same names and follows a change there.
    /// </summary>
    private static readonly string Kinds = string.Join(", ", FurnitureCatalogue.Names);

    // A fixture, and the path and message of each fault in the order of its markers.
    public static TheoryData<string, string, string[]> Fixtures => new()
    {
        {
            "three type errors",
            Edited("picking-1.json",
                ("\"countdownSeconds\": 60", Here + "\"countdownSeconds\": \"60\""),
                ("\"cashPerItem\": 10", Here + "\"cashPerItem\": true"),
                ("\"position\": [0.6, 0, 2.0]", "\"position\": [0.6, " + Here + "\"low\", 2.0]")),
            [
                "countdownSeconds: \"60\" is a text; expected a whole number",
                "cashPerItem: true is true or false; expected a whole number",
                "items[2].position[1]: \"low\" is a text; expected a number in [x, y, z]",
            ]
        },
        {
            "values out of bounds",
            Edited("picking-1.json",
                ("\"fieldOfView\": 46,", Here + "\"fieldOfView\": 170,"),
                ("\"position\": [6.8, 0, 5.8], \"scale\": 1.2", "\"position\": [6.8, 0, 5.8], " + Here + "\"scale\": 9"),
                ("\"scaleDownFactor\": 0.6", Here + "\"scaleDownFactor\": 2"),
                ("\"deliveryTrigger\": { \"center\": [0, 1, -3.45], \"size\": [2.6, 2, 1.9] }",
                    "\"deliveryTrigger\": { \"center\": [0, 1, -3.45], \"size\": [2.6, " + Here + "0, 1.9] }")),
            [
                "camera.fieldOfView: 170 is out of range; expected degrees from 10 to 120",
                "yard.props[0].scale: 9 is out of range; expected a scale from 0.2 to 5",
                "items[4].flight.scaleDownFactor: 2 is out of range; expected a scale from 0.1 to 1",
                "truck.deliveryTrigger.size[1]: 0 is not above 0; expected [width, height, depth] in metres, each above 0",
            ]
        },
        {
            "unknown kinds, names and fields",
            Edited("decorating-1.json",
                ("\"paint\": \"mint\"", Here + "\"paint\": \"mintt\""),
                ("{ \"kind\": \"lamp\", \"position\": [-3.4, 0, 2.6], \"emitter\": true }",
                    "{ \"kind\": \"lamp\", \"position\": [-3.4, 0, 2.6], " + Here + "\"emiter\": true }"),
                ("{ \"kind\": \"tv\" }", "{ " + Here + "\"kind\": \"telly\" }")),
            [
                "regions[0].walls[0].paint: unknown paint \"mintt\"; known paints: " + string.Join(", ", Paints.Names.Keys),
                "regions[0].scenery[1].emiter: unknown field; a scenery piece has the fields kind, position, yaw, scale, emitter",
                "regions[1].cards[0].kind: unknown kind \"telly\"; known kinds: " + Kinds,
            ]
        },
        {
            "missing fields",
            // A missing field is told at the object that lacks it.
            Edited("picking-1.json",
                ("{\n  // The tutorial level", Here + "{\n  // The tutorial level"),
                ("\"cashPerItem\": 10,\n", ""),
                ("\"camera\": {\n    \"position\": [0.3, 10.5, -12], \"lookAt\": [0.3, 0.2, 0.8], ", Here + "\"camera\": {\n    \"position\": [0.3, 10.5, -12], "),
                ("{ \"id\": \"pot\", \"kind\": \"pot\", ", Here + "{ \"id\": \"pot\", ")),
            [
                "cashPerItem: missing; expected a whole number",
                "camera.lookAt: missing; expected [x, y, z]",
                "items[5].kind: missing; expected a kind, one of " + Kinds,
            ]
        },
        {
            "an id and a field given twice",
            Edited("picking-1.json",
                ("\"id\": \"chair\"", Here + "\"id\": \"tube\""),
                ("\"yaw\": 200 }", "\"yaw\": 200, " + Here + "\"yaw\": 20 }")),
            [
                "items[2].id: \"tube\" is already the id of items[0]; expected ids that differ",
                "items[2].yaw: given twice; expected each field once in an object",
            ]
        },
        {
            "score ranges with a gap and a verdict out of range",
            Edited("decorating-1.json",
                ("{ \"from\": 60, \"to\": 85, \"verdict\": 2 }", "{ " + Here + "\"from\": 65, \"to\": 85, \"verdict\": 2 }"),
                ("{ \"from\": 85, \"to\": 100, \"verdict\": 3 }", "{ \"from\": 85, \"to\": 100, " + Here + "\"verdict\": 7 }")),
            [
                "scoreRanges[2].from: 65 leaves a gap after scoreRanges[1], which ends at 60; expected 60",
                "scoreRanges[3].verdict: 7 is out of range; expected a whole number from 0 to 3",
            ]
        },
        {
            "trailing garbage",
            Shipped("picking-1.json").TrimEnd() + "\n" + Here + "}\n",
            ["(top level): not valid JSON ('}' is invalid after a single JSON value. Expected end of data)"]
        },
        {
            "a comma left out",
            Edited("picking-1.json", ("\"countdownSeconds\": 60,\n  \"cashPerItem\"", "\"countdownSeconds\": 60\n  " + Here + "\"cashPerItem\"")),
            ["(top level): not valid JSON ('\"' is invalid after a value. Expected either ',', '}', or ']')"]
        },
    };

    /// <summary>
    /// Markers and messages are paired by position, so a fixture must list its messages in the
    /// order in which the faults stand in the text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Every_fault_of_a_file_is_listed_at_its_line_and_column(string what, string text, string[] expected)
    {
        var marks = Markers(text).ToArray();
        // Zip stops at the shorter sequence, so without this check a surplus marker or message
        // would be dropped silently.
        Assert.True(marks.Length == expected.Length, $"{what}: {marks.Length} markers for {expected.Length} faults");
        var want = marks.Zip(expected, (m, e) => $"x.json:{m.Line}:{m.Column}: {e}").ToArray();

        // A check reports through its result: with faults present Ok is false and Value is null,
        // so a caller gets no half-read level.
        var check = LevelLoader.CheckLevel("x.json", text);
        Assert.False(check.Ok);
        Assert.Null(check.Value);
        Assert.Equal(want, check.Faults.Select(f => f.ToString()).ToArray());

        // The read on top refuses the file with the same faults, one line each.
        var ex = Assert.Throws<LevelFormatException>(() => LevelLoader.ReadLevel("x.json", text));
        // The split works only while no fault's own message holds a line break.
        Assert.Equal(want, ex.Message.Split('\n'));
    }

    [Fact]
    public void A_shipped_level_has_no_faults_and_its_check_gives_the_record_the_read_gives()
    {
        foreach (var file in new[] { "picking-3.json", "decorating-2.json" })
        {
            var check = LevelLoader.CheckLevel(file, Shipped(file));
            Assert.True(check.Ok);
            Assert.Empty(check.Faults);
            // The file name's prefix picks the exact type to expect: picking-3.json must give a
            // LoadingLevel, decorating-2.json a DecoratingLevel.
            Assert.Equal(file.StartsWith("picking", StringComparison.Ordinal) ? typeof(LoadingLevel) : typeof(DecoratingLevel), check.Value!.GetType());
            Assert.Equal(file, check.Value.File);
        }
    }

    /// <summary>
    /// A fault in the sequence must not stop the check from going on to the level files that do
    /// exist: one missing file and one bad value in each of two levels give three faults from a
    /// single call.
    /// </summary>
    [Fact]
    public void A_folder_check_lists_the_faults_of_the_sequence_and_of_every_level_it_names()
    {
        using var temp = new TempDir();
        string dir = temp.Path;
        File.WriteAllText(Path.Combine(dir, "sequence.json"), """
            { "levels": [
                { "scene": "Picking Level 1", "file": "picking-1.json" },
                { "scene": "Decorating Level 1", "file": "decorating-1.json" },
                { "scene": "Picking Level 2", "file": "gone.json" } ],
              "restartIndex": 1 }
            """);
        // Both replacements stay within a line, so the positions expected below are those of the
        // shipped text. Lines added above these fields in a shipped file would shift them.
        File.WriteAllText(Path.Combine(dir, "picking-1.json"), Shipped("picking-1.json").Replace("\"cashPerItem\": 10", "\"cashPerItem\": -1"));
        File.WriteAllText(Path.Combine(dir, "decorating-1.json"), Shipped("decorating-1.json").Replace("\"verdict\": 3", "\"verdict\": 4"));

        var check = LevelLoader.CheckFolder(dir);

        Assert.Null(check.Value);
        // The order is part of the check: the sequence's own fault first, then those of the levels
        // in the order the sequence names them.
        Assert.Equal(
        [
            $"sequence.json:4:35: levels[2].file: gone.json is not in the levels folder {dir}",
            "picking-1.json:10:3: cashPerItem: -1 is out of range; expected a whole number from 0 to 1000000",
            "decorating-1.json:69:30: scoreRanges[3].verdict: 4 is out of range; expected a whole number from 0 to 3",
        ], check.Faults.Select(f => f.ToString()));
        var ex = Assert.Throws<LevelFormatException>(() => LevelLoader.LoadFolder(dir));
        Assert.Equal(check.Faults, ex.Faults);
    }

    [Fact]
    public void A_file_of_countless_faults_lists_the_first_ones_and_counts_the_rest()
    {
        // Within the size cap: a hundred thousand unknown fields in one item, and all the items it may have overlapping.
        string fields = string.Join(", ", Enumerable.Range(0, 100_000).Select(i => $"\"f{i}\": 0"));
        // The shipped file has six items of its own, so MaxPieces - 6 more make exactly MaxPieces
        // and the list is not refused for its length.
        string items = string.Join(",\n", Enumerable.Range(0, LevelLoader.MaxPieces - 6).Select(i => i == 0
            ? $"{{ \"kind\": \"box\", \"position\": [0, 0, 0], {fields} }}"
            : "{ \"kind\": \"box\", \"position\": [0, 0, 0] }"));
        // The new items go in front of the shipped ones, which makes the box with the unknown
        // fields items[0] and its f0 the first fault.
        string text = Edited("picking-1.json", ("\"items\": [", "\"items\": [\n" + items + ","));

        var faults = LevelLoader.CheckLevel("x.json", text).Faults;

        // One more than the cap, because a closing entry that counts the rest follows the listed
        // faults.
        Assert.Equal(FaultList.MaxListed + 1, faults.Count);
        Assert.Equal("items[0].f0", faults[0].Path);
        // The closing entry is about the file as a whole, so it shows no line or column. The
        // pattern spells the cap out as 500, so it has to agree with FaultList.MaxListed.
        Assert.Matches("^x.json: \\(top level\\): [0-9]+ more faults not listed; at most 500 are listed for a file$", faults[^1].ToString());
    }

    /// <summary>
    /// A field counts when it is a leading part of the fault's path that ends at a whole step.
    /// "items[3].pos" begins the same text but stops inside a name, and items[31] is another entry
    /// than items[3]. The empty path stands for the whole file.
    /// </summary>
    [Theory]
    [InlineData("items[3].position[1]", "items[3]", true)]
    [InlineData("items[3].position[1]", "items[3].position", true)]
    [InlineData("items[3].position[1]", "", true)]
    [InlineData("items[3].position[1]", "items[3].pos", false)]
    [InlineData("items[31].kind", "items[3]", false)]
    public void A_fault_is_about_its_field_and_every_field_holding_it(string path, string field, bool about) =>
        Assert.Equal(about, new LevelFault("x.json", 1, 1, path, "m").IsAbout(field));

    /// <summary>
    /// The text is two characters over the cap and otherwise valid JSON. Parsed, it would be
    /// refused for being a list, so a single fault about the size shows that the length is tested
    /// first.
    /// </summary>
    [Fact]
    public void A_check_of_a_text_past_the_cap_is_one_fault_without_reading_it()
    {
        var check = LevelLoader.CheckLevel("big.json", "[" + new string(' ', LevelLoader.MaxFileBytes) + "]");
        Assert.Equal("big.json: (top level): larger than 4 MB, the cap of a level file", Assert.Single(check.Faults).ToString());
    }
}
