using Cartona.Desktop.UI;
using Cartona.Engine.UI;
using Raylib_cs;

namespace Cartona.Desktop.Tests.UI;

/// <summary>
/// The headless metrics against the native ones: glyph data read by the native loader (no window
/// needed), measured by the native measure and by the desktop's own metrics.
/// </summary>
public unsafe class FontMetricsTests
{
    private static readonly string[] Samples =
    {
        "Cash 1,250", "0:59", "Tap to start!", "Wait… the truck is here — déjà vu?", "WWWWWWWWWW", "iiiiiiiiii", "Ünïcödé ×2 €5",
    };

    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    public void Headless_metrics_measure_like_the_native_font_to_within_a_pixel(string file)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "fonts", file);
        var bytes = File.ReadAllBytes(path);
        var cps = UiFonts.Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* c = cps)
            glyphs = Raylib.LoadFontData(data, bytes.Length, UiFonts.BaseSize, c, cps.Length, FontType.Default);
        Assert.True(glyphs != null);
        var recs = new Rectangle[cps.Length];
        for (int i = 0; i < cps.Length; i++) recs[i] = new Rectangle(0, 0, glyphs[i].Image.Width, glyphs[i].Image.Height);
        try
        {
            fixed (Rectangle* r = recs)
            {
                // The measure reads glyphs and rectangles only; a non-zero texture id marks the font as loaded.
                var font = new Font { BaseSize = UiFonts.BaseSize, GlyphCount = cps.Length, Glyphs = glyphs, Recs = r, Texture = new Texture2D { Id = 1 } };
                var native = new RaylibFontMetrics(font);
                var headless = TrueTypeMetrics.Load(path);
                foreach (var size in new[] { 18f, 48f, 96f })
                    foreach (var s in Samples)
                    {
                        float measured = Raylib.MeasureTextEx(font, s, size, 0f).X;
                        Assert.Equal(measured, Sum(native, s, size), 2);
                        float h = Sum(headless, s, size);
                        Assert.True(MathF.Abs(h - measured) <= 1f, $"\"{s}\" at {size}: headless {h}, native {measured}");
                    }
            }
        }
        finally { Raylib.UnloadFontData(glyphs, cps.Length); }
    }

    private static float Sum(IFontMetrics m, string s, float size)
    {
        float w = 0f;
        foreach (var r in s.EnumerateRunes()) w += m.Advance(r.Value, size);
        return w;
    }
}
