using System.Numerics;
using Platform.Collections;

namespace Platform.Particles;

/// <summary>
/// Moves every active particle system of one engine once per frame, after animation has moved the emitters.
/// The window host draws the systems listed in <see cref="Systems"/>. A frame allocates nothing once the
/// systems' particle buffers have grown to their working size.
/// </summary>
public sealed class ParticleSimulation : IEngineSystem
{
    private readonly LiveSet<ParticleSystem> _systems = new(16);

    private ParticleSimulation()
    {
    }

    public int Order => SystemOrder.Particles;

    /// <summary>World acceleration that each system scales by its <see cref="ParticleSystem.gravityModifier"/>.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>The active and enabled systems, in no particular order.</summary>
    public IReadOnlyList<ParticleSystem> Systems => _systems.Items;

    /// <summary>The simulation of <paramref name="engine"/>, made on first use.</summary>
    public static ParticleSimulation Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSystem(static _ => new ParticleSimulation());
    }

    void IEngineSystem.OnFrame(float deltaTime)
    {
        var gravity = Gravity;
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].Simulate(deltaTime, gravity);
        }
    }

    internal void Add(ParticleSystem system) => _systems.Add(system);

    internal void Remove(ParticleSystem system) => _systems.Remove(system);
}
