/*
 * Feeds NaN, infinity and overflowing values into rigid bodies and checks how the simulation
 * copes. The constructor sets up a floor and two balls and lets them run briefly; a test then
 * spoils one ball between steps and runs on. The outcome is read from LeftSimulation, from the
 * captured log and from raycasts, with the second ball as proof that the world still moves.
 * Further tests cover a body's return, a body that starts out spoiled, and a joint axis of extreme
 * length.
 */
using System.Numerics;
using Platform.Diagnostics;
using Platform.Mathematics;
using Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>A body whose pose or velocity stops being finite leaves the simulation once, and nothing after it throws.</summary>
public sealed class NonFiniteTests : IDisposable
{
    /// <summary>
    /// Part of the log message that reports a lost body; the tests find and count the reports by
    /// it.
    /// </summary>
    private const string Left = "left the physics simulation";
    private readonly PhysicsFixture _f = new();
    private readonly RigidBody _ball;
    private readonly RigidBody _other;

    public NonFiniteTests()
    {
        PhysicsFixture.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        _ball = PhysicsFixture.Body(PhysicsFixture.Sphere("ball", new Vector3(0, 2, 0), 0.5f));
        _other = PhysicsFixture.Body(PhysicsFixture.Sphere("other", new Vector3(3, 4, 0), 0.5f));
        // Steps first, so that both balls are already being simulated when a test spoils one of
        // them.
        _f.Steps(2);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Some cases hand over a NaN or an infinity directly; the two overflow cases pass finite
    /// numbers that become infinite when they are added up.
    /// </summary>
    public enum Poison
    {
        MoveToNaN,
        TurnToNaN,
        TransformAtInfinity,
        VelocityThatOverflows,
        ForcesThatOverflow,
        NaNForce,
        KinematicMoveToInfinity,
    }

    [Theory]
    [InlineData(Poison.MoveToNaN)]
    [InlineData(Poison.TurnToNaN)]
    [InlineData(Poison.TransformAtInfinity)]
    [InlineData(Poison.VelocityThatOverflows)]
    [InlineData(Poison.ForcesThatOverflow)]
    [InlineData(Poison.NaNForce)]
    [InlineData(Poison.KinematicMoveToInfinity)]
    public void A_body_made_non_finite_is_reported_once_and_leaves_the_rest_simulating(Poison poison)
    {
        switch (poison)
        {
            case Poison.MoveToNaN:
                _ball.MovePosition(new Vector3(float.NaN, 0, 0));
                break;
            case Poison.TurnToNaN:
                _ball.MoveRotation(new Quaternion(float.NaN, 0, 0, 1));
                break;
            case Poison.TransformAtInfinity:
                _ball.Transform.Position = new Vector3(float.PositiveInfinity, 0, 0);
                break;
            case Poison.VelocityThatOverflows:
                // Both finite; the step carries the position past the largest float.
                _ball.Transform.Position = new Vector3(3.4e38f, 2, 0);
                _ball.Velocity = new Vector3(3.4e38f, 0, 0);
                break;
            case Poison.ForcesThatOverflow:
                // Each change fits in a float, whose largest value is about 3.4e38, but their sum
                // of 6e38 does not and becomes infinity.
                _ball.AddForce(new Vector3(3e38f, 0, 0), ForceMode.VelocityChange);
                _ball.AddForce(new Vector3(3e38f, 0, 0), ForceMode.VelocityChange);
                break;
            case Poison.NaNForce:
                _ball.AddForce(new Vector3(0, float.NaN, 0));
                break;
            case Poison.KinematicMoveToInfinity:
                // Made kinematic first, so the move goes through the path for bodies driven by
                // code.
                _ball.IsKinematic = true;
                _ball.MovePosition(new Vector3(0, float.NegativeInfinity, 0));
                break;
        }

        var otherStart = _other.Transform.Position;
        // Many steps rather than one, so a report repeated on each step would break the
        // single-entry check below.
        _f.Steps(30);

        Assert.True(_ball.LeftSimulation);
        Assert.Single(_f.Capture.Entries, e => e.Message.Contains(Left, StringComparison.Ordinal));
        Assert.DoesNotContain(_f.Capture.Entries, e => e.Message.Contains("failed", StringComparison.Ordinal));
        Assert.True(_other.Transform.Position.Y < otherStart.Y - 1f, "the other body stopped falling");
        // Holds when BodyCount is 1: the lost ball must no longer be counted.
        Assert.Equal(2, _f.World.BodyCount + 1);

        // Casts keep working and no longer meet the lost body's collider.
        Assert.True(_f.World.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), 100f, out var hit));
        // The ray goes straight down through the place where the ball started, so reaching the
        // floor shows its collider is gone from there.
        Assert.Equal("floor", hit.Collider.SceneObject.Name);
    }

    [Fact]
    public void A_lost_body_comes_back_when_enabled_again_with_a_finite_pose()
    {
        _ball.MovePosition(new Vector3(float.NaN, 0, 0));
        _f.Steps();
        Assert.True(_ball.LeftSimulation);

        // The pose is made finite while the body is disabled, so that enabling it finds a position
        // it can be simulated from.
        _ball.Enabled = false;
        _ball.Transform.Position = new Vector3(0, 3, 0);
        _ball.Enabled = true;
        _f.Steps(10);

        Assert.False(_ball.LeftSimulation);
        // The ball rests at 0.5, its radius above the floor, and started at 3; a height below 2.99
        // shows that it is falling again and not merely present.
        Assert.InRange(_ball.Transform.Position.Y, 0.5f, 2.99f);
        Assert.True(_f.World.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), 100f, out var hit));
        Assert.Equal("ball", hit.Collider.SceneObject.Name);
    }

    [Fact]
    public void A_body_enabled_at_a_non_finite_pose_stays_out_and_is_reported_once()
    {
        var stray = PhysicsFixture.Body(PhysicsFixture.Sphere("stray", new Vector3(float.NaN, 0, 0), 0.5f));
        _f.Steps(5);

        Assert.True(stray.LeftSimulation);
        Assert.Single(_f.Capture.Entries, e => e.Message.Contains(Left, StringComparison.Ordinal));
        // Errors other than the report itself are refused, so an exception logged during the steps
        // would fail the test.
        Assert.DoesNotContain(_f.Capture.Entries, e => e.Level == LogLevel.Error && !e.Message.Contains(Left, StringComparison.Ordinal));
    }

    /// <summary>
    /// The square of 3.4e38 overflows a float, so an axis normalised by its plain squared length
    /// would lose its direction. The length of 1 is the ordinary case to compare with.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(3.4e38f)]
    public void A_joint_axis_of_any_finite_length_keeps_its_direction(float length)
    {
        // A rod hanging from the world, its swing cone about +y limited to 30 degrees, pushed sideways.
        var rod = PhysicsFixture.Object("rod", new Vector3(0, 9.5f, 0));
        var capsule = rod.AddComponent<CapsuleCollider>();
        capsule.radius = 0.05f;
        capsule.height = 1f;
        var body = rod.AddComponent<RigidBody>();
        var joint = rod.AddComponent<BallSocketJoint>();
        // Puts the pivot at y = 10, well clear of the floor and the two balls.
        joint.anchor = new Vector3(0, 0.5f, 0);
        joint.axis = new Vector3(0, length, 0);
        joint.swingLimitDegrees = 30f;
        _f.Steps();
        body.Velocity = new Vector3(8, 0, 0);
        var worst = _f.WorstTiltDegrees(body, 90);

        Assert.False(body.LeftSimulation);
        Assert.InRange(worst, 0f, 33f);
    }
}
