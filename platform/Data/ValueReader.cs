using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Platform.Data;

/// <summary>
/// Turns JSON values into values of a member's declared type: numbers, text, enums, vectors, colours,
/// lists, records, references, assets and events. The declared type alone decides what is made, so a
/// file never names a type here.
/// </summary>
internal sealed class ValueReader
{
    private static readonly string[] ReferenceKeys = ["ref", "template", "asset", "component"];
    private static readonly string[] EventKeys = ["listeners"];
    private static readonly string[] ListenerKeys = ["target", "method", "argument"];
    private static readonly string[] TargetKeys = ["ref", "component"];

    private readonly SceneFileReader _file;
    private bool _inAsset;

    public ValueReader(SceneFileReader file) => _file = file;

    /// <summary>Sets the stored members named in <paramref name="fields"/> on <paramref name="target"/>, in file order.</summary>
    public void ApplyFields(object target, JsonElement fields, JsonLocation at, bool isAsset)
    {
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
            return value.ValueKind == JsonValueKind.String ? value.GetString() : throw Expected(at, "a string", value);
        }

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
            return f.Length == 3 ? EulerMath.FromEuler(f[0], f[1], f[2]) : new Quaternion(f[0], f[1], f[2], f[3]);
        }

        if (type == typeof(Color))
        {
            return ReadColor(value, at);
        }

        if (EventArgumentType(type, out var raised))
        {
            return ReadEvent(value, type, raised, at);
        }

        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return ReadArray(value, type, at);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return ReadList(value, type, at);
        }

        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type) || type.IsInterface || DataAssetAttribute.IsAssetType(type))
        {
            return ReadReference(value, type, at);
        }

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

        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            return TypeName(underlying) + "?";
        }

        if (type.IsGenericType)
        {
            var name = type.Name;
            var tick = name.IndexOf('`', StringComparison.Ordinal);
            var arguments = type.GetGenericArguments();
            var names = new string[arguments.Length];
            for (var i = 0; i < arguments.Length; i++)
            {
                names[i] = TypeName(arguments[i]);
            }

            return $"{(tick < 0 ? name : name[..tick])}<{string.Join(", ", names)}>";
        }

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

    private void SetMembers(object target, JsonElement fields, JsonLocation at)
    {
        var type = target.GetType();
        foreach (var property in fields.EnumerateObject())
        {
            var fieldAt = at.Key(property.Name);
            var member = SerializedMember.Find(type, property.Name)
                ?? throw _file.Fault(fieldAt, $"unknown field '{property.Name}' on {TypeName(type)}");
            var value = Read(property.Value, member.MemberType, fieldAt);
            try
            {
                member.SetValue(target, value);
            }
            catch (Exception ex) when (ex is not SceneDataException)
            {
                var cause = ex is TargetInvocationException { InnerException: { } inner } ? inner : ex;
                throw _file.Fault(fieldAt, $"{TypeName(type)}.{member.Name} refused the value: {cause.Message}", cause);
            }
        }
    }

    private SceneDataException Expected(JsonLocation at, string expected, JsonElement got) =>
        _file.Fault(at, $"expected {expected}, got {Describe(got)}");

    private static bool IsNumber(Type type) => Type.GetTypeCode(type) is >= TypeCode.SByte and <= TypeCode.Decimal;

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
                    return value.TryGetDouble(out var single) && float.IsFinite((float)single)
                        ? (float)single
                        : throw _file.Fault(at, $"{value.GetRawText()} is out of range for float");
                }

            case TypeCode.Double:
                return value.TryGetDouble(out var number) ? number : throw _file.Fault(at, $"{value.GetRawText()} is out of range for double");
            case TypeCode.Decimal:
                return value.TryGetDecimal(out var money) ? money : throw _file.Fault(at, $"{value.GetRawText()} is out of range for decimal");
        }

        // Whole numbers may be written with a fraction of zero ("2.0"), but never with a real one.
        decimal whole;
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
            throw !value.TryGetDouble(out var real) || Math.Floor(real) == real
                ? _file.Fault(at, $"{value.GetRawText()} is out of range for {name}")
                : Expected(at, $"a whole number ({name})", value);
        }

        try
        {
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
        foreach (var name in Enum.GetNames(type))
        {
            if (name == text)
            {
                return Enum.Parse(type, name);
            }
        }

        throw _file.Fault(at, $"'{text}' is not a {type.Name} (one of: {string.Join(", ", Enum.GetNames(type))})");
    }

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

        if (value.ValueKind != JsonValueKind.Array)
        {
            throw Expected(at, "a colour (\"#RRGGBB\", \"#RRGGBBAA\" or an array of 3 or 4 numbers)", value);
        }

        var f = ReadFloats(value, typeof(Color), at, 3, 4);
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    private Array ReadArray(JsonElement value, Type type, JsonLocation at)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw Expected(at, $"an array ({TypeName(type)})", value);
        }

        var elementType = type.GetElementType()!;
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

        _file.CheckKeys(value, at, null);
        object record;
        try
        {
            record = Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (TargetInvocationException ex) when (ex.InnerException is { } inner)
        {
            throw _file.Fault(at, $"{TypeName(type)} could not be created: {inner.Message}", inner);
        }

        SetMembers(record, value, at);
        return record;
    }

    private static bool HasParameterlessConstructor(Type type) =>
        !type.IsAbstract && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;

    // References.

    private object? ReadReference(JsonElement value, Type type, JsonLocation at)
    {
        var takesObjects = type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type) || type.IsInterface;
        var takesAssets = type.IsInterface || DataAssetAttribute.IsAssetType(type);
        var forms = takesObjects
            ? takesAssets ? "{\"ref\": ...}, {\"template\": ...}, {\"asset\": ...} or null" : "{\"ref\": ...}, {\"template\": ...} or null"
            : "{\"asset\": ...} or null";
        if (value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.Object)
        {
            throw Expected(at, $"{forms} ({TypeName(type)})", value);
        }

        _file.CheckKeys(value, at, ReferenceKeys);
        var hasRef = value.TryGetProperty("ref", out var refValue);
        var hasTemplate = value.TryGetProperty("template", out var templateValue);
        var hasAsset = value.TryGetProperty("asset", out var assetValue);
        var hasComponent = value.TryGetProperty("component", out var componentValue);
        if ((hasRef ? 1 : 0) + (hasTemplate ? 1 : 0) + (hasAsset ? 1 : 0) != 1)
        {
            throw _file.Fault(at, $"expected {forms} ({TypeName(type)})");
        }

        var component = hasComponent ? _file.RequireString(componentValue, at.Key("component")) : null;
        if (hasAsset)
        {
            if (!takesAssets)
            {
                throw _file.Fault(at, $"{TypeName(type)} is not an asset type; expected {forms}");
            }

            if (component is not null)
            {
                throw _file.Fault(at.Key("component"), "\"component\" does not go with \"asset\"");
            }

            var name = _file.RequireString(assetValue, at.Key("asset"));
            return _file.TryFindAsset(name, out var asset)
                ? Fit(asset, $"asset '{name}'", type, at)
                : throw _file.Fault(at, $"dangling reference: no asset '{name}' in this file");
        }

        if (!takesObjects)
        {
            throw _file.Fault(at, $"{TypeName(type)} is an asset type; expected {forms}");
        }

        if (hasRef)
        {
            return ResolveRef(_file.RequireString(refValue, at.Key("ref")), component, type, at);
        }

        var path = _file.RequireString(templateValue, at.Key("template"));
        var root = _file.LoadTemplate(path, at.Key("template"));
        if (type == typeof(SceneObject) && component is null)
        {
            return root;
        }

        var wanted = component is null ? type : ComponentType(component, at.Key("component"));
        var found = root.GetComponent(wanted)
            ?? throw _file.Fault(at, $"dangling reference: the root of template '{path}' has no {component ?? TypeName(type)}");
        return Fit(found, $"the {found.GetType().Name} of template '{path}'", type, at);
    }

    /// <summary>
    /// The object or component that <c>{"ref": id, "component": name}</c> means for a member of <paramref name="type"/>:
    /// an object id gives the object, its transform, or its first component of the member's type (or of the
    /// named type); a component id gives that component.
    /// </summary>
    private object ResolveRef(string id, string? component, Type type, JsonLocation at)
    {
        if (_inAsset)
        {
            throw _file.Fault(at, "an asset cannot refer to objects or components");
        }

        if (!_file.TryFindId(id, out var obj, out var ownComponent))
        {
            throw _file.Fault(at, $"dangling reference: no object or component with id '{id}'");
        }

        if (component is not null)
        {
            if (ownComponent is not null)
            {
                throw _file.Fault(at.Key("component"), $"'{id}' is a component; \"component\" picks one on an object");
            }

            var picked = obj.GetComponent(ComponentType(component, at.Key("component")))
                ?? throw _file.Fault(at, $"dangling reference: '{id}' has no {component}");
            return Fit(picked, $"the {component} of '{id}'", type, at);
        }

        if (ownComponent is not null)
        {
            return type == typeof(SceneObject) ? ownComponent.SceneObject : Fit(ownComponent, $"'{id}' ({ownComponent.GetType().Name})", type, at);
        }

        if (type == typeof(SceneObject))
        {
            return obj;
        }

        return obj.GetComponent(type) ?? throw _file.Fault(at, $"dangling reference: '{id}' has no {TypeName(type)}");
    }

    private Type ComponentType(string name, JsonLocation at)
    {
        if (_file.Registry.TryGetComponentType(name, out var type))
        {
            return type;
        }

        // Files never add a transform, but they may pick an object's one.
        return name == nameof(Transform) ? typeof(Transform) : throw _file.Fault(at, $"unknown component type '{name}'");
    }

    private object Fit(object value, string what, Type type, JsonLocation at) =>
        type.IsInstanceOfType(value) ? value : throw _file.Fault(at, $"{what} is not a {TypeName(type)}");

    // Events.

    private static bool EventArgumentType(Type type, out Type? raised)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            if (t == typeof(PlatformEvent))
            {
                raised = null;
                return true;
            }

            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(PlatformEvent<>))
            {
                raised = t.GetGenericArguments()[0];
                return true;
            }
        }

        raised = null;
        return false;
    }

    private object ReadEvent(JsonElement value, Type type, Type? raised, JsonLocation at)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw Expected(at, $"{{\"listeners\": [...]}} ({TypeName(type)})", value);
        }

        _file.CheckKeys(value, at, EventKeys);
        if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
        {
            throw _file.Fault(at, $"{TypeName(type)} cannot be created (it needs a public parameterless constructor)");
        }

        var created = Activator.CreateInstance(type)!;
        var stored = (List<StoredListener>)type.GetProperty(nameof(PlatformEvent.Stored))!.GetValue(created)!;
        stored.Clear();
        if (value.TryGetProperty("listeners", out var listeners))
        {
            var listAt = at.Key("listeners");
            if (listeners.ValueKind != JsonValueKind.Array)
            {
                throw Expected(listAt, "an array of listeners", listeners);
            }

            var i = 0;
            foreach (var listener in listeners.EnumerateArray())
            {
                stored.Add(ReadListener(listener, raised, listAt.Index(i++)));
            }
        }

        return created;
    }

    private StoredListener ReadListener(JsonElement value, Type? raised, JsonLocation at)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw Expected(at, "a listener {\"target\": ..., \"method\": ...}", value);
        }

        _file.CheckKeys(value, at, ListenerKeys);
        if (!value.TryGetProperty("target", out var targetValue) || !value.TryGetProperty("method", out var methodValue))
        {
            throw _file.Fault(at, "a listener needs \"target\" and \"method\"");
        }

        var methodAt = at.Key("method");
        var method = _file.RequireString(methodValue, methodAt);
        var target = ResolveListenerTarget(targetValue, method, at.Key("target"), methodAt);
        var candidates = StoredListenerBinder.Candidates(target.GetType(), method);
        if (candidates.Length == 0)
        {
            throw _file.Fault(methodAt, $"no public method '{method}' with at most one parameter on {target.GetType().Name}");
        }

        object? argument = null;
        if (value.TryGetProperty("argument", out var argumentValue) && argumentValue.ValueKind != JsonValueKind.Null)
        {
            argument = ReadArgument(argumentValue, candidates, $"{target.GetType().Name}.{method}", at.Key("argument"));
        }
        else if (!Callable(candidates, raised))
        {
            throw _file.Fault(methodAt, $"{target.GetType().Name}.{method} needs an argument");
        }

        return new StoredListener { target = target, method = method, Argument = argument };
    }

    private Component ResolveListenerTarget(JsonElement value, string method, JsonLocation at, JsonLocation methodAt)
    {
        if (value.ValueKind != JsonValueKind.Object || !value.TryGetProperty("ref", out var refValue))
        {
            throw Expected(at, "{\"ref\": ...} naming an object or component", value);
        }

        _file.CheckKeys(value, at, TargetKeys);
        var id = _file.RequireString(refValue, at.Key("ref"));
        var component = value.TryGetProperty("component", out var componentValue) ? _file.RequireString(componentValue, at.Key("component")) : null;
        if (component is not null || _inAsset || !_file.TryFindId(id, out var obj, out var own) || own is not null)
        {
            return (Component)ResolveRef(id, component, typeof(Component), at);
        }

        // An object without a named component: the first of its components that has the method.
        foreach (var c in obj.Components)
        {
            if (StoredListenerBinder.Candidates(c.GetType(), method).Length > 0)
            {
                return c;
            }
        }

        throw _file.Fault(methodAt, $"no public method '{method}' with at most one parameter on any component of '{id}'");
    }

    private object ReadArgument(JsonElement value, MethodInfo[] candidates, string what, JsonLocation at)
    {
        foreach (var m in candidates)
        {
            var parameters = m.GetParameters();
            if (parameters.Length != 1 || !IsConstant(parameters[0].ParameterType))
            {
                continue;
            }

            try
            {
                return Read(value, parameters[0].ParameterType, at)!;
            }
            catch (SceneDataException)
            {
                // Another overload may take it.
            }
        }

        throw _file.Fault(at, $"no overload of {what} takes {Describe(value)} (arguments are numbers, text, true/false or enum names)");
    }

    private static bool Callable(MethodInfo[] candidates, Type? raised)
    {
        foreach (var m in candidates)
        {
            var parameters = m.GetParameters();
            if (parameters.Length == 0 || (raised is not null && parameters[0].ParameterType.IsAssignableFrom(raised)))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsConstant(Type type) => type == typeof(bool) || type == typeof(string) || type.IsEnum || IsNumber(type);
}
