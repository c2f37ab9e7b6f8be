/*
 * Checks colour parsing, formatting, interpolation, arithmetic and equality. Most results are
 * compared exactly, either as colours or through ToHex, which gives one normal form: a #, then
 * eight upper-case digits in the order red, green, blue, alpha. The inputs are chosen so that
 * exact comparison holds. The tests are independent of one another; only the culture test touches
 * shared state, and it restores it.
 */
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public sealed class ColorTests
{
    [Theory]
    [InlineData("#FF000000", 1f, 0f, 0f, 0f)]
    [InlineData("#00FF00FF", 0f, 1f, 0f, 1f)]
    [InlineData("#336699CC", 0.2f, 0.4f, 0.6f, 0.8f)]
    [InlineData("#FFFFFFFF", 1f, 1f, 1f, 1f)]
    public void HexParsesToComponentsAndBack(string hex, float r, float g, float b, float a)
    {
        Assert.True(Color.TryParseHex(hex, out var color));

        // No tolerance is used: 0x33 is 51 and 51/255 must give the very float written as 0.2, and
        // likewise 102, 153 and 204 for 0.4, 0.6 and 0.8.
        Assert.Equal(new Color(r, g, b, a), color);
        Assert.Equal(hex, color.ToHex());
        // Lower-case digits parse too, but are written back in upper case. A failed parse yields
        // null, so it cannot pass by comparing a default colour.
        Assert.Equal(hex, Color.TryParseHex(hex.ToLowerInvariant(), out var lower) ? lower.ToHex() : null);
    }

    [Fact]
    public void EveryByteRoundTrips()
    {
        for (var i = 0; i < 256; i++)
        {
            // Red, green and blue follow different courses, so mixing them up would show: for i =
            // 200 the text is #C83764C8. Red, green and alpha run through all 256 values.
            var hex = $"#{i:X2}{255 - i:X2}{i / 2:X2}{i:X2}";

            Assert.True(Color.TryParseHex(hex, out var color));
            Assert.Equal(hex, color.ToHex());
        }
    }

    [Fact]
    public void SixDigitHexIsOpaque()
    {
        Assert.True(Color.TryParseHex("#102030", out var color));

        Assert.Equal(1f, color.A);
        Assert.Equal("#102030FF", color.ToHex());
    }

    /// <summary>
    /// Only a # followed by exactly six or eight hex digits passes. Spaces and signs are refused
    /// inside the digits as well as around them, and colour names are not accepted here.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("FF0000")]
    [InlineData("#FF00")]
    [InlineData("#FF00000")]
    [InlineData("#FF0000000")]
    [InlineData("#GG0000")]
    [InlineData("# F0000")]
    [InlineData("#+F0000")]
    [InlineData(" #FF0000")]
    [InlineData("#FF0000 ")]
    [InlineData("red")]
    public void BadHexIsRejected(string? hex)
    {
        Assert.False(Color.TryParseHex(hex, out var color));
        // A failed parse still assigns the out parameter, and it must be the default value rather
        // than a half-read colour.
        Assert.Equal(default, color);
    }

    /// <summary>
    /// Clamping happens when the text is made: 2 and 7 become FF and -1 becomes 00, although the
    /// colour itself may hold such values.
    /// </summary>
    [Fact]
    public void ToHexClampsOutOfRangeComponents() =>
        Assert.Equal("#FF0000FF", new Color(2f, -1f, 0f, 7f).ToHex());

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void LerpClampsT(float t, float expectedFraction)
    {
        var from = new Color(0f, 1f, 0.5f, 0f);
        var to = new Color(1f, 0f, 0.5f, 1f);

        var color = Color.Lerp(from, to, t);

        // Red and alpha rise from 0 to 1 and so equal the clamped fraction, green falls and blue
        // is the same at both ends. For t = 0.25 the result is (0.25, 0.75, 0.5, 0.25); t = 3
        // gives the end colour.
        Assert.Equal(new Color(expectedFraction, 1f - expectedFraction, 0.5f, expectedFraction), color);
    }

    [Fact]
    public void LerpUnclampedExtrapolatesAndHitsEndsExactly()
    {
        // Ends chosen so that a + (b - a) * t misses b at t = 1.
        var from = new Color(10f, 5f, 100f, 8f);
        var to = new Color(0.1f, 0.3f, 0.7f, 0.1f);

        Assert.Equal(from, Color.LerpUnclamped(from, to, 0f));
        Assert.Equal(to, Color.LerpUnclamped(from, to, 1f));
        // Red runs from 0 to 1, so t = 2 gives 2: neither t nor the result is clamped.
        Assert.Equal(2f, Color.LerpUnclamped(Color.Black, Color.White, 2f).R);
    }

    [Fact]
    public void OperatorsWorkPerComponent()
    {
        var a = new Color(0.5f, 0.25f, 1f, 0.5f);
        var b = new Color(0.5f, 2f, 0f, 1f);

        // Results outside 0 to 1 are kept, such as 2 here and -1.75 in the difference. The
        // operands are halves, quarters and whole numbers, which floats hold exactly, so no
        // tolerance is needed.
        Assert.Equal(new Color(1f, 0.5f, 2f, 1f), a * 2f);
        Assert.Equal(new Color(1f, 0.5f, 2f, 1f), 2f * a);
        Assert.Equal(new Color(0.25f, 0.5f, 0f, 0.5f), a * b);
        Assert.Equal(new Color(1f, 2.25f, 1f, 1.5f), a + b);
        Assert.Equal(new Color(0f, -1.75f, 1f, -0.5f), a - b);
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 0.1f), a.WithAlpha(0.1f));
    }

    // Short forms repeat each digit (F -> FF); names are matched in any case.
    [Theory]
    [InlineData("#F80", "#FF8800FF")]
    [InlineData("#f80c", "#FF8800CC")]
    [InlineData("#336699", "#336699FF")]
    [InlineData("#33669980", "#33669980")]
    [InlineData("red", "#FF0000FF")]
    [InlineData("Gray", "#808080FF")]
    [InlineData("GREY", "#808080FF")]
    [InlineData("orange", "#FFA500FF")]
    [InlineData("lightblue", "#ADD8E6FF")]
    public void HtmlColoursParseInEveryLengthAndByName(string html, string expected)
    {
        Assert.True(Color.TryParseHtml(html, out var color));
        Assert.Equal(expected, color.ToHex());
    }

    /// <summary>
    /// After the # only three, four, six or eight hex digits are valid. Without it the whole text
    /// must be a known name, so a longer word that begins with one fails, and so does a name with a
    /// space before it.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#F8")]
    [InlineData("#F8G")]
    [InlineData("#FF00000")]
    [InlineData("F80")]
    [InlineData("reddish")]
    [InlineData(" red")]
    public void BadHtmlColoursAreRejected(string? html)
    {
        Assert.False(Color.TryParseHtml(html, out var color));
        Assert.Equal(default, color);
    }

    [Fact]
    public void EqualityIsExactAndConsistentWithHashing()
    {
        var a = new Color(0.1f, 0.2f, 0.3f);
        // The constructor without alpha must mean alpha 1, the same as giving it here.
        var same = new Color(0.1f, 0.2f, 0.3f, 1f);
        var alpha = a.WithAlpha(0.99f);

        Assert.True(a == same);
        Assert.False(a != same);
        Assert.Equal(a.GetHashCode(), same.GetHashCode());
        Assert.True(a != alpha);
        Assert.False(a.Equals((object)"not a colour"));
        // Assert.Equal goes through Equals, where NaN has to match NaN; comparing the components
        // with == would make such a colour unequal to itself.
        Assert.Equal(new Color(float.NaN, 0f, 0f), new Color(float.NaN, 0f, 0f));
    }

    [Fact]
    public void ToStringIsCultureIndependent()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German formatting uses a decimal comma, so a ToString that followed the current
            // culture would give 1,000 instead of 1.000.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");

            Assert.Equal("RGBA(1.000, 0.500, 0.000, 0.250)", new Color(1f, 0.5f, 0f, 0.25f).ToString());
        }
        finally
        {
            // Restored even when the assertion fails, so that later tests on the same thread don't
            // run under the changed culture.
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }
}
