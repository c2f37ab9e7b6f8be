/*
 * Checks that removing colour tags and turning them into terminal escapes recognise the same tags.
 * A single table feeds one theory, and each row pairs an input with both expected outputs, so a
 * tag that one conversion treats as markup and the other as text fails its row.
 */
using Platform.Diagnostics;

namespace Platform.Tests.Diagnostics;

public sealed class ColorMarkupTests
{
    /// <summary>
    /// These are 24-bit foreground escapes, with the tag's hex pairs written in decimal: FF0000
    /// becomes 255;0;0.
    /// </summary>
    private const string Red = "\u001b[38;2;255;0;0m";
    private const string Green = "\u001b[38;2;0;255;0m";
    /// <summary>
    /// Code 39 restores only the default foreground, leaving other terminal attributes alone.
    /// </summary>
    private const string Reset = "\u001b[39m";

    /// <summary>
    /// A closing tag pairs with the nearest open one. In the nested row, closing green writes Red
    /// again rather than Reset, because red is still open. Where the outer tag is never closed it
    /// stays as text, so the inner close writes Reset.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        // input, stripped, ANSI
        { "plain text", "plain text", "plain text" },
        { "", "", "" },
        { "<color=#FF0000>red</color>", "red", Red + "red" + Reset },
        { "a <color=#ff0000>b</color> c", "a b c", "a " + Red + "b" + Reset + " c" },
        { "<color=#FF000080>half</color>", "half", Red + "half" + Reset },
        { "<COLOR=#FF0000>x</COLOR>", "x", Red + "x" + Reset },
        { "<color=#FF0000>a<color=#00FF00>b</color>c</color>d", "abcd", Red + "a" + Green + "b" + Red + "c" + Reset + "d" },
        { "<color=#FF0000>1</color><color=#00FF00>2</color>", "12", Red + "1" + Reset + Green + "2" + Reset },
        { "<color=#FF0000></color>", "", Red + Reset },
        { "<<color=#FF0000>x</color>>", "<x>", "<" + Red + "x" + Reset + ">" },

        // Malformed or unpaired tags stay as text.
        { "<color=#FF00>x</color>", "<color=#FF00>x</color>", "<color=#FF00>x</color>" },
        { "<color=#GG0000>x</color>", "<color=#GG0000>x</color>", "<color=#GG0000>x</color>" },
        { "<color=red>x</color>", "<color=red>x</color>", "<color=red>x</color>" },
        { "<color=FF0000>x</color>", "<color=FF0000>x</color>", "<color=FF0000>x</color>" },
        { "<color=#FF0000 >x</color>", "<color=#FF0000 >x</color>", "<color=#FF0000 >x</color>" },
        { "<color=#FF0000", "<color=#FF0000", "<color=#FF0000" },
        { "<color=#FF0000>never closed", "<color=#FF0000>never closed", "<color=#FF0000>never closed" },
        { "stray</color> close", "stray</color> close", "stray</color> close" },
        { "1 < 2 > 0", "1 < 2 > 0", "1 < 2 > 0" },
        { "<color=#FF0000>a<color=#00FF00>b</color>", "<color=#FF0000>ab", "<color=#FF0000>a" + Green + "b" + Reset },
        { "<color=#FF0000>a</color></color>", "a</color>", Red + "a" + Reset + "</color>" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void StripAndAnsiAgreeOnWhatIsMarkup(string input, string stripped, string ansi)
    {
        Assert.Equal(stripped, ColorMarkup.Strip(input));
        Assert.Equal(ansi, ColorMarkup.ToAnsi(input));
    }
}
