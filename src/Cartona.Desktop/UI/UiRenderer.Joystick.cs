// The on-screen joystick: its base disc, rim and knob.
using System.Numerics;
using Cartona.Engine.UI;
using Raylib_cs;
using EColor = Cartona.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;
using Text = Cartona.Engine.UI.Text;

namespace Cartona.Desktop.UI;

public static partial class UiRenderer
{
    /// <summary>
    /// Layers go back to front, since each is blended over the ones before it: disc, rim, shadowed
    /// knob, light cap.
    /// </summary>
    private static void DrawJoystick(Joystick j, EColor color)
    {
        if (!j.IsHeld && !j.ShowWhenIdle) return;
        float alpha = j.IsHeld ? 1f : 0.55f;
        float r = j.RangePixels;
        if (r < 2f) return;
        var basePos = j.BaseScreenPosition;
        var knobPos = j.KnobScreenPosition;
        // Screen positions have y growing upward and Raylib draws with y growing downward, so y is
        // mirrored: with _h 720, y 100 becomes 620.
        var b = new Vector2(basePos.X, _h - basePos.Y);
        var k = new Vector2(knobPos.X, _h - knobPos.Y);
        float outer = r * 1.25f;

        var disc = ToRl(new EColor(0.1f, 0.08f, 0.12f, 0.28f * color.A * alpha));
        var rim = ToRl(new EColor(color.R, color.G, color.B, 0.8f * color.A * alpha));
        var knob = ToRl(new EColor(color.R, color.G, color.B, color.A * alpha));
        Square(_disc!, b, outer, disc);
        Square(_ring!, b, outer, rim);
        // The knob's texture carries its own soft shadow outside the disc.
        var ks = _discShadow!;
        float knobR = r * 0.5f;
        // Scales the texture so that its disc without the padding gets radius knobR: size 160 and
        // pad 18 leave 62, so a range of 100 gives 50 / 62, about 0.81.
        float scale = knobR / (ks.Size * 0.5f - ks.Pad);
        Square(ks, k, ks.Size * 0.5f * scale, knob);
        Square(_disc!, k, knobR * 0.72f, ToRl(new EColor(0.92f, 0.92f, 0.95f, color.A * alpha)));
    }

    /// <summary>
    /// halfSide covers the whole texture, padding included, so the visible shape ends slightly
    /// inside it.
    /// </summary>
    private static void Square(ShapeTexture st, Vector2 centre, float halfSide, RColor c) =>
        Raylib.DrawTexturePro(st.Texture, new Rectangle(0, 0, st.Size, st.Size),
            new Rectangle(centre.X - halfSide, centre.Y - halfSide, halfSide * 2, halfSide * 2), Vector2.Zero, 0f, c);
}
