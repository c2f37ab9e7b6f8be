/*
 * Checks the pairing, queueing and sweeping rules of the trigger tracker without running physics.
 * A test creates its shapes, calls Build to put them in the tree, adds the trigger to _tracker and
 * then calls Pass, which finds overlaps and sends the queued messages to the TriggerLog
 * components. Motion is faked between passes by MoveTo, which sets the start and end pose a step
 * would have left. Build has to come before the first pass and before MoveTo, since both work on
 * what the world has built.
 */
using System.Numerics;
using Platform.Diagnostics;
using Platform.Physics;
using Platform.Scene;

namespace Platform.Tests.Physics;

/// <summary>
/// The trigger tracker on its own: the fixture's world only builds the shapes (no physics step runs, so its
/// own tracker stays idle), and each test drives a tracker of its own pass by pass with poses set directly.
/// </summary>
public sealed class TriggerTrackerTests : IDisposable
{
    private readonly PhysicsFixture _f = new();
    private readonly TriggerTracker _tracker;

    /// <summary>
    /// Uses the fixture's logger, so that errors the tracker logs can be found in _f.Capture.
    /// </summary>
    public TriggerTrackerTests() => _tracker = new TriggerTracker(_f.Engine.Logger);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// How the second collider relates to the trigger in the pairing theory; BuildOther turns each
    /// value into objects. It is public because a public test method takes it as a parameter.
    /// </summary>
    public enum Other
    {
        StaticCollider,
        StaticTrigger,
        KinematicBody,
        DynamicBody,
        SameObject,
        SameBody,
    }

    /// <summary>
    /// A pair needs a body on at least one side: a static trigger ignores static colliders and
    /// static triggers but meets kinematic and dynamic bodies. With a body of its own the trigger
    /// meets static ones too, but not a collider on its own object or on its own body.
    /// </summary>
    [Theory]
    [InlineData(false, Other.StaticCollider, false)]
    [InlineData(false, Other.StaticTrigger, false)]
    [InlineData(false, Other.KinematicBody, true)]
    [InlineData(false, Other.DynamicBody, true)]
    [InlineData(true, Other.StaticCollider, true)]
    [InlineData(true, Other.StaticTrigger, true)]
    [InlineData(true, Other.DynamicBody, true)]
    [InlineData(true, Other.SameObject, false)]
    [InlineData(true, Other.SameBody, false)]
    public void A_trigger_pairs_with_an_overlapping_collider_unless_both_are_static_or_they_share_a_body_or_object(
        bool triggerOnKinematicBody, Other kind, bool pairs)
    {
        var trigger = PhysicsFixture.Sphere("trigger", Vector3.Zero, 0.5f, "Player", trigger: true);
        if (triggerOnKinematicBody)
        {
            PhysicsFixture.Body(trigger, kinematic: true);
        }

        // Built before Build runs, so that both shapes are in the tree when the pass searches it.
        var other = BuildOther(trigger, kind);
        var triggerLog = trigger.SceneObject.AddComponent<TriggerLog>();
        Build();
        // Only the sphere is registered, so in the static trigger case the box is met as the other
        // collider and does not search for overlaps itself.
        _tracker.Add(trigger);

        Pass();
        Assert.Equal(pairs ? 1 : 0, _tracker.OverlapCount);
        if (pairs)
        {
            Assert.Equal(new[] { "enter:" + other.Tag }, triggerLog.Entries);
            Assert.Same(other, triggerLog.Others[0]);
        }
        else
        {
            Assert.Empty(triggerLog.Entries);
        }
    }

