using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Places the characters of text runs in a rectangle: lines break at line feeds and, when wrapping,
/// before a word that would cross the right edge (a word longer than the line is broken between
/// characters); spaces at the end of a line hang past the edge and do not count for alignment.
/// Positions are pixels from the rectangle's top-left corner, y down. One instance is reused for
/// every build, so a build allocates nothing once its lists have grown.
/// </summary>
public sealed class TextLayout
{
    private readonly List<PlacedGlyph> _glyphs = new(64);
    private readonly List<float> _advances = new(64);
    private readonly List<(int Start, int End, float Width)> _lines = new(4);
    private int _lineStart;

    /// <summary>The characters of the last build, line by line; line feeds are not included.</summary>
    public IReadOnlyList<PlacedGlyph> Glyphs => _glyphs;

    /// <summary>Lines of the last build; 0 for empty text.</summary>
    public int LineCount => _lines.Count;

    /// <summary>Width of the widest line and height of all lines of the last build, in pixels.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>
    /// Lays out <paramref name="runs"/> at <paramref name="fontSize"/> pixels in a rectangle of
    /// <paramref name="width"/> by <paramref name="height"/> pixels. Without <paramref name="wrap"/>
    /// (or with a width of 0 or less) only line feeds break lines.
    /// </summary>
    public void Build(
        IReadOnlyList<TextRun> runs,
        float fontSize,
        float width,
        float height,
        bool wrap,
        TextAnchor alignment,
        bool boldAll,
        IGlyphMetrics metrics)
    {
        ArgumentNullException.ThrowIfNull(runs);
        ArgumentNullException.ThrowIfNull(metrics);
        _glyphs.Clear();
        _advances.Clear();
        _lines.Clear();
        _lineStart = 0;
        var wraps = wrap && width > 0f;
        var x = 0f;
        var lastSpace = -1;
        var any = false;

        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var bold = boldAll || run.Bold;
            foreach (var rune in run.Text.EnumerateRunes())
            {
                any = true;
                var codepoint = rune.Value;
                if (codepoint == '\n')
                {
                    EndLine(_glyphs.Count);
                    x = 0f;
                    lastSpace = -1;
                    continue;
                }

                if (codepoint == '\r')
                {
                    continue;
                }

                var advance = metrics.Advance(codepoint, bold) * fontSize;
                if (wraps && codepoint != ' ' && x + advance > width + 0.001f && _glyphs.Count > _lineStart)
                {
                    if (lastSpace >= _lineStart)
                    {
                        // Carry the word begun after the last space over to the next line.
                        var carried = lastSpace + 1;
                        EndLine(carried);
                        var shift = carried < _glyphs.Count ? _glyphs[carried].X : x;
                        for (var i = carried; i < _glyphs.Count; i++)
                        {
                            var g = _glyphs[i];
                            _glyphs[i] = new PlacedGlyph(g.Codepoint, g.X - shift, 0f, g.Bold);
                        }

                        x -= shift;
                    }
                    else
                    {
                        EndLine(_glyphs.Count);
                        x = 0f;
                    }

                    lastSpace = -1;
                }

                if (codepoint == ' ')
                {
                    lastSpace = _glyphs.Count;
                }

                _glyphs.Add(new PlacedGlyph(codepoint, x, 0f, bold));
                _advances.Add(advance);
                x += advance;
            }
        }

        if (!any)
        {
            Size = Vector2.Zero;
            return;
        }

        EndLine(_glyphs.Count);
        Place(fontSize * metrics.LineHeight, width, height, alignment);
    }

    /// <summary>Width of the widest line and height of all lines of <paramref name="text"/> laid out without wrapping.</summary>
    public static Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold, IGlyphMetrics metrics)
    {
        ArgumentNullException.ThrowIfNull(metrics);
        if (text.IsEmpty)
        {
            return Vector2.Zero;
        }

        var lines = 1;
        var widest = 0f;
        var x = 0f;
        var inked = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            var codepoint = rune.Value;
            if (codepoint == '\n')
            {
                widest = MathF.Max(widest, inked);
                lines++;
                x = 0f;
                inked = 0f;
                continue;
            }

            if (codepoint == '\r')
            {
                continue;
            }

            x += metrics.Advance(codepoint, bold) * fontSize;
            if (codepoint != ' ')
            {
                inked = x;
            }
        }

        widest = MathF.Max(widest, inked);
        return new Vector2(widest, lines * fontSize * metrics.LineHeight);
    }

    private void EndLine(int end)
    {
        var width = 0f;
        for (var i = end - 1; i >= _lineStart; i--)
        {
            if (_glyphs[i].Codepoint != ' ')
            {
                width = _glyphs[i].X + _advances[i];
                break;
            }
        }

        _lines.Add((_lineStart, end, width));
        _lineStart = end;
    }

    private void Place(float lineHeight, float width, float height, TextAnchor alignment)
    {
        var total = _lines.Count * lineHeight;
        var top = alignment switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => (height - total) * 0.5f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => height - total,
            _ => 0f,
        };
        var horizontal = alignment switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 0.5f,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
            _ => 0f,
        };

        var widest = 0f;
        for (var l = 0; l < _lines.Count; l++)
        {
            var (start, end, lineWidth) = _lines[l];
            widest = MathF.Max(widest, lineWidth);
            var left = (width - lineWidth) * horizontal;
            var y = top + (l * lineHeight);
            for (var i = start; i < end; i++)
            {
                var g = _glyphs[i];
                _glyphs[i] = new PlacedGlyph(g.Codepoint, g.X + left, y, g.Bold);
            }
        }

        Size = new Vector2(widest, total);
    }
}
