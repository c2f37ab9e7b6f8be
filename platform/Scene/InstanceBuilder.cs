using System.Collections;
using System.Reflection;

namespace Platform.Scene;

/// <summary>
/// Deep-copies a hierarchy of objects and components into a new, detached hierarchy. Stored members
/// are copied; references to objects or components inside the copied hierarchy point to their copies,
/// references outside it stay as they are. Lists, arrays and data records are copied, so an instance
/// never shares a mutable collection with its template.
/// </summary>
internal sealed class InstanceBuilder : IReferenceMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Original, Component Copy)> _components = new();

    /// <summary>Copies each root (with everything below it); copies reference each other where the originals did.</summary>
    public List<SceneObject> Copy(IReadOnlyList<SceneObject> roots)
    {
        var copies = new List<SceneObject>(roots.Count);
        foreach (var root in roots)
        {
            var copy = CopyObject(root, null);

            // Active-in-hierarchy flags of the whole copy, once; the engine sets them again where it places it.
            SceneObject.SetHierarchyActiveRaw(copy, true);
            copies.Add(copy);
        }

        foreach (var (original, copy) in _components)
        {
            foreach (var member in SerializedMember.Of(original.GetType()))
            {
                member.SetValue(copy, CloneValue(member.GetValue(original)));
            }
        }

        foreach (var (original, copy) in _components)
        {
            copy.OnCopiedFrom(original, this);
        }

        return copies;
    }

    public SceneObject Copy(SceneObject root) => Copy(new[] { root })[0];

    /// <summary>The copy of a component or object of the copied hierarchy.</summary>
    public T CopyOf<T>(T original) where T : class => (T)_map[original];

    private SceneObject CopyObject(SceneObject original, Transform? parent)
    {
        var copy = new SceneObject(original.Name, null)
        {
            Tag = original.Tag,
            Layer = original.Layer,
        };
        copy.SetActiveSelfRaw(original.ActiveSelf);
        _map[original] = copy;
        _map[original.Transform] = copy.Transform;
        copy.Transform.SetLocalPose(original.Transform.LocalPosition, original.Transform.LocalRotation, original.Transform.LocalScale);
        if (parent is not null)
        {
            parent.AttachChildRaw(copy.Transform);
        }

        foreach (var component in original.ComponentList)
        {
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }

            var c = ComponentFactory.Create(component.GetType());
            copy.AttachComponent(c);
            _map[component] = c;
            _components.Add((component, c));
        }

        foreach (var child in original.Transform.ChildList)
        {
            if (!child.SceneObject.IsDestroyed)
            {
                CopyObject(child.SceneObject, copy.Transform);
            }
        }

        return copy;
    }

    public T? Remap<T>(T? original) where T : class
    {
        if (original is null)
        {
            return null;
        }

        return _map.TryGetValue(original, out var copy) ? (T)copy : original;
    }

    public object? CloneValue(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Component:
                return _map.TryGetValue(value, out var copy) ? copy : value;
            case IInstanceCloneable cloneable:
                return cloneable.CloneForInstance(this);
            case Array array:
                {
                    var type = array.GetType().GetElementType()!;
                    var result = Array.CreateInstance(type, array.Length);
                    for (var i = 0; i < array.Length; i++)
                    {
                        result.SetValue(CloneValue(array.GetValue(i)), i);
                    }

                    return result;
                }

            case IList list when IsGenericList(value.GetType()):
                {
                    var result = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list)
                    {
                        result.Add(CloneValue(item));
                    }

                    return result;
                }
        }

        var t = value.GetType();
        if (t.IsValueType)
        {
            return value;
        }

        if (t.IsDefined(typeof(SerializableAttribute), false) && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } ctor)
        {
            // A plain data record: a fresh copy with its stored members copied the same way.
            if (_map.TryGetValue(value, out var already))
            {
                return already;
            }

            var record = ctor.Invoke(null);
            _map[value] = record;
            foreach (var member in SerializedMember.Of(t))
            {
                member.SetValue(record, CloneValue(member.GetValue(value)));
            }

            return record;
        }

        // Assets (materials, meshes, clips) are shared between template and instance.
        return value;
    }

    private static bool IsGenericList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);
}
