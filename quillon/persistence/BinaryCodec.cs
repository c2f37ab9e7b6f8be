using System.Collections;
using System.Reflection;

namespace Quillon;

/// <summary>
/// Writes and reads the values of one type in the binary save format. Only the shapes a save record is made of are
/// supported: bool, integers, floating-point numbers, char, decimal, text, enums, nullable values, arrays and lists of
/// these, and nested records (a class with a public parameterless constructor, or a struct) whose writable public
/// fields are stored by name. A codec is built from the declared types of the record's fields, never from anything the
/// file says, so reading creates no type the record does not declare.
/// </summary>
/// <remarks>
/// A record is written as a presence byte (classes only), its field count, then per field its name, the byte length of
/// its value and the value; a reader skips fields it does not know and leaves fields the file lacks at their
/// constructed values, so a record type can gain or lose fields between versions of a game. Arrays and lists are
/// their count (-1 for null) and their elements; texts are their UTF-8 byte count (-1 for null) and bytes.
/// </remarks>
internal sealed class BinaryCodec
{
    /// <summary>How deeply records, arrays and lists may nest, when written and when read.</summary>
    public const int MaxDepth = 64;

    private static readonly Dictionary<Type, BinaryCodec> _cache = new();
    private static readonly object _cacheLock = new();

    private readonly Type _type;
    private readonly Kind _kind;
    private BinaryCodec? _element;
    private Field[] _fields = [];
    private Dictionary<string, Field> _fieldsByName = new(StringComparer.Ordinal);

    private BinaryCodec(Type type, Kind kind)
    {
        _type = type;
        _kind = kind;
    }

    private enum Kind : byte
    {
        Bool,
        Byte,
        SByte,
        Int16,
        UInt16,
        Char,
        Int32,
        UInt32,
        Int64,
        UInt64,
        Single,
        Double,
        Decimal,
        String,
        Enum,
        Nullable,
        Array,
        List,
        ClassRecord,
        StructRecord,
    }

    /// <summary>The codec of <paramref name="type"/>, built once per process.</summary>
    /// <exception cref="NotSupportedException">The type, or a type it is made of, cannot be part of a save record.</exception>
    public static BinaryCodec For(Type type)
    {
        lock (_cacheLock)
        {
            if (_cache.TryGetValue(type, out var known))
            {
                return known;
            }

            // A type that fails part-way leaves nothing behind, so it fails again next time instead of saving half.
            var pending = new Dictionary<Type, BinaryCodec>();
            var codec = Build(type, type.Name, pending);
            foreach (var (t, c) in pending)
            {
                _cache[t] = c;
            }

            return codec;
        }
    }

    /// <summary>Writes <paramref name="value"/>, declared as this codec's type.</summary>
    /// <exception cref="NotSupportedException">The value holds a type other than the declared one, refers back to itself, or nests too deeply.</exception>
    public void Write(ByteBuffer buffer, object? value, HashSet<object> path, int depth)
    {
        switch (_kind)
        {
            case Kind.Bool:
                buffer.WriteByte((bool)value! ? (byte)1 : (byte)0);
                break;
            case Kind.Byte:
                buffer.WriteByte((byte)value!);
                break;
            case Kind.SByte:
                buffer.WriteByte(unchecked((byte)(sbyte)value!));
                break;
            case Kind.Int16:
                buffer.WriteInt16((short)value!);
                break;
            case Kind.UInt16:
                buffer.WriteInt16(unchecked((short)(ushort)value!));
                break;
            case Kind.Char:
                buffer.WriteInt16(unchecked((short)(char)value!));
                break;
            case Kind.Int32:
                buffer.WriteInt32((int)value!);
                break;
            case Kind.UInt32:
                buffer.WriteInt32(unchecked((int)(uint)value!));
                break;
            case Kind.Int64:
                buffer.WriteInt64((long)value!);
                break;
            case Kind.UInt64:
                buffer.WriteInt64(unchecked((long)(ulong)value!));
                break;
            case Kind.Single:
                buffer.WriteSingle((float)value!);
                break;
            case Kind.Double:
                buffer.WriteDouble((double)value!);
                break;
            case Kind.Decimal:
                foreach (var part in decimal.GetBits((decimal)value!))
                {
                    buffer.WriteInt32(part);
                }

                break;
            case Kind.String:
                buffer.WriteString((string?)value);
                break;
            case Kind.Enum:
                _element!.Write(buffer, Convert.ChangeType(value!, _element._type, provider: null), path, depth);
                break;
            case Kind.Nullable:
                buffer.WriteByte(value is null ? (byte)0 : (byte)1);
                if (value is not null)
                {
                    _element!.Write(buffer, value, path, depth);
                }

                break;
            case Kind.Array:
            case Kind.List:
                WriteSequence(buffer, (IList?)value, path, depth);
                break;
            default:
                WriteRecord(buffer, value, path, depth);
                break;
        }
    }

