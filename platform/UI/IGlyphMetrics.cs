namespace Platform.UI;

/// <summary>
/// Sizes of a font's glyphs in ems (multiples of the font size), so text can be laid out without
/// knowing how it is drawn. Implementations answer without allocating.
/// </summary>
public interface IGlyphMetrics
{
    /// <summary>Distance from one line's top to the next line's top.</summary>
    float LineHeight { get; }

    /// <summary>How far the pen moves after drawing <paramref name="codepoint"/> in the regular or bold weight.</summary>
    float Advance(int codepoint, bool bold);
}
