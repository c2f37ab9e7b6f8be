using Platform.Scene;

namespace Quillon;

/// <summary>Shows a field in the editor without letting it be changed there.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class ReadOnlyAttribute : FieldDrawerAttribute
{
}
