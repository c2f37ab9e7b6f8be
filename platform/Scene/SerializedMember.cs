using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Platform.Scene;

/// <summary>
/// One stored member of a component or data record: a public instance field, or a field or property
/// marked <see cref="SerializedAttribute"/>. Scene files set these by name and instances copy them.
/// </summary>
public sealed class SerializedMember
{
    private static readonly ConcurrentDictionary<Type, SerializedMember[]> Cache = new();

    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private SerializedMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        MemberType = field.FieldType;
        DeclaringType = field.DeclaringType!;
        KeptAsIs = InstanceBuilder.KeepsValuesOf(MemberType);
    }

    private SerializedMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        MemberType = property.PropertyType;
        DeclaringType = property.DeclaringType!;
        KeptAsIs = InstanceBuilder.KeepsValuesOf(MemberType);
    }

    public string Name { get; }

    public Type MemberType { get; }

    public Type DeclaringType { get; }

    /// <summary>True when an instance holds the very value its original does (a string or plain value), with nothing to copy or remap.</summary>
    internal bool KeptAsIs { get; }

    /// <summary>The member of the object <paramref name="target"/> stands for, as an expression to read or assign.</summary>
    internal Expression Access(Expression target) => _field is not null ? Expression.Field(target, _field) : Expression.Property(target, _property!);

    public object? GetValue(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    public void SetValue(object target, object? value)
    {
        if (_field is not null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }

    /// <summary>The stored members of a type, base class members first, each class in declaration order.</summary>
    public static SerializedMember[] Of(Type type) => Cache.GetOrAdd(type, static t => Collect(t));

    /// <summary>The stored member with this exact name, or null.</summary>
    public static SerializedMember? Find(Type type, string name)
    {
        foreach (var m in Of(type))
        {
            if (m.Name == name)
            {
                return m;
            }
        }

        return null;
    }

    private static SerializedMember[] Collect(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component); t = t.BaseType)
        {
            chain.Add(t);
        }

        chain.Reverse();
        var members = new List<SerializedMember>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            var own = new List<SerializedMember>();
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute)) || f.Name.Contains('<'))
                {
                    continue;
                }

                if (f.IsPublic || f.IsDefined(typeof(SerializedAttribute)))
                {
                    own.Add(new SerializedMember(f));
                }
            }

            foreach (var p in t.GetProperties(flags))
            {
                if (p.IsDefined(typeof(SerializedAttribute)) && p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0)
                {
                    own.Add(new SerializedMember(p));
                }
            }

            // Metadata order is declaration order; reflection does not promise it, so sort.
            own.Sort(static (a, b) => a.Token.CompareTo(b.Token));
            members.AddRange(own);
        }

        return members.ToArray();
    }

    private int Token => _field?.MetadataToken ?? _property!.MetadataToken;
}
