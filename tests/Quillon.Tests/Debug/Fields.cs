using System.Reflection;

namespace Quillon.Tests.Debug;

/// <summary>Sets a component's private stored field the way scene data does.</summary>
internal static class Fields
{
    public static T With<T>(this T target, string name, object? value) where T : class
    {
        var field = target.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)
            ?? throw new ArgumentException($"{target.GetType().Name} has no field {name}.", nameof(name));
        field.SetValue(target, value);
        return target;
    }
}
