using System.Numerics;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;

namespace Cartona.Content.Systems.Shell;

/// <summary>
/// Keeps a card whole on screen: when the canvas area (the screen in canvas units, which a larger
/// interface size makes smaller) has no room for the card's designed size, the card is scaled down
/// evenly until it fits with a margin, so nothing on it is cut off; with room it stays at full size.
/// </summary>
public sealed class FitToArea : Component
{
    public float Margin = 24f;

    protected override bool UpdatesWhilePaused => true;

    protected override void OnUpdate()
    {
        var rt = GetComponent<RectTransform>();
        var canvas = rt?.Canvas;
        if (rt == null || canvas == null || !(canvas.ScaleFactor > 0f)) return;
        var area = World.Input.ScreenSize / canvas.ScaleFactor - new Vector2(2f * Margin);
        var size = rt.SizeDelta;
        float k = size.X > 0f && size.Y > 0f ? MathF.Min(1f, MathF.Min(area.X / size.X, area.Y / size.Y)) : 1f;
        if (!(k > 0.05f)) k = 0.05f;
        var scale = new Vector3(k, k, 1f);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }
}

/// <summary>Pieces the shell's screens share: a cream card with a brown title, and plain brown lines on it.</summary>
public static class ShellUi
{
    /// <summary>The shell's screens fit or page themselves, so they take the player's interface size all the way.</summary>
    public static void GrowsFully(Canvas canvas)
    {
        if (canvas.GetComponent<CanvasScaler>() is { } scaler) scaler.MinShortSide = 0f;
    }

    public static Image Card(Transform parent, string name, Vector2 size, string title)
    {
        var card = Ui.CreateImage(parent, name, UiShapes.Panel, Look.Palette.Cream);
        card.RectTransform.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        card.SceneObject.AddComponent<FitToArea>();
        var t = Line(card, "Title", title, 80f);
        t.Bold = true;
        t.RectTransform.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(size.X - 80f, 100f));
        return card;
    }

    public static Text Line(Component parent, string name, string value, float size, TextAlign align = TextAlign.Center)
    {
        var t = Ui.CreateText(parent, name, value, size, align);
        t.Color = Look.Palette.Brown;
        t.Bold = false;
        t.OutlineWidth = 0f;
        t.Shadow = false;
        return t;
    }

    /// <summary>A chunky labelled button centred at <paramref name="y"/> below the card's middle line.</summary>
    public static Button Button(Component parent, string name, string label, Cartona.Engine.Rendering.Color color, float y, Vector2 size, float fontSize = 52f)
    {
        var b = Ui.CreateButton(parent, name, color, label, fontSize);
        b.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0.5f), new Vector2(0f, y), size);
        return b;
    }
}
