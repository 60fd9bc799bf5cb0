using Cartona.Content.Look;
using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Scenes;
using Cartona.Engine.Storage;
using Zemko.Cartona;
using Cartona.Engine.UI;

namespace Cartona.Content.Systems;

/// <summary>
/// A small note near the top of the screen, over everything, while the progress store cannot save: the
/// player should know before playing, not find out at the next start. The log says why in full; the note
/// says it in the player's words. <see cref="SavingWatch"/> shows it when saving stops during play (a
/// disk that fills) and takes it away when the waiting changes are written.
/// </summary>
public static class UnsavedProgressNote
{
    public const string ObjectName = "Unsaved Progress Note";
    public const string Message = "Progress will not be saved";

    /// <summary>Above the fade cover, so it shows through scene changes too.</summary>
    public const int SortOrder = SystemsTemplate.FadeSortOrder + 10;

    /// <summary>The note's text for a store's state: <see cref="Message"/>, then why when it is known.</summary>
    public static string TextFor(SaveState state) => state switch
    {
        SaveState.ReadOnly => Message + ": the data folder is read-only",
        SaveState.DiskFull => Message + ": the disk is full",
        SaveState.CannotWrite => Message + ": the progress file cannot be written",
        SaveState.MemoryOnly => Message + ": the data folder cannot be used",
        _ => Message,
    };

    public static SceneObject Show(World world, string text = Message)
    {
        var canvas = Ui.CreateCanvas(world, ObjectName, SortOrder);
        world.KeepAcrossLoads(canvas.SceneObject);
        canvas.SceneObject.AddComponent<RectTransform>().Fill();
        var pill = Ui.CreateImage(canvas, "Pill", UiShapes.Pill, Palette.Red.WithAlpha(0.85f));
        pill.RaycastTarget = false; // a note, never something that takes the player's touches
        // Under the top bar of the level screens, clear of the controls at the foot.
        pill.RectTransform.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -196f), new Vector2(text.Length > Message.Length ? 860f : 560f, 52f)).Pivot = new Vector2(0.5f, 1f);
        var label = Ui.CreateText(pill, "Text", text, 32f);
        label.Color = Palette.Cream;
        label.RectTransform.Fill(8f);
        return canvas.SceneObject;
    }
}

/// <summary>
/// Watches whether the store saves, on a persistent object of its own: shows <see cref="UnsavedProgressNote"/>
/// while it does not, and while changes wait for a disk that refused them, tries to write them again
/// every <see cref="RetrySeconds"/> (each new change tries too). Reads two fields a frame, allocates nothing.
/// </summary>
public sealed class SavingWatch : Component
{
    public const string ObjectName = "[Progress Saving]";

    /// <summary>Seconds between two tries at writing what waits.</summary>
    public const float RetrySeconds = 5f;

    private float _sinceTry;
    private SaveState _shown;
    private SceneObject? _note;

    /// <summary>A problem the host knew of at start, shown whatever the store says.</summary>
    public string? StartProblem { get; set; }

    public static SavingWatch Start(World world, string? startProblem)
    {
        var watch = world.CreateObject(ObjectName, keepAcrossLoads: true).AddComponent<SavingWatch>();
        watch.StartProblem = startProblem;
        watch.Refresh();
        return watch;
    }

    protected override void OnUpdate()
    {
        var progress = StoredProgress.For(World);
        if (progress.UnsavedGroups > 0)
        {
            _sinceTry += Time.UnscaledDeltaTime;
            if (_sinceTry >= RetrySeconds)
            {
                _sinceTry = 0f;
                progress.RetryUnsaved();
            }
        }
        else _sinceTry = 0f;
        Refresh();
    }

    private void Refresh()
    {
        var state = StoredProgress.For(World).SaveState;
        bool show = state != SaveState.Saving || StartProblem != null;
        if (show == (_note != null) && state == _shown) return;
        _shown = state;
        if (_note != null) World.Destroy(_note);
        _note = show ? UnsavedProgressNote.Show(World, UnsavedProgressNote.TextFor(state)) : null;
    }
}
