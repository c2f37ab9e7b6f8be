/*
 * Checks the easing curves, which map a progress value to an eased one, and the timed step that
 * advances the progress first. Curves are reached in two ways, through Interpolate with an
 * EaseType and through the method named like that type, and both must agree. Fixed values pin down
 * the formulas, while other tests cover the ends, the overshoot, the joins between bounce arcs,
 * unknown types and progress outside 0 to 1.
 */
namespace Quillon.Tests.Math;

public sealed class EasingTests
{
    /// <summary>
    /// Read from the enum, so a newly added curve is covered by the theory that uses this without
    /// editing a list.
    /// </summary>
    public static TheoryData<Easing.EaseType> AllCurves()
    {
        var data = new TheoryData<Easing.EaseType>();
        foreach (var type in Enum.GetValues<Easing.EaseType>())
        {
            data.Add(type);
        }

        return data;
    }

    /// <summary>
    /// Finds the public method by reflection, so each enum member needs a method of exactly the
    /// same name taking one float. Without it the lookup gives null and the call throws.
    /// </summary>
    private static float Named(Easing.EaseType type, float p) =>
        (float)typeof(Easing).GetMethod(type.ToString(), [typeof(float)])!.Invoke(null, [p])!;

    [Fact]
    public void The_catalogue_holds_the_thirty_one_curves_in_order()
    {
        var types = Enum.GetValues<Easing.EaseType>();

        // Linear at 0 is followed by ten families of three, 1 + 10 * 3 = 31. The spot checks below
        // fail if a member is inserted or moved ahead of them.
        Assert.Equal(31, types.Length);
        Assert.Equal(0, (int)Easing.EaseType.Linear);
        Assert.Equal(19, (int)Easing.EaseType.ExponentialEaseIn);
        Assert.Equal(22, (int)Easing.EaseType.ElasticEaseIn);
        Assert.Equal(30, (int)Easing.EaseType.BounceEaseInOut);
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Every_curve_starts_at_zero_and_ends_at_one(Easing.EaseType type)
    {
        // Compared to six decimals, as curves built on sines or powers need not land exactly on 0
        // and 1.
        Assert.Equal(0f, Easing.Interpolate(0f, type), 6);
        Assert.Equal(1f, Easing.Interpolate(1f, type), 6);
    }

    // Expected values worked out from each curve's formula in double precision.
    [Theory]
    [InlineData(Easing.EaseType.Linear, 0.25f, 0.2500000)]
    [InlineData(Easing.EaseType.QuadraticEaseIn, 0.25f, 0.0625000)]
    [InlineData(Easing.EaseType.QuadraticEaseOut, 0.25f, 0.4375000)]
    [InlineData(Easing.EaseType.QuadraticEaseInOut, 0.25f, 0.1250000)]
    [InlineData(Easing.EaseType.QuadraticEaseInOut, 0.75f, 0.8750000)]
    [InlineData(Easing.EaseType.CubicEaseIn, 0.25f, 0.0156250)]
    [InlineData(Easing.EaseType.CubicEaseOut, 0.25f, 0.5781250)]
    [InlineData(Easing.EaseType.CubicEaseInOut, 0.25f, 0.0625000)]
    [InlineData(Easing.EaseType.CubicEaseInOut, 0.75f, 0.9375000)]
    [InlineData(Easing.EaseType.QuarticEaseIn, 0.25f, 0.0039062)]
    [InlineData(Easing.EaseType.QuarticEaseOut, 0.25f, 0.6835938)]
    [InlineData(Easing.EaseType.QuarticEaseInOut, 0.25f, 0.0312500)]
    [InlineData(Easing.EaseType.QuarticEaseInOut, 0.75f, 0.9687500)]
    [InlineData(Easing.EaseType.QuinticEaseIn, 0.25f, 0.0009766)]
    [InlineData(Easing.EaseType.QuinticEaseOut, 0.25f, 0.7626953)]
    [InlineData(Easing.EaseType.QuinticEaseInOut, 0.25f, 0.0156250)]
    [InlineData(Easing.EaseType.QuinticEaseInOut, 0.75f, 0.9843750)]
    [InlineData(Easing.EaseType.SineEaseIn, 0.25f, 0.0761205)]
    [InlineData(Easing.EaseType.SineEaseOut, 0.25f, 0.3826834)]
    [InlineData(Easing.EaseType.SineEaseInOut, 0.25f, 0.1464466)]
    [InlineData(Easing.EaseType.SineEaseInOut, 0.75f, 0.8535534)]
    [InlineData(Easing.EaseType.CircularEaseIn, 0.25f, 0.0317542)]
    [InlineData(Easing.EaseType.CircularEaseOut, 0.25f, 0.6614378)]
    [InlineData(Easing.EaseType.CircularEaseInOut, 0.25f, 0.0669873)]
    [InlineData(Easing.EaseType.CircularEaseInOut, 0.75f, 0.9330127)]
    [InlineData(Easing.EaseType.ExponentialEaseIn, 0.25f, 0.0055243)]
    [InlineData(Easing.EaseType.ExponentialEaseOut, 0.25f, 0.8232233)]
    [InlineData(Easing.EaseType.ExponentialEaseInOut, 0.25f, 0.0156250)]
    [InlineData(Easing.EaseType.ExponentialEaseInOut, 0.75f, 0.9843750)]
    [InlineData(Easing.EaseType.ElasticEaseIn, 0.25f, -0.0051038)]
    [InlineData(Easing.EaseType.ElasticEaseOut, 0.25f, 0.9323505)]
    [InlineData(Easing.EaseType.ElasticEaseInOut, 0.25f, -0.0110485)]
    [InlineData(Easing.EaseType.ElasticEaseInOut, 0.75f, 1.0110485)]
    [InlineData(Easing.EaseType.BackEaseIn, 0.25f, -0.1611517)]
    [InlineData(Easing.EaseType.BackEaseOut, 0.25f, 1.1084551)]
    [InlineData(Easing.EaseType.BackEaseInOut, 0.25f, -0.1875000)]
    [InlineData(Easing.EaseType.BackEaseInOut, 0.75f, 1.1875000)]
    [InlineData(Easing.EaseType.BounceEaseIn, 0.25f, 0.0411357)]
    [InlineData(Easing.EaseType.BounceEaseOut, 0.25f, 0.4726562)]
    [InlineData(Easing.EaseType.BounceEaseInOut, 0.25f, 0.1406250)]
    [InlineData(Easing.EaseType.BounceEaseInOut, 0.75f, 0.8593750)]
    public void Each_curve_follows_its_formula_by_type_and_by_its_own_name(Easing.EaseType type, float p, double expected)
    {
        // For example, the exponential ease-in at 0.25 is 2^(10 * (0.25 - 1)) = 2^-7.5, about
        // 0.0055243. In-out curves other than Linear are sampled at 0.25 and 0.75 to reach both
        // halves, and the two results add up to 1, as 0.125 and 0.875 do.
        Assert.Equal(expected, Easing.Interpolate(p, type), 5);
        Assert.Equal(expected, Named(type, p), 5);
    }

    [Fact]
    public void The_exponential_curves_hit_their_ends_exactly_where_the_bare_formula_would_miss()
    {
        // These comparisons have no tolerance, so the ends need their own cases: the bare ease-out
        // would give 1 - 2^-10, about 0.99902, at 1.
        Assert.Equal(0f, Easing.ExponentialEaseIn(0f));
        Assert.Equal(1f, Easing.ExponentialEaseOut(1f));
        Assert.Equal(0f, Easing.ExponentialEaseInOut(0f));
        Assert.Equal(1f, Easing.ExponentialEaseInOut(1f));

        // Just off the ends the formulas apply: 2^-10 is what the bare ease-in gives at 0.
        Assert.Equal(MathF.Pow(2f, -10f), Easing.ExponentialEaseIn(1e-30f), 6);
        // Close to the end the formula still falls about 0.001 short, which shows that only the
        // exact end is treated specially.
        Assert.True(Easing.ExponentialEaseOut(0.999f) < 0.99999f);
    }

    [Fact]
    public void Back_curves_overshoot_and_elastic_curves_leave_the_unit_range()
    {
        // The back extremes start at the limits of float, so the first sample replaces them.
        float minIn = float.MaxValue, argMinIn = 0f, maxOut = float.MinValue, argMaxOut = 0f;
        // The elastic bounds start at the edges of the unit range, so they move only if a curve
        // really leaves it.
        float elasticLow = 0f, elasticHigh = 1f;
        for (var i = 0; i <= 1000; i++)
        {
            var p = i / 1000f;
            var backIn = Easing.BackEaseIn(p);
            if (backIn < minIn)
            {
                (minIn, argMinIn) = (backIn, p);
            }

            var backOut = Easing.BackEaseOut(p);
            if (backOut > maxOut)
            {
                (maxOut, argMaxOut) = (backOut, p);
            }

            elasticLow = MathF.Min(elasticLow, MathF.Min(Easing.ElasticEaseIn(p), Easing.ElasticEaseInOut(p)));
            elasticHigh = MathF.Max(elasticHigh, MathF.Max(Easing.ElasticEaseOut(p), Easing.ElasticEaseInOut(p)));
        }

        // The ease-out mirrors the ease-in: 1 + 0.379 = 1.379, reached at 1 - 0.53 = 0.47. The
        // places are checked to two decimals only, since the curve is flat around its extreme.
        Assert.Equal(-0.379f, minIn, 3);
        Assert.Equal(0.53f, argMinIn, 2);
        Assert.Equal(1.379f, maxOut, 3);
        Assert.Equal(0.47f, argMaxOut, 2);
        Assert.True(elasticLow < 0f, $"lowest elastic value {elasticLow}");
        Assert.True(elasticHigh > 1f, $"highest elastic value {elasticHigh}");
    }

    [Theory]
    [InlineData(4f / 11f, 1f)]
    [InlineData(8f / 11f, 1f)]
    [InlineData(9f / 10f, 1f)]
    [InlineData(6f / 11f, 0.7f)]
    [InlineData(2f / 11f, 0.25f)]
    public void The_bounce_touches_one_at_the_ends_of_its_arcs_and_dips_between(float p, float expected)
    {
        // On the first arc the height is 121 / 16 * p * p, which gives 1 at 4/11 and 0.25 at 2/11.
        // The value 6/11 lies midway along the second arc, where the dip is 0.7.
        Assert.Equal(expected, Easing.BounceEaseOut(p), 5);

        // The arcs meet: just below each threshold the earlier arc gives the same height.
        Assert.Equal(Easing.BounceEaseOut(p), Easing.BounceEaseOut(MathF.BitDecrement(p)), 4);
    }

    [Theory]
    [InlineData(31, 0.3f)]
    [InlineData(-1, 0.3f)]
    [InlineData(1000, -2.5f)]
    public void An_unknown_type_leaves_the_progress_as_it_is(int type, float p)
    {
        // A cast accepts any integer, so 31, one past the last curve, and -1 reach Interpolate.
        // Neither throws, and the progress comes back as it was, even at -2.5.
        Assert.Equal(p, Easing.Interpolate(p, (Easing.EaseType)type));
    }

    [Fact]
    public void The_progress_is_not_clamped_before_a_curve_is_applied()
    {
        // 2 squared is 4 and -1 cubed is -1, so a caller who needs the unit range has to clamp the
        // progress beforehand.
        Assert.Equal(4f, Easing.Interpolate(2f, Easing.EaseType.QuadraticEaseIn));
        Assert.Equal(-1f, Easing.Interpolate(-1f, Easing.EaseType.CubicEaseIn));
    }

    [Theory]
    [InlineData(0.9f, 1f, 0.5f, false, Easing.EaseType.Linear, 1f, 1f)]
    [InlineData(0.1f, 1f, 0.5f, true, Easing.EaseType.Linear, 0f, 0f)]
    [InlineData(0f, 2f, 0.5f, false, Easing.EaseType.QuadraticEaseIn, 0.25f, 0.0625f)]
    [InlineData(0.75f, 4f, 1f, true, Easing.EaseType.QuadraticEaseIn, 0.5f, 0.25f)]
    [InlineData(0.3f, 0f, 0f, false, Easing.EaseType.Linear, 0.3f, 0.3f)]
    [InlineData(0.3f, 0f, 0.01f, false, Easing.EaseType.Linear, 1f, 1f)]
    [InlineData(0.3f, 0f, 0.01f, true, Easing.EaseType.Linear, 0f, 0f)]
    public void A_timed_step_advances_the_normalised_progress_clamps_it_and_eases_it(
        float start, float duration, float deltaTime, bool reverse, Easing.EaseType type, float expectedTime, float expectedValue)
    {
        // Passed by reference: the call stores the new linear progress here and returns the eased
        // value separately.
        var currentTime = start;

        // Reverse subtracts the step: 0.75 - 1 / 4 = 0.5, which the quadratic curve turns into
        // 0.25. A step past an end is clamped, so 0.9 + 0.5 gives 1. With zero duration, a step
        // without time leaves 0.3 alone, and one with time jumps to 1, or to 0 in reverse.
        var value = Easing.Interpolate(ref currentTime, duration, deltaTime, reverse, type);

        Assert.Equal(expectedTime, currentTime, 6);
        Assert.Equal(expectedValue, value, 6);
    }
}
