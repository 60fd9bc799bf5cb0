using System.Numerics;
using Cartona.Content.Look;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;

namespace Cartona.Content.Onboarding;

/// <summary>What every dialog character is drawn from, in either kind of level: flat shape parts and a speech bubble.</summary>
internal static class DialogPieces
{
    /// <summary>One flat part of a character's bust, placed from the bust's middle.</summary>
    public static void Part(Transform root, string name, string shape, Color color, Vector2 at, Vector2 size, float tilt = 0f)
    {
        var img = Ui.CreateImage(root, name, shape, color);
        img.RaycastTarget = false;
        img.RectTransform.Anchor(new Vector2(0.5f, 0.5f), at, size);
        if (tilt != 0f) img.Transform.LocalEulerAngles = new Vector3(0f, 0f, tilt);
    }

    /// <summary>
    /// A speech bubble that pops from nothing (its scale starts at zero), holding the line in wrapped brown
    /// text; <paramref name="lineOffset"/> and <paramref name="lineInset"/> keep the bubble's foot free for
    /// the prompt, so a three-line speech never runs into it.
    /// </summary>
    public static (Image Bubble, Text Line) Bubble(RectTransform root, string line, float fontSize, Vector2 at, Vector2 size,
        Vector2 lineOffset, Vector2 lineInset)
    {
        var bubble = Ui.CreateImage(root, "Bubble", UiShapes.Panel, Palette.Cream);
        bubble.RaycastTarget = false;
        bubble.RectTransform.Anchor(new Vector2(0.5f, 1f), at, size).FitWidthMargin = Ui.ScreenMargin;
        bubble.Transform.LocalScale = Vector3.Zero;
        var text = Ui.CreateText(bubble, "Line", line, fontSize);
        text.Color = Palette.Brown;
        text.OutlineWidth = 0f;
        text.Shadow = false;
        text.Wrap = true;
        text.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), lineOffset, lineInset);
        return (bubble, text);
    }
}
