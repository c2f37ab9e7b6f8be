namespace Quillon;

/// <summary>
/// Easing curves: each maps a progress p (0 at the start, 1 at the end) to an eased progress, all in 32-bit floats.
/// Every curve runs from 0 at p = 0 to 1 at p = 1; p is never clamped, so a curve is evaluated wherever p lies. Where
/// a curve has branches, a p equal to a threshold takes the later branch.
/// </summary>
public static class Easing
{
    private const float PI = 3.1415927410125732f;
    private const float HALF_PI = 1.5707963705062866f;

    // The elastic curves' angular speed: thirteen quarter turns per unit of progress.
    private const float W = 13f * HALF_PI;

    // Below this a value counts as exactly zero for the exponential curves.
    private const float NearZero = 8f * float.Epsilon;

    /// <summary>The curves, by the names of the methods that compute them.</summary>
    public enum EaseType
    {
        Linear,
        QuadraticEaseIn,
        QuadraticEaseOut,
        QuadraticEaseInOut,
        CubicEaseIn,
        CubicEaseOut,
        CubicEaseInOut,
        QuarticEaseIn,
        QuarticEaseOut,
        QuarticEaseInOut,
        QuinticEaseIn,
        QuinticEaseOut,
        QuinticEaseInOut,
        SineEaseIn,
        SineEaseOut,
        SineEaseInOut,
        CircularEaseIn,
        CircularEaseOut,
        CircularEaseInOut,
        ExponentialEaseIn,
        ExponentialEaseOut,
        ExponentialEaseInOut,
        ElasticEaseIn,
        ElasticEaseOut,
        ElasticEaseInOut,
        BackEaseIn,
        BackEaseOut,
        BackEaseInOut,
        BounceEaseIn,
        BounceEaseOut,
        BounceEaseInOut,
    }

    /// <summary>The curve <paramref name="easeType"/> at <paramref name="p"/>; a value outside the members gives <paramref name="p"/> (as <see cref="EaseType.Linear"/>).</summary>
    public static float Interpolate(float p, EaseType easeType) => easeType switch
    {
        EaseType.QuadraticEaseIn => QuadraticEaseIn(p),
        EaseType.QuadraticEaseOut => QuadraticEaseOut(p),
        EaseType.QuadraticEaseInOut => QuadraticEaseInOut(p),
        EaseType.CubicEaseIn => CubicEaseIn(p),
        EaseType.CubicEaseOut => CubicEaseOut(p),
        EaseType.CubicEaseInOut => CubicEaseInOut(p),
        EaseType.QuarticEaseIn => QuarticEaseIn(p),
        EaseType.QuarticEaseOut => QuarticEaseOut(p),
        EaseType.QuarticEaseInOut => QuarticEaseInOut(p),
        EaseType.QuinticEaseIn => QuinticEaseIn(p),
        EaseType.QuinticEaseOut => QuinticEaseOut(p),
        EaseType.QuinticEaseInOut => QuinticEaseInOut(p),
        EaseType.SineEaseIn => SineEaseIn(p),
        EaseType.SineEaseOut => SineEaseOut(p),
        EaseType.SineEaseInOut => SineEaseInOut(p),
        EaseType.CircularEaseIn => CircularEaseIn(p),
        EaseType.CircularEaseOut => CircularEaseOut(p),
        EaseType.CircularEaseInOut => CircularEaseInOut(p),
        EaseType.ExponentialEaseIn => ExponentialEaseIn(p),
        EaseType.ExponentialEaseOut => ExponentialEaseOut(p),
        EaseType.ExponentialEaseInOut => ExponentialEaseInOut(p),
        EaseType.ElasticEaseIn => ElasticEaseIn(p),
        EaseType.ElasticEaseOut => ElasticEaseOut(p),
        EaseType.ElasticEaseInOut => ElasticEaseInOut(p),
        EaseType.BackEaseIn => BackEaseIn(p),
        EaseType.BackEaseOut => BackEaseOut(p),
        EaseType.BackEaseInOut => BackEaseInOut(p),
        EaseType.BounceEaseIn => BounceEaseIn(p),
        EaseType.BounceEaseOut => BounceEaseOut(p),
        EaseType.BounceEaseInOut => BounceEaseInOut(p),
        _ => p,
    };

