namespace Platform.Particles;

/// <summary>A number of particles emitted at once, <see cref="time"/> seconds into each cycle of a system.</summary>
[Serializable]
public sealed class ParticleBurst
{
    /// <summary>Seconds from the start of the cycle; a burst at or after the system's duration never fires.</summary>
    public float time;

    /// <summary>Particles emitted.</summary>
    public int count;
}
