using Platform.Scene;

namespace Platform.Tests.Core;

/// <summary>A field-drawer marker for the tests: a heading above the field.</summary>
public sealed class HeadingAttribute(string text) : FieldDrawerAttribute
{
    public string Text { get; } = text;
}
