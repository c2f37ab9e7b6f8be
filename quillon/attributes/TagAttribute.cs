using Platform.Scene;

namespace Quillon;

/// <summary>Shows a text field in the editor as a picker of the project's tags.</summary>
public sealed class TagAttribute : FieldDrawerAttribute
{
}
