namespace Platform.Physics;

/// <summary>A Jitter shape that belongs to one of our colliders, so tree queries and contact filters can find their way back.</summary>
internal interface IColliderShape
{
    /// <summary>The collider the shape was built for.</summary>
    Collider Owner { get; }

    /// <summary>Whether the shape was built as a trigger; triggers never make contacts.</summary>
    bool IsTrigger { get; }
}
