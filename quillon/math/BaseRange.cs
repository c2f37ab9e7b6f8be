namespace Quillon;

/// <summary>
/// A pair of bounds kept as a field and stored with the scene data: interpolate between them, draw a value
/// between them, clamp into them, test whether a value lies inside. Nothing checks that <see cref="min"/> is not
/// above <see cref="max"/>; reversed bounds give the results each operation's arithmetic gives.
/// </summary>
[Serializable]
public abstract class BaseRange<T>
{
    /// <summary>The lower bound.</summary>
    public T min = default!;

    /// <summary>The upper bound.</summary>
    public T max = default!;

    /// <summary>The value at <paramref name="time"/> of the way from <see cref="min"/> to <see cref="max"/>, with the time clamped to 0..1.</summary>
    public abstract T Get(float time);

    /// <summary>A random value between the bounds, drawn from the game's random generator.</summary>
    public abstract T Get();

    /// <summary><paramref name="val"/> moved into the bounds.</summary>
    public abstract T Clamp(T val);

    /// <summary>Moves <paramref name="val"/> into the bounds in place.</summary>
    public abstract void Clamp(ref T val);

    /// <summary>Whether <paramref name="val"/> lies strictly between the bounds.</summary>
    public abstract bool IsInRangeExclusive(T val);

    /// <summary>Whether <paramref name="val"/> lies between the bounds, the bounds included.</summary>
    public abstract bool IsInRangeInclusive(T val);

    /// <summary>0 below 0, 1 above 1, otherwise <paramref name="t"/> (NaN passes).</summary>
    internal static float Clamp01(float t) => t < 0f ? 0f : t > 1f ? 1f : t;

    /// <summary><paramref name="lo"/> below it, otherwise <paramref name="hi"/> above it, otherwise <paramref name="v"/>: NaN passes, and reversed bounds favour <paramref name="lo"/> only below it.</summary>
    internal static float ClampTo(float v, float lo, float hi) => v < lo ? lo : v > hi ? hi : v;
}
