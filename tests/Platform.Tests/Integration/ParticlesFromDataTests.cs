using System.Numerics;
using Platform.Mathematics;
using Platform.Particles;
using Platform.Rendering;

namespace Platform.Tests.Integration;

/// <summary>A spark effect template with bursts, over-lifetime records and enum settings, copied into a scene and played.</summary>
public sealed class ParticlesFromDataTests : IDisposable
{
    private const float Dt = 1f / 60f;

    private readonly DataScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData("World", 0f)]
    [InlineData("Local", 5f)]
    public void A_played_copy_emits_its_bursts_from_a_ball_and_fades_them_as_the_data_says(string space, float carriedAlong)
    {
        GameRandom.Seed(7);
        _scene.Write("templates/sparks.json", $$"""
            { 'objects': [ { 'name': 'Sparks', 'components': [ { 'type': 'ParticleSystem', 'fields': {
                'duration': 1, 'looping': false, 'playOnAwake': false,
                'startLifetime': 0.5, 'startSpeed': 2, 'startSize': 0.2, 'startColor': '#FF8000',
                'rateOverTime': 0, 'gravityModifier': 0, 'maxParticles': 100,
                'bursts': [ { 'time': 0, 'count': 12 }, { 'time': 0.26, 'count': 5 } ],
                'shape': 'Sphere', 'radius': 0.5, 'simulationSpace': '{{space}}',
                'colorOverLifetime': { 'enabled': true, 'start': [1, 1, 1, 1], 'end': [1, 1, 1, 0] },
                'sizeOverLifetime': { 'enabled': true, 'end': 3 } } } ] } ] }
            """);
        var template = _scene.Library.LoadTemplate("templates/sparks.json");
        var sparks = _scene.Engine.Instantiate(template, new Vector3(10f, 0f, 0f), Quaternion.Identity);
        var system = sparks.GetComponent<ParticleSystem>()!;

        // Not playing on its own.
        _scene.Frames(3);
        Assert.False(system.IsPlaying);
        Assert.Equal(0, system.ParticleCount);

        // The first burst comes out at once, spread through the ball around the object rather than from one point.
        system.Play();
        _scene.Frames(1);
        Assert.Equal(12, system.ParticleCount);
        var spread = 0f;
        foreach (var p in system.Particles)
        {
            var offset = WorldPosition(system, p) - new Vector3(10f, 0f, 0f);
            Assert.True(offset.Length() <= 0.5f + 1e-4f, $"particle {offset} outside the ball");
            Assert.Equal(2f, p.Velocity.Length(), 1e-3f);
            spread = MathF.Max(spread, offset.Length());
        }

        Assert.True(spread > 0.1f, "every particle started at the centre");

        // The second burst only at its time in the cycle.
        _scene.Frames(14);
        Assert.Equal(12, system.ParticleCount);
        _scene.Frames(1);
        Assert.Equal(17, system.ParticleCount);

        // Moving the emitter carries local-space particles along and leaves world-space ones behind.
        var before = WorldPosition(system, system.Particles[0]);
        var velocity = Vector3.Transform(system.Particles[0].Velocity, ParticleRotation(system));
        sparks.Transform.Position += new Vector3(5f, 0f, 0f);
        _scene.Frames(3);
        var after = WorldPosition(system, system.Particles[0]);
        AssertClose(before + (velocity * 3f * Dt) + new Vector3(carriedAlong, 0f, 0f), after);

        // Eighteen frames old, six tenths of a 0.5 s life: a size ramp from 1x to 3x and a fade to clear.
        var oldest = system.Particles[0];
        foreach (var p in system.Particles)
        {
            if (p.Age > oldest.Age)
            {
                oldest = p;
            }
        }

        Assert.Equal(0.3f, oldest.Age, 1e-3f);
        Assert.Equal(0.2f * (1f + (2f * 0.6f)), oldest.Size, 1e-3f);
        Assert.Equal(new Color(1f, 128f / 255f, 0f, 0.4f), oldest.Color, static (a, b) =>
            MathF.Abs(a.R - b.R) < 1e-2f && MathF.Abs(a.G - b.G) < 1e-2f && MathF.Abs(a.B - b.B) < 1e-2f && MathF.Abs(a.A - b.A) < 1e-2f);

        // Done after its one cycle, once the last particle has died.
        _scene.Frames(50);
        Assert.False(system.IsPlaying);
        Assert.False(system.IsAlive);
        Assert.Equal(0, system.ParticleCount);
        Assert.Empty(_scene.Fixture.Capture.Entries);
    }

    private static Vector3 WorldPosition(ParticleSystem system, Particle p) => Vector3.Transform(p.Position, system.ParticleToWorldMatrix);

    private static Quaternion ParticleRotation(ParticleSystem system) =>
        Matrix4x4.Decompose(system.ParticleToWorldMatrix, out _, out var rotation, out _) ? rotation : Quaternion.Identity;

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
