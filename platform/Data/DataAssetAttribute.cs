namespace Platform.Data;

/// <summary>
/// Marks a class as an asset that scene data can declare once and share by reference (materials,
/// meshes, animation clips, sprites). The class needs a parameterless constructor; its stored
/// members are set from the data like a component's.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class DataAssetAttribute : Attribute
{
}
