namespace Platform.UI;

/// <summary>
/// One character placed by a <see cref="TextLayout"/>: where its cell's top-left corner goes, in
/// pixels from the top-left corner of the text rectangle (x right, y down, as lines flow).
/// </summary>
public readonly struct PlacedGlyph
{
    public PlacedGlyph(int codepoint, float x, float y, bool bold)
    {
        Codepoint = codepoint;
        X = x;
        Y = y;
        Bold = bold;
    }

    public int Codepoint { get; }

    /// <summary>Left edge of the glyph's cell.</summary>
    public float X { get; }

    /// <summary>Top of the glyph's line.</summary>
    public float Y { get; }

    public bool Bold { get; }
}
