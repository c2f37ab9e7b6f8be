namespace Game.Tests;

/// <summary>Which level template a scene load places, from the stored number of completed levels.</summary>
public sealed class LevelChoiceTests
{
    // Six templates; a multiple of six (but not zero) repeats the third, anything else takes n mod 6.
    [Theory]
    [InlineData(0, "Level 1: The Bar")]
    [InlineData(3, "Level 4: A Friend Waits")]
    [InlineData(5, "Level 6: Long Reach")]
    [InlineData(6, "Level 3: The Crane")]
    [InlineData(7, "Level 2: The Branch")]
    [InlineData(12, "Level 3: The Crane")]
    [InlineData(13, "Level 2: The Branch")]
    public void The_stored_level_picks_the_template_and_becomes_the_level_count(int stored, string expected)
    {
        using var f = new GameFixture(storedLevel: stored);
        f.Frame();

        Assert.Equal(expected, f.Levels.currentLevel!.Name);
        Assert.False(f.Levels.currentLevel.IsTemplate);
        Assert.Equal(stored, f.Levels.levelCount);

        // The game plays the placed instance, and only one level is placed.
        Assert.Same(f.Levels.currentLevel.GetComponent<Level>(), f.Game.level);
        var placed = new List<Level>();
        f.Engine.ActiveScene.FindAll(placed, includeInactive: true);
        Assert.Single(placed);
    }

    [Theory]
    [InlineData(0, 5, "Level 5: Runners")]
    [InlineData(1, 5, "Level 5: Runners")]
    [InlineData(7, 999, "Level 3: The Crane")]
    public void Starting_at_a_level_plays_it_and_a_retry_plays_it_again_without_touching_the_stored_progress(int stored, int start, string expected)
    {
        using var f = new GameFixture(storedLevel: stored, load: false);
        LevelSession.StartAt(f.Engine, start);
        f.Engine.LoadSceneNow(0);
        f.Frames(10);
        Assert.Equal(expected, f.Levels.currentLevel!.Name);
        Assert.Equal(start - 1, f.Levels.levelCount);

        f.EndTurnWith("Plane");
        f.EndTurnWith("Plane");
        f.EndTurnWith("Plane");
        f.Seconds(2f);
        Assert.True(f.Ui.LosePanel.ActiveSelf);
        f.TapButton("Retry Button");
        f.Frames(2);

        Assert.Equal(expected, f.Levels.currentLevel!.Name);
        Assert.Equal(start - 1, f.Levels.levelCount);
        Assert.Equal((stored != 0, stored), (f.Engine.Store.HasKey(GameKeys.Level), f.Engine.Store.GetInt(GameKeys.Level)));
    }
}
