using Cartona.Engine.Input;
using Cartona.Engine.Scenes;
using Cartona.Engine.Storage;

namespace Zemko.Cartona;

/// <summary>
/// Developer inspector of the live stored keys. It keeps the data only; the UI draws <see cref="Entries"/>
/// as an overlay while <see cref="Visible"/> is on. F3 toggles it.
/// </summary>
public sealed class PrefsInspector : Component
{
    private IReadOnlyList<StoredEntry> _entries = Array.Empty<StoredEntry>();

    /// <summary>Whether the overlay is shown; the key list refreshes only while it is.</summary>
    public bool Visible { get; set; }

    /// <summary>Every stored key with its type and value, ordered by key, as of the last frame shown.</summary>
    public IReadOnlyList<StoredEntry> Entries => _entries;

    public void Toggle()
    {
        Visible = !Visible;
        if (Visible) Refresh();
    }

    public void Refresh() => _entries = World.Store.Snapshot();

    /// <summary>The key that shows and hides the overlay.</summary>
    public const Key ToggleKey = Key.F3;

    protected override void OnUpdate()
    {
        if (World.Input.GetKeyDown(ToggleKey)) Toggle();
        // PERF: a snapshot allocates; it runs only while a developer has the overlay open.
        if (Visible) Refresh();
    }
}
