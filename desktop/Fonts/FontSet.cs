using System.Numerics;
using Platform.Diagnostics;
using Platform.UI;
using Raylib_cs;

namespace Platform.Desktop.Fonts;

/// <summary>
/// The regular and bold faces the user interface is drawn with, rasterised once (on a thread of their own while
/// the window opens, see <see cref="FontPreparation"/>), made textures once it is open, and drawn scaled from a
/// large base size. Covers ASCII, Latin-1 and Latin Extended-A (dotless i included), plus the ellipsis and the
/// two stars when the face has them. Also answers glyph widths for layout, from tables built at load, without
/// allocating.
/// </summary>
/// <remarks>
/// The faces are DejaVu Sans and DejaVu Sans Bold, shipped in the <c>Fonts</c> folder beside the executable
/// (their licence beside them), else from the system's usual place, else raylib's small built-in font (with a
/// warning). Finding them reads two paths and starts no process. Without a bold face, bold is drawn twice with
/// a small offset.
/// </remarks>
public sealed unsafe class FontSet : IGlyphMetrics, IDisposable
{
    /// <summary>Pixel size the faces are rasterised at; text is scaled from it.</summary>
    public const int BaseSize = 64;

    internal const string RegularFile = "DejaVuSans.ttf";
    internal const string BoldFile = "DejaVuSans-Bold.ttf";
    internal const string SystemFolder = "/usr/share/fonts/truetype/dejavu";

    // Both DejaVu faces carry these: the ellipsis, the two stars and the note.
    private static readonly int[] s_extras = { 0x2026, 0x2605, 0x2606, 0x266A };

    /// <summary>The codepoints each face is rasterised for, in the order of its glyph table; read, never written.</summary>
    internal static readonly int[] Codepoints = CodepointList();

    private readonly FaceMetrics _regularMetrics;
    private readonly FaceMetrics _boldMetrics;
    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;
    private bool _disposed;

    private FontSet(Font regular, bool ownsRegular, Font bold, bool ownsBold, bool fauxBold, string? regularPath, string? boldPath)
    {
        Regular = regular;
        Bold = bold;
        _ownsRegular = ownsRegular;
        _ownsBold = ownsBold;
        FauxBold = fauxBold;
        RegularPath = regularPath;
        BoldPath = boldPath;
        _regularMetrics = new FaceMetrics(regular);
        _boldMetrics = fauxBold ? _regularMetrics : new FaceMetrics(bold);
    }

    public Font Regular { get; }

    /// <summary>The bold face; the regular one when <see cref="FauxBold"/>.</summary>
    public Font Bold { get; }

    /// <summary>True when there is no bold face and bold text is drawn twice, offset.</summary>
    public bool FauxBold { get; }

    /// <summary>The regular face's file, or null for raylib's built-in font.</summary>
    public string? RegularPath { get; }

    public string? BoldPath { get; }

    /// <inheritdoc/>
    public float LineHeight => 1.2f;

    /// <summary>Finds, rasterises and loads the faces on this thread; the window must be open.</summary>
    public static FontSet Load(Logger log)
    {
        using var preparation = FontPreparation.Start();
        return Load(log, preparation);
    }

    /// <summary>
    /// Loads the faces <paramref name="preparation"/> found and rasterised (waiting for it, and throwing what it
    /// threw): makes their textures and says in <paramref name="log"/> which faces the text uses, or why it uses
    /// raylib's built-in font. The window must be open, on this thread.
    /// </summary>
    internal static FontSet Load(Logger log, FontPreparation preparation)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(preparation);
        var faces = preparation.Wait();
        if (faces.RegularPath is not { } regularPath)
        {
            log.Warning($"No TrueType font found ({RegularFile} is neither beside the executable nor in {SystemFolder}); text uses raylib's small built-in font.");
            return BuiltIn();
        }

        if (faces.Regular is not { } regularRaster)
        {
            log.Warning($"The font {regularPath} could not be loaded.");
            return BuiltIn();
        }

        var regular = regularRaster.Upload();
        Font? bold = null;
        if (faces.BoldPath is { } boldPath)
        {
            if (faces.Bold is { } boldRaster)
            {
                bold = boldRaster.Upload();
            }
            else
            {
                log.Warning($"The font {boldPath} could not be loaded.");
            }
        }

        log.Info($"User-interface font: {regularPath}{(bold is null ? " (bold drawn by doubling)" : $", bold {faces.BoldPath}")}.");
        return bold is { } b
            ? new FontSet(regular, true, b, true, false, regularPath, faces.BoldPath)
            : new FontSet(regular, true, regular, false, true, regularPath, null);
    }

    /// <summary>The face for a run of the given weight.</summary>
    public Font FontFor(bool bold) => bold ? Bold : Regular;

    /// <inheritdoc/>
    public float Advance(int codepoint, bool bold) => (bold ? _boldMetrics : _regularMetrics).Advance(codepoint) * (bold && FauxBold ? 1.04f : 1f);

    /// <summary>Draws one character with its cell's top-left corner at <paramref name="position"/> (raylib pixels, y down).</summary>
    public void DrawGlyph(int codepoint, Vector2 position, float size, bool bold, Raylib_cs.Color color)
    {
        var font = FontFor(bold);
        Raylib.DrawTextCodepoint(font, codepoint, position, size, color);
        if (bold && FauxBold)
        {
            Raylib.DrawTextCodepoint(font, codepoint, position + new Vector2(MathF.Max(1f, size * 0.04f), 0f), size, color);
        }
    }

    /// <summary>
    /// Draws the glyphs of <paramref name="layout"/>, built at <paramref name="size"/> pixels, in the box whose
    /// top-left corner is <paramref name="origin"/> (raylib pixels, y down).
    /// </summary>
    public void DrawLayout(TextLayout layout, Vector2 origin, float size, Raylib_cs.Color color)
    {
        // Lines are taller than the glyph cells; centre the cells in their lines.
        var top = origin.Y + ((LineHeight - 1f) * 0.5f * size);
        var glyphs = layout.Glyphs;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var glyph = glyphs[i];
            if (glyph.Codepoint != ' ')
            {
                DrawGlyph(glyph.Codepoint, new Vector2(origin.X + glyph.X, top + glyph.Y), size, glyph.Bold, color);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_ownsBold)
        {
            Raylib.UnloadFont(Bold);
        }

        if (_ownsRegular)
        {
            Raylib.UnloadFont(Regular);
        }
    }

    private static FontSet BuiltIn()
    {
        var builtIn = Raylib.GetFontDefault();
        return new FontSet(builtIn, false, builtIn, false, true, null, null);
    }

    private static int[] CodepointList()
    {
        var list = new List<int>(400);
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c <= 383; c++)
        {
            list.Add(c);
        }

        list.AddRange(s_extras);
        return list.ToArray();
    }
}
