/*
 * Checks how TextLayout breaks runs into lines, places the glyphs for each anchor and measures
 * text. A test fills the shared run list, calls Build with fixed glyph metrics, then reads Glyphs
 * and Size from the shared layout. Describe and Positions turn the glyphs into short strings, so
 * one assert compares a whole layout; they read the result of the latest Build and must run before
 * the next one.
 */
using System.Numerics;
using System.Text;
using Platform.UI;

namespace Platform.Tests.Widgets;

public sealed class TextLayoutTests
{
    private readonly TextLayout _layout = new();
    private readonly List<TextRun> _runs = new();

    // At font size 10 each glyph is 10 px wide and each line 10 px high. Lines are written
    // "x:text" with x the left of the line's first glyph, and joined with '/'.
    [Theory]
    [InlineData("aa bb cc", 55f, true, TextAnchor.UpperLeft, "0:aa bb /0:cc")]
    [InlineData("aa bb cc", 80f, true, TextAnchor.UpperLeft, "0:aa bb cc")]
    [InlineData("aa bb cc", 20f, true, TextAnchor.UpperLeft, "0:aa /0:bb /0:cc")]
    [InlineData("abcdefgh", 35f, true, TextAnchor.UpperLeft, "0:abc/0:def/0:gh")]
    [InlineData("aa bb cc", 55f, false, TextAnchor.UpperLeft, "0:aa bb cc")]
    [InlineData("a\nbb", 100f, true, TextAnchor.UpperLeft, "0:a/0:bb")]
    [InlineData("ab", 100f, true, TextAnchor.UpperCenter, "40:ab")]
    [InlineData("ab  ", 100f, true, TextAnchor.MiddleRight, "80:ab  ")]
    [InlineData("aaaa bb", 55f, true, TextAnchor.UpperRight, "15:aaaa /35:bb")]
    public void Lines_break_at_spaces_or_inside_long_words_and_align(string text, float width, bool wrap, TextAnchor alignment, string expected)
    {
        _runs.Clear();
        _runs.Add(new TextRun(text, false));

        // With "aa bb cc" in 55 px, "aa bb" takes 50 and fits; the space after it may hang over
        // the edge, and "cc" starts the next line. Alignment leaves such trailing spaces out:
        // "aaaa " counts as 40 px, so its left is 55 - 40 = 15.
        _layout.Build(_runs, 10f, width, 50f, wrap, alignment, false, new FixedGlyphMetrics());

        Assert.Equal(expected, Describe());
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 15f)]
    [InlineData(TextAnchor.LowerRight, 30f)]
    public void Lines_sit_at_the_top_middle_or_bottom_of_the_rectangle(TextAnchor alignment, float firstLineTop)
    {
        _runs.Clear();
        _runs.Add(new TextRun("a\nb", false));

        _layout.Build(_runs, 10f, 100f, 50f, true, alignment, false, new FixedGlyphMetrics());

        // Two lines take 20 of the 50 px, leaving 30: the middle anchor puts 15 above them and the
        // lower one all 30. The line break yields no glyph, so index 1 is already the 'b'.
        Assert.Equal(firstLineTop, _layout.Glyphs[0].Y);
        Assert.Equal(firstLineTop + 10f, _layout.Glyphs[1].Y);
        Assert.Equal(new Vector2(10f, 20f), _layout.Size);
    }

    [Fact]
    public void Bold_runs_use_their_own_widths_and_the_label_weight_makes_all_runs_bold()
    {
        _runs.Clear();
        _runs.Add(new TextRun("a", false));
        _runs.Add(new TextRun("bc", true));
        _runs.Add(new TextRun("d", false));
        var metrics = new FixedGlyphMetrics();

        _layout.Build(_runs, 10f, 0f, 0f, true, TextAnchor.UpperLeft, false, metrics);
        // Kept as a string because the second Build replaces the glyphs in the same layout. Bold
        // glyphs are 20 px wide, so 'c' starts at 10 + 20 = 30. A width of 0 does not wrap, even
        // with wrapping on.
        var mixed = Positions();
        _layout.Build(_runs, 10f, 0f, 0f, true, TextAnchor.UpperLeft, true, metrics);

        Assert.Equal("a0 B10 C30 d50", mixed);
        Assert.Equal("A0 B20 C40 D60", Positions());
    }

    [Theory]
    [InlineData("", 0f, 0f)]
    [InlineData("abc", 30f, 10f)]
    [InlineData("ab  \nabcd", 40f, 20f)]
    public void Measuring_gives_the_widest_line_and_the_height_of_all_lines(string text, float width, float height)
    {
        Assert.Equal(new Vector2(width, height), TextLayout.Measure(text, 10f, false, new FixedGlyphMetrics()));
    }

    private string Describe()
    {
        var text = new StringBuilder();
        // NaN equals nothing, so the first glyph starts a line whatever its Y is.
        var lineTop = float.NaN;
        foreach (var g in _layout.Glyphs)
        {
            if (g.Y != lineTop)
            {
                if (text.Length > 0)
                {
                    text.Append('/');
                }

                text.Append(g.X).Append(':');
                lineTop = g.Y;
            }

            text.Append((char)g.Codepoint);
        }

        return text.ToString();
    }

    private string Positions()
    {
        var parts = new List<string>();
        foreach (var g in _layout.Glyphs)
        {
            var c = (char)g.Codepoint;
            // Upper case marks a bold glyph, so the test texts must be in lower case.
            parts.Add($"{(g.Bold ? char.ToUpperInvariant(c) : c)}{g.X}");
        }

        return string.Join(" ", parts);
    }
}
