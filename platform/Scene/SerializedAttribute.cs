namespace Platform.Scene;

/// <summary>
/// Marks a non-public field or a property as part of a component's stored data: scene files can set
/// it and instances copy it. Public instance fields are stored without this marker.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class SerializedAttribute : Attribute
{
}
