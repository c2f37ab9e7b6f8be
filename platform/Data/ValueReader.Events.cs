/*
 * Builds an event object from JSON and fills its stored listener list. Read calls
 * EventArgumentType to learn whether a member is an event and what it raises, then hands both
 * types to ReadEvent, which creates the event and calls ReadListener for each array element. A
 * listener is read in a fixed order: its target component, then the methods of that name on the
 * component's own type, then the constant argument or a check that none is needed. A fault ends
 * the whole read, except in ReadArgument, where one overload's failure gives way to the next.
 */
using System.Reflection;
using System.Text.Json;
using Platform.Scene;
using Platform.UI;

namespace Platform.Data;

// Events: {"listeners": [...]} for a PlatformEvent member, each listener a target
// component, a method on it and an optional constant argument.
internal sealed partial class ValueReader
{
    private static readonly string[] EventKeys = ["listeners"];
    private static readonly string[] ListenerKeys = ["target", "method", "argument"];
    private static readonly string[] TargetKeys = ["ref", "component"];

    /// <summary>
    /// Climbs the base types, so a class derived from an event counts as one: for a type deriving
    /// from PlatformEvent of int, raised is int. A plain PlatformEvent gives true with raised null,
    /// so callers must test the returned bool and not raised.
    /// </summary>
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

    /// <summary>
    /// An object without "listeners" gives an event with an empty list, while JSON null is refused
    /// like other non-objects.
    /// </summary>
    private object ReadEvent(JsonElement value, Type type, Type? raised, JsonLocation at)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw Expected(at, $"{{\"listeners\": [...]}} ({TypeName(type)})", value);
        }

        _file.CheckKeys(value, at, EventKeys);
        // Tested before CreateInstance so that an abstract type, or one without the constructor,
        // gives a fault with a location instead of a reflection exception.
        if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
        {
            throw _file.Fault(at, $"{TypeName(type)} cannot be created (it needs a public parameterless constructor)");
        }

        var created = Activator.CreateInstance(type)!;
        // Only the runtime type is known, so the list is fetched by property name. Both event
        // forms must expose a list of StoredListener under that name, and it is filled in place.
        var stored = (List<StoredListener>)type.GetProperty(nameof(PlatformEvent.Stored))!.GetValue(created)!;
        // Drops whatever the constructor put in, leaving just the file's listeners.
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
        // The method name goes along because a target given as a bare object id is chosen by which
        // component has that method.
        var target = ResolveListenerTarget(targetValue, method, at.Key("target"), methodAt);
        var candidates = StoredListenerBinder.Candidates(target.GetType(), method);
        if (candidates.Length == 0)
        {
            throw _file.Fault(methodAt, $"no public method '{method}' with at most one parameter on {target.GetType().Name}");
        }

        object? argument = null;
        // A JSON null argument counts as no argument, so it falls through to the Callable check.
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
        // Just a bare object id is handled below. ResolveRef takes the other cases and words the
        // faults for assets and unknown ids; asking it for a Component makes the cast hold.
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

    /// <summary>
    /// The first one-parameter overload whose type reads the value wins. With overloads for int and
    /// float, 2.5 fails as int and goes to float, while 2 goes to whichever candidate comes first.
    /// </summary>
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
                // Not null here: the caller filtered out JSON null, and IsConstant rejects
                // nullable types.
                return Read(value, parameters[0].ParameterType, at)!;
            }
            catch (SceneDataException)
            {
                // Another overload may take it.
            }
        }

        throw _file.Fault(at, $"no overload of {what} takes {Describe(value)} (arguments are numbers, text, true/false or enum names)");
    }

    /// <summary>
    /// Without a constant, a method must take nothing or accept the raised value: a raised string
    /// suits an object parameter. With raised null, just a parameterless method will do.
    /// </summary>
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

    /// <summary>
    /// The accepted kinds are listed in ReadArgument's fault text, so change both together.
    /// </summary>
    private static bool IsConstant(Type type) => type == typeof(bool) || type == typeof(string) || type.IsEnum || IsNumber(type);
}
