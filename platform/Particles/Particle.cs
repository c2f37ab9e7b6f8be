using System.Numerics;
using Platform.Rendering;

namespace Platform.Particles;

/// <summary>
/// One live particle as the simulation leaves it after a frame. Position and velocity are in the system's
/// simulation space (see <see cref="ParticleSystem.ParticleToWorldMatrix"/>); size and colour already include
/// the over-lifetime changes.
/// </summary>
public struct Particle
{
    public Vector3 Position;

    /// <summary>Units per second in simulation space.</summary>
    public Vector3 Velocity;

    /// <summary>Seconds since the particle was emitted; it dies when this reaches <see cref="Lifetime"/>.</summary>
    public float Age;

    /// <summary>Seconds the particle lives.</summary>
    public float Lifetime;

    /// <summary>Current diameter in world units.</summary>
    public float Size;

    /// <summary>Current colour.</summary>
    public Color Color;

    /// <summary>Diameter when emitted.</summary>
    public float StartSize;

    /// <summary>Colour when emitted.</summary>
    public Color StartColor;

    /// <summary>Age over lifetime, 0 at emission and 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
