/*
 * Checks the float, int and vector ranges: interpolating with a time, drawing at random, clamping
 * and testing whether a value lies inside. Ranges are plain pairs of bounds that may be equal or
 * reversed, and the tests pin down what happens then, as well as at the bounds themselves and for
 * NaN. Tests that draw seed the shared generator first; the vector test replays the same seed to
 * compare draws number by number.
 */
using System.Numerics;
using Platform.Mathematics;

namespace Quillon.Tests.Math;

public sealed class RangeTests
{
    /// <summary>
    /// The bounds are stored as given and not sorted, which the tests with reversed bounds rely on.
    /// </summary>
    private static FloatRange Floats(float min, float max) => new() { min = min, max = max };

    private static IntRange Ints(int min, int max) => new() { min = min, max = max };

    [Fact]
    public void New_ranges_have_zero_bounds()
    {
        Assert.Equal((0f, 0f), (new FloatRange().min, new FloatRange().max));
        Assert.Equal(Vector3.Zero, new Vector3Range().max);
        Assert.Equal(0, new IntRange().min);
    }

    /// <summary>
    /// From 5 to 1 at 0.25 the result is 5 + (1 - 5) * 0.25 = 4. Times of -1 and 7 count as 0 and
    /// 1, so the result never leaves the bounds.
    /// </summary>
    [Theory]
    [InlineData(2f, 4f, 0.5f, 3f)]
    [InlineData(2f, 4f, -1f, 2f)]
    [InlineData(2f, 4f, 7f, 4f)]
    [InlineData(5f, 1f, 0f, 5f)]
    [InlineData(5f, 1f, 1f, 1f)]
    [InlineData(5f, 1f, 0.25f, 4f)]
    public void A_float_range_interpolates_with_the_time_clamped_also_between_reversed_bounds(float min, float max, float t, float expected)
    {
        Assert.Equal(expected, Floats(min, max).Get(t));
    }

    /// <summary>
    /// -10 to 0 at 0.25 is -7.5 and becomes -7, where rounding down would give -8. In the widest
    /// range, max - min does not fit an int; in floats the bounds are -2^31 and 2^31, and their
    /// middle is exactly 0.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0.99f, 9)]
    [InlineData(-10, 0, 0.25f, -7)]
    [InlineData(-10, 0, 0.75f, -2)]
    [InlineData(1, 6, 2f, 6)]
    [InlineData(int.MinValue, int.MaxValue, 0.5f, 0)]
    public void An_int_range_interpolates_in_floats_and_truncates_toward_zero(int min, int max, float t, int expected)
    {
        Assert.Equal(expected, Ints(min, max).Get(t));
    }

    [Fact]
    public void An_int_range_draws_from_min_up_to_but_not_including_max()
    {
        GameRandom.Seed(11);
        var seen = new HashSet<int>();
        var range = Ints(1, 6);
        for (var i = 0; i < 500; i++)
        {
            seen.Add(range.Get());
        }

        // 6 must be missing, because the upper bound is exclusive, while the lower bound 1 must
        // turn up.
        Assert.Equal([1, 2, 3, 4, 5], seen.Order());
        // Equal bounds leave no value below max, and the draw then gives the bound itself.
        Assert.Equal(3, Ints(3, 3).Get());
    }

    [Fact]
    public void A_float_range_draws_between_its_bounds()
    {
        GameRandom.Seed(5);
        var range = Floats(1f, 2f);
        for (var i = 0; i < 500; i++)
        {
            Assert.InRange(range.Get(), 1f, 2f);
        }

        var reversed = Floats(2f, 1f);
        // InRange wants the lower limit first, so the limits are written in rising order although
        // the range runs from 2 to 1.
        Assert.InRange(reversed.Get(), 1f, 2f);
    }

    [Fact]
    public void Vector_ranges_draw_one_number_per_component_x_then_y_then_z()
    {
        var range3 = new Vector3Range { min = new Vector3(0f, 10f, -5f), max = new Vector3(1f, 20f, 5f) };
        var range2 = new Vector2Range { min = new Vector2(0f, 100f), max = new Vector2(1f, 200f) };

        GameRandom.Seed(42);
        // C# evaluates arguments from left to right, so these draws happen in x, y, z order,
        // followed by the two of the second vector.
        var expected3 = new Vector3(GameRandom.Range(0f, 1f), GameRandom.Range(10f, 20f), GameRandom.Range(-5f, 5f));
        var expected2 = new Vector2(GameRandom.Range(0f, 1f), GameRandom.Range(100f, 200f));
        var next = GameRandom.Value;

        GameRandom.Seed(42);
        Assert.Equal(expected3, range3.Get());
        Assert.Equal(expected2, range2.Get());
        // The next value matches only if the two ranges took exactly five draws together.
        Assert.Equal(next, GameRandom.Value);
    }

