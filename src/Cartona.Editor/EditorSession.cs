using System.Numerics;
using System.Text.Json.Nodes;
using Cartona.Content.LevelFormat;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;

namespace Cartona.Editor;

/// <summary>
/// The level editor in a world: the file being edited, its history, the live checks, the selection,
/// the view, and the commands every panel, key and drag goes through.
/// </summary>
public sealed class EditorSession : Component
{
    public string FilePath = "";
    /// <summary>The window asks the editor to play the level (F5); the host answers with a run of its own.</summary>
    public event Action<EditorSession>? PlayRequested;
    /// <summary>The window's texture of a furniture kind's drawing (the cards' icon), for the palette; null headless.</summary>
    public Func<string, IntPtr>? KindDrawing;

    private readonly EditorCamera _camera = new();
    private readonly EditHistory _history = new();
    private Camera _view = null!;
    private EditorTools _tools = null!;
    private EditorPanels _panels = null!;
    private ImGuiFeed _imgui = null!;
    private Dictionary<string, SceneObject> _drawn = new(StringComparer.Ordinal);
    private bool _viewStale = true;

    public LevelDocument Document { get; private set; } = null!;
    public EditHistory History => _history;
    public EditorCamera Camera => _camera;
    public IReadOnlyList<LevelFault> Faults { get; private set; } = Array.Empty<LevelFault>();
    public IReadOnlyList<EditorThing> Things { get; private set; } = Array.Empty<EditorThing>();
    /// <summary>The last text that read as a playable level, so a fault never blanks the picture.</summary>
    public LevelRecord? Level { get; private set; }
    public string? Selected { get; private set; }
    public bool Dirty { get; private set; }
    /// <summary>A short note for the status line ("Saved", "Nothing to undo").</summary>
    public string Status { get; set; } = "";
    public ImGuiFeed ImGui => _imgui;

    private readonly Dictionary<string, Vector2> _controls = new(StringComparer.Ordinal);

    /// <summary>
    /// Where each named panel control was drawn last frame (the middle, in the engine's bottom-left
    /// pixels), so a scripted player can press it as a person would.
    /// </summary>
    public IReadOnlyDictionary<string, Vector2> Controls => _controls;

    internal void MarkControl(string name, Vector2 topLeftMin, Vector2 topLeftMax)
    {
        var middle = (topLeftMin + topLeftMax) * 0.5f;
        _controls[name] = new Vector2(middle.X, World.Input.ScreenHeight - middle.Y);
    }
    public IReadOnlyDictionary<string, SceneObject> Drawn => _drawn;

    /// <summary>Opens <paramref name="path"/>'s text in a new editor; the world's other content is left alone.</summary>
    public static EditorSession Open(World world, string path, string text, ImGuiFeed imgui)
    {
        var o = world.CreateObject("Level Editor", keepAcrossLoads: true);
        var session = o.AddComponent<EditorSession>();
        session.FilePath = path;
        session._imgui = imgui;
        session.Load(text);
        return session;
    }

    private void Load(string text)
    {
        Document = LevelDocument.Parse(Path.GetFileName(FilePath), text, out var error);
        _history.Reset(Document.ToText());
        Recheck();
        if (error != null) Faults = new[] { new LevelFault(Document.FileName, 0, 0, "", error) };
        var camObj = World.CreateObject("Editor Camera", keepAcrossLoads: true);
        camObj.Tag = Tags.MainCamera;
        _view = camObj.AddComponent<Camera>();
        _view.BackgroundColor = new Color(0.74f, 0.86f, 0.97f);
        _view.FarClip = 400f;
        FrameAll();
        _tools = new EditorTools(this);
        _panels = new EditorPanels(this);
        World.Scenes.Register(EditorScene.SceneName, w => _drawn = EditorScene.Build(w, Document, Level, Things, Selected, FaultyThings()));
        World.Scenes.LoadNow(EditorScene.SceneName);
        _viewStale = false;
    }

