using System.Diagnostics;
using System.Numerics;

namespace Platform.Mathematics;

/// <summary>
/// The game's random numbers: a xorshift128+ generator whose state is per thread, because the game loop and each
/// test run on their own thread and must not disturb each other's sequences. Until <see cref="Seed"/> is called a
/// thread is seeded from the clock. A given seed yields the same sequence on every machine: the generator is pure
/// integer arithmetic and the vector draws use only rejection sampling and square roots, which are exactly rounded.
/// </summary>
public static class GameRandom
{
    [ThreadStatic]
    private static ulong _s0;

    [ThreadStatic]
    private static ulong _s1;

    [ThreadStatic]
    private static bool _seeded;

    [ThreadStatic]
    private static Func<ulong>? _rawOverride;

    /// <summary>Restarts this thread's sequence from <paramref name="seed"/>.</summary>
    public static void Seed(int seed) => SeedState((ulong)(uint)seed);

    /// <summary>A float in 0..1, both ends included.</summary>
    public static float Value => UnitFromBits(NextRaw());

    /// <summary>A float between <paramref name="min"/> and <paramref name="max"/>, both included; the arguments may be in either order.</summary>
    public static float Range(float min, float max) => RangeAt(min, max, Value);

    /// <summary>
    /// An integer from <paramref name="min"/> (included) to <paramref name="max"/> (excluded). Returns
    /// <paramref name="min"/> when they are equal; when <paramref name="max"/> &lt; <paramref name="min"/> the result
    /// lies in (max, min]. The bias from mapping 64 random bits onto the range is below 2^-32.
    /// </summary>
    public static int Range(int min, int max)
    {
        if (min == max)
        {
            return min;
        }

        var span = (ulong)Math.Abs((long)max - min);
        var offset = (long)Math.BigMul(NextRaw(), span, out _);
        return (int)(max > min ? min + offset : min - offset);
    }

    /// <summary>A point uniformly distributed in the unit disc (boundary included).</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }

    /// <summary>A point uniformly distributed in the unit ball (boundary included).</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = RandomInCube();
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }

    /// <summary>A unit-length vector uniformly distributed over directions.</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                // Points too near the centre are rejected: normalising them would amplify rounding.
                var p = RandomInCube();
                var lengthSquared = p.LengthSquared();
                if (lengthSquared is > 1e-6f and <= 1f)
                {
                    return p / MathF.Sqrt(lengthSquared);
                }
            }
        }
    }

    /// <summary>A unit quaternion uniformly distributed over all rotations.</summary>
    public static Quaternion Rotation
    {
        get
        {
            while (true)
            {
                // Uniform in the 4-ball, projected onto its surface, is uniform over rotations.
                var q = new Quaternion(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                var lengthSquared = q.LengthSquared();
                if (lengthSquared is > 1e-6f and <= 1f)
                {
                    var inverse = 1f / MathF.Sqrt(lengthSquared);
                    return new Quaternion(q.X * inverse, q.Y * inverse, q.Z * inverse, q.W * inverse);
                }
            }
        }
    }

    /// <summary>Replaces this thread's raw 64-bit source, so tests can drive the edge cases; null restores the generator.</summary>
    internal static Func<ulong>? RawOverride
    {
        get => _rawOverride;
        set => _rawOverride = value;
    }

    /// <summary>Maps raw bits to 0..1 using the top 24 bits; dividing by 2^24 - 1 makes all-ones exactly 1.</summary>
    internal static float UnitFromBits(ulong raw) => (raw >> 40) / 16777215f;

    /// <summary>Places <paramref name="t"/> in 0..1 between the bounds, hitting each bound exactly at t = 0 and t = 1.</summary>
    internal static float RangeAt(float min, float max, float t)
    {
        var value = (min * (1f - t)) + (max * t);

        // Rounding in the blend can step just past a bound.
        return Math.Clamp(value, MathF.Min(min, max), MathF.Max(min, max));
    }

    internal static ulong NextRaw()
    {
        if (_rawOverride is { } source)
        {
            return source();
        }

        if (!_seeded)
        {
            SeedState((ulong)Stopwatch.GetTimestamp() ^ ((ulong)Environment.CurrentManagedThreadId << 32) ^ (ulong)DateTime.UtcNow.Ticks);
        }

        var x = _s0;
        var y = _s1;
        _s0 = y;
        x ^= x << 23;
        _s1 = x ^ y ^ (x >> 17) ^ (y >> 26);
        return _s1 + y;
    }

    private static Vector3 RandomInCube() => new(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));

    private static void SeedState(ulong seed)
    {
        // splitmix64 spreads a small seed over both state words; xorshift needs a state that is not all zero,
        // which splitmix64 never yields for two consecutive outputs.
        _s0 = SplitMix(ref seed);
        _s1 = SplitMix(ref seed);
        _seeded = true;
    }

    private static ulong SplitMix(ref ulong state)
    {
        state += 0x9E3779B97F4A7C15UL;
        var z = state;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
