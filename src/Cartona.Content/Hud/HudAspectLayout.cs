using System.Numerics;
using Cartona.Content.Scenes;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;

namespace Cartona.Content.Hud;

/// <summary>
/// Places the bottom of the overlay by the window's shape: in portrait the upgrade panel and the start
/// control stack above the joystick; in landscape, where height is short, the panel shrinks into a row
/// along the bottom and the start control moves to the lower right, so the house stays in view.
/// </summary>
public sealed class HudAspectLayout : ShapeFollower
{
    public RectTransform? Panel;
    public RectTransform? Start;
    public RectTransform? Attempt;
    /// <summary>The overview's "remaining items" banner.</summary>
    public RectTransform? Banner;
    /// <summary>The win and time-out cards.</summary>
    public RectTransform?[] Results = [];
    /// <summary>Where the upgrade texts start and where they float to.</summary>
    public RectTransform[] UpgradeTexts = [];
    /// <summary>The items counter, which the stacked arrangement moves into the second row.</summary>
    public RectTransform? Items;
    /// <summary>The three upgrade buttons, cards side by side or bars.</summary>
    public RectTransform[] Upgrades = [];
    /// <summary>Where the cash labels start and where they float to.</summary>
    public RectTransform[] CashLabels = [];
    /// <summary>The round buttons at the top right, which the stacked arrangement moves closer to the corner.</summary>
    public RectTransform? Hint, Settings, Cash;
    /// <summary>The note of a fresh start, under the banner.</summary>
    public RectTransform? Note;
    private const float PanelWidth = 1000f;

