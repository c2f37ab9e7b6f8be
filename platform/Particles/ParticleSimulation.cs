using System.Numerics;

namespace Platform.Particles;

/// <summary>
/// Moves every active particle system of one engine once per frame, after animation has moved the emitters.
/// The window host draws the systems listed in <see cref="Systems"/>. A frame allocates nothing once the
/// systems' particle buffers have grown to their working size.
/// </summary>
public sealed class ParticleSimulation : IEngineSystem
{
    private readonly List<ParticleSystem> _systems = new(16);

    private ParticleSimulation()
    {
    }

    public int Order => SystemOrder.Particles;

    /// <summary>World acceleration that each system scales by its <see cref="ParticleSystem.gravityModifier"/>.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>The active and enabled systems, in no particular order.</summary>
    public IReadOnlyList<ParticleSystem> Systems => _systems;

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

    internal void Add(ParticleSystem system)
    {
        if (system.SimulationIndex >= 0)
        {
            return;
        }

        system.SimulationIndex = _systems.Count;
        _systems.Add(system);
    }

    internal void Remove(ParticleSystem system)
    {
        var index = system.SimulationIndex;
        if (index < 0)
        {
            return;
        }

        // Order does not matter, so the last system fills the gap.
        var last = _systems.Count - 1;
        var moved = _systems[last];
        _systems[index] = moved;
        moved.SimulationIndex = index;
        _systems.RemoveAt(last);
        system.SimulationIndex = -1;
    }
}
