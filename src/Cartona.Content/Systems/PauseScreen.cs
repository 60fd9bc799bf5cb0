using Cartona.Content.Look;
using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Scenes;
using Cartona.Engine.Time;
using Cartona.Engine.UI;
using Cartona.Content.Systems.Shell;

namespace Cartona.Content.Systems;

/// <summary>
/// The pause screen, over every scene: a dimmed backdrop, a card saying why the game is paused and a
/// "Resume" button. A press on the backdrop resumes too (the press ends there). The card holds the sound
/// and vibration switches, Settings and Quit, all reachable by keys and the pad as well. It also shows
/// short notes from the host ("Screenshot saved") over the game, paused or not.
/// </summary>
public sealed class PauseScreen : Component
{
    /// <summary>Seconds a note stays on screen.</summary>
    public const float NoteSeconds = 1.6f;

    public const string ResumeLabel = "Resume", SettingsLabel = "Settings", QuitLabel = "Quit";

    /// <summary>Name of the root object that holds the host's screens.</summary>
    public const string RootName = "HostScreens";

    internal Canvas? PauseCanvas;
    internal Text? Hint;
    internal Button? ResumeButton, SettingsButton, QuitButton;
    internal MenuFocus? Menu;
    internal ShellScreens? Shell;
    internal SceneObject? NoteObject;
    internal Text? NoteText;
    private double _noteUntil;

    /// <summary>The switches' row on the card: sound and vibration.</summary>
    public RectTransform? SwitchRow { get; internal set; }

    public PauseSwitches? Switches { get; internal set; }

    // The note must go away on time while the game is paused too.
    protected override bool UpdatesWhilePaused => true;

    protected override void OnEnable()
    {
        World.Pause.Changed += OnPauseChanged;
        OnPauseChanged(World.Pause.IsPaused);
    }

    protected override void OnDisable() => World.Pause.Changed -= OnPauseChanged;

    /// <summary>Shows a short note near the top of the screen.</summary>
    public void ShowNote(string text)
    {
        if (NoteText == null || NoteObject == null) return;
        NoteText.Value = text;
        NoteObject.SetActive(true);
        _noteUntil = World.Time.UnscaledTime + NoteSeconds;
    }

    public bool NoteShown => NoteObject is { ActiveSelf: true };

    protected override void OnUpdate()
    {
        if (NoteObject is { ActiveSelf: true } && World.Time.UnscaledTime >= _noteUntil) NoteObject.SetActive(false);
    }

    private void OnPauseChanged(bool paused)
    {
        if (PauseCanvas != null) PauseCanvas.Enabled = paused;
        // The switches read the store each time the card opens: the first opening shows the stored values too.
        if (paused) Switches?.ShowStored();
        if (Menu != null && Shell != null)
        {
            if (paused) { Shell.OpenMenu(Menu); Menu.FocusOn(ResumeButton); }
            else
            {
                Shell.SettingsView?.Hide();
                Shell.Dialog?.Hide();
                Shell.CloseMenu(Menu);
            }
        }
        if (Hint != null)
            Hint.Value = World.Pause.Reason == PauseReason.FocusLost ? "The window lost focus" : "Take a breather";
    }

