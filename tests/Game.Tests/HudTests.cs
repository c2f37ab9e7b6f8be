/*
 * Checks that the heads-up display follows play, and that the tuning sliders drive both their
 * readouts and the level. Tests that need a game build their own GameFixture, play turns or run
 * frames through it, then compare the labels, stars and panels of f.Ui with the state of the game.
 * Tuning goes from the level into the sliders at the start and from the sliders back into the
 * level in each frame, so a test that changes a slider, a label or a level field must run a frame
 * before it reads the result.
 */
using System.Numerics;
using Platform.Scene;
using Platform.UI;
using Quillon;

namespace Game.Tests;

/// <summary>The heads-up display: the placed-groups counter, the stars, the tuning readouts and the tuning panel.</summary>
public sealed class HudTests
{
    /// <summary>
    /// Two tallies are kept apart: playerCount goes up with each turn that ends, while the label
    /// counts only placed groups. One link and one ground contact therefore leave playerCount at 2,
    /// the label at 1/3 and health at 2.
    /// </summary>
    [Fact]
    public void A_link_counts_a_group_and_a_ground_contact_costs_a_star_but_no_count()
    {
        using var f = new GameFixture();
        f.WaitForGroup();
        Assert.Equal("0/3", f.Ui.playerNumberText.text);

        f.EndTurnWith("Linkage");
        Assert.Equal("1/3", f.Ui.playerNumberText.text);
        Assert.Equal(3, f.Ui.health);

        f.EndTurnWith("Plane");
        Assert.Equal("1/3", f.Ui.playerNumberText.text);
        Assert.Equal(2, f.Ui.health);
        Assert.Equal(2, f.Game.playerCount);
    }

    /// <summary>
    /// Health starts at 3 and loses one per ground contact. Stars go from the end of the array, but
    /// stars[0] outlasts the last contact, so at health 0 one star is still there.
    /// </summary>
    [Fact]
    public void The_third_ground_contact_ends_the_level_and_leaves_the_first_star()
    {
        using var f = new GameFixture();
        f.EndTurnWith("Plane");
        f.EndTurnWith("Plane");
        Assert.Equal(1, f.Ui.health);

        f.EndTurnWith("Plane");

        Assert.Equal(0, f.Ui.health);
        Assert.True(f.Ui.stars[0].Exists());
        Assert.False(f.Ui.stars[1].Exists());
        Assert.False(f.Ui.stars[2].Exists());
        Assert.Equal("0/3", f.Ui.playerNumberText.text);
        // No pointer handler may stay registered once the level is over, or a touch during the
        // wait for the panel could still reach the game.
        Assert.Equal(0, f.Engine.FindFirst<InputPanel>()!.OnPointerDownEvent.ListenerCount);
        f.Seconds(2f);
        Assert.True(f.Ui.LosePanel.ActiveSelf);
        // The escape is a dotless i, so a plain i here would not match the label.
        Assert.Equal("Level 1 Fa\u0131led", f.Ui.loseText.text);
    }

    // Power and clamp readouts are the slider times 50 cut toward zero; aim readouts two decimals, halves to even.
    [Theory]
    [InlineData(0.999f, 49)]
    [InlineData(-0.01f, 0)]
    [InlineData(0.2f, 10)]
    [InlineData(2f, 100)]
    public void Whole_readouts_cut_toward_zero(float slider, int expected) =>
        Assert.Equal(expected, UIManager.WholeReadout(slider));

    /// <summary>
    /// 0.125 and 0.375 are exact in binary and so are true ties: the first goes down to the even
    /// 0.12, the second up to the even 0.38. Trailing zeros are dropped, which gives 0.3 and 1
    /// rather than 0.30 and 1.00.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "0.12")]
    [InlineData(0.375f, "0.38")]
    [InlineData(0.3f, "0.3")]
    [InlineData(0.5f, "0.5")]
    [InlineData(1f, "1")]
    [InlineData(0f, "0")]
    public void Aim_readouts_show_two_decimals_at_most(float slider, string expected) =>
        Assert.Equal(expected, UIManager.EasyReadout(slider));

    /// <summary>
    /// Power and clamp lose their fraction in the level as well as in the label: 2.25 gives 112.5
    /// and then 112, and 0.0625 gives 3.125 and then 3. Aim values reach the level unrounded, so
    /// easyMod holds 0.125 while its label shows 0.12.
    /// </summary>
    [Fact]
    public void Every_slider_shows_its_value_and_writes_its_own_level_field_each_frame()
    {
        using var f = new GameFixture();
        // The sliders take their start values from the level, so a frame runs before the test sets
        // its own.
        f.Frame();
        var ui = f.Ui;
        var level = f.Game.level;
        ui.xSliderEM.value = 0.125f;
        ui.zSliderEM.value = 0.75f;
        ui.xSliderPower.value = 0.999f;
        ui.ySliderPower.value = 0.5f;
        ui.zSliderPower.value = 2.25f;
        ui.xSliderClamp.value = 0.125f;
        ui.ySliderClamp.value = 0.375f;
        ui.zSliderClamp.value = 0.0625f;

        // Values written into the level by anything else are overwritten in the next frame.
        level.forcePower = new Vector3(-1f);
        // None of the slider values above yields -1, so a component that is not rewritten shows
        // up.
        level.throwClamp = new Vector3(-1f);
        level.easyMod = new Vector2(-1f);
        f.Frame();

        // The z slider lands in the second component, because easyMod is a two-component vector.
        Assert.Equal(new Vector2(0.125f, 0.75f), level.easyMod);
        Assert.Equal(new Vector3(49f, 25f, 112f), level.forcePower);
        Assert.Equal(new Vector3(6f, 18f, 3f), level.throwClamp);
        // All eight texts differ, so a label tied to the wrong slider fails here.
        Assert.Equal(
            ["0.12", "0.75", "49", "25", "112", "6", "18", "3"],
            [ui.xTextEM.text, ui.zTextEM.text, ui.xTextPower.text, ui.yTextPower.text, ui.zTextPower.text, ui.xTextClamp.text, ui.yTextClamp.text, ui.zTextClamp.text]);
    }