    /// <summary>Reads one value of this codec's type.</summary>
    /// <exception cref="InvalidDataException">The bytes do not hold a value of this type.</exception>
    public object? Read(ref SaveReader reader, int depth)
    {
        switch (_kind)
        {
            case Kind.Bool:
                return reader.ReadFlag(_type.Name);
            case Kind.Byte:
                return reader.ReadByte();
            case Kind.SByte:
                return unchecked((sbyte)reader.ReadByte());
            case Kind.Int16:
                return reader.ReadInt16();
            case Kind.UInt16:
                return unchecked((ushort)reader.ReadInt16());
            case Kind.Char:
                return unchecked((char)reader.ReadInt16());
            case Kind.Int32:
                return reader.ReadInt32();
            case Kind.UInt32:
                return unchecked((uint)reader.ReadInt32());
            case Kind.Int64:
                return reader.ReadInt64();
            case Kind.UInt64:
                return unchecked((ulong)reader.ReadInt64());
            case Kind.Single:
                return reader.ReadSingle();
            case Kind.Double:
                return reader.ReadDouble();
            case Kind.Decimal:
                return ReadDecimal(ref reader);
            case Kind.String:
                return reader.ReadString("A text");
            case Kind.Enum:
                return Enum.ToObject(_type, _element!.Read(ref reader, depth)!);
            case Kind.Nullable:
                return reader.ReadFlag("A nullable value's presence byte") ? _element!.Read(ref reader, depth) : null;
            case Kind.Array:
            case Kind.List:
                return ReadSequence(ref reader, depth);
            default:
                return ReadRecord(ref reader, depth);
        }
    }

    private static BinaryCodec Build(Type type, string where, Dictionary<Type, BinaryCodec> pending)
    {
        if (_cache.TryGetValue(type, out var known) || pending.TryGetValue(type, out known))
        {
            return known;
        }

        var kind = KindOf(type, where);
        var codec = new BinaryCodec(type, kind);

        // Registered before its parts, so a record type that contains lists of itself (a tree) resolves to this codec.
        pending[type] = codec;
        switch (kind)
        {
            case Kind.Enum:
                codec._element = Build(Enum.GetUnderlyingType(type), where, pending);
                break;
            case Kind.Nullable:
                codec._element = Build(Nullable.GetUnderlyingType(type)!, where, pending);
                break;
            case Kind.Array:
                codec._element = Build(type.GetElementType()!, where + "[]", pending);
                break;
            case Kind.List:
                codec._element = Build(type.GetGenericArguments()[0], where + "[]", pending);
                break;
            case Kind.ClassRecord:
            case Kind.StructRecord:
                var fields = RecordFields.Of(type);
                codec._fields = new Field[fields.Length];
                for (var i = 0; i < fields.Length; i++)
                {
                    var f = fields[i];
                    var field = new Field(f, Build(f.FieldType, type.Name + "." + f.Name, pending));
                    codec._fields[i] = field;
                    codec._fieldsByName[f.Name] = field;
                }

                break;
        }

        return codec;
    }

    private static Kind KindOf(Type type, string where)
    {
        if (type.IsEnum)
        {
            return Kind.Enum;
        }

        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean: return Kind.Bool;
            case TypeCode.Byte: return Kind.Byte;
            case TypeCode.SByte: return Kind.SByte;
            case TypeCode.Int16: return Kind.Int16;
            case TypeCode.UInt16: return Kind.UInt16;
            case TypeCode.Char: return Kind.Char;
            case TypeCode.Int32: return Kind.Int32;
            case TypeCode.UInt32: return Kind.UInt32;
            case TypeCode.Int64: return Kind.Int64;
            case TypeCode.UInt64: return Kind.UInt64;
            case TypeCode.Single: return Kind.Single;
            case TypeCode.Double: return Kind.Double;
            case TypeCode.Decimal: return Kind.Decimal;
            case TypeCode.String: return Kind.String;
        }

        if (Nullable.GetUnderlyingType(type) is not null)
        {
            return Kind.Nullable;
        }

        if (type.IsArray)
        {
            return type.IsSZArray ? Kind.Array : throw Unsupported(type, where, "only one-dimensional arrays are");
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return Kind.List;
        }

        if (type == typeof(object) || type.IsInterface || type.IsAbstract || type.IsPointer || type.IsByRef || type.IsByRefLike
            || type.ContainsGenericParameters || type.IsPrimitive || typeof(Delegate).IsAssignableFrom(type))
        {
            throw Unsupported(type, where, "records, lists, arrays, texts, numbers, bools and enums are");
        }

        if (typeof(IEnumerable).IsAssignableFrom(type))
        {
            throw Unsupported(type, where, "of collections only arrays and List<T> are");
        }

        if (type.IsValueType)
        {
            return Kind.StructRecord;
        }

