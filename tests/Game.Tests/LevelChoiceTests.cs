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
}
