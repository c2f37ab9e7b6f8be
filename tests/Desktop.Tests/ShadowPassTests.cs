using System.Numerics;
using Platform.Desktop;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tests.Core;

namespace Desktop.Tests;

/// <summary>
/// Where the soft shadows fall, and when a body's ray down is cast again. The scene: a ground whose top is at
/// height 0, a raised block whose top is at 1 over x from 2 to 4, and a kinematic platform whose top is at 0.5
/// over x from -4 to -2; every body floats without gravity.
/// </summary>
public sealed class ShadowPassTests : IDisposable
{
    private static readonly Vector3 s_boxExtents = new(0.4f, 0.4f, 0.2f);

    private readonly EngineFixture _f = new();
    private readonly PhysicsWorld _physics;
    private readonly BoxCollider _platform;

    public ShadowPassTests()
    {
        _physics = PhysicsWorld.Of(_f.Engine);
        Block("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        Block("Raised", new Vector3(3f, 0.5f, 0f), new Vector3(2f, 1f, 2f));
        _platform = Block("Platform", new Vector3(-3f, 0.25f, 0f), new Vector3(2f, 0.5f, 2f));
        var body = _platform.SceneObject.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
    }

    public void Dispose() => _f.Dispose();

    // Height above the surface h, so fade = 1 - h / 8: radius = 0.6 * max(x, z) extent + 0.08 h, alpha = 0.45 fade².
    public static TheoryData<float, float, float, float> Placements => new()
    {
        // body height, surface height, expected radius, expected alpha
        { 2f, 0f, 0.24f + 0.16f, 0.45f * 0.75f * 0.75f },
        { 1.5f, 1f, 0.24f + 0.04f, 0.45f * 0.9375f * 0.9375f },
        { 0f, 0f, 0.24f, 0.45f },
        { 7f, 0f, 0.24f + 0.56f, 0.45f * 0.125f * 0.125f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_shadow_lies_flat_under_the_body_wider_and_fainter_the_higher_it_is(float bodyHeight, float surfaceHeight, float radius, float alpha)
    {
        Assert.True(ShadowSpot.TryPlace(new Vector3(1.5f, bodyHeight, -2f), s_boxExtents, surfaceHeight, Vector3.UnitY, out var spot));

        AssertClose(new Vector3(1.5f, surfaceHeight + 0.01f, -2f), spot.Centre, "centre");
        Assert.Equal(radius, spot.Radius, 5);
        Assert.Equal(alpha, spot.Alpha, 5);
    }

    [Theory]
    [InlineData(Renderer3D.ShadowReach, 0f)]
    [InlineData(Renderer3D.ShadowReach + 1.5f, 1f)]
    [InlineData(0.5f, 1f)]
    public void No_shadow_falls_from_the_reach_up_or_onto_a_surface_above_the_body(float bodyHeight, float surfaceHeight) =>
        Assert.False(ShadowSpot.TryPlace(new Vector3(0f, bodyHeight, 0f), s_boxExtents, surfaceHeight, Vector3.UnitY, out _));

    // Moving bodies stacked under the caster, one per unit of height, then the caster above them.
    public static TheoryData<float, int, float?> Surfaces => new()
    {
        // x of the caster, moving bodies stacked below it, height of the surface its shadow is on (none: no shadow)
        { 0f, 0, 0f },
        { 3f, 0, 1f },
        { -3f, 0, 0.5f },
        { 0f, 1, 0f },
        { 3f, 3, 1f },
        { 0f, 4, null },
    };

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void The_shadow_falls_on_the_first_surface_below_past_at_most_three_moving_bodies(float x, int stacked, float? surface)
    {
        for (var i = 0; i < stacked; i++)
        {
            Caster(new Vector3(x, 1.5f + i, 0f));
        }

        var top = Caster(new Vector3(x, 1.5f + stacked, 0f));
        _f.Frame();
        var pass = new ShadowPass();
        pass.Find([top], _physics);

        if (surface is not { } height)
        {
            Assert.Empty(pass.Spots.ToArray());
            return;
        }

        var spot = Assert.Single(pass.Spots.ToArray());
        AssertClose(new Vector3(x, height + 0.01f, 0f), spot.Centre, "centre");
    }

    [Fact]
    public void A_body_that_stays_put_or_moves_a_hair_keeps_its_ray_and_its_shadow_follows_it()
    {
        var caster = Caster(new Vector3(0f, 2f, 0f));
        _f.Frame();
        var pass = new ShadowPass();
        pass.Find([caster], _physics);
        Assert.Equal(1, pass.RaysCast);

        // A fresh pass refreshes the first caster on its eighth frame only; these are its second and third.
        pass.Find([caster], _physics);
        Assert.Equal(0, pass.RaysCast);

        caster.Transform.Position = new Vector3(0.012f, 2.01f, -0.01f);
        pass.Find([caster], _physics);
        Assert.Equal(0, pass.RaysCast);
        var spot = Assert.Single(pass.Spots.ToArray());
        AssertClose(new Vector3(0.012f, 0.01f, -0.01f), spot.Centre, "centre");
        Assert.Equal(0.24f + (2.01f * 0.08f), spot.Radius, 5);
    }

    [Fact]
    public void A_body_that_moved_further_casts_again_and_finds_the_surface_under_it_now()
    {
        var caster = Caster(new Vector3(1.5f, 3f, 0f));
        _f.Frame();
        var pass = new ShadowPass();
        pass.Find([caster], _physics);

        caster.Transform.Position = new Vector3(2.2f, 3f, 0f);
        _f.Frame();
        pass.Find([caster], _physics);

        Assert.Equal(1, pass.RaysCast);
        AssertClose(new Vector3(2.2f, 1.01f, 0f), Assert.Single(pass.Spots.ToArray()).Centre, "centre");
    }

    [Fact]
    public void A_surface_that_moved_or_was_switched_off_is_looked_for_again_at_once()
    {
        var caster = Caster(new Vector3(-3f, 2f, 0f));
        _f.Frame();
        var pass = new ShadowPass();
        pass.Find([caster], _physics);

        _platform.Transform.Position = new Vector3(-3f, 0f, 0f);
        _f.Frame();
        pass.Find([caster], _physics);
        Assert.Equal(1, pass.RaysCast);
        AssertClose(new Vector3(-3f, 0.26f, 0f), Assert.Single(pass.Spots.ToArray()).Centre, "on the lowered platform");

        _platform.Enabled = false;
        _f.Frame();
        pass.Find([caster], _physics);
        Assert.Equal(1, pass.RaysCast);
        AssertClose(new Vector3(-3f, 0.01f, 0f), Assert.Single(pass.Spots.ToArray()).Centre, "on the ground");
    }

    [Fact]
    public void Still_bodies_are_cast_again_in_turns_each_once_every_refresh_period()
    {
        var casters = new MeshRenderer[2 * ShadowPass.RefreshFrames];
        for (var i = 0; i < casters.Length; i++)
        {
            casters[i] = Caster(new Vector3(i * 0.5f, 2f, 5f));
        }

        _f.Frame();
        var pass = new ShadowPass();
        pass.Find(casters, _physics);
        Assert.Equal(casters.Length, pass.RaysCast);

        // Each ray meets the ground at once, so a caster cast again costs one ray.
        for (var frame = 0; frame < ShadowPass.RefreshFrames; frame++)
        {
            pass.Find(casters, _physics);
            Assert.Equal(2, pass.RaysCast);
            Assert.Equal(casters.Length, pass.Spots.Length);
        }
    }

    private static BoxCollider Block(string name, Vector3 position, Vector3 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>A floating moving box 0.4 × 0.4 × 0.2 that shows its shape, as a ragdoll's part does.</summary>
    private static MeshRenderer Caster(Vector3 position)
    {
        var box = Block("Caster", position, s_boxExtents);
        var body = box.SceneObject.AddComponent<RigidBody>();
        body.UseGravity = false;
        var renderer = box.SceneObject.AddComponent<MeshRenderer>();
        renderer.mesh = PrimitiveMesh.Box;
        renderer.size = s_boxExtents;
        return renderer;
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, got {actual}.");
}
