using Cartona.Content.Look;
using System.Numerics;
using Cartona.Content.Onboarding;
using Cartona.Content.Systems;
using Cartona.Engine;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;
using Zemko.Cartona;
using Zemko.Cartona.Decoration;

namespace Cartona.Content.Decorating;

/// <summary>
/// Builds the decorating HUD: the level's name and the region on a top bar, the card tray along the
/// bottom, Next and Done in its place, the view's rotate and zoom buttons, the settings button, the
/// wrong-place message and, on the first decorating level, the drag and drop hints.
/// </summary>
internal static class DecoratingHud
{
    public const int SortOrder = 10;
    public const float TrayHeight = 270f;
    /// <summary>Canvas units of the tray's width its scroll arrows keep beside the cards.</summary>
    public const float TrayArrowsWidth = 150f;
    /// <summary>Canvas units from the screen's top to the bottom of the title banner, with a little air.</summary>
    public const float BannerClear = 30f + 120f + 14f;

    /// <summary>Short side, canvas units, the decorating HUD keeps when the interface is made larger.</summary>
    public const float MinShortSide = 540f;

    public static UI_DecoratingCanvas Build(World world, string scene, int regions, bool tutorial, DecoratingSettings settings, GameAssets assets,
        CardsCollection[] cards)
    {
        var canvas = Ui.CreateCanvas(world, "HUD", SortOrder);
        // Grows to 200 % in a 1280 x 720 or a 720 x 1280 window; a smaller window stops earlier. On a wide screen
        // the tray, the turn buttons above it and the top bar would stack past the short height, so there the
        // turn buttons and the sound button join the top bar in one row, and the tray is drawn smaller to keep
        // to its share of the height (DecoratingHudLayout, which also frames the room between them); the bar and
        // the hint narrow to the screen and their labels shrink to fit.
        if (canvas.GetComponent<CanvasScaler>() is { } scaler) scaler.MinShortSide = MinShortSide;
        var root = canvas.SceneObject;
        var group = root.AddComponent<CanvasGroup>();

        // Top bar: name and region.
        var bar = Ui.CreateImage(canvas, "TopBar", UiShapes.Panel, Palette.Cream);
        var barRect = bar.RectTransform.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(900f, 120f));
        barRect.Pivot = new Vector2(0.5f, 1f);
        barRect.FitWidthMargin = Ui.ScreenMargin;
        // The name and the region share the bar by fractions, so a bar narrowed by a larger interface
        // size narrows both and each label shrinks into its own part rather than into the other.
        var title = Ui.CreateText(bar, "Title", scene, 46f, TextAlign.Left);
        title.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0.6f, 0.5f), new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(-50f, 90f));
        var regionText = Ui.CreateText(bar, "Region", "", 40f, TextAlign.Right);
        regionText.Color = Palette.Orange;
        regionText.RectTransform.Set(new Vector2(0.6f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(-50f, 80f));
        var label = root.AddComponent<RegionLabel>();
        label.Label = regionText;
        label.Regions = regions;

        var settingsButton = Ui.CreateButton(canvas, "SettingsButton", Palette.Blue, shape: UiShapes.Circle);
        settingsButton.GetComponent<RectTransform>()!.Anchor(new Vector2(1f, 1f), new Vector2(-90f, -210f), new Vector2(110f, 110f));
        var gear = Ui.CreateImage(settingsButton.Transform, "Icon", GameIcons.SoundOn, Palette.Cream);
        gear.RaycastTarget = false;
        gear.RectTransform.Fill(24f);
        var soundSwitch = settingsButton.SceneObject.AddComponent<SoundSwitch>();
        soundSwitch.Icon = gear;
        settingsButton.OnClick.AddListener(soundSwitch.Toggle);

        // The tray.
        var tray = Ui.CreateImage(canvas, "Tray", UiShapes.Panel, Palette.Dark.WithAlpha(0.55f));
        tray.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(-40f, TrayHeight));
        var content = Ui.CreateRect(tray, "Cards");
        content.Stretch(Vector2.Zero, Vector2.One, 0f);
        content.SizeDelta = new Vector2(-TrayArrowsWidth, -30f);
        var row = content.SceneObject.AddComponent<CardTray>();
        row.CardWidth = DecoratingItems.CardSize;
        var left = Ui.CreateButton(tray, "Left", Palette.Orange, shape: UiShapes.Circle);
        // Centred in the strip the cards' row leaves at either end, so a full row never runs under an arrow.
        left.GetComponent<RectTransform>()!.Anchor(new Vector2(0f, 0.5f), new Vector2(TrayArrowsWidth * 0.25f, 0f), new Vector2(64f, 64f)).Pivot = new Vector2(0.5f, 0.5f);
        left.OnClick.AddListener(() => row.Scroll(-1));
        Arrow(left, 180f);
        var right = Ui.CreateButton(tray, "Right", Palette.Orange, shape: UiShapes.Circle);
        right.GetComponent<RectTransform>()!.Anchor(new Vector2(1f, 0.5f), new Vector2(-TrayArrowsWidth * 0.25f, 0f), new Vector2(64f, 64f)).Pivot = new Vector2(0.5f, 0.5f);
        right.OnClick.AddListener(() => row.Scroll(1));
        Arrow(right, 0f);
        row.LeftArrow = left.SceneObject;
        row.RightArrow = right.SceneObject;

        var next = Ui.CreateButton(canvas, "NextButton", Palette.Orange, "Next", 60f);
        next.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(440f, 135f));
        var done = Ui.CreateButton(canvas, "DoneButton", Palette.Green, "Done", 60f);
        done.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(440f, 135f));
        var check = Ui.CreateImage(done.Transform, "Check", GameIcons.Check, Palette.Cream);
        check.RaycastTarget = false;
        check.RectTransform.Anchor(new Vector2(0f, 0.5f), new Vector2(50f, 4f), new Vector2(64f, 64f));

        // The view's turn buttons sit either side just above the tray; zoom sits above the right one.
        var rotate = Ui.CreateRect(canvas, "RotateButtons");
        rotate.Stretch(Vector2.Zero, new Vector2(1f, 0f));
        rotate.SizeDelta = new Vector2(0f, 130f);
        rotate.Pivot = new Vector2(0.5f, 0f);
        rotate.AnchoredPosition = new Vector2(0f, TrayHeight + 40f);
        var hud = root.AddComponent<UI_DecoratingCanvas>();
        var turnLeft = Ui.CreateButton(rotate, "RotateLeft", Palette.Blue, shape: UiShapes.Circle);
        turnLeft.GetComponent<RectTransform>()!.Anchor(new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(120f, 120f));
        IconOn(turnLeft, GameIcons.RotateLeft);
        turnLeft.OnClick.AddListener(() => hud.RotateButton(-1));
        var turnRight = Ui.CreateButton(rotate, "RotateRight", Palette.Blue, shape: UiShapes.Circle);
        turnRight.GetComponent<RectTransform>()!.Anchor(new Vector2(1f, 0.5f), new Vector2(-90f, 0f), new Vector2(120f, 120f));
        IconOn(turnRight, GameIcons.RotateRight);
        turnRight.OnClick.AddListener(() => hud.RotateButton(1));

        var zoomIn = Ui.CreateButton(canvas, "ZoomIn", Palette.Yellow, shape: UiShapes.Circle);
        zoomIn.GetComponent<RectTransform>()!.Anchor(new Vector2(1f, 0f), new Vector2(-90f, TrayHeight + 240f), new Vector2(110f, 110f));
        IconOn(zoomIn, GameIcons.ZoomIn);
        zoomIn.OnClick.AddListener(hud.ZoomIn);
        var zoomOut = Ui.CreateButton(canvas, "ZoomOut", Palette.Yellow, shape: UiShapes.Circle);
        zoomOut.GetComponent<RectTransform>()!.Anchor(new Vector2(1f, 0f), new Vector2(-90f, TrayHeight + 240f), new Vector2(110f, 110f));
        IconOn(zoomOut, GameIcons.ZoomOut);
        zoomOut.OnClick.AddListener(hud.ZoomOut);
        zoomIn.SceneObject.SetActive(false);
        zoomOut.SceneObject.SetActive(false);

        // Sized so that the message's swell to 1.2 still fits across an upright screen.
        var wrong = Ui.CreateText(canvas, "WrongArea", "Not there! Use the bright room", 48f);
        wrong.Color = Palette.Red;
        wrong.RectTransform.Anchor(new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(860f, 100f));
        wrong.SceneObject.SetActive(false);

        hud._canvasGroup = group;
        hud._settingsButton = settingsButton.SceneObject;
        hud._doneButton = done;
        hud._nextButton = next;
        hud._rotateButtons = rotate.SceneObject;
        hud._itemsPanel = tray.SceneObject;
        hud._zoomButtons = new ZoomButtons { ZoomIn = zoomIn.SceneObject, ZoomOut = zoomOut.SceneObject };
        hud._wrongArea_text = wrong;
        hud._zoomInState = assets.ZoomedIn;
        hud._settings = settings;

        var cardManager = root.AddComponent<CardManager>();
        cardManager._cardsPerRegion = cards;
        cardManager._cardsParent = content;
        cardManager._settings = settings;

        var layout = root.AddComponent<DecoratingHudLayout>();
        layout.Bar = barRect;
        layout.Title = title;
        layout.Tray = tray.RectTransform;
        layout.Region = regionText;
        layout.Sound = settingsButton.GetComponent<RectTransform>();
        layout.Rotate = rotate;
        layout.TurnLeft = turnLeft.GetComponent<RectTransform>();
        layout.TurnRight = turnRight.GetComponent<RectTransform>();
        layout.ZoomIn = zoomIn.GetComponent<RectTransform>();
        layout.ZoomOut = zoomOut.GetComponent<RectTransform>();

        if (tutorial) layout.Hints = Tutorial(canvas, tray.SceneObject);
        return hud;
    }

    private static PlaceByAspect Tutorial(Canvas canvas, SceneObject tray)
    {
        var obj = Ui.CreateRect(canvas, "Tutorial");
        obj.Fill();
        // The hints speak of the cards, so they show only while the tray does (not under the greeting).
        var shown = obj.SceneObject.AddComponent<ShownWith>();
        shown.Group = obj.SceneObject.AddComponent<CanvasGroup>();
        shown.Group.Alpha = 0f;
        shown.Other = tray;
        var tutorial = obj.SceneObject.AddComponent<DecoratingTutorial>();
        tutorial._dragTutorial = Hint(obj, "DragHint", "Drag a card up into the room", TrayHeight + 200f);
        tutorial._dropTutorial = Hint(obj, "DropHint", "Let go on the bright floor, or by a wall for pictures", TrayHeight + 200f);
        tutorial._dropTutorial.SetActive(false);
        // Upright, the hints sit above the turn buttons; wide, the turn buttons are far apart and the
        // hints go down to the tray's edge, off the room's floor.
        var place = obj.SceneObject.AddComponent<PlaceByAspect>();
        place.Portrait = new Vector2(0f, TrayHeight + 200f);
        place.Landscape = new Vector2(0f, TrayHeight + 80f);
        place.Targets.Add(tutorial._dragTutorial.GetComponent<RectTransform>()!);
        place.Targets.Add(tutorial._dropTutorial.GetComponent<RectTransform>()!);
        return place;
    }

    private static SceneObject Hint(RectTransform parent, string name, string line, float y)
    {
        var pill = Ui.CreateImage(parent, name, UiShapes.Pill, Palette.Dark.WithAlpha(0.7f));
        pill.RaycastTarget = false;
        pill.RectTransform.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(900f, 90f)).FitWidthMargin = Ui.ScreenMargin;
        var text = Ui.CreateText(pill, "Line", line, 40f);
        text.RectTransform.Fill(14f);
        var hand = Ui.CreateImage(pill, "Hand", GameIcons.Hand, Palette.Cream);
        hand.RaycastTarget = false;
        hand.RectTransform.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, -70f), new Vector2(90f, 90f));
        return pill.SceneObject;
    }

    /// <summary>
    /// The inset of 24 leaves the button's own colour showing as a rim around the icon.
    /// </summary>
    private static void IconOn(Button button, string shape)
    {
        var icon = Ui.CreateImage(button.Transform, "Icon", shape, Palette.Cream);
        icon.RaycastTarget = false;
        icon.RectTransform.Fill(24f);
    }

    /// <summary>
    /// One picture serves both directions: unturned it points right, and a turn of 180 degrees
    /// makes it point left.
    /// </summary>
    private static void Arrow(Button button, float turn)
    {
        var icon = Ui.CreateImage(button.Transform, "Icon", GameIcons.Arrow, Palette.Cream);
        icon.RaycastTarget = false;
        icon.RectTransform.Fill(14f);
        icon.Transform.LocalEulerAngles = new Vector3(0f, 0f, turn);
    }
}

