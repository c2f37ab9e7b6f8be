using Platform.Scene;

namespace Platform.Physics;

/// <summary>A physics shape on an object (placeholder until the physics layer lands).</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports contacts and never pushes.</summary>
    [Serialized]
    public bool IsTrigger { get; set; }
}
