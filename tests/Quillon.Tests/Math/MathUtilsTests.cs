/*
 * Checks the math helpers for division with a fallback, directions and look rotations, ring
 * layouts, turning vectors between local and world space, jitter and NaN removal. Most expected
 * values are worked out by hand or by a separate formula, and vectors that pass through rounding
 * are compared with Near. The jitter tests replay the shared generator: they draw the expected
 * numbers, seed again with the same number and then call the helper. Only the local and world test
 * needs an engine fixture, because it builds scene objects.
 */
using System.Numerics;
using Platform.Mathematics;
using Platform.Scene;

namespace Quillon.Tests.Math;

public sealed class MathUtilsTests
{
    /// <summary>
    /// Also the x or z part of a point at distance 2 on a diagonal, since 2 * cos 45° equals the
    /// square root of 2.
    /// </summary>
    private static readonly float Root2 = MathF.Sqrt(2f);

    /// <summary>
    /// Compares by the distance between the points, not per component. A NaN in either vector fails
    /// too, because NaN is not less than the tolerance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(1f, 0f, 5f, 5f)]
    [InlineData(6f, 3f, 0f, 2f)]
    [InlineData(-1f, 4f, 9f, -0.25f)]
    public void Float_division_falls_back_for_a_zero_divisor_of_either_sign(float a, float b, float fallback, float expected)
    {
        Assert.Equal(expected, a.SafeDivide(b, fallback));
    }

    [Fact]
    public void Negative_zero_counts_as_zero_and_a_NaN_divisor_does_not()
    {
        // Negative zero equals zero in a float comparison, so the fallback applies. NaN equals
        // nothing, so the division goes ahead and yields NaN.
        Assert.Equal(5f, 1f.SafeDivide(-0f, 5f));
        Assert.True(float.IsNaN(1f.SafeDivide(float.NaN, 5f)));
    }

    /// <summary>
    /// int.MinValue / -1 would be 2147483648, one more than an int holds, and C# throws on it; the
    /// fallback 42 is expected instead. -7 / 2 gives -3, not -4, because the fraction is cut off.
    /// </summary>
    [Theory]
    [InlineData(7, 2, 0, 3)]
    [InlineData(-7, 2, 0, -3)]
    [InlineData(7, 0, -1, -1)]
    [InlineData(int.MinValue, -1, 42, 42)]
    [InlineData(int.MinValue, 1, 0, int.MinValue)]
    [InlineData(int.MaxValue, -1, 0, -int.MaxValue)]
    public void Integer_division_truncates_and_falls_back_for_zero_and_for_a_quotient_that_does_not_fit(int a, int b, int fallback, int expected)
    {
        Assert.Equal(expected, a.SafeDivide(b, fallback));
    }

    /// <summary>
    /// Flattening drops y before the length is taken: (3, 4, 4) becomes (3, 0, 4) with length 5,
    /// hence (0.6, 0, 0.8). For the same reason (0, 7, 0) has nothing left when flattened. An
    /// offset of 5e-6 counts as no direction and must not be stretched to length 1.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 0f, false, 0.6f, 0.8f, 0f)]
    [InlineData(3f, 4f, 4f, true, 0.6f, 0f, 0.8f)]
    [InlineData(0f, 0f, 0f, false, 0f, 0f, 0f)]
    [InlineData(0f, 7f, 0f, true, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 5e-6f, false, 0f, 0f, 0f)]
    public void The_direction_is_normalised_flattened_on_request_and_zero_when_too_short(float x, float y, float z, bool flatY, float ex, float ey, float ez)
    {
        // A start away from the origin shows that only the difference of the two points counts.
        // The target is the first argument and the start the second.
        var start = new Vector3(1f, 2f, 3f);

        Near(new Vector3(ex, ey, ez), MathUtils.GetDirection(start + new Vector3(x, y, z), start, flatY));
    }

