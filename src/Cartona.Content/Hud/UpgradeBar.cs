using System.Numerics;
using Cartona.Engine.UI;

namespace Cartona.Content.Hud;

/// <summary>
/// Lays an upgrade button's parts out as a card (the title on top, the icon, the level, the cost at the foot)
/// or as a bar for the HUD's stacked arrangement (the icon at the left, the title over the level, the cost at
/// the right), so that three of them fit a narrow screen at their full text size.
/// </summary>
public static class UpgradeBar
{
    public static void Arrange(RectTransform button, bool bar, bool landscape)
    {
        var size = landscape ? HudRows.BarSizeLandscape : HudRows.BarSize;
        float words = size.X - 110f - 150f;
        Place(button, "Title", bar
            ? (new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(110f, 20f), new Vector2(words, 52f))
            : (new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -42f), new Vector2(280f, 60f)));
        Place(button, "Icon", bar
            ? (new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(58f, 0f), new Vector2(80f, 80f))
            : (new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 34f), new Vector2(96f, 96f)));
        Place(button, "Level", bar
            ? (new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(110f, -28f), new Vector2(words, 40f))
            : (new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 106f), new Vector2(280f, 44f)));
        Place(button, "Coin", bar
            ? (new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-126f, 0f), new Vector2(48f, 48f))
            : (new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-62f, 52f), new Vector2(58f, 58f)));
        Place(button, "Cost", bar
            ? (new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(-98f, 0f), new Vector2(84f, 56f))
            : (new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(48f, 52f), new Vector2(150f, 60f)));
        Place(button, "Max", bar
            ? (new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-80f, 0f), new Vector2(140f, 70f))
            : (new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(260f, 80f)));
    }

    private static void Place(RectTransform button, string part, (Vector2 Anchor, Vector2 Pivot, Vector2 At, Vector2 Size) p)
    {
        if (button.Transform.Find(part)?.SceneObject.GetComponent<RectTransform>() is not { } rt) return;
        rt.Anchor(p.Anchor, p.At, p.Size).Pivot = p.Pivot;
    }
}
