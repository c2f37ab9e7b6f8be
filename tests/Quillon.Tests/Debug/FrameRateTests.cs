/*
 * Checks the FPSCounter readout, its colours and rounding, its level label, and the coloured log
 * lines. Counter attaches a counter to the shared readout label, and the tests then run frames of
 * a chosen length and read the label's text and colour. Other tests call the static ColorFor and
 * Readout directly, where exact limits and halves can be given without smoothing in between.
 */
using Platform.Diagnostics;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Quillon.Tests.Debug;

public sealed class FrameRateTests : IDisposable
{
    private readonly EngineFixture _f = new();
    /// <summary>
    /// Needs the engine from the field above, so the order of these two matters.
    /// </summary>
    private readonly TextLabel _readout = new SceneObject("Readout").AddComponent<TextLabel>();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_first_frame_at_sixty_reads_a_tenth_of_the_frame_time_whatever_the_time_scale()
    {
        _f.Engine.Clock.TimeScale = 0.25f;
        Counter();

        _f.Frame(1f / 60f);

        // A sixtieth of a second is 16.67 ms; a tenth of it is 1.667, shown as 1.7, and 1000 /
        // 1.667 gives 600. The time scale of 0.25 must not enter into this.
        Assert.Equal("MS: 1.7\nFPS:  600", _readout.text);
        Assert.Equal(FPSCounter.GreenColor, _readout.color);
    }

    [Theory]
    [InlineData(1f / 30f, "MS: 33.3\nFPS:  30", "orange")]
    [InlineData(1f / 20f, "MS: 50.0\nFPS:  20", "red")]
    [InlineData(1f / 60f, "MS: 16.7\nFPS:  60", "green")]
    public void A_steady_frame_time_settles_on_its_rate_and_colour(float frameTime, string expected, string colour)
    {
        Counter();

        // The first frame shows only a tenth of the frame time, so many equal frames are needed
        // before the numbers stand still.
        _f.Frames(300, frameTime);
        var settled = _readout.text;
        _f.Frames(10, frameTime);

        Assert.Equal(expected, settled);
        Assert.Equal(colour switch { "red" => FPSCounter.RedColor, "orange" => FPSCounter.OrangeColor, _ => FPSCounter.GreenColor }, _readout.color);

        // Unchanged numbers keep the text it has, so a steady rate builds no new strings.
        Assert.Same(settled, _readout.text);
    }

    [Fact]
    public void A_readout_shown_again_by_a_later_counter_is_the_text_made_the_first_time()
    {
        Counter();
        // Compares strings by identity: a new string with the same characters counts as a
        // different one, which is what the reuse check needs.
        var shown = new HashSet<string>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < 120; i++)
        {
            _f.Frame(1f / 45f);
            shown.Add(_readout.text);
        }

        // A counter made later (as after a scene reload) settles through the same numbers and gets the same strings.
        var again = new SceneObject("Again").AddComponent<TextLabel>();
        // The new counter starts its smoothing from the beginning, so it passes through the same
        // run of numbers as the first one did.
        new SceneObject("FPS again").AddComponent<FPSCounter>().With("fpsText", again);
        var reused = 0;
        for (var i = 0; i < 120; i++)
        {
            _f.Frame(1f / 45f);
            reused += shown.Contains(again.text) ? 1 : 0;
        }

        Assert.Equal("MS: 22.2\nFPS:  45", again.text);
        // Each of the 120 frames must show a string instance from the first run; one rebuilt text
        // lowers the count.
        Assert.Equal(120, reused);
    }

    /// <summary>
    /// Each limit belongs to the band above it: exactly 25 is already orange and exactly 35 already
    /// green.
    /// </summary>
    [Theory]
    [InlineData(24.99f, "red")]
    [InlineData(25f, "orange")]
    [InlineData(34.99f, "orange")]
    [InlineData(35f, "green")]
    public void The_colour_changes_at_25_and_at_35_frames_per_second(float fps, string colour) =>
        Assert.Equal(colour switch { "red" => FPSCounter.RedColor, "orange" => FPSCounter.OrangeColor, _ => FPSCounter.GreenColor }, FPSCounter.ColorFor(fps));

    [Theory]
    [InlineData(16.25f, 59.5f, "MS: 16.3\nFPS:  60")]
    [InlineData(0.25f, 4000.5f, "MS: 0.3\nFPS:  4001")]
    [InlineData(40f, 24.4f, "MS: 40.0\nFPS:  24")]
    public void Halves_of_the_readout_go_away_from_zero(float ms, float fps, string expected)
    {
        using var culture = new CultureScope("de-DE");
        // Rounding to even would give 16.2 for 16.25 and 4000 for 4000.5. The German culture also
        // shows that the point is fixed and that thousands get no separator.
        Assert.Equal(expected, FPSCounter.Readout(ms, fps));
    }

    [Fact]
    public void The_level_name_goes_into_its_label_and_without_one_nothing_happens()
    {
        var counter = Counter();
        counter.UpdateLevelText("Level 2");
        var label = new SceneObject("Level").AddComponent<TextLabel>();
        counter.With("levelNameText", label);

        counter.UpdateLevelText("Level 3");
        Assert.Equal("Level 3", label.text);
        // Null empties the label instead of leaving the old name in it.
        counter.UpdateLevelText(null);
        Assert.Equal(string.Empty, label.text);
    }

    // 0.3 x 255 is 76.5 exactly in floats: away from zero gives 77 (4D), to even would give 76.
    [Theory]
    [InlineData(1f, 0.5f, 0f, 1f, "FF8000")]
    [InlineData(0.3f, 0f, 1f, 1f, "4D00FF")]
    [InlineData(-1f, 2f, 0.5f, 0f, "00FF80")]
    public void Coloured_log_lines_carry_the_colour_as_six_upper_case_hex_digits(float r, float g, float b, float a, string hex)
    {
        // Channels are clamped before scaling, so -1 gives 00 and 2 gives FF; 0.5 x 255 = 127.5
        // becomes 128, or 80 in hex. Alpha does not appear in the result.
        var color = new Color(r, g, b, a);
        var expected = "<color=#" + hex + ">Hello</color>";

        _readout.Log("Hello", color);
        ((object)"any value").Log("Hello", color);
        _f.Logger.Log("Hello", color);

        // The label, the value typed as object and the logger must give the same line, and nothing
        // else may have been logged.
        Assert.Equal([expected, expected, expected], _f.Capture.Entries.Select(static e => e.Message));
        Assert.All(_f.Capture.Entries, static e => Assert.Equal(LogLevel.Info, e.Level));
    }

    private FPSCounter Counter() => new SceneObject("FPS").AddComponent<FPSCounter>().With("fpsText", _readout);
}
