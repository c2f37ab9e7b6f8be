using System.Collections.Concurrent;
using System.Reflection;
using Platform.Diagnostics;
using Platform.Scene;

namespace Platform.UI;

/// <summary>Resolves and calls stored listeners; the method lookup is cached per class and name.</summary>
public static class StoredListenerBinder
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Methods = new();

    /// <summary>The public instance methods named <paramref name="name"/> that take at most one parameter.</summary>
    public static MethodInfo[] Candidates(Type type, string name) => Methods.GetOrAdd((type, name), static key =>
    {
        var (t, n) = key;
        var found = new List<MethodInfo>();
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name == n && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition)
            {
                found.Add(m);
            }
        }

        return found.ToArray();
    });

    internal static void Call(StoredListener s) => CallCore(s, null, false);

    internal static void Call<T>(StoredListener s, T argument) => CallCore(s, argument, true);

    private static void CallCore(StoredListener s, object? raised, bool hasRaised)
    {
        if (!s.target.Exists())
        {
            return;
        }

        var candidates = Candidates(s.target.GetType(), s.method);
        foreach (var m in candidates)
        {
            var parameters = m.GetParameters();
            if (parameters.Length == 0 && s.Argument is null)
            {
                m.Invoke(s.target, null);
                return;
            }

            if (parameters.Length == 1)
            {
                var arg = s.Argument ?? (hasRaised ? raised : null);
                if (arg is null ? !parameters[0].ParameterType.IsValueType : parameters[0].ParameterType.IsInstanceOfType(arg))
                {
                    m.Invoke(s.target, new[] { arg });
                    return;
                }
            }
        }

        Log.Warning($"Stored listener {s.target.GetType().Name}.{s.method} does not match a public method with a fitting parameter.");
    }
}
