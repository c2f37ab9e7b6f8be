using Platform.Rendering;

namespace Platform.Particles;

/// <summary>When enabled, multiplies a particle's start colour by a blend from <see cref="start"/> to <see cref="end"/> over its life.</summary>
[Serializable]
public sealed class ParticleColorOverLifetime
{
    public bool enabled;

    /// <summary>Multiplier at emission.</summary>
    public Color start = Color.White;

    /// <summary>Multiplier at death.</summary>
    public Color end = Color.White;
}
