using Raylib_cs;

namespace Platform.Desktop.Fonts;

/// <summary>Advances in ems of one loaded face, by codepoint, read once from its glyph table.</summary>
internal sealed unsafe class FaceMetrics
{
    private const int TableSize = 384;

    private readonly float[] _table = new float[TableSize];
    private readonly Dictionary<int, float> _others = new();
    private readonly float _missing;

    public FaceMetrics(Font font)
    {
        var scale = 1f / Math.Max(1, font.BaseSize);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            var advance = (glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width + 1f) * scale;
            if (glyph.Value >= 0 && glyph.Value < TableSize)
            {
                _table[glyph.Value] = advance;
            }
            else
            {
                _others[glyph.Value] = advance;
            }
        }

        // raylib draws a question mark for a codepoint the face lacks.
        _missing = _table['?'] > 0f ? _table['?'] : 0.5f;
    }

    public float Advance(int codepoint)
    {
        if (codepoint >= 0 && codepoint < TableSize)
        {
            var advance = _table[codepoint];
            return advance > 0f ? advance : _missing;
        }

        return _others.TryGetValue(codepoint, out var other) ? other : _missing;
    }
}
