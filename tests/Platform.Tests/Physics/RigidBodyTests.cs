/*
 * Checks how a rigid body and the transform of its scene object keep in step, and how bodies react
 * to forces, contacts, gravity, mass and drag. The tests build their scene through PhysicsFixture,
 * act on a body or its transform, run steps of 1/60 s each and compare the result with worked-out
 * numbers. Control passes both ways: a transform moved by code is taken into the simulation at the
 * next step, and the simulated pose is written back to the transform. Forces and the Move methods
 * wait for a step, while setting Position or enabling and disabling act at once. Each test case
 * has a fixture of its own, disposed after it.
 */
using System.Numerics;
using Platform.Physics;
using Platform.Scene;

namespace Platform.Tests.Physics;

public sealed class RigidBodyTests : IDisposable
{
    private const float Dt = PhysicsFixture.Dt;
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    public enum Shape
    {
        Sphere,
        Box,
        Capsule,
        LyingCapsule,
        ScaledBox,
    }

    /// <summary>
    /// The body's pose is in world space, so writing it to a child is only right once the parent
    /// has its final place for the step. The two cases move the lower body itself, or a plain
    /// object above it, where the body's own parent does not change.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_put_below_another_during_play_is_written_back_after_it(bool throughAnObjectAbove)
    {
        // The lower body comes first in the write-back order until the hierarchy changes: it joined first, and the upper
        // body hangs below a plain object, so it starts as deep as the lower one or deeper.
        var lower = PhysicsFixture.Sphere("lower", new Vector3(0, 5, 0), 0.2f);
        var holder = throughAnObjectAbove ? PhysicsFixture.Object("holder", new Vector3(0, 5, 0)) : null;
        lower.Transform.SetParent(holder?.Transform, true);
        var lowerBody = PhysicsFixture.Body(lower);
        var upper = PhysicsFixture.Sphere("upper", new Vector3(3, 5, 0), 0.2f);
        upper.Transform.SetParent(PhysicsFixture.Object("frame", Vector3.Zero).Transform, true);
        PhysicsFixture.Body(upper);
        // Gives the first order time to settle and both bodies some speed: about 0.8 units a
        // second after five steps (9.81 · 5 / 60), so each later step moves the upper body by more
        // than a centimetre.
        _f.Steps(5);

        (holder?.Transform ?? lower.Transform).SetParent(upper.Transform, true);
        var worst = 0f;
        for (var i = 0; i < 30; i++)
        {
            _f.Steps();

            // Written before the upper body, the lower one would be moved on by the upper one's step (over a centimetre).
            worst = MathF.Max(worst, Vector3.Distance(lowerBody.Position, lower.Transform.Position));
        }

        Assert.True(worst < 1e-4f, $"the transform strayed from its body by {worst}");
    }

    /// <summary>
    /// The resting height is the distance from the object's centre down to the lowest point of its
    /// shape: the radius of a sphere or a lying capsule, half the height of the others. The scaled
    /// box is 2 high, so it rests at 1.
    /// </summary>
    [Theory]
    [InlineData(Shape.Sphere, 0.5f)]
    [InlineData(Shape.Box, 0.5f)]
    [InlineData(Shape.Capsule, 1f)]
    [InlineData(Shape.LyingCapsule, 0.25f)]
    [InlineData(Shape.ScaledBox, 1f)]
    public void A_falling_body_comes_to_rest_on_a_static_box_at_its_resting_height(Shape shape, float restingHeight)
    {
        // Ground top at y = 1.
        PhysicsFixture.Box("ground", new Vector3(0, 0.5f, 0), new Vector3(20, 1, 20));
        var obj = PhysicsFixture.Object("faller", new Vector3(0, 4, 0));
        switch (shape)
        {
            case Shape.Sphere:
                obj.AddComponent<SphereCollider>().radius = 0.5f;
                break;
            case Shape.Box:
                obj.AddComponent<BoxCollider>();
                break;
            case Shape.Capsule:
                obj.AddComponent<CapsuleCollider>();
                break;
            case Shape.LyingCapsule:
                var lying = obj.AddComponent<CapsuleCollider>();
                lying.radius = 0.25f;
                lying.height = 1.5f;
                // Lays the capsule on its side. Standing up it would rest at half its height,
                // 0.75, instead of at its radius, 0.25.
                lying.direction = 0;
                break;
            case Shape.ScaledBox:
                obj.Transform.LocalScale = new Vector3(1, 2, 1);
                obj.AddComponent<BoxCollider>();
                break;
        }

        var body = obj.AddComponent<RigidBody>();
        // Four seconds: the fall takes less than one, the rest is for settling.
        _f.Steps(240);

        var p = body.Transform.Position;
        // The solver may leave a resting body slightly sunk into the ground, so the range reaches
        // 2 cm below the exact height but only 5 mm above it.
        Assert.InRange(p.Y, 1f + restingHeight - 0.02f, 1f + restingHeight + 0.005f);
        Assert.InRange(MathF.Abs(p.X) + MathF.Abs(p.Z), 0f, 0.05f);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        // Exact equality holds because the transform is given the body's pose at the end of a
        // step, not a pose worked out separately.
        Assert.Equal(body.Position, body.Transform.Position);
    }

