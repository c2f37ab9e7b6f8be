namespace Platform.Scene;

/// <summary>
/// Maps references from an original hierarchy to its copy while an instance is built. References
/// that point outside the copied hierarchy map to themselves.
/// </summary>
public interface IReferenceMap
{
    /// <summary>The copy of <paramref name="original"/> when it lies inside the copied hierarchy, otherwise the original.</summary>
    T? Remap<T>(T? original) where T : class;

    /// <summary>Copies a stored value for the new instance: collections and data records are copied, references remapped.</summary>
    object? CloneValue(object? value);
}

/// <summary>
/// A stored value that knows how to copy itself into a new instance (for example an event whose
/// stored listeners name components of the copied hierarchy).
/// </summary>
public interface IInstanceCloneable
{
    /// <summary>Returns the copy that the new instance holds.</summary>
    object CloneForInstance(IReferenceMap map);
}
