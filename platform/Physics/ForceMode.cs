namespace Platform.Physics;

/// <summary>How <see cref="RigidBody.AddForce(System.Numerics.Vector3, ForceMode)"/> turns its vector into a change of velocity at the next physics step.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons applied over one step: Δv = F / mass · dt.</summary>
    Force,

    /// <summary>An acceleration applied over one step, whatever the mass: Δv = a · dt.</summary>
    Acceleration,

    /// <summary>An impulse applied at once: Δv = J / mass.</summary>
    Impulse,

    /// <summary>A change of velocity applied at once, whatever the mass: Δv = v.</summary>
    VelocityChange,
}
