using System.Diagnostics.CodeAnalysis;

namespace Platform.Scene;

/// <summary>Liveness tests: a reference to a destroyed object or component counts as absent.</summary>
public static class ExistsExtensions
{
    /// <summary>True when the object is present and not destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>True when the component is present and neither it nor its object is destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] this Component? component) => component is not null && !component.IsDestroyed;
}
