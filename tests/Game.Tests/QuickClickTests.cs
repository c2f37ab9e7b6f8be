/*
 * Sends quick clicks through the fixture to two buttons and checks that each acts exactly once:
 * one toggles the tuning panel, the other reloads the lost level.
 */
namespace Game.Tests;

/// <summary>A fast mouse click, its press and release both between two frames, works every button a tap works.</summary>
public sealed class QuickClickTests
{
    [Fact]
    public void A_quick_click_on_tune_opens_and_closes_the_tuning_panel()
    {
        using var f = new GameFixture();
        f.WaitForGroup();
        var panel = f.Ui.testpanel;

        f.QuickClickButton("Home Button");
        Assert.True(panel.ActiveSelf);
        // The panel must stay open over further frames; a click handled twice would close it
        // again.
        f.Frames(3);
        Assert.True(panel.ActiveSelf);

        f.QuickClickButton("Home Button");
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void A_quick_click_on_retry_plays_the_level_again()
    {
        using var f = new GameFixture(storedLevel: 4);
        f.EndTurnWith("Plane");
        f.EndTurnWith("Plane");
        f.EndTurnWith("Plane");
        f.Seconds(2f);
        Assert.True(f.Ui.LosePanel.ActiveSelf);

        var scene = f.Engine.ActiveScene;
        f.QuickClickButton("Retry Button");
        f.Frame();

        // A different scene object proves the reload; the unchanged level count proves that the
        // loss did not advance progress.
        Assert.NotSame(scene, f.Engine.ActiveScene);
        Assert.Equal(4, f.Levels.levelCount);
    }
}
