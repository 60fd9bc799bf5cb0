/*
 * Draws the property panel by walking the JSON tree of the selected thing or of the whole level,
 * choosing a control for each node from its JSON type and, for some, its field name. Draw starts
 * the walk, and Object, Value and List call one another down the tree while carrying the field
 * path used for widget ids and history labels. Controls write straight into the document's tree;
 * the session is then told either to preview, while a drag goes on, or to commit, once an edit is
 * finished. It has to run inside an ImGui frame, since the controls are declared anew on each
 * call.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using ImGuiNET;

namespace Cartona.Editor;

/// <summary>
/// Every field of the selected thing (or of the level, with nothing selected), edited in place: numbers
/// drag, points are two or three numbers, closed sets are lists to choose from. One history step per
/// finished edit; the picture follows while a value is dragged.
/// </summary>
internal sealed class PropertyEditor
{
    private readonly EditorSession _s;
    private readonly ScoreRangeBar _scores;
    /// <summary>
    /// Path whose enclosing tree nodes the next Draw forces open; null when there is nothing to
    /// show.
    /// </summary>
    private string? _reveal;

    public PropertyEditor(EditorSession session)
    {
        _s = session;
        _scores = new ScoreRangeBar(session);
    }

    /// <summary>Shows a field of the level itself (a fault about no one thing).</summary>
    public void Reveal(string path)
    {
        // Clearing the selection makes Draw start from the root, so paths in the walk begin at the
        // level and can match the revealed one.
        _s.Select(null);
        _reveal = path;
    }

    public void Draw()
    {
        string path = EditedPath();
        // Looked up before the buttons below run, so after a Duplicate or Remove the rest of this
        // frame still draws this node. It is null when the path leads nowhere, and then no fields
        // are drawn.
        var node = path.Length == 0 ? _s.Document.Root : _s.Document.At(path);
        if (_s.SelectedThing is { } thing)
        {
            ImGui.TextUnformatted(thing.Label);
            ImGui.TextDisabled(path);
            if (thing.Removable)
            {
                if (ImGui.Button("Duplicate (Ctrl+D)")) _s.DuplicateSelected();
                ImGui.SameLine();
                if (ImGui.Button("Remove (Delete)")) _s.DeleteSelected();
            }
            if (thing.Shape is not (ThingShape.Spot or ThingShape.TruckPoint or ThingShape.Floor))
            {
                ImGui.SameLine();
                if (ImGui.Button("Turn (R)")) _s.TurnSelected(EditorTools.TurnStep);
            }
            ImGui.Separator();
        }
        else
        {
            ImGui.TextUnformatted("The level");
            ImGui.TextDisabled("Select a thing in the view to edit it; these are the level's own fields.");
            if (_s.Document.Kind == "decorating") _scores.Draw();
            ImGui.Separator();
        }
        if (node is JsonObject o) Object(o, path);
        else if (node != null) Value(node, path, LastName(path), parent: null);
        // Cleared after one pass, so the nodes are forced open for a single frame and the user can
        // close them again.
        _reveal = null;
    }

    // A region's floor or a room's floor is chosen in the view; the region or room is what is edited.
    private string EditedPath()
    {
        var sel = _s.Selected;
        if (sel == null) return "";
        // For example, house.rooms[0].floor becomes house.rooms[0], which brings the room's name
        // into the panel as well.
        if (sel.EndsWith(".floor", StringComparison.Ordinal)) return sel[..^".floor".Length];
        return sel;
    }

    private void Object(JsonObject o, string path)
    {
        // Walks a copy because the controls replace members of this object, and changing a
        // JsonObject while enumerating it throws.
        foreach (var (name, value) in o.ToArray())
        {
            string child = path.Length == 0 ? name : path + "." + name;
            // The kind of level decides the whole file's shape; a new file of the other kind is --new-level's job.
            if (child == "kind") { ImGui.TextDisabled("kind: " + (value?.ToString() ?? "")); continue; }
            Value(value, child, name, o);
        }
        OptionalFields(o, path);
    }

    private void Value(JsonNode? value, string path, string name, JsonObject? parent)
    {
        // ImGui tells controls apart by label and id stack, so the path keeps two fields both
        // labelled "position" from acting as one. Each push needs the pop at the end.
        ImGui.PushID(path);
        switch (value)
        {
            case JsonObject child:
                // Opens each node whose path begins the revealed one: for truck.park.yaw, first
                // truck, then truck.park.
                if (_reveal != null && _reveal.StartsWith(path, StringComparison.Ordinal)) ImGui.SetNextItemOpen(true);
                if (ImGui.TreeNode(name))
                {
                    Object(child, path);
                    ImGui.TreePop();
                }
                break;
            // Has to come before the general list case, which would otherwise show a point such as
            // [0, 0, -3.6] as a list of separate entries.
            case JsonArray a when a.Count is 2 or 3 && a.All(IsNumber):
                NumberArray(a, path, name);
                break;
            case JsonArray list:
                List(list, path, name);
                break;
            case JsonValue v when IsNumber(v):
                Number(v, path, name, parent);
                break;
            case JsonValue v when v.TryGetValue(out bool b):
                // A click is a whole edit, so it commits at once with no preview.
                if (ImGui.Checkbox(name, ref b)) { Set(parent, name, JsonValue.Create(b)); _s.Commit($"Set {path}"); }
                break;
            case JsonValue v when v.TryGetValue(out string? text):
                Text(text ?? "", path, name, parent);
                break;
            default:
                ImGui.TextDisabled($"{name}: {value?.ToJsonString() ?? "null"}");
                break;
        }
        ImGui.PopID();
    }

    private void Number(JsonValue v, string path, string name, JsonObject? parent)
    {
        bool whole = v.TryGetValue(out long _) && !v.ToJsonString().Contains('.', StringComparison.Ordinal) && IsWholeField(name);
        if (whole)
        {
            v.TryGetValue(out long l);
            // Clamped because DragInt works on an int, and a plain cast of a larger long would
            // wrap round.
            int n = (int)Math.Clamp(l, int.MinValue, int.MaxValue);
            if (ImGui.DragInt(name, ref n, 0.2f)) { Set(parent, name, JsonValue.Create(n)); _s.Preview(); }
        }
        else
        {
            v.TryGetValue(out double d);
            float f = (float)d;
            // Equal limits of 0 and 0 mean no limits to ImGui. A yaw moves a whole unit per pixel
            // dragged, other numbers 0.05, and LevelDocument.Number rounds the result to three
            // decimals.
            if (ImGui.DragFloat(name, ref f, name == "yaw" ? 1f : 0.05f, 0f, 0f, "%.3g")) { Set(parent, name, LevelDocument.Number(f)); _s.Preview(); }
        }
        // Asks about the control drawn just before, so nothing may be drawn in between. It is true
        // once, when the changed control is let go, which turns a drag of many frames into one
        // history step.
        if (ImGui.IsItemDeactivatedAfterEdit()) _s.Commit($"Set {path}");
    }

    /// <summary>
    /// The value alone cannot decide this: a coordinate written as 11 reads as a whole number too,
    /// yet must be able to take fractions.
    /// </summary>
    private static bool IsWholeField(string name) => name is "countdownSeconds" or "cashPerItem" or "verdict" or "region" or "stackedOn" or "restartIndex";

    private void NumberArray(JsonArray a, string path, string name)
    {
        // Relies on the callers having checked with IsNumber, since GetValue throws on anything
        // else.
        var f = a.Select(n => (float)(double)n!.AsValue().GetValue<double>()).ToArray();
        bool changed = a.Count == 2
            ? DragPair(name, f)
            : DragTriple(name, f);
        if (changed)
        {
            // Writes into the array in place, so no parent is needed. The untouched numbers are
            // rewritten too: dragging x also rounds a y of 1.23456 to 1.235.
            for (int i = 0; i < a.Count; i++) a[i] = LevelDocument.Number(f[i]);
            _s.Preview();
        }
        if (ImGui.IsItemDeactivatedAfterEdit()) _s.Commit($"Set {path}");
    }

    private static bool DragPair(string name, float[] f)
    {
        var v = new Vector2(f[0], f[1]);
        if (!ImGui.DragFloat2(name, ref v, 0.05f, 0f, 0f, "%.3g")) return false;
        f[0] = v.X; f[1] = v.Y;
        return true;
    }

    private static bool DragTriple(string name, float[] f)
    {
        var v = new Vector3(f[0], f[1], f[2]);
        if (!ImGui.DragFloat3(name, ref v, 0.05f, 0f, 0f, "%.3g")) return false;
        f[0] = v.X; f[1] = v.Y; f[2] = v.Z;
        return true;
    }

    private void Text(string text, string path, string name, JsonObject? parent)
    {
        var choices = EditorPanels.ChoicesFor(name);
        // A field with a closed set of values gets a list and never reaches the free text box.
        // Picking the value it already has is ignored, so no empty history step is made.
        if (choices.Length > 0)
        {
            if (ImGui.BeginCombo(name, text))
            {
                foreach (var choice in choices)
                    if (ImGui.Selectable(choice, choice == text) && choice != text) { Set(parent, name, JsonValue.Create(choice)); _s.Commit($"Set {path} to {choice}"); }
                ImGui.EndCombo();
            }
            return;
        }
        string edited = text;
        // Typing changes the tree at once, but the session hears of it only when the box is left.
        if (ImGui.InputText(name, ref edited, 200)) Set(parent, name, JsonValue.Create(edited));
        if (ImGui.IsItemDeactivatedAfterEdit()) _s.Commit($"Set {path}");
    }

    private void List(JsonArray list, string path, string name)
    {
        if (_reveal != null && _reveal.StartsWith(path, StringComparison.Ordinal)) ImGui.SetNextItemOpen(true);
        // ImGui takes the id from the part after ###, so the node stays open when its count
        // changes, as from "items (3)" to "items (4)".
        bool open = ImGui.TreeNode($"{name} ({list.Count.ToString(CultureInfo.InvariantCulture)})###{name}");
        if (!open) return;
        for (int i = 0; i < list.Count; i++)
        {
            string at = path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            ImGui.PushID(i);
            // Later entries move down one index, so a selection held by path could point at the
            // wrong thing and is dropped. The loop stops for this frame, popping the id first to
            // keep the stack balanced.
            if (ImGui.SmallButton("x")) { list.RemoveAt(i); _s.Select(null); _s.Commit($"Remove {at}"); ImGui.PopID(); break; }
            ImGui.SameLine();
            var item = list[i];
            if (item is JsonArray pair && pair.All(IsNumber) && pair.Count is 2 or 3) NumberArray(pair, at, "[" + i.ToString(CultureInfo.InvariantCulture) + "]");
            else if (item is JsonObject o)
            {
                if (ImGui.TreeNode(Summary(o, i)))
                {
                    Object(o, at);
                    ImGui.TreePop();
                }
            }
            else Value(item, at, "[" + i.ToString(CultureInfo.InvariantCulture) + "]", null);
            ImGui.PopID();
        }
        if (ImGui.SmallButton("+ add"))
        {
            // Starts the new entry as a copy of the last, so it already has the right fields. The
            // clone is needed because a JsonNode can have only one parent; an empty list gets an
            // empty object.
            list.Add(list.Count > 0 ? list[^1]!.DeepClone() : new JsonObject());
            _s.Commit($"Add to {path}");
        }
        ImGui.TreePop();
    }

    private static string Summary(JsonObject o, int i)
    {
        string index = "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
        // The first of these fields holding a plain value names the entry, so a sofa at index 0
        // reads "[0] sofa" and a door, with only "at" to go by, "[0] 0".
        foreach (var field in new[] { "kind", "name", "id", "at" })
            if (o[field] is JsonValue v) return index + " " + v.ToJsonString().Trim('"');
        return index;
    }

    /// <summary>The optional fields the selected kind of thing may have and does not, as buttons.</summary>
    private void OptionalFields(JsonObject o, string path)
    {
        var missing = new List<(string Name, Func<JsonNode> Make)>();
        // The sort of thing is told from the fields it has, not from its path. A card with only a
        // kind is neither piece nor wall and is offered nothing.
        bool piece = o.ContainsKey("kind") && o.ContainsKey("position");
        bool wall = o.ContainsKey("length") && o.ContainsKey("paint");
        if (piece || wall) missing.Add(("yaw", () => LevelDocument.Number(0f)));
        if (piece) missing.Add(("scale", () => LevelDocument.Number(1f)));
        if (piece && path.StartsWith("items[", StringComparison.Ordinal))
        {
            // Cuts the index out of the path: items[3] gives "item-3".
            missing.Add(("id", () => JsonValue.Create("item-" + path[6..^1])!));
            missing.Add(("grab", () => JsonValue.Create("Carry")!));
            missing.Add(("flight", () => new JsonObject { ["style"] = "Straight" }));
        }
        if (wall)
        {
            // Built by a function so that each click makes fresh nodes, and none are made for
            // buttons that are not pressed.
            missing.Add(("doors", () => new JsonArray(new JsonObject { ["at"] = LevelDocument.Number(0f), ["width"] = LevelDocument.Number(1f), ["height"] = LevelDocument.Number(2f) })));
            missing.Add(("windows", () => new JsonArray(new JsonObject { ["at"] = LevelDocument.Number(0f), ["y"] = LevelDocument.Number(1.4f), ["size"] = LevelDocument.Numbers(1f, 0.8f) })));
        }
        bool first = true;
        foreach (var (name, make) in missing)
        {
            if (o.ContainsKey(name)) continue;
            if (!first) ImGui.SameLine();
            first = false;
            if (ImGui.SmallButton("+ " + name)) { o[name] = make(); _s.Commit($"Add {name} to {(path.Length == 0 ? "the level" : path)}"); }
        }
    }

    // A lone value of a list is not set: a level's lists hold objects, and pairs and triples of numbers, which have controls of their own.
    private static void Set(JsonObject? parent, string name, JsonNode value)
    {
        if (parent != null) parent[name] = value;
    }

    private static bool IsNumber(JsonNode? n) => n is JsonValue v && v.TryGetValue(out double _);

    /// <summary>
    /// The control's label for a path: truck.throwPoints[0] gives throwPoints[0], and a path
    /// without a dot is used whole.
    /// </summary>
    private static string LastName(string path)
    {
        int dot = path.LastIndexOf('.');
        return dot < 0 ? path : path[(dot + 1)..];
    }
}