    [Fact]
    public void A_readout_written_by_anything_else_shows_its_sliders_value_again_in_the_next_frame()
    {
        using var f = new GameFixture();
        f.Frames(2);
        var ui = f.Ui;
        TextLabel[] readouts = [ui.xTextEM, ui.zTextEM, ui.xTextPower, ui.yTextPower, ui.zTextPower, ui.xTextClamp, ui.yTextClamp, ui.zTextClamp];
        var before = readouts.Select(r => r.text).ToArray();

        // No slider moves; the labels are scribbled over.
        foreach (var readout in readouts)
        {
            readout.text = "?";
        }

        f.Frame();
        Assert.Equal(before, readouts.Select(r => r.text).ToArray());

        // Steady frames write the same cached text: no new string per frame.
        var texts = readouts.Select(r => r.text).ToArray();
        f.Frame();
        // Assert.Same compares references: an equal but newly built string would pass Assert.Equal
        // and fail here.
        Assert.All(readouts.Zip(texts), pair => Assert.Same(pair.Second, pair.First.text));
    }

    // The sliders are set from the level and write back into it: the round trip must keep every level's tuning.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_sliders_keep_each_levels_tuning(int stored)
    {
        using var f = new GameFixture(storedLevel: stored);
        var level = f.Game.level;
        // Read before the test runs its frames, to compare the level's tuning with what the
        // sliders write back.
        var power = level.forcePower;
        var clamp = level.throwClamp;
        var easy = level.easyMod;
        f.Frames(2);

        // The write-back cuts to whole numbers, so a level with a power of 7.5 would come back
        // with 7 and fail here.
        Assert.Equal(power, level.forcePower);
        Assert.Equal(clamp, level.throwClamp);
        Assert.Equal(easy, level.easyMod);
    }

    [Fact]
    public void The_home_button_toggles_the_tuning_panel()
    {
        using var f = new GameFixture();
        f.WaitForGroup();
        var panel = f.Ui.testpanel;
        Assert.False(panel.ActiveSelf);

        // Two calls cancel out, so the panel is hidden again before the real button is tried.
        f.Ui.HomeButton();
        f.Ui.HomeButton();
        Assert.False(panel.ActiveSelf);

        // The real button, through the pointer; the touch is the button's, not a grab.
        var haptics = f.Haptics().LightCount;
        f.TapButton("Home Button");
        Assert.True(panel.ActiveSelf);
        f.TapButton("Home Button");
        Assert.False(panel.ActiveSelf);
        Assert.Equal(haptics, f.Haptics().LightCount);
    }

    /// <summary>
    /// The stored number counts completed levels, so the label shows one more: 12 stored gives
    /// Level 13.
    /// </summary>
    [Theory]
    [InlineData(0, "Level 1")]
    [InlineData(4, "Level 5")]
    [InlineData(12, "Level 13")]
    public void The_level_number_shows_beside_the_counter(int stored, string expected)
    {
        using var f = new GameFixture(storedLevel: stored);
        f.WaitForGroup();

        Assert.Equal(expected, f.Ui.levelNumberText.text);
        var counter = f.Ui.playerNumberText.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        var number = f.Ui.levelNumberText.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        // Screen Y grows upward, so the number's top edge must lie at or below the counter's
        // bottom edge, with a gap of less than 20.
        Assert.True(number.Max.Y <= counter.Min.Y && counter.Min.Y - number.Max.Y < 20f, $"level number at {number}, counter at {counter}");
    }

    // Every control of the top row stays inside the screen, with a margin, at the window's sizes.
    [Theory]
    [InlineData(540, 960, "Home Button")]
    [InlineData(1080, 1920, "Home Button")]
    [InlineData(540, 960, "Counter")]
    [InlineData(540, 960, "Star 1")]
    public void Top_row_controls_are_fully_on_screen_with_a_margin(int width, int height, string name)
    {
        using var f = new GameFixture(width: width, height: height);
        f.WaitForGroup();
        var rect = f.Engine.ActiveScene.FindObject(name)!.GetComponent<RectTransform>()!.ScreenRect;
        // One percent of the width, 5.4 at 540 and 10.8 at 1080, kept free at the left, right and
        // top edges.
        var margin = width / 100f;

        Assert.True(rect.Min.X >= margin && rect.Max.X <= width - margin && rect.Max.Y <= height - margin, $"{name} at {rect} on {width}x{height}");
    }
}
