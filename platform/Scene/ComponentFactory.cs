using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Platform.Scene;

/// <summary>Creates components of a known type through its public parameterless constructor, checked once per type.</summary>
/// <remarks>
/// The runtime's activator keeps the constructor of each type it made, so a component costs about what
/// <c>new</c> does; unlike a compiled expression, nothing is generated and compiled the first time a type is met,
/// which the first scene load would wait for once per component type. Only the plain overload (public
/// parameterless constructor) takes that cached path; the overloads with binding flags look the constructor up
/// through a binder on every call, several times slower, and a group of characters makes hundreds of components.
/// What the constructor throws comes out as it was thrown.
/// </remarks>
internal static class ComponentFactory
{
    private static readonly ConcurrentDictionary<Type, bool> Checked = new();

    public static Component Create(Type type)
    {
        Checked.GetOrAdd(type, static t =>
        {
            if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t == typeof(Transform))
            {
                throw new ArgumentException($"{t.FullName} is not a component type that can be added.", nameof(type));
            }

            return t.GetConstructor(Type.EmptyTypes) is not null
                ? true
                : throw new ArgumentException($"{t.FullName} has no public parameterless constructor.", nameof(type));
        });
        try
        {
            return (Component)Activator.CreateInstance(type)!;
        }
        catch (TargetInvocationException wrapped) when (wrapped.InnerException is { } thrown)
        {
            ExceptionDispatchInfo.Throw(thrown);
            throw;
        }
    }
}
