/*
 * Checks GameOptions.Parse, which splits a command line between the game and the window. The
 * overload with one out value returns the game's options and leaves the window's arguments in
 * Rest; the one with two also parses those into window options. On failure the options are null
 * and error holds a single message, and on success error is null.
 */
namespace Game.Tests;

public sealed class GameOptionsTests
{
    [Fact]
    public void The_game_keeps_its_own_options_and_leaves_the_rest_to_the_window_in_order()
    {
        var options = GameOptions.Parse(["--width", "1080", "--bot", "3", "--level", "2", "--data", "saves", "--help", "--frames", "5"], out var error);

        Assert.NotNull(options);
        Assert.Null(error);
        // Options of both kinds are mixed on purpose. The game's own are taken out wherever they
        // stand, while --help counts for both: it sets HelpRequested and also stays in Rest.
        Assert.Equal((false, (int?)3, (int?)2, "saves", true), (options.Headless, options.BotLevels, options.Level, options.DataFolder, options.HelpRequested));
        Assert.Equal(["--width", "1080", "--help", "--frames", "5"], options.Rest);
    }

    /// <summary>
    /// The cases cover values just over the bound (1000001), values that are not numbers, missing
    /// values, and options that need or exclude one another. A following option is never taken as a
    /// value: "--data --bot 2" fails on --data. The order of options does not matter either, as
    /// "--width 800 --headless" is refused although --headless comes second.
    /// </summary>
    [Theory]
    [InlineData("--level needs a whole number from 1 to 1000000, not '2147483647'", "--level", "2147483647")]
    [InlineData("--level needs a whole number from 1 to 1000000, not '1000001'", "--level", "1000001")]
    [InlineData("--level needs a whole number from 1 to 1000000, not 'two'", "--level", "two")]
    [InlineData("--level needs a whole number from 1 to 1000000, and none was given", "--level")]
    [InlineData("--bot needs a positive whole number, not '0'", "--bot", "0")]
    [InlineData("--data needs a folder, not '--bot'", "--data", "--bot", "2")]
    [InlineData("--data needs a folder, and none was given", "--data")]
    [InlineData("--width needs a positive whole number, not 'wide'", "--width", "wide")]
    [InlineData("unknown option '--fast'", "--bot", "1", "--fast")]
    [InlineData("--headless needs --bot N (a person needs the window)", "--headless")]
    [InlineData("--sound-wav needs --headless --bot N", "--bot", "1", "--sound-wav", "mix.wav")]
    [InlineData("--sound-wav needs a file path, and none was given", "--headless", "--bot", "1", "--sound-wav")]
    [InlineData("--frames is for the window and cannot be used with --headless", "--headless", "--bot", "1", "--frames", "5")]
    [InlineData("--screenshot is for the window and cannot be used with --headless", "--headless", "--bot", "1", "--screenshot", "a.png")]
    [InlineData("--width is for the window and cannot be used with --headless", "--width", "800", "--headless", "--bot", "1")]
    [InlineData("--height is for the window and cannot be used with --headless", "--headless", "--bot", "1", "--height", "800")]
    [InlineData("--fixed-frames is for the window and cannot be used with --headless", "--headless", "--bot", "1", "--fixed-frames")]
    [InlineData("--report-startup is for the window and cannot be used with --headless", "--headless", "--bot", "1", "--report-startup")]
    public void A_bad_command_line_is_refused_in_one_line_naming_the_option_and_what_was_wrong(string expected, params string[] args)
    {
        var options = GameOptions.Parse(args, out var window, out var error);

        // Both results must be null, so a caller cannot go on with half of a refused command line.
        Assert.Null(options);
        Assert.Null(window);
        Assert.Equal(expected, error);
    }

    /// <summary>
    /// Tests the two ends of the accepted range, which completes the refusal of 1000001 above.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(GameOptions.MaxLevel)]
    public void Levels_up_to_the_bound_are_taken(int level)
    {
        // The number is written with the invariant culture so that the argument's text does not
        // depend on the machine's settings.
        var options = GameOptions.Parse(["--headless", "--bot", "1", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--help"], out var window, out var error);

        Assert.Null(error);
        Assert.NotNull(window);
        Assert.Equal(level, options!.Level);
    }
}