        return type.GetConstructor(Type.EmptyTypes) is not null
            ? Kind.ClassRecord
            : throw Unsupported(type, where, "records need a public parameterless constructor; that is what");
    }

    private static NotSupportedException Unsupported(Type type, string where, string rule) =>
        new($"{where} is a {type}, which a save record cannot hold ({rule} supported).");

    private void WriteSequence(ByteBuffer buffer, IList? list, HashSet<object> path, int depth)
    {
        if (list is null)
        {
            buffer.WriteInt32(-1);
            return;
        }

        Enter(list, path, depth);
        buffer.WriteInt32(list.Count);
        for (var i = 0; i < list.Count; i++)
        {
            _element!.Write(buffer, list[i], path, depth + 1);
        }

        path.Remove(list);
    }

    private void WriteRecord(ByteBuffer buffer, object? record, HashSet<object> path, int depth)
    {
        if (_kind == Kind.ClassRecord)
        {
            buffer.WriteByte(record is null ? (byte)0 : (byte)1);
            if (record is null)
            {
                return;
            }

            Enter(record, path, depth);
        }
        else
        {
            CheckWriteDepth(depth);
        }

        buffer.WriteInt32(_fields.Length);
        foreach (var field in _fields)
        {
            buffer.WriteString(field.Info.Name);
            var at = buffer.ReserveLength();
            field.Codec.Write(buffer, field.Info.GetValue(record), path, depth + 1);
            buffer.PatchLength(at);
        }

        if (_kind == Kind.ClassRecord)
        {
            path.Remove(record!);
        }
    }

    // Reference values are checked on the way down: the exact declared type (a derived value would be saved as its
    // base and read back as one), no cycle, bounded nesting.
    private void Enter(object value, HashSet<object> path, int depth)
    {
        if (value.GetType() != _type)
        {
            throw new NotSupportedException($"A {_type} was declared but the value is a {value.GetType()}; a save record holds exactly its declared types.");
        }

        CheckWriteDepth(depth);
        if (!path.Add(value))
        {
            throw new NotSupportedException($"A {_type} contains itself; a save record cannot hold a cycle.");
        }
    }

    private void CheckWriteDepth(int depth)
    {
        if (depth > MaxDepth)
        {
            throw new NotSupportedException($"The record nests deeper than {MaxDepth} levels at a {_type}.");
        }
    }

    private IList? ReadSequence(ref SaveReader reader, int depth)
    {
        CheckDepth(depth);

        // Every element takes at least one byte, so a count beyond the bytes left is corrupt before anything is made.
        var count = reader.ReadLength("The element count of a " + _type.Name, minimum: -1);
        if (count < 0)
        {
            return null;
        }

        if (_kind == Kind.Array)
        {
            var array = Array.CreateInstance(_element!._type, count);
            for (var i = 0; i < count; i++)
            {
                array.SetValue(_element.Read(ref reader, depth + 1), i);
            }

            return array;
        }

        var list = (IList)Activator.CreateInstance(_type, count)!;
        for (var i = 0; i < count; i++)
        {
            list.Add(_element!.Read(ref reader, depth + 1));
        }

        return list;
    }

    private object? ReadRecord(ref SaveReader reader, int depth)
    {
        if (_kind == Kind.ClassRecord && !reader.ReadFlag("The presence byte of a " + _type.Name))
        {
            return null;
        }

        CheckDepth(depth);
        var record = Activator.CreateInstance(_type)!;
        var count = reader.ReadLength("The field count of a " + _type.Name);
        HashSet<string>? seen = count > 1 ? new HashSet<string>(StringComparer.Ordinal) : null;
        for (var i = 0; i < count; i++)
        {
            var name = reader.ReadString("A field name of a " + _type.Name)
                ?? throw new InvalidDataException($"A field of a {_type.Name} has no name.");
            if (seen is not null && !seen.Add(name))
            {
                throw new InvalidDataException($"The field {_type.Name}.{name} appears twice.");
            }

            var length = reader.ReadLength($"The length of {_type.Name}.{name}");
            if (!_fieldsByName.TryGetValue(name, out var field))
            {
                // A field this version of the record no longer has.
                reader.ReadBytes(length);
                continue;
            }

            var start = reader.Position;
            var value = field.Codec.Read(ref reader, depth + 1);
            if (reader.Position - start != length)
            {
                throw new InvalidDataException($"{_type.Name}.{name} claims {length} bytes but its value took {reader.Position - start}.");
            }

            field.Info.SetValue(record, value);
        }

        return record;
    }

    private void CheckDepth(int depth)
    {
        if (depth > MaxDepth)
        {
            throw new InvalidDataException($"The record nests deeper than {MaxDepth} levels at a {_type.Name}.");
        }
    }

    private static decimal ReadDecimal(ref SaveReader reader)
    {
        Span<int> parts = stackalloc int[4];
        for (var i = 0; i < 4; i++)
        {
            parts[i] = reader.ReadInt32();
        }

        try
        {
            return new decimal(parts);
        }
        catch (ArgumentException ex)
        {
            throw new InvalidDataException("A decimal number is malformed.", ex);
        }
    }

    private readonly record struct Field(FieldInfo Info, BinaryCodec Codec);
}
