/*
 * Plays levels to a win or a loss and checks what follows: a two-second wait, then one panel, then
 * a reload of the scene by that panel's button. Two numbers matter throughout: the stored level,
 * which a win raises by the time its panel is up, and f.Levels.levelCount, which picks the
 * template of the next load. A reload puts a new scene in place, so the tests read the level from
 * the fixture again after it.
 */
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;
using Quillon;

namespace Game.Tests;

/// <summary>The end of a level: the win and lose panels, the stored level, and the reload by the panel's button.</summary>
public sealed class LevelEndTests
{
    [Fact]
    public void Winning_the_first_level_shows_the_win_panel_two_seconds_after_the_last_turn()
    {
        using var f = new GameFixture();
        f.EndTurnWith("Linkage");
        f.EndTurnWith("Linkage");
        // The last turn is played step by step instead of through EndTurnWith, so that its group
        // is at hand for the tap below.
        var last = f.OpenTurn();
        var group = f.Game.currentSelectPlayer!;
        f.Touch(GameActions.HandOf(last, "Left"), "Linkage");
        Assert.Equal("3/3", f.Ui.playerNumberText.text);

        // Touches on the way to the panel reach nobody: the handlers are gone.
        Assert.Equal(0, f.Engine.FindFirst<InputPanel>()!.OnPointerDownEvent.ListenerCount);
        var haptics = f.Haptics().LightCount;
        var chest = group.leftHand.Transform.Find("Chest")!;
        var point = GameActions.ScreenPointOf(chest.Position);
        // The ray first proves that the tap lands on a body; on empty space an unchanged haptic
        // count would show nothing.
        Assert.True(PhysicsWorld.Of(f.Engine).Raycast(Camera.Main!.ScreenPointToRay(point), 100f, out var hit));
        Assert.NotNull(hit.Collider.GetComponent<RigidBody>());
        f.Tap(point);
        Assert.Equal(haptics, f.Haptics().LightCount);

        // The 2/60 s taken off equals two frames at 60 a second, allowing for the tap above. The
        // losing test taps nothing here and waits the full 1.9 s.
        f.Seconds(1.9f - (2f / 60f));
        Assert.False(f.Ui.WinPanel.ActiveSelf);
        // The key is still missing after the last turn, so the win is not stored until the panel
        // is due.
        Assert.False(f.Engine.Store.HasKey(GameKeys.Level));
        f.Seconds(0.1f);

        Assert.True(f.Ui.WinPanel.ActiveSelf);
        Assert.False(f.Ui.GameplayPanel.ActiveSelf);
        Assert.False(f.Ui.LosePanel.ActiveSelf);
        Assert.Equal("Level 1 Completed", f.Ui.winText.text);
        Assert.Equal(1, f.Engine.Store.GetInt(GameKeys.Level));
        Assert.Equal(haptics, f.Haptics().LightCount);

        // Next reloads the scene into the following template.
        var scene = f.Engine.ActiveScene;
        f.TapButton("Next Button");
        f.Frame();
        // The game scene is loaded again under the same index, so only a different scene object
        // proves the reload.
        Assert.NotSame(scene, f.Engine.ActiveScene);
        Assert.Equal(0, f.Engine.ActiveScene.BuildIndex);
        Assert.Equal("Level 2: The Branch", f.Levels.currentLevel!.Name);
        Assert.Equal(1, f.Levels.levelCount);
    }

    /// <summary>
    /// A loss leaves the store at 4, and 4 completed levels mean the fifth is played, both before
    /// and after the retry.
    /// </summary>
    [Fact]
    public void Losing_the_fifth_level_keeps_the_stored_level_and_retry_plays_it_again()
    {
        using var f = new GameFixture(storedLevel: 4);
        f.EndTurnWith("Plane");
        f.EndTurnWith("Plane");
        f.EndTurnWith("Plane");
        Assert.Equal(0, f.Ui.health);

        f.Seconds(1.9f);
        Assert.False(f.Ui.LosePanel.ActiveSelf);
        Assert.True(f.Ui.GameplayPanel.ActiveSelf);
        f.Seconds(0.1f);

        Assert.True(f.Ui.LosePanel.ActiveSelf);
        Assert.False(f.Ui.GameplayPanel.ActiveSelf);
        Assert.False(f.Ui.WinPanel.ActiveSelf);
        Assert.Equal("Level 5 Fa\u0131led", f.Ui.loseText.text);
        Assert.Equal(4, f.Engine.Store.GetInt(GameKeys.Level));

        var scene = f.Engine.ActiveScene;
        f.TapButton("Retry Button");
        f.Frame();
        Assert.NotSame(scene, f.Engine.ActiveScene);
        Assert.Equal("Level 5: Runners", f.Levels.currentLevel!.Name);
        Assert.Equal(4, f.Levels.levelCount);
    }

    /// <summary>
    /// The last row is the wrap-around: a count equal to the number of templates plays the repeat
    /// level, not entry 0.
    /// </summary>
    public static TheoryData<int, string> LevelCounts() => new()
    {
        { 0, ShippedLevels.Names[0] },
        { 1, ShippedLevels.Names[1] },
        { ShippedLevels.Count, ShippedLevels.Names[ShippedLevels.RepeatLevel] },
    };

    [Theory]
    [MemberData(nameof(LevelCounts))]
    public void Level_end_reloads_the_game_scene_into_the_level_count_and_leaves_the_store_to_the_win(int levelCount, string next)
    {
        using var f = new GameFixture(storedLevel: 4);
        f.Frame();
        // Changed after the load, so that the count and the store disagree: a reload that followed
        // the store would set levelCount back to 4.
        f.Levels.levelCount = levelCount;

        f.Levels.LevelEnd();
        Assert.Equal(4, f.Engine.Store.GetInt(GameKeys.Level));
        f.Frame();

        Assert.Equal(next, f.Levels.currentLevel!.Name);
        Assert.Equal(levelCount, f.Levels.levelCount);
    }
}
