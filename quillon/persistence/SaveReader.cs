using System.Buffers.Binary;
using System.Text;

namespace Quillon;

/// <summary>
/// Reads an encoded save record from a span of bytes. Every read first checks that the bytes it needs are there,
/// and every length or count read from the file is checked against the bytes left, so a truncated or hostile file
/// fails with <see cref="InvalidDataException"/> before anything large is allocated.
/// </summary>
internal ref struct SaveReader
{
    private static readonly UTF8Encoding _utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ReadOnlySpan<byte> _bytes;
    private int _position;

    public SaveReader(ReadOnlySpan<byte> bytes)
    {
        _bytes = bytes;
        _position = 0;
    }

    public readonly int Position => _position;

    public readonly int Remaining => _bytes.Length - _position;

    public byte ReadByte() => Take(1)[0];

    public ReadOnlySpan<byte> ReadBytes(int count) => Take(count);

    /// <summary>A byte that must be 0 or 1.</summary>
    public bool ReadFlag(string what)
    {
        var b = ReadByte();
        if (b > 1)
        {
            throw new InvalidDataException($"{what} holds {b} at byte {_position - 1}, where 0 or 1 belongs.");
        }

        return b == 1;
    }

    public short ReadInt16() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    /// <summary>A count or length that must lie between <paramref name="minimum"/> and the bytes left.</summary>
    public int ReadLength(string what, int minimum = 0)
    {
        var at = _position;
        var length = ReadInt32();
        if (length < minimum || length > Remaining)
        {
            throw new InvalidDataException($"{what} at byte {at} claims {length}, but {Remaining} bytes are left.");
        }

        return length;
    }

    /// <summary>A text written by <see cref="ByteBuffer.WriteString"/>; null for the count -1.</summary>
    public string? ReadString(string what)
    {
        var count = ReadLength(what, minimum: -1);
        if (count < 0)
        {
            return null;
        }

        var at = _position;
        try
        {
            return _utf8.GetString(Take(count));
        }
        catch (DecoderFallbackException ex)
        {
            throw new InvalidDataException($"{what} at byte {at} is not valid UTF-8.", ex);
        }
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count > Remaining)
        {
            throw new InvalidDataException($"The file ends at byte {_bytes.Length}, inside a value that needs {count} bytes from byte {_position}.");
        }

        var span = _bytes.Slice(_position, count);
        _position += count;
        return span;
    }
}
