using Cartona.Content.Look;
using System.Globalization;
using System.Numerics;
using Cartona.Content.Systems;
using Cartona.Engine;
using Cartona.Engine.Animation;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;
using Zemko.Cartona;
using Zemko.Cartona.Upgrades;

namespace Cartona.Content.Hud;

/// <summary>What the loading level's overlay is made of, for the scene that wires it and for tests.</summary>
public sealed class LoadingHudParts
{
    public required CartonaUI Ui { get; init; }
    public required UI_Settings Settings { get; init; }
    public required Joystick Joystick { get; init; }
    /// <summary>
    /// Disabled when Build returns. Whoever lets the player move has to enable this canvas, as
    /// waking the overlay does not affect it.
    /// </summary>
    public required Canvas JoystickCanvas { get; init; }
    public required UpgradeWorker Worker { get; init; }
    public required UpgradeSpeed Speed { get; init; }
    /// <summary>
    /// Differs from the other two upgrades in also carrying the onboarding flag and the timer
    /// increment, both set in UpgradePanel.
    /// </summary>
    public required UpgradeTimer Timer { get; init; }
    public required Button StartButton { get; init; }
    public required Button HintButton { get; init; }
    public required Button SettingsButton { get; init; }
    public required HudControls Controls { get; init; }
}

/// <summary>
/// Builds the loading level's overlay: counters and buttons along the top, the upgrade panel and the start
/// control at the bottom, the result pictures in the middle, and the joystick on a canvas of its own behind
/// them. Laid out on the portrait reference; the scaler keeps it readable in landscape.
/// </summary>
public static class LoadingHud
{
    /// <summary>
    /// Must stay higher than JoystickSortOrder, or the joystick would be drawn over the buttons and
    /// cards.
    /// </summary>
    public const int SortOrder = 10;
    public const int JoystickSortOrder = 5;

    /// <summary>Seconds the upgrade panel takes to slide in or out.</summary>
    public const float PanelSlideTime = 0.35f;

    /// <summary>The top row's elements, by name, that shrink together when the row lacks width.</summary>
    private static readonly string[] TopRowNames = ["Cash Panel", "Items Panel", "Settings", "Hint"];

    /// <summary>Short side, canvas units, the joystick's canvas keeps when the interface is made larger.</summary>
    public const float StickMinShortSide = 720f;

    /// <summary>Short side, canvas units, the loading HUD keeps when the interface is made larger.</summary>
    public const float HudMinShortSide = 540f;

    /// <summary>Size of the win and time-out cards, in reference units.</summary>
    public static readonly Vector2 ResultSize = new(820f, 390f);

    /// <summary>How far below its place the upgrade panel hides, in reference units.</summary>
    private const float PanelHiddenDrop = 560f;

    public static LoadingHudParts Build(World world, GameAssets assets, bool onboardingLevel = false)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(assets);

        var stickCanvas = Ui.CreateCanvas(world, "Joystick Canvas", JoystickSortOrder);
        stickCanvas.SceneObject.AddComponent<RectTransform>().Fill();
        // The stick is a control, not something to read: it grows only to 150 % in a 720 x 1280 or 1280 x 720
        // window, so that on a wide screen its ring stays clear of the countdown and on the screen.
        if (stickCanvas.GetComponent<CanvasScaler>() is { } stickScaler) stickScaler.MinShortSide = StickMinShortSide;
        var joystick = Ui.CreateJoystick(stickCanvas, "Joystick", 0.62f);
        // Hidden until play may start: a retried level enables it at once, the intro hands it back.
        stickCanvas.Enabled = false;

        var canvas = Ui.CreateCanvas(world, "HUD", SortOrder);
        // The cap that remains: on a tall screen the upgrade row, the start control, the attempt line and the
        // rising upgrade texts stack up from the bottom at fixed heights under the top row, and they need about
        // 1250 units of height, so the HUD grows only while its short side keeps this many units (150 % in a
        // 720 x 1280 or a 1280 x 720 window); within that the top row shrinks to its width (TopRowFit) and the
        // bars, hints and cards narrow and shrink their text to the screen.
        if (canvas.GetComponent<CanvasScaler>() is { } scaler) scaler.MinShortSide = HudMinShortSide;
        var root = canvas.SceneObject;
        root.AddComponent<RectTransform>().Fill();
        root.SetActive(false); // wired first, woken once, so the overlay's first activity sees every part

