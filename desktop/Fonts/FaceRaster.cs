using System.Runtime.InteropServices;
using Raylib_cs;

namespace Platform.Desktop.Fonts;

/// <summary>
/// One TrueType face rasterised at a pixel size into raylib's glyph table and atlas image: the part of loading a
/// font that needs no window, so it can run on any thread. <see cref="Upload"/> makes the atlas a texture, on the
/// thread that opened the window, and hands the table on to the font it returns.
/// </summary>
/// <remarks>
/// The steps are raylib's own font loading without its texture: the glyphs from stb_truetype
/// (<c>LoadFontData</c>), packed into an atlas with raylib's padding for TrueType faces (<c>GenImageFontAtlas</c>),
/// and each glyph's image replaced by its cell of the atlas. They only read the file's bytes and allocate, and
/// they write to raylib's log only when they fail, so the result is the font <c>LoadFontEx</c> would have made,
/// texture aside.
/// </remarks>
internal sealed unsafe class FaceRaster : IDisposable
{
    /// <summary>The empty border raylib's loader keeps around each glyph of a TrueType face in its atlas.</summary>
    internal const int GlyphPadding = 4;

    private readonly int _baseSize;
    private readonly int _glyphCount;
    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;

    private FaceRaster(string path, int baseSize, int glyphCount, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        Path = path;
        _baseSize = baseSize;
        _glyphCount = glyphCount;
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
    }

    /// <summary>The file the face was read from.</summary>
    public string Path { get; }

    /// <summary>
    /// The face as a font whose texture is not made yet (id 0): its glyph table and atlas cells, to read, not to
    /// draw with. Valid until <see cref="Upload"/> or <see cref="Dispose"/>.
    /// </summary>
    public Font Unuploaded
    {
        get
        {
            ObjectDisposedException.ThrowIf(_glyphs == null, this);
            return new Font { BaseSize = _baseSize, GlyphCount = _glyphCount, GlyphPadding = GlyphPadding, Recs = _recs, Glyphs = _glyphs };
        }
    }

    /// <summary>The atlas image the texture is made from (grey and alpha); valid until <see cref="Upload"/> or <see cref="Dispose"/>.</summary>
    public Image Atlas
    {
        get
        {
            ObjectDisposedException.ThrowIf(_glyphs == null, this);
            return _atlas;
        }
    }

    /// <summary>
    /// Reads the face at <paramref name="path"/> and rasterises <paramref name="codepoints"/> at
    /// <paramref name="baseSize"/> pixels; null when the file cannot be read, does not start as a face does, or
    /// stb_truetype finds no face in it.
    /// </summary>
    public static FaceRaster? Rasterise(string path, int baseSize, int[] codepoints)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(codepoints);
        // The file is read into native memory: a managed array this size would be a large object, and its
        // collection could fall into the first frame.
        GlyphInfo* glyphs;
        byte* data = null;
        try
        {
            int length;
            using (var file = File.OpenHandle(path))
            {
                var size = RandomAccess.GetLength(file);
                if (size > int.MaxValue)
                {
                    return null;
                }

                length = (int)size;
                data = (byte*)NativeMemory.Alloc((nuint)Math.Max(length, 1));
                var bytes = new Span<byte>(data, length);
                if (RandomAccess.Read(file, bytes, 0) != length || !IsFace(bytes))
                {
                    return null;
                }
            }

            fixed (int* wanted = codepoints)
            {
                glyphs = Raylib.LoadFontData(data, length, baseSize, wanted, codepoints.Length, FontType.Default);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        finally
        {
            NativeMemory.Free(data);
        }

        if (glyphs == null)
        {
            return null;
        }

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, baseSize, GlyphPadding, 0);
        if (atlas.Data == null || recs == null)
        {
            Raylib.UnloadImage(atlas);
            Raylib.MemFree(recs);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return null;
        }

        // raylib's loader keeps each glyph's image as its cell of the atlas (alpha included), not the bare
        // rasterised bitmap; the same here, so the table is the one it would have made.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }

        return new FaceRaster(path, baseSize, codepoints.Length, glyphs, recs, atlas);
    }

    // stb_truetype trusts the file to be a face: raylib's loader takes the process down with it on a text file.
    // These are the tags a TrueType or OpenType face starts with, or a collection of them.
    private static bool IsFace(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && (data.StartsWith((ReadOnlySpan<byte>)[0, 1, 0, 0]) || data.StartsWith("true"u8) || data.StartsWith("OTTO"u8) || data.StartsWith("ttcf"u8));

    /// <summary>
    /// Makes the atlas a texture (filtered bilinearly, as text is drawn scaled) and returns the font; the window
    /// must be open, on this thread. The font owns the glyph table from then on (<c>UnloadFont</c> frees both);
    /// this object is spent.
    /// </summary>
    public Font Upload()
    {
        var font = Unuploaded;
        font.Texture = Raylib.LoadTextureFromImage(_atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Raylib.UnloadImage(_atlas);
        _atlas = default;
        _glyphs = null;
        _recs = null;
        return font;
    }

    /// <summary>Frees what was never uploaded; nothing after <see cref="Upload"/>. Needs no window.</summary>
    public void Dispose()
    {
        if (_glyphs == null)
        {
            return;
        }

        Raylib.UnloadImage(_atlas);
        Raylib.MemFree(_recs);
        Raylib.UnloadFontData(_glyphs, _glyphCount);
        _atlas = default;
        _glyphs = null;
        _recs = null;
    }
}
