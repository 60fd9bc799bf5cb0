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
    private const float PanelWidth = 1000f;

    protected override void OnShape(float aspect)
    {
        bool landscape = IsLandscape(aspect);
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
}
