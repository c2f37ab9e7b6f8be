namespace Quillon;

/// <summary>
/// The layout of "data.bin": the marker "QSAV", a format version byte, the record type's name as a text, then the
/// record (see <see cref="BinaryCodec"/>). All numbers are little-endian. Reading stops at the end of the record, so
/// bytes behind it are ignored; a file of another record type or another format is refused.
/// </summary>
internal static class BinaryRecordFormat
{
    public const byte Version = 1;

    public static ReadOnlySpan<byte> Marker => "QSAV"u8;

    /// <summary>The header and the encoded <paramref name="record"/> of type <typeparamref name="T"/>.</summary>
    /// <exception cref="NotSupportedException">The record holds something the format cannot store; nothing was written anywhere.</exception>
    public static ByteBuffer Encode<T>(T record)
        where T : class
    {
        var codec = BinaryCodec.For(typeof(T));
        var buffer = new ByteBuffer();
        buffer.WriteBytes(Marker);
        buffer.WriteByte(Version);
        buffer.WriteString(NameOf(typeof(T)));
        codec.Write(buffer, record, new HashSet<object>(ReferenceEqualityComparer.Instance), depth: 0);
        return buffer;
    }

    /// <summary>The record of type <typeparamref name="T"/> at the start of <paramref name="bytes"/>.</summary>
    /// <exception cref="InvalidDataException">The bytes do not start with a record of this type in this format.</exception>
    public static T Decode<T>(ReadOnlySpan<byte> bytes)
        where T : class
    {
        if (!bytes.StartsWith(Marker))
        {
            throw new InvalidDataException("The file does not start with the save marker \"QSAV\"; it is not a binary save file.");
        }

        var reader = new SaveReader(bytes);
        reader.ReadBytes(Marker.Length);
        var version = reader.ReadByte();
        if (version != Version)
        {
            throw new InvalidDataException($"The file is in save format version {version}; this game reads version {Version}.");
        }

        var expected = NameOf(typeof(T));
        var stored = reader.ReadString("The record type name");
        if (!string.Equals(stored, expected, StringComparison.Ordinal))
        {
            throw new InvalidDataException($"The file holds a record of type '{stored}', not '{expected}'.");
        }

        var codec = BinaryCodec.For(typeof(T));
        return codec.Read(ref reader, depth: 0) as T ?? throw new InvalidDataException("The file holds no record.");
    }

    // The full name without assembly versions, so a file outlives a rebuild of the game.
    private static string NameOf(Type type) => type.ToString();
}
