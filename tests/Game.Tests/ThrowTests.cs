using System.Numerics;
using Platform.Physics;
using Platform.Scene;

namespace Game.Tests;

/// <summary>Letting go of a grabbed character: the mean drag becomes a throw, clamped and shaped by the level's tuning.</summary>
public sealed class ThrowTests
{
    private const float Step = 1f / 60f;

    // Samples (every entry of the ring), the level's power along y, and how the group travels:
    // sideways, forwards and how high it rises. Power (50, powerY, 50), clamp (5, 10, 10), no aim assist.
    [Theory]
    [InlineData(20f, 40f, 100f, 5f, 10f, 10f)] // forward clamped to 10, rise clamped to 10
    [InlineData(2f, 10f, 100f, 1f, 5f, 10f)]
    [InlineData(2f, 10f, 5f, 1f, 5f, 2.5495f)] // rise = |(1, 5)| · 5 / 10, under the clamp
    [InlineData(30f, 0f, 100f, 5f, 0f, 10f)] // sideways beyond the clamp moves exactly the clamp
    [InlineData(-30f, 0f, 100f, -5f, 0f, 10f)]
    [InlineData(4f, -40f, 100f, 2f, 0f, 10f)] // backwards: no z at all, sideways by the x part
    [InlineData(-6f, -40f, 100f, -3f, 0f, 10f)]
    public void The_group_travels_by_the_clamped_mean_drag(float sampleX, float sampleY, float powerY, float sideways, float forwards, float rise)
    {
        using var f = new GameFixture();
        var (group, _) = GrabAndTune(f, new Vector3(50f, powerY, 50f));
        var start = group.Transform.Position;

        var path = Throw(f, group, new Vector2(sampleX, sampleY), frames: 80);

        var highest = float.MinValue;
        foreach (var p in path)
        {
            highest = MathF.Max(highest, p.Y);
        }

        Assert.Equal(rise, highest - start.Y, 1e-3f);
        VectorAssert.Near(start + new Vector3(sideways, 0f, forwards), path[^1]);
        Assert.Equal("Throw", group.state);
    }

    [Fact]
    public void A_clamped_throw_rises_for_half_the_throw_time_and_pushes_the_hand_at_the_end()
    {
        using var f = new GameFixture();
        var (group, character) = GrabAndTune(f, new Vector3(50f, 100f, 50f));

        // The real hand shares a push with the ragdoll through its joints; a free body of the
        // hand's mass, standing in for it, shows the push itself.
        var probe = new SceneObject("Probe");
        probe.Transform.Position = new Vector3(-6f, 8f, 12f);
        probe.AddComponent<SphereCollider>().radius = 0.2f;
        var body = probe.AddComponent<RigidBody>();
        body.Mass = 4f;
        body.UseGravity = false;
        body.IsKinematic = true;
        character.sphere = body;
        var start = group.Transform.Position;

        Array.Fill(group.positions, new Vector2(20f, 40f));
        f.Release();

        // Rising: the hand stays held until the top, reached after half a second.
        var frames = 1;
        while (body.IsKinematic && frames < 60)
        {
            f.Frame();
            frames++;
        }

        Assert.InRange(frames * Step, 0.5f - (2 * Step), 0.5f + (2 * Step));
        Assert.Equal(start.Y + 10f, group.Transform.Position.Y, 1e-3f);

        // Falling back; the push comes once the group is down again.
        while (body.Velocity == Vector3.Zero && frames < 120)
        {
            f.Frame();
            frames++;
        }

        Assert.InRange(frames * Step, 1f - (2 * Step), 1f + (3 * Step));
        VectorAssert.Near(start + new Vector3(5f, 0f, 10f), group.Transform.Position);
        var push = body.Velocity * body.Mass / Step;
        Assert.Equal(12500f, push.X, 1f);
        Assert.Equal(-50000f, push.Y, 1f);
        Assert.Equal(25000f, push.Z, 1f);
    }

    // No samples, or a mean drag whose throw is shorter than the level's minimum power of 1.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1.2f, 1.2f)]
    [InlineData(0f, -1.9f)]
    public void Letting_go_after_too_weak_a_drag_throws_nothing(float sampleX, float sampleY)
    {
        using var f = new GameFixture();
        var (group, character) = GrabAndTune(f, new Vector3(50f, 100f, 50f));
        var start = group.Transform.Position;
        var haptics = f.Haptics().LightCount;

        var path = Throw(f, group, new Vector2(sampleX, sampleY), frames: 30);

        Assert.Equal("Catch", group.state);
        Assert.Equal(start, path[^1]);
        Assert.Equal(haptics, f.Haptics().LightCount);
        Assert.True(character.sphere.IsKinematic);
        foreach (var point in character.links)
        {
            Assert.False(point.GetComponent<Collider>()!.Enabled);
        }
    }

    [Fact]
    public void A_throw_lights_the_hands_and_a_second_release_without_a_grab_does_nothing()
    {
        using var f = new GameFixture();
        var (group, character) = GrabAndTune(f, new Vector3(50f, 100f, 50f));
        var start = group.Transform.Position;
        var haptics = f.Haptics().LightCount;

        Throw(f, group, new Vector2(20f, 40f), frames: 10);
        Assert.Equal(haptics + 1, f.Haptics().LightCount);
        foreach (var point in character.links)
        {
            Assert.True(point.GetComponent<Collider>()!.Enabled);
        }

        // A touch in the empty sky and a release: the group is already thrown.
        f.Tap(new Vector2(100f, 700f));
        f.Frames(80);

        Assert.Equal(haptics + 1, f.Haptics().LightCount);
        VectorAssert.Near(start + new Vector3(5f, 0f, 10f), group.Transform.Position);
    }

    /// <summary>Grabs the shown variant, clears the level's scenery and tunes the level (and the tuning sliders, which write back every frame).</summary>
    private static (SelectPlayer Group, Player Character) GrabAndTune(GameFixture f, Vector3 power)
    {
        var clamp = new Vector3(5f, 10f, 10f);
        var ui = f.Ui;
        var level = f.Game.level;
        f.WaitForGroup();
        ui.xSliderPower.value = power.X / 50f;
        ui.ySliderPower.value = power.Y / 50f;
        ui.zSliderPower.value = power.Z / 50f;
        ui.xSliderClamp.value = clamp.X / 50f;
        ui.ySliderClamp.value = clamp.Y / 50f;
        ui.zSliderClamp.value = clamp.Z / 50f;
        ui.xSliderEM.value = 0f;
        ui.zSliderEM.value = 0f;
        level.minPower = 1f;
        level.throwTime = 1f;
        f.Grab(1);

        // Nothing in the level may cut a throw short: these tests follow whole flights.
        level.Transform.Find("Scenery")!.SceneObject.SetActive(false);
        f.Frame();

        Assert.Equal(power, level.forcePower);
        Assert.Equal(clamp, level.throwClamp);
        Assert.Equal(Vector2.Zero, level.easyMod);
        var group = f.Game.currentSelectPlayer!;
        return (group, group.currentPlayer!);
    }

    /// <summary>Fills the drag ring with one sample, lets go, and lists the group's position after each frame.</summary>
    private static List<Vector3> Throw(GameFixture f, SelectPlayer group, Vector2 sample, int frames)
    {
        Array.Fill(group.positions, sample);
        f.Release();
        var path = new List<Vector3> { group.Transform.Position };
        for (var i = 0; i < frames; i++)
        {
            f.Frame();
            path.Add(group.Transform.Position);
        }

        return path;
    }
}
