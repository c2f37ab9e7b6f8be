namespace Platform.Particles;

/// <summary>When enabled, multiplies a particle's start size by a blend from <see cref="start"/> to <see cref="end"/> over its life.</summary>
[Serializable]
public sealed class ParticleSizeOverLifetime
{
    public bool enabled;

    /// <summary>Multiplier at emission.</summary>
    public float start = 1f;

    /// <summary>Multiplier at death.</summary>
    public float end = 1f;
}