    [Fact]
    public void Vector_ranges_interpolate_every_component_with_one_clamped_time()
    {
        var range3 = new Vector3Range { min = new Vector3(0f, 10f, 4f), max = new Vector3(2f, 0f, 4f) };
        var range2 = new Vector2Range { min = new Vector2(-1f, 1f), max = new Vector2(1f, 3f) };

        // Each component runs between its own bounds at the same time: y falls from 10 to 5 while
        // z, with equal bounds, stays at 4.
        Assert.Equal(new Vector3(1f, 5f, 4f), range3.Get(0.5f));
        Assert.Equal(new Vector3(2f, 0f, 4f), range3.Get(9f));
        Assert.Equal(new Vector2(-1f, 1f), range2.Get(-3f));
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-3f, 1f)]
    [InlineData(2.5f, 2.5f)]
    [InlineData(4f, 4f)]
    [InlineData(9f, 4f)]
    public void Clamp_moves_a_value_into_the_bounds_and_the_in_place_form_writes_it_back(float value, float expected)
    {
        var range = Floats(1f, 4f);
        // The in-place form overwrites its argument, so it works on a copy and the original value
        // stays available for the returning form.
        var inPlace = value;

        range.Clamp(ref inPlace);

        Assert.Equal(expected, range.Clamp(value));
        Assert.Equal(expected, inPlace);
    }

    [Fact]
    public void Int_and_vector_clamps_work_per_value_and_per_component()
    {
        var ints = Ints(-2, 2);
        var vectors = new Vector3Range { min = Vector3.Zero, max = Vector3.One };
        var value = 7;
        var vector = new Vector3(-1f, 0.5f, 3f);

        ints.Clamp(ref value);
        vectors.Clamp(ref vector);

        Assert.Equal(-2, ints.Clamp(-9));
        Assert.Equal(2, value);
        Assert.Equal(new Vector3(0f, 0.5f, 1f), vector);
        // Min is not set and stays at zero, so (5, -5) is cut to (1, 0).
        Assert.Equal(new Vector2(1f, 0f), new Vector2Range { max = Vector2.One }.Clamp(new Vector2(5f, -5f)));
    }

    /// <summary>
    /// A bound itself is inside only for the inclusive test. Comparisons with NaN are false, so it
    /// must fail both tests and not slip through as "not outside".
    /// </summary>
    [Theory]
    [InlineData(1f, false, true)]
    [InlineData(4f, false, true)]
    [InlineData(2f, true, true)]
    [InlineData(0.999f, false, false)]
    [InlineData(float.NaN, false, false)]
    public void The_exclusive_test_rejects_the_bounds_the_inclusive_one_takes_them_and_neither_takes_NaN(float value, bool exclusive, bool inclusive)
    {
        var range = Floats(1f, 4f);

        Assert.Equal(exclusive, range.IsInRangeExclusive(value));
        Assert.Equal(inclusive, range.IsInRangeInclusive(value));
    }

    [Fact]
    public void Int_bounds_count_like_float_bounds()
    {
        var range = Ints(1, 4);

        Assert.False(range.IsInRangeExclusive(1));
        Assert.True(range.IsInRangeInclusive(4));
        Assert.True(range.IsInRangeExclusive(2));
        Assert.False(range.IsInRangeInclusive(5));
    }

    [Fact]
    public void A_vector_is_inside_only_when_every_component_is()
    {
        var range3 = new Vector3Range { min = Vector3.Zero, max = new Vector3(10f) };
        var range2 = new Vector2Range { min = Vector2.Zero, max = new Vector2(10f) };

        Assert.True(range3.IsInRangeExclusive(new Vector3(5f)));
        // A single component out of bounds is enough: y is 11 while x and z lie in the middle.
        Assert.False(range3.IsInRangeExclusive(new Vector3(5f, 11f, 5f)));
        Assert.False(range3.IsInRangeInclusive(new Vector3(5f, 11f, 5f)));
        // Here every component sits on a bound, so the inclusive test accepts the vector and the
        // exclusive test on the next line rejects it.
        Assert.True(range3.IsInRangeInclusive(new Vector3(0f, 10f, 0f)));
        Assert.False(range3.IsInRangeExclusive(new Vector3(0f, 10f, 0f)));
        Assert.False(range3.IsInRangeInclusive(new Vector3(5f, float.NaN, 5f)));
        Assert.False(range2.IsInRangeInclusive(new Vector2(5f, -1f)));
        Assert.True(range2.IsInRangeExclusive(new Vector2(5f, 9f)));
    }

    [Fact]
    public void Clamp_passes_NaN_through_unchanged()
    {
        Assert.True(float.IsNaN(Floats(1f, 4f).Clamp(float.NaN)));
        // NaN stays in its own component, while 2 and -1 are still clamped to 1 and 0.
        var clamped = new Vector3Range { max = Vector3.One }.Clamp(new Vector3(float.NaN, 2f, -1f));
        Assert.True(float.IsNaN(clamped.X));
        Assert.Equal((1f, 0f), (clamped.Y, clamped.Z));
    }

    /// <summary>
    /// Min is tested first. With min 5 and max 1, the value 3 is below min and becomes 5; the value
    /// 5 is not below min but above max, so it becomes 1. Testing max first would turn 3 into 1.
    /// Nothing is both at least 5 and at most 1, so no value counts as inside.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(4.9f, 5f)]
    [InlineData(5f, 1f)]
    [InlineData(3f, 5f)]
    [InlineData(1f, 5f)]
    [InlineData(100f, 1f)]
    public void Reversed_bounds_clamp_below_min_to_min_and_everything_else_to_max_and_contain_nothing(float value, float expected)
    {
        var range = Floats(5f, 1f);

        Assert.Equal(expected, range.Clamp(value));
        Assert.False(range.IsInRangeExclusive(value));
        Assert.False(range.IsInRangeInclusive(value));
    }
}