        var ui = root.AddComponent<CartonaUI>();
        ui._joystick = joystick;
        ui._joystickCanvas = stickCanvas;
        ui._totalItemsCount = assets.TotalItemsCount;
        ui._cashPerItem = assets.CashPerItem;
        ui._positiveCoinColor = Palette.Green;
        ui._negativeCoinColor = Palette.Red;

        var top = TopBar(world, canvas, ui);
        var settings = SettingsBar(canvas, top.SettingsButton);
        var row = root.AddComponent<TopRowFit>();
        foreach (var name in TopRowNames)
            if (root.Transform.Find(name)?.SceneObject.GetComponent<RectTransform>() is { } rt) row.Row.Add(rt);
        if (root.Transform.Find("Settings Bar")?.SceneObject.GetComponent<RectTransform>() is { } bar) { row.Row.Add(bar); row.MovedOnly.Add(bar); }
        var layout = root.AddComponent<HudAspectLayout>();
        var panel = UpgradePanel(world, canvas, assets, onboardingLevel, layout, out var worker, out var speed, out var timer);
        ui._upgradePanelAnimator = panel;

        var start = Ui.CreateButton(canvas, "Start", Palette.Green, "TAP TO PLAY", 64f, UiShapes.Pill);
        start.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 530f), new Vector2(620f, 140f));
        start.OnClick.AddListener(ui.StartGameButton);
        ui._startGamebutton = start.SceneObject;
        layout.Start = start.GetComponent<RectTransform>();

        Results(world, canvas, ui);
        layout.Attempt = ui._levelRepeatNumberText.Text?.RectTransform;
        layout.Banner = ui._remainingItemsText?.RectTransform;
        layout.Results = [ui.winImage?.GetComponent<RectTransform>(), ui.failBasicParameters.Holder?.GetComponent<RectTransform>()];
        Floaters(world, canvas, ui);
        layout.UpgradeTexts = ui._upgradeTweenPositions;
        layout.Items = ui.objectsPanel;
        layout.Hint = top.HintButton.GetComponent<RectTransform>();
        layout.Cash = ui.cashPanel;
        layout.Settings = top.SettingsButton.GetComponent<RectTransform>();
        layout.Upgrades = [worker.GetComponent<RectTransform>()!, speed.GetComponent<RectTransform>()!, timer.GetComponent<RectTransform>()!];
        layout.CashLabels = [ui.cashIncrementStartingPos!.SceneObject.GetComponent<RectTransform>()!, ui.cashIncrementEndPos!.SceneObject.GetComponent<RectTransform>()!];
        layout.Note = root.Transform.Find("Fresh Start")?.SceneObject.GetComponent<RectTransform>();
        ui.cashFollow = DollarFlight(world, canvas, top.CashIcon, worker, speed, timer);

        var controls = root.AddComponent<HudControls>();
        controls.Ui = ui;
        controls.Start = start;
        controls.Buttons = new[] { worker._buttonData.button!, speed._buttonData.button!, timer._buttonData.button!, top.HintButton, top.SettingsButton };
        controls.Focus = Ui.CreateImage(canvas, "Focus", UiShapes.Ring, Palette.Yellow);
        controls.Focus.RaycastTarget = false;
        controls.Focus.SceneObject.SetActive(false);

        root.SetActive(true);
        return new LoadingHudParts
        {
            Ui = ui, Settings = settings, Joystick = joystick, JoystickCanvas = stickCanvas,
            Worker = worker, Speed = speed, Timer = timer,
            StartButton = start, HintButton = top.HintButton, SettingsButton = top.SettingsButton, Controls = controls,
        };
    }

    /// <summary>
    /// What later steps need from the top bar: both buttons go to HudControls, the settings button
    /// also to SettingsBar, and the cash icon is where the flying dollars start. The remaining
    /// pieces are reached through ui.
    /// </summary>
    private readonly record struct Top(Button HintButton, Button SettingsButton, RectTransform CashIcon);

    private static Top TopBar(World world, Canvas canvas, CartonaUI ui)
    {
        var cash = Ui.CreateImage(canvas, "Cash Panel", UiShapes.Pill, Palette.Dark.WithAlpha(0.72f));
        // With the pivot at the top left, the offset places that corner: the panel runs from 40 to
        // 150 below the top edge and from 40 to 380 across.
        cash.RectTransform.Anchor(new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(340f, 110f)).Pivot = new Vector2(0f, 1f);
        var coin = Ui.CreateImage(cash, "Cash Icon", GameIcons.Coin, Palette.Yellow);
        coin.RectTransform.Anchor(new Vector2(0f, 0.5f), new Vector2(58f, 0f), new Vector2(84f, 84f));
        ui.cashPanel = cash.RectTransform;
        ui._cashIcon = coin.RectTransform;
        ui.cashText = Ui.CreateText(cash, "Cash", "0", 58f, TextAlign.Left);
        ui.cashText.RectTransform.Anchor(new Vector2(0f, 0.5f), new Vector2(215f, 0f), new Vector2(190f, 90f));

        var items = Ui.CreateImage(canvas, "Items Panel", UiShapes.Pill, Palette.Dark.WithAlpha(0.72f));
        items.RectTransform.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(260f, 110f)).Pivot = new Vector2(0.5f, 1f);
        var box = Ui.CreateImage(items, "Items Icon", GameIcons.Box, Palette.Orange);
        box.RectTransform.Anchor(new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(84f, 84f));
        ui.objectsPanel = items.RectTransform;
        ui._objectsIcon = box.RectTransform;
        ui.objectsText = Ui.CreateText(items, "Items", "0", 58f);
        ui.objectsText.RectTransform.Anchor(new Vector2(0f, 0.5f), new Vector2(175f, 0f), new Vector2(130f, 90f));

        // Under the cash counter, so it hides and shows with the top of the overlay; the countdown sits under the items.
        var level = Ui.CreateText(cash, "Level", "", 40f);
        // Hangs from the bottom of the cash panel by its own top edge. The panel ends 150 below
        // the top of the screen, so the label covers 158 to 214, and the start point of the cash
        // labels in Floaters is set lower than that.
        level.RectTransform.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, -8f), new Vector2(340f, 56f)).Pivot = new Vector2(0.5f, 1f);
        var levelLabel = level.SceneObject.AddComponent<LevelNumberLabel>();
        levelLabel.Label = level;

        // Gets no click handler here, because the UI_Settings it has to toggle is created
        // afterwards in SettingsBar.
        var settings = Ui.CreateButton(canvas, "Settings", Palette.Blue, shape: UiShapes.Circle);
        settings.GetComponent<RectTransform>()!.Anchor(new Vector2(1f, 1f), new Vector2(-95f, -95f), new Vector2(110f, 110f));
        Ui.CreateImage(settings, "Gear", GameIcons.Gear, Palette.Cream).RectTransform.Fill(18f);
        ui._settingsButton = settings.SceneObject;

        var hint = Ui.CreateButton(canvas, "Hint", Palette.Orange, shape: UiShapes.Circle);
        // Level with the settings button and 130 to its left; at 110 wide each, that leaves a gap
        // of 20.
        hint.GetComponent<RectTransform>()!.Anchor(new Vector2(1f, 1f), new Vector2(-225f, -95f), new Vector2(110f, 110f));
        Ui.CreateImage(hint, "Eye", GameIcons.Eye, Palette.Cream).RectTransform.Fill(18f);
        hint.OnClick.AddListener(ui.HighlightAllObjects);
        ui.hintButton = hint.SceneObject;

        return new Top(hint, settings, coin.RectTransform);
    }

    private static UI_Settings SettingsBar(Canvas canvas, Button settingsButton)
    {
        var bar = Ui.CreateImage(canvas, "Settings Bar", UiShapes.Panel, Palette.Cream);
        // Uses the same -95 as the settings button, with the pivot at the top centre, so the bar
        // hangs straight down below that button.
        bar.RectTransform.Anchor(new Vector2(1f, 1f), new Vector2(-95f, -160f), new Vector2(130f, 270f)).Pivot = new Vector2(0.5f, 1f);
        var settings = bar.SceneObject.AddComponent<UI_Settings>();
        settings._settingsBar = bar.Transform;

        var sound = Ui.CreateButton(bar, "Sound", Palette.Blue, shape: UiShapes.Circle);
        sound.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -75f), new Vector2(100f, 100f));
        // Both pictures of a button are created visible and handed to UI_Settings; no choice
        // between on and off is made here.
        settings._soundOn = Ui.CreateImage(sound, "On", GameIcons.SoundOn, Palette.Cream).SceneObject;
        settings._soundOff = Ui.CreateImage(sound, "Off", GameIcons.SoundOff, Palette.Cream).SceneObject;
        sound.OnClick.AddListener(settings.ToggleSound);

        var vibration = Ui.CreateButton(bar, "Vibration", Palette.Blue, shape: UiShapes.Circle);
        // 115 below the sound button, which at 100 tall leaves 15 between them. The bar is 270
        // high, so a third button would need a taller bar.
        vibration.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(100f, 100f));
        settings._vibrationOn = Ui.CreateImage(vibration, "On", GameIcons.Vibration, Palette.Cream).SceneObject;
        settings._vibrationOff = Ui.CreateImage(vibration, "Off", GameIcons.VibrationOff, Palette.Cream).SceneObject;
        vibration.OnClick.AddListener(settings.ToggleVibration);
        // Gives the on and off pictures the same rectangle, so one can take the other's place
        // without a visible jump.
        foreach (var o in new[] { settings._soundOn, settings._soundOff, settings._vibrationOn, settings._vibrationOff })
            o.GetComponent<RectTransform>()!.Fill(16f);

        settingsButton.OnClick.AddListener(settings.ToggleSettings);
        return settings;
    }

    private static Animator UpgradePanel(World world, Canvas canvas, GameAssets assets, bool onboardingLevel, HudAspectLayout layout,
        out UpgradeWorker worker, out UpgradeSpeed speed, out UpgradeTimer timer)
    {
        var holder = Ui.CreateRect(canvas, "Upgrade Panel");
        holder.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 230f), new Vector2(1000f, 330f));
        // The window's shape moves the holder; the slide inside it moves on its own.
        var slide = Ui.CreateRect(holder, "Slide");
        slide.Fill();
        var animator = slide.SceneObject.AddComponent<Animator>();
        // The drop is the holder's own units, so a holder shrunk to fit the screen still hides the slide whole.
        animator.Graph = new ToggleGraph("Active", PanelSlideTime, initial: true)
            .Add(t => slide.AnchoredPosition = Vector2.Lerp(new Vector2(0f, -PanelHiddenDrop / MathF.Max(0.2f, holder.Transform.LocalScale.Y)), Vector2.Zero, t));
        layout.Panel = holder;

        worker = UpgradeButton<UpgradeWorker>(slide, "Worker", "WORKERS", GameIcons.Worker, Palette.Orange, -330f, assets);
        speed = UpgradeButton<UpgradeSpeed>(slide, "Speed", "SPEED", GameIcons.Speed, Palette.Blue, 0f, assets);
        timer = UpgradeButton<UpgradeTimer>(slide, "Timer", "TIME", GameIcons.Clock, Palette.Green, 330f, assets);
        timer._isOnBoardingLevel = onboardingLevel;
        timer._onBoardingTimerIncrement = assets.UpgradeSettings.IncrementTimerPerUpgrade;
        return animator;
    }

    /// <summary>
    /// Builds one upgrade button and puts the upgrade component T on the button's own object.
    /// DollarFlight relies on that when it asks the upgrade for its RectTransform.
    /// </summary>
    private static T UpgradeButton<T>(RectTransform panel, string name, string title, string icon, Color color, float x, GameAssets assets)
        where T : Upgrades, new()
    {
        var button = Ui.CreateButton(panel, name, color, shape: UiShapes.Button);
        var rt = button.GetComponent<RectTransform>()!;
        rt.Anchor(new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(300f, 320f));
        var caption = Ui.CreateText(button, "Title", title, 44f);
        caption.RectTransform.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -42f), new Vector2(280f, 60f));
        Ui.CreateImage(button, "Icon", icon, Palette.Cream).RectTransform.Anchor(new Vector2(0.5f, 0.5f), new Vector2(0f, 34f), new Vector2(96f, 96f));
        var level = Ui.CreateText(button, "Level", "LEVEL 1", 34f);
        level.RectTransform.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 106f), new Vector2(280f, 44f));
        var coin = Ui.CreateImage(button, "Coin", GameIcons.Coin, Palette.Yellow);
        coin.RectTransform.Anchor(new Vector2(0.5f, 0f), new Vector2(-62f, 52f), new Vector2(58f, 58f));
        var cost = Ui.CreateText(button, "Cost", "0", 44f, TextAlign.Left);
        cost.RectTransform.Anchor(new Vector2(0.5f, 0f), new Vector2(48f, 52f), new Vector2(150f, 60f));
        var max = Ui.CreateText(button, "Max", "MAX", 52f);
        max.RectTransform.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(260f, 80f));
        // Lies across the level line and the price, so it is meant to replace them and starts
        // hidden.
        max.SceneObject.SetActive(false);

        var obj = button.SceneObject;
        var burst = panel.SceneObject.World.CreateObject(name + " Burst", obj.Transform);
        var particle = burst.AddComponent<ParticleEffect>();
        particle.Apply(ParticlePresets.Burst);

        // ActiveSelf is the button's own flag and is true even under the inactive HUD root, so the
        // button is switched back on below. A check that took parents into account would read
        // false here and leave the button hidden for good.
        bool wasActive = obj.ActiveSelf;
        // Adding a component to an active object would wake it at once, before its settings and
        // button data are set. Switching the object off first keeps that order right even if the
        // panel is already active.
        obj.SetActive(false);
        var upgrade = obj.AddComponent<T>();
        upgrade._upgradeSettings = assets.UpgradeSettings;
        upgrade._buttonData = new ButtonData { button = button, Level = level, Cost = cost, CoinImage = coin, Particle = particle, MaxLevelObj = max.SceneObject };
        obj.SetActive(wasActive);
        return upgrade;
    }

    /// <summary>A hidden card in the middle of the screen: an icon, a big title and a line filled in when it shows.</summary>
    private static (SceneObject Panel, Text Line) ResultPanel(Canvas canvas, string name, string icon, Color iconColor, string title, Color titleColor, string lineName)
    {
        var panel = Ui.CreateImage(canvas, name, UiShapes.Panel, Palette.Cream);
        panel.RectTransform.Anchor(new Vector2(0.5f, 0.5f), new Vector2(0f, 180f), ResultSize);
        // Stacked from the top with a gap between each, so the title's outline never runs into the line under it.
        Ui.CreateImage(panel, "Icon", icon, iconColor).RectTransform.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(140f, 140f));
        var heading = Ui.CreateText(panel, "Title", title, 80f);
        heading.Color = titleColor;
        // Narrowed with a card narrowed to the screen (HudAspectLayout), so each stays inside it.
        heading.RectTransform.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -162f), new Vector2(760f, 104f)).FitWidthMargin = 2f * Ui.ScreenMargin;
        var line = Ui.CreateText(panel, lineName, "", 48f);
        line.RectTransform.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -290f), new Vector2(760f, 66f)).FitWidthMargin = 2f * Ui.ScreenMargin;
        panel.SceneObject.SetActive(false);
        return (panel.SceneObject, line);
    }

    private static void Results(World world, Canvas canvas, CartonaUI ui)
    {
        var (win, earned) = ResultPanel(canvas, "Win", GameIcons.Star, Palette.Yellow, "ALL LOADED!", Palette.Green, "Earned");
        canvas.SceneObject.AddComponent<LevelEarnings>().Label = earned;
        ui.winImage = win;
        var (fail, remained) = ResultPanel(canvas, "Fail", GameIcons.Clock, Palette.Red, "TIME'S UP!", Palette.Red, "Remained");
        ui.failBasicParameters = new CartonaUI.BasicTextParameters { Holder = fail, Text = remained };

        var attempt = Ui.CreateText(canvas, "Attempt", "", 52f);
        attempt.RectTransform.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 820f), new Vector2(800f, 80f));
        attempt.SceneObject.SetActive(false);
        ui._levelRepeatNumberText = new CartonaUI.BasicTextParameters { Holder = attempt.SceneObject, Text = attempt };

        var remaining = Ui.CreateText(canvas, "Remaining", "", 84f);
        remaining.RectTransform.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(1000f, 120f));
        remaining.ShrinkToFit = true;
        remaining.SceneObject.SetActive(false);
        ui._remainingItemsText = remaining;

        var note = Ui.CreateImage(canvas, "Fresh Start", UiShapes.Pill, Palette.Dark.WithAlpha(0.7f));
        note.RectTransform.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(900f, 96f));
        var noteText = Ui.CreateText(note, "Text", "", 38f);
        noteText.RectTransform.Fill(14f);
        var fresh = note.SceneObject.AddComponent<FreshStartNote>();
        fresh.Label = noteText;
    }

    private static void Floaters(World world, Canvas canvas, CartonaUI ui)
    {
        var parent = Ui.CreateRect(canvas, "Cash Labels");
        parent.Fill();
        ui.cashIncrementParent = parent.Transform;
        var start = Ui.CreateRect(canvas, "Cash Label Start");
        // Starts under the level label, not over it, and floats down beside the countdown.
        start.Anchor(new Vector2(0f, 1f), new Vector2(260f, -265f), Vector2.Zero);
        var end = Ui.CreateRect(canvas, "Cash Label End");
        // 155 below the start point, which is the distance a cash label floats down. Both points
        // have zero size, as they serve as positions and show nothing.
        end.Anchor(new Vector2(0f, 1f), new Vector2(260f, -420f), Vector2.Zero);
        ui.cashIncrementStartingPos = start.Transform;
        ui.cashIncrementEndPos = end.Transform;
        // The object is built in the world passed to the function, not in the one Build was given,
        // and starts inactive so that it is not seen before it is switched on. No colour is set on
        // the text; ui holds the green and red for gains and losses.
        ui.cashIncrementTemplate = new Template("Cash Label", w =>
        {
            var o = w.CreateObject("Cash Label");
            o.AddComponent<RectTransform>().SizeDelta = new Vector2(300f, 80f);
            var t = o.AddComponent<Text>();
            t.FontSize = 60f;
            t.Bold = true;
            t.OutlineWidth = 4f;
            t.Shadow = true;
            o.SetActive(false);
            return o;
        });

        var texts = Ui.CreateRect(canvas, "Upgrade Texts");
        // This height and the target's are replaced by OnShape: 900 and 1150 in portrait, 330 and
        // 470 in landscape.
        texts.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 700f), Vector2.Zero);
        var target = Ui.CreateRect(canvas, "Upgrade Text Target");
        target.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 980f), Vector2.Zero);
        ui._upgradeTextParent = texts.Transform;
        // The order counts: OnShape treats the first entry as the lower start and the second as
        // the higher end. The first is also the parent of the texts, so moving it moves them too.
        ui._upgradeTweenPositions = new[] { texts, target };
        ui._upgradeTextTemplate = new Template("Upgrade Text", w =>
        {
            var o = w.CreateObject("Upgrade Text");
            o.AddComponent<RectTransform>().SizeDelta = new Vector2(900f, 90f);
            var t = o.AddComponent<Text>();
            t.FontSize = 64f;
            t.Bold = true;
            t.Color = Palette.Yellow;
            t.OutlineWidth = 5f;
            t.Shadow = true;
            o.SetActive(false);
            return o;
        });
    }

    /// <summary>
    /// Prepares three dollar pictures for each upgrade, nine in all, that fly from the cash icon to
    /// the upgrade's button.
    /// </summary>
    private static CashFollowToUpgrade DollarFlight(World world, Canvas canvas, RectTransform from, Upgrades worker, Upgrades speed, Upgrades timer)
    {
        var holder = Ui.CreateRect(canvas, "Dollar Flight");
        holder.Fill();
        var follow = holder.SceneObject.AddComponent<CashFollowToUpgrade>();
        follow.startingPos = from;
        follow.duration = 0.6f;
        CashFlowData Flow(Upgrades target)
        {
            var dollars = new RectTransform[3];
            for (int i = 0; i < dollars.Length; i++)
            {
                // All nine share one parent and the names repeat for each upgrade, so reach them
                // through the Dollars arrays and not by name.
                var d = Ui.CreateImage(holder, "Dollar " + i.ToString(CultureInfo.InvariantCulture), GameIcons.Dollar, Palette.Green);
                // The dollars pass over the upgrade buttons and would otherwise take the taps
                // meant for them.
                d.RaycastTarget = false;
                d.RectTransform.SizeDelta = new Vector2(70f, 70f);
                // Zero scale keeps a dollar invisible while its object stays active.
                d.Transform.LocalScale = Vector3.Zero;
                dollars[i] = d.RectTransform;
            }
            return new CashFlowData { Dollars = dollars, Target = target.GetComponent<RectTransform>() };
        }
        follow.workerFlow = Flow(worker);
        follow.speedFlow = Flow(speed);
        // The flow named liftFlow is the one that leads to the timer button.
        follow.liftFlow = Flow(timer);
        return follow;
    }
}