    [Fact]
    public void Overlaps_are_entered_once_queued_until_sent_told_to_both_sides_and_exited_when_they_end()
    {
        var trigger = PhysicsFixture.Sphere("trigger", Vector3.Zero, 0.5f, "Player", trigger: true);
        var body = PhysicsFixture.Body(trigger, kinematic: true);
        var triggerLog = trigger.SceneObject.AddComponent<TriggerLog>();
        var surface = PhysicsFixture.Box("surface", Vector3.Zero, Vector3.One, "Plane");
        var surfaceLog = surface.SceneObject.AddComponent<TriggerLog>();
        Build();
        _tracker.Add(trigger);

        // The two halves of Pass are called apart here to look at the queue in between: finding
        // must not call a handler yet. One event is queued for the pair, although sending it tells
        // both sides.
        _tracker.FindOverlaps(_f.World.JitterWorld.DynamicTree);
        Assert.Equal(1, _tracker.QueuedEventCount);
        Assert.Empty(triggerLog.Entries);
        _tracker.SendEvents();
        Assert.Equal(0, _tracker.QueuedEventCount);
        Assert.Equal(new[] { "enter:Plane" }, triggerLog.Entries);
        Assert.Equal(new[] { "enter:Player" }, surfaceLog.Entries);
        Assert.Same(trigger, surfaceLog.Others[0]);

        // Still overlapping: nothing new.
        Pass();
        Pass();
        Assert.Single(triggerLog.Entries);
        Assert.Equal(1, _tracker.OverlapCount);

        // Start and end are the same, so there is no path to sweep, and the sphere's lowest point
        // at 4.5 is clear of the box, whose top is at 0.5.
        MoveTo(body, new Vector3(0, 5, 0), new Vector3(0, 5, 0));
        Pass();
        Assert.Equal(0, _tracker.OverlapCount);
        Assert.Equal(new[] { "enter:Plane", "exit:Plane" }, triggerLog.Entries);
        Assert.Equal(new[] { "enter:Player", "exit:Player" }, surfaceLog.Entries);
    }

    [Fact]
    public void A_removed_trigger_ends_its_overlaps_at_the_next_pass_with_an_exit()
    {
        var trigger = PhysicsFixture.Sphere("trigger", Vector3.Zero, 0.5f, "Player", trigger: true);
        PhysicsFixture.Body(trigger, kinematic: true);
        var triggerLog = trigger.SceneObject.AddComponent<TriggerLog>();
        PhysicsFixture.Box("surface", Vector3.Zero, Vector3.One, "Plane");
        Build();
        _tracker.Add(trigger);
        Pass();

        // Remove alone sends nothing. The open overlap stays until the next pass fails to find it
        // again, and only then is the tracker idle, so whoever runs the passes must go on while
        // IsBusy is true.
        _tracker.Remove(trigger);
        Assert.True(_tracker.IsBusy, "an overlap still open keeps the tracker busy until its exit is found");
        Pass();
        Assert.False(_tracker.IsBusy);
        Assert.Equal(new[] { "enter:Plane", "exit:Plane" }, triggerLog.Entries);
    }

