using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Platform.Diagnostics;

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
        // Room for every object, transform and component at once: a character group maps some four hundred of them,
        // which growing step by step would allocate and rehash about twice over.
        var objects = 0;
        var components = 0;
        foreach (var root in roots)
        {
            Count(root, ref objects, ref components);
        }

        // The count of components includes each object's transform, which maps with its object and is not copied.
        _map.EnsureCapacity(objects + components);
        _components.EnsureCapacity(components - objects);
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
            MemberCopier.Of(original.GetType()).Copy(this, original, copy);
        }

        foreach (var (original, copy) in _components)
        {
            copy.OnCopiedFrom(original, this);
        }

        return copies;
    }

    public SceneObject Copy(SceneObject root) => Copy(new[] { root })[0];

    private static void Count(SceneObject obj, ref int objects, ref int components)
    {
        objects++;
        components += obj.ComponentList.Count;
        foreach (var child in obj.Transform.ChildList)
        {
            Count(child.SceneObject, ref objects, ref components);
        }
    }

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
        if (value is null)
        {
            return null;
        }

        var rule = CloneRule.Of(value.GetType());
        switch (rule.Kind)
        {
            case CloneKind.Remapped:
                return _map.TryGetValue(value, out var copy) ? copy : value;
            case CloneKind.Cloneable:
                return ((IInstanceCloneable)value).CloneForInstance(this);
            case CloneKind.ArrayOfKept:
                return ((Array)value).Clone();
            case CloneKind.Array:
                {
                    var array = (Array)value;
                    var result = Array.CreateInstance(rule.ElementType!, array.Length);
                    for (var i = 0; i < array.Length; i++)
                    {
                        result.SetValue(CloneValue(array.GetValue(i)), i);
                    }

                    return result;
                }

            case CloneKind.List:
                return rule.CopyList!(this, value);
            case CloneKind.Record:
                {
                    // A plain data record: a fresh copy with its stored members copied the same way.
                    if (_map.TryGetValue(value, out var already))
                    {
                        return already;
                    }

                    var record = rule.CreateRecord();
                    _map[value] = record;
                    rule.Members!.Copy(this, value, record);
                    return record;
                }

            default:
                // Strings, values, and assets (materials, meshes, clips), which template and instance share.
                return value;
        }
    }

    private void CopyMembers(SerializedMember[] members, object original, object copy)
    {
        foreach (var member in members)
        {
            var value = member.GetValue(original);
            member.SetValue(copy, member.KeptAsIs ? value : CloneValue(value));
        }
    }

    /// <summary>
    /// The copy of one type's stored members, in their order: through reflection at first, and once the type has been
    /// copied often (the parts of a character group, a few hundred components a group), through a method made for the
    /// type, which reads and writes each member directly, plain values without boxing them. The method is made on a
    /// worker thread (the first takes some 15 ms, each after it about one), and copies go on through reflection until
    /// it is ready, so no frame waits for it; a type copied only now and then never gets one.
    /// </summary>
    private sealed class MemberCopier
    {
        private const int CopiesBeforeCompiling = 256;
        private static readonly ConcurrentDictionary<Type, MemberCopier> Copiers = new();
        private static readonly MethodInfo CloneValueMethod = typeof(InstanceBuilder).GetMethod(nameof(CloneValue))!;

        private readonly Type _type;
        private readonly SerializedMember[] _members;
        private Action<InstanceBuilder, object, object>? _compiled;
        private int _copies;

        private MemberCopier(Type type)
        {
            _type = type;
            _members = SerializedMember.Of(type);
        }

        public static MemberCopier Of(Type type) => Copiers.GetOrAdd(type, static t => new MemberCopier(t));

        /// <summary>Whether copies go through the method made for the type.</summary>
        public bool IsCompiled => Volatile.Read(ref _compiled) is not null;

        public void Copy(InstanceBuilder builder, object original, object copy)
        {
            var compiled = Volatile.Read(ref _compiled);
            if (compiled is not null)
            {
                compiled(builder, original, copy);
                return;
            }

            builder.CopyMembers(_members, original, copy);
            if (Interlocked.Increment(ref _copies) == CopiesBeforeCompiling && RuntimeFeature.IsDynamicCodeCompiled)
            {
                ThreadPool.UnsafeQueueUserWorkItem(static state => state.Copier.CompileInBackground(state.Log), (Copier: this, Log: Log.Current), preferLocal: false);
            }
        }

        private void CompileInBackground(Logger log)
        {
            try
            {
                Volatile.Write(ref _compiled, Compile());
            }
            catch (Exception ex)
            {
                // Reflection keeps copying the type, as it did so far.
                log.Warning($"The copy of {_type.Name}'s stored members stays with reflection: {ex.Message}");
            }
        }

        // (builder, original, copy) => { var from = (T)original; var to = (T)copy; to.m = from.m; to.n = (N)builder.CloneValue(from.n); ... }
        private Action<InstanceBuilder, object, object> Compile()
        {
            var builder = Expression.Parameter(typeof(InstanceBuilder), "builder");
            var original = Expression.Parameter(typeof(object), "original");
            var copy = Expression.Parameter(typeof(object), "copy");
            var from = Expression.Variable(_type, "from");
            var to = Expression.Variable(_type, "to");
            var steps = new List<Expression>(_members.Length + 2)
            {
                Expression.Assign(from, Expression.Convert(original, _type)),
                Expression.Assign(to, Expression.Convert(copy, _type)),
            };
            foreach (var member in _members)
            {
                var value = member.Access(from);
                if (!member.KeptAsIs)
                {
                    value = Expression.Convert(Expression.Call(builder, CloneValueMethod, Expression.Convert(value, typeof(object))), member.MemberType);
                }

                steps.Add(Expression.Assign(member.Access(to), value));
            }

            return Expression.Lambda<Action<InstanceBuilder, object, object>>(Expression.Block([from, to], steps), builder, original, copy).Compile();
        }
    }

    private static object CopyKeptList<T>(InstanceBuilder builder, object list) => new List<T>((List<T>)list);

    private static object CloneList<T>(InstanceBuilder builder, object list)
    {
        var source = (List<T>)list;
        var result = new List<T>(source.Count);
        foreach (var item in source)
        {
            result.Add((T)builder.CloneValue(item)!);
        }

        return result;
    }

    private enum CloneKind : byte
    {
        Kept,
        Remapped,
        Cloneable,
        ArrayOfKept,
        Array,
        List,
        Record,
    }

    /// <summary>
    /// How values of one runtime type are copied, worked out once per type: the type tests, attribute look-up and
    /// constructor search are the same for every value of it, and a group of characters copies thousands of values.
    /// </summary>
    private sealed class CloneRule
    {
        private static readonly ConcurrentDictionary<Type, CloneRule> Rules = new();
        private static readonly MethodInfo CopyKeptListMethod = typeof(InstanceBuilder).GetMethod(nameof(CopyKeptList), BindingFlags.NonPublic | BindingFlags.Static)!;
        private static readonly MethodInfo CloneListMethod = typeof(InstanceBuilder).GetMethod(nameof(CloneList), BindingFlags.NonPublic | BindingFlags.Static)!;

        private readonly Type? _recordType;

        private CloneRule(CloneKind kind, Type? elementType = null, Func<InstanceBuilder, object, object>? copyList = null, Type? recordType = null)
        {
            Kind = kind;
            ElementType = elementType;
            CopyList = copyList;
            _recordType = recordType;
            Members = recordType is null ? null : MemberCopier.Of(recordType);
        }

        public CloneKind Kind { get; }

        public Type? ElementType { get; }

        public Func<InstanceBuilder, object, object>? CopyList { get; }

        public MemberCopier? Members { get; }

        // The runtime's activator caches the parameterless constructor of each type it made.
        public object CreateRecord() => Activator.CreateInstance(_recordType!, nonPublic: true)!;

        public static CloneRule Of(Type type) => Rules.GetOrAdd(type, static t => Make(t));

        // The tests in the order that decides a value's copy: references into the hierarchy, values that copy
        // themselves, arrays, lists, plain values, data records, and anything else shared.
        private static CloneRule Make(Type t)
        {
            if (t == typeof(string))
            {
                return new CloneRule(CloneKind.Kept);
            }

            if (t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t))
            {
                return new CloneRule(CloneKind.Remapped);
            }

            if (typeof(IInstanceCloneable).IsAssignableFrom(t))
            {
                return new CloneRule(CloneKind.Cloneable);
            }

            if (t.IsArray)
            {
                var element = t.GetElementType()!;

                // Only a one-dimensional array from zero copies as a whole: Clone keeps the shape of any other.
                return new CloneRule(t.IsSZArray && IsKeptElement(element) ? CloneKind.ArrayOfKept : CloneKind.Array, element);
            }

            if (IsGenericList(t))
            {
                var element = t.GetGenericArguments()[0];
                var method = (IsKeptElement(element) ? CopyKeptListMethod : CloneListMethod).MakeGenericMethod(element);
                return new CloneRule(CloneKind.List, element, method.CreateDelegate<Func<InstanceBuilder, object, object>>());
            }

            if (t.IsValueType)
            {
                return new CloneRule(CloneKind.Kept);
            }

            if (t.IsDefined(typeof(SerializableAttribute), false) && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
            {
                return new CloneRule(CloneKind.Record, recordType: t);
            }

            return new CloneRule(CloneKind.Kept);
        }

        // A declared type all of whose values copy as themselves: strings, and value types that do not copy
        // themselves (a boxed value has exactly the declared type, or is null for a nullable one).
        public static bool IsKeptElement(Type element) =>
            element == typeof(string)
            || (element.IsValueType && Of(Nullable.GetUnderlyingType(element) ?? element).Kind == CloneKind.Kept);
    }

    /// <summary>Whether instances of <paramref name="type"/> have their stored members copied by the method made for the type.</summary>
    internal static bool CopiesDirectly(Type type) => MemberCopier.Of(type).IsCompiled;

    /// <summary>True when every value of the declared type <paramref name="type"/> is its own copy (strings, plain values).</summary>
    internal static bool KeepsValuesOf(Type type) => CloneRule.IsKeptElement(type);

    private static bool IsGenericList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);
}
