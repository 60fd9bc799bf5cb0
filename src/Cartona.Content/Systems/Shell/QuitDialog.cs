/*
 * Asks the player to confirm leaving, on a card over a dimming backdrop. Build creates everything
 * once and leaves the canvas disabled; Show and Hide then switch the canvas and the host's menu
 * stack together, so keyboard and pointer agree on what is open. Stay, the backdrop and the menu's
 * Back action all end in Hide, while Leave goes to the host's Quit.
 */
using System.Numerics;
using Cartona.Content.Look;
using Cartona.Engine;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;

namespace Cartona.Content.Systems.Shell;

/// <summary>
/// The question before leaving a level: "Leave" quits, "Stay" (or Escape, or a press beside the card)
/// goes back to where the player was. Asked once: the window's close button while it shows quits.
/// </summary>
public sealed class QuitDialog : ShellMenuScreen
{
    public const string LeaveLabel = "Leave", StayLabel = "Stay";
    public const int SortOrder = 1200;

    internal Button? LeaveButton, StayButton;

    public void Show()
    {
        // A repeated call while open does nothing, so the menu is not put on the host's stack
        // twice.
        if (View == null || Menu == null || Host == null || IsOpen) return;
        View.Enabled = true;
        Host.OpenMenu(Menu);
        // Focus starts on Stay, so a quick Enter keeps the player in the level.
        Menu.FocusOn(StayButton);
    }

    public void Hide()
    {
        if (View == null || Menu == null || Host == null || !IsOpen) return;
        View.Enabled = false;
        Host.CloseMenu(Menu);
    }

    internal static QuitDialog Build(World world, Transform root, ShellScreens host)
    {
        var dialog = Create<QuitDialog>(world, root, host, "Quit Dialog", SortOrder);
        var canvas = dialog.View!;
        var backdrop = Ui.CreateImage(canvas, "Backdrop", UiShapes.Rect, Palette.Dark.WithAlpha(0.6f));
        backdrop.RectTransform.Fill();
        backdrop.SceneObject.AddComponent<Tap>().Pressed = dialog.Hide;

        var card = ShellUi.Card(canvas.Transform, "Card", new Vector2(680f, 560f), "Leave?");
        var menu = MenuFocus.AddTo(canvas, host);
        menu.MakeRing(card);
        var question = ShellUi.Line(card, "Question", ShellScreens.LeaveQuestion, 44f);
        question.Wrap = true;
        question.RectTransform.Anchor(new Vector2(0.5f, 0.5f), new Vector2(0f, 50f), new Vector2(580f, 150f));
        dialog.StayButton = ShellUi.Button(card, "StayButton", StayLabel, Palette.Green, -150f, new Vector2(270f, 130f));
        // The shared helper centres a button on the card, so both are moved sideways here: centres
        // at -150 and 150 with a width of 270 leave 30 between them.
        dialog.StayButton.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-150f, -150f);
        dialog.LeaveButton = ShellUi.Button(card, "LeaveButton", LeaveLabel, Palette.Red, -150f, new Vector2(270f, 130f));
        dialog.LeaveButton.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(150f, -150f);
        dialog.StayButton.OnClick.AddListener(dialog.Hide);
        dialog.LeaveButton.OnClick.AddListener(host.Quit);

        // List order is the order in which the focus ring steps: Stay, then Leave.
        menu.Buttons.Add(dialog.StayButton);
        menu.Buttons.Add(dialog.LeaveButton);
        menu.Back = dialog.Hide;
        // Show and Hide return early until Menu is set.
        dialog.Menu = menu;
        canvas.Enabled = false;
        return dialog;
    }
}

/// <summary>A press on an element that is not a button (a backdrop) runs an action.</summary>
public sealed class Tap : Component, IPointerDownHandler
{
    /// <summary>
    /// Runs as the pointer goes down, without waiting for the release.
    /// </summary>
    public Action? Pressed;
    protected override bool UpdatesWhilePaused => true;
    void IPointerDownHandler.OnPointerDown(PointerEventData e) => Pressed?.Invoke();
}
