using System.Numerics;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scene;

namespace Platform.Tests.Physics;

/// <summary>A collider whose scale changes keeps its shape object: the shape is resized, its body's mass follows.</summary>
public sealed class ShapeResizeTests : IDisposable
{
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    public enum Holder
    {
        Static,
        OwnBody,
        ParentBody,
    }

    // A unit-sized shape 3 in front of the origin: box of edge 1, sphere and capsule of radius 0.5 lying
    // along the ray, so the near face is 3 - 0.5 * scale away whatever the kind.
    public static TheoryData<ColliderTests.Kind, Holder> Cases()
    {
        var data = new TheoryData<ColliderTests.Kind, Holder>();
        foreach (var kind in Enum.GetValues<ColliderTests.Kind>())
        {
            foreach (var holder in Enum.GetValues<Holder>())
            {
                data.Add(kind, holder);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_scale_change_resizes_the_shape_in_place_and_ray_casts_see_the_new_size(ColliderTests.Kind kind, Holder holder)
    {
        var collider = Build(kind, holder, out var scaled);
        _f.Steps();
        Assert.True(_f.World.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 10f, out var hit));
        Assert.Equal(2.5f, hit.Distance, 3);

        var built = _f.World.ShapeBuildCount;
        var resized = _f.World.ShapeResizeCount;
        scaled.LocalScale = new Vector3(2f);
        _f.Steps();

        Assert.Equal(built, _f.World.ShapeBuildCount);
        Assert.Equal(resized + 1, _f.World.ShapeResizeCount);
        Assert.True(_f.World.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 10f, out hit));
        Assert.Equal(2f, hit.Distance, 3);
        Assert.Same(collider, hit.Collider);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_shape_that_grows_a_little_each_step_pushes_a_body_it_grows_into(ColliderTests.Kind kind, Holder holder)
    {
        // The shape's near face starts 0.25 behind a still ball's surface and ends 0.25 beyond it, a centimetre a step.
        Build(kind, holder, out var scaled);
        var holderBody = holder switch
        {
            Holder.OwnBody => scaled.SceneObject.GetComponent<RigidBody>(),
            Holder.ParentBody => scaled.Parent!.SceneObject.GetComponent<RigidBody>(),
            _ => null,
        };
        if (holderBody is not null)
        {
            holderBody.IsKinematic = true;
        }

        var ball = PhysicsFixture.Body(PhysicsFixture.Sphere("ball", new Vector3(0, 0, 2.25f - 0.25f), 0.25f), gravity: false);
        _f.Steps(5);
        Assert.True(ball.Velocity.Length() < 1e-4f, "the ball was touched before the shape grew");
        for (var i = 1; i <= 100; i++)
        {
            scaled.LocalScale = new Vector3(1f + (0.02f * i));
            _f.Steps();
        }

        // The near face ends at 1.5; the contacts push the ball softly, so it lags behind, but it must have moved on.
        Assert.True(ball.Transform.Position.Z < 1.8f, $"the grown shape did not push the ball: it is at {ball.Transform.Position}");
    }

    [Fact]
    public void A_resized_body_has_the_mass_distribution_of_one_built_at_that_size()
    {
        // Two boxes on one body, one of them on a child; growing the child moves mass outwards.
        var grown = TwoBoxBody(new Vector3(0, 10, 0), 1f);
        var made = TwoBoxBody(new Vector3(20, 10, 0), 3f);
        _f.Steps();
        var built = _f.World.ShapeBuildCount;
        grown.Transform.GetChild(0).LocalScale = new Vector3(3f);
        _f.Steps();

        Assert.Equal(built, _f.World.ShapeBuildCount);
        var a = grown.Body!.InverseInertia;
        var b = made.Body!.InverseInertia;
        foreach (var (x, y) in new[] { (a.M11, b.M11), (a.M22, b.M22), (a.M33, b.M33), (a.M12, b.M12), (a.M13, b.M13), (a.M23, b.M23) })
        {
            Assert.Equal(y, x, 5);
        }
    }

    [Fact]
    public void A_scenery_under_an_animated_scale_is_resized_around_the_bodies_below_it_and_steady_frames_touch_no_shape()
    {
        // The shape of a level's closing animation: the scenery (with a ragdoll linked below it) squashed over frames.
        // The bar's shape follows the scale; the ragdoll's bodies keep their size (see the riding tests).
        var scenery = new SceneObject("scenery").Transform;
        var bar = PhysicsFixture.Box("bar", new Vector3(0, 4, 0), new Vector3(4, 0.2f, 0.2f));
        bar.Transform.SetParent(scenery, true);
        Ragdoll.Build(new Vector3(0, 3.8f, 0), holder: bar.Transform);
        _f.Steps(30);

        var built = _f.World.ShapeBuildCount;
        var resized = _f.World.ShapeResizeCount;
        _f.Steps(60);
        Assert.Equal(built, _f.World.ShapeBuildCount);
        Assert.Equal(resized, _f.World.ShapeResizeCount);

        for (var i = 1; i <= 30; i++)
        {
            scenery.LocalScale = new Vector3(1f, 1f - (i * 0.02f), 1f);
            _f.Steps();
        }

        Assert.Equal(built, _f.World.ShapeBuildCount);
        Assert.True(_f.World.ShapeResizeCount > resized);
        resized = _f.World.ShapeResizeCount;
        _f.Steps(60);
        Assert.Equal(resized, _f.World.ShapeResizeCount);
        Assert.Equal(built, _f.World.ShapeBuildCount);
    }

    [Fact]
    public void Moving_a_child_collider_on_its_body_moves_the_shape_without_building_one()
    {
        var body = PhysicsFixture.Body(PhysicsFixture.Box("body", new Vector3(0, 0, 3), Vector3.One), gravity: false);
        var child = PhysicsFixture.Box("child", new Vector3(0, 0, 6), Vector3.One);
        child.Transform.SetParent(body.Transform, true);
        _f.Steps();
        var built = _f.World.ShapeBuildCount;

        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        _f.Steps();

        Assert.Equal(built, _f.World.ShapeBuildCount);
        Assert.True(_f.World.Raycast(new Ray(new Vector3(0, 0, 10), -Vector3.UnitZ), 10f, out var hit));
        Assert.Same(child, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    private static Collider Build(ColliderTests.Kind kind, Holder holder, out Transform scaled)
    {
        var obj = PhysicsFixture.Object("shape", new Vector3(0, 0, 3));
        Collider collider = kind switch
        {
            ColliderTests.Kind.Box => obj.AddComponent<BoxCollider>(),
            ColliderTests.Kind.Sphere => obj.AddComponent<SphereCollider>(),
            _ => obj.AddComponent<CapsuleCollider>(),
        };

        if (collider is CapsuleCollider capsule)
        {
            capsule.direction = 0; // across the ray, so its near side is a radius away
        }

        scaled = obj.Transform;
        switch (holder)
        {
            case Holder.OwnBody:
                obj.AddComponent<RigidBody>().UseGravity = false;
                break;
            case Holder.ParentBody:
                var parent = PhysicsFixture.Object("parent", new Vector3(0, 0, 2.75f));
                parent.AddComponent<RigidBody>().UseGravity = false;
                obj.Transform.SetParent(parent.Transform, true);
                obj.Transform.LocalPosition = new Vector3(0, 0, 0.25f); // offset on the body: a placed shape
                break;
        }

        return collider;
    }

    private static RigidBody TwoBoxBody(Vector3 position, float childScale)
    {
        var body = PhysicsFixture.Body(PhysicsFixture.Box("core", position, Vector3.One), gravity: false);
        var child = PhysicsFixture.Box("arm", position + new Vector3(2, 0, 0), Vector3.One);
        child.Transform.SetParent(body.Transform, true);
        child.Transform.LocalScale = new Vector3(childScale);
        return body;
    }
}
