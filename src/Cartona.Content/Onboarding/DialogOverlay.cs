using Cartona.Content.Look;
using System.Numerics;
using Cartona.Content.Characters;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;
using Zemko.Cartona;
using Zemko.Cartona.Dialogs;

namespace Cartona.Content.Onboarding;

/// <summary>
/// Calls an action when the pointer is pressed on this element: a tap, not a full click. At a desk Enter,
/// Space or the pad's south button count as that tap whenever a tap could reach the element (it is shown
/// and no group above it lets taps through), so whatever guards the tap guards the key too.
/// </summary>
public sealed class PointerPressRelay : Component, IPointerDownHandler
{
    public Action? Pressed;

    public void OnPointerDown(PointerEventData eventData) => Pressed?.Invoke();

    protected override void OnUpdate()
    {
        if (Pressed == null || !DesktopPresses.ActionPressed(World.Input) || !TapReaches()) return;
        Pressed();
    }

    private bool TapReaches()
    {
        var canvas = GetComponentInParent<Canvas>();
        if (canvas != null && !canvas.IsShown) return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group == null) continue;
            if (!group.BlocksRaycasts) return false;
            if (group.IgnoreParentGroups) break;
        }
        return true;
    }
}

/// <summary>
/// Builds the loading level's dialog overlay: a screen canvas whose group catches taps while a dialog
/// runs, a full-screen continue target, and characters drawn from simple shapes that rise from below
/// the screen with a speech bubble over their heads.
/// </summary>
public static class DialogOverlay
{
    public const int SortOrder = 30;

    /// <summary>Local height of a character's picture while it waits below the screen.</summary>
    public const float HiddenHeight = -1500f;

    public const string CanvasName = "Dialog Canvas";

    /// <summary>Height of a speech bubble's foot and of the bubble, from the top of its character's picture.</summary>
    private const float BubbleBottom = 20f, BubbleHeight = 300f;

    /// <summary>
    /// The overlay with its manager: the onboarding manager (intro and time-out chains) when
    /// <paramref name="onboarding"/> is set, else the intro-only manager.
    /// </summary>
    public static DialogChainManager Build(World world, bool onboarding, OnBoardingSettings settings)
    {
        return world.Build(() =>
        {
            var canvas = Ui.CreateCanvas(world, CanvasName, SortOrder);
            var group = canvas.SceneObject.AddComponent<CanvasGroup>();

            var tap = Ui.CreateImage(canvas, "Continue Button", UiShapes.Rect, new Color(0f, 0f, 0f, 0.001f));
            tap.RectTransform.Fill();
            var relay = tap.SceneObject.AddComponent<PointerPressRelay>();

            var stage = DialogStage.Build(canvas);
            var intro = Chain(stage, "Intro", DialogLines.IntroFor(onboarding ? 0 : LoadingLevelNumber(world)));
            DialogChainManager manager;
            if (onboarding)
            {
                var m = canvas.SceneObject.AddComponent<OnBoardingDialogManager>();
                m._finalDialogCharacter = Chain(stage, "Time Out", DialogLines.TimeOut)[0];
                m._settings = settings;
                manager = m;
            }
            else
            {
                manager = canvas.SceneObject.AddComponent<DialogManager>();
            }
            manager._canvasGroup = group;
            manager._continueButton = tap.SceneObject;
            manager._startingDialogCharacters = intro;
            relay.Pressed = manager.OnContinueButtonClick;
            return manager;
        });
    }

    /// <summary>
    /// Where the scene being built stands among the sequence's loading levels: 0 for the first (the
    /// tutorial), 1 for the next; 0 outside a loading scene of the sequence.
    /// </summary>
    private static int LoadingLevelNumber(World world)
    {
        string scene = world.Scenes.ActiveSceneName;
        int number = 0;
        foreach (var name in world.Scenes.SceneNames)
        {
            if (!name.StartsWith("Picking Level", StringComparison.Ordinal)) continue;
            if (name == scene) return number;
            number++;
        }
        return 0;
    }

