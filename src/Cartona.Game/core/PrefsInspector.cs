using System.Globalization;
using System.Numerics;
using System.Text;
using Cartona.Engine.Input;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.Storage;
using Cartona.Engine.UI;

namespace Zemko.Cartona;

/// <summary>
/// Developer inspector of the live stored keys, drawn as an overlay on top of everything while
/// <see cref="Visible"/> is on. F3 toggles it.
/// </summary>
public sealed class PrefsInspector : Component
{
    private IReadOnlyList<StoredEntry> _entries = Array.Empty<StoredEntry>();
    private readonly StringBuilder _text = new();
    private Canvas? _overlay;
    private Text? _label;
    private bool _visible;

    /// <summary>Whether the overlay is shown; the key list refreshes only while it is.</summary>
    public bool Visible
    {
        get => _visible;
        set
        {
            _visible = value;
            _overlay?.SceneObject.SetActive(value);
            if (value) Refresh();
        }
    }

    /// <summary>Every stored key with its type and value, ordered by key, as of the last frame shown.</summary>
    public IReadOnlyList<StoredEntry> Entries => _entries;

    /// <summary>What the overlay shows, one key a line.</summary>
    public string OverlayText => _label?.Value ?? "";

    public void Toggle() => Visible = !Visible;

    /// <summary>The overlay's "Edit this level" was pressed: the window hands the level's file to the level editor.</summary>
    public bool EditAsked { get; private set; }

    public void Refresh()
    {
        _entries = StoredProgress.For(World).Snapshot();
        if (_label == null) return;
        _text.Clear().Append("Stored keys (F3)\n");
        foreach (var e in _entries)
        {
            string value = e.Value is float f ? f.ToString("0.###", CultureInfo.InvariantCulture) : Convert.ToString(e.Value, CultureInfo.InvariantCulture) ?? "";
            _text.Append(e.Key).Append(" = ").Append(value).Append("  (").Append(e.Kind.ToString().ToLowerInvariant()).Append(")\n");
        }
        _label.Value = _text.ToString();
    }

    private void AskEdit() => EditAsked = true;

    /// <summary>The key that shows and hides the overlay.</summary>
    public const Key ToggleKey = Key.F3;

    protected override void OnCreate()
    {
        // Above every game screen and the level fade, so it stays readable during transitions.
        _overlay = Ui.CreateCanvas(World, "PrefsInspectorOverlay", sortOrder: 1000, parent: Transform);
        var panel = Ui.CreateImage(_overlay, "Panel", UiShapes.Panel, new Color(0.08f, 0.09f, 0.14f, 0.82f));
        panel.RaycastTarget = false;
        panel.RectTransform.Set(new Vector2(0.03f, 0.25f), new Vector2(0.97f, 0.97f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        _label = Ui.CreateText(panel, "Keys", "", 34f, TextAlign.TopLeft);
        _label.RectTransform.Fill(28f);
        _label.ShrinkToFit = true;
        _label.Color = Color.White;
        var edit = Ui.CreateButton(panel, "EditLevel", new Color(0.25f, 0.55f, 0.95f), "Edit this level", 30f);
        ((Image)edit.TargetGraphic!).RectTransform.Set(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(300f, 72f));
        Listen(edit.OnClick, AskEdit);
        _overlay.SceneObject.SetActive(_visible);
    }

    protected override void OnUpdate()
    {
        if (World.Input.GetKeyDown(ToggleKey)) Toggle();
        // PERF: a snapshot allocates; it runs only while a developer has the overlay open.
        else if (_visible) Refresh();
    }
}
