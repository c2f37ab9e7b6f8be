/*
 * Lets a losing bot play through BotGame until the lose panel shows, then checks its text, the
 * stored level and the reload. Levels count from 1 here, but from 0 in the store and in
 * ShippedLevels.Names.
 */
namespace Game.Tests;

/// <summary>The bot loses every shipped level with three misses, and the Retry button loads the same level again.</summary>
public sealed class BotLosesTests
{
    public static TheoryData<int> Levels() => ShippedLevels.Numbers();

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_loses_each_level_with_three_misses_and_retry_replays_it(int level)
    {
        using var play = new BotGame(level, PlayBot.Goal.Lose);
        Assert.True(play.RunUntil(() => play.Ui.LosePanel.ActiveSelf), play.Describe());
        var ui = play.Ui;
        Assert.Equal($"Level {level} Fa\u0131led", ui.loseText.text);
        Assert.Equal(0, ui.health);
        // A loss does not advance progress: level 3 is stored as 2 before and after.
        Assert.Equal(level - 1, play.Engine.Store.GetInt(GameKeys.Level));
        Assert.Equal($"0/{play.Game.level.players.Count}", ui.playerNumberText.text);

        Assert.True(play.PressOnToNextScene(), "Retry did not reload the scene");
        Assert.Equal(ShippedLevels.Names[level - 1], play.Levels.currentLevel!.Name);
    }
}
