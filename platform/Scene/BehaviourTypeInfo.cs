/*
 * Reflects over a behaviour class when Of first meets it, and caches by type which of four
 * parameterless steps it overrides.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Scene;

/// <summary>Which frame-loop steps a behaviour class overrides, found once per class.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> Cache = new();

    public bool HasFirstFrame { get; }

    public bool HasFrame { get; }

    public bool HasPhysicsStep { get; }

    public bool HasGui { get; }

    private BehaviourTypeInfo(Type type)
    {
        HasFirstFrame = Overrides(type, nameof(Behaviour.OnFirstFrame));
        HasFrame = Overrides(type, nameof(Behaviour.OnFrame));
        HasPhysicsStep = Overrides(type, nameof(Behaviour.OnPhysicsStep));
        HasGui = Overrides(type, nameof(Behaviour.OnGui));
    }

    public static BehaviourTypeInfo Of(Type type) => Cache.GetOrAdd(type, static t => new BehaviourTypeInfo(t));

    private static bool Overrides(Type type, string name)
    {
        // The steps are protected internal, so a lookup without NonPublic would miss them.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // An inherited, untouched OnFrame still reports Behaviour as its declaring type and gives
        // false; an override in an intermediate base class gives true for its subclasses too.
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}