    /// <summary>Builds the screen as an object that survives scene loads.</summary>
    public static PauseScreen Create(World world)
    {
        var root = world.CreateObject(RootName);
        world.KeepAcrossLoads(root);
        var screen = root.AddComponent<PauseScreen>();
        var shell = ShellScreens.Build(world, root.Transform);
        screen.Shell = shell;

        var notes = Ui.CreateCanvas(world, "Notes", 900, root.Transform);
        // In the gap between the top bar and the countdown, narrow enough to miss the buttons beside it,
        // so it covers neither the clock nor the worker in the middle of a wide screen.
        var pill = Ui.CreateImage(notes, "Note", UiShapes.Pill, Palette.Dark.WithAlpha(0.8f));
        pill.RaycastTarget = false;
        pill.RectTransform.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -172f), new Vector2(400f, 84f));
        screen.NoteText = Ui.CreateText(pill, "Text", "", 40f);
        screen.NoteText.RectTransform.Fill(10f);
        screen.NoteObject = pill.SceneObject;
        pill.SceneObject.SetActive(false);

        var canvas = Ui.CreateCanvas(world, "Pause", 1000, root.Transform);
        ShellUi.GrowsFully(canvas);
        screen.PauseCanvas = canvas;
        var backdrop = Ui.CreateImage(canvas, "Backdrop", UiShapes.Rect, Palette.Dark.WithAlpha(0.55f));
        backdrop.RectTransform.Fill();
        backdrop.SceneObject.AddComponent<ResumeOnPress>();

        var card = Ui.CreateImage(canvas, "Card", UiShapes.Panel, Palette.Cream);
        card.RectTransform.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620f, 860f));
        card.SceneObject.AddComponent<FitToArea>();
        var menu = MenuFocus.AddTo(canvas, shell);
        menu.MakeRing(card);
        var title = Ui.CreateText(card, "Title", "Paused", 88f);
        title.Color = Palette.Brown;
        title.OutlineWidth = 0f;
        title.Shadow = false;
        title.RectTransform.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(540f, 110f));
        screen.Hint = Ui.CreateText(card, "Hint", "", 38f);
        screen.Hint.Color = Palette.Brown;
        screen.Hint.Bold = false;
        screen.Hint.OutlineWidth = 0f;
        screen.Hint.Shadow = false;
        screen.Hint.RectTransform.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(540f, 60f));
        screen.SwitchRow = Ui.CreateRect(card, "Switches");
        screen.SwitchRow.Anchor(new Vector2(0.5f, 0.5f), new Vector2(0f, 110f), new Vector2(540f, 140f));
        screen.Switches = PauseSwitches.Build(screen.SwitchRow);

        screen.ResumeButton = Ui.CreateButton(card, "ResumeButton", Palette.Green, ResumeLabel, 60f);
        screen.ResumeButton.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 290f), new Vector2(440f, 140f));
        screen.ResumeButton.OnClick.AddListener(() => world.Pause.Resume());
        var shape = canvas.SceneObject.AddComponent<ShapeLayout>();
        shape.Canvas = canvas;
        // Wide: what the pause is and the switches on the left, the three buttons on the right.
        shape.Wide(card.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1120f, 560f))
            .Wide(title.RectTransform, new Vector2(0.27f, 1f), new Vector2(0f, -70f), new Vector2(520f, 110f))
            .Wide(screen.Hint.RectTransform, new Vector2(0.27f, 1f), new Vector2(0f, -170f), new Vector2(520f, 60f))
            .Wide(screen.SwitchRow, new Vector2(0.27f, 0f), new Vector2(0f, 110f), new Vector2(540f, 140f))
            .Wide(screen.ResumeButton.GetComponent<RectTransform>()!, new Vector2(0.73f, 0.5f), new Vector2(0f, 90f), new Vector2(440f, 140f));
        screen.SettingsButton = Ui.CreateButton(card, "SettingsButton", Palette.Blue, SettingsLabel, 46f);
        screen.SettingsButton.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(-115f, 110f), new Vector2(215f, 120f));
        screen.SettingsButton.OnClick.AddListener(() => shell.SettingsView?.Show());
        screen.QuitButton = Ui.CreateButton(card, "QuitButton", Palette.Orange, QuitLabel, 46f);
        screen.QuitButton.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(115f, 110f), new Vector2(215f, 120f));
        screen.QuitButton.OnClick.AddListener(shell.RequestQuit);
        shape.Wide(screen.SettingsButton.GetComponent<RectTransform>()!, new Vector2(0.73f, 0.5f), new Vector2(-112f, -100f), new Vector2(215f, 120f))
            .Wide(screen.QuitButton.GetComponent<RectTransform>()!, new Vector2(0.73f, 0.5f), new Vector2(112f, -100f), new Vector2(215f, 120f));

        menu.Buttons.Add(screen.Switches.SoundButton);
        menu.Buttons.Add(screen.Switches.VibrationButton);
        menu.Buttons.Add(screen.ResumeButton);
        menu.Buttons.Add(screen.SettingsButton);
        menu.Buttons.Add(screen.QuitButton);
        menu.Back = () => world.Pause.Resume();
        screen.Menu = menu;
        canvas.Enabled = false;
        return screen;
    }

    /// <summary>The backdrop: a press outside the card resumes, and that press goes no further.</summary>
    private sealed class ResumeOnPress : Component, IPointerDownHandler
    {
        void IPointerDownHandler.OnPointerDown(PointerEventData e) => World.Pause.Resume();
    }
}
