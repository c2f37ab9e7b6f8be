/*
 * Checks how bold markup is split into text runs and when a label does that work again. The parser
 * fills a list supplied by the caller, and Describe turns the runs into one string so that a whole
 * result fits in a data row. The label test watches RunsVersion, which goes up when the runs are
 * rebuilt.
 */
using Platform.Scene;
using Platform.Tests.Core;
using Platform.UI;

namespace Platform.Tests.Widgets;

public sealed class RichTextTests
{
    // Runs are written as text with bold stretches in [brackets].
    [Theory]
    [InlineData("", "")]
    [InlineData("plain", "plain")]
    [InlineData("a <b>bold</b> c", "a |[bold]| c")]
    [InlineData("<b>all</b>", "[all]")]
    [InlineData("<B>upper</B>", "[upper]")]
    [InlineData("</b>x", "</b>x")]
    [InlineData("<b>open", "<b>open")]
    [InlineData("<b>a</b></b>", "[a]|</b>")]
    [InlineData("<b><b>a</b>", "<b>|[a]")]
    [InlineData("<b>a<b>b</b>c</b>d", "[abc]|d")]
    [InlineData("<b>a</b><b>b</b>", "[ab]")]
    [InlineData("x<b></b>y", "xy")]
    [InlineData("<i>x</i> <b", "<i>x</i> <b")]
    [InlineData("Level <b>1</b> Faıled ★", "Level |[1]| Faıled ★")]
    public void Bold_markup_becomes_runs_and_malformed_tags_stay_literal(string text, string expected)
    {
        var runs = new List<TextRun>();

        // Tags work in pairs, with a closing tag matching the nearest open one; an unmatched tag
        // stays as text. In <b><b>a</b> the inner pair makes a bold and the outer tag is literal.
        // Neighbouring runs of equal weight are joined, so x<b></b>y is one run.
        RichText.Parse(text, runs);

        Assert.Equal(expected, Describe(runs));
    }

    [Fact]
    public void A_label_parses_again_only_after_its_text_changed()
    {
        using var f = new EngineFixture();
        var label = new SceneObject("label").AddComponent<TextLabel>();
        label.text = "<b>3</b> lives";
        var first = Describe(label.Runs);
        var version = label.RunsVersion;

        _ = label.Runs;
        // Equal content in a separately built string, so the label has to compare text and not
        // references to skip the parse.
        label.text = string.Concat("<b>3</b>", " lives");
        _ = label.Runs;
        Assert.Equal(version, label.RunsVersion);

        label.Text = "2 lives";

        Assert.Equal("[3]| lives", first);
        // Reading Runs comes before the version check, so a parse put off until the read is
        // counted.
        Assert.Equal("2 lives", Describe(label.Runs));
        Assert.Equal(version + 1, label.RunsVersion);
        Assert.False(label.raycastTarget);
    }

    private static string Describe(IReadOnlyList<TextRun> runs)
    {
        var parts = new string[runs.Count];
        for (var i = 0; i < runs.Count; i++)
        {
            parts[i] = runs[i].Bold ? $"[{runs[i].Text}]" : runs[i].Text;
        }

        // The separator makes a split between two runs of the same weight visible.
        return string.Join("|", parts);
    }
}