    [Theory]
    [InlineData(-3f, 3f, 0f, true)] // straight through a thin wall within one step
    [InlineData(3f, -3f, 0f, true)] // the same, the other way
    [InlineData(-3f, 3f, 3f, false)] // the same speed, passing above it
    [InlineData(-3f, -0.6f, 0f, false)] // stops short
    [InlineData(-0.3f, -3f, 0f, false)] // moves away from it
    public void A_moving_trigger_is_swept_from_its_pose_before_the_step_to_its_pose_after(float fromX, float toX, float y, bool enters)
    {
        var trigger = PhysicsFixture.Sphere("hand", Vector3.Zero, 0.25f, "Player", trigger: true);
        var body = PhysicsFixture.Body(trigger, kinematic: true);
        var log = trigger.SceneObject.AddComponent<TriggerLog>();
        // The wall spans x from -0.01 to 0.01 and y from -2 to 2, and the sphere's radius is 0.25.
        // At y = 3 the sphere's lowest point is 2.75, above the wall. Stopping at -0.6 it reaches
        // only -0.35, and starting at -0.3 it reaches -0.05, a gap of 0.04 before it moves off.
        PhysicsFixture.Box("wall", Vector3.Zero, new Vector3(0.02f, 4, 4), "Plane");
        Build();
        _tracker.Add(trigger);

        // The sphere was created at the origin, inside the wall, so its poses must be set before
        // the first pass or that pass would find a plain overlap.
        MoveTo(body, new Vector3(fromX, y, 0), new Vector3(toX, y, 0));
        Pass();
        Assert.Equal(enters ? new[] { "enter:Plane" } : Array.Empty<string>(), log.Entries);

        // Resting past the wall: a pass-through exits at the next pass.
        MoveTo(body, new Vector3(toX, y, 0), new Vector3(toX, y, 0));
        Pass();
        Assert.Equal(enters ? new[] { "enter:Plane", "exit:Plane" } : Array.Empty<string>(), log.Entries);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_other_behaviours_still_hear()
    {
        var trigger = PhysicsFixture.Sphere("trigger", Vector3.Zero, 0.5f, "Player", trigger: true);
        PhysicsFixture.Body(trigger, kinematic: true);
        // Attached before the log, so that the log hears only if delivery goes on after the
        // exception.
        trigger.SceneObject.AddComponent<Thrower>();
        var log = trigger.SceneObject.AddComponent<TriggerLog>();
        PhysicsFixture.Box("surface", Vector3.Zero, Vector3.One, "Plane");
        Build();
        _tracker.Add(trigger);

        Pass();
        Assert.Equal(new[] { "enter:Plane" }, log.Entries);
        Assert.True(_f.Capture.Contains(LogLevel.Error, "Thrower"));
    }

    /// <summary>
    /// Returns the collider the trigger is tested against. Each shape is a unit box centred on the
    /// trigger at the origin, so the two overlap by shape in every case and a missing event can
    /// only come from the pairing rule.
    /// </summary>
    private static Collider BuildOther(SphereCollider trigger, Other kind)
    {
        switch (kind)
        {
            case Other.StaticCollider:
                return PhysicsFixture.Box("other", Vector3.Zero, Vector3.One, "Plane");
            case Other.StaticTrigger:
                return PhysicsFixture.Box("other", Vector3.Zero, Vector3.One, "Water", trigger: true);
            case Other.KinematicBody:
            case Other.DynamicBody:
                var box = PhysicsFixture.Box("other", Vector3.Zero, Vector3.One, "Crate");
                // Gravity plays no part in these tests, as no step runs; what matters is that a
                // body is attached and whether it is kinematic.
                PhysicsFixture.Body(box, kinematic: kind == Other.KinematicBody, gravity: false);
                return box;
            case Other.SameObject:
                var own = trigger.SceneObject.AddComponent<BoxCollider>();
                own.size = Vector3.One;
                return own;
            // SameBody: the box sits on a child object that has no body of its own, so it belongs
            // to the kinematic body of its parent, the trigger's object.
            default:
                var child = PhysicsFixture.Object("arm", Vector3.Zero, "Arm");
                child.Transform.SetParent(trigger.Transform);
                var arm = child.AddComponent<BoxCollider>();
                arm.size = Vector3.One;
                return arm;
        }
    }

    /// <summary>Puts every enabled collider's shape into the tree, as the world does before a step or ray cast.</summary>
    private void Build() => _f.World.EnsureStructure();

    /// <summary>One tracker pass after a step: find, then send.</summary>
    private void Pass()
    {
        // The order matters: sending first would deliver nothing from this pass and leave its
        // events queued until the next one.
        _tracker.FindOverlaps(_f.World.JitterWorld.DynamicTree);
        _tracker.SendEvents();
    }

    /// <summary>A step's motion of a kinematic body, as the sync leaves it: started at one pose, ended at the other.</summary>
    private static void MoveTo(RigidBody body, Vector3 from, Vector3 to)
    {
        // The tracker sweeps from this start pose to the body's current position, so both must be
        // set; equal values mean a body at rest. The physics body must already exist, which is why
        // callers run Build first.
        body.StepStartPosition = from;
        body.Body!.Position = to;
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
