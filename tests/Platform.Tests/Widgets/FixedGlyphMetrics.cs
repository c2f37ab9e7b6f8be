using Platform.UI;

namespace Platform.Tests.Widgets;

/// <summary>Every glyph one em wide (bold two), lines one em apart, so positions are easy to predict.</summary>
public sealed class FixedGlyphMetrics : IGlyphMetrics
{
    public float LineHeight => 1f;

    public float Advance(int codepoint, bool bold) => bold ? 2f : 1f;
}
