/*
 * Maps tween progress to eased progress with stateless arithmetic. Evaluate settles both ends
 * first, so the formulas in its switch see only values strictly between 0 and 1. InBounce and
 * InOutBounce are built from OutBounce by mirroring and scaling its input and output.
 */
namespace Platform.Tweening;

/// <summary>The easing curves: progress in [0, 1] mapped to eased progress.</summary>
public static class EaseCurves
{
    private const float BackC1 = 1.70158f;
    private const float BackC2 = BackC1 * 1.525f;
    /// <summary>
    /// One more than BackC1, so InBack ends at BackC3 - BackC1 = 1.
    /// </summary>
    private const float BackC3 = BackC1 + 1f;
    /// <summary>
    /// Multiplied by 10t in the formulas, this gives one oscillation per 0.3 of progress; ElasticC5
    /// with 20t gives one per 0.225.
    /// </summary>
    private const float ElasticC4 = 2f * MathF.PI / 3f;
    private const float ElasticC5 = 2f * MathF.PI / 4.5f;
    /// <summary>
    /// Equals BounceD squared, so the first bounce arc reaches 1 at t = 1 / BounceD.
    /// </summary>
    private const float BounceN = 7.5625f;
    private const float BounceD = 2.75f;

    /// <summary>
    /// The eased value of <paramref name="t"/>. Input is clamped to [0, 1]; every curve returns exactly 0 at 0
    /// and exactly 1 at 1, so a tween lands on its end value. Back and Elastic leave [0, 1] in between.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        // NaN falls into the first branch: a broken input parks the tween at its start.
        if (!(t > 0f))
        {
            return 0f;
        }

        // The end needs a fixed value because some formulas miss it: OutExpo at 1 would give 1 -
        // 2^-10, about 0.999.
        if (t >= 1f)
        {
            return 1f;
        }

        // Formulas that branch at 0.5 run the In shape, then its mirror, and meet at 0.5:
        // InOutQuad gives 0.125 at 0.25 and 0.875 at 0.75. An Ease value without a case is treated
        // as linear.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - ((1f - t) * (1f - t)),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - (Square(-2f * t + 2f) / 2f),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Cube(1f - t),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - (Cube(-2f * t + 2f) / 2f),
            Ease.InQuart => Square(t * t),
            Ease.OutQuart => 1f - Square(Square(1f - t)),
            Ease.InOutQuart => t < 0.5f ? 8f * Square(t * t) : 1f - (Square(Square(-2f * t + 2f)) / 2f),
            Ease.InQuint => Square(t * t) * t,
            Ease.OutQuint => 1f - (Square(Square(1f - t)) * (1f - t)),
            Ease.InOutQuint => t < 0.5f ? 16f * Square(t * t) * t : 1f - (Square(Square(-2f * t + 2f)) * (-2f * t + 2f) / 2f),
            Ease.InExpo => MathF.Pow(2f, (10f * t) - 10f),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f ? MathF.Pow(2f, (20f * t) - 10f) / 2f : (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f,
            Ease.InCirc => 1f - MathF.Sqrt(1f - (t * t)),
            Ease.OutCirc => MathF.Sqrt(1f - Square(t - 1f)),
            Ease.InOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - Square(2f * t))) / 2f
                : (MathF.Sqrt(1f - Square(-2f * t + 2f)) + 1f) / 2f,
            Ease.InBack => (BackC3 * t * t * t) - (BackC1 * t * t),
            Ease.OutBack => 1f + (BackC3 * Cube(t - 1f)) + (BackC1 * Square(t - 1f)),
            Ease.InOutBack => t < 0.5f
                ? Square(2f * t) * (((BackC2 + 1f) * 2f * t) - BackC2) / 2f
                : ((Square((2f * t) - 2f) * (((BackC2 + 1f) * ((t * 2f) - 2f)) + BackC2)) + 2f) / 2f,
            Ease.InElastic => -MathF.Pow(2f, (10f * t) - 10f) * MathF.Sin(((t * 10f) - 10.75f) * ElasticC4),
            Ease.OutElastic => (MathF.Pow(2f, -10f * t) * MathF.Sin(((t * 10f) - 0.75f) * ElasticC4)) + 1f,
            Ease.InOutElastic => t < 0.5f
                ? -(MathF.Pow(2f, (20f * t) - 10f) * MathF.Sin(((20f * t) - 11.125f) * ElasticC5)) / 2f
                : (MathF.Pow(2f, (-20f * t) + 10f) * MathF.Sin(((20f * t) - 11.125f) * ElasticC5) / 2f) + 1f,
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - (2f * t))) / 2f : (1f + OutBounce((2f * t) - 1f)) / 2f,
            _ => t,
        };
    }

    private static float Square(float x) => x * x;

    private static float Cube(float x) => x * x * x;

    /// <summary>
    /// Four parabolas of equal curvature that meet at height 1; t must lie within 0 to 1. For t =
    /// 0.5 the second arc applies: t becomes about -0.0455 and the result is about 0.7656.
    /// </summary>
    private static float OutBounce(float t)
    {
        if (t < 1f / BounceD)
        {
            return BounceN * t * t;
        }

        if (t < 2f / BounceD)
        {
            // Centres t on the arc's lowest point, whose height is the constant added below; at
            // either edge the square term adds the missing 0.25.
            t -= 1.5f / BounceD;
            return (BounceN * t * t) + 0.75f;
        }

        if (t < 2.5f / BounceD)
        {
            t -= 2.25f / BounceD;
            return (BounceN * t * t) + 0.9375f;
        }

        // At t = 1 the square term is 0.015625, which brings the last arc to 1.
        t -= 2.625f / BounceD;
        return (BounceN * t * t) + 0.984375f;
    }
}
