namespace Platform.Data;

/// <summary>
/// Marks a class as an asset that scene data can declare once and share by reference (materials,
/// meshes, animation clips, sprites). The class needs a parameterless constructor; its stored
/// members are set from the data like a component's. Subclasses of a marked class are assets too.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class DataAssetAttribute : Attribute
{
    /// <summary>True when <paramref name="type"/> or one of its base classes carries the marker.</summary>
    public static bool IsAssetType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            if (t.IsDefined(typeof(DataAssetAttribute), false))
            {
                return true;
            }
        }

        return false;
    }
}
