/*
 * Tests line breaking by itself and then the full measuring path of a Text. The first tests drive
 * TextLayout.BreakLines with a fixed width per character and read the lines back as ranges of the
 * source string. Later ones use Label to put a Text in a UiFixture with the bundled fonts and
 * check its size, widths and UTF-8 output in screen pixels. Others test the font reader directly,
 * with whole and with damaged files.
 */
using Cartona.Engine.UI;

namespace Cartona.Engine.Tests.UI;

public class TextLayoutTests
{
    /// <summary>Ten pixels a character, so widths can be read off the strings.</summary>
    private struct TenPerChar : TextLayout.ILineMeasure
    {
        public readonly float Width(string text, int start, int length) => length * 10f;
    }

    /// <summary>
    /// Cuts each line out of the source by start and length. The text must be the one last broken
    /// by this layout, or the ranges point into the wrong string.
    /// </summary>
    private static string[] Lines(TextLayout layout, string text)
    {
        var lines = new string[layout.LineCount];
        for (int i = 0; i < lines.Length; i++)
        {
            var (start, length) = layout.LineRange(i);
            lines[i] = text.Substring(start, length);
        }
        return lines;
    }

    /// <summary>
    /// At 50 pixels a line holds five characters: "aa bb" fits exactly, and the space before "cc"
    /// belongs to neither line. At 30, "ab  cd" keeps its first space in "ab " and breaks at the
    /// second. With wrap off the width does not split a line.
    /// </summary>
    [Theory]
    // Line feeds split, empty paragraphs stay as empty lines.
    [InlineData("", false, 0f, new[] { "" })]
    [InlineData("a\n\nb", false, 0f, new[] { "a", "", "b" })]
    [InlineData("one two three", false, 50f, new[] { "one two three" })]
    // Greedy wrap: a line may be exactly the box, a word wider than the box stands alone.
    [InlineData("aa bb cc", true, 50f, new[] { "aa bb", "cc" })]
    [InlineData("abcdefgh ij", true, 50f, new[] { "abcdefgh", "ij" })]
    [InlineData("ab cd\nefghij k", true, 50f, new[] { "ab cd", "efghij", "k" })]
    // A leading space is dropped; inner and trailing spaces stay with the line they end.
    [InlineData(" hello", true, 100f, new[] { "hello" })]
    [InlineData("ab  cd", true, 100f, new[] { "ab  cd" })]
    [InlineData("ab  cd", true, 30f, new[] { "ab ", "cd" })]
    [InlineData("ab ", true, 100f, new[] { "ab " })]
    public void Lines_break_at_line_feeds_and_wrap_at_spaces(string text, bool wrap, float width, string[] expected)
    {
        var layout = new TextLayout();
        var measure = new TenPerChar();
        layout.BreakLines(text, wrap, width, ref measure);
        Assert.Equal(expected, Lines(layout, text));
    }

    [Fact]
    public void A_layout_broken_again_forgets_its_old_lines_and_grows_for_many()
    {
        var layout = new TextLayout();
        var measure = new TenPerChar();
        // Each word is two characters, 20 pixels, and fills the box exactly; two words and a space
        // would need 50. Forty words must therefore give forty lines.
        var many = string.Join(' ', Enumerable.Range(0, 40).Select(i => "w" + (i % 10)));
        layout.BreakLines(many, true, 20f, ref measure);
        Assert.Equal(40, layout.LineCount);
        Assert.All(Lines(layout, many), l => Assert.Equal(2, l.Length));

        layout.BreakLines("short", true, 200f, ref measure);
        Assert.Equal(new[] { "short" }, Lines(layout, "short"));
    }

