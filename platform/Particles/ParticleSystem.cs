using System.Numerics;
using Platform.Collections;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scene;

namespace Platform.Particles;

/// <summary>
/// Emits, moves and retires particles at its object. A system plays in cycles of <see cref="duration"/> seconds,
/// emitting <see cref="rateOverTime"/> particles a second plus its <see cref="bursts"/>; a looping system starts
/// the next cycle at once, any other stops emitting at the end of its cycle and stops playing when its last
/// particle dies. Only an active and enabled system is simulated (by <see cref="ParticleSimulation"/>).
/// </summary>
/// <remarks>
/// Becoming active and enabled plays the system when <see cref="playOnAwake"/> is set (or when it was told to
/// play while inactive); becoming inactive or disabled stops it and clears its particles. Spread comes from
/// <see cref="GameRandom"/>, so seeding that repeats a run. Particles are kept in one buffer that grows to the
/// working count (at most <see cref="maxParticles"/>, all at once when it is enabled) and is then reused: a playing system allocates nothing per frame.
/// </remarks>
public sealed class ParticleSystem : Behaviour, ILiveSetMember
{
    private const float DegToRad = MathF.PI / 180f;
    private const float MinimumDuration = 1e-3f;

    /// <summary>Systems allowing more particles than this grow their buffer in play instead.</summary>
    private const int MaxBufferedAtStart = 4096;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _playing;
    private bool _emitting;
    private float _time;
    private float _emitDebt;
    private int _liveSetIndex = -1;

    /// <summary>Seconds in one cycle of emission.</summary>
    public float duration = 5f;

    /// <summary>Whether a new cycle starts when one ends.</summary>
    public bool looping = true;

    /// <summary>Play whenever the system becomes active and enabled.</summary>
    public bool playOnAwake = true;

    /// <summary>Seconds each particle lives.</summary>
    public float startLifetime = 5f;

    /// <summary>Speed at emission, units per second.</summary>
    public float startSpeed = 5f;

    /// <summary>Diameter at emission.</summary>
    public float startSize = 1f;

    /// <summary>Colour at emission.</summary>
    public Color startColor = Color.White;

    /// <summary>Scales the simulation's gravity for these particles; 0 lets them fly straight.</summary>
    public float gravityModifier;

    /// <summary>Particles emitted per second while emitting.</summary>
    public float rateOverTime = 10f;

    /// <summary>Particles emitted at once at set times of each cycle.</summary>
    public List<ParticleBurst> bursts = new();

    /// <summary>Where particles start and which way they fly.</summary>
    public ParticleShape shape = ParticleShape.Cone;

    /// <summary>Half-angle of the cone in degrees (0 shoots along +z, 90 a half-sphere).</summary>
    public float coneAngle = 25f;

    /// <summary>Radius of the sphere shape.</summary>
    public float radius = 1f;

    /// <summary>The most particles alive at once; emission beyond it is dropped.</summary>
    public int maxParticles = 1000;

    /// <summary>Whether particles move with the object (local) or stay where they were emitted (world).</summary>
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;

    /// <summary>Colour change over each particle's life.</summary>
    public ParticleColorOverLifetime colorOverLifetime = new();

    /// <summary>Size change over each particle's life.</summary>
    public ParticleSizeOverLifetime sizeOverLifetime = new();

    private enum TreeAction
    {
        Play,
        StopEmitting,
        StopAndClear,
    }

    /// <summary>Between <see cref="Play"/> and the stop: for a non-looping system, until its cycle ended and its last particle died.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Whether the system is producing new particles.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Emitting, or with particles still alive.</summary>
    public bool IsAlive => _emitting || _count > 0;

    /// <summary>Live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>The live particles, for drawing; valid until the next simulation step or emission.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Maps particle positions to world space: identity in world space, the object's local-to-world matrix in local space.</summary>
    public Matrix4x4 ParticleToWorldMatrix => simulationSpace == ParticleSimulationSpace.World ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;

