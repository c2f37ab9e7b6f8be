namespace Platform.Particles;

/// <summary>Where particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From the system's origin, in directions within <see cref="ParticleSystem.coneAngle"/> of its local +z.</summary>
    Cone,

    /// <summary>From points inside a ball of <see cref="ParticleSystem.radius"/>, flying outwards from its centre.</summary>
    Sphere,
}