    [Fact]
    public void LookAt_aims_the_forward_axis_at_the_target_with_world_up()
    {
        var start = new Vector3(1f, 1f, 1f);
        // The offset is (3, 4, 0) with length 5, so forward is (0.6, 0.8, 0); flattened it is (3,
        // 0, 0), which leaves the x axis.
        var target = new Vector3(4f, 5f, 1f);

        var q = MathUtils.LookAt(target, start, false);
        var flat = MathUtils.LookAt(target, start, true);

        Near(new Vector3(0.6f, 0.8f, 0f), Vector3.Transform(Vector3.UnitZ, q));
        // A right axis without height means the rotation has no roll.
        Assert.Equal(0f, Vector3.Transform(Vector3.UnitX, q).Y, 5);
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, flat));
        // With target and start equal there is no direction to face, and the result is exactly the
        // identity.
        Assert.Equal(Quaternion.Identity, MathUtils.LookAt(start, start, false));
    }

    [Fact]
    public void The_first_ring_of_four_lies_on_the_diagonals_starting_at_minus_45_degrees()
    {
        // The arguments are start, amount, radius and step. Step 1 with radius 1 puts the points
        // at distance 2, and the angles run -45, -135, -225 and -315 degrees.
        var positions = MathUtils.GetCircularPositions(Vector3.Zero, 4, 1f, 1);

        Assert.Equal(4, positions.Count);
        Near(new Vector3(Root2, 0f, -Root2), positions[0]);
        Near(new Vector3(-Root2, 0f, -Root2), positions[1]);
        Near(new Vector3(-Root2, 0f, Root2), positions[2]);
        Near(new Vector3(Root2, 0f, Root2), positions[3]);
    }

    [Fact]
    public void The_second_ring_of_two_holds_four_positions_twice_as_far_out()
    {
        var start = new Vector3(10f, 3f, -2f);

        var positions = MathUtils.GetCircularPositions(start, 2, 1f, 2);

        Assert.Equal(4, positions.Count);
        // The distance is 2 * step * radius = 4, so each part on a diagonal is 4 divided by the
        // square root of 2, about 2.83.
        var d = 4f / Root2;
        Near(start + new Vector3(d, 0f, -d), positions[0]);
        Near(start + new Vector3(-d, 0f, -d), positions[1]);
        Near(start + new Vector3(-d, 0f, d), positions[2]);
        Near(start + new Vector3(d, 0f, d), positions[3]);
    }

    [Theory]
    [InlineData(7, 1.5f, 1)]
    [InlineData(3, 0.5f, 3)]
    [InlineData(5, -2f, 1)]
    public void Each_position_steps_a_share_of_a_turn_towards_decreasing_angle_at_the_start_height(int amount, float radius, int step)
    {
        var start = new Vector3(1f, -4f, 2f);

        var positions = MathUtils.GetCircularPositions(start, amount, radius, step);

        var count = amount * step;
        // The sign of the radius is dropped: -2 with step 1 gives distance 4, and the order of the
        // points stays the same.
        var distance = 2f * step * MathF.Abs(radius);
        Assert.Equal(count, positions.Count);
        for (var i = 0; i < count; i++)
        {
            // With amount 3 and step 3 there are 9 points, 40 degrees apart: point 0 lies at -45
            // degrees, point 1 at -85.
            var angle = (-i * 2f * MathF.PI / count) - (MathF.PI / 4f);
            Near(start + (distance * new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle))), positions[i], 1e-4f);
            // The height is compared exactly, so it has to be carried over and not pass through
            // rounding.
            Assert.Equal(start.Y, positions[i].Y);
        }
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 0)]
    [InlineData(-4, 1)]
    [InlineData(3, -2)]
    public void No_positions_when_the_ring_would_hold_fewer_than_one(int amount, int step)
    {
        // The ring size is amount * step, here 0, 0, -4 and -6; each must give an empty list and
        // no exception.
        Assert.Empty(MathUtils.GetCircularPositions(Vector3.One, amount, 1f, step));
    }

    [Fact]
    public void A_zero_radius_gives_exact_copies_of_the_start()
    {
        var start = new Vector3(1.5f, 2f, -3f);

        var positions = MathUtils.GetCircularPositions(start, 3, 0f, 2);

        Assert.Equal(6, positions.Count);
        Assert.All(positions, p => Assert.Equal(start, p));
    }

    [Fact]
    public void Local_and_world_directions_turn_by_the_rotation_alone()
    {
        using var engine = new EngineFixture();
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(5f, 6f, 7f);
        // The uneven scale and the offsets are there to be ignored: if they leaked into the
        // conversion, the results below would change in length or direction.
        parent.LocalScale = new Vector3(3f, 0.5f, 2f);
        parent.EulerAngles = new Vector3(20f, 0f, 0f);
        var child = new SceneObject("child").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(1f, 2f, 3f);
        child.LocalEulerAngles = new Vector3(0f, 90f, 10f);

        var world = Vector3.UnitZ.LocalToWorld(child);

        Near(child.Forward, world);
        Near(Vector3.UnitZ, world.WorldToLocal(child));
        // A vector of length 2 keeps its length, so the conversion neither normalises nor scales.
        Near(child.Up * 2f, (Vector3.UnitY * 2f).LocalToWorld(child));
    }

    [Fact]
    public void Jitter_moves_each_component_by_a_drawn_fraction_of_itself_in_x_y_z_order()
    {
        GameRandom.Seed(3);
        // Each fraction is drawn between minus and plus the amount given for its axis. The three
        // draws must stay in x, y, z order to match those of JitterVector.
        var rx = GameRandom.Range(-0.5f, 0.5f);
        var ry = GameRandom.Range(-1f, 1f);
        var rz = GameRandom.Range(-0.25f, 0.25f);
        var next = GameRandom.Value;

        GameRandom.Seed(3);
        var jittered = new Vector3(2f, 0f, -4f).JitterVector(0.5f, 1f, 0.25f);

        // The fraction is multiplied by the component, so x stays within 1 to 3 and z within -5 to
        // -3, while a y of 0 cannot move.
        Assert.Equal(new Vector3(2f + (rx * 2f), 0f, -4f + (rz * -4f)), jittered);
        // Guards the check above: had the y draw been 0, an unmoved y would prove nothing.
        Assert.NotEqual(0f, ry);
        Assert.Equal(next, GameRandom.Value);
    }

    [Fact]
    public void A_zero_jitter_changes_nothing_but_still_draws_three_numbers()
    {
        GameRandom.Seed(8);
        // These bounds differ from the zero-width ones inside the jitter call; only the number of
        // draws has to match.
        GameRandom.Range(0f, 1f);
        GameRandom.Range(0f, 1f);
        GameRandom.Range(0f, 1f);
        var fourth = GameRandom.Value;

        GameRandom.Seed(8);
        var v = new Vector3(1f, -2f, 3f);

        Assert.Equal(v, v.JitterVector(0f, 0f, 0f));
        Assert.Equal(fourth, GameRandom.Value);
    }

    [Fact]
    public void NaN_components_become_zero_and_infinities_pass()
    {
        // Each component is replaced on its own, so the 2 between two NaN values survives.
        Assert.Equal(new Vector3(0f, 2f, 0f), new Vector3(float.NaN, 2f, float.NaN).GetNaNSafeVector3());
        Assert.Equal(
            new Vector3(float.PositiveInfinity, float.NegativeInfinity, 0f),
            new Vector3(float.PositiveInfinity, float.NegativeInfinity, float.NaN).GetNaNSafeVector3());
    }
}
