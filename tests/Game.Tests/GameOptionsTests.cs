namespace Game.Tests;

public sealed class GameOptionsTests
{
    [Fact]
    public void The_game_keeps_its_own_options_and_leaves_the_rest_to_the_window_in_order()
    {
        var options = GameOptions.Parse(["--width", "1080", "--bot", "3", "--level", "2", "--data", "saves", "--help", "--frames", "5"], out var error);

        Assert.NotNull(options);
        Assert.Null(error);
        Assert.Equal((false, (int?)3, (int?)2, "saves", true), (options.Headless, options.BotLevels, options.Level, options.DataFolder, options.HelpRequested));
        Assert.Equal(["--width", "1080", "--help", "--frames", "5"], options.Rest);
    }

    [Theory]
    [InlineData("--headless")]
    [InlineData("--bot")]
    [InlineData("--bot", "0")]
    [InlineData("--level", "two")]
    [InlineData("--data")]
    [InlineData("--data", "--bot", "2")]
    [InlineData("--bot", "1", "--sound-wav", "mix.wav")]
    [InlineData("--headless", "--bot", "1", "--sound-wav")]
    public void A_bad_command_line_is_refused_with_a_reason(params string[] args)
    {
        var options = GameOptions.Parse(args, out var error);

        Assert.Null(options);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }
}
