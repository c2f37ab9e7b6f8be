using System.Runtime.CompilerServices;
using Platform.Desktop.Fonts;
using Platform.Diagnostics;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>
/// The faces rasterised on a thread of their own before the window opens: the same glyph table and atlas cells as
/// raylib's own loading of the file on the calling thread, and the same warnings when a face is missing, while a
/// fault of the work comes out of the wait on the waiting thread unchanged. No window is open in this process, so
/// the rasterising is shown to need none.
/// </summary>
public sealed unsafe class FontPreparationTests : IDisposable
{
    private static readonly string s_shipped = Path.Combine(AppContext.BaseDirectory, "Fonts");

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "font-preparation-tests-" + Guid.NewGuid().ToString("N"));

    public FontPreparationTests() => Directory.CreateDirectory(_folder);

    [Fact]
    public void The_faces_prepared_on_another_thread_are_the_fonts_raylib_loads_from_the_same_files()
    {
        using var preparation = FontPreparation.Start(() => PreparedFaces.Prepare([s_shipped]));
        var faces = preparation.Wait();

        Assert.Equal(Path.Combine(s_shipped, FontSet.RegularFile), faces.RegularPath);
        Assert.Equal(Path.Combine(s_shipped, FontSet.BoldFile), faces.BoldPath);
        AssertSameAsRaylibLoads(faces.Regular);
        AssertSameAsRaylibLoads(faces.Bold);
    }

    [Theory]
    [InlineData(null, "No TrueType font found (DejaVuSans.ttf is neither beside the executable nor in /usr/share/fonts/truetype/dejavu); text uses raylib's small built-in font.")]
    [InlineData("", "The font {folder}/DejaVuSans.ttf could not be loaded.")]
    [InlineData("not a TrueType face", "The font {folder}/DejaVuSans.ttf could not be loaded.")]
    public void A_regular_face_missing_or_unreadable_is_told_and_text_uses_the_built_in_font(string? regularFile, string warning)
    {
        // The regular face's file holds this text, or is not there; the bold face is the shipped one.
        if (regularFile is not null)
        {
            File.WriteAllText(Path.Combine(_folder, FontSet.RegularFile), regularFile);
        }

        File.Copy(Path.Combine(s_shipped, FontSet.BoldFile), Path.Combine(_folder, FontSet.BoldFile));
        var capture = new LogCapture();
        using var preparation = FontPreparation.Start(() => PreparedFaces.Prepare([_folder]));

        using var fonts = FontSet.Load(new Logger(capture), preparation);

        var entry = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.Equal(warning.Replace("{folder}", _folder, StringComparison.Ordinal), entry.Message);
        Assert.Null(fonts.RegularPath);
        Assert.Null(fonts.BoldPath);
        Assert.True(fonts.FauxBold);

        // The bold face is not even read once the regular one failed.
        Assert.Null(preparation.Wait().Bold);
    }

    [Fact]
    public void What_the_preparation_throws_comes_out_of_every_wait_on_the_waiting_thread_unchanged()
    {
        var thrown = new InvalidOperationException("the codepoint table is broken");
        var preparedOn = -1;
        var preparation = FontPreparation.Start(() =>
        {
            preparedOn = Environment.CurrentManagedThreadId;
            return ThrowFromThePreparation(thrown);
        });

        var first = Assert.Throws<InvalidOperationException>(() => preparation.Wait());
        var second = Assert.Throws<InvalidOperationException>(() => FontSet.Load(new Logger(), preparation));

        Assert.NotEqual(Environment.CurrentManagedThreadId, preparedOn);
        Assert.Same(thrown, first);
        Assert.Same(thrown, second);
        Assert.Contains(nameof(ThrowFromThePreparation), first.StackTrace, StringComparison.Ordinal);

        // Shutting down after a failure neither throws again nor waits for ever.
        preparation.Dispose();
        Assert.Throws<ObjectDisposedException>(() => preparation.Wait());
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static PreparedFaces ThrowFromThePreparation(Exception ex) => throw ex;

    // raylib loads the file here as the host did before the faces were prepared ahead: without a window it makes
    // no texture (id 0) and the rest is what a window would get.
    private static void AssertSameAsRaylibLoads(FaceRaster? raster)
    {
        Assert.NotNull(raster);
        var prepared = raster.Unuploaded;
        var loaded = Raylib.LoadFontEx(raster.Path, FontSet.BaseSize, FontSet.Codepoints, FontSet.Codepoints.Length);
        try
        {
            Assert.Equal(0u, loaded.Texture.Id);
            Assert.Equal(loaded.BaseSize, prepared.BaseSize);
            Assert.Equal(loaded.GlyphCount, prepared.GlyphCount);
            Assert.Equal(loaded.GlyphPadding, prepared.GlyphPadding);
            for (var i = 0; i < loaded.GlyphCount; i++)
            {
                var want = loaded.Glyphs[i];
                var got = prepared.Glyphs[i];
                var at = $"glyph {i} (U+{want.Value:X4}) of {raster.Path}";
                Assert.True(want.Value == got.Value && want.OffsetX == got.OffsetX && want.OffsetY == got.OffsetY && want.AdvanceX == got.AdvanceX, $"{at}: metrics differ");
                Assert.True(loaded.Recs[i].Equals(prepared.Recs[i]), $"{at}: atlas cell {prepared.Recs[i]} instead of {loaded.Recs[i]}");
                Assert.True(SamePixels(want.Image, got.Image), $"{at}: pixels differ");
            }

            // Every glyph's cell of the prepared atlas holds that glyph's pixels, so the texture made from it draws them.
            var atlas = raster.Atlas;
            for (var i = 0; i < prepared.GlyphCount; i++)
            {
                var cell = Raylib.ImageFromImage(atlas, prepared.Recs[i]);
                try
                {
                    Assert.True(SamePixels(loaded.Glyphs[i].Image, cell), $"glyph {i} of {raster.Path}: its atlas cell differs");
                }
                finally
                {
                    Raylib.UnloadImage(cell);
                }
            }
        }
        finally
        {
            // UnloadFont would free a texture, and there is no GL to free it with.
            Raylib.UnloadFontData(loaded.Glyphs, loaded.GlyphCount);
            Raylib.MemFree(loaded.Recs);
        }
    }

    private static bool SamePixels(Image a, Image b)
    {
        if (a.Width != b.Width || a.Height != b.Height || a.Format != b.Format)
        {
            return false;
        }

        var size = Raylib.GetPixelDataSize(a.Width, a.Height, a.Format);
        return new ReadOnlySpan<byte>(a.Data, size).SequenceEqual(new ReadOnlySpan<byte>(b.Data, size));
    }
}
