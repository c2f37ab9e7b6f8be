/*
 * Fills the members of an object from JSON by reflection. ApplyFields passes the target to
 * SetMembers, which finds each member by its key, has Read convert the value and then sets it.
 * Read picks a branch by declared type and calls itself for nullables, arrays and lists, while
 * records go back through SetMembers, so nesting works to any depth the JSON has. JsonLocation
 * grows with each key or index, so a fault points at the exact value. The SceneFileReader makes
 * the faults, checks keys and looks up ids, assets and templates.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Platform.Rendering;
using Platform.Scene;

namespace Platform.Data;

/// <summary>
/// Turns JSON values into values of a member's declared type: numbers, text, enums, vectors, colours,
/// lists, records, references, assets and events. The declared type alone decides what is made, so a
/// file never names a type here.
/// </summary>
internal sealed partial class ValueReader
{
    private readonly SceneFileReader _file;
    /// <summary>
    /// True while ApplyFields fills an asset; ResolveRef and ResolveListenerTarget read it to keep
    /// scene references out of assets.
    /// </summary>
    private bool _inAsset;

    public ValueReader(SceneFileReader file) => _file = file;

    /// <summary>Sets the stored members named in <paramref name="fields"/> on <paramref name="target"/>, in file order.</summary>
    public void ApplyFields(object target, JsonElement fields, JsonLocation at, bool isAsset)
    {
        // Cleared in the finally block, so a fault halfway through an asset does not make later
        // reads refuse references.
        _inAsset = isAsset;
        try
        {
            SetMembers(target, fields, at);
        }
        finally
        {
            _inAsset = false;
        }
    }

    /// <summary>The value of <paramref name="value"/> as a <paramref name="type"/>.</summary>
    public object? Read(JsonElement value, Type type, JsonLocation at)
    {
        // Unwrapped first because the tests below compare exact types. For an int? member, null
        // gives null and 5 is read as an int.
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            return value.ValueKind == JsonValueKind.Null ? null : Read(value, underlying, at);
        }

        if (type == typeof(bool))
        {
            return value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Expected(at, "true or false", value),
            };
        }

        if (type == typeof(string))
        {
            // JSON null is refused, so a file can set empty text but not a null string.
            return value.ValueKind == JsonValueKind.String ? value.GetString() : throw Expected(at, "a string", value);
        }

        // Must come before the number test: the type code of an enum is that of its underlying
        // integer, so IsNumber would accept it.
        if (type.IsEnum)
        {
            return ReadEnum(value, type, at);
        }

        if (IsNumber(type))
        {
            return ReadNumber(value, type, at);
        }

        if (type == typeof(Vector2))
        {
            var f = ReadFloats(value, type, at, 2, 2);
            return new Vector2(f[0], f[1]);
        }

        if (type == typeof(Vector3))
        {
            var f = ReadFloats(value, type, at, 3, 3);
            return new Vector3(f[0], f[1], f[2]);
        }

        if (type == typeof(Vector4))
        {
            var f = ReadFloats(value, type, at, 4, 4);
            return new Vector4(f[0], f[1], f[2], f[3]);
        }

        if (type == typeof(Quaternion))
        {
            var f = ReadFloats(value, type, at, 3, 4);
            // Three numbers are Euler angles; four are the quaternion's x, y, z and w as they
            // stand.
            return f.Length == 3 ? EulerMath.FromEuler(f[0], f[1], f[2]) : new Quaternion(f[0], f[1], f[2], f[3]);
        }

        if (type == typeof(Color))
        {
            return ReadColor(value, at);
        }

        // Tested before the record branch, so an event type marked serializable is still read as a
        // list of listeners.
        if (EventArgumentType(type, out var raised))
        {
            return ReadEvent(value, type, raised, at);
        }

        // An int[][] works through recursion, while an int[,] has rank 2 and ends at the fault
        // below.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return ReadArray(value, type, at);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return ReadList(value, type, at);
        }

        // Comes before the record test, so a component or asset type marked serializable is
        // referred to and not built in place.
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type) || type.IsInterface || DataAssetAttribute.IsAssetType(type))
        {
            return ReadReference(value, type, at);
        }

        // The attribute must be on the type itself. A struct needs no constructor; a class needs a
        // parameterless one, which may be non-public.
        if (type.IsDefined(typeof(SerializableAttribute), false) && (type.IsValueType || HasParameterlessConstructor(type)))
        {
            return ReadRecord(value, type, at);
        }

        throw _file.Fault(at, $"a field of type {TypeName(type)} cannot be set from data");
    }

    /// <summary>A short description of a JSON value for fault texts.</summary>
    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"an array of {value.GetArrayLength()}",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => value.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => "null",
    };

    /// <summary>A readable name of a type: C# keywords for built-in types, List&lt;T&gt; and T[] spelled out.</summary>
    public static string TypeName(Type type)
    {
        if (type.IsArray)
        {
            return TypeName(type.GetElementType()!) + "[]";
        }

        // Nullable is itself generic, so it is handled before the generic branch; int? would
        // otherwise read as Nullable with an argument.
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            return TypeName(underlying) + "?";
        }

        if (type.IsGenericType)
        {
            var name = type.Name;
            // Reflection names a generic type with its argument count after a backtick, as in
            // List`1. A type nested in a generic one may have no backtick, and its name is then
            // used whole.
            var tick = name.IndexOf('`', StringComparison.Ordinal);
            var arguments = type.GetGenericArguments();
            var names = new string[arguments.Length];
            for (var i = 0; i < arguments.Length; i++)
            {
                names[i] = TypeName(arguments[i]);
            }

            return $"{(tick < 0 ? name : name[..tick])}<{string.Join(", ", names)}>";
        }

        // Tested before the type code, which would name an enum by its underlying integer, such as
        // int.
        if (type.IsEnum)
        {
            return type.Name;
        }

        return Type.GetTypeCode(type) switch
        {
            TypeCode.Boolean => "bool",
            TypeCode.Byte => "byte",
            TypeCode.SByte => "sbyte",
            TypeCode.Int16 => "short",
            TypeCode.UInt16 => "ushort",
            TypeCode.Int32 => "int",
            TypeCode.UInt32 => "uint",
            TypeCode.Int64 => "long",
            TypeCode.UInt64 => "ulong",
            TypeCode.Single => "float",
            TypeCode.Double => "double",
            TypeCode.Decimal => "decimal",
            TypeCode.String => "string",
            _ => type.Name,
        };
    }

    /// <summary>
    /// Serves both ApplyFields and ReadRecord. Members the JSON does not name keep their values,
    /// and those set before a fault stay set.
    /// </summary>
    private void SetMembers(object target, JsonElement fields, JsonLocation at)
    {
        var type = target.GetType();
        foreach (var property in fields.EnumerateObject())
        {
            var fieldAt = at.Key(property.Name);
            var member = SerializedMember.Find(type, property.Name)
                ?? throw _file.Fault(fieldAt, $"unknown field '{property.Name}' on {TypeName(type)}");
            // Kept outside the try, so a fault from reading keeps its own, deeper location and
            // just a failure to set the member is wrapped.
            var value = Read(property.Value, member.MemberType, fieldAt);
            try
            {
                member.SetValue(target, value);
            }
            catch (Exception ex) when (ex is not SceneDataException)
            {
                // Reflection wraps what a setter throws, so the inner exception is taken to show
                // the real reason.
                var cause = ex is TargetInvocationException { InnerException: { } inner } ? inner : ex;
                throw _file.Fault(fieldAt, $"{TypeName(type)}.{member.Name} refused the value: {cause.Message}", cause);
            }
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write throw and the compiler sees
    /// that the path ends.
    /// </summary>
    private SceneDataException Expected(JsonLocation at, string expected, JsonElement got) =>
        _file.Fault(at, $"expected {expected}, got {Describe(got)}");

    /// <summary>
    /// Relies on the order of TypeCode: SByte to Decimal spans the integer types, float, double and
    /// decimal, with Boolean and Char below and DateTime and String above. Enums pass too.
    /// </summary>
    private static bool IsNumber(Type type) => Type.GetTypeCode(type) is >= TypeCode.SByte and <= TypeCode.Decimal;

    /// <summary>
    /// Returns a boxed value of exactly the asked type. Float, double and decimal return from the
    /// switch; integer types go on to a decimal, which is then narrowed with a range check.
    /// </summary>
    private object ReadNumber(JsonElement value, Type type, JsonLocation at)
    {
        var code = Type.GetTypeCode(type);
        var name = TypeName(type);
        if (value.ValueKind != JsonValueKind.Number)
        {
            throw Expected(at, code is TypeCode.Single or TypeCode.Double or TypeCode.Decimal ? $"a number ({name})" : $"a whole number ({name})", value);
        }

        switch (code)
        {
            case TypeCode.Single:
                {
                    // Checked after the cast because 1e39 is a finite double but becomes infinity
                    // as a float.
                    return value.TryGetDouble(out var single) && float.IsFinite((float)single)
                        ? (float)single
                        : throw _file.Fault(at, $"{value.GetRawText()} is out of range for float");
                }

            case TypeCode.Double:
                // The parser gives an infinity for a number too large for a double; no member takes one from a file.
                return value.TryGetDouble(out var number) && double.IsFinite(number) ? number : throw _file.Fault(at, $"{value.GetRawText()} is out of range for double");
            case TypeCode.Decimal:
                return value.TryGetDecimal(out var money) ? money : throw _file.Fault(at, $"{value.GetRawText()} is out of range for decimal");
        }

        // Whole numbers may be written with a fraction of zero ("2.0"), but never with a real one.
        decimal whole;
        // Tries long, then ulong for values above long's maximum, then decimal for forms such as
        // 2.0. A decimal holds both integer ranges exactly, so nothing is lost on the way.
        if (value.TryGetInt64(out var l))
        {
            whole = l;
        }
        else if (value.TryGetUInt64(out var ul))
        {
            whole = ul;
        }
        else if (value.TryGetDecimal(out var m) && decimal.Truncate(m) == m)
        {
            whole = m;
        }
        else
        {
            // Chooses the message: 1e40 has no fraction and is out of range, while 2.5 is reported
            // as not a whole number.
            throw !value.TryGetDouble(out var real) || Math.Floor(real) == real
                ? _file.Fault(at, $"{value.GetRawText()} is out of range for {name}")
                : Expected(at, $"a whole number ({name})", value);
        }

        try
        {
            // The value is already whole, so nothing is rounded. 300 for a byte or -1 for a uint
            // overflows and becomes the fault below.
            return Convert.ChangeType(whole, code, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw _file.Fault(at, $"{value.GetRawText()} is out of range for {name}");
        }
    }

    private object ReadEnum(JsonElement value, Type type, JsonLocation at)
    {
        if (value.ValueKind != JsonValueKind.String)
        {
            throw Expected(at, $"a {type.Name} name", value);
        }

        var text = value.GetString()!;
        // Matches the declared names exactly, including case. Enum.Parse alone would also take
        // numeric text such as "1" and comma-separated names.
        foreach (var name in Enum.GetNames(type))
        {
            if (name == text)
            {
                return Enum.Parse(type, name);
            }
        }

        throw _file.Fault(at, $"'{text}' is not a {type.Name} (one of: {string.Join(", ", Enum.GetNames(type))})");
    }

    /// <summary>
    /// Takes min to max numbers, both included; the result's length tells the caller which count
    /// was given.
    /// </summary>
    private float[] ReadFloats(JsonElement value, Type type, JsonLocation at, int min, int max)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() < min || value.GetArrayLength() > max)
        {
            var count = min == max ? $"{min}" : $"{min} or {max}";
            throw Expected(at, $"an array of {count} numbers ({type.Name})", value);
        }

        var result = new float[value.GetArrayLength()];
        var i = 0;
        foreach (var element in value.EnumerateArray())
        {
            // Uses the float rules of ReadNumber, so an out-of-range element faults at its own
            // index.
            result[i] = (float)ReadNumber(element, typeof(float), at.Index(i));
            i++;
        }

        return result;
    }

    private Color ReadColor(JsonElement value, JsonLocation at)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString()!;
            return Color.TryParseHex(text, out var color)
                ? color
                : throw _file.Fault(at, $"'{text}' is not a colour (\"#RRGGBB\" or \"#RRGGBBAA\")");
        }

        // ReadFloats would refuse this too, but this message also names the hex forms. An array of
        // the wrong length still gets the ReadFloats message.
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw Expected(at, "a colour (\"#RRGGBB\", \"#RRGGBBAA\" or an array of 3 or 4 numbers)", value);
        }

        var f = ReadFloats(value, typeof(Color), at, 3, 4);
        // Three numbers give an opaque colour, with alpha 1. The components are passed on as read,
        // with no clamping here.
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    private Array ReadArray(JsonElement value, Type type, JsonLocation at)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw Expected(at, $"an array ({TypeName(type)})", value);
        }

        var elementType = type.GetElementType()!;
        // Sized from the JSON, so an empty array gives an empty result and not null.
        var result = Array.CreateInstance(elementType, value.GetArrayLength());
        var i = 0;
        foreach (var element in value.EnumerateArray())
        {
            result.SetValue(Read(element, elementType, at.Index(i)), i);
            i++;
        }

        return result;
    }

    private IList ReadList(JsonElement value, Type type, JsonLocation at)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw Expected(at, $"an array ({TypeName(type)})", value);
        }

        var elementType = type.GetGenericArguments()[0];
        // The integer argument selects the capacity constructor. The list starts with a count of
        // zero, which is why elements are added and not set by index.
        var result = (IList)Activator.CreateInstance(type, value.GetArrayLength())!;
        var i = 0;
        foreach (var element in value.EnumerateArray())
        {
            result.Add(Read(element, elementType, at.Index(i++)));
        }

        return result;
    }

    private object ReadRecord(JsonElement value, Type type, JsonLocation at)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw Expected(at, $"an object ({TypeName(type)})", value);
        }

        // No key list is given because the allowed names depend on the type; SetMembers rejects
        // unknown ones.
        _file.CheckKeys(value, at, null);
        // Held as object so that a struct stays in one box: SetMembers changes that box, and a
        // typed copy would miss the changes.
        object record;
        try
        {
            // Allows a non-public constructor, in step with HasParameterlessConstructor. A struct
            // that declares none starts zeroed.
            record = Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (TargetInvocationException ex) when (ex.InnerException is { } inner)
        {
            throw _file.Fault(at, $"{TypeName(type)} could not be created: {inner.Message}", inner);
        }

        SetMembers(record, value, at);
        return record;
    }

    /// <summary>
    /// Read asks this before ReadRecord, so a class that cannot be created gets the general "cannot
    /// be set from data" fault.
    /// </summary>
    private static bool HasParameterlessConstructor(Type type) =>
        !type.IsAbstract && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
}
