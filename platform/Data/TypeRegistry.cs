using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Platform.Scene;

namespace Platform.Data;

/// <summary>
/// The only types a scene data file can name: component types for <c>"components"</c> entries and
/// <c>"component"</c> selectors, asset types for the <c>"assets"</c> section. A name is looked up here
/// and nowhere else, so a file can never make the loader create a type nobody registered.
/// </summary>
/// <remarks>
/// Names default to the type's short name. Registering the same type under the same name again does
/// nothing; a name already held by another type is refused, so two types that share a short name need
/// an explicit name for at least one of them. A type may be registered under several names.
/// </remarks>
public sealed class TypeRegistry
{
    private readonly Dictionary<string, Type> _components = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _assets = new(StringComparer.Ordinal);

    /// <summary>The registered component names.</summary>
    public IReadOnlyCollection<string> ComponentNames => _components.Keys;

    /// <summary>The registered asset names.</summary>
    public IReadOnlyCollection<string> AssetNames => _assets.Keys;

    /// <summary>
    /// A registry holding every public, creatable component class of the platform (the transform aside,
    /// which every object has already) and every public, creatable asset class of the platform.
    /// </summary>
    public static TypeRegistry CreateDefault() => new TypeRegistry().RegisterAssembly(typeof(Engine).Assembly);

    /// <summary>Registers <typeparamref name="T"/> under its short name.</summary>
    public TypeRegistry RegisterComponent<T>() where T : Component, new() => RegisterComponent(typeof(T));

    /// <summary>
    /// Registers a component class under <paramref name="name"/> (its short name by default). The class
    /// must be a non-abstract component other than the transform with a public parameterless constructor.
    /// </summary>
    /// <exception cref="ArgumentException">The type cannot be created, or the name belongs to another type.</exception>
    public TypeRegistry RegisterComponent(Type type, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (WhyNotComponent(type) is { } reason)
        {
            throw new ArgumentException($"{type.FullName} cannot be registered as a component: {reason}.", nameof(type));
        }

        Add(_components, "component", CheckName(type, name), type);
        return this;
    }

    /// <summary>
    /// Registers an asset class under <paramref name="name"/> (its short name by default). The class must be
    /// marked <see cref="DataAssetAttribute"/> (itself or a base class), non-abstract, with a public parameterless constructor.
    /// </summary>
    /// <exception cref="ArgumentException">The type cannot be created, or the name belongs to another type.</exception>
    public TypeRegistry RegisterAsset(Type type, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (WhyNotAsset(type) is { } reason)
        {
            throw new ArgumentException($"{type.FullName} cannot be registered as an asset: {reason}.", nameof(type));
        }

        Add(_assets, "asset", CheckName(type, name), type);
        return this;
    }

    /// <summary>
    /// Registers, under their short names, every public component class and asset class of
    /// <paramref name="assembly"/> that can be created. Either all of them are registered or, when a short
    /// name is taken twice, none are.
    /// </summary>
    /// <exception cref="ArgumentException">Two of the types share a short name, or one's name belongs to a registered type.</exception>
    public TypeRegistry RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        var components = new Dictionary<string, Type>(StringComparer.Ordinal);
        var assets = new Dictionary<string, Type>(StringComparer.Ordinal);
        var clashes = new List<string>();
        foreach (var type in LoadableTypes(assembly))
        {
            if (!type.IsVisible)
            {
                continue;
            }

            if (WhyNotComponent(type) is null)
            {
                Collect(components, _components, type, clashes);
            }

            if (WhyNotAsset(type) is null)
            {
                Collect(assets, _assets, type, clashes);
            }
        }

        if (clashes.Count > 0)
        {
            throw new ArgumentException(
                $"{assembly.GetName().Name} has types that share a name; register them one by one with explicit names: {string.Join("; ", clashes)}.",
                nameof(assembly));
        }

        foreach (var (name, type) in components)
        {
            _components[name] = type;
        }

        foreach (var (name, type) in assets)
        {
            _assets[name] = type;
        }

        return this;
    }

    /// <summary>The component class registered under <paramref name="name"/> (exact, case-sensitive).</summary>
    public bool TryGetComponentType(string name, [NotNullWhen(true)] out Type? type) => _components.TryGetValue(name, out type);

    /// <summary>The asset class registered under <paramref name="name"/> (exact, case-sensitive).</summary>
    public bool TryGetAssetType(string name, [NotNullWhen(true)] out Type? type) => _assets.TryGetValue(name, out type);

    private static Type[] LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            // Types whose dependencies are missing cannot be created anyway; keep the rest.
            return ex.Types.OfType<Type>().ToArray();
        }
    }

    private static void Collect(Dictionary<string, Type> found, Dictionary<string, Type> registered, Type type, List<string> clashes)
    {
        var name = type.Name;
        if (found.TryGetValue(name, out var other) || (registered.TryGetValue(name, out other) && other != type))
        {
            clashes.Add($"'{name}' is both {other.FullName} and {type.FullName}");
            return;
        }

        found[name] = type;
    }

    private static void Add(Dictionary<string, Type> names, string kind, string name, Type type)
    {
        if (names.TryGetValue(name, out var existing))
        {
            if (existing == type)
            {
                return;
            }

            throw new ArgumentException(
                $"The {kind} name '{name}' already stands for {existing.FullName}; register {type.FullName} under an explicit name.",
                nameof(name));
        }

        names.Add(name, type);
    }

    private static string CheckName(Type type, string? name)
    {
        if (name is null)
        {
            return type.Name;
        }

        if (string.IsNullOrWhiteSpace(name))
        {
            throw new ArgumentException("A registered name cannot be empty.", nameof(name));
        }

        return name;
    }

    private static string? WhyNotComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
        {
            return "it is not a component";
        }

        if (type == typeof(Transform))
        {
            return "every object has its transform already";
        }

        return WhyNotCreatable(type);
    }

    private static string? WhyNotAsset(Type type)
    {
        if (!type.IsClass || !DataAssetAttribute.IsAssetType(type))
        {
            return "it is not marked [DataAsset]";
        }

        return WhyNotCreatable(type);
    }

    private static string? WhyNotCreatable(Type type)
    {
        if (type.IsAbstract)
        {
            return "it is abstract";
        }

        if (type.ContainsGenericParameters)
        {
            return "it is an open generic type";
        }

        return type.GetConstructor(Type.EmptyTypes) is null ? "it has no public parameterless constructor" : null;
    }
}
