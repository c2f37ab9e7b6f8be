using System.Collections.Concurrent;
using System.Linq.Expressions;

namespace Platform.Scene;

/// <summary>Creates components of a known type through a cached constructor delegate.</summary>
internal static class ComponentFactory
{
    private static readonly ConcurrentDictionary<Type, Func<Component>> Constructors = new();

    public static Component Create(Type type)
    {
        var create = Constructors.GetOrAdd(type, static t =>
        {
            if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t == typeof(Transform))
            {
                throw new ArgumentException($"{t.FullName} is not a component type that can be added.", nameof(type));
            }

            var ctor = t.GetConstructor(Type.EmptyTypes)
                ?? throw new ArgumentException($"{t.FullName} has no public parameterless constructor.", nameof(type));
            return Expression.Lambda<Func<Component>>(Expression.New(ctor)).Compile();
        });
        return create();
    }
}
