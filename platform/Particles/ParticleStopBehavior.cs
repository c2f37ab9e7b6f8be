namespace Platform.Particles;

/// <summary>What stopping a particle system does to the particles already out.</summary>
public enum ParticleStopBehavior
{
    /// <summary>Stop emitting and remove every live particle at once.</summary>
    StopEmittingAndClear,

    /// <summary>Stop emitting; live particles finish their lifetimes.</summary>
    StopEmitting,
}
