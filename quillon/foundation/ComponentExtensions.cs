using Platform.Scene;

namespace Quillon;

/// <summary>Components got from an object, added when it has none.</summary>
public static class ComponentExtensions
{
    /// <summary>The object's first component of type T, or a new one added to it when it has none.</summary>
    public static T AddIfNotExists<T>(this SceneObject cp) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(cp);
        return cp.GetComponent<T>() ?? cp.AddComponent<T>();
    }

    /// <summary>The same on the object <paramref name="cp"/> belongs to.</summary>
    public static T AddIfNotExists<T>(this Component cp) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(cp);
        return cp.SceneObject.AddIfNotExists<T>();
    }
}
