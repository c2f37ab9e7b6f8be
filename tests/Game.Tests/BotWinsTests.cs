namespace Game.Tests;

/// <summary>
/// The bot wins every shipped level through the pointer, and the Next button loads the level that follows.
/// (Winning and losing are separate classes so that the two sets of play-throughs run side by side.)
/// </summary>
public sealed class BotWinsTests
{
    public static TheoryData<int> Levels() => ShippedLevels.Numbers();

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_wins_each_level_and_the_next_load_plays_the_next_template(int level)
    {
        using var play = new BotGame(level, PlayBot.Goal.Win);
        Assert.Equal(ShippedLevels.Names[level - 1], play.Levels.currentLevel!.Name);

        Assert.True(play.RunUntil(() => play.Ui.WinPanel.ActiveSelf), play.Describe());
        var ui = play.Ui;
        Assert.False(ui.LosePanel.ActiveSelf);
        Assert.False(ui.GameplayPanel.ActiveSelf);
        Assert.Equal($"Level {level} Completed", ui.winText.text);
        Assert.Equal(level, play.Engine.Store.GetInt(GameKeys.Level));

        // A miss costs a star and ends the turn without counting the group.
        var groups = play.Game.level.players.Count;
        var missed = ui.stars.Count - ui.health;
        Assert.Equal($"{groups - missed}/{groups}", ui.playerNumberText.text);

        // The bot presses Next: the scene reloads into the following template (after the last, the repeat level).
        Assert.True(play.PressOnToNextScene(), "Next did not reload the scene");
        Assert.Equal(ShippedLevels.PlayedAfter(level), play.Levels.currentLevel!.Name);
        Assert.Equal(level, play.Levels.levelCount);
    }
}