    protected override void OnUpdate()
    {
        _imgui.BeginFrame(World);
        _panels.Draw();
        _tools.Update(_imgui.WantsPointer, _imgui.WantsKeyboard);
        _imgui.EndFrame();
        // The panel takes the right third of a wide window and the lower two fifths of a tall one.
        var screen = World.Input.ScreenSize;
        _camera.ViewShift = screen.X > screen.Y ? new Vector2(0.17f, 0f) : new Vector2(0f, -0.2f);
        _camera.Apply(_view);
        if (_viewStale)
        {
            _viewStale = false;
            World.Scenes.Load(EditorScene.SceneName);
        }
    }

    protected override void OnDestroy() => _imgui.Dispose();

    // ---- commands ----

    /// <summary>Ends one change: the history gets a step, the checks run, the picture is built again.</summary>
    public void Commit(string label)
    {
        string text = Document.ToText();
        if (_history.States[_history.Position].Text == text) return;
        _history.Record(label, text);
        Dirty = true;
        Status = "";
        Recheck();
        _viewStale = true;
    }

    /// <summary>The picture follows the file without a history step (while a value is being dragged).</summary>
    public void Preview() => _viewStale = true;

    public void Select(string? path)
    {
        if (Selected == path) return;
        Selected = path;
        _viewStale = true;
    }

    public EditorThing? SelectedThing => Selected == null ? null : Things.FirstOrDefault(t => t.Path == Selected);

    public void Undo()
    {
        var text = _history.Undo();
        if (text == null) { Status = "Nothing to undo"; return; }
        Restore(text, "Undone");
    }

    public void Redo()
    {
        var text = _history.Redo();
        if (text == null) { Status = "Nothing to redo"; return; }
        Restore(text, "Redone");
    }

    /// <summary>Goes to a step of the history, as many undos or redos as it takes.</summary>
    public void JumpTo(int position)
    {
        while (_history.Position > position && _history.Undo() != null) { }
        while (_history.Position < position && _history.Redo() != null) { }
        Restore(_history.States[_history.Position].Text, "Back at: " + _history.States[_history.Position].Label);
    }

    private void Restore(string text, string status)
    {
        Document.Restore(text);
        Dirty = true;
        Recheck();
        if (Selected != null && !Things.Any(t => t.Path == Selected)) Selected = null;
        _viewStale = true;
        Status = status;
    }

    /// <summary>Writes the file (its top comments kept) through a temporary file, so a failed write leaves the old one whole.</summary>
    public bool Save()
    {
        string text = Document.ToText();
        string temp = FilePath + ".saving";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(temp, text);
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Status = "Not saved: " + e.Message;
            World.Log.Error($"The level could not be saved to {FilePath}: {e.Message}");
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
        Dirty = false;
        Status = Faults.Count == 0 ? "Saved" : $"Saved, with {Faults.Count} fault{(Faults.Count == 1 ? "" : "s")} to fix before it plays";
        World.Log.Info($"Level saved to {FilePath}");
        return true;
    }

    public void RequestPlay()
    {
        if (Level == null || Faults.Count > 0) { Status = "Fix the faults first: a level with faults does not play"; return; }
        PlayRequested?.Invoke(this);
    }