    /// <summary>
    /// Advances the normalised progress <paramref name="currentTime"/> by <paramref name="deltaTime"/> / <paramref name="duration"/>
    /// (backwards when <paramref name="reverse"/> is set), clamps it to 0..1, writes it back and returns the curve's value there.
    /// </summary>
    public static float Interpolate(ref float currentTime, float duration, float deltaTime, bool reverse, EaseType easeType)
    {
        // With a zero duration any time jumps to the end; no time (0 / 0) leaves the progress where it is.
        var step = deltaTime / duration;
        if (float.IsNaN(step))
        {
            step = 0f;
        }
        else if (reverse)
        {
            step = -step;
        }

        currentTime = Math.Clamp(currentTime + step, 0f, 1f);
        return Interpolate(currentTime, easeType);
    }

    /// <summary>p.</summary>
    public static float Linear(float p) => p;

    /// <summary>p².</summary>
    public static float QuadraticEaseIn(float p) => p * p;

    /// <summary>−p(p − 2).</summary>
    public static float QuadraticEaseOut(float p) => -(p * (p - 2f));

    /// <summary>2p² below one half, −2p² + 4p − 1 from there.</summary>
    public static float QuadraticEaseInOut(float p) => p < 0.5f ? 2f * p * p : (-2f * p * p) + (4f * p) - 1f;

    /// <summary>p³.</summary>
    public static float CubicEaseIn(float p) => p * p * p;

    /// <summary>(p − 1)³ + 1.</summary>
    public static float CubicEaseOut(float p)
    {
        var f = p - 1f;
        return (f * f * f) + 1f;
    }

    /// <summary>4p³ below one half, ½(2p − 2)³ + 1 from there.</summary>
    public static float CubicEaseInOut(float p)
    {
        if (p < 0.5f)
        {
            return 4f * p * p * p;
        }

        var f = (2f * p) - 2f;
        return (0.5f * f * f * f) + 1f;
    }

    /// <summary>p⁴.</summary>
    public static float QuarticEaseIn(float p) => p * p * p * p;

    /// <summary>(p − 1)³(1 − p) + 1.</summary>
    public static float QuarticEaseOut(float p)
    {
        var f = p - 1f;
        return (f * f * f * (1f - p)) + 1f;
    }

    /// <summary>8p⁴ below one half, −8(p − 1)⁴ + 1 from there.</summary>
    public static float QuarticEaseInOut(float p)
    {
        if (p < 0.5f)
        {
            return 8f * p * p * p * p;
        }

        var f = p - 1f;
        return (-8f * f * f * f * f) + 1f;
    }

    /// <summary>p⁵.</summary>
    public static float QuinticEaseIn(float p) => p * p * p * p * p;

    /// <summary>(p − 1)⁵ + 1.</summary>
    public static float QuinticEaseOut(float p)
    {
        var f = p - 1f;
        return (f * f * f * f * f) + 1f;
    }

    /// <summary>16p⁵ below one half, ½(2p − 2)⁵ + 1 from there.</summary>
    public static float QuinticEaseInOut(float p)
    {
        if (p < 0.5f)
        {
            return 16f * p * p * p * p * p;
        }

        var f = (2f * p) - 2f;
        return (0.5f * f * f * f * f * f) + 1f;
    }

    /// <summary>sin((p − 1)π/2) + 1.</summary>
    public static float SineEaseIn(float p) => MathF.Sin((p - 1f) * HALF_PI) + 1f;

    /// <summary>sin(pπ/2).</summary>
    public static float SineEaseOut(float p) => MathF.Sin(p * HALF_PI);

    /// <summary>½(1 − cos(pπ)).</summary>
    public static float SineEaseInOut(float p) => 0.5f * (1f - MathF.Cos(p * PI));

    /// <summary>1 − √(1 − p²).</summary>
    public static float CircularEaseIn(float p) => 1f - MathF.Sqrt(1f - (p * p));

    /// <summary>√((2 − p)p).</summary>
    public static float CircularEaseOut(float p) => MathF.Sqrt((2f - p) * p);

    /// <summary>½(1 − √(1 − 4p²)) below one half, ½(√(−(2p − 3)(2p − 1)) + 1) from there.</summary>
    public static float CircularEaseInOut(float p)
    {
        if (p < 0.5f)
        {
            return 0.5f * (1f - MathF.Sqrt(1f - (4f * (p * p))));
        }

        return 0.5f * (MathF.Sqrt(-((2f * p) - 3f) * ((2f * p) - 1f)) + 1f);
    }

