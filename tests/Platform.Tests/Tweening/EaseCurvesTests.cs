/*
 * Checks EaseCurves.Evaluate in two ways: against fixed values, and against properties that hold
 * between curves. AllEases feeds the tests for exact ends, clamping and continuity, so a new Ease
 * member is covered without an edit. The pair tests derive the expected Out and InOut values from
 * the matching In curve, so an error in an In curve has to be caught by the fixed values.
 */
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public sealed class EaseCurvesTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var ease in Enum.GetValues<Ease>())
        {
            data.Add(ease);
        }

        return data;
    }

    /// <summary>
    /// The values follow from the usual formulas: InQuad at 0.5 is 0.5 squared, 0.25, and InCirc at
    /// 0.6 is 1 - sqrt(1 - 0.36) = 0.2. Back and Elastic leave the range 0 to 1 between their ends,
    /// so results must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.Linear, 0.7f, 0.7f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.InSine, 1f / 3f, 0.13397460f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.OutCirc, 0.4f, 0.8f)]
    [InlineData(Ease.InBack, 0.5f, -0.08769750f)]
    [InlineData(Ease.OutBack, 0.5f, 1.08769750f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.Linear, 0f, 0f)]
    [InlineData(Ease.InCubic, 0f, 0f)]
    [InlineData(Ease.OutBack, 0f, 0f)]
    [InlineData(Ease.InCubic, 1f, 1f)]
    [InlineData(Ease.OutSine, 1f, 1f)]
    [InlineData(Ease.InExpo, 1f, 1f)]
    public void Curves_give_the_standard_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 5);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_zero_ends_at_one_and_clamps_its_input(Ease ease)
    {
        // The ends are compared without tolerance. The formula 2^(10t - 10), which gives InExpo's
        // 0.03125 at 0.5, would give about 0.00098 at 0, so such a curve needs its end set
        // explicitly.
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f));
        Assert.Equal(0f, EaseCurves.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 3f));
        // Math.Clamp passes NaN through, so NaN needs handling of its own to come out as 0.
        Assert.Equal(0f, EaseCurves.Evaluate(ease, float.NaN));
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_is_continuous(Ease ease)
    {
        // A wrong branch boundary or constant shows up as a jump between neighbouring samples.
        var previous = EaseCurves.Evaluate(ease, 0f);
        for (var i = 1; i <= 1000; i++)
        {
            var value = EaseCurves.Evaluate(ease, i / 1000f);
            // The limit must leave room for steep but correct curves: InCirc climbs about 0.045 in
            // its last step, from t = 0.999 to 1.
            Assert.True(MathF.Abs(value - previous) < 0.05f, $"{ease} jumps from {previous} to {value} at t = {i / 1000f}");
            previous = value;
        }
    }

    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart)]
    [InlineData(Ease.InQuint, Ease.OutQuint)]
    [InlineData(Ease.InExpo, Ease.OutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    [InlineData(Ease.InElastic, Ease.OutElastic)]
    [InlineData(Ease.InBounce, Ease.OutBounce)]
    public void Out_curves_mirror_their_in_curves(Ease inEase, Ease outEase)
    {
        for (var i = 1; i < 20; i++)
        {
            var t = i / 20f;
            // Mirroring means Out(t) = 1 - In(1 - t). For the quadratic pair at t = 0.25 that is 1
            // - 0.75 squared = 0.4375.
            Assert.Equal(1f - EaseCurves.Evaluate(inEase, 1f - t), EaseCurves.Evaluate(outEase, t), 4);
        }
    }

    [Theory]
    [InlineData(Ease.InSine, Ease.InOutSine)]
    [InlineData(Ease.InQuad, Ease.InOutQuad)]
    [InlineData(Ease.InCubic, Ease.InOutCubic)]
    [InlineData(Ease.InQuart, Ease.InOutQuart)]
    [InlineData(Ease.InQuint, Ease.InOutQuint)]
    [InlineData(Ease.InExpo, Ease.InOutExpo)]
    [InlineData(Ease.InCirc, Ease.InOutCirc)]
    [InlineData(Ease.InBounce, Ease.InOutBounce)]
    public void In_out_curves_run_the_in_curve_at_double_speed_then_its_mirror(Ease inEase, Ease inOutEase)
    {
        for (var i = 1; i < 20; i++)
        {
            var t = i / 20f;
            // With InQuad, t = 0.25 gives In(0.5) / 2 = 0.125 and t = 0.75 gives 1 - In(0.5) / 2 =
            // 0.875. At t = 0.5 the second branch gives 1 - In(1) / 2 = 0.5, where the halves
            // meet.
            var expected = t < 0.5f
                ? EaseCurves.Evaluate(inEase, 2f * t) / 2f
                : 1f - (EaseCurves.Evaluate(inEase, 2f - (2f * t)) / 2f);
            Assert.Equal(expected, EaseCurves.Evaluate(inOutEase, t), 4);
        }
    }
}