    public void FrameAll()
    {
        if (Things.Count == 0) return;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var t in Things)
        {
            if (t.Path.StartsWith("truck.start", StringComparison.Ordinal) || t.Path.StartsWith("truck.leave", StringComparison.Ordinal)) continue;
            var (centre, half, _) = t.Bounds(Document);
            float reach = MathF.Max(half.X, half.Z);
            min = Vector3.Min(min, centre - new Vector3(reach));
            max = Vector3.Max(max, centre + new Vector3(reach));
        }
        var size = max - min;
        _camera.Frame(((min + max) * 0.5f) with { Y = 0f }, MathF.Max(size.X, size.Z));
    }

    private void Recheck()
    {
        var (level, faults) = LevelChecks.Check(Document.FileName, Document.ToText(), Path.GetDirectoryName(Path.GetFullPath(FilePath)) ?? ".");
        Faults = faults;
        if (level != null) Level = level;
        Things = EditorThings.Of(Document);
    }

    private HashSet<string> FaultyThings()
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in Faults)
            if (ThingOf(f) is { } owner) set.Add(owner);
        return set;
    }

    /// <summary>The innermost thing a fault is about, or null when it is about the level as a whole.</summary>
    public string? ThingOf(LevelFault fault) => Things.Select(t => t.Path).Where(fault.IsAbout).MaxBy(p => p.Length);

    /// <summary>The camera the view is drawn from, for picking.</summary>
    public Camera ViewCamera => _view;

    // ---- changes of the tree ----

    /// <summary>Adds an entry to a list (made when missing) and selects it.</summary>
    public string Add(string list, JsonNode entry, string label)
    {
        if (Document.At(list) is not JsonArray array)
        {
            array = new JsonArray();
            SetAt(list, array);
        }
        array.Add(entry);
        string path = EntryPath(list, array.Count - 1);
        Commit(label);
        Select(Things.Any(t => t.Path == path) ? path : Things.FirstOrDefault(t => t.Path.StartsWith(path, StringComparison.Ordinal))?.Path);
        return path;
    }

    /// <summary>The kind Insert adds (PageUp and PageDown choose it; the palette's last click sets it).</summary>
    public string PaletteKind { get; set; } = "chair";

    public void CyclePaletteKind(int by)
    {
        var kinds = EditorPanels.Kinds;
        int at = Array.IndexOf(kinds, PaletteKind);
        PaletteKind = kinds[((at + by) % kinds.Length + kinds.Length) % kinds.Length];
        Status = "Insert adds: " + PaletteKind;
    }

    /// <summary>Adds a piece of <paramref name="kind"/> in the middle of the view: an item in a loading level, scenery in a decorating one.</summary>
    public void AddKind(string kind)
    {
        if (!Cartona.Content.Furniture.FurnitureCatalogue.TryGet(kind, out var k)) return;
        PaletteKind = kind;
        var m = Camera.Target;
        var entry = new JsonObject
        {
            ["kind"] = kind,
            ["position"] = LevelDocument.Numbers(MathF.Round(m.X * 10f) / 10f, k.Hangs ? 1.4f : 0f, MathF.Round(m.Z * 10f) / 10f),
        };
        string list = Document.Kind == "decorating"
            ? (Selected is { } sel && sel.StartsWith("regions[", StringComparison.Ordinal) ? sel[..(sel.IndexOf(']') + 1)] + ".scenery" : "room.scenery")
            : "items";
        Add(list, entry, $"Add {kind}");
    }

    public void DuplicateSelected()
    {
        if (SelectedThing is not { Removable: true } thing || EditorThings.Entry(thing.Path) is not { } entry) { Status = "Select a piece, wall or spot to duplicate"; return; }
        if (Document.At(entry.List) is not JsonArray list || list[entry.Index] is not { } node) return;
        var copy = node.DeepClone();
        if (copy is JsonObject o)
        {
            o.Remove("id");
            o.Remove("stackedOn");
        }
        list.Add(copy);
        string suffix = thing.Path[EntryPath(entry.List, entry.Index).Length..];
        string path = EntryPath(entry.List, list.Count - 1) + suffix;
        var dup = new EditorThing(path, thing.Shape, thing.Label, true);
        dup.MoveTo(Document, thing.Position(Document) + new Vector3(0.5f, 0f, 0.5f));
        Commit("Duplicate " + thing.Label);
        Select(path);
    }

    public void DeleteSelected()
    {
        if (SelectedThing is not { Removable: true } thing || EditorThings.Entry(thing.Path) is not { } entry) { Status = "This cannot be removed; select a piece, wall or spot"; return; }
        if (Document.At(entry.List) is not JsonArray list || entry.Index >= list.Count) return;
        list.RemoveAt(entry.Index);
        Select(null);
        Commit("Remove " + thing.Label);
    }

    public void TurnSelected(float degrees)
    {
        if (SelectedThing is not { } thing || !thing.Turn(Document, degrees)) { Status = "Select something that turns"; return; }
        Commit("Turn " + thing.Label);
    }

    private static string EntryPath(string list, int index) =>
        list + "[" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]";

    private void SetAt(string path, JsonNode value)
    {
        int dot = path.LastIndexOf('.');
        var parent = dot < 0 ? Document.Root : Document.At(path[..dot]) as JsonObject;
        if (parent == null) return;
        parent[dot < 0 ? path : path[(dot + 1)..]] = value;
    }
}
