namespace Platform.UI;

/// <summary>
/// Glyph sizes guessed from the font size alone, for layout where no font is loaded (headless runs).
/// Close to a common sans-serif face: narrow for i, l and punctuation, wide for m and w, bold a little wider.
/// </summary>
public sealed class EstimatedGlyphMetrics : IGlyphMetrics
{
    /// <summary>The shared instance; it holds no state.</summary>
    public static EstimatedGlyphMetrics Instance { get; } = new();

    /// <inheritdoc/>
    public float LineHeight => 1.2f;

    /// <inheritdoc/>
    public float Advance(int codepoint, bool bold)
    {
        var advance = codepoint switch
        {
            ' ' => 0.32f,
            'i' or 'l' or 'j' or 'ı' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' => 0.28f,
            'm' or 'w' or 'M' or 'W' => 0.85f,
            >= 'A' and <= 'Z' => 0.68f,
            _ => 0.56f,
        };
        return bold ? advance * 1.08f : advance;
    }
}
