using System.Numerics;
using Platform.Diagnostics;

namespace Game.Tests;

/// <summary>A character flung out of the world ends its turn as a miss of the ground: a star lost, the next group.</summary>
public sealed class LeavingTheWorldTests
{
    // Pixels the finger moves per frame, for a few frames, and the direction; the first is where the fling began.
    [Theory]
    [InlineData(2300f, 1f, 0f)]
    [InlineData(2300f, 0f, 1f)]
    [InlineData(10000f, -1f, 0f)]
    [InlineData(1e6f, 0f, -1f)]
    [InlineData(1e6f, 0.7f, 0.7f)]
    public void A_fling_by_a_very_fast_drag_costs_a_star_and_brings_the_next_group(float pixels, float x, float y)
    {
        using var f = new GameFixture();
        f.Grab(1);
        var group = f.Game.currentSelectPlayer!;
        var step = new Vector2(x, y) * pixels;
        for (var i = 0; i < 4; i++)
        {
            f.Engine.Pointer.Position += step;
            f.Frame();
        }

        f.Release();
        f.Seconds(6f);

        Assert.Equal(2, f.Ui.health);
        Assert.Equal(1, f.Game.playerCount);
        Assert.NotSame(group, f.WaitForGroup(maxFrames: 2));
        Assert.DoesNotContain(f.Capture.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_level_whose_sensitivity_flings_the_hand_still_ends_each_turn()
    {
        using var f = new GameFixture();
        f.WaitForGroup();
        f.Game.level.sensivity = -9223372036854775809f;
        for (var turn = 0; turn < 3; turn++)
        {
            f.Grab(1);
            f.Engine.Pointer.Position += new Vector2(40f, 60f);
            f.Frame();
            f.Release();
            f.Seconds(turn < 2 ? 2f : 3f);
        }

        Assert.Equal(0, f.Ui.health);
        Assert.True(f.Ui.LosePanel.ActiveSelf);
        Assert.DoesNotContain(f.Capture.Entries, e => e.Level == LogLevel.Error);
    }
}
