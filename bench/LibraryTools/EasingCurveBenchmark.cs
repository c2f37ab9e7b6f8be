/*
 * Measures what a call into Easing costs compared with the bare formula. Setup fills one table of
 * inputs that all methods share, and each method walks it once and adds up the results. Returning
 * the sum keeps the work from being discarded as unused. Each of the four categories holds an
 * inline baseline, a direct method call and a call through Easing.Interpolate, whose curve comes
 * from a field. No OperationsPerInvoke is set, so a reported time covers all 1,024 points.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Quillon;

namespace Bench.LibraryTools;

/// <summary>
/// Four easing curves (a polynomial, a sine, an elastic and the bounce) over 1,024 points each: the library's
/// method against the same formula written inline in the loop (the baseline of each group), with the dispatch
/// through <see cref="Easing.Interpolate(float, Easing.EaseType)"/> beside.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class EasingCurveBenchmark
{
    private const int Points = 1024;
    private const float HalfPi = 1.5707963705062866f;
    private const float Pi = 3.1415927410125732f;
    /// <summary>
    /// Thirteen quarter turns, which makes the elastic curve start at 0 and end at 1; see
    /// ElasticInline.
    /// </summary>
    private const float W = 13f * HalfPi;

    private readonly float[] _p = new float[Points];

    // Read from fields, so the dispatch is not folded away at compile time.
    private Easing.EaseType _polynomial = Easing.EaseType.QuinticEaseInOut;
    private Easing.EaseType _sine = Easing.EaseType.SineEaseInOut;
    private Easing.EaseType _elastic = Easing.EaseType.ElasticEaseOut;
    private Easing.EaseType _bounce = Easing.EaseType.BounceEaseOut;

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < Points; i++)
        {
            // Dividing by Points - 1 puts both ends in the table: index 0 gives 0 and index 1023
            // gives exactly 1. The even spacing also sends inputs through each branch of the
            // piecewise curves.
            _p[i] = i / (Points - 1f);
        }
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Polynomial")]
    public float PolynomialInline()
    {
        var sum = 0f;
        foreach (var p in _p)
        {
            float v;
            if (p < 0.5f)
            {
                // Both halves meet at p = 0.5: this one tends to 16 / 32 = 0.5, and the other has
                // f = -1, giving -0.5 + 1 = 0.5.
                v = 16f * p * p * p * p * p;
            }
            else
            {
                // Shifts the upper half so that f runs from -1 up to 0; at p = 1 the power term
                // vanishes and v is 1.
                var f = (2f * p) - 2f;
                v = (0.5f * f * f * f * f * f) + 1f;
            }

            sum += v;
        }

        return sum;
    }

    [Benchmark, BenchmarkCategory("Polynomial")]
    public float PolynomialMethod()
    {
        var sum = 0f;
        foreach (var p in _p)
        {
            sum += Easing.QuinticEaseInOut(p);
        }

        return sum;
    }

    [Benchmark, BenchmarkCategory("Polynomial")]
    public float PolynomialInterpolate()
    {
        var sum = 0f;
        // The field is read once per call, so the loop times the dispatch and not a repeated field
        // load.
        var type = _polynomial;
        foreach (var p in _p)
        {
            sum += Easing.Interpolate(p, type);
        }

        return sum;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Sine")]
    public float SineInline()
    {
        var sum = 0f;
        foreach (var p in _p)
        {
            // The cosine falls from 1 to -1 as p goes from 0 to 1, so the term rises from 0
            // through 0.5 at the midpoint to 1.
            sum += 0.5f * (1f - MathF.Cos(p * Pi));
        }

        return sum;
    }

    [Benchmark, BenchmarkCategory("Sine")]
    public float SineMethod()
    {
        var sum = 0f;
        foreach (var p in _p)
        {
            sum += Easing.SineEaseInOut(p);
        }

        return sum;
    }

    [Benchmark, BenchmarkCategory("Sine")]
    public float SineInterpolate()
    {
        var sum = 0f;
        var type = _sine;
        foreach (var p in _p)
        {
            sum += Easing.Interpolate(p, type);
        }

        return sum;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Elastic")]
    public float ElasticInline()
    {
        var sum = 0f;
        foreach (var p in _p)
        {
            // At p = 0 the sine of -6.5 pi is -1 and the power is 1, so the result is 0. At p = 1
            // the sine of -13 pi is about 0, so the result is about 1. In between, the power
            // shrinks the swing around 1.
            sum += (MathF.Sin(-W * (p + 1f)) * MathF.Pow(2f, -10f * p)) + 1f;
        }

        return sum;
    }

    [Benchmark, BenchmarkCategory("Elastic")]
    public float ElasticMethod()
    {
        var sum = 0f;
        foreach (var p in _p)
        {
            sum += Easing.ElasticEaseOut(p);
        }

        return sum;
    }

    [Benchmark, BenchmarkCategory("Elastic")]
    public float ElasticInterpolate()
    {
        var sum = 0f;
        var type = _elastic;
        foreach (var p in _p)
        {
            sum += Easing.Interpolate(p, type);
        }

        return sum;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Bounce")]
    public float BounceInline()
    {
        var sum = 0f;
        foreach (var p in _p)
        {
            float v;
            // The tests must stay in ascending order, as each branch relies on the earlier ones
            // having failed for its lower bound. Neighbouring parabolas meet at height 1: at p =
            // 4/11 the first gives 121 * (16/121) / 16 = 1 and the second 1.2 - 3.6 + 3.4 = 1.
            if (p < 4f / 11f)
            {
                v = 121f * p * p / 16f;
            }
            else if (p < 8f / 11f)
            {
                v = (363f / 40f * p * p) - (99f / 10f * p) + (17f / 5f);
            }
            else if (p < 9f / 10f)
            {
                v = (4356f / 361f * p * p) - (35442f / 1805f * p) + (16061f / 1805f);
            }
            else
            {
                // Covers 0.9 to 1 and is 1 at both ends: 8.748 - 18.468 + 10.72 at p = 0.9, and
                // 10.8 - 20.52 + 10.72 at p = 1.
                v = (54f / 5f * p * p) - (513f / 25f * p) + (268f / 25f);
            }

            sum += v;
        }

        return sum;
    }

    [Benchmark, BenchmarkCategory("Bounce")]
    public float BounceMethod()
    {
        var sum = 0f;
        foreach (var p in _p)
        {
            sum += Easing.BounceEaseOut(p);
        }

        return sum;
    }

    [Benchmark, BenchmarkCategory("Bounce")]
    public float BounceInterpolate()
    {
        var sum = 0f;
        var type = _bounce;
        foreach (var p in _p)
        {
            sum += Easing.Interpolate(p, type);
        }

        return sum;
    }
}
