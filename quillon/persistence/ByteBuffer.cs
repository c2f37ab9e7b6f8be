using System.Buffers.Binary;
using System.Text;

namespace Quillon;

/// <summary>A growing byte buffer for encoding a save record: little-endian numbers, length-prefixed UTF-8 texts, and lengths written after the bytes they count.</summary>
internal sealed class ByteBuffer
{
    private static readonly UTF8Encoding _utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private byte[] _bytes = new byte[256];
    private int _length;

    /// <summary>The bytes written so far.</summary>
    public ReadOnlySpan<byte> Written => _bytes.AsSpan(0, _length);

    public void WriteByte(byte value) => Take(1)[0] = value;

    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Take(bytes.Length));

    public void WriteInt16(short value) => BinaryPrimitives.WriteInt16LittleEndian(Take(2), value);

    public void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);

    public void WriteInt64(long value) => BinaryPrimitives.WriteInt64LittleEndian(Take(8), value);

    public void WriteSingle(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);

    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Take(8), value);

    /// <summary>A text as its UTF-8 byte count and bytes; null as the count -1.</summary>
    public void WriteString(string? value)
    {
        if (value is null)
        {
            WriteInt32(-1);
            return;
        }

        var count = _utf8.GetByteCount(value);
        WriteInt32(count);
        _utf8.GetBytes(value, Take(count));
    }

    /// <summary>Leaves room for a 32-bit length and returns where it goes; <see cref="PatchLength"/> fills it in.</summary>
    public int ReserveLength()
    {
        var at = _length;
        Take(4);
        return at;
    }

    /// <summary>Writes, at <paramref name="at"/>, the number of bytes written after that length.</summary>
    public void PatchLength(int at) => BinaryPrimitives.WriteInt32LittleEndian(_bytes.AsSpan(at, 4), _length - at - 4);

    private Span<byte> Take(int count)
    {
        if (_length + count > _bytes.Length)
        {
            Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, _length + count));
        }

        var span = _bytes.AsSpan(_length, count);
        _length += count;
        return span;
    }
}
