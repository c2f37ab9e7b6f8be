/*
 * Casts rays through a physics world and checks which collider is met first and what the hit
 * reports. The constructor puts three boxes in a row on the z axis; a test changes them or adds
 * colliders of its own, runs a step so that the world takes this in, and then casts. One test also
 * casts before the step, to meet a collider made since the last one. xUnit builds a new instance
 * for each test case, so a box disabled in one case is whole in the next.
 */
using System.Numerics;
using Platform.Mathematics;
using Platform.Physics;

namespace Platform.Tests.Physics;

public sealed class RaycastTests : IDisposable
{
    private readonly PhysicsFixture _f = new();
    private readonly Dictionary<string, BoxCollider> _boxes = new();

    public RaycastTests()
    {
        // Three unit boxes on the z axis, in front of a ray from the origin along +z.
        foreach (var (name, z) in new[] { ("near", 2f), ("middle", 4f), ("far", 6f) })
        {
            // The name doubles as the tag and as the key by which the tests pick a box. The near
            // faces lie at z = 1.5, 3.5 and 5.5.
            _boxes[name] = PhysicsFixture.Box(name, new Vector3(0, 0, z), Vector3.One, name);
        }
    }

    public void Dispose() => _f.Dispose();

    public enum Change
    {
        None,
        Disabled,
        Inactive,
        Trigger,
    }

    /// <summary>
    /// A box that drops out lets the ray through to the one behind it, so a change to "near" yields
    /// "middle". A change to "middle" must alter nothing: even when triggers count, "near" is met
    /// first.
    /// </summary>
    [Theory]
    [InlineData("near", Change.None, false, "near")]
    [InlineData("near", Change.Disabled, false, "middle")]
    [InlineData("near", Change.Inactive, false, "middle")]
    [InlineData("near", Change.Trigger, false, "middle")]
    [InlineData("near", Change.Trigger, true, "near")]
    [InlineData("middle", Change.Disabled, false, "near")]
    [InlineData("middle", Change.Trigger, true, "near")]
    public void A_ray_hits_the_nearest_enabled_solid_collider_and_triggers_only_when_asked(string changed, Change change, bool hitTriggers, string expected)
    {
        var box = _boxes[changed];
        switch (change)
        {
            case Change.Disabled:
                box.Enabled = false;
                break;
            case Change.Inactive:
                box.SceneObject.SetActive(false);
                break;
            case Change.Trigger:
                box.IsTrigger = true;
                break;
        }

        _f.Steps();
        Assert.True(_f.World.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 100f, out var hit, hitTriggers));
        Assert.Equal(expected, hit.Collider.Name);
    }

    [Fact]
    public void A_hit_reports_the_entry_point_normal_and_distance()
    {
        _f.Steps();
        Assert.True(_f.World.Raycast(new Ray(new Vector3(0.2f, 0.1f, 0), Vector3.UnitZ), float.PositiveInfinity, out var hit));
        Assert.Same(_boxes["near"], hit.Collider);
        // The box is centred at z = 2 and half a unit deep, so the ray enters at 2 - 0.5 = 1.5;
        // the sideways offset of the ray shows up in the point but not in the distance.
        Assert.Equal(1.5f, hit.Distance, 4);
        Assert.True(Vector3.Distance(new Vector3(0.2f, 0.1f, 1.5f), hit.Point) < 1e-4f, $"point {hit.Point}");
        Assert.True(Vector3.Distance(-Vector3.UnitZ, hit.Normal) < 1e-4f, $"normal {hit.Normal}");
        Assert.Null(hit.RigidBody);
        Assert.Same(_boxes["near"].Transform, hit.Transform);
    }

    /// <summary>
    /// The near face is 1.5 away, so the limits 1.4 and 1.6 fall on either side of it. A limit of
    /// zero is a valid call that finds nothing.
    /// </summary>
    [Theory]
    [InlineData(1.4f, null)]
    [InlineData(1.6f, "near")]
    [InlineData(0f, null)]
    public void MaxDistance_limits_the_ray(float maxDistance, string? expected)
    {
        _f.Steps();
        var found = _f.World.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), maxDistance, out var hit);
        Assert.Equal(expected is not null, found);
        Assert.Equal(expected, found ? hit.Collider.Name : null);
    }

    [Fact]
    public void A_ray_that_misses_everything_returns_false_and_an_empty_hit()
    {
        _f.Steps();
        Assert.False(_f.World.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), 100f, out var hit));
        Assert.Null(hit.Collider);
    }

    [Fact]
    public void A_collider_the_ray_starts_inside_is_not_hit()
    {
        _f.Steps();
        // The origin is the centre of "near", so the ray crosses that box's far face on its way
        // out; this must not count as a hit.
        Assert.True(_f.World.Raycast(new Ray(new Vector3(0, 0, 2), Vector3.UnitZ), 100f, out var hit));
        Assert.Equal("middle", hit.Collider.Name);
    }

    [Fact]
    public void A_hit_on_a_body_part_reports_the_body_and_its_transform()
    {
        var root = PhysicsFixture.Object("root", new Vector3(0, 0, 1));
        var body = root.AddComponent<RigidBody>();
        body.UseGravity = false;
        var part = PhysicsFixture.Object("part", Vector3.Zero);
        part.Transform.SetParent(root.Transform);
        // Set after the parent, so the place is relative to the root: z = 1 - 0.5 = 0.5. With a
        // radius of 0.2 the sphere's front is at 0.3, well before the near box.
        part.Transform.LocalPosition = new Vector3(0, 0, -0.5f);
        part.AddComponent<SphereCollider>().radius = 0.2f;
        _f.Steps();

        Assert.True(_f.World.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 100f, out var hit));
        Assert.Equal("part", hit.Collider.Name);
        Assert.Same(body, hit.RigidBody);
        Assert.Same(root.Transform, hit.Transform);
        Assert.Equal(0.3f, hit.Distance, 3);
    }

    [Fact]
    public void Colliders_created_or_moved_since_the_last_step_are_seen_once_they_join_or_after_the_step()
    {
        _f.Steps();
        // No step runs between this and the next cast. The sphere's front at z = 0.75 hides the
        // near box, so a world that missed it would report "near".
        var fresh = PhysicsFixture.Sphere("fresh", new Vector3(0, 0, 1), 0.25f);
        Assert.True(_f.World.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 100f, out var hit));
        Assert.Same(fresh, hit.Collider);

        fresh.Transform.Position = new Vector3(5, 0, 1);
        _f.Steps();
        Assert.True(_f.World.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 100f, out hit));
        Assert.Equal("near", hit.Collider.Name);
    }

    [Fact]
    public void A_scaled_rotated_box_is_hit_on_its_scaled_face()
    {
        var wall = PhysicsFixture.Box("wall", new Vector3(3, 0, 0), Vector3.One, "wall");
        wall.Transform.LocalScale = new Vector3(1, 1, 4);
        wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        _f.Steps();

        // The box's local z (4 long) now lies along world x, so its near face is at x = 1.
        Assert.True(_f.World.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), 100f, out var hit));
        // Without the scale or without the turn the face would be at 3 - 0.5 = 2.5, so this
        // distance proves that both are applied.
        Assert.Equal(1f, hit.Distance, 3);
    }
}