    int ILiveSetMember.LiveSetIndex
    {
        get => _liveSetIndex;
        set => _liveSetIndex = value;
    }

    /// <summary>
    /// Starts a cycle from its beginning unless the system is already emitting; live particles are kept. With
    /// <paramref name="withChildren"/> every particle system below this object (active or not) is played too.
    /// </summary>
    public void Play(bool withChildren = true) => ApplyToObject(SceneObject, TreeAction.Play, withChildren);

    /// <summary>
    /// Stops emitting (and playing); <see cref="ParticleStopBehavior.StopEmittingAndClear"/> also removes the live
    /// particles now, <see cref="ParticleStopBehavior.StopEmitting"/> lets them live out their lifetimes.
    /// </summary>
    public void Stop(bool withChildren = true, ParticleStopBehavior stopBehavior = ParticleStopBehavior.StopEmittingAndClear) =>
        ApplyToObject(SceneObject, stopBehavior == ParticleStopBehavior.StopEmitting ? TreeAction.StopEmitting : TreeAction.StopAndClear, withChildren);

    /// <summary>Removes every live particle; whether the system plays is unchanged.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not (capped by <see cref="maxParticles"/>).</summary>
    public void Emit(int count)
    {
        if (count <= 0)
        {
            return;
        }

        EmitNow(count, SpawnFrame());
    }

    protected internal override void OnEnabled()
    {
        // The whole buffer at once, while the object is coming into play, rather than doubling over the first frames of its bursts.
        EnsureCapacity(Math.Min(Math.Max(maxParticles, 0), MaxBufferedAtStart));
        ParticleSimulation.Of(Engine!).Add(this);
        if (playOnAwake)
        {
            PlaySelf();
        }
    }

    protected internal override void OnDisabled()
    {
        Engine?.FindSystem<ParticleSimulation>()?.Remove(this);
        StopSelf(clear: true);
    }

    internal void Simulate(float dt, Vector3 worldGravity)
    {
        if (!(dt > 0f) || (_count == 0 && !_emitting))
        {
            return;
        }

        if (_count > 0)
        {
            Advance(dt, worldGravity);
        }

        if (_emitting)
        {
            EmitOverTime(dt);
        }

        if (_playing && !_emitting && _count == 0)
        {
            _playing = false;
        }
    }