    /// <summary>2^(10(p − 1)), and exactly 0 at p = 0.</summary>
    public static float ExponentialEaseIn(float p) => p == 0f ? p : MathF.Pow(2f, 10f * (p - 1f));

    /// <summary>1 − 2^(−10p), and p itself where p is 1 up to rounding.</summary>
    public static float ExponentialEaseOut(float p) => IsNearOne(p) ? p : 1f - MathF.Pow(2f, -10f * p);

    /// <summary>½·2^(20p − 10) below one half, −½·2^(−20p + 10) + 1 from there; p itself where p is 0 or 1 up to rounding.</summary>
    public static float ExponentialEaseInOut(float p)
    {
        if (MathF.Abs(p) < NearZero || IsNearOne(p))
        {
            return p;
        }

        if (p < 0.5f)
        {
            return 0.5f * MathF.Pow(2f, (20f * p) - 10f);
        }

        return (-0.5f * MathF.Pow(2f, (-20f * p) + 10f)) + 1f;
    }

    /// <summary>sin(13π/2 · p) · 2^(10(p − 1)).</summary>
    public static float ElasticEaseIn(float p) => MathF.Sin(W * p) * MathF.Pow(2f, 10f * (p - 1f));

    /// <summary>sin(−13π/2 · (p + 1)) · 2^(−10p) + 1.</summary>
    public static float ElasticEaseOut(float p) => (MathF.Sin(-W * (p + 1f)) * MathF.Pow(2f, -10f * p)) + 1f;

    /// <summary>The elastic ease-in on the first half and the ease-out on the second, each squeezed to half the time.</summary>
    public static float ElasticEaseInOut(float p)
    {
        if (p < 0.5f)
        {
            return 0.5f * MathF.Sin(W * (2f * p)) * MathF.Pow(2f, 10f * ((2f * p) - 1f));
        }

        return 0.5f * ((MathF.Sin(-W * ((2f * p) - 1f + 1f)) * MathF.Pow(2f, -10f * ((2f * p) - 1f))) + 2f);
    }

    /// <summary>p³ − p·sin(pπ): dips below 0 before it rises.</summary>
    public static float BackEaseIn(float p) => (p * p * p) - (p * MathF.Sin(p * PI));

    /// <summary>1 − (f³ − f·sin(fπ)) with f = 1 − p: overshoots 1 before it settles.</summary>
    public static float BackEaseOut(float p)
    {
        var f = 1f - p;
        return 1f - ((f * f * f) - (f * MathF.Sin(f * PI)));
    }

    /// <summary>The back ease-in on the first half and the ease-out on the second, each squeezed to half the time.</summary>
    public static float BackEaseInOut(float p)
    {
        if (p < 0.5f)
        {
            var f = 2f * p;
            return 0.5f * ((f * f * f) - (f * MathF.Sin(f * PI)));
        }

        var g = 1f - ((2f * p) - 1f);
        return (0.5f * (1f - ((g * g * g) - (g * MathF.Sin(g * PI))))) + 0.5f;
    }

    /// <summary>The bounce played backwards: 1 − <see cref="BounceEaseOut"/>(1 − p).</summary>
    public static float BounceEaseIn(float p) => 1f - BounceEaseOut(1f - p);

    /// <summary>Four parabolic arcs of shrinking height, touching 1 at p = 4/11, 8/11, 9/10 and 1.</summary>
    public static float BounceEaseOut(float p)
    {
        if (p < 4f / 11f)
        {
            return 121f * p * p / 16f;
        }

        if (p < 8f / 11f)
        {
            return (363f / 40f * p * p) - (99f / 10f * p) + (17f / 5f);
        }

        if (p < 9f / 10f)
        {
            return (4356f / 361f * p * p) - (35442f / 1805f * p) + (16061f / 1805f);
        }

        return (54f / 5f * p * p) - (513f / 25f * p) + (268f / 25f);
    }

    /// <summary>The bounce ease-in on the first half and the ease-out on the second, each squeezed to half the time.</summary>
    public static float BounceEaseInOut(float p)
    {
        if (p < 0.5f)
        {
            return 0.5f * (1f - BounceEaseOut(1f - (p * 2f)));
        }

        return (0.5f * BounceEaseOut((p * 2f) - 1f)) + 0.5f;
    }

    private static bool IsNearOne(float p) => MathF.Abs(1f - p) < 1e-6f * MathF.Max(MathF.Abs(p), 1f);
}
