/*
 * Builds the customer's dialogs for a decorating level in code and hands them, already wired, to a
 * DecoratingDialogCanvas, which runs them. DecoratingLines holds the spoken text, and each line
 * carries the mood that decides the face drawn beside it. DecoratingDialogs.Build creates the
 * canvas and a full-screen press target, then turns each list of lines into a chain of characters,
 * each linked to the next. The greeting goes over as a whole array, a review only as the first
 * character of its chain, picked by verdict index. A PlaceByAspect component then moves the
 * speakers sideways to suit the screen's shape.
 */
using Cartona.Content.Look;
using System.Numerics;
using Cartona.Content.Characters;
using Cartona.Content.Onboarding;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;
using Zemko.Cartona.Decoration;
using Zemko.Cartona.Dialogs;

namespace Cartona.Content.Decorating;

/// <summary>What the customer says in a decorating level: the greeting, and one review per verdict.</summary>
public static class DecoratingLines
{
    /// <summary>
    /// Figure draws Happy, Delighted and Doubtful by name and leaves Upset to its default branch,
    /// so a mood added here without its own case would get the upset mouth and brows.
    /// </summary>
    public enum Mood { Happy, Delighted, Doubtful, Upset }

    public sealed record Line(Mood Mood, string Text);

    public static readonly Line[] Intro =
    {
        new(Mood.Happy, "Oh, my things are here at last!"),
        new(Mood.Happy, "Could you set them up for me? One part of the room at a time, please."),
    };

    /// <summary>Indexed by verdict: very negative, negative, positive, very positive.</summary>
    public static readonly Line[][] Reviews =
    {
        new Line[] { new(Mood.Upset, "What a mess! Everything is squeezed together. I'm not happy at all.") },
        new Line[] { new(Mood.Doubtful, "Hmm. Some pieces are crammed in badly. It will do, I suppose.") },
        new Line[] { new(Mood.Happy, "That looks nice! Only a couple of things are not quite right.") },
        new Line[]
        {
            new(Mood.Delighted, "Wonderful! Everything is just where it belongs."),
            new(Mood.Delighted, "Thank you, movers! I'll tell all my friends."),
        },
    };
}

/// <summary>
/// Builds the decorating dialog overlay: a full-screen continue target over the level while a dialog
/// runs, the customer's greeting, and the four review characters.
/// </summary>
internal static class DecoratingDialogs
{
    /// <summary>
    /// Higher than the HUD's sort order of 10, so the dialog and its press target lie over the HUD.
    /// </summary>
    public const int SortOrder = 30;
    /// <summary>
    /// Characters are built at this height, far below the centre, so they start out of view.
    /// </summary>
    public const float HiddenHeight = -1500f;
    /// <summary>
    /// The speech bubble sits 160 to the right of its character, so at -160 it lands on the
    /// screen's middle line, and at -560 it moves 400 to the left.
    /// </summary>
    public const float UprightX = -160f, WideX = -560f;

    public static DecoratingDialogCanvas Build(World world)
    {
        var canvas = Ui.CreateCanvas(world, "Decorating Dialogs", SortOrder);
        // Alpha 0.001 makes the image all but invisible, while it still covers the whole canvas to
        // receive a press anywhere.
        var tap = Ui.CreateImage(canvas, "Continue Button", UiShapes.Rect, new Color(0f, 0f, 0f, 0.001f));
        tap.RectTransform.Fill();
        var relay = tap.SceneObject.AddComponent<PointerPressRelay>();

        var manager = canvas.SceneObject.AddComponent<DecoratingDialogCanvas>();
        manager._continueButton = tap.SceneObject;
        var stage = Onboarding.DialogStage.Build(canvas);
        manager._startingDialogCharacters = Chain(stage, "Intro", DecoratingLines.Intro);
        var finals = new DialogCharacter[DecoratingLines.Reviews.Length];
        // Keeps only the head of each chain; later lines are reached through _nextDialogCharacter.
        // Every review therefore needs at least one line, as an empty one would fail at index 0.
        // The array index stays the verdict.
        for (int i = 0; i < finals.Length; i++) finals[i] = Chain(stage, "Review " + i, DecoratingLines.Reviews[i])[0];
        manager._finalCharacterCollection = finals;
        relay.Pressed = manager.OnContinueButtonClick;
        // The customer speaks from the middle of an upright screen and from the left half of a wide one,
        // so the truck or the room the view frames beside them stays in sight; their rise and fall stay theirs.
        var side = canvas.SceneObject.AddComponent<PlaceByAspect>();
        side.Portrait = new Vector2(UprightX, 0f);
        side.Landscape = new Vector2(WideX, 0f);
        side.AcrossOnly = true;
        foreach (var c in manager._startingDialogCharacters) side.Targets.Add(c._characterBody!);
        foreach (var c in finals) side.Targets.Add(c._characterBody!);
        return manager;
    }