    private static void ApplyToObject(SceneObject obj, TreeAction action, bool withChildren)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ParticleSystem system && !system.IsDestroyed)
            {
                switch (action)
                {
                    case TreeAction.Play:
                        system.PlaySelf();
                        break;
                    case TreeAction.StopEmitting:
                        system.StopSelf(clear: false);
                        break;
                    default:
                        system.StopSelf(clear: true);
                        break;
                }
            }
        }

        if (!withChildren)
        {
            return;
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            ApplyToObject(children[i].SceneObject, action, true);
        }
    }

    private void PlaySelf()
    {
        if (_emitting)
        {
            return;
        }

        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitDebt = 0f;
    }

    private void StopSelf(bool clear)
    {
        _playing = false;
        _emitting = false;
        if (clear)
        {
            _count = 0;
        }
    }

    private void Advance(float dt, Vector3 worldGravity)
    {
        var gravity = gravityModifier == 0f ? Vector3.Zero : GravityInSimulationSpace(worldGravity) * gravityModifier;
        var colorOver = colorOverLifetime;
        var sizeOver = sizeOverLifetime;
        var particles = _particles;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order carries no meaning, so the last live particle fills the gap.
                _count--;
                particles[i] = particles[_count];
                continue;
            }

            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            var t = p.Age / p.Lifetime;
            p.Size = sizeOver is { enabled: true } ? p.StartSize * float.Lerp(sizeOver.start, sizeOver.end, t) : p.StartSize;
            p.Color = colorOver is { enabled: true } ? p.StartColor * Color.Lerp(colorOver.start, colorOver.end, t) : p.StartColor;
            i++;
        }
    }

    private Vector3 GravityInSimulationSpace(Vector3 worldGravity)
    {
        if (simulationSpace == ParticleSimulationSpace.World)
        {
            return worldGravity;
        }

        var t = Transform;
        var local = Vector3.Transform(worldGravity, Quaternion.Conjugate(t.Rotation));
        var scale = t.LossyScale;
        return new Vector3(
            scale.X == 0f ? 0f : local.X / scale.X,
            scale.Y == 0f ? 0f : local.Y / scale.Y,
            scale.Z == 0f ? 0f : local.Z / scale.Z);
    }

    private void EmitOverTime(float dt)
    {
        var cycle = MathF.Max(duration, MinimumDuration);
        var frame = SpawnFrame();
        var remaining = dt;
        while (remaining > 0f)
        {
            var end = MathF.Min(_time + remaining, cycle);
            var span = end - _time;
            EmitBursts(_time, end, frame);

            _emitDebt += MathF.Max(rateOverTime, 0f) * span;
            if (_emitDebt >= 1f)
            {
                var whole = (int)_emitDebt;
                _emitDebt -= whole;
                EmitNow(whole, frame);
            }

            remaining -= span;
            _time = end;
            if (_time < cycle)
            {
                break;
            }

            if (!looping)
            {
                _emitting = false;
                break;
            }

            _time = 0f;
        }
    }

    private void EmitBursts(float from, float to, Matrix4x4 frame)
    {
        var list = bursts;
        for (var i = 0; i < list.Count; i++)
        {
            var burst = list[i];
            if (burst.time >= from && burst.time < to)
            {
                EmitNow(burst.count, frame);
            }
        }
    }

    /// <summary>The matrix that takes shape-local spawn points into simulation space.</summary>
    private Matrix4x4 SpawnFrame() => simulationSpace == ParticleSimulationSpace.World ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;

    private void EmitNow(int count, Matrix4x4 frame)
    {
        var room = Math.Max(maxParticles, 0) - _count;
        count = Math.Min(count, room);
        if (count <= 0)
        {
            return;
        }

        EnsureCapacity(_count + count);
        var world = simulationSpace == ParticleSimulationSpace.World;
        var rotation = world ? Transform.Rotation : Quaternion.Identity;
        var lifetime = MathF.Max(startLifetime, 1e-4f);
        for (var n = 0; n < count; n++)
        {
            SampleShape(out var position, out var direction);
            ref var p = ref _particles[_count++];
            p.Position = Vector3.Transform(position, frame);
            p.Velocity = Vector3.Transform(direction, rotation) * startSpeed;
            p.Age = 0f;
            p.Lifetime = lifetime;
            p.StartSize = startSize;
            p.StartColor = startColor;
            p.Size = sizeOverLifetime is { enabled: true } s ? startSize * s.start : startSize;
            p.Color = colorOverLifetime is { enabled: true } c ? startColor * c.start : startColor;
        }
    }

    private void SampleShape(out Vector3 position, out Vector3 direction)
    {
        if (shape == ParticleShape.Sphere)
        {
            var p = GameRandom.InsideUnitSphere;
            var length = p.Length();
            direction = length > 1e-6f ? p / length : GameRandom.OnUnitSphere;
            position = p * radius;
            return;
        }

        // Uniform over the spherical cap: cos(theta) is uniform between cos(angle) and 1.
        var cosMax = MathF.Cos(Math.Clamp(coneAngle, 0f, 180f) * DegToRad);
        var cos = GameRandom.Range(cosMax, 1f);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - (cos * cos)));
        var phi = GameRandom.Range(0f, 2f * MathF.PI);
        direction = new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), cos);
        position = Vector3.Zero;
    }

    private void EnsureCapacity(int needed)
    {
        if (needed <= _particles.Length)
        {
            return;
        }

        var size = Math.Max(16, _particles.Length * 2);
        while (size < needed)
        {
            size *= 2;
        }

        Array.Resize(ref _particles, Math.Min(size, Math.Max(needed, maxParticles)));
    }
}
