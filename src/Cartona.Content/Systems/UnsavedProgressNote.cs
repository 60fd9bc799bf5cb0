using Cartona.Content.Look;
using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;

namespace Cartona.Content.Systems;

/// <summary>
/// A small note near the top of the screen, over everything and for the whole run, when the progress
/// store cannot save: the player should know before playing, not find out at the next start. The log
/// says why.
/// </summary>
public static class UnsavedProgressNote
{
    public const string ObjectName = "Unsaved Progress Note";
    public const string Message = "Progress will not be saved";

    /// <summary>Above the fade cover, so it shows through scene changes too.</summary>
    public const int SortOrder = SystemsTemplate.FadeSortOrder + 10;

    public static SceneObject Show(World world)
    {
        var canvas = Ui.CreateCanvas(world, ObjectName, SortOrder);
        world.KeepAcrossLoads(canvas.SceneObject);
        canvas.SceneObject.AddComponent<RectTransform>().Fill();
        var pill = Ui.CreateImage(canvas, "Pill", UiShapes.Pill, Palette.Red.WithAlpha(0.85f));
        pill.RaycastTarget = false; // a note, never something that takes the player's touches
        // Under the top bar of the level screens, clear of the controls at the foot.
        pill.RectTransform.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -196f), new Vector2(560f, 52f)).Pivot = new Vector2(0.5f, 1f);
        var text = Ui.CreateText(pill, "Text", Message, 32f);
        text.Color = Palette.Cream;
        text.RectTransform.Fill(8f);
        return canvas.SceneObject;
    }
}
