/*
 * Checks how colliders behave in the physics world: their bounds, the body they attach to, and how
 * edits, moves and removals reach the simulation. Each test builds its objects through
 * PhysicsFixture, steps the world, and reads the outcome from ray casts, transforms or the world's
 * counts. Edits to components are followed by a step before the world is queried, because the
 * simulation takes them up when it steps. Bounds and AttachedRigidBody are also read without a
 * step in between.
 */
using System.Numerics;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scene;

namespace Platform.Tests.Physics;

public sealed class ColliderTests : IDisposable
{
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    public enum Kind
    {
        Box,
        Sphere,
        Capsule,
    }

    /// <summary>
    /// The object stands at (1, 2, 3) in each case. Scale applies before the turn: a box of (1, 2,
    /// 3) scaled to (2, 2, 3) keeps that size when turned by 90 degrees. The centre offset is
    /// scaled and turned too, so (1, 0, 0) becomes one unit up. A sphere takes its largest scale,
    /// so a threefold Y gives a diameter of 3 and lifts its centre from 2 to 5. The last capsule
    /// halves its height of 4 along Y and doubles its radius from the larger of X and Z.
    /// </summary>
    public static TheoryData<Kind, Vector3, Vector3, float, Vector3, Vector3> BoundsCases => new()
    {
        // kind, object scale, centre, turn about z (degrees), expected centre, expected size
        { Kind.Box, Vector3.One, Vector3.Zero, 0f, new Vector3(1, 2, 3), new Vector3(1, 2, 3) },
        { Kind.Box, new Vector3(2, 1, 1), Vector3.Zero, 90f, new Vector3(1, 2, 3), new Vector3(2, 2, 3) },
        { Kind.Box, Vector3.One, new Vector3(1, 0, 0), 90f, new Vector3(1, 3, 3), new Vector3(2, 1, 3) },
        { Kind.Sphere, new Vector3(1, 3, 1), new Vector3(0, 1, 0), 0f, new Vector3(1, 5, 3), new Vector3(3, 3, 3) },
        { Kind.Capsule, Vector3.One, Vector3.Zero, 0f, new Vector3(1, 2, 3), new Vector3(1, 4, 1) },
        { Kind.Capsule, Vector3.One, Vector3.Zero, 90f, new Vector3(1, 2, 3), new Vector3(4, 1, 1) },
        { Kind.Capsule, new Vector3(1, 0.5f, 2), Vector3.Zero, 0f, new Vector3(1, 2, 3), new Vector3(2, 2, 2) },
    };

    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void Bounds_is_the_world_box_around_the_scaled_turned_shape(Kind kind, Vector3 scale, Vector3 center, float turnDegrees, Vector3 expectedCenter, Vector3 expectedSize)
    {
        var obj = PhysicsFixture.Object("shape", new Vector3(1, 2, 3));
        obj.Transform.LocalScale = scale;
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, float.DegreesToRadians(turnDegrees));
        Collider collider = kind switch
        {
            Kind.Box => obj.AddComponent<BoxCollider>(),
            Kind.Sphere => obj.AddComponent<SphereCollider>(),
            _ => obj.AddComponent<CapsuleCollider>(),
        };
        // The sphere has no branch because it keeps its default radius; the expected sizes for it
        // and the capsule rest on a default of 0.5.
        if (collider is BoxCollider box)
        {
            box.size = new Vector3(1, 2, 3);
        }
        else if (collider is CapsuleCollider capsule)
        {
            capsule.height = 4f;
        }