    private static DialogCharacter[] Chain(Transform canvas, string name, DecoratingLines.Line[] lines)
    {
        var characters = new DialogCharacter[lines.Length];
        // Names count lines from 1 but verdicts from 0, so the second line of the best review is
        // "Review 3 2".
        for (int i = 0; i < lines.Length; i++) characters[i] = Character(canvas, $"{name} {i + 1}", lines[i]);
        // Stops one short of the end, so the last character gets no successor; two lines make one
        // link, and a single line makes none.
        for (int i = 0; i + 1 < characters.Length; i++) characters[i]._nextDialogCharacter = characters[i + 1];
        return characters;
    }

    private static DialogCharacter Character(Transform canvas, string name, DecoratingLines.Line line)
    {
        var root = Ui.CreateRect(canvas, name);
        // The x here is only the upright starting value, which PlaceByAspect can replace; the
        // hidden y is left to the character's own movement.
        root.Anchor(new Vector2(0.5f, 0.5f), new Vector2(UprightX, HiddenHeight), new Vector2(560f, 640f));
        var character = root.SceneObject.AddComponent<DialogCharacter>();
        // The bubble is a child of this same root, so moving the body carries the figure and its
        // speech together.
        character._characterBody = root;
        Figure(root.Transform, WorkerLook.Customer, line.Mood);

        var (bubble, _) = DialogPieces.Bubble(root, line.Text, 48f, new Vector2(160f, 330f), new Vector2(860f, 340f),
            new Vector2(0f, 28f), new Vector2(-72f, -128f));
        character._dialogBox = bubble.RectTransform;

        var prompt = Ui.CreateText(bubble, "Continue", "Tap to continue", 38f);
        prompt.RectTransform.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(600f, 54f)).FitWidthMargin = Ui.ScreenMargin;
        // Starts hidden and is handed to the character below, which holds it as its continue text.
        prompt.SceneObject.SetActive(false);
        character._continueText = prompt.SceneObject;
        return character;
    }

    /// <summary>The customer's bust, with a face that shows the mood.</summary>
    private static void Figure(Transform root, WorkerLook look, DecoratingLines.Mood mood)
    {
        // The parts overlap, so their order matters: the head comes before the eyes, cheeks and
        // mouth that lie on it.
        Part(root, "Body", UiShapes.Pill, look.Shirt, new Vector2(0f, -200f), new Vector2(430f, 420f));
        Part(root, "Head", UiShapes.Circle, look.Skin, new Vector2(0f, 70f), new Vector2(290f, 290f));
        Part(root, "Hair", UiShapes.Pill, look.Hair, new Vector2(0f, 190f), new Vector2(320f, 120f));
        // Upset eyes are 22 high against a width of 32, which narrows them to a squint; the other
        // moods get tall, open eyes.
        float eyeH = mood == DecoratingLines.Mood.Upset ? 22f : 42f;
        Part(root, "Eye L", UiShapes.Circle, look.Eyes, new Vector2(-52f, 82f), new Vector2(32f, eyeH));
        Part(root, "Eye R", UiShapes.Circle, look.Eyes, new Vector2(52f, 82f), new Vector2(32f, eyeH));
        Part(root, "Cheek L", UiShapes.Circle, look.Cheeks.WithAlpha(0.7f), new Vector2(-88f, 30f), new Vector2(48f, 32f));
        Part(root, "Cheek R", UiShapes.Circle, look.Cheeks.WithAlpha(0.7f), new Vector2(88f, 30f), new Vector2(48f, 32f));
        switch (mood)
        {
            case DecoratingLines.Mood.Delighted:
                Part(root, "Mouth", UiShapes.Circle, Palette.Red, new Vector2(0f, -18f), new Vector2(96f, 60f));
                break;
            case DecoratingLines.Mood.Happy:
                Part(root, "Mouth", UiShapes.Pill, Palette.Red, new Vector2(0f, -20f), new Vector2(90f, 26f));
                break;
            case DecoratingLines.Mood.Doubtful:
                // Shifted 12 to the side, unlike the other mouths, for a lopsided look.
                Part(root, "Mouth", UiShapes.Pill, Palette.Brown, new Vector2(12f, -22f), new Vector2(70f, 16f));
                break;
            default:
                Part(root, "Mouth", UiShapes.Pill, Palette.Brown, new Vector2(0f, -28f), new Vector2(80f, 20f), tilt: 0f);
                // The brows take the hair's colour and tilt by equal and opposite angles, so they
                // mirror each other across the face.
                Part(root, "Brow L", UiShapes.Pill, look.Hair, new Vector2(-52f, 122f), new Vector2(60f, 14f), tilt: -18f);
                Part(root, "Brow R", UiShapes.Pill, look.Hair, new Vector2(52f, 122f), new Vector2(60f, 14f), tilt: 18f);
                break;
        }
    }

    private static void Part(Transform root, string name, string shape, Color color, Vector2 at, Vector2 size, float tilt = 0f) =>
        DialogPieces.Part(root, name, shape, color, at, size, tilt);
}
