using Cartona.Desktop.UI;

namespace Cartona.Desktop.Tests.UI;

public class TextLayoutTests
{
    /// <summary>Ten pixels a character, so widths can be read off the strings.</summary>
    private struct TenPerChar : TextLayout.ILineMeasure
    {
        public readonly float Width(string text, int start, int length) => length * 10f;
    }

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
        var many = string.Join(' ', Enumerable.Range(0, 40).Select(i => "w" + (i % 10)));
        layout.BreakLines(many, true, 20f, ref measure);
        Assert.Equal(40, layout.LineCount);
        Assert.All(Lines(layout, many), l => Assert.Equal(2, l.Length));

        layout.BreakLines("short", true, 200f, ref measure);
        Assert.Equal(new[] { "short" }, Lines(layout, "short"));
    }
}