    [Fact]
    public void A_body_in_free_fall_follows_gravity_and_a_changed_gravity()
    {
        var body = PhysicsFixture.Body(PhysicsFixture.Sphere("ball", new Vector3(0, 100, 0), 0.5f));
        _f.Steps(10);
        var before = body.Velocity;
        _f.Steps(60);
        // Sixty steps are one second, so the speed gained equals the gravity. Taking the
        // difference leaves out whatever the first steps did.
        Assert.Equal(-9.81f, body.Velocity.Y - before.Y, 2);

        _f.World.Gravity = new Vector3(2, 0, 0);
        // Lets the new gravity take hold before measuring. The 30 steps after it are half a
        // second, so x gains 2 · 0.5 = 1, while y must keep the speed of the earlier fall.
        _f.Steps(2);
        before = body.Velocity;
        _f.Steps(30);
        Assert.Equal(before.Y, body.Velocity.Y, 4);
        Assert.Equal(1f, body.Velocity.X - before.X, 2);
    }

    [Fact]
    public void A_body_without_gravity_floats()
    {
        var body = PhysicsFixture.Body(PhysicsFixture.Sphere("ball", new Vector3(0, 5, 0), 0.5f), gravity: false);
        _f.Steps(30);
        Assert.Equal(new Vector3(0, 5, 0), body.Transform.Position);
    }

    [Fact]
    public void A_kinematic_body_follows_a_parent_moved_by_code_with_the_velocity_of_the_motion_and_pushes_what_is_in_the_way()
    {
        var parent = PhysicsFixture.Object("arm", Vector3.Zero);
        var handObject = PhysicsFixture.Object("hand", new Vector3(0, 1, 0));
        // The hand sits straight above the parent, on the axis it turns about, so the turning
        // spins the hand without moving it and its velocity is just the parent's 3 units a second.
        handObject.Transform.SetParent(parent.Transform);
        handObject.AddComponent<BoxCollider>();
        var hand = handObject.AddComponent<RigidBody>();
        hand.IsKinematic = true;
        var crate = PhysicsFixture.Body(PhysicsFixture.Box("crate", new Vector3(2, 1, 0), Vector3.One), gravity: false);

        const float speed = 3f;
        const float turnDegreesPerStep = 1f;
        for (var i = 1; i <= 60; i++)
        {
            // A tween would do this: move and turn the parent a little every frame.
            parent.Transform.Position = new Vector3(speed * Dt * i, 0, 0);
            parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, float.DegreesToRadians(turnDegreesPerStep * i));
            _f.Steps();

            var target = handObject.Transform.Position;
            Assert.True(Vector3.Distance(hand.Position, target) < 1e-4f, $"step {i}: body at {hand.Position}, transform at {target}");
            // A quaternion and its negative stand for the same rotation, so only the size of the
            // dot product counts: 1 means equal.
            Assert.True(MathF.Abs(Quaternion.Dot(hand.Rotation, handObject.Transform.Rotation)) > 1f - 1e-6f, $"step {i}: rotation lags");
        }

        Assert.Equal(speed, hand.Velocity.X, 2);
        // One degree per step is 60 degrees, or about 1.05 radians, per second.
        Assert.Equal(float.DegreesToRadians(turnDegreesPerStep) / Dt, hand.AngularVelocity.Y, 2);