    /// <summary>
    /// Loaded once and shared by the tests. The path starts at the test output folder, so the
    /// working directory does not matter.
    /// </summary>
    private static readonly TrueTypeMetrics Regular = TrueTypeMetrics.Load(Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans.ttf"));
    private static readonly TrueTypeMetrics Bold = TrueTypeMetrics.Load(Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans-Bold.ttf"));

    /// <summary>A label of the given canvas-unit width on the 1000-pixel fixture screen, measured with the bundled fonts.</summary>
    private static (UiFixture F, Text Label) Label(string value, float width, bool wrap = false, bool shrink = true, float scale = 1f)
    {
        // The fixture is returned to the caller, who must dispose it. The fonts are set before
        // Layout() because that call measures the text.
        var f = new UiFixture(scale);
        f.World.UI.RegularFont = Regular;
        f.World.UI.BoldFont = Bold;
        var t = f.Box(f.Canvas, "Box", 0, 0, width, 300).SceneObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = 40f;
        t.Wrap = wrap;
        t.ShrinkToFit = shrink;
        f.World.UI.Layout();
        return (f, t);
    }

    [Theory]
    // A label that fits keeps its size; one that does not shrinks until its widest line fits.
    [InlineData("Cash 120", 600f, false, true, 1f)]
    [InlineData("A much longer label than the box can hold", 300f, false, true, 1f)]
    [InlineData("A much longer label than the box can hold", 300f, false, true, 2f)]
    // Wrapping keeps the size and every line inside the box.
    [InlineData("The truck is waiting outside, bring the boxes quickly", 300f, true, false, 1f)]
    public void Headless_layout_keeps_lines_inside_their_box(string value, float width, bool wrap, bool shrink, float scale)
    {
        var (f, t) = Label(value, width, wrap, shrink, scale);
        using var fixture = f;
        var layout = t.Layout;
        float box = width * scale;
        Assert.True(layout.Width <= box + 0.01f, $"widest line {layout.Width} in a box of {box}");
        // Width of the whole text on one line at the unshrunk size, which decides the branch
        // below; this holds for a value without line feeds.
        float natural = 0f;
        foreach (var r in value.EnumerateRunes()) natural += Regular.Advance(r.Value, 40f * scale);
        // Advances grow in proportion to the size, so shrinking multiplies it by box / natural: at
        // scale 1, a text twice as wide as its box would go from 40 to 20.
        if (natural <= box) Assert.Equal(40f * scale, layout.Size);
        else if (wrap) Assert.True(layout.LineCount > 1 && layout.Size == 40f * scale);
        else Assert.Equal(40f * scale * box / natural, layout.Size, 3);
        // The last line adds its size, not a full line height: three lines make two line heights
        // plus one size.
        Assert.Equal(layout.LineHeight * (layout.LineCount - 1) + layout.Size, layout.BlockHeight, 3);
    }

    [Fact]
    public void Bold_text_is_measured_with_the_bold_font_and_lines_come_back_as_utf8()
    {
        var (f, t) = Label("Déjà vu €5\nline two", 900f);
        using var fixture = f;
        float regular = t.Layout.LineWidth(0);
        // Nothing calls Layout() after this change, so reading t.Layout has to give widths in the
        // bold font.
        t.Bold = true;
        Assert.True(t.Layout.LineWidth(0) > regular);
        Assert.Equal(new[] { "Déjà vu €5", "line two" }, new[] { t.Layout.LineText(0), t.Layout.LineText(1) });
        // The byte after the first line must be zero. The length counts bytes, not characters:
        // these ten characters take 14, as é and à need two each and € three.
        Assert.Equal(0, t.Layout.Utf8[t.Layout.Utf8Start(0) + t.Layout.Utf8Length(0)]);
    }

    [Fact]
    public void An_unchanged_text_lays_out_without_allocating_and_so_does_a_countdown_once_warm()
    {
        var (f, t) = Label("1:00", 400f, wrap: true);
        using var fixture = f;
        // The strings are built before counting starts, and one pass over them warms the layout.
        // Counted are 100 reads of an unchanged text and 60 changes, from 0:59 down to 0:00.
        var ticks = Enumerable.Range(0, 60).Select(s => $"0:{59 - s:00}").ToArray();
        foreach (var s in ticks) { t.Value = s; _ = t.Layout; }
        // The counter is per thread, so tests running on other threads do not add to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) _ = t.Layout;
        foreach (var s in ticks) { t.Value = s; _ = t.Layout; }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Bundled_font_advances_are_whole_atlas_pixels_that_scale_with_size()
    {
        foreach (var font in new[] { Regular, Bold })
        {
            Assert.True(font.Advance('W', 96f) > font.Advance('i', 96f));
            Assert.True(font.Advance(' ', 96f) > 0f);
            foreach (int cp in new[] { 'a', 'W', ' ', 'é', 0x20AC })
            {
                // Advances are whole pixels at the atlas size and are scaled afterwards without
                // rounding: 57 there would be 14.25 at a quarter of the size, not 14.
                float atlas = font.Advance(cp, TrueTypeMetrics.DefaultAtlasSize);
                Assert.Equal(MathF.Round(atlas), atlas);
                Assert.Equal(atlas / 4f, font.Advance(cp, TrueTypeMetrics.DefaultAtlasSize / 4f), 4);
            }
            // A character the font lacks measures as the question mark the window draws instead.
            Assert.Equal(font.Advance('?', 40f), font.Advance(0x10FFFD, 40f));
        }
        Assert.True(Bold.Advance('a', 40f) >= Regular.Advance('a', 40f));
    }

    public static TheoryData<string, byte[]> BrokenFonts()
    {
        var real = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans.ttf"));
        var noCmap = (byte[])real.Clone();
        // The table directory starts at byte 12, with 16 bytes a record: tag, checksum, offset,
        // length. Changing the first letter of the cmap tag hides the character map and leaves its
        // data in place.
        for (int i = 12; i < 12 + 16 * 30; i += 16) if (noCmap[i] == 'c' && noCmap[i + 1] == 'm') noCmap[i] = (byte)'x';
        var pastEnd = (byte[])real.Clone();
        // Byte 8 of a record is the high byte of its big-endian offset, so 0x7F sends the hmtx
        // table more than two billion bytes in, past the end of the file.
        for (int i = 12; i < 12 + 16 * 30; i += 16) if (pastEnd[i] == 'h' && pastEnd[i + 1] == 'm') pastEnd[i + 8] = 0x7F;
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "cut short", real[..200] },
            { "noise", Enumerable.Range(0, 4096).Select(i => (byte)(i * 37 % 251)).ToArray() },
            { "no character map", noCmap },
            { "a table past the end", pastEnd },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFonts))]
    public void A_broken_font_file_is_refused_as_invalid_data(string what, byte[] data)
    {
        Assert.Throws<InvalidDataException>(() => TrueTypeMetrics.Parse(data));
        _ = what;
    }

    [Fact]
    public void Without_fonts_handed_in_texts_still_lay_out_with_a_stand_in()
    {
        using var f = new UiFixture();
        var t = f.Box(f.Canvas, "Box", 0, 0, 200, 100).SceneObject.AddComponent<Text>();
        t.Value = "Hello there";
        f.World.UI.Layout();
        Assert.Same(FixedAdvanceMetrics.Default, f.World.UI.RegularFont);
        Assert.True(t.Layout.Width <= 200.01f);
    }
}
