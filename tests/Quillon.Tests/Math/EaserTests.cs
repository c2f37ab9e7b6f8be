/*
 * Checks Easer, which moves a normalised time from 0 to 1 over its duration and passes it through
 * an easing curve. Each Update adds the step divided by the duration, clamps the time and returns
 * whether the end is still ahead. The pace is derived by Init or, without it, by the first Update.
 */
namespace Quillon.Tests.Math;

public sealed class EaserTests
{
    [Fact]
    public void A_two_second_linear_easer_runs_in_quarter_steps_and_reports_its_end()
    {
        var easer = new Easer { Duration = 2f };

        var values = new List<(float Value, bool Running)>();
        // Each step adds 0.5 / 2 = 0.25. The fourth reaches the end and reports false, and the
        // fifth stays there.
        for (var i = 0; i < 5; i++)
        {
            var running = easer.Update(0.5f);
            values.Add((easer.InterpolatedValue, running));
        }

        Assert.Equal([(0.25f, true), (0.5f, true), (0.75f, true), (1f, false), (1f, false)], values);
        Assert.Equal(1f, easer.Time);
    }

    [Fact]
    public void A_new_easer_is_linear_over_one_second_and_derives_its_pace_on_the_first_update()
    {
        var easer = new Easer();

        Assert.Equal(0f, easer.InterpolatedValue);
        Assert.Equal(0f, easer.Time);
        Assert.Equal(1f, easer.Duration);
        Assert.Equal(Easing.EaseType.Linear, easer.EaseType);
        Assert.True(easer.Update(0.25f));
        Assert.Equal(0.25f, easer.InterpolatedValue);
    }

    [Fact]
    public void The_value_follows_the_chosen_curve_while_the_time_stays_linear()
    {
        var easer = new Easer { EaseType = Easing.EaseType.QuadraticEaseIn };

        // Time is 0.5 and the quadratic curve squares it to 0.25.
        easer.Update(0.5f);

        Assert.Equal(0.5f, easer.Time);
        Assert.Equal(0.25f, easer.InterpolatedValue);
    }

    [Fact]
    public void Reset_starts_again_from_zero_at_the_same_pace()
    {
        var easer = new Easer { Duration = 4f };
        easer.Update(4f);
        // The easer has already finished, so a further step still reports false until Reset.
        Assert.False(easer.Update(1f));

        easer.Reset();

        Assert.Equal(0f, easer.Time);
        Assert.Equal(0f, easer.InterpolatedValue);
        Assert.True(easer.Update(1f));
        Assert.Equal(0.25f, easer.Time);
    }

    [Fact]
    public void Writing_the_duration_while_running_changes_the_pace_from_then_on()
    {
        var easer = new Easer();
        easer.Update(0.5f);

        // Half is done at the old pace; one more second at the new one adds 1 / 5, giving 0.7.
        easer.Duration = 5f;
        easer.Update(1f);

        Assert.Equal(0.7f, easer.Time, 6);
    }

    [Fact]
    public void Init_derives_the_pace_and_a_negative_step_runs_back_but_not_below_zero()
    {
        var easer = new Easer { Duration = 2f };
        easer.Init();
        easer.Update(1f);

        // Minus half a second takes 0.25 off the 0.5 reached. Update returns true even when
        // clamped at 0, because the end is not reached.
        Assert.True(easer.Update(-0.5f));
        Assert.Equal(0.25f, easer.Time);
        Assert.True(easer.Update(-10f));
        Assert.Equal(0f, easer.Time);
    }

    [Fact]
    public void A_zero_duration_jumps_to_the_end_on_the_first_step_with_time_and_a_step_without_time_keeps_it_still()
    {
        var easer = new Easer { Duration = 0f };

        // Zero time over zero duration must leave the easer at 0 rather than produce an undefined
        // value.
        Assert.True(easer.Update(0f));
        Assert.Equal(0f, easer.Time);
        Assert.Equal(0f, easer.InterpolatedValue);
        Assert.False(easer.Update(1f / 60f));
        Assert.Equal(1f, easer.InterpolatedValue);
        Assert.False(easer.Update(0f));
        Assert.Equal(1f, easer.Time);
    }
}