        collider.center = center;
        var bounds = collider.Bounds;
        Assert.True(Vector3.Distance(expectedCenter, bounds.Center) < 1e-4f, $"centre {bounds.Center}");
        Assert.True(Vector3.Distance(expectedSize, bounds.Size) < 1e-4f, $"size {bounds.Size}");
    }

    [Fact]
    public void The_attached_body_is_the_nearest_enabled_one_on_the_object_or_above()
    {
        var root = PhysicsFixture.Object("root", Vector3.Zero);
        var rootBody = root.AddComponent<RigidBody>();
        var middle = PhysicsFixture.Object("middle", Vector3.Zero);
        middle.Transform.SetParent(root.Transform);
        var middleBody = middle.AddComponent<RigidBody>();
        var leaf = PhysicsFixture.Object("leaf", Vector3.Zero);
        leaf.Transform.SetParent(middle.Transform);
        var collider = leaf.AddComponent<SphereCollider>();
        var loose = PhysicsFixture.Sphere("loose", new Vector3(5, 0, 0), 0.5f);

        Assert.Same(middleBody, collider.AttachedRigidBody);
        Assert.Null(loose.AttachedRigidBody);

        // A disabled body is passed over in the search upwards, and the property shows this at
        // once. The body's own Colliders list is checked only after a step.
        middleBody.Enabled = false;
        Assert.Same(rootBody, collider.AttachedRigidBody);
        _f.Steps();
        Assert.Contains(collider, rootBody.Colliders);

        rootBody.Enabled = false;
        _f.Steps();
        Assert.Null(collider.AttachedRigidBody);
        // With both bodies disabled the collider stays in the world without a body, so the ray
        // still finds it but reports no rigid body. The loose sphere at x = 5 is well off the ray.
        Assert.True(_f.World.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), 10f, out var hit));
        Assert.Same(collider, hit.Collider);
        Assert.Null(hit.RigidBody);

        middleBody.Enabled = true;
        _f.Steps();
        Assert.Same(middleBody, collider.AttachedRigidBody);
    }

    [Fact]
    public void A_size_edit_takes_effect_at_the_next_step()
    {
        var box = PhysicsFixture.Box("box", new Vector3(0, 0, 3), Vector3.One);
        // Steps once at the old size, so the edit has to change a shape already in the simulation
        // rather than one still to be built.
        _f.Steps();
        box.size = new Vector3(1, 1, 3);
        _f.Steps();
        Assert.True(_f.World.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 10f, out var hit));
        // The box is centred at z = 3, so a depth of 3 puts its near face at 1.5. Halving the
        // scale below makes the depth 1.5 and moves the face to 2.25.
        Assert.Equal(1.5f, hit.Distance, 3);

        box.Transform.LocalScale = new Vector3(1, 1, 0.5f);
        _f.Steps();
        Assert.True(_f.World.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 10f, out hit));
        Assert.Equal(2.25f, hit.Distance, 3);
    }

    [Fact]
    public void A_resting_body_falls_through_once_its_floor_becomes_a_trigger()
    {
        var floor = PhysicsFixture.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var ball = PhysicsFixture.Body(PhysicsFixture.Sphere("ball", new Vector3(0, 0.5f, 0), 0.5f));
        _f.Steps(60);
        // The floor's top is at y = 0, so a ball of radius 0.5 rests with its centre near 0.5; the
        // range leaves room for slight sinking. Being at rest first matters, as the ball must
        // start moving again when its support goes.
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.51f);

        floor.IsTrigger = true;
        _f.Steps(60);
        Assert.True(ball.Transform.Position.Y < -1f, $"ball at {ball.Transform.Position}");
    }

    [Fact]
    public void A_kinematic_lift_moved_by_code_carries_what_rests_on_it()
    {
        var lift = PhysicsFixture.Body(PhysicsFixture.Box("lift", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4)), kinematic: true);
        var crate = PhysicsFixture.Body(PhysicsFixture.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One));
        _f.Steps(30);
        // The lift moves a little before each step instead of jumping once, so contact and
        // friction can act on the crate all the way.
        for (var i = 1; i <= 60; i++)
        {
            lift.Transform.Position = new Vector3(0.01f * i, -0.5f + (i * 0.02f), 0);
            _f.Steps();
        }

        // Lift top now at y = 1.2 and x = 0.6; friction took the crate along sideways too.
        Assert.InRange(crate.Transform.Position.Y, 1.68f, 1.71f);
        // A crate that was only lifted would stay near x = 0; the lower bound allows up to 0.1 of
        // slip behind the lift.
        Assert.InRange(crate.Transform.Position.X, 0.5f, 0.61f);
    }

    [Fact]
    public void Destroying_colliders_and_bodies_removes_them_from_the_simulation()
    {
        var box = PhysicsFixture.Box("box", new Vector3(0, 0, 3), Vector3.One);
        // Without gravity the ball stays on the Z axis, hidden behind the box from a ray cast from
        // the origin.
        var body = PhysicsFixture.Body(PhysicsFixture.Sphere("ball", new Vector3(0, 0, 6), 0.5f), gravity: false);
        _f.Steps();
        Assert.Equal(2, _f.World.ColliderCount);
        Assert.Equal(1, _f.World.BodyCount);

        _f.Engine.Destroy(box.SceneObject);
        // Destroys only the body component, so the ball's collider remains and becomes static.
        // That is why one collider and no body are left, and why the ray, with the box gone,
        // reaches the ball and reports no rigid body.
        _f.Engine.Destroy(body);
        _f.Steps();
        Assert.Equal(1, _f.World.ColliderCount);
        Assert.Equal(0, _f.World.BodyCount);
        Assert.True(_f.World.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 10f, out var hit));
        Assert.Equal("ball", hit.Collider.Name);
        Assert.Null(hit.RigidBody);
    }
}
