/*
 * Runs whole physics steps and checks which trigger enter and exit messages reach the objects on
 * each side of an overlap. The constructor builds a kinematic trigger sphere, the hand, at x = -3
 * with a log on it; a test adds colliders around the origin, moves the hand by code and compares
 * the logged strings. MoveHandTo spreads a move over many steps, while the tests of fast motion
 * set the position themselves to leap over thin boxes. Messages arise inside _f.Steps, so a change
 * of pose or of enabled state shows in a log only after a further step.
 */
using System.Numerics;
using Platform.Diagnostics;
using Platform.Physics;
using Platform.Scene;

namespace Platform.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly PhysicsFixture _f = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so each starts with its own world, hand and
    /// empty log. The field initializer has already built the fixture when this body runs and
    /// creates scene objects.
    /// </summary>
    public TriggerTests()
    {
        // A thrown hand: kinematic, with a trigger point, moved by code.
        var hand = PhysicsFixture.Sphere("hand", new Vector3(-3, 0, 0), 0.25f, "Player", trigger: true);
        HandBody = PhysicsFixture.Body(hand, kinematic: true);
        Hand = hand;
        HandLog = hand.SceneObject.AddComponent<TriggerLog>();
    }

    private SphereCollider Hand { get; }

    private RigidBody HandBody { get; }

    private TriggerLog HandLog { get; }

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kinematic_trigger_moved_into_a_static_collider_reports_once_per_overlap_on_both_sides(bool surfaceIsTrigger)
    {
        // The unit box spans -0.5 to 0.5 on x and the hand's radius is 0.25, so they touch while
        // the hand's centre is within 0.75 of the origin. The stops used below are -0.4 and 0.2
        // (inside), 3 (outside) and 0 (inside again).
        var surface = PhysicsFixture.Box("surface", Vector3.Zero, Vector3.One, "Plane", surfaceIsTrigger);
        var surfaceLog = surface.SceneObject.AddComponent<TriggerLog>();

        MoveHandTo(-0.4f, 20);
        Assert.Equal(new[] { "enter:Plane" }, HandLog.Entries);
        // Each side is handed the other's collider, not its own.
        Assert.Same(surface, HandLog.Others[0]);
        Assert.Equal(new[] { "enter:Player" }, surfaceLog.Entries);
        Assert.Same(Hand, surfaceLog.Others[0]);

        // Staying inside says nothing more.
        MoveHandTo(0.2f, 30);
        Assert.Single(HandLog.Entries);

        MoveHandTo(3f, 20);
        Assert.Equal(new[] { "enter:Plane", "exit:Plane" }, HandLog.Entries);
        Assert.Equal(new[] { "enter:Player", "exit:Player" }, surfaceLog.Entries);

        MoveHandTo(0f, 20);
        Assert.Equal(new[] { "enter:Plane", "exit:Plane", "enter:Plane" }, HandLog.Entries);
        // One overlap is counted for the pair, also in the case where both colliders are triggers.
        Assert.Equal(1, _f.World.TriggerOverlapCount);
    }

    [Fact]
    public void A_disabled_trigger_reports_nothing_and_reports_again_once_enabled_inside()
    {
        PhysicsFixture.Box("surface", Vector3.Zero, Vector3.One, "Linkage");
        Hand.Enabled = false;
        // In, out and in again while disabled: neither a crossing nor an overlap may be logged,
        // and the hand ends inside for the next part.
        MoveHandTo(0f, 20);
        MoveHandTo(3f, 20);
        MoveHandTo(0f, 20);
        Assert.Empty(HandLog.Entries);

        Hand.Enabled = true;
        _f.Steps();
        Assert.Equal(new[] { "enter:Linkage" }, HandLog.Entries);

        // Disabling the collider inside ends the overlap at the next step; behaviours still live hear the exit.
        Hand.Enabled = false;
        _f.Steps();
        Assert.Equal(0, _f.World.TriggerOverlapCount);
        Hand.Enabled = true;
        _f.Steps();
        Assert.Equal(new[] { "enter:Linkage", "exit:Linkage", "enter:Linkage" }, HandLog.Entries);
    }

    [Fact]
    public void A_disabled_or_inactive_other_collider_is_not_reported()
    {
        // Both boxes fill the same space, so the hand overlaps both by shape alone, and the
        // different tags show which one was reported. After the second box is activated only
        // "Water" may appear, which proves that the disabled one stays silent.
        var disabled = PhysicsFixture.Box("disabled", Vector3.Zero, Vector3.One, "Plane");
        disabled.Enabled = false;
        var inactive = PhysicsFixture.Box("inactive", Vector3.Zero, Vector3.One, "Water");
        inactive.SceneObject.SetActive(false);
        MoveHandTo(0f, 20);
        Assert.Empty(HandLog.Entries);

        inactive.SceneObject.SetActive(true);
        _f.Steps();
        Assert.Equal(new[] { "enter:Water" }, HandLog.Entries);
    }

    [Theory]
    [InlineData(0.02f, 1.2f)]
    [InlineData(0.005f, 2f)]
    public void A_fast_trigger_passing_a_thin_static_box_within_one_step_still_reports(float thickness, float stepLength)
    {
        // The hand touches the box only while its centre is within 0.25 plus half the thickness of
        // x = 0. With a step length of 1.2 it stops at about -0.6 and then 0.6, and with 2 at -1
        // and then 1, so only a check of the path between two poses can find the box.
        PhysicsFixture.Box("thin", Vector3.Zero, new Vector3(thickness, 4, 4), "Plane");

        // A thrown hand at 70 to 120 m/s: no step ends with it touching the surface.
        var steps = 0;
        for (var x = -3f; x <= 3f; x += stepLength)
        {
            HandBody.Transform.Position = new Vector3(x, 0, 0);
            _f.Steps();
            steps++;
        }

        // The exit of a pass-through comes one step after its enter, so a further step leaves room
        // for it.
        _f.Steps();
        Assert.True(steps >= 3);
        Assert.Equal(new[] { "enter:Plane", "exit:Plane" }, HandLog.Entries);
    }

    [Fact]
    public void A_one_off_jump_across_a_thin_box_is_a_teleport_and_reports_nothing()
    {
        PhysicsFixture.Box("thin", Vector3.Zero, new Vector3(0.02f, 4, 4), "Plane");
        // The hand rests for five steps and then covers 6 units in a single assignment. In the
        // fast-pass test it is already moving in the steps before it crosses, and there the
        // crossing must be reported.
        _f.Steps(5);
        HandBody.Transform.Position = new Vector3(3, 0, 0);
        _f.Steps(3);
        Assert.Empty(HandLog.Entries);
        // The jump must not be turned into a velocity either.
        Assert.Equal(Vector3.Zero, HandBody.Velocity);
    }

    [Fact]
    public void A_fast_trigger_that_passes_beside_a_thin_box_reports_nothing()
    {
        // The box spans y from 1.5 to 2.5 while the hand reaches up to 0.25. The stops are -3,
        // -1.5, 0, 1.5 and 3, so one of them lies directly below the box and the others sweep past
        // it.
        PhysicsFixture.Box("thin", new Vector3(0, 2, 0), new Vector3(0.02f, 1, 1), "Plane");
        for (var x = -3f; x <= 3f; x += 1.5f)
        {
            HandBody.Transform.Position = new Vector3(x, 0, 0);
            _f.Steps();
        }

        Assert.Empty(HandLog.Entries);
    }

    [Fact]
    public void A_trigger_moved_by_MovePosition_through_a_thin_box_reports()
    {
        PhysicsFixture.Box("thin", Vector3.Zero, new Vector3(0.01f, 4, 4), "Plane");
        _f.Steps();
        // The same 6 units in one step as the teleport, but requested through MovePosition, which
        // counts as real motion and is swept. Only the enter is expected, since no later step runs
        // to find the exit.
        HandBody.MovePosition(new Vector3(3, 0, 0));
        _f.Steps();
        Assert.Equal(new[] { "enter:Plane" }, HandLog.Entries);
    }

    [Fact]
    public void A_dynamic_body_falls_through_a_static_trigger_which_reports_it_and_never_pushes()
    {
        // The water spans y from -0.5 to 0.5. A solid box would stop the ball with its centre near
        // 0.75, so a height below -5 shows that it fell through, and an unchanged x (to 4
        // decimals) that it was not pushed aside.
        var water = PhysicsFixture.Box("water", Vector3.Zero, new Vector3(4, 1, 4), "Water", trigger: true);
        var waterLog = water.SceneObject.AddComponent<TriggerLog>();
        var ball = PhysicsFixture.Body(PhysicsFixture.Sphere("ball", new Vector3(0, 2, 0), 0.25f, "Player"));
        var ballLog = ball.SceneObject.AddComponent<TriggerLog>();

        _f.Steps(120);
        Assert.True(ball.Transform.Position.Y < -5f, $"the trigger held the ball at {ball.Transform.Position}");
        Assert.Equal(0f, ball.Transform.Position.X, 4);
        Assert.Equal(new[] { "enter:Water", "exit:Water" }, ballLog.Entries);
        Assert.Equal(new[] { "enter:Player", "exit:Player" }, waterLog.Entries);
    }

    [Fact]
    public void A_kinematic_trigger_passes_through_a_dynamic_body_without_moving_it()
    {
        // Without gravity the crate has no reason to move by itself, so any change of position or
        // velocity would come from the hand.
        var crate = PhysicsFixture.Body(PhysicsFixture.Box("crate", Vector3.Zero, Vector3.One, "Plane"), gravity: false);
        MoveHandTo(3f, 30);
        Assert.Equal(Vector3.Zero, crate.Transform.Position);
        Assert.Equal(Vector3.Zero, crate.Velocity);
        Assert.Equal(new[] { "enter:Plane", "exit:Plane" }, HandLog.Entries);
    }

    [Fact]
    public void A_trigger_on_a_child_object_tells_the_body_object_too_and_ignores_its_own_body()
    {
        // Placed at z = 5, well away from the hand at z = 0, so that the two cannot meet.
        var arm = PhysicsFixture.Object("arm", new Vector3(-3, 0, 5), "Player");
        arm.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.4f, 0.4f);
        var armBody = arm.AddComponent<RigidBody>();
        armBody.IsKinematic = true;
        var armLog = arm.AddComponent<TriggerLog>();
        var point = PhysicsFixture.Object("linkage point", Vector3.Zero, "Linkage");
        point.Transform.SetParent(arm.Transform);
        // The point spans 0.1 to 0.5 from the arm's centre and the arm's box reaches 0.2, so the
        // two overlap from the start. The first five steps must stay silent because both belong to
        // the same body.
        point.Transform.LocalPosition = new Vector3(0.3f, 0, 0);
        var pointCollider = point.AddComponent<SphereCollider>();
        pointCollider.radius = 0.2f;
        pointCollider.IsTrigger = true;
        var pointLog = point.AddComponent<TriggerLog>();
        PhysicsFixture.Box("surface", new Vector3(2, 0, 5), Vector3.One, "Plane");

        _f.Steps(5);
        Assert.Empty(pointLog.Entries);

        for (var i = 1; i <= 20; i++)
        {
            // The arm ends at x = 1.4, which puts the point at 1.7, inside the surface that begins
            // at 1.5. The arm's own box reaches 1.6 and touches it too, but it is no trigger, so
            // the arm's log holds only the message passed on from the point.
            arm.Transform.Position = new Vector3(-3f + (4.4f * i / 20f), 0, 5);
            _f.Steps();
        }

        Assert.Equal(new[] { "enter:Plane" }, pointLog.Entries);
        Assert.Equal(new[] { "enter:Plane" }, armLog.Entries);
        Assert.Equal(armBody, pointCollider.AttachedRigidBody);
    }

    [Fact]
    public void A_failing_trigger_handler_is_logged_and_the_other_behaviours_still_hear()
    {
        var surface = PhysicsFixture.Box("surface", Vector3.Zero, Vector3.One, "Plane");
        // Attached before the log, so an exception that stopped delivery in order of attachment
        // would leave the log empty.
        surface.SceneObject.AddComponent<Thrower>();
        var after = surface.SceneObject.AddComponent<TriggerLog>();
        MoveHandTo(0f, 20);
        Assert.Equal(new[] { "enter:Player" }, after.Entries);
        Assert.Equal(new[] { "enter:Plane" }, HandLog.Entries);
        Assert.True(_f.Capture.Contains(LogLevel.Error, "Thrower"));
    }

    [Fact]
    public void A_handler_that_deactivates_its_object_ends_the_overlap_at_the_next_step()
    {
        var surface = PhysicsFixture.Box("surface", Vector3.Zero, Vector3.One, "Plane");
        surface.SceneObject.AddComponent<Vanisher>();
        // First contact comes at about x = -0.75, some 15 steps into the move, which leaves
        // several steps for the exit to be found after the surface has switched itself off.
        MoveHandTo(0f, 20);
        Assert.False(surface.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "enter:Plane", "exit:Plane" }, HandLog.Entries);
        Assert.Equal(0, _f.World.TriggerOverlapCount);
    }

    private void MoveHandTo(float x, int steps)
    {
        // Read once before the loop, because the loop changes the position it is taken from. Step
        // i lands at from + (x - from) * i / steps: from -3 to 3 in 20 steps is 0.3 a step, and
        // the last one ends on x. Keep this well below the size of the colliders so that contact
        // happens at a resting pose. Y and z are set to 0.
        var from = HandBody.Transform.Position.X;
        for (var i = 1; i <= steps; i++)
        {
            HandBody.Transform.Position = new Vector3(from + ((x - from) * i / steps), 0, 0);
            _f.Steps();
        }
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    private sealed class Vanisher : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => SceneObject.SetActive(false);
    }
}
