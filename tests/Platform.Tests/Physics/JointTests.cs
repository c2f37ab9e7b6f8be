/*
 * Checks ball-and-socket joints by building small scenes, stepping them and measuring anchors,
 * angles and speeds. A joint is configured first and takes hold during a step, so the tests step
 * before they expect IsConnected. Limits are judged by the worst value seen over many steps, since
 * a final pose could hide a brief overshoot. Pendulum supplies the rod used by the limit tests and
 * by the comparison between the combined constraint and the three separate ones.
 */
using System.Numerics;
using Platform.Physics;
using Platform.Scene;

namespace Platform.Tests.Physics;

public sealed class JointTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case starts with a
    /// fresh fixture that Dispose then releases.
    /// </summary>
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_ragdoll_hanging_from_a_moving_kinematic_hand_stays_together()
    {
        var doll = Ragdoll.Build(new Vector3(0, 3, 0));
        Assert.True(doll.Parts.Count >= 10);
        var worst = 0f;
        for (var i = 0; i < 600; i++)
        {
            // Swing the hand about: a figure-of-eight with a bob, up to about 3 m/s.
            doll.Hand.Transform.Position = Ragdoll.SwingPath(i * PhysicsFixture.Dt);
            _f.Steps();
            Assert.False(doll.AnyNaN(), $"a part went to NaN at step {i}");
            // The widest gap is kept across the whole swing, so a joint that opens for one step
            // and closes again still fails the test.
            worst = MathF.Max(worst, doll.MaxAnchorSeparation());
        }

        Assert.All(doll.Joints, j => Assert.True(j.IsConnected, $"{j} never connected"));
        Assert.True(worst < 0.03f, $"a joint opened by {worst}");

        // It really hangs from the hand: the head is at the hand, the pelvis about a metre below.
        var hand = doll.Hand.Transform.Position;
        Assert.True(Vector3.Distance(hand, doll.Parts[0].Transform.Position) < 0.35f);
        Assert.InRange(Vector3.Distance(hand, doll.Parts[2].Transform.Position), 0.7f, 1.3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ragdoll_placed_by_code_with_its_holder_is_not_flung(bool freshInstance)
    {
        // The game's way: a group is placed where it belongs right after it is created, or later copied into a pose.
        var group = PhysicsFixture.Object("group", Vector3.Zero);
        var doll = Ragdoll.Build(new Vector3(0, 3, 0), holder: group.Transform);
        // With freshInstance true the group is moved before any step has run; with false the
        // ragdoll has already been simulated for 60 steps, so the jump hits a joined, moving doll.
        if (!freshInstance)
        {
            _f.Steps(60);
        }

        // The group starts at the origin, so its new position equals the offset its children
        // should move by. The part is expected at before + (5, 4, 0), with 0.05 allowed for the
        // motion of the one step.
        var before = doll.Parts[2].Transform.Position;
        group.Transform.Position = new Vector3(5, 4, 0);
        _f.Steps();
        Assert.True(doll.MaxSpeed() < 1f, $"the jump flung a part at {doll.MaxSpeed()} m/s");
        Assert.True(doll.MaxAnchorSeparation() < 0.01f, $"the jump opened a joint by {doll.MaxAnchorSeparation()}");
        Assert.True(Vector3.Distance(before + new Vector3(5, 4, 0), doll.Parts[2].Transform.Position) < 0.05f);
        // The hand is carried about 6.4 units in one go. Were that counted as motion over one
        // step, it would show up as a huge velocity and be passed on to the joined parts.
        Assert.Equal(Vector3.Zero, doll.Hand.Velocity);
    }

    [Fact]
    public void A_body_joined_to_the_world_hangs_from_the_anchor()
    {
        var bob = PhysicsFixture.Body(PhysicsFixture.Sphere("bob", new Vector3(1, 0, 0), 0.1f));
        var joint = bob.SceneObject.AddComponent<BallSocketJoint>();
        // The anchor is relative to the bob: from (1, 0, 0) an offset of (-1, 0, 0) lands on the
        // world origin. No connectedBody is set, so the joint ties the bob to that fixed point.
        joint.anchor = new Vector3(-1, 0, 0);
        // A negative limit leaves that angle free, whereas 0 would lock it.
        joint.swingLimitDegrees = -1f;
        joint.twistLimitDegrees = -1f;
        _f.Steps(600);

        Assert.True(joint.IsConnected);
        Assert.True(Vector3.Distance(Vector3.Zero, joint.ConnectedWorldAnchor) < 1e-4f);
        Assert.True(Vector3.Distance(joint.WorldAnchor, joint.ConnectedWorldAnchor) < 0.01f);
        // The last argument is a number of decimals: the distance must round to 1.00, so the bob
        // neither slides towards the anchor nor drifts away from it.
        Assert.Equal(1f, Vector3.Distance(Vector3.Zero, bob.Transform.Position), 2);
    }

    /// <summary>
    /// Limited cases allow 3 degrees of overshoot. The unlimited case must pass 60 degrees, which
    /// proves that the same push is strong enough to run into the 30 degree cone.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 33f)]
    [InlineData(0f, 0f, 3f)]
    [InlineData(-1f, 60f, 180f)]
    public void The_swing_limit_holds_the_axis_inside_its_cone(float limit, float minTilt, float maxTilt)
    {
        var (body, _) = Pendulum(limit, -1f);
        body.Velocity = new Vector3(8, 0, 0);
        var worst = _f.WorstTiltDegrees(body, 90);

        Assert.InRange(worst, minTilt, maxTilt);
    }

    [Theory]
    [InlineData(20f, 0f, 23f)]
    [InlineData(0f, 0f, 3f)]
    [InlineData(-1f, 90f, 180f)]
    public void The_twist_limit_holds_the_turn_about_the_axis(float limit, float minTwist, float maxTwist)
    {
        var (body, _) = Pendulum(-1f, limit);
        // The spin is about y, the rod's long axis while it hangs straight, so it turns the rod
        // without swinging it.
        body.AngularVelocity = new Vector3(0, 12, 0);
        var worst = 0f;
        for (var i = 0; i < 90; i++)
        {
            _f.Steps();
            var side = Vector3.Transform(Vector3.UnitX, body.Transform.Rotation);
            // A turn by an angle about y takes the x axis to (cos, 0, -sin), hence the negated Z.
            // At 20 degrees side is about (0.94, 0, -0.34), and Atan2(0.34, 0.94) gives 20 back.
            // Abs makes both directions count alike.
            worst = MathF.Max(worst, float.RadiansToDegrees(MathF.Abs(MathF.Atan2(-side.Z, side.X))));
        }

        Assert.InRange(worst, minTwist, maxTwist);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Joined_bodies_pass_through_each_other_unless_collision_is_enabled(bool enableCollision)
    {
        var a = PhysicsFixture.Body(PhysicsFixture.Box("a", Vector3.Zero, Vector3.One), gravity: false);
        var b = PhysicsFixture.Body(PhysicsFixture.Box("b", new Vector3(0.5f, 0, 0), Vector3.One), gravity: false);
        var joint = b.SceneObject.AddComponent<BallSocketJoint>();
        joint.connectedBody = a;
        // Seen from b at x = 0.5 this is the world point x = 0.25, halfway between the centres.
        // The unit cubes overlap by half their width.
        joint.anchor = new Vector3(-0.25f, 0, 0);
        joint.enableCollision = enableCollision;
        _f.Steps(30);

        // Gravity is off and both bodies start at rest, so any speed here comes from the contact
        // or the joint.
        var pushed = a.Velocity.Length() + b.Velocity.Length() + a.AngularVelocity.Length() + b.AngularVelocity.Length();
        if (enableCollision)
        {
            Assert.True(pushed > 0.01f, "overlapping joined bodies should push apart when they collide");
        }
        else
        {
            Assert.True(pushed < 1e-3f, $"joined bodies pushed each other: {pushed}");
        }
    }

    [Fact]
    public void A_joint_lets_go_while_its_connected_body_is_disabled_and_holds_again_after()
    {
        var top = PhysicsFixture.Body(PhysicsFixture.Sphere("top", new Vector3(0, 2, 0), 0.1f), kinematic: true);
        var bob = PhysicsFixture.Body(PhysicsFixture.Sphere("bob", new Vector3(0, 1, 0), 0.1f));
        var joint = bob.SceneObject.AddComponent<BallSocketJoint>();
        joint.connectedBody = top;
        // The anchor lies one unit above the bob, at the centre of the kinematic sphere, so the
        // bob starts exactly in place.
        joint.anchor = new Vector3(0, 1, 0);
        _f.Steps(10);
        Assert.True(joint.IsConnected);

        top.Enabled = false;
        // Checked before any further step: disabling the connected body must break the connection
        // at once.
        Assert.False(joint.IsConnected);
        _f.Steps(30);
        Assert.True(bob.Transform.Position.Y < 0.5f, "the bob should fall while nothing holds it");

        // The bob is put back under the anchor before the body returns, so the joint does not have
        // to close the distance it fell.
        bob.Transform.Position = new Vector3(0, 1, 0);
        top.Enabled = true;
        _f.Steps(60);
        Assert.True(joint.IsConnected);
        Assert.True(Vector3.Distance(joint.WorldAnchor, joint.ConnectedWorldAnchor) < 0.01f);
        Assert.Equal(1f, bob.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_joint_without_a_simulated_body_of_its_own_waits()
    {
        // The object has neither collider nor body yet. The joint must stay unconnected through
        // the steps without throwing, then connect in the first step after both are added.
        var obj = PhysicsFixture.Object("loose", Vector3.Zero);
        var joint = obj.AddComponent<BallSocketJoint>();
        _f.Steps(3);
        Assert.False(joint.IsConnected);

        obj.AddComponent<SphereCollider>();
        obj.AddComponent<RigidBody>();
        _f.Steps();
        Assert.True(joint.IsConnected);
    }

    /// <summary>
    /// A joint is one constraint that solves the socket and both limits together; it must hold a rod as Jitter's
    /// ball socket, cone limit and twist limit side by side do: the same swing and twist at worst (each case's push
    /// runs into the limits, or past 180 degrees where there are none), the pivot as closed, and nothing flung.
    /// </summary>
    [Theory]
    [InlineData(30f, 20f, 8f, 0f)]
    [InlineData(30f, 20f, 0f, 12f)]
    [InlineData(45f, 30f, 6f, 9f)]
    [InlineData(60f, -1f, 30f, 0f)] // spun over the top: the cone's axis turns through the far pole
    [InlineData(-1f, -1f, 5f, 5f)]
    public void One_constraint_a_joint_moves_a_rod_as_the_three_separate_constraints_do(float swing, float twist, float push, float spin)
    {
        (float Tilt, float Turn, float Gap, float Speed) Swing(bool separate)
        {
            using var f = new PhysicsFixture();
            // Set before Pendulum, which creates the joint and runs the step that connects it.
            f.World.JoinsWithSeparateConstraints = separate;
            var (body, joint) = Pendulum(f, swing, twist);
            // Turning about x swings the rod, and turning about y twists it.
            body.AngularVelocity = new Vector3(push, spin, 0);
            var (tilt, turn, gap, speed) = (0f, 0f, 0f, 0f);
            for (var i = 0; i < 120; i++)
            {
                f.Steps();
                var axis = Vector3.Transform(Vector3.UnitY, body.Transform.Rotation);
                // The y component of the turned axis is the cosine of the tilt: 0.866 gives 30
                // degrees. Rounding can push it slightly past 1, where Acos would return NaN, so
                // it is clamped first.
                tilt = MathF.Max(tilt, float.RadiansToDegrees(MathF.Acos(Math.Clamp(axis.Y, -1f, 1f))));
                var side = Vector3.Transform(Vector3.UnitX, body.Transform.Rotation);
                turn = MathF.Max(turn, float.RadiansToDegrees(MathF.Abs(MathF.Atan2(-side.Z, side.X))));
                gap = MathF.Max(gap, Vector3.Distance(joint.WorldAnchor, joint.ConnectedWorldAnchor));
                speed = MathF.Max(speed, body.Velocity.Length());
            }

            Assert.False(float.IsNaN(body.Transform.Position.X), "the rod went to NaN");
            return (tilt, turn, gap, speed);
        }

        var three = Swing(separate: true);
        var one = Swing(separate: false);
        Assert.InRange(one.Tilt, three.Tilt - 3f, three.Tilt + 3f);
        if (twist >= 0f && swing >= 0f && swing <= 30f)
        {
            // Only while the swing is small is the turn about the rod's own axis the twist; beyond, it is swing as well.
            Assert.InRange(one.Turn, three.Turn - 3f, three.Turn + 3f);
        }

        // The 0.002 floor keeps tiny gaps from failing on the ratio: a gap of 0.001 would
        // otherwise allow just 0.00125, while 0.01 allows 0.0125.
        Assert.True(one.Gap <= MathF.Max(three.Gap * 1.25f, 0.002f), $"the pivot opened {one.Gap}, against {three.Gap}");
        // The fixed 0.1 plays the same part for slow cases; against 4 u/s the bound is 4.5.
        Assert.True(one.Speed <= (three.Speed * 1.1f) + 0.1f, $"the rod reached {one.Speed} u/s, against {three.Speed}");
    }

    /// <summary>A rod hanging from a fixed pivot at the origin, its axis down the rod.</summary>
    private (RigidBody Body, BallSocketJoint Joint) Pendulum(float swing, float twist) => Pendulum(_f, swing, twist);

    /// <summary>
    /// The rod's centre is half a unit below the origin and its anchor half a unit above the
    /// centre, so the pivot falls on the origin. Takes the fixture as a parameter so that a caller
    /// can use a world other than the shared one.
    /// </summary>
    private static (RigidBody Body, BallSocketJoint Joint) Pendulum(PhysicsFixture f, float swing, float twist)
    {
        var obj = PhysicsFixture.Object("rod", new Vector3(0, -0.5f, 0));
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.radius = 0.05f;
        capsule.height = 1f;
        var body = obj.AddComponent<RigidBody>();
        // Without angular drag, a spin given by a test is not damped before it reaches the limit.
        body.AngularDrag = 0f;
        var joint = obj.AddComponent<BallSocketJoint>();
        joint.anchor = new Vector3(0, 0.5f, 0);
        joint.swingLimitDegrees = swing;
        joint.twistLimitDegrees = twist;
        // One step lets the joint connect while the rod is still at rest; callers set their
        // velocities after this, so the push acts on a joint that already holds.
        f.Steps();
        Assert.True(joint.IsConnected);
        return (body, joint);
    }
}