    protected override void OnShape(float aspect)
    {
        bool landscape = IsLandscape(aspect);
        var canvas = Panel != null ? CanvasSize(Panel) : Vector2.Zero;
        bool stacked = HudRows.Stacked(canvas, landscape);
        foreach (var button in Upgrades) UpgradeBar.Arrange(button, stacked, landscape);
        if (stacked) { Stack(canvas, landscape); return; }
        Row(Items, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(260f, 110f));
        Row(Cash, new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(340f, 110f));
        Row(Hint, new Vector2(1f, 1f), new Vector2(-225f, -95f), new Vector2(110f, 110f));
        Row(Settings, new Vector2(1f, 1f), new Vector2(-95f, -95f), new Vector2(110f, 110f));
        for (int i = 0; i < Upgrades.Length; i++) Upgrades[i].Anchor(new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 330f, 0f), new Vector2(300f, 320f));
        if (CashLabels.Length > 1)
        {
            CashLabels[0].Anchor(new Vector2(0f, 1f), new Vector2(260f, -265f), Vector2.Zero);
            CashLabels[1].Anchor(new Vector2(0f, 1f), new Vector2(260f, -420f), Vector2.Zero);
        }
        Note?.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(900f, 96f));
        if (Panel != null)
        {
            // The panel's buttons cannot wrap into more rows above the stick, so when a larger interface size
            // leaves fewer units across, the row shrinks as a whole to the room beside the start control (wide)
            // and its labels with it; a tall screen keeps the row whole under the HUD's own cap (see LoadingHud).
            float across = CanvasWidth(Panel), margin = Engine.UI.Ui.ScreenMargin;
            float k = landscape ? MathF.Min(0.72f, (across - 520f - 50f - 3f * margin) / PanelWidth) : MathF.Min(1f, (across - 2f * margin) / PanelWidth);
            k = MathF.Max(k, 0.2f);
            float x = landscape ? MathF.Min(-260f, -across * 0.5f + margin + PanelWidth * k * 0.5f) : 0f;
            Panel.Anchor(new Vector2(0.5f, 0f), landscape ? new Vector2(x, 40f) : new Vector2(0f, 230f), new Vector2(PanelWidth, 330f));
            Panel.Transform.LocalScale = new Vector3(k);
        }
        if (Start != null)
        {
            if (landscape) Start.Anchor(new Vector2(1f, 0f), new Vector2(-50f, 70f), new Vector2(520f, 130f));
            else Start.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 590f), new Vector2(620f, 140f));
            Start.FitWidthMargin = Engine.UI.Ui.ScreenMargin;
        }
        if (Attempt != null)
        {
            // Just above the start control either way.
            if (landscape) Attempt.Anchor(new Vector2(1f, 0f), new Vector2(-50f, 215f), new Vector2(520f, 70f));
            else Attempt.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 820f), new Vector2(800f, 80f));
            Attempt.FitWidthMargin = Engine.UI.Ui.ScreenMargin;
            Wrapped(false);
        }
        // The cards sit high, over the road, so the crew sulking or walking to the truck and the truck driving
        // off stay in view under them; a wide screen is short, so there the card is smaller and at the top.
        // The upgrade texts rise from above the attempt line on a tall screen, so they never cross it; a wide
        // screen is short, and there they rise from just above the panel row instead of reaching the top bar.
        if (UpgradeTexts.Length > 1)
        {
            UpgradeTexts[0].Anchor(new Vector2(0.5f, 0f), new Vector2(0f, landscape ? 330f : 900f), Vector2.Zero);
            UpgradeTexts[1].Anchor(new Vector2(0.5f, 0f), new Vector2(0f, landscape ? 470f : 1150f), Vector2.Zero);
        }
        // On a tall screen the banner sits under the top row; a wide one is short, so there it takes the top
        // row's middle, which the overview empties, beside the countdown.
        if (Banner != null)
        {
            Banner.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, landscape ? -40f : -160f), landscape ? new Vector2(620f, 110f) : new Vector2(1000f, 120f));
            Banner.FitWidthMargin = Engine.UI.Ui.ScreenMargin;
        }
        foreach (var card in Results)
        {
            if (card == null) continue;
            // Above the speaking height of a dialog character's bubble, which the onboarding time-out raises under it.
            // A larger interface size leaves fewer units of height: the card comes down until its top is on screen.
            float scale = landscape ? 0.7f : 1f;
            float top = CanvasSize(card).Y * 0.5f - Engine.UI.Ui.ScreenMargin - LoadingHud.ResultSize.Y * scale * 0.5f;
            card.Anchor(new Vector2(0.5f, 0.5f), new Vector2(0f, MathF.Min(landscape ? 400f : 470f, top)), LoadingHud.ResultSize);
            card.Transform.LocalScale = new Vector3(scale);
        }
    }

    // Places an element of the top rows at its full size; TopRowFit draws the rows smaller from there.
    private static void Row(RectTransform? rt, Vector2 anchor, Vector2 at, Vector2 size)
    {
        if (rt == null) return;
        rt.Anchor(anchor, at, size);
        rt.Transform.LocalScale = Vector3.One;
    }

    // The attempt line wraps into two where the stacked wide arrangement gives it a narrow place.
    private void Wrapped(bool twoLines)
    {
        if (Attempt?.SceneObject.GetComponent<Engine.UI.Text>() is not { } text) return;
        text.Wrap = twoLines;
        text.FontSize = twoLines ? 46f : 52f;
    }

    // The stacked arrangement (HudRows): the items counter under the cash, the upgrades as bars stacked above the
    // start control on a tall screen and two by two beside it on a wide one, the lines that float placed between.
    private void Stack(Vector2 canvas, bool landscape)
    {
        float margin = Engine.UI.Ui.ScreenMargin, top = HudRows.TopScale(canvas, landscape);
        var bar = landscape ? HudRows.BarSizeLandscape : HudRows.BarSize;
        float gap = HudRows.BarGap;
        // The second row's foot, from the top, in canvas units: the banner, the note and the cash labels go under it.
        float rowFoot = ((landscape ? HudRows.SecondRowTopLandscape - 96f : HudRows.SecondRowTop - 110f) - 20f) * top;
        Row(Items, new Vector2(0f, 1f), landscape ? new Vector2(HudRows.ItemsLeftLandscape, -40f) : new Vector2(HudRows.ScreenEdge, HudRows.SecondRowTop), new Vector2(260f, 110f));
        // Closer to the corner and to each other than in one row (the settings button's middle within a few units of
        // its bar's, which folds down from 95 units left of the edge), so the rows need fewer units across.
        float edge = HudRows.ScreenEdge;
        Row(Cash, new Vector2(0f, 1f), new Vector2(edge, -40f), new Vector2(340f, 110f));
        Row(Settings, new Vector2(1f, 1f), new Vector2(-edge, -40f), new Vector2(110f, 110f));
        Row(Hint, new Vector2(1f, 1f), new Vector2(-edge - 120f, -40f), new Vector2(110f, 110f));
        Vector2 panelSize = landscape ? new(2f * bar.X + 2f * gap, 2f * bar.Y + gap) : new(bar.X, 3f * bar.Y + 2f * gap);
        float k = MathF.Max(0.2f, MathF.Min(1f, (canvas.X - 2f * margin) / panelSize.X));
        float foot = 2f * margin;
        for (int i = 0; i < Upgrades.Length; i++)
        {
            var at = landscape
                ? new Vector2(i % 2 == 0 ? -(bar.X + gap) * 0.5f : (bar.X + gap) * 0.5f, i < 2 ? (bar.Y + gap) * 0.5f : -(bar.Y + gap) * 0.5f)
                : new Vector2(0f, (1 - i) * (bar.Y + gap));
            Upgrades[i].Anchor(new Vector2(0.5f, 0.5f), at, bar);
        }
        if (Panel != null)
        {
            Panel.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, foot), panelSize);
            Panel.Transform.LocalScale = new Vector3(k);
        }
        // Tall: the start control over the bars, the attempt line over it. Wide: the start control takes the
        // fourth place of the two by two, and the attempt line goes to the second row's right.
        float startTop = landscape ? foot + bar.Y * k : foot + panelSize.Y * k + 20f + 130f;
        if (Start != null)
        {
            if (landscape) Start.Anchor(new Vector2(0.5f, 0f), new Vector2((bar.X + gap) * 0.5f * k, foot), bar * k);
            else Start.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, startTop - 130f), new Vector2(bar.X, 130f));
            Start.FitWidthMargin = margin;
        }
        float attemptTop = startTop + 15f + 80f;
        if (Attempt != null)
        {
            if (landscape)
            {
                // Pre-play only, in the second row between the level label and the countdown, in two lines.
                float left = HudRows.ItemsLeftLandscape * top, right = (HudRows.ScreenEdge + CountdownLayout.Size.X + 20f) * top;
                Attempt.Anchor(new Vector2(0f, 1f), new Vector2(left, -150f * top), new Vector2(MathF.Max(100f, canvas.X - left - right), 112f)).Pivot = new Vector2(0f, 1f);
            }
            else Attempt.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, startTop + 15f), new Vector2(800f, 80f));
            Attempt.FitWidthMargin = margin;
            Wrapped(landscape);
        }
        if (UpgradeTexts.Length > 1)
        {
            float from = landscape ? foot + panelSize.Y * k + 30f : attemptTop + 40f;
            UpgradeTexts[0].Anchor(new Vector2(0.5f, 0f), new Vector2(0f, from), Vector2.Zero);
            UpgradeTexts[1].Anchor(new Vector2(0.5f, 0f), new Vector2(0f, from + 100f), Vector2.Zero);
        }
        if (Banner != null)
        {
            Banner.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, rowFoot), new Vector2(1000f, 120f));
            Banner.FitWidthMargin = margin;
        }
        Note?.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, rowFoot - 140f), new Vector2(900f, 96f));
        if (Note != null) Note.FitWidthMargin = margin;
        if (CashLabels.Length > 1)
        {
            CashLabels[0].Anchor(new Vector2(0f, 1f), new Vector2(200f, rowFoot - 40f), Vector2.Zero);
            CashLabels[1].Anchor(new Vector2(0f, 1f), new Vector2(200f, rowFoot - 160f), Vector2.Zero);
        }
        // The cards keep their size: on a wide screen drawn smaller as in one row; upright narrowed to the screen,
        // their title shrinking and their line kept inside (LoadingHud), rather than drawn smaller as a whole.
        foreach (var card in Results)
        {
            if (card == null) continue;
            float scale = landscape ? MathF.Min(0.7f, (canvas.X - 2f * margin) / LoadingHud.ResultSize.X) : 1f;
            var size = landscape ? LoadingHud.ResultSize : LoadingHud.ResultSize with { X = MathF.Min(LoadingHud.ResultSize.X, canvas.X - 2f * margin) };
            float high = CanvasSize(card).Y * 0.5f - margin - size.Y * scale * 0.5f;
            card.Anchor(new Vector2(0.5f, 0.5f), new Vector2(0f, MathF.Min(landscape ? 400f : 470f, high)), size);
            card.Transform.LocalScale = new Vector3(scale);
        }
    }
}