        // Pushed along at the hand's speed, not merely shoved out of the way.
        Assert.True(crate.Transform.Position.X > 2.5f, $"the crate was not pushed: {crate.Transform.Position}");
        Assert.True(crate.Velocity.X > 2f, $"the crate moves at {crate.Velocity}");
        // The write-back must leave a kinematic body's transform where its parent carries it;
        // otherwise the local position would drift.
        Assert.Equal(new Vector3(0, 1, 0), handObject.Transform.LocalPosition);
    }

    [Fact]
    public void A_kinematic_body_carries_the_velocity_of_its_moving_transform_and_rests_when_it_stops()
    {
        var hand = PhysicsFixture.Body(PhysicsFixture.Box("hand", Vector3.Zero, Vector3.One), kinematic: true);
        for (var i = 1; i <= 10; i++)
        {
            hand.Transform.Position = new Vector3(0.1f * i, 0, 0);
            _f.Steps();
            Assert.Equal(0.1f * i, hand.Position.X, 5);
        }

        // 0.1 units per step is 6 units a second. The velocity comes from the motion of the
        // transform, as nothing here sets it.
        Assert.Equal(0.1f / Dt, hand.Velocity.X, 2);

        // A single step without a move must clear the velocity. If it stayed, the body would run
        // on past x = 1 by 0.1 a step.
        _f.Steps();
        Assert.Equal(Vector3.Zero, hand.Velocity);
        _f.Steps(5);
        Assert.Equal(1f, hand.Position.X, 5);
    }

    [Fact]
    public void A_one_off_jump_of_a_kinematic_transform_is_a_teleport_without_velocity()
    {
        var hand = PhysicsFixture.Body(PhysicsFixture.Box("hand", Vector3.Zero, Vector3.One), kinematic: true);
        var crate = PhysicsFixture.Body(PhysicsFixture.Box("crate", new Vector3(5, 0, 0), Vector3.One), gravity: false);
        // The hand stands still for some steps first, so the jump is a lone move and not part of a
        // steady motion like that in the test above.
        _f.Steps(5);

        // The jump lands just touching the crate; a sweep there at 240 m/s would fling it.
        hand.Transform.Position = new Vector3(4.03f, 0, 0);
        _f.Steps();
        Assert.Equal(new Vector3(4.03f, 0, 0), hand.Position);
        Assert.Equal(Vector3.Zero, hand.Velocity);
        _f.Steps(10);
        // The hand's face ends at 4.53 and the crate's begins at 4.5, so a gentle push out of this
        // overlap is allowed.
        Assert.True(crate.Velocity.Length() < 1f, $"the crate was flung at {crate.Velocity}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MovePosition_reaches_the_target_in_the_next_step_and_not_before(bool kinematic)
    {
        var body = PhysicsFixture.Body(PhysicsFixture.Box("mover", new Vector3(1, 2, 3), Vector3.One), kinematic, gravity: false);
        // Brings the body into the simulation at its starting pose before the moves are asked for.
        _f.Steps();
        var target = new Vector3(4, -1, 2);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 1, 0)), 0.8f);

        body.MovePosition(target);
        body.MoveRotation(turn);
        // The calls only note the target; pose and transform stay as they are until the step
        // carries both moves out together.
        Assert.Equal(new Vector3(1, 2, 3), body.Position);
        Assert.Equal(Quaternion.Identity, body.Rotation);

        _f.Steps();
        Assert.True(Vector3.Distance(target, body.Position) < 1e-4f, $"body at {body.Position}");
        Assert.True(Vector3.Distance(target, body.Transform.Position) < 1e-4f, $"transform at {body.Transform.Position}");
        Assert.True(MathF.Abs(Quaternion.Dot(turn, body.Rotation)) > 1f - 1e-6f);

        // Once there it stays: the move is not repeated and the transform now holds the pose.
        _f.Steps(5);
        // The move covers about 4.4 units in one step. A dynamic body that kept that speed would
        // be over 20 units away after five more, so this also shows that the speed is dropped.
        Assert.True(Vector3.Distance(target, body.Position) < 1e-3f, $"drifted to {body.Position}");
    }

    /// <summary>
    /// With a push of 6, Force gives 6 / mass · Dt (6 / 2 / 60 = 0.05, and 0.2 at mass 0.5),
    /// Acceleration leaves out the mass (6 / 60 = 0.1), Impulse leaves out the time (6 / 2 = 3),
    /// and VelocityChange leaves out both.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f, 0.05f)]
    [InlineData(ForceMode.Acceleration, 2f, 0.1f)]
    [InlineData(ForceMode.Impulse, 2f, 3f)]
    [InlineData(ForceMode.VelocityChange, 2f, 6f)]
    [InlineData(ForceMode.Force, 0.5f, 0.2f)]
    public void AddForce_changes_the_velocity_at_the_next_step(ForceMode mode, float mass, float expectedDeltaV)
    {
        var body = PhysicsFixture.Body(PhysicsFixture.Sphere("ball", Vector3.Zero, 0.5f), gravity: false);
        body.Mass = mass;
        _f.Steps();

        body.AddForce(new Vector3(6, 0, 0), mode);
        Assert.Equal(Vector3.Zero, body.Velocity);
        _f.Steps();
        Assert.Equal(expectedDeltaV, body.Velocity.X, 5);

        // Applied once: the next step keeps the velocity.
        _f.Steps();
        Assert.Equal(expectedDeltaV, body.Velocity.X, 5);
    }

    [Fact]
    public void Plain_AddForce_accumulates_over_calls_and_kinematic_bodies_ignore_forces()
    {
        var body = PhysicsFixture.Body(PhysicsFixture.Sphere("ball", Vector3.Zero, 0.5f), gravity: false);
        var kinematic = PhysicsFixture.Body(PhysicsFixture.Sphere("hand", new Vector3(5, 0, 0), 0.5f), kinematic: true);
        body.AddForce(new Vector3(0, 0, 30));
        body.AddForce(new Vector3(0, 0, 30));
        // VelocityChange depends on neither mass nor time, so a zero velocity afterwards means the
        // call itself had no effect, not that the body was too heavy.
        kinematic.AddForce(new Vector3(0, 0, 30), ForceMode.VelocityChange);
        _f.Steps();
        // The two forces add up to 60, and at the default mass of 1 one step turns them into 60 ·
        // Dt = 1.
        Assert.Equal(60f * Dt, body.Velocity.Z, 5);
        Assert.Equal(Vector3.Zero, kinematic.Velocity);
    }

    [Fact]
    public void Moving_a_dynamic_body_by_code_teleports_it_at_the_next_step()
    {
        var body = PhysicsFixture.Body(PhysicsFixture.Sphere("ball", Vector3.Zero, 0.5f), gravity: false);
        body.Velocity = new Vector3(0, 0, 1);
        _f.Steps();
        // Changes x alone and keeps the z written back by the first step. The second step adds its
        // own z motion to that, which gives 2 · Dt: a teleport costs the body neither its velocity
        // nor a step of motion.
        body.Transform.Position = body.Transform.Position with { X = 10 };
        _f.Steps();
        Assert.Equal(10f, body.Position.X, 5);
        Assert.Equal(2f * Dt, body.Position.Z, 4);
        Assert.Equal(1f, body.Velocity.Z, 5);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dynamic_body_moved_by_code_into_a_box_meets_it_at_the_next_steps_awake_or_asleep(bool asleep)
    {
        // The box's top is at y = 0, twenty units from where the ball rests; the move sinks the ball 0.3 into it.
        PhysicsFixture.Box("block", new Vector3(20, -1, 0), new Vector3(4, 2, 4));
        var body = PhysicsFixture.Body(PhysicsFixture.Sphere("ball", Vector3.Zero, 0.5f), gravity: false);
        // Two seconds without motion put the ball to sleep; one step does not. Asleep is the
        // harder case, since the move has to wake the ball for the contact to be noticed.
        _f.Steps(asleep ? 120 : 1);
        Assert.Equal(asleep, body.IsSleeping);

        body.Transform.Position = new Vector3(20, 0.2f, 0);
        _f.Steps(30);
        Assert.False(body.IsSleeping && body.Position.Y < 0.4f, "the moved ball slept inside the box");
        // Resting on the top would be y = 0.5. There is no gravity to bring the ball back down, so
        // it may drift up a little after being pushed out.
        Assert.InRange(body.Position.Y, 0.45f, 1.5f);
        Assert.Equal(20f, body.Position.X, 3);
    }

    [Fact]
    public void Setting_Position_teleports_body_and_transform_at_once()
    {
        var body = PhysicsFixture.Body(PhysicsFixture.Sphere("ball", Vector3.Zero, 0.5f), gravity: false);
        // Unlike a move of the transform, this needs no step: both poses are read back right after
        // it, and before the body has taken part in any step.
        body.Position = new Vector3(3, 4, 5);
        Assert.Equal(new Vector3(3, 4, 5), body.Transform.Position);
        Assert.Equal(new Vector3(3, 4, 5), body.Position);
        _f.Steps();
        Assert.Equal(new Vector3(3, 4, 5), body.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_disabled_body_leaves_the_simulation_and_comes_back_at_rest_where_its_transform_is(bool byObject)
    {
        var body = PhysicsFixture.Body(PhysicsFixture.Sphere("ball", new Vector3(0, 10, 0), 0.5f));
        _f.Steps(30);
        Assert.Equal(1, _f.World.BodyCount);

        if (byObject)
        {
            body.SceneObject.SetActive(false);
        }
        else
        {
            body.Enabled = false;
        }

        // No step lies between the disabling and this check, so the body must have left at once.
        // The same goes for its return further down.
        Assert.Equal(0, _f.World.BodyCount);
        var rested = body.Transform.Position;
        _f.Steps(30);
        Assert.Equal(rested, body.Transform.Position);

        // Moved while out of the simulation: the body has to take up this place when it returns,
        // not the one where it left.
        body.Transform.Position = new Vector3(5, 20, 0);
        if (byObject)
        {
            body.SceneObject.SetActive(true);
        }
        else
        {
            body.Enabled = true;
        }

        Assert.Equal(1, _f.World.BodyCount);
        Assert.Equal(new Vector3(5, 20, 0), body.Position);
        // The ball was falling at about 4.9 units a second when it left; that speed must not come
        // back with it.
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void Colliders_on_children_form_one_body_that_spans_a_gap_a_single_part_would_fall_through()
    {
        // Two ledges with tops at y = 0 and a 3-unit gap between them.
        PhysicsFixture.Box("left ledge", new Vector3(-2.5f, -0.5f, 0), new Vector3(2, 1, 2));
        PhysicsFixture.Box("right ledge", new Vector3(2.5f, -0.5f, 0), new Vector3(2, 1, 2));
        var plank = PhysicsFixture.Object("plank", new Vector3(0, 2, 0));
        var body = plank.AddComponent<RigidBody>();
        // Each end is a unit box spanning 1.5 to 2.5 from the middle, so it lies wholly above a
        // ledge. Nothing fills the space between, which leaves room for the lone box to fall.
        foreach (var x in new[] { -2f, 2f })
        {
            var end = PhysicsFixture.Object("end", Vector3.Zero);
            end.Transform.SetParent(plank.Transform);
            end.Transform.LocalPosition = new Vector3(x, 0, 0);
            var box = end.AddComponent<BoxCollider>();
            // The box finds the body on its parent as soon as it is added, before any step.
            Assert.Equal(body, box.AttachedRigidBody);
        }

        var lone = PhysicsFixture.Body(PhysicsFixture.Box("lone", new Vector3(0, 2, 0.5f), Vector3.One));
        _f.Steps(180);

        Assert.InRange(body.Transform.Position.Y, 0.47f, 0.505f);
        Assert.True(lone.Transform.Position.Y < -1f, "a single box should fall through the gap");
    }

    [Fact]
    public void A_heavy_body_keeps_its_speed_when_it_hits_a_light_one()
    {
        var heavy = PhysicsFixture.Body(PhysicsFixture.Sphere("heavy", new Vector3(-1.2f, 0, 0), 0.5f), gravity: false);
        // The mass ratio decides the outcome: if masses were ignored, the two would share the
        // speed and go on at 1 instead of 1.98.
        heavy.Mass = 100f;
        var light = PhysicsFixture.Body(PhysicsFixture.Sphere("light", new Vector3(0, 0, 0), 0.5f), gravity: false);
        light.Mass = 1f;
        heavy.Velocity = new Vector3(2, 0, 0);
        _f.Steps(60);
        // Without bounce they travel on together at the heavy ball's speed, nearly undiminished (2 · 100 / 101).
        Assert.True(heavy.Velocity.X > 1.95f, $"the heavy ball slowed to {heavy.Velocity.X}");
        Assert.True(light.Velocity.X >= heavy.Velocity.X - 0.01f, $"the light ball only reached {light.Velocity.X}");
    }

    [Fact]
    public void Invalid_mass_and_drag_are_refused()
    {
        var body = new SceneObject("b").AddComponent<RigidBody>();
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0f);
        // NaN needs a case of its own, because every ordering comparison with it is false and a
        // plain check for "zero or less" would let it pass.
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Drag = -1f);
        // A refused value must leave the old one in place, here the default mass.
        Assert.Equal(1f, body.Mass);
    }

    [Fact]
    public void Drag_slows_a_moving_body()
    {
        var body = PhysicsFixture.Body(PhysicsFixture.Sphere("ball", Vector3.Zero, 0.5f), gravity: false);
        body.Drag = 1f;
        body.Velocity = new Vector3(10, 0, 0);
        _f.Steps(60);
        // Drag 1 over one second leaves about 10 / e = 3.68. The range has room for the small
        // difference made by applying it in 60 steps, such as 10 · (1 - 1/60)^60 = 3.65.
        Assert.InRange(body.Velocity.X, 3.5f, 3.8f);
    }
}
