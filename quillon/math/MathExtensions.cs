namespace Quillon;

/// <summary>Division that gives a fallback value where the quotient does not exist.</summary>
public static class MathExtensions
{
    /// <summary><paramref name="a"/> / <paramref name="b"/>, or <paramref name="defaultValue"/> when <paramref name="b"/> is zero of either sign (a NaN divisor is not zero and gives NaN).</summary>
    public static float SafeDivide(this float a, float b, float defaultValue) => b == 0f ? defaultValue : a / b;

    /// <summary>
    /// The quotient of <paramref name="a"/> by <paramref name="b"/> truncated toward zero, or <paramref name="defaultValue"/>
    /// when <paramref name="b"/> is 0 or the quotient does not fit (<see cref="int.MinValue"/> by -1).
    /// </summary>
    public static int SafeDivide(this int a, int b, int defaultValue) =>
        b == 0 || (b == -1 && a == int.MinValue) ? defaultValue : a / b;
}
