/*
 * Pins how WindowOptions.Parse reads a command line: the defaults, every option set at once, and
 * input it refuses. Options and error exclude each other: a good line gives options and a null
 * error, a bad one null options and a reason.
 */
using Platform.Desktop;

namespace Desktop.Tests;

public sealed class WindowOptionsTests
{
    [Fact]
    public void No_arguments_give_a_phone_shaped_window_that_runs_until_closed()
    {
        var options = WindowOptions.Parse([], out var error);

        Assert.Null(error);
        Assert.NotNull(options);
        // Null frames stand for no frame limit; the casts only give the tuple's nulls a type.
        Assert.Equal((540, 960, "Hand in Hand", (int?)null, (string?)null, false, false), (options.Width, options.Height, options.Title, options.Frames, options.ScreenshotPath, options.HelpRequested, options.ReportStartup));
    }

    [Fact]
    public void Every_option_is_read()
    {
        var options = WindowOptions.Parse(["--frames", "10", "--screenshot", "out/shot.png", "--width", "1080", "--height", "1920", "--report-startup", "--help"], out var error);

        Assert.Null(error);
        Assert.NotNull(options);
        Assert.Equal((1080, 1920, (int?)10, "out/shot.png", true, true), (options.Width, options.Height, options.Frames, options.ScreenshotPath, options.ReportStartup, options.HelpRequested));
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--width", "wide")]
    [InlineData("--height", "1e3")]
    [InlineData("--screenshot")]
    [InlineData("--screenshot", "--frames", "2")]
    [InlineData("--fullscreen")]
    [InlineData("shot.png")]
    public void A_bad_command_line_is_refused_with_a_reason(params string[] args)
    {
        // An option is not taken as another's value, so "--screenshot --frames 2" lacks its path,
        // and "1e3" does not count as a whole number.
        var options = WindowOptions.Parse(args, out var error);

        Assert.Null(options);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }
}
