/*
 * Decodes PNG files in memory so that tests can compare single pixels. Decode walks the chunks,
 * checking each CRC, and gathers the compressed data until the end chunk; only then does it
 * inflate the whole, undo the row filters from the top row down and widen the pixels to RGBA. The
 * order of rows matters, because a filtered row is rebuilt from the finished row above it. The
 * finished image cannot be changed and is read through the indexer.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Desktop.Tests;

/// <summary>
/// A decoded PNG: 8-bit RGB or RGBA, not interlaced, every row filter (none, sub, up, average, Paeth). Pixels
/// are kept as RGBA with the origin at the top-left, as the file stores them.
/// </summary>
public sealed class PngImage
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Holds Width * Height * 4 bytes, row after row without padding. The constructor keeps the
    /// array it is given, and Decode, its only caller, does not touch it afterwards.
    /// </summary>
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at column <paramref name="x"/> and row <paramref name="y"/> (row 0 at the top).</summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // The casts turn a negative coordinate into a huge unsigned one, so one comparison
            // covers both ends of the range. Without the check, x = Width would silently read the
            // first pixel of the next row.
            if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            {
                throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width}×{Height} image.");
            }

            var i = ((y * Width) + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    /// <exception cref="InvalidDataException">Not a PNG this reader handles, or damaged.</exception>
    public static PngImage Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < Signature.Length || !file[..Signature.Length].SequenceEqual(Signature))
        {
            throw new InvalidDataException("Not a PNG file.");
        }

        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        var offset = Signature.Length;
        var sawEnd = false;
        while (!sawEnd)
        {
            // A chunk takes 12 bytes besides its data: 4 of length, 4 of type and 4 of CRC.
            // Running out here also catches a file without an end chunk.
            if (offset + 12 > file.Length)
            {
                throw new InvalidDataException("The file ends inside a chunk.");
            }

            var length = BinaryPrimitives.ReadInt32BigEndian(file[offset..]);
            if (length < 0 || offset + 12 + length > file.Length)
            {
                throw new InvalidDataException("A chunk runs past the end of the file.");
            }

            var type = file.Slice(offset + 4, 4);
            var data = file.Slice(offset + 8, length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(file[(offset + 8 + length)..]);
            // The CRC covers the type and the data but not the length, hence length + 4 bytes
            // starting at the type.
            if (crc != Crc32(file.Slice(offset + 4, length + 4)))
            {
                throw new InvalidDataException($"The {System.Text.Encoding.ASCII.GetString(type)} chunk is damaged (CRC mismatch).");
            }

            // Chunks of other types pass the CRC check and are then skipped.
            switch (System.Text.Encoding.ASCII.GetString(type))
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    var depth = data[8];
                    var colorType = data[9];
                    if (depth != 8 || (colorType != 2 && colorType != 6) || data[12] != 0)
                    {
                        throw new InvalidDataException($"Only 8-bit RGB or RGBA without interlacing is read (depth {depth}, colour type {colorType}, interlace {data[12]}).");
                    }

                    channels = colorType == 2 ? 3 : 4;
                    break;
                case "IDAT":
                    // The IDAT chunks together form one zlib stream that may be cut at any byte,
                    // so they are joined first and inflated once.
                    compressed.Write(data);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }

            offset += 12 + length;
        }

        // Channels is still 0 when no IHDR was met.
        if (channels == 0 || width <= 0 || height <= 0)
        {
            throw new InvalidDataException("The file has no usable header.");
        }

        var stride = width * channels;
        // Each row is preceded by one byte naming its filter: a 9×6 RGB image has a stride of 27
        // and inflates to 28 * 6 = 168 bytes.
        var raw = new byte[(stride + 1) * height];
        compressed.Position = 0;
        using (var zlib = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            zlib.ReadExactly(raw);
        }

        var rgba = new byte[width * height * 4];
        // Starts as zeros, which is what the format prescribes for the row above the first one.
        var previous = new byte[stride];
        var current = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            raw.AsSpan((y * (stride + 1)) + 1, stride).CopyTo(current);
            Unfilter(filter, current, previous, channels);
            for (var x = 0; x < width; x++)
            {
                var target = ((y * width) + x) * 4;
                rgba[target] = current[x * channels];
                rgba[target + 1] = current[(x * channels) + 1];
                rgba[target + 2] = current[(x * channels) + 2];
                rgba[target + 3] = channels == 4 ? current[(x * channels) + 3] : (byte)255;
            }

            (previous, current) = (current, previous);
        }

        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Rebuilds the row in place, left to right, so row[i - bpp] is already a finished byte when it
    /// is used. The bpp is the bytes per pixel, so each channel is predicted from the same channel
    /// of its neighbours; left of the first pixel counts as 0.
    /// </summary>
    private static void Unfilter(byte filter, byte[] row, byte[] above, int bpp)
    {
        for (var i = 0; i < row.Length; i++)
        {
            int left = i >= bpp ? row[i - bpp] : 0;
            int up = above[i];
            int upLeft = i >= bpp ? above[i - bpp] : 0;
            var predictor = filter switch
            {
                0 => 0,
                1 => left,
                2 => up,
                3 => (left + up) >> 1,
                4 => Paeth(left, up, upLeft),
                _ => throw new InvalidDataException($"Unknown row filter {filter}."),
            };

            // The sum wraps modulo 256, as the filters require: 200 + 100 gives 44.
            row[i] = (byte)(row[i] + predictor);
        }
    }

    /// <summary>
    /// Works bit by bit, lowest bit first, starting from all ones and inverting at the end, as
    /// PNG's checksum demands.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        return ~crc;
    }

    /// <summary>
    /// Returns whichever neighbour is closest to a + b - c. For a = 10, b = 20, c = 12 that
    /// estimate is 18, the distances are 8, 2 and 6, and b is returned. Ties go to a, then b;
    /// another order would decode some rows wrongly.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
