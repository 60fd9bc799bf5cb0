using System.Numerics;
using Cartona.Engine.UI;
using Raylib_cs;
using Text = Cartona.Engine.UI.Text;

namespace Cartona.Desktop.UI;

/// <summary>
/// The bundled fonts, loaded once at the largest size the screens use, with mipmaps so smaller
/// sizes stay smooth, and the glyphs the game's texts need (Latin-1 and a few symbols).
/// </summary>
internal sealed class UiFonts
{
    /// <summary>Glyph size the atlases are rasterised at, pixels.</summary>
    public const int BaseSize = 96;

    private static readonly int[] ExtraCodepoints =
    {
        0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
        0x2605, 0x2606, 0x2713, 0x2717, 0x00D7, 0x2764,
    };

    public Font Regular;
    public Font Bold;
    public bool Loaded;

    public void Load(string directory, Action<string> warn)
    {
        var codepoints = new List<int>();
        for (int c = 32; c <= 126; c++) codepoints.Add(c);
        for (int c = 160; c <= 255; c++) codepoints.Add(c);
        codepoints.AddRange(ExtraCodepoints);
        var cps = codepoints.ToArray();
        Regular = LoadOne(Path.Combine(directory, "DejaVuSans.ttf"), cps, warn);
        Bold = LoadOne(Path.Combine(directory, "DejaVuSans-Bold.ttf"), cps, warn);
        Loaded = true;
    }

    private static Font LoadOne(string path, int[] cps, Action<string> warn)
    {
        if (!File.Exists(path))
        {
            warn($"Font \"{Path.GetFileName(path)}\" is missing; using the built-in font.");
            return Raylib.GetFontDefault();
        }
        var font = Raylib.LoadFontEx(path, BaseSize, cps, cps.Length);
        if (font.GlyphCount <= 0)
        {
            warn($"Font \"{Path.GetFileName(path)}\" could not be read; using the built-in font.");
            return Raylib.GetFontDefault();
        }
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    public void Unload()
    {
        if (!Loaded) return;
        var def = Raylib.GetFontDefault();
        if (Regular.Texture.Id != def.Texture.Id) Raylib.UnloadFont(Regular);
        if (Bold.Texture.Id != def.Texture.Id) Raylib.UnloadFont(Bold);
        Loaded = false;
    }
}

/// <summary>A text's lines, measured at the font's base size; rebuilt only when the text or its box changes.</summary>
internal sealed class TextLayout
{
    public string Value = "";
    public float FontPx, BoxWidth;
    public bool Wrap, Shrink, Bold;
    public readonly List<string> Lines = new();
    public readonly List<float> Widths = new(); // at the final size
    public readonly List<byte[]> Utf8 = new();  // each line zero-terminated, ready for the native call
    public float Size;                          // final pixel size after shrinking

    public bool Matches(Text t, float fontPx, float boxWidth) =>
        string.Equals(Value, t.Value, StringComparison.Ordinal) && FontPx == fontPx && BoxWidth == boxWidth && Wrap == t.Wrap && Shrink == t.ShrinkToFit && Bold == t.Bold;

    public void Build(Text t, Font font, float fontPx, float boxWidth)
    {
        Value = t.Value; FontPx = fontPx; BoxWidth = boxWidth; Wrap = t.Wrap; Shrink = t.ShrinkToFit; Bold = t.Bold;
        Lines.Clear(); Widths.Clear(); Utf8.Clear();
        float spacing = 0f;
        float size = fontPx;
        var paragraphs = t.Value.Replace("\r", "").Split('\n');
        if (t.Wrap && boxWidth > 1f)
        {
            foreach (var para in paragraphs) WrapInto(para, font, size, spacing, boxWidth);
        }
        else Lines.AddRange(paragraphs);

        float widest = 0f;
        foreach (var line in Lines) widest = MathF.Max(widest, Raylib.MeasureTextEx(font, line, size, spacing).X);
        if (t.ShrinkToFit && boxWidth > 1f && widest > boxWidth)
        {
            size = MathF.Max(fontPx * 0.35f, size * boxWidth / widest);
        }
        Size = size;
        foreach (var line in Lines)
        {
            Widths.Add(Raylib.MeasureTextEx(font, line, size, spacing).X);
            var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(line) + 1];
            System.Text.Encoding.UTF8.GetBytes(line, 0, line.Length, bytes, 0);
            Utf8.Add(bytes);
        }
    }

    private void WrapInto(string para, Font font, float size, float spacing, float width)
    {
        var words = para.Split(' ');
        string current = "";
        foreach (var w in words)
        {
            var candidate = current.Length == 0 ? w : current + " " + w;
            if (current.Length > 0 && Raylib.MeasureTextEx(font, candidate, size, spacing).X > width)
            {
                Lines.Add(current);
                current = w;
            }
            else current = candidate;
        }
        Lines.Add(current);
    }
}
