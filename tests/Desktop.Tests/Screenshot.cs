using Raylib_cs;

namespace Desktop.Tests;

/// <summary>A saved screenshot's pixels, read with raylib's image loader: RGBA with the origin at the top-left.</summary>
public sealed class Screenshot
{
    private readonly Color[] _pixels;

    private Screenshot(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at column <paramref name="x"/> and row <paramref name="y"/> (row 0 at the top).</summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            {
                throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width}×{Height} image.");
            }

            var p = _pixels[(y * Width) + x];
            return (p.R, p.G, p.B, p.A);
        }
    }

    /// <exception cref="InvalidDataException">The file could not be read as an image.</exception>
    public static unsafe Screenshot Load(string path)
    {
        // Only failures are worth a line in the test output.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            throw new InvalidDataException($"'{path}' could not be read as an image.");
        }

        try
        {
            var colors = Raylib.LoadImageColors(image);
            try
            {
                return new Screenshot(image.Width, image.Height, new ReadOnlySpan<Color>(colors, image.Width * image.Height).ToArray());
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
