using Cartona.Content.Look;
using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.Tweens;
using Cartona.Engine.UI;
using Zemko.Cartona;
using Zemko.Cartona.Upgrades;

namespace Cartona.Content.Hud;

/// <summary>
/// The tutorial level's hints: a bobbing arrow over each of its six items, the two lines that teach
/// picking up and delivering, and a pointing hand at each upgrade button for the upgrade lesson.
/// </summary>
public static class TutorialSetup
{
    public const string PickUpHint = "Stand still next to the chair to pick it up";
    public const string DeliverHint = "Carry it to the truck!";

    /// <summary>
    /// Height of an arrow's tip above its item's origin, in metres: clear of the tallest of the six (the
    /// chair's back), and no higher, since the overview looks down at a slant and a higher arrow drifts off
    /// its piece on screen.
    /// </summary>
    private const float ArrowHeight = 1.2f;

    public static TutorialManager Build(World world, LoadingHudParts hud, IReadOnlyList<PickUpItems?> items)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(items);

        var obj = world.CreateObject("Tutorial");
        obj.SetActive(false); // wired first; the tutorial reads its parts when it wakes
        var tutorial = obj.AddComponent<TutorialManager>();
        tutorial._joystickCanvas = hud.JoystickCanvas;
        tutorial._startButton = hud.StartButton.SceneObject;
        tutorial._upgradesPanel = hud.Ui._upgradePanelAnimator;

        var arrows = world.CreateObject("Arrows", obj.Transform);
        tutorial._arrowParentTutorial = arrows;
        var paint = new Material("Tutorial Arrow", Palette.Yellow);
        for (int i = 0; i < TutorialManager.TutorialItems && i < items.Count; i++)
        {
            var item = items[i];
            tutorial._pickUpItems[i] = item;
            if (item == null) continue;
            tutorial._arrowTutorials[i] = Arrow(world, arrows.Transform, paint, item.Transform.Position + new Vector3(0f, ArrowHeight, 0f));
        }
        arrows.SetActive(false); // shown with the item highlights

        var canvas = hud.Ui.SceneObject.GetComponent<Canvas>()!;
        tutorial._pickRestSeatTutorial = Hint(canvas, "Pick Up Hint", PickUpHint, GameIcons.Hand);
        tutorial._dropItemTutorial = Hint(canvas, "Deliver Hint", DeliverHint, GameIcons.Arrow);
        obj.AddComponent<TutorialHintLayout>().Hints =
            [tutorial._pickRestSeatTutorial.GetComponent<RectTransform>(), tutorial._dropItemTutorial.GetComponent<RectTransform>()];

        tutorial._workerUpgrade = Pointer(hud.Worker);
        tutorial._speedUpgrade = Pointer(hud.Speed);
        tutorial._timerUpgrade = Pointer(hud.Timer);

        obj.SetActive(true);
        return tutorial;
    }

    private static SceneObject Arrow(World world, Transform parent, Material paint, Vector3 tip)
    {
        var arrow = world.CreateObject("Arrow", parent);
        arrow.Transform.Position = tip;
        var head = world.CreateObject("Head", arrow.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 0.18f, 0f);
        head.Transform.LocalEulerAngles = new Vector3(180f, 0f, 0f); // point down at the item
        head.Transform.LocalScale = new Vector3(0.42f, 0.36f, 0.42f);
        var headRenderer = head.AddComponent<MeshRenderer>();
        headRenderer.Mesh = Mesh.Cone;
        headRenderer.Material = paint;
        var shaft = world.CreateObject("Shaft", arrow.Transform);
        shaft.Transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
        shaft.Transform.LocalScale = new Vector3(0.16f, 0.5f, 0.16f);
        var shaftRenderer = shaft.AddComponent<MeshRenderer>();
        shaftRenderer.Mesh = Mesh.Cylinder;
        shaftRenderer.Material = paint;
        arrow.Transform.TweenMoveY(tip.Y + 0.2f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        return arrow;
    }

    private static SceneObject Hint(Canvas canvas, string name, string line, string icon)
    {
        var panel = Ui.CreateImage(canvas, name, UiShapes.Pill, Palette.Dark.WithAlpha(0.78f));
        panel.RaycastTarget = false;
        // Placed by the window's shape (TutorialHintLayout).
        panel.RectTransform.SizeDelta = TutorialHintLayout.Size;
        var glyph = Ui.CreateImage(panel, "Icon", icon, Palette.Yellow);
        glyph.RaycastTarget = false;
        glyph.RectTransform.Anchor(new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(74f, 74f));
        var text = Ui.CreateText(panel, "Text", line, 42f);
        // Stretched over the panel beside the glyph, so a panel narrowed to the screen wraps the line in two.
        text.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(60f, 0f), new Vector2(-170f, -20f));
        text.Wrap = true;
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    private static OnBoardUpgradeButtons Pointer(Upgrades upgrade)
    {
        var button = upgrade._buttonData.button;
        if (button == null) return new OnBoardUpgradeButtons();
        var hand = Ui.CreateImage(button, "Pointer", GameIcons.Hand, Palette.Cream);
        hand.RaycastTarget = false;
        var rt = hand.RectTransform;
        // The icon's finger points up from its left side: turned half round it points down, and moved
        // left by that side's offset its tip comes down on the middle of the button's top edge.
        rt.Anchor(new Vector2(0.5f, 1f), new Vector2(-22f, 45f), new Vector2(130f, 130f));
        hand.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);
        var rest = rt.AnchoredPosition;
        button.SceneObject.World.Tweens.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, rest + new Vector2(0f, 30f), 0.5f)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetStill().SetTarget(rt);
        hand.SceneObject.SetActive(false);
        return new OnBoardUpgradeButtons { Button = button, Tutorial = hand.SceneObject };
    }
}
