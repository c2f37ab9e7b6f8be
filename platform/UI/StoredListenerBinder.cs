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

    internal static void Call(StoredListener s)
    {
        if (!s.target.Exists())
        {
            return;
        }

        if (Bind(s, null) is Action call)
        {
            call();
        }
    }

    internal static void Call<T>(StoredListener s, T argument)
    {
        if (!s.target.Exists())
        {
            return;
        }

        switch (Bind(s, typeof(T)))
        {
            case Action<T> withRaised:
                withRaised(argument);
                break;
            case Action call:
                call();
                break;
        }
    }

    /// <summary>
    /// Binds the stored listeners of a freshly made copy now, while objects are being built anyway, so that the
    /// first raise of the event allocates nothing. A listener that fits no method stays unbound: its warning
    /// comes at the first raise, as without this.
    /// </summary>
    internal static void Prepare(List<StoredListener> listeners, Type? raisedType)
    {
        foreach (var s in listeners)
        {
            if (s.target is { } target && Find(target, s, raisedType) is { } call)
            {
                s.Bound = call;
                s.BoundTarget = target;
                s.BoundMethod = s.method;
            }
        }
    }

    /// <summary>
    /// The delegate for a stored listener: an <see cref="Action"/> for a method without a parameter or with
    /// the stored constant, an <see cref="Action{T}"/> for a method taking the raised value. Null (after a
    /// warning) when nothing fits.
    /// </summary>
    private static Delegate? Bind(StoredListener s, Type? raisedType)
    {
        var target = s.target!;
        if (s.Bound is not null && ReferenceEquals(s.BoundTarget, target) && s.BoundMethod == s.method)
        {
            return s.Bound;
        }

        s.BoundTarget = target;
        s.BoundMethod = s.method;
        s.Bound = Find(target, s, raisedType);
        if (s.Bound is null)
        {
            // Warn once; the listener then does nothing until its target or method changes.
            Log.Warning($"Stored listener {target.GetType().Name}.{s.method} does not match a public method with a fitting parameter.");
            s.Bound = NoMatch;
        }

        return s.Bound;
    }

    private static Delegate? Find(Component target, StoredListener s, Type? raisedType)
    {
        foreach (var m in Candidates(target.GetType(), s.method))
        {
            var parameters = m.GetParameters();
            if (parameters.Length == 0 && s.Argument is null)
            {
                return Delegate.CreateDelegate(typeof(Action), target, m);
            }

            if (parameters.Length != 1)
            {
                continue;
            }

            var parameterType = parameters[0].ParameterType;
            if (s.Argument is not null && parameterType.IsInstanceOfType(s.Argument))
            {
                return (Delegate)BindConstantMethod.MakeGenericMethod(parameterType).Invoke(null, new[] { target, m, s.Argument })!;
            }

            if (s.Argument is null && raisedType is not null && parameterType == raisedType)
            {
                return Delegate.CreateDelegate(typeof(Action<>).MakeGenericType(raisedType), target, m);
            }
        }

        return null;
    }

    private static readonly Action NoMatch = static () => { };

    private static readonly MethodInfo BindConstantMethod = typeof(StoredListenerBinder).GetMethod(nameof(BindConstant), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static Action BindConstant<TArg>(object target, MethodInfo method, object argument)
    {
        var call = (Action<TArg>)Delegate.CreateDelegate(typeof(Action<TArg>), target, method);
        var value = (TArg)argument;
        return () => call(value);
    }
}
