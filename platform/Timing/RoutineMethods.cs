/*
 * Turns a method name into an iterator through reflection, and gives an iterator the name its
 * routine goes by. Both lookups are memoised in static dictionaries, so neither reflection nor
 * string parsing is repeated for each start. RoutineScheduler takes NameOf when no name was given,
 * and its StopByName compares against that result.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Platform.Scene;

namespace Platform.Timing;

/// <summary>Finds routine methods by name once per class and name.</summary>
internal static class RoutineMethods
{
    /// <summary>
    /// A null value records a failed search, so a missing name is not searched for again.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, bool), MethodInfo?> Cache = new();
    private static readonly ConcurrentDictionary<Type, string> IteratorNames = new();

    public static IEnumerator Invoke(Behaviour owner, string name, object? argument, bool withArgument)
    {
        var method = Cache.GetOrAdd((owner.GetType(), name, withArgument), static key =>
        {
            var (type, methodName, hasArgument) = key;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
            // Walking up one declaring type at a time meets an override before its base method and
            // reaches private methods of base classes, which GetMethods on the derived type leaves
            // out.
            for (var t = type; t is not null; t = t.BaseType)
            {
                foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name == methodName && typeof(IEnumerator).IsAssignableFrom(m.ReturnType) && m.GetParameters().Length == (hasArgument ? 1 : 0))
                    {
                        return m;
                    }
                }
            }

            return null;
        });

        if (method is null)
        {
            throw new MissingMethodException($"{owner.GetType().Name} has no routine method '{name}' taking {(withArgument ? "one argument" : "no arguments")}.");
        }

        var result = method.Invoke(owner, withArgument ? new[] { argument } : null);
        return (IEnumerator?)result ?? throw new InvalidOperationException($"Routine method '{name}' of {owner.GetType().Name} returned null.");
    }

    /// <summary>The name of the method that produced a compiler-generated iterator, else its type name.</summary>
    public static string NameOf(IEnumerator body) => IteratorNames.GetOrAdd(body.GetType(), static type =>
    {
        var typeName = type.Name;
        // A type named <Blink>d__4 gives open 0 and close 6, hence Blink.
        var open = typeName.IndexOf('<');
        var close = typeName.IndexOf('>');
        return open >= 0 && close > open + 1 ? typeName.Substring(open + 1, close - open - 1) : typeName;
    });
}
