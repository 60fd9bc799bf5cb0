/*
 * Draws the level editor's tool panels with ImGui and turns clicks into calls on the shared
 * EditorSession. Draw runs the toolbar first, because its measured height decides where the tab
 * panel starts. It then compares the session's selection and fault count with those of the
 * previous pass to decide whether a tab should come forward. That wish waits in one string field,
 * which the matching tab uses up. Palette clicks hand the session a kind name, or a JSON node with
 * the document path of the list it joins; nothing here writes to the document itself.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Cartona.Content.Furniture;
using ImGuiNET;

namespace Cartona.Editor;

/// <summary>
/// The tool panels: a toolbar, then one panel of tabs (palette, properties, faults, history) at the
/// right of a wide window or under a tall one, so the level keeps most of the screen in both shapes.
/// </summary>
internal sealed class EditorPanels
{
    /// <summary>
    /// Ordinal sorting keeps the palette in the same order whatever the system language.
    /// </summary>
    private static readonly string[] Kinds = FurnitureCatalogue.Names.OrderBy(n => n, StringComparer.Ordinal).ToArray();
    private static readonly string[] PaintNames = Paints.Names.Keys.ToArray();
    private static readonly string[] Grabs = { "Drag", "Carry", "Push" };
    private static readonly string[] Styles = { "Straight", "SpinAround", "FlipHorizontal" };
    private static readonly string[] Axes = { "None", "X_Axis", "Y_Axis", "Z_Axis" };

    private readonly EditorSession _s;
    private readonly PropertyEditor _properties;
    private string? _shownSelection;
    /// <summary>
    /// Fault count at the previous Draw. The -1 means nothing was drawn yet, so a level that opens
    /// with faults does not pull the Faults tab forward.
    /// </summary>
    private int _shownFaults = -1;
    /// <summary>
    /// A one-time request holding a tab's id; empty means the user's own choice of tab stands. A
    /// later request in the same pass replaces an earlier one.
    /// </summary>
    private string _tabToOpen = "";

    public EditorPanels(EditorSession session)
    {
        _s = session;
        _properties = new PropertyEditor(session);
    }

    /// <summary>How much of the window the panel takes, for the view to keep clear of.</summary>
    public static (Vector2 At, Vector2 Size) PanelRect(Vector2 screen, float toolbar)
    {
        // A square window counts as tall. At 1600x900 with a 20 pixel toolbar the panel sits at
        // (1056, 20) and measures 544x880. At 900x1600 it sits at (0, 960) and measures 900x640,
        // and the toolbar height plays no part.
        bool wide = screen.X > screen.Y;
        return wide
            ? (new Vector2(screen.X * 0.66f, toolbar), new Vector2(screen.X * 0.34f, screen.Y - toolbar))
            : (new Vector2(0f, screen.Y * 0.6f), new Vector2(screen.X, screen.Y * 0.4f));
    }

    public void Draw()
    {
        Toolbar(out float toolbar);
        var screen = ImGui.GetIO().DisplaySize;
        var (at, size) = PanelRect(screen, toolbar);
        // Position and size apply to the next window begun, so both calls have to come before
        // Begin.
        ImGui.SetNextWindowPos(at);
        ImGui.SetNextWindowSize(size);
        // Only a change of selection opens Properties, so the user can switch to another tab while
        // the same thing stays selected. Clearing the selection leaves the open tab alone.
        if (_s.Selected != _shownSelection)
        {
            _shownSelection = _s.Selected;
            if (_s.Selected != null) _tabToOpen = "Properties";
        }
        // Only a rise opens the tab: 2 to 3 does, 3 to 1 does not. Coming after the selection
        // check, it wins when both change in one pass, for instance when a newly added thing is
        // faulty.
        if (_s.Faults.Count != _shownFaults)
        {
            if (_s.Faults.Count > _shownFaults && _shownFaults >= 0) _tabToOpen = "Faults";
            _shownFaults = _s.Faults.Count;
        }
        // ImGui wants End called whatever Begin returns, so the result is ignored here. EndTabBar
        // is different and belongs only to a BeginTabBar that returned true.
        ImGui.Begin("Tools", ImGuiWindowFlags.NoMove | ImGuiWindowFlags.NoResize | ImGuiWindowFlags.NoCollapse | ImGuiWindowFlags.NoTitleBar);
        if (ImGui.BeginTabBar("tabs"))
        {
            Tab("Palette", Palette);
            Tab("Properties", _properties.Draw);
            // ImGui takes a widget's identity from the part after ###, so the tab stays the same
            // one while the count in its label changes. The plain id is passed as well because the
            // tab request is matched against it, not against the changing label.
            Tab(_s.Faults.Count == 0 ? "Faults###Faults" : $"Faults ({_s.Faults.Count})###Faults", Faults, "Faults");
            Tab("History", History);
            Tab("Keys", KeysHelp);
            ImGui.EndTabBar();
        }
        ImGui.End();
    }

    /// <summary>
    /// Draws one tab and runs its body only while it is open. The request is cleared as soon as it
    /// matches; left set, it would force this tab open on every frame. Mark comes before the body
    /// because it reads the rectangle of the last item drawn, which must still be the tab.
    /// </summary>
    private void Tab(string label, Action body, string? id = null)
    {
        var flags = _tabToOpen == (id ?? label) ? ImGuiTabItemFlags.SetSelected : ImGuiTabItemFlags.None;
        if (flags != ImGuiTabItemFlags.None) _tabToOpen = "";
        bool open = BeginTab(label, flags);
        Mark("tab " + (id ?? label));
        if (open)
        {
            // The body gets a child region of its own, so a long list scrolls while the tab bar
            // stays in place.
            ImGui.BeginChild(label + "##body");
            body();
            ImGui.EndChild();
            ImGui.EndTabItem();
        }
    }

    // The managed wrapper always passes an "open" flag when flags are given, which adds a close button.
    private static unsafe bool BeginTab(string label, ImGuiTabItemFlags flags)
    {
        // The native call needs zero-terminated UTF-8, so the buffer holds the encoded bytes plus
        // one: "Keys" takes 5. The null passed below is the open flag, and without it ImGui draws
        // no close button.
        int n = System.Text.Encoding.UTF8.GetByteCount(label);
        byte* text = stackalloc byte[n + 1];
        fixed (char* chars = label) System.Text.Encoding.UTF8.GetBytes(chars, label.Length, text, n);
        text[n] = 0;
        return ImGuiNative.igBeginTabItem(text, null, flags) != 0;
    }

    /// <summary>
    /// Reports its height to Draw; when the menu bar is not shown this stays 0 and the panel starts
    /// at the window's top.
    /// </summary>
    private void Toolbar(out float height)
    {
        height = 0f;
        if (!ImGui.BeginMainMenuBar()) return;
        ImGui.TextUnformatted((_s.Dirty ? "* " : "") + Path.GetFileName(_s.FilePath));
        if (ImGui.MenuItem("Save", "Ctrl+S")) _s.Save();
        Mark("Save");
        if (ImGui.MenuItem("Undo", "Ctrl+Z", false, _s.History.CanUndo)) _s.Undo();
        if (ImGui.MenuItem("Redo", "Ctrl+Y", false, _s.History.CanRedo)) _s.Redo();
        // Play needs both a built level and an empty fault list; otherwise the entry is greyed out
        // and cannot be clicked.
        if (ImGui.MenuItem("Play", "F5", false, _s.Level != null && _s.Faults.Count == 0)) _s.RequestPlay();
        if (ImGui.MenuItem("Top view", "T", _s.Camera.TopView)) _s.Camera.TopView = !_s.Camera.TopView;
        if (_s.Faults.Count > 0)
        {
            ImGui.PushStyleColor(ImGuiCol.Text, new Vector4(0.8f, 0.1f, 0.05f, 1f));
            // Draw runs the toolbar before the tabs, so this request reaches the Faults tab in the
            // same pass.
            if (ImGui.MenuItem(_s.Faults.Count == 1 ? "1 fault" : $"{_s.Faults.Count} faults")) _tabToOpen = "Faults";
            ImGui.PopStyleColor();
        }
        else ImGui.TextDisabled("no faults");
        if (_s.Status.Length > 0) ImGui.TextDisabled(_s.Status);
        // Has to be read before EndMainMenuBar, while the menu bar is still ImGui's current
        // window.
        height = ImGui.GetWindowSize().Y;
        ImGui.EndMainMenuBar();
    }

    private void Palette()
    {
        bool decorating = _s.Document.Kind == "decorating";
        ImGui.TextWrapped(decorating
            ? "A click adds the kind to the selected region's scenery (or the room's); cards are set in a region's properties."
            : "A click adds the kind as an item in the middle of the view; drag it into place. Shift-click adds it as a prop that stays.");
        ImGui.Separator();
        if (ImGui.Button("Add wall")) AddWall(decorating);
        Mark("Add wall");
        ImGui.SameLine();
        if (!decorating && ImGui.Button("Add worker spot"))
        {
            var m = EditorTools.ViewMiddle(_s);
            _s.Add("workerSpots", LevelDocument.Numbers(Snap(m.X), Snap(m.Z)), "Add worker spot");
        }
        if (!decorating) { ImGui.SameLine(); if (ImGui.Button("Add room")) AddRoom(); }
        if (decorating) { ImGui.SameLine(); if (ImGui.Button("Add region")) AddRegion(); }
        ImGui.Separator();
        float cell = ImGui.GetFontSize() * 7.5f;
        // With a 16 pixel font a cell is 120 wide, so 500 pixels give 4 columns. A panel narrower
        // than one cell would give 0, which a table cannot have, hence the minimum of 1.
        int columns = Math.Max(1, (int)(ImGui.GetContentRegionAvail().X / cell));
        if (ImGui.BeginTable("kinds", columns))
        {
            foreach (var name in Kinds)
            {
                ImGui.TableNextColumn();
                var kind = FurnitureCatalogue.Get(name);
                // Without a drawing callback, or when it returns zero, the kind gets its text
                // button alone.
                var drawing = _s.KindDrawing?.Invoke(name) ?? IntPtr.Zero;
                if (drawing != IntPtr.Zero)
                {
                    float side = MathF.Min(ImGui.GetContentRegionAvail().X, ImGui.GetFontSize() * 4.5f);
                    // Painted as a render target, so upside down.
                    if (ImGui.ImageButton("draw##" + name, drawing, new Vector2(side, side), new Vector2(0f, 1f), new Vector2(1f, 0f)))
                        AddPiece(kind, decorating, ImGui.GetIO().KeyShift);
                    Mark("palette drawing " + name);
                }
                if (ImGui.Button(name + "##kind", new Vector2(-1f, 0f))) AddPiece(kind, decorating, ImGui.GetIO().KeyShift);
                Mark("palette " + name);
                ImGui.TextDisabled(string.Create(CultureInfo.InvariantCulture, $"{kind.Size.X:0.##}x{kind.Size.Y:0.##}x{kind.Size.Z:0.##} {kind.Grab}{(kind.Hangs ? " hangs" : "")}"));
            }
            ImGui.EndTable();
        }
    }

    /// <summary>
    /// The prop choice counts only outside decorating levels; there Shift makes no difference and
    /// the session's AddKind handles the click. A prop starts on the floor at height 0, or at 1.4
    /// if its kind hangs.
    /// </summary>
    private void AddPiece(FurnitureKind kind, bool decorating, bool asProp)
    {
        if (decorating || !asProp)
        {
            _s.AddKind(kind.Name);
            return;
        }
        var m = EditorTools.ViewMiddle(_s);
        _s.Add("house.props", new JsonObject
        {
            ["kind"] = kind.Name,
            ["position"] = LevelDocument.Numbers(Snap(m.X), kind.Hangs ? 1.4f : 0f, Snap(m.Z)),
        }, $"Add {kind.Name} as a prop");
    }

    private void AddWall(bool decorating)
    {
        var m = EditorTools.ViewMiddle(_s);
        var wall = new JsonObject
        {
            ["position"] = LevelDocument.Numbers(Snap(m.X), Snap(m.Z)),
            ["length"] = LevelDocument.Number(3f),
            ["height"] = LevelDocument.Number(2.4f),
            ["paint"] = "butter",
        };
        // With "regions[2].scenery[0]" selected in a decorating level the wall goes to
        // "regions[2].walls"; with no region selected it goes to "room.walls".
        string list = !decorating ? "house.walls" : RegionOfSelection() is { } r ? $"regions[{r}].walls" : "room.walls";
        _s.Add(list, wall, "Add wall");
    }

    private void AddRoom()
    {
        var m = EditorTools.ViewMiddle(_s);
        // A missing room list counts as empty, so the first room added is named "Room 1".
        int n = _s.Document.At("house.rooms") is JsonArray a ? a.Count : 0;
        _s.Add("house.rooms", new JsonObject
        {
            ["name"] = "Room " + (n + 1).ToString(CultureInfo.InvariantCulture),
            ["floor"] = new JsonObject { ["center"] = LevelDocument.Numbers(Snap(m.X), Snap(m.Z)), ["size"] = LevelDocument.Numbers(3f, 3f) },
        }, "Add room");
    }

    /// <summary>
    /// Copies the last region so the new one keeps its remaining fields, then empties walls and
    /// scenery and leaves a single chair card. A centre of three numbers moves 4 along x, from 1 to
    /// 5 for example. With no region to copy, nothing is added.
    /// </summary>
    private void AddRegion()
    {
        if (_s.Document.At("regions") is not JsonArray regions || regions.Count == 0 || regions[^1] is not { } last) return;
        // A JSON node can have only one parent, so the region must be cloned before it can join
        // the list again.
        var copy = last.DeepClone();
        if (copy is JsonObject o)
        {
            o["walls"] = new JsonArray();
            o["scenery"] = new JsonArray();
            o["cards"] = new JsonArray(new JsonObject { ["kind"] = "chair" });
            if (o["floor"] is JsonObject floor && floor["center"] is JsonArray c && c.Count == 3)
                floor["center"] = LevelDocument.Numbers(EditorThing.Vec3(c).X + 4f, EditorThing.Vec3(c).Y, EditorThing.Vec3(c).Z);
        }
        _s.Add("regions", copy, "Add region");
    }

    private int? RegionOfSelection()
    {
        var sel = _s.Selected;
        if (sel == null || !sel.StartsWith("regions[", StringComparison.Ordinal)) return null;
        int close = sel.IndexOf(']');
        // The index starts at 8, the length of "regions[", and ends at the first closing bracket:
        // "regions[12].walls[0]" gives 12.
        return int.TryParse(sel.AsSpan(8, close - 8), NumberStyles.None, CultureInfo.InvariantCulture, out int r) ? r : null;
    }

    private void Faults()
    {
        if (_s.Faults.Count == 0)
        {
            ImGui.TextWrapped("No faults: the level plays as it is (F5).");
            return;
        }
        ImGui.TextWrapped("A click on a fault selects the thing it is about; a dashed red outline marks each such thing in the view.");
        for (int i = 0; i < _s.Faults.Count; i++)
        {
            var fault = _s.Faults[i];
            // Wrapped, since a fault's message is a sentence; a click on it still selects its thing.
            ImGui.PushStyleColor(ImGuiCol.Text, new Vector4(0.75f, 0.08f, 0.05f, 1f));
            ImGui.TextWrapped(fault.ToString());
            ImGui.PopStyleColor();
            // Click and hover are asked of the last item, so they must follow the text before
            // anything else is drawn.
            bool chosen = ImGui.IsItemClicked();
            if (ImGui.IsItemHovered()) ImGui.GetWindowDrawList().AddRect(ImGui.GetItemRectMin(), ImGui.GetItemRectMax(), 0xFF3050E0u);
            Mark("fault " + i.ToString(CultureInfo.InvariantCulture));
            if (chosen)
            {
                // If this changes the selection, the next Draw notices and opens Properties. A
                // fault that belongs to no thing is passed on by its path instead.
                if (_s.ThingOf(fault) is { } thing) _s.Select(thing);
                else _properties.Reveal(fault.Path);
            }
            ImGui.Separator();
        }
    }

    private void History()
    {
        var states = _s.History.States;
        // Newest first. Rows above the marked one are undone changes that redo can still reach.
        for (int i = states.Count - 1; i >= 0; i--)
        {
            bool here = i == _s.History.Position;
            // The index in the id keeps rows apart when labels repeat, such as two "Add wall"
            // entries. A click on the current state does nothing.
            if (ImGui.Selectable((here ? "> " : "  ") + states[i].Label + "##h" + i.ToString(CultureInfo.InvariantCulture), here) && !here) _s.JumpTo(i);
        }
    }

    private static void KeysHelp()
    {
        ImGui.TextWrapped(
            "Left button: select, drag along the ground (0.1 m steps; Shift: free). Drop an item on another to stack it.\n" +
            "Right drag: orbit; Shift + right drag: pan; wheel: zoom. W A S D / arrows: pan; Q E: orbit; + -: zoom.\n" +
            "T: top view. F: frame the selection. R / Shift+R: turn 15 degrees (a yaw field turns freely).\n" +
            "Tab / Shift+Tab: select the next or previous thing; arrows: move it 0.1 m (Shift: 1 m).\n" +
            "Insert: add the palette's kind (PageUp / PageDown choose it) in the middle of the view.\n" +
            "Ctrl+D: duplicate. Delete: remove. Ctrl+Z / Ctrl+Y: undo / redo. Ctrl+S: save. F5: play, Escape: back.");
    }

    /// <summary>
    /// Records the last drawn item's rectangle under a name, so call it directly after the control
    /// it is meant for.
    /// </summary>
    private void Mark(string name) => _s.MarkControl(name, ImGui.GetItemRectMin(), ImGui.GetItemRectMax());

    /// <summary>
    /// Rounds to the nearest multiple of the grid: with a step of 0.1, 1.27 becomes 1.3. A value
    /// exactly halfway goes to the even multiple, so 2.5 steps become 2.
    /// </summary>
    internal static float Snap(float v) => MathF.Round(v / EditorTools.Grid) * EditorTools.Grid;

    /// <summary>
    /// An empty result means the field has no fixed list of values. The arrays are the shared ones,
    /// not copies, and Kinds also feeds the palette, so callers must not change them.
    /// </summary>
    internal static string[] ChoicesFor(string field) => field switch
    {
        "kind" => Kinds,
        "paint" => PaintNames,
        "grab" => Grabs,
        "style" => Styles,
        "spinAxis" => Axes,
        _ => Array.Empty<string>(),
    };
}
