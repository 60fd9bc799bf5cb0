/*
 * Plays the level editor headless with scripted pointer and key input, and checks the level
 * document, the fault list, the undo history and the saved file that result. Open writes a level
 * text to a temporary folder and starts an EditorSession on it. A PlaySession then only queues
 * steps until RunOn plays them, so values read between two sessions reflect the edits made so far.
 * A few tests skip the view and put level texts straight through the parser and the checks.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Cartona.Content.LevelFormat;
using Cartona.Editor;
using Cartona.Engine;
using Cartona.Engine.Input;
using Cartona.Engine.Testing;

namespace Cartona.Game.Tests.Editor;

/// <summary>The level editor driven as a designer drives it: pointer and keys on the view and its panels.</summary>
public class LevelEditorTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so the random name gives each case its own
    /// folder and the fixed file name level.json cannot clash.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cartona-editor-" + Guid.NewGuid().ToString("N"));

    public LevelEditorTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be deleted because a file is still in use is left behind rather
        // than failing a test that has passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The caller owns the host and must dispose it. Input and rendering get the same screen size,
    /// since a scripted point is projected by one and read by the other. The text is on disk before
    /// the session opens, and two frames run so that a test starts on an editor that has already
    /// updated.
    /// </summary>
    private (HeadlessHost Host, EditorSession Session) Open(string text, int width = 1280, int height = 720)
    {
        var host = new HeadlessHost(new WorldOptions { Store = new Cartona.Engine.Storage.MemoryKeyValueStore() });
        host.Input.ScreenSize = new Vector2(width, height);
        host.World.Rendering.SetScreenSize(width, height);
        var path = Path.Combine(_dir, "level.json");
        File.WriteAllText(path, text);
        var feed = new ImGuiFeed(Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans.ttf"), 15f);
        var session = EditorSession.Open(host.World, path, text, feed);
        host.RunFrames(2);
        return (host, session);
    }

    private static ScreenTarget Control(EditorSession s, string name) => ScreenTarget.At(s.Controls[name]);

    /// <summary>
    /// The position is read from the document at the moment of the call, so a value kept from
    /// before an edit stays the old one. A path with no thing throws.
    /// </summary>
    private static Vector3 At(EditorSession s, string path) => s.Things.First(t => t.Path == path).Position(s.Document);

    [Theory]
    [InlineData("loading")]
    [InlineData("decorating")]
    public void A_new_level_has_no_faults_and_plays(string kind)
    {
        var (level, faults) = LevelChecks.Check("new.json", NewLevels.For(kind)!);
        Assert.Empty(faults);
        Assert.IsType(kind == "loading" ? typeof(LoadingLevel) : typeof(DecoratingLevel), level);
    }

    [Fact]
    public void Every_shipped_level_saves_to_the_same_tree_with_its_comments_kept()
    {
        foreach (var file in LevelLibrary.ShippedLevels.Sequence.Levels.Select(l => Path.Combine(LevelLoader.ShippedFolder, l.File)))
        {
            var text = File.ReadAllText(file);
            var doc = LevelDocument.Parse(Path.GetFileName(file), text, out var error);
            Assert.Null(error);
            var saved = doc.ToText();
            // Comments and trailing commas are skipped on both sides, so only the data is compared
            // here; the comments need the separate check below.
            var options = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true };
            Assert.True(JsonNode.DeepEquals(JsonNode.Parse(text, documentOptions: options), JsonNode.Parse(saved, documentOptions: options)), file);
            var firstComment = text.Split('\n').First(l => l.TrimStart().StartsWith("//", StringComparison.Ordinal)).Trim();
            // Each shipped file must have at least one line that starts with a comment, or First
            // throws before this check.
            Assert.Contains(firstComment, saved, StringComparison.Ordinal);
            Assert.Empty(LevelChecks.Check(Path.GetFileName(file), saved).Faults);
            // Saving what was saved must change nothing, so repeated saves do not make the file
            // drift.
            Assert.Equal(saved, LevelDocument.Parse("again", saved, out _).ToText());
        }
    }

    [Fact]
    public void A_designer_adds_a_piece_from_the_palette_drags_it_turns_duplicates_removes_and_undoes()
    {
        var (host, s) = Open(NewLevels.Loading);
        using var _ = host;
        // The list is counted before the tap because a new item goes to its end: with three items
        // at the start, the added chair is items[3].
        int items = ((JsonArray)s.Document.At("items")!).Count;
        new PlaySession(host.World, host.Input, "palette")
            .Tap(Control(s, "palette chair"))
            .WaitFrames(2)
            .Assert("the chair is added and selected", () => ((JsonArray)s.Document.At("items")!).Count == items + 1 && s.Selected == $"items[{items}]", () => s.Selected ?? "nothing selected")
            .RunOn(host, 10f);
        string added = s.Selected!;
        var from = At(s, added);
        // The offsets are not whole tenths, so a piece that starts on the grid would end off it if
        // the drop did not snap. Both ends of the drag are raised by 0.3 m to take hold of the
        // chair's body and not the floor under it.
        var to = from + new Vector3(1.23f, 0f, -0.77f);
        new PlaySession(host.World, host.Input, "drag")
            .Drag(ScreenTarget.WorldPoint(from + new Vector3(0f, 0.3f, 0f)), ScreenTarget.WorldPoint(to + new Vector3(0f, 0.3f, 0f)), frames: 8)
            .WaitFrames(2)
            .TapKey(Key.R)
            .WaitFrames(2)
            .RunOn(host, 10f);
        var moved = At(s, added);
        // Snapped to the 0.1 m grid, within a cell of where the pointer let go.
        Assert.Equal(MathF.Round(moved.X * 10f), moved.X * 10f, 3);
        Assert.Equal(MathF.Round(moved.Z * 10f), moved.Z * 10f, 3);
        Assert.InRange(Vector3.Distance(moved, to), 0f, 0.35f);
        // One press of R turns by 15 degrees; a missing yaw reads as 0.
        Assert.Equal(15f, EditorThing.Get(s.Document.At(added), "yaw", 0f));

        // The count goes from one extra item to two, back to one, to two by undo and to one by
        // redo. Ending on the redo matters for the history check, which expects the removal as its
        // last state.
        new PlaySession(host.World, host.Input, "duplicate and remove")
            .HoldKey(Key.LeftControl).TapKey(Key.D).ReleaseKey(Key.LeftControl).WaitFrames(2)
            .Assert("a copy", () => ((JsonArray)s.Document.At("items")!).Count == items + 2)
            .TapKey(Key.Delete).WaitFrames(2)
            .Assert("the copy removed", () => ((JsonArray)s.Document.At("items")!).Count == items + 1)
            .HoldKey(Key.LeftControl).TapKey(Key.Z).ReleaseKey(Key.LeftControl).WaitFrames(2)
            .Assert("undo brings the copy back", () => ((JsonArray)s.Document.At("items")!).Count == items + 2)
            .HoldKey(Key.LeftControl).TapKey(Key.Y).ReleaseKey(Key.LeftControl).WaitFrames(2)
            .Assert("redo removes it again", () => ((JsonArray)s.Document.At("items")!).Count == items + 1)
            .RunOn(host, 10f);
        Assert.Empty(s.Faults);
        // A drag over eight frames counts as one "Move" state, and undo and redo add none of their
        // own. The number in a label is the item's index in the list, so the copy at items[4] is
        // "Item 4".
        Assert.Equal(new[] { "Opened", "Add chair", "Move Item 3 (chair)", "Turn Item 3 (chair)", "Duplicate Item 3 (chair)", "Remove Item 4 (chair)" },
            s.History.States.Select(h => h.Label).ToArray());
    }

    [Fact]
    public void A_fault_is_listed_on_the_thing_it_is_about_fixed_and_the_file_saved_with_its_comment()
    {
        var (host, s) = Open(NewLevels.Loading, 720, 1280);
        using var _ = host;
        // The chair dragged against the sofa's front, the pointer in front of it (over the sofa it would
        // stack): two pieces on the floor overlapping.
        var chair = At(s, "items[1]");
        var sofa = At(s, "items[0]");
        // Arguments are worked out while the script is being built, before any step runs. The tab
        // is already there to be found, but the button of fault 0 depends on the drag and the open
        // tab, so Later puts off its lookup until the script gets there. A single undo clears the
        // fault because the whole drag is one state.
        new PlaySession(host.World, host.Input, "make a fault")
            .Drag(ScreenTarget.WorldPoint(chair + new Vector3(0f, 0.05f, 0f)), ScreenTarget.WorldPoint(new Vector3(sofa.X, 0f, sofa.Z - 0.6f)), frames: 8)
            .WaitFrames(2)
            .Assert("a fault about an item", () => s.Faults.Count > 0 && s.ThingOf(s.Faults[0])?.StartsWith("items[", StringComparison.Ordinal) == true,
                () => string.Join("; ", s.Faults) + $" chair now {At(s, "items[1]")} sofa {sofa} screen {s.ViewCamera.WorldToScreenPoint(chair)} sel {s.Selected}")
            .WaitFrames(2)
            .Tap(Control(s, "tab Faults"))
            .WaitFrames(2)
            .Later("press the fault", p => p.Tap(Control(s, "fault 0")))
            .WaitFrames(2)
            .Assert("the fault's thing is selected", () => s.Selected == s.ThingOf(s.Faults[0]))
            .HoldKey(Key.LeftControl).TapKey(Key.Z).ReleaseKey(Key.LeftControl).WaitFrames(2)
            .Assert("fixed", () => s.Faults.Count == 0, () => string.Join("; ", s.Faults))
            .HoldKey(Key.LeftControl).TapKey(Key.S).ReleaseKey(Key.LeftControl).WaitFrames(2)
            .RunOn(host, 10f);
        // Read back from disk, so this proves the key press wrote the file and not only that the
        // document in memory is right.
        var saved = File.ReadAllText(s.FilePath);
        Assert.Contains("// A new loading level", saved, StringComparison.Ordinal);
        Assert.Empty(LevelChecks.Check("level.json", saved).Faults);
        Assert.False(s.Dirty);
    }

    [Fact]
    public void An_item_dropped_on_another_stacks_on_it_and_a_wall_moves_on_the_floor_plan()
    {
        var (host, s) = Open(NewLevels.Loading);
        using var _ = host;
        // All three positions are taken before the script runs, so the expected values do not
        // shift with the edits.
        var box = At(s, "items[2]");
        var chairPos = At(s, "items[1]");
        var wall = At(s, "house.walls[1]");
        new PlaySession(host.World, host.Input, "stack and move a wall")
            .TapKey(Key.T).WaitFrames(2)
            .Drag(ScreenTarget.WorldPoint(chairPos + new Vector3(0f, 0.4f, 0f)), ScreenTarget.WorldPoint(box + new Vector3(0f, 0.5f, 0f)), frames: 8)
            .WaitFrames(2)
            .Drag(ScreenTarget.WorldPoint(wall + new Vector3(0f, 1.2f, 0f)), ScreenTarget.WorldPoint(wall + new Vector3(-0.5f, 1.2f, 0f)), frames: 8)
            .WaitFrames(2)
            .RunOn(host, 10f);
        var chair = s.Document.At("items[1]")!;
        // stackedOn holds the index of the item underneath, here the box at items[2]. The chair's
        // height of 0.5 shows that it was lifted onto the box and not merely linked to it.
        Assert.Equal(2, chair["stackedOn"]!.GetValue<int>());
        Assert.Equal(0.5f, EditorThing.Vec3(chair["position"]).Y, 3);
        Assert.Equal(wall.X - 0.5f, At(s, "house.walls[1]").X, 1);
        Assert.Empty(s.Faults);
    }

    [Fact]
    public void Every_fault_of_an_opened_file_is_listed_with_its_line_and_outlined_on_its_thing()
    {
        // Three separate faults: an unknown kind, a negative length and too few worker spots.
        // Replace leaves the text alone when it finds no match, so a change to the wording or
        // spacing of the template shows up below as a count under three.
        var text = NewLevels.Loading
            .Replace("\"kind\": \"chair\"", "\"kind\": \"chiar\"", StringComparison.Ordinal)
            .Replace("\"length\": 5.2", "\"length\": -5.2", StringComparison.Ordinal)
            .Replace("[0.5, -1.4], [-0.5, -1.2], ", "", StringComparison.Ordinal);
        var (host, s) = Open(text);
        using var _ = host;
        host.RunFrames(2);
        Assert.Equal(3, s.Faults.Count);
        Assert.All(s.Faults, f => Assert.True(f.Line > 0, f.ToString()));
        Assert.Contains(s.Faults, f => f.Path == "items[1].kind");
        Assert.Contains(s.Faults, f => f.Path.StartsWith("house.walls[1].length", StringComparison.Ordinal));
        // Too few spots is a fault of the whole list, so its path carries no index.
        Assert.Contains(s.Faults, f => f.Path == "workerSpots");
        foreach (var thing in new[] { "items[1]", "house.walls[1]" })
            Assert.Contains(s.Drawn[thing].GetComponentsInChildren<Cartona.Engine.Rendering.Outline>(), o => o.Dashed);
    }

    [Fact]
    public void By_keyboard_alone_a_designer_selects_moves_adds_and_turns()
    {
        var (host, s) = Open(NewLevels.Loading, 720, 1280);
        using var _ = host;
        int items = ((JsonArray)s.Document.At("items")!).Count;
        var first = At(s, "items[0]");
        new PlaySession(host.World, host.Input, "keyboard")
            .TapKey(Key.Tab).WaitFrames(1)
            .Assert("the first thing is selected", () => s.Selected == "items[0]", () => s.Selected ?? "nothing")
            .TapKey(Key.Right).WaitFrames(1).TapKey(Key.Up).WaitFrames(1)
            .TapKey(Key.R).WaitFrames(1)
            .TapKey(Key.PageDown).WaitFrames(1)
            .TapKey(Key.Insert).WaitFrames(2)
            .RunOn(host, 10f);
        // Right and Up each move the piece by one grid step of 0.1 m, along x and z. The small
        // tolerance covers float rounding only.
        Assert.True(Vector3.Distance(first + new Vector3(0.1f, 0f, 0.1f), At(s, "items[0]")) < 1e-4f, $"{At(s, "items[0]")}");
        Assert.Equal(15f, EditorThing.Get(s.Document.At("items[0]"), "yaw", 0f));
        Assert.Equal(items + 1, ((JsonArray)s.Document.At("items")!).Count);
        // Insert adds the palette's current kind at the end of the list, and one PageDown
        // beforehand has made that the clock.
        Assert.Equal("clock", s.Document.At($"items[{items}].kind")!.GetValue<string>());
    }

    [Fact]
    public void A_door_slides_along_its_wall_and_stops_at_its_end()
    {
        // The door is written into the text of the mint wall, at the wall's middle and 1 m wide.
        // If the template no longer held that exact text, the lookup of the door below would
        // throw.
        var text = NewLevels.Loading.Replace("\"paint\": \"mint\" }", "\"paint\": \"mint\", \"doors\": [ { \"at\": 0, \"width\": 1, \"height\": 2 } ] }", StringComparison.Ordinal);
        var (host, s) = Open(text);
        using var _ = host;
        const string door = "house.walls[1].doors[0]";
        // The drag takes hold of the centre of the door's bounds, so that the press lands on the
        // door itself.
        var at = s.Things.First(t => t.Path == door).Bounds(s.Document).Centre;
        // The wall runs along z (yaw -90): a drag far along it ends at the wall's end, less half the door.
        new PlaySession(host.World, host.Input, "door")
            .Drag(ScreenTarget.WorldPoint(at), ScreenTarget.WorldPoint(at + new Vector3(0f, 0f, 9f)), frames: 8)
            .WaitFrames(2)
            .RunOn(host, 10f);
        Assert.Equal(door, s.Selected);
        // The value is measured from the middle of the wall. Half of 5.2 less half the door's
        // width is 2.1, and the margin of 0.06 brings it to 2.04, although the pointer went 9 m.
        Assert.Equal((5.2f - 1f) / 2f - 0.06f, EditorThing.Get(s.Document.At(door), "at", 0f), 2);
        Assert.True(s.Faults.Count == 0, string.Join("; ", s.Faults));
    }
}
