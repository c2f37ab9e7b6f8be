namespace Platform.Particles;

/// <summary>Which space a system's particles live in.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>The system's own local space: live particles move along with the system's object.</summary>
    Local,

    /// <summary>World space: once emitted, particles stay where they are when the system's object moves.</summary>
    World,
}
