// Text: laid-out lines drawn with their drop shadow and outline.
using System.Numerics;
using Cartona.Engine.UI;
using Raylib_cs;
using EColor = Cartona.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;
using Text = Cartona.Engine.UI.Text;

namespace Cartona.Desktop.UI;

public static partial class UiRenderer
{
    private static void DrawText(Text t, EColor color)
    {
        if (t.Value.Length == 0) return;
        var rt = t.RectTransform;
        var f = new Frame(rt, _h);
        float scale = rt.ScreenScale;
        float fontPx = t.FontSize * scale;
        if (fontPx < 1f) return;
        var font = t.Bold ? Fonts.Bold : Fonts.Regular;
        var layout = t.World.UI.LayOut(t);

        float size = layout.Size;
        float lineH = layout.LineHeight;
        float blockH = layout.BlockHeight;
        // Alignment counts row by row, three columns each: 5 gives column 2 and row 1, right and
        // middle.
        int col = (int)t.Alignment % 3;        // 0 left, 1 centre, 2 right
        int row = (int)t.Alignment / 3;        // 0 top, 1 middle, 2 bottom
        // A block taller than the frame makes y0 negative for middle and bottom rows, so it spills
        // over the top.
        float y0 = row switch { 0 => 0f, 1 => (f.Size.Y - blockH) * 0.5f, _ => f.Size.Y - blockH };

        var main = ToRl(color);
        float outline = t.OutlineWidth * scale;
        var oc = t.OutlineColor;
        var outlineColor = ToRl(oc with { A = oc.A * color.A });
        var shadowColor = ToRl(new EColor(0.1f, 0.06f, 0.04f, 0.35f * color.A));
        // The offset grows with the outline so the shadow still shows past it: size 50 and outline
        // 5 give 3 + 3 = 6 pixels.
        float shadowOff = MathF.Max(2f, size * 0.06f) + outline * 0.6f;

        var utf8 = layout.Utf8;
        for (int i = 0; i < layout.LineCount; i++)
        {
            // A blank line draws nothing but still counts in i, so the next line keeps its place.
            if (layout.Utf8Length(i) == 0) continue;
            int line = layout.Utf8Start(i);
            float lw = layout.LineWidth(i);
            float x = col switch { 0 => 0f, 1 => (f.Size.X - lw) * 0.5f, _ => f.Size.X - lw };
            var at = new Vector2(x, y0 + i * lineH);
            if (t.Shadow) TextAt(font, utf8, line, f, at + new Vector2(0, shadowOff), size, shadowColor);
            // Eight shifted copies form the outline and must precede the main text, which covers
            // their middle.
            if (outline >= 0.5f)
                foreach (var d in Outline8) TextAt(font, utf8, line, f, at + d * outline, size, outlineColor);
            TextAt(font, utf8, line, f, at, size, main);
        }
    }

    /// <summary>
    /// No length is passed on: Raylib reads up to a zero byte, so each line in the buffer must end
    /// with one.
    /// </summary>
    private static unsafe void TextAt(Font font, byte[] utf8, int offset, in Frame f, Vector2 local, float size, RColor c)
    {
        // Raylib subtracts the origin before rotating, so this moves the text by local along the
        // frame's own axes while it turns about the pivot.
        fixed (byte* p = &utf8[offset]) Raylib.DrawTextPro(font, (sbyte*)p, f.Pivot, f.PivotOff - local, f.Rotation, size, 0f, c);
    }
}