/// <summary>Fades its group in and out with another object's being shown, without switching its own object off.</summary>
public sealed class ShownWith : Component
{
    /// <summary>
    /// With no Group the update does nothing, while a missing Other counts as hidden.
    /// </summary>
    public CanvasGroup? Group;
    public SceneObject? Other;

    /// <summary>
    /// Alpha jumps straight between 0 and 1. The component's own object stays active because
    /// switching it off would stop this update, and nothing here could then bring the group back.
    /// </summary>
    protected override void OnLateUpdate()
    {
        if (Group == null) return;
        // ActiveInHierarchy also turns false when a parent of the other object is switched off.
        float alpha = Other != null && Other.ActiveInHierarchy ? 1f : 0f;
        if (Group.Alpha != alpha) Group.Alpha = alpha;
    }
}

/// <summary>The settings button of the decorating HUD: sound on or off, kept with the stored switch.</summary>
public sealed class SoundSwitch : Component
{
    public Image? Icon;

    protected override void OnStart() => Show();

    public void Toggle()
    {
        var progress = StoredProgress.For(World);
        bool on = progress.Get(StoredKeys.Sound, 1) == 0;
        progress.Set(StoredKeys.Sound, on ? 1 : 0);
        SoundManager.Singleton?.ToggleSound(on);
        Show();
    }

    private void Show()
    {
        if (Icon != null) Icon.Shape = StoredProgress.For(World).Get(StoredKeys.Sound, 1) == 0 ? GameIcons.SoundOff : GameIcons.SoundOn;
    }
}
