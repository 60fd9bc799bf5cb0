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

/// <summary>
/// A text's lines, measured at the font's base size; rebuilt only when the text or its box changes. A
/// rebuild reuses its buffers, so a text that changes every second (a countdown) allocates nothing once
/// its buffers have grown to fit: lines are kept as zero-terminated UTF-8 runs in one byte buffer.
/// </summary>
internal sealed class TextLayout
{
    public string Value = "";
    public float FontPx, BoxWidth;
    public bool Wrap, Shrink, Bold;
    public float Size;                          // final pixel size after shrinking

    /// <summary>Lines laid out; line i is <see cref="Utf8"/> from <see cref="ByteStart"/>[i], <see cref="ByteLength"/>[i] bytes, then a zero.</summary>
    public int LineCount;
    public byte[] Utf8 = new byte[64];
    public int[] ByteStart = new int[4], ByteLength = new int[4];
    public float[] Widths = new float[4];       // at the final size

    // Lines as character ranges of the text while it is laid out, and a buffer to measure a candidate line.
    private int[] _charStart = new int[4], _charLength = new int[4];
    private byte[] _scratch = new byte[64];

    public bool Matches(Text t, float fontPx, float boxWidth) =>
        string.Equals(Value, t.Value, StringComparison.Ordinal) && FontPx == fontPx && BoxWidth == boxWidth && Wrap == t.Wrap && Shrink == t.ShrinkToFit && Bold == t.Bold;

    public void Build(Text t, Font font, float fontPx, float boxWidth)
    {
        Value = t.Value; FontPx = fontPx; BoxWidth = boxWidth; Wrap = t.Wrap; Shrink = t.ShrinkToFit; Bold = t.Bold;
        float spacing = 0f;
        float size = fontPx;
        // Only a text with carriage returns pays for a copy without them.
        var text = t.Value.Contains('\r') ? t.Value.Replace("\r", "") : t.Value;
        var measure = new FontMeasure(this, font, size, spacing);
        BreakLines(text, t.Wrap && boxWidth > 1f, boxWidth, ref measure);

        int bytes = 0;
        for (int i = 0; i < LineCount; i++) bytes += System.Text.Encoding.UTF8.GetByteCount(text.AsSpan(_charStart[i], _charLength[i])) + 1;
        if (Utf8.Length < bytes) Utf8 = new byte[Math.Max(bytes, Utf8.Length * 2)];
        int at = 0;
        for (int i = 0; i < LineCount; i++)
        {
            int n = System.Text.Encoding.UTF8.GetBytes(text.AsSpan(_charStart[i], _charLength[i]), Utf8.AsSpan(at));
            Utf8[at + n] = 0;
            ByteStart[i] = at;
            ByteLength[i] = n;
            at += n + 1;
        }

        float widest = 0f;
        for (int i = 0; i < LineCount; i++) widest = MathF.Max(widest, Measure(Utf8, ByteStart[i], font, size, spacing));
        if (t.ShrinkToFit && boxWidth > 1f && widest > boxWidth)
        {
            size = MathF.Max(fontPx * 0.35f, size * boxWidth / widest);
        }
        Size = size;
        for (int i = 0; i < LineCount; i++) Widths[i] = Measure(Utf8, ByteStart[i], font, size, spacing);
    }

    /// <summary>Measures a range of the text being laid out, in pixels.</summary>
    internal interface ILineMeasure
    {
        float Width(string text, int start, int length);
    }

    /// <summary>
    /// Splits the text into lines at line feeds and, when <paramref name="wrap"/> is set, wraps each paragraph
    /// greedily at spaces to <paramref name="width"/>. Every line is a range of the text (the words of a line
    /// and the spaces between them); the lines are read back with <see cref="LineRange"/>.
    /// </summary>
    internal void BreakLines<TMeasure>(string text, bool wrap, float width, ref TMeasure measure) where TMeasure : struct, ILineMeasure
    {
        LineCount = 0;
        int start = 0;
        while (true)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            if (wrap) WrapInto(text, start, end, width, ref measure);
            else AddLine(start, end - start);
            if (end == text.Length) break;
            start = end + 1;
        }
    }

    /// <summary>Line i as a character range of the text it was broken from.</summary>
    internal (int Start, int Length) LineRange(int i) => (_charStart[i], _charLength[i]);

    /// <summary>Greedy word wrap of text[start, end) at single spaces; a word wider than the box has a line to itself.</summary>
    private void WrapInto<TMeasure>(string text, int start, int end, float width, ref TMeasure measure) where TMeasure : struct, ILineMeasure
    {
        int curStart = start, curLength = 0;
        int w = start;
        while (true)
        {
            int wEnd = text.IndexOf(' ', w, end - w);
            if (wEnd < 0) wEnd = end;
            // The candidate is the current line, the space after it and this word; or the word alone when the
            // line is still empty (a leading space is dropped).
            int candStart = curLength == 0 ? w : curStart;
            int candLength = wEnd - candStart;
            if (curLength > 0 && measure.Width(text, candStart, candLength) > width)
            {
                AddLine(curStart, curLength);
                curStart = w; curLength = wEnd - w;
            }
            else { curStart = candStart; curLength = candLength; }
            if (wEnd == end) break;
            w = wEnd + 1;
        }
        AddLine(curStart, curLength);
    }

    private void AddLine(int start, int length)
    {
        if (LineCount == _charStart.Length)
        {
            int n = LineCount * 2;
            Array.Resize(ref _charStart, n); Array.Resize(ref _charLength, n);
            Array.Resize(ref ByteStart, n); Array.Resize(ref ByteLength, n); Array.Resize(ref Widths, n);
        }
        _charStart[LineCount] = start;
        _charLength[LineCount] = length;
        LineCount++;
    }

    /// <summary>Measures with the font by encoding the range into the layout's scratch buffer.</summary>
    private readonly struct FontMeasure : ILineMeasure
    {
        private readonly TextLayout _owner;
        private readonly Font _font;
        private readonly float _size, _spacing;

        public FontMeasure(TextLayout owner, Font font, float size, float spacing)
        {
            _owner = owner; _font = font; _size = size; _spacing = spacing;
        }

        public float Width(string text, int start, int length)
        {
            var chars = text.AsSpan(start, length);
            int need = System.Text.Encoding.UTF8.GetByteCount(chars) + 1;
            ref var scratch = ref _owner._scratch;
            if (scratch.Length < need) scratch = new byte[Math.Max(need, scratch.Length * 2)];
            int n = System.Text.Encoding.UTF8.GetBytes(chars, scratch);
            scratch[n] = 0;
            return Measure(scratch, 0, _font, _size, _spacing);
        }
    }

    private static unsafe float Measure(byte[] utf8, int offset, Font font, float size, float spacing)
    {
        fixed (byte* p = &utf8[offset]) return Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing).X;
    }
}
