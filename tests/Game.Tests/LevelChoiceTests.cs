namespace Game.Tests;

/// <summary>Which level template a scene load places, from the stored number of completed levels.</summary>
public sealed class LevelChoiceTests
{
    // n completed levels play entry n mod L of the L templates, except that a non-zero multiple of L plays the
    // repeat level; after it, play goes on at the second entry.
    public static TheoryData<int, string> Choices()
    {
        var count = ShippedLevels.Count;
        var names = ShippedLevels.Names;
        var repeat = names[ShippedLevels.RepeatLevel];
        return new TheoryData<int, string>
        {
            { 0, names[0] },
            { 3, names[3] },
            { count - 1, names[count - 1] },
            { count, repeat },
            { count + 1, names[1] },
            { (2 * count) - 1, names[count - 1] },
            { 2 * count, repeat },
            { (2 * count) + 1, names[1] },
        };
    }

    [Theory]
    [MemberData(nameof(Choices))]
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
    [InlineData(0, 5)]
    [InlineData(1, 5)]
    [InlineData(7, 999)]
    public void Starting_at_a_level_plays_it_and_a_retry_plays_it_again_without_touching_the_stored_progress(int stored, int start)
    {
        var expected = ShippedLevels.PlayedAfter(start - 1);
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
