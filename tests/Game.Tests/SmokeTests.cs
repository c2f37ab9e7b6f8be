/*
 * Loads the game scene with no stored progress and checks that a few frames log nothing above or
 * below Info and leave level one ready to play.
 */
namespace Game.Tests;

public sealed class SmokeTests
{
    [Fact]
    public void The_game_scene_loads_without_errors_and_plays_level_one()
    {
        using var f = new GameFixture();
        f.Frames(5);
        Assert.DoesNotContain(f.Capture.Entries, e => e.Level != Platform.Diagnostics.LogLevel.Info);
        Assert.Equal(0, f.Levels.levelCount);
        Assert.NotNull(f.Game.currentSelectPlayer);
        Assert.Equal("0/3", f.Ui.playerNumberText.text);
    }
}
