using System.Text;

namespace Cartona.Engine.UI;

/// <summary>
/// A text's lines as they are drawn: broken at line feeds, wrapped at spaces when asked, shrunk to
/// the box when asked, and measured with the host's font metrics. Rebuilt only when the text, its
/// size, its box or its font changes, reusing its buffers, so a text that changes every second (a
/// countdown) allocates nothing once the buffers have grown to fit and an unchanged one costs a compare.
/// Each line is also kept as a zero-terminated UTF-8 run in one byte buffer, ready for native drawing.
/// </summary>
public sealed class TextLayout
{
    private string _value = "";
    private float _fontPx, _boxWidth, _boxHeight, _lineSpacing;
    private bool _wrap, _shrink;
    private IFontMetrics? _font;

    private byte[] _utf8 = new byte[64];
    private int[] _byteStart = new int[4], _byteLength = new int[4];
    private float[] _widths = new float[4];
    private int[] _charStart = new int[4], _charLength = new int[4];

    /// <summary>Lines laid out (at least one; an empty text has one empty line).</summary>
    public int LineCount { get; private set; }

    /// <summary>Pixel size the lines are drawn at, after any shrinking.</summary>
    public float Size { get; private set; }

    /// <summary>Distance from one line's top to the next one's, pixels.</summary>
    public float LineHeight => Size * _lineSpacing;

    /// <summary>Height of the whole block: every line's spacing but the last, which is just its size.</summary>
    public float BlockHeight => LineCount == 0 ? 0f : LineHeight * (LineCount - 1) + Size;

    /// <summary>Width of line <paramref name="i"/> in pixels at <see cref="Size"/>.</summary>
    public float LineWidth(int i) => _widths[i];

    /// <summary>The widest line, pixels.</summary>
    public float Width
    {
        get
        {
            float w = 0f;
            for (int i = 0; i < LineCount; i++) w = MathF.Max(w, _widths[i]);
            return w;
        }
    }

    /// <summary>The buffer of UTF-8 runs; line i starts at <see cref="Utf8Start"/> and is followed by a zero.</summary>
    public byte[] Utf8 => _utf8;
    public int Utf8Start(int i) => _byteStart[i];
    public int Utf8Length(int i) => _byteLength[i];

    /// <summary>Line i as a character range of the text it was broken from (carriage returns removed).</summary>
    public (int Start, int Length) LineRange(int i) => (_charStart[i], _charLength[i]);

    /// <summary>Line i as a string; allocates, for tests and tools.</summary>
    public string LineText(int i) => Encoding.UTF8.GetString(_utf8, _byteStart[i], _byteLength[i]);

    /// <summary>True when the layout was built for this text, size, box and font and needs no rebuild.</summary>
    public bool Matches(Text t, IFontMetrics font, float fontPx, float boxWidth, float boxHeight = 0f) =>
        string.Equals(_value, t.Value, StringComparison.Ordinal) && ReferenceEquals(_font, font) && _fontPx == fontPx && _boxWidth == boxWidth
        && _boxHeight == boxHeight
        && _wrap == t.Wrap && _shrink == t.ShrinkToFit && _lineSpacing == t.LineSpacing;

    /// <summary>
    /// Lays out <paramref name="t"/> at <paramref name="fontPx"/> pixels in a box <paramref name="boxWidth"/> pixels
    /// wide (0 = unbounded). A wrapped text that shrinks to fit and whose lines stand taller than
    /// <paramref name="boxHeight"/> (0 = unbounded) is wrapped again at smaller sizes until the block fits.
    /// </summary>
    public void Build(Text t, IFontMetrics font, float fontPx, float boxWidth, float boxHeight = 0f)
    {
        _value = t.Value; _font = font; _fontPx = fontPx; _boxWidth = boxWidth; _boxHeight = boxHeight;
        _wrap = t.Wrap; _shrink = t.ShrinkToFit; _lineSpacing = t.LineSpacing;
        // Only a text with carriage returns pays for a copy without them.
        var text = t.Value.Contains('\r') ? t.Value.Replace("\r", "") : t.Value;
        bool wrap = t.Wrap && boxWidth > 1f;
        var measure = new FontMeasure(font, fontPx);
        BreakLines(text, wrap, boxWidth, ref measure);
        if (wrap && t.ShrinkToFit && boxHeight > 1f)
        {
            // Each step wraps at a tenth smaller, down to the same floor as shrinking to the width.
            for (float px = fontPx; LineCount > 1 && (LineCount - 1) * px * _lineSpacing + px > boxHeight && px * 0.9f >= _fontPx * 0.35f;)
            {
                px *= 0.9f;
                fontPx = px;
                measure = new FontMeasure(font, px);
                BreakLines(text, wrap, boxWidth, ref measure);
            }
        }

        int bytes = 0;
        for (int i = 0; i < LineCount; i++) bytes += Encoding.UTF8.GetByteCount(text.AsSpan(_charStart[i], _charLength[i])) + 1;
        if (_utf8.Length < bytes) _utf8 = new byte[Math.Max(bytes, _utf8.Length * 2)];
        int at = 0;
        for (int i = 0; i < LineCount; i++)
        {
            int n = Encoding.UTF8.GetBytes(text.AsSpan(_charStart[i], _charLength[i]), _utf8.AsSpan(at));
            _utf8[at + n] = 0;
            _byteStart[i] = at;
            _byteLength[i] = n;
            at += n + 1;
        }

        float widest = 0f;
        for (int i = 0; i < LineCount; i++) widest = MathF.Max(widest, measure.Width(text, _charStart[i], _charLength[i]));
        float size = fontPx;
        if (t.ShrinkToFit && boxWidth > 1f && widest > boxWidth) size = MathF.Max(_fontPx * 0.35f, size * boxWidth / widest);
        Size = size;
        var final = new FontMeasure(font, size);
        for (int i = 0; i < LineCount; i++) _widths[i] = final.Width(text, _charStart[i], _charLength[i]);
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
            Array.Resize(ref _byteStart, n); Array.Resize(ref _byteLength, n); Array.Resize(ref _widths, n);
        }
        _charStart[LineCount] = start;
        _charLength[LineCount] = length;
        LineCount++;
    }

    /// <summary>Sums the font's advances over the code points of a range.</summary>
    private readonly struct FontMeasure : ILineMeasure
    {
        private readonly IFontMetrics _font;
        private readonly float _size;

        public FontMeasure(IFontMetrics font, float size) { _font = font; _size = size; }

        public float Width(string text, int start, int length)
        {
            float w = 0f;
            int end = start + length;
            for (int i = start; i < end; i++)
            {
                int cp = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
                {
                    cp = char.ConvertToUtf32(text[i], text[i + 1]);
                    i++;
                }
                w += _font.Advance(cp, _size);
            }
            return w;
        }
    }
}
