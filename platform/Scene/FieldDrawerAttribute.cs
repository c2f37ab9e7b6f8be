namespace Platform.Scene;

/// <summary>
/// Base of the markers that tell an editor's field drawers how to show a stored field (a heading
/// above it, a clamp, a read-only display and the like). The markers carry data only: the running
/// game, the scene loader and instancing never read them, so marking a field changes nothing about
/// how it is stored or copied.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public abstract class FieldDrawerAttribute : Attribute
{
}
