/*
 * Checks two vectors axis by axis rather than by distance, so one component off by more than the
 * tolerance fails the test.
 */
using System.Numerics;

namespace Game.Tests;

/// <summary>Vector comparisons with a tolerance per component.</summary>
internal static class VectorAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        // A NaN component fails too, since its comparison is false.
        Assert.True(
            MathF.Abs(expected.X - actual.X) <= tolerance
            && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Z - actual.Z) <= tolerance,
            $"Expected {expected}, got {actual} (tolerance {tolerance}).");
    }
}
