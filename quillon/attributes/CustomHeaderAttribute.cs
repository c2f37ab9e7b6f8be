using Platform.Scene;

namespace Quillon;

/// <summary>Puts a heading above a field in the editor; a title heading starts a group of the fields that follow.</summary>
public sealed class CustomHeaderAttribute : FieldDrawerAttribute
{
    /// <summary>A plain heading (not a title).</summary>
    public CustomHeaderAttribute(string name)
        : this(name, false)
    {
    }

    public CustomHeaderAttribute(string name, bool isTitle)
    {
        Name = name;
        IsTitle = isTitle;
    }

    /// <summary>The heading's text.</summary>
    public string Name { get; }

    /// <summary>Whether the heading is drawn as a title.</summary>
    public bool IsTitle { get; }
}