    /// <summary>One character per line, each linked to the next.</summary>
    private static DialogCharacter[] Chain(Transform canvas, string name, DialogLines.Line[] lines)
    {
        var characters = new DialogCharacter[lines.Length];
        for (int i = 0; i < lines.Length; i++)
            characters[i] = Character(canvas, $"{name} {i + 1}", lines[i], rightSide: i % 2 == 1);
        for (int i = 0; i + 1 < characters.Length; i++) characters[i]._nextDialogCharacter = characters[i + 1];
        return characters;
    }


    private static DialogCharacter Character(Transform canvas, string name, DialogLines.Line line, bool rightSide)
    {
        var look = line.Speaker == DialogSpeaker.Boss ? WorkerLook.Player : WorkerLook.Customer;
        float x = rightSide ? 190f : -190f;
        var root = Ui.CreateRect(canvas, name);
        root.Anchor(new Vector2(0.5f, 0.5f), new Vector2(x, HiddenHeight), new Vector2(560f, 640f));
        var character = root.SceneObject.AddComponent<DialogCharacter>();
        character._characterBody = root;
        DrawFigure(root.Transform, look);

        var (bubble, _) = DialogPieces.Bubble(root, line.Text, 46f, new Vector2(-x * 0.6f, BubbleBottom + BubbleHeight), new Vector2(820f, BubbleHeight),
            new Vector2(0f, 25f), new Vector2(-72f, -110f));
        character._dialogBox = bubble.RectTransform;

        // In the bubble's foot, which its line leaves free (BubbleBottom up to BubbleBottom + 80).
        var prompt = Ui.CreateText(root, "Continue", "Tap to continue", 34f);
        prompt.Color = Palette.Orange;
        prompt.OutlineWidth = 0f;
        prompt.Shadow = false;
        prompt.RectTransform.Anchor(new Vector2(0.5f, 1f), new Vector2(-x * 0.6f, BubbleBottom + 68f), new Vector2(600f, 52f)).FitWidthMargin = Ui.ScreenMargin;
        prompt.SceneObject.SetActive(false);
        character._continueText = prompt.SceneObject;
        return character;
    }

    /// <summary>A friendly bust: shoulders in the shirt colour, a round face with eyes, cheeks and a smile, a cap or hair.</summary>
    private static void DrawFigure(Transform root, WorkerLook look)
    {
        Part(root, "Body", UiShapes.Pill, look.HasOveralls ? look.Overalls : look.Shirt, new Vector2(0f, -200f), new Vector2(440f, 420f));
        if (look.HasOveralls) Part(root, "Shirt", UiShapes.Pill, look.Shirt, new Vector2(0f, -40f), new Vector2(300f, 150f));
        Part(root, "Head", UiShapes.Circle, look.Skin, new Vector2(0f, 70f), new Vector2(300f, 300f));
        if (look.HasCap)
        {
            Part(root, "Cap", UiShapes.Pill, look.Cap, new Vector2(0f, 190f), new Vector2(300f, 120f));
            Part(root, "Visor", UiShapes.Pill, look.Cap, new Vector2(70f, 150f), new Vector2(240f, 44f));
        }
        else
        {
            Part(root, "Hair", UiShapes.Pill, look.Hair, new Vector2(0f, 195f), new Vector2(320f, 120f));
        }
        Part(root, "Eye L", UiShapes.Circle, look.Eyes, new Vector2(-55f, 80f), new Vector2(34f, 42f));
        Part(root, "Eye R", UiShapes.Circle, look.Eyes, new Vector2(55f, 80f), new Vector2(34f, 42f));
        Part(root, "Cheek L", UiShapes.Circle, look.Cheeks.WithAlpha(0.7f), new Vector2(-90f, 30f), new Vector2(50f, 34f));
        Part(root, "Cheek R", UiShapes.Circle, look.Cheeks.WithAlpha(0.7f), new Vector2(90f, 30f), new Vector2(50f, 34f));
        if (look.HasMustache) Part(root, "Mustache", UiShapes.Pill, look.Hair, new Vector2(0f, 15f), new Vector2(120f, 34f));
        Part(root, "Smile", UiShapes.Pill, Palette.Red, new Vector2(0f, -20f), new Vector2(90f, 26f));
    }

    private static void Part(Transform root, string name, string shape, Color color, Vector2 at, Vector2 size) =>
        DialogPieces.Part(root, name, shape, color, at, size);
}
