using System.Numerics;
using Cartona.Content.Look;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;
using Color = Cartona.Engine.Rendering.Color;

namespace Cartona.Content.Developer;

/// <summary>The gallery's interface: a HUD panel with text, a radial timer, a button, the joystick, and a gauge in the room.</summary>
internal static class GalleryHud
{
    public sealed class Parts
    {
        public Image Timer = null!;
        public Text TimerText = null!;
        public Text Coins = null!;
        public Image GaugeFill = null!;
        public Transform GaugeCanvas = null!;
        public Button Hint = null!;
        public int LastSeconds = -1;
    }

    private static readonly string[] SecondsText = MakeSecondsText(20);

    private static string[] MakeSecondsText(int max)
    {
        var texts = new string[max + 1];
        for (int i = 0; i <= max; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }

    public static Parts Build(World world, Transform gaugeOver)
    {
        var p = new Parts();
        var canvas = Ui.CreateCanvas(world, "HUD", sortOrder: 10);

        // Top bar: title and coins on a cream panel.
        var bar = Ui.CreateImage(canvas, "TopBar", UiShapes.Panel, Palette.Cream);
        bar.RectTransform.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(980f, 150f)).Pivot = new Vector2(0.5f, 1f);
        var title = Ui.CreateText(bar, "Title", "Moving Day!", 60f, TextAlign.Left);
        // Anchored elements pivot at their anchor: a left anchor grows rightward, a right anchor leftward.
        title.RectTransform.Anchor(new Vector2(0f, 0.5f), new Vector2(165f, 0f), new Vector2(430f, 100f));
        var coin = Ui.CreateImage(bar, "Coin", GameIcons.Coin, Palette.Yellow);
        coin.RectTransform.Anchor(new Vector2(1f, 0.5f), new Vector2(-250f, 0f), new Vector2(80f, 80f));
        p.Coins = Ui.CreateText(bar, "Coins", "1,250", 54f, TextAlign.Left);
        p.Coins.RectTransform.Anchor(new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(195f, 90f));

        // Radial countdown at the bar's left end.
        var ring = Ui.CreateImage(bar, "TimerBack", UiShapes.Circle, Palette.Dark.WithAlpha(0.25f));
        ring.RectTransform.Anchor(new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(110f, 110f));
        p.Timer = Ui.CreateImage(ring, "TimerFill", UiShapes.Circle, Palette.Orange);
        p.Timer.RectTransform.Fill(8f);
        p.Timer.FillMethod = FillMethod.Radial360;
        p.Timer.FillOrigin = FillOrigin.RadialTop;
        p.Timer.FillAmount = 1f;
        p.TimerText = Ui.CreateText(ring, "TimerText", "60", 44f);
        p.TimerText.RectTransform.Fill();

        // The stick's touch area lies behind the buttons that share the lower screen, so they stay pressable.
        Ui.CreateJoystick(canvas, "Joystick", 0.45f);

        // A hint button in the lower right, above the joystick area.
        p.Hint = Ui.CreateButton(canvas, "HintButton", Palette.Blue, "Hint", 48f);
        p.Hint.GetComponent<RectTransform>()!.Anchor(new Vector2(1f, 0f), new Vector2(-170f, 420f), new Vector2(250f, 120f));
        var star = Ui.CreateImage(p.Hint.Transform, "Star", GameIcons.Star, Palette.Yellow);
        star.RectTransform.Anchor(new Vector2(0f, 1f), new Vector2(10f, -10f), new Vector2(70f, 70f));

        // A gauge floating over the box stack, in the room.
        var gauge = Ui.CreateWorldCanvas(world, "BoxGauge", new Vector2(1.3f, 0.26f), null, 200f);
        gauge.Transform.Position = gaugeOver.Position + new Vector3(0.4f, 2.35f, 0.6f);
        var back = Ui.CreateImage(gauge, "Back", UiShapes.Pill, Palette.Dark.WithAlpha(0.7f));
        back.RectTransform.Fill();
        p.GaugeFill = Ui.CreateImage(back, "Fill", UiShapes.Pill, Palette.Green);
        p.GaugeFill.RectTransform.Fill(6f);
        p.GaugeFill.FillMethod = FillMethod.Horizontal;
        p.GaugeFill.FillAmount = 0.3f;
        p.GaugeCanvas = gauge.Transform;
        return p;
    }

    /// <summary>Animates the interface: the timer runs down, the gauge fills and the gauge faces the camera.</summary>
    public static void Tick(Parts p, World world, float t)
    {
        const float cycle = 20f;
        float left = cycle - t % cycle;
        p.Timer.FillAmount = left / cycle;
        int secs = (int)MathF.Ceiling(left);
        // Texts change once a second; the countdown's numbers are made once, so a change allocates nothing.
        if (secs != p.LastSeconds)
        {
            p.TimerText.Value = (uint)secs < (uint)SecondsText.Length ? SecondsText[secs] : secs.ToString(System.Globalization.CultureInfo.InvariantCulture);
            p.LastSeconds = secs;
        }
        p.GaugeFill.FillAmount = 0.15f + 0.85f * (0.5f - 0.5f * MathF.Cos(t * 0.6f));
        if (world.Rendering.MainCamera is { } cam) p.GaugeCanvas.Rotation = cam.Transform.Rotation;
    }
}
