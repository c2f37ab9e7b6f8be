/*
 * Checks LookRotation.Create, which turns a direction and an optional up hint into a quaternion.
 * The tests rotate the unit axes by the result and look at where they end up, so they do not
 * depend on the quaternion's sign. Directions too short to aim along and hints that give no
 * sideways axis have tests of their own. No engine is needed.
 */
using System.Numerics;
using Platform.Scene;

namespace Platform.Tests.Core;

public sealed class LookRotationTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static Vector3 Turn(Vector3 v, Quaternion q) => Vector3.Transform(v, q);

    /// <summary>
    /// The directions are not all of length one, and they include a half turn and a steep look
    /// down, so Create has to normalise them itself.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(-1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(3, 4, -2)]
    [InlineData(-0.2, -5, 0.7)]
    public void Forward_points_along_the_direction_and_up_leans_towards_the_hint(float x, float y, float z)
    {
        var direction = new Vector3(x, y, z);
        var q = LookRotation.Create(direction);

        var forward = Turn(Vector3.UnitZ, q);
        var up = Turn(Vector3.UnitY, q);
        var right = Turn(Vector3.UnitX, q);
        Near(Vector3.Normalize(direction), forward);

        // A proper rotation of the left-handed axes: right is up × forward, and up never points below the horizon.
        Near(Vector3.Cross(up, forward), right);
        Assert.True(up.Y >= 0f, $"up {up} points down");
        // With no hint given, the right axis must stay level, which means the rotation has no
        // roll.
        Assert.Equal(0f, right.Y, 5);
    }

    [Fact]
    public void Looking_right_turns_a_quarter_about_y_like_the_euler_angles_say()
    {
        var q = LookRotation.Create(new Vector3(5, 0, 0));
        var expected = EulerMath.FromEuler(0, 90, 0);

        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1 instead of the components.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, q)) > 0.99999f, $"expected {expected}, got {q}");
    }

    [Fact]
    public void An_up_hint_other_than_world_up_rolls_the_rotation()
    {
        var q = LookRotation.Create(Vector3.UnitZ, Vector3.UnitX);

        Near(Vector3.UnitZ, Turn(Vector3.UnitZ, q));
        // The hint is at right angles to the direction, so up must match it exactly and not just
        // lean towards it.
        Near(Vector3.UnitX, Turn(Vector3.UnitY, q));
    }

    [Fact]
    public void A_zero_direction_gives_the_identity()
    {
        Assert.Equal(Quaternion.Identity, LookRotation.Create(Vector3.Zero));
        // A length of 1e-9 counts as zero, with or without a hint.
        Assert.Equal(Quaternion.Identity, LookRotation.Create(new Vector3(1e-9f, 0f, 0f), Vector3.UnitY));
    }

    /// <summary>
    /// The rows cover a hint along the direction, against it, and of length zero.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 0, 1, 0)]
    [InlineData(0, -3, 0, 0, 1, 0)]
    [InlineData(0, 0, -1, 0, 0, 1)]
    [InlineData(1, 2, 3, 0, 0, 0)]
    public void An_up_hint_parallel_to_the_direction_or_zero_still_aims_forward(float x, float y, float z, float ux, float uy, float uz)
    {
        var direction = new Vector3(x, y, z);
        var q = LookRotation.Create(direction, new Vector3(ux, uy, uz));

        // The cross product of parallel vectors is zero, and normalising it would give NaN; the
        // result must still be a unit quaternion.
        Assert.False(float.IsNaN(q.X) || float.IsNaN(q.Y) || float.IsNaN(q.Z) || float.IsNaN(q.W));
        Assert.Equal(1f, q.Length(), 5);
        Near(Vector3.Normalize(direction), Turn(Vector3.UnitZ, q));
    }
}
