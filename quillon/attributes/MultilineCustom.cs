using Platform.Scene;

namespace Quillon;

/// <summary>Shows a text field as a box of several lines in the editor.</summary>
public sealed class MultilineCustom : FieldDrawerAttribute
{
    public MultilineCustom(int lines = 3) => Lines = lines;

    /// <summary>The number of text lines shown.</summary>
    public int Lines { get; }
}
