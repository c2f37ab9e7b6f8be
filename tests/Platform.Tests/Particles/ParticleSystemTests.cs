/*
 * Checks how a ParticleSystem emits, plays, moves and blends its particles by stepping an engine
 * fixture in fixed frames of an eighth of a second. xUnit builds a new instance of the class for
 * each test, so each one gets its own fixture and a freshly seeded GameRandom. MakeSystem
 * configures a system before its object becomes active, Run turns seconds into whole frames, and
 * the tests then read counts, flags and particles. Most expected counts rest on the defaults in
 * MakeSystem: 8 particles per second is one per frame, each living one second.
 */
using System.Numerics;
using Platform.Mathematics;
using Platform.Particles;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tests.Core;

namespace Platform.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    // A binary fraction, so emission counts and ages add up exactly.
    private const float Step = 0.125f;

    private readonly EngineFixture _f = new();

    /// <summary>
    /// Field initializers run before the constructor body, so the seed is set after the fixture is
    /// built and random numbers drawn while building it cannot shift the sequence.
    /// </summary>
    public ParticleSystemTests() => GameRandom.Seed(1234);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The object is switched off before the component is added, so setup runs before the first
    /// activation. That order matters because playOnAwake acts on activation: a system added to an
    /// active object could start with the wrong settings. Settings not assigned here, looping among
    /// them, keep the component's own defaults. With active false the object is returned still
    /// switched off.
    /// </summary>
    private static ParticleSystem MakeSystem(string name = "fx", bool active = true, Action<ParticleSystem>? setup = null)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var system = obj.AddComponent<ParticleSystem>();
        system.playOnAwake = true;
        system.startLifetime = 1f;
        system.rateOverTime = 8f;
        setup?.Invoke(system);
        obj.SetActive(active);
        return system;
    }

    /// <summary>
    /// Rounds to the nearest whole frame, so a time that is no multiple of Step is not run exactly;
    /// 0.625 s gives 5 frames, and 0 gives none.
    /// </summary>
    private void Run(float seconds)
    {
        var frames = (int)MathF.Round(seconds / Step);
        _f.Frames(frames, Step);
    }

    [Fact]
    public void Emission_over_time_gives_the_rate_per_second_and_keeps_up_to_the_lifetime()
    {
        // The lifetime outlasts the two seconds run, so no particle dies and the count is purely
        // what was emitted: 8 frames give 8, 16 give 16.
        var system = MakeSystem(setup: s => s.startLifetime = 10f);

        Run(1f);
        Assert.Equal(8, system.ParticleCount);
        Run(1f);
        Assert.Equal(16, system.ParticleCount);
    }

    [Fact]
    public void Stop_and_clear_leaves_no_particles_at_once_and_emits_no_more()
    {
        var system = MakeSystem();
        Run(0.5f);
        Assert.True(system.ParticleCount > 0);

        system.Stop();

        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
        Assert.False(system.IsEmitting);
        Assert.False(system.IsAlive);
        Run(1f);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void Stop_emitting_lets_the_live_particles_die_out_over_their_lifetime()
    {
        var system = MakeSystem();
        Run(1f);
        var count = system.ParticleCount;
        Assert.True(count > 4, $"count {count}");

        // The plain Stop() clears the particles, so the behaviour has to be named here to keep
        // them alive.
        system.Stop(stopBehavior: ParticleStopBehavior.StopEmitting);
        Assert.Equal(count, system.ParticleCount);
        Assert.True(system.IsAlive);
        Assert.False(system.IsEmitting);

        // Eight frames make up the one-second lifetime, so even the youngest particle is gone at
        // the end. Comparing with the previous frame's count catches any late emission that a
        // check at the end would miss.
        for (var frame = 0; frame < 8; frame++)
        {
            _f.Frame(Step);
            Assert.True(system.ParticleCount <= count, $"the count rose from {count} to {system.ParticleCount}");
            count = system.ParticleCount;
        }

        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsAlive);
        Run(1f);
        Assert.Equal(0, system.ParticleCount);
    }

    /// <summary>
    /// A burst belongs to the frame that starts at or before its time and ends after it. At 0.5 s
    /// the burst is still waiting when exactly 0.5 s has run, and fires in the next frame, by 0.625
    /// s. One at 0.9 s falls in the frame from 0.875 to 1. One at 1 s equals the duration, so the
    /// single cycle ends before it can fire.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0)]
    [InlineData(0f, Step, 30)]
    [InlineData(0.5f, 0.5f, 0)]
    [InlineData(0.5f, 0.625f, 30)]
    [InlineData(0.9f, 2f, 30)]
    [InlineData(1f, 2f, 0)]
    public void A_burst_fires_its_count_once_its_time_in_the_cycle_has_passed(float burstTime, float elapsed, int expected)
    {
        var system = MakeSystem(setup: s =>
        {
            s.rateOverTime = 0f;
            s.duration = 1f;
            s.looping = false;
            s.startLifetime = 10f;
            s.bursts.Add(new ParticleBurst { time = burstTime, count = 30 });
        });

        Run(elapsed);

        Assert.Equal(expected, system.ParticleCount);
    }

    [Fact]
    public void A_looping_system_fires_its_bursts_in_every_cycle()
    {
        var system = MakeSystem(setup: s =>
        {
            s.rateOverTime = 0f;
            s.duration = 1f;
            s.startLifetime = 10f;
            s.bursts.Add(new ParticleBurst { time = 0.25f, count = 5 });
        });

        // Cycles of one second put bursts at 0.25, 1.25 and 2.25 s, so 2.5 s holds three of them,
        // 15 particles in all. The ten-second lifetime keeps the first ones alive to be counted.
        Run(2.5f);

        Assert.Equal(15, system.ParticleCount);
        Assert.True(system.IsEmitting);
    }

    [Fact]
    public void A_one_shot_system_stops_emitting_at_its_duration_and_stops_playing_when_its_last_particle_dies()
    {
        var system = MakeSystem(setup: s =>
        {
            s.duration = 0.5f;
            s.looping = false;
        });

        // Emission ends after 4 frames with 4 particles, but the system counts as playing while
        // any of them lives. The last one dies within the following second.
        Run(0.5f);
        Assert.False(system.IsEmitting);
        Assert.True(system.IsPlaying);
        Assert.Equal(4, system.ParticleCount);

        Run(1f);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);

        // Playing again after the end must start the cycle from zero; with the old time kept, the
        // half-second duration would already be over and nothing would be emitted.
        system.Play();
        Run(0.25f);
        Assert.Equal(2, system.ParticleCount);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Activation_plays_the_system_when_play_on_awake_is_set(bool playOnAwake, bool plays)
    {
        // The first half second runs with the object still inactive, which shows that playOnAwake
        // does nothing until activation.
        var system = MakeSystem(active: false, setup: s => s.playOnAwake = playOnAwake);
        Run(0.5f);
        Assert.False(system.IsPlaying);
        Assert.Equal(0, system.ParticleCount);

        system.SceneObject.SetActive(true);
        Run(0.5f);

        Assert.Equal(plays, system.IsPlaying);
        Assert.Equal(plays ? 4 : 0, system.ParticleCount);
    }

    [Fact]
    public void A_system_on_an_inactive_object_does_not_simulate()
    {
        var system = MakeSystem(active: false, setup: s => s.playOnAwake = false);
        // Play and Emit both work on an inactive object: the particles exist at once, but no frame
        // ages them and the rate adds none.
        system.Play();
        system.Emit(3);

        Run(2f);

        Assert.Equal(3, system.ParticleCount);
        foreach (var p in system.Particles)
        {
            Assert.Equal(0f, p.Age);
        }

        system.SceneObject.SetActive(true);
        Run(0.5f);
        // The three emitted by hand survive activation and are only half a second old, and the
        // earlier Play now takes effect with 4 more from the rate. playOnAwake is off, so
        // activation itself did not start the system.
        Assert.Equal(3 + 4, system.ParticleCount);
    }

    [Fact]
    public void Deactivating_a_playing_system_stops_it_and_clears_its_particles()
    {
        var system = MakeSystem(setup: s => s.playOnAwake = false);
        system.Play();
        Run(0.5f);

        system.SceneObject.SetActive(false);

        // No frame runs between the deactivation and these checks, so stopping and clearing must
        // happen within SetActive itself.
        Assert.False(system.IsPlaying);
        Assert.Equal(0, system.ParticleCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Play_and_stop_reach_the_systems_below_only_with_children(bool withChildren)
    {
        var root = MakeSystem("root", setup: s => s.playOnAwake = false);
        var child = MakeSystem("child", setup: s => s.playOnAwake = false);
        // The third level shows that the calls go down the whole hierarchy, not just to direct
        // children.
        var grandchild = MakeSystem("grandchild", setup: s => s.playOnAwake = false);
        child.Transform.SetParent(root.Transform);
        grandchild.Transform.SetParent(child.Transform);

        root.Play(withChildren);
        Assert.True(root.IsPlaying);
        Assert.Equal(withChildren, child.IsPlaying);
        Assert.Equal(withChildren, grandchild.IsPlaying);

        // Starts the lower systems in both cases, so that Stop meets playing systems whether or
        // not it is meant to reach them. Left alone, the grandchild has 4 particles after half a
        // second.
        child.Play(false);
        grandchild.Play(false);
        Run(0.5f);
        root.Stop(withChildren);

        Assert.False(root.IsPlaying);
        Assert.Equal(!withChildren, child.IsPlaying);
        Assert.Equal(!withChildren, grandchild.IsPlaying);
        Assert.Equal(withChildren ? 0 : 4, grandchild.ParticleCount);
    }

    [Fact]
    public void Emission_beyond_the_maximum_is_dropped()
    {
        var system = MakeSystem(setup: s =>
        {
            s.maxParticles = 20;
            s.startLifetime = 100f;
            s.rateOverTime = 0f;
        });

        system.Emit(15);
        // Only 5 of these 15 fit under the limit of 20; the call fills the remaining room instead
        // of being refused as a whole.
        system.Emit(15);

        Assert.Equal(20, system.ParticleCount);
    }

    [Fact]
    public void Gravity_pulls_local_particles_down_in_the_world_however_the_emitter_is_turned()
    {
        var system = MakeSystem(setup: s =>
        {
            s.playOnAwake = false;
            s.startSpeed = 0f;
            s.startLifetime = 10f;
            s.gravityModifier = 2f;
            s.simulationSpace = ParticleSimulationSpace.Local;
        });
        // With the emitter on its side, its local down points sideways in the world, so gravity
        // applied without turning it into local space would move the particle along X.
        system.Transform.EulerAngles = new Vector3(0f, 0f, 90f);
        system.Emit(1);

        Run(1f);

        // Position is in the system's simulation space, and this matrix takes it to the world in
        // either space.
        var world = Vector3.Transform(system.Particles[0].Position, system.ParticleToWorldMatrix);
        var start = system.Transform.Position;

        // Semi-implicit steps of 1/8 s fall 9/16 g t^2 rather than g t^2 / 2.
        var expectedDrop = 2f * 9.81f * 0.5625f;
        // Velocity changes before position in each step, so the eight steps fall 1 + 2 + ... + 8 =
        // 36 units of g/64, which is 0.5625 g. Doubled by the modifier, that is about 11.04.
        Assert.Equal(start.Y - expectedDrop, world.Y, 1e-3f);
        Assert.Equal(start.X, world.X, 1e-3f);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    [InlineData(ParticleSimulationSpace.Local, 5f)]
    public void World_particles_stay_behind_when_the_emitter_moves_and_local_ones_follow(ParticleSimulationSpace space, float expectedX)
    {
        var system = MakeSystem(setup: s =>
        {
            s.playOnAwake = false;
            s.startSpeed = 0f;
            s.simulationSpace = space;
        });
        // Emitted before the move and without speed, so any change in X can come only from the
        // emitter.
        system.Emit(1);

        system.Transform.Position = new Vector3(5f, 0f, 0f);
        _f.Frame(Step);

        var world = Vector3.Transform(system.Particles[0].Position, system.ParticleToWorldMatrix);
        Assert.Equal(expectedX, world.X, 1e-4f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(90f)]
    public void Cone_particles_fly_within_the_cone_around_the_emitters_forward(float angle)
    {
        var system = MakeSystem(setup: s =>
        {
            s.playOnAwake = false;
            s.coneAngle = angle;
            s.simulationSpace = ParticleSimulationSpace.World;
        });
        // Turned away from the default direction, so a cone that ignored the emitter's rotation
        // would fail.
        system.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
        var forward = system.Transform.Forward;

        system.Emit(200);

        var widest = 0f;
        foreach (var p in system.Particles)
        {
            Assert.Equal(system.startSpeed, p.Velocity.Length(), 1e-3f);
            // Rounding can push the dot product of two unit vectors just past 1, where Acos
            // returns NaN. Acos is also steep near 1, which is why the limit below allows 0.05
            // degrees.
            var cos = Math.Clamp(Vector3.Dot(Vector3.Normalize(p.Velocity), forward), -1f, 1f);
            widest = MathF.Max(widest, MathF.Acos(cos) * 180f / MathF.PI);
        }

        Assert.True(widest <= angle + 0.05f, $"a particle flew {widest} degrees off the axis");
        if (angle > 0f)
        {
            // The lower bound shows that the directions fill the cone rather than bunch around its
            // axis. At angle 0 there is no spread to ask for.
            Assert.True(widest > angle * 0.8f, $"the widest of 200 was only {widest} degrees of {angle}");
        }
    }

    [Fact]
    public void Sphere_particles_start_inside_the_radius_and_fly_outwards()
    {
        var system = MakeSystem(setup: s =>
        {
            s.playOnAwake = false;
            s.shape = ParticleShape.Sphere;
            s.radius = 2f;
        });

        system.Emit(200);

        foreach (var p in system.Particles)
        {
            Assert.True(p.Position.Length() <= 2f + 1e-4f, $"started at {p.Position}");
            // The emitter sits unturned at the origin, so a position is also the offset from the
            // centre. Zero is allowed for a particle that starts right at the centre.
            Assert.True(Vector3.Dot(p.Position, p.Velocity) >= 0f, $"flies inwards: {p.Position} {p.Velocity}");
        }
    }

    [Fact]
    public void Colour_and_size_follow_their_over_lifetime_blends()
    {
        var system = MakeSystem(setup: s =>
        {
            s.playOnAwake = false;
            s.startLifetime = 1f;
            s.startSize = 2f;
            s.startColor = new Color(1f, 1f, 1f, 1f);
            s.sizeOverLifetime = new ParticleSizeOverLifetime { enabled = true, start = 1f, end = 0f };
            s.colorOverLifetime = new ParticleColorOverLifetime { enabled = true, start = Color.White, end = new Color(1f, 0f, 0f, 0f) };
        });
        system.Emit(1);
        Assert.Equal(2f, system.Particles[0].Size);

        Run(0.5f);

        var p = system.Particles[0];
        // Half the lifetime has passed, so the size factor is 0.5 and 2 becomes 1, while the white
        // start colour is multiplied by the midpoint of the blend.
        Assert.Equal(0.5f, p.NormalizedAge);
        Assert.Equal(1f, p.Size);
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 0.5f), p.Color);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        Vector3[] Velocities()
        {
            // Seeding inside the function restarts the sequence for each call; otherwise the
            // second system would draw the numbers after the first one's. The wide cone makes the
            // velocities depend on those numbers.
            GameRandom.Seed(99);
            var system = MakeSystem(setup: s =>
            {
                s.playOnAwake = false;
                s.coneAngle = 45f;
            });
            system.Emit(10);
            var result = new Vector3[system.ParticleCount];
            for (var i = 0; i < result.Length; i++)
            {
                result[i] = system.Particles[i].Velocity;
            }

            return result;
        }

        Assert.Equal(Velocities(), Velocities());
    }

    [Fact]
    public void A_playing_system_allocates_nothing_per_frame_once_warm()
    {
        var system = MakeSystem(setup: s =>
        {
            s.rateOverTime = 200f;
            s.gravityModifier = 1f;
            s.bursts.Add(new ParticleBurst { time = 0.5f, count = 50 });
            s.duration = 1f;
            s.colorOverLifetime.enabled = true;
            s.sizeOverLifetime.enabled = true;
        });
        // Three seconds cover three burst cycles and outlast the lifetime, so storage has grown to
        // its peak and the code paths have run before measuring starts.
        Run(3f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(3f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against a hollow pass, since a system that emitted nothing would allocate nothing
        // either.
        Assert.True(system.ParticleCount > 100);
        Assert.Equal(0, allocated);
    }
}
