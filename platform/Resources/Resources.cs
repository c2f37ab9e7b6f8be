using System.Runtime.CompilerServices;

namespace Platform.Resources;

/// <summary>
/// The resource store of each engine. An engine that was given none uses a store over <see cref="DefaultRoot"/>;
/// <see cref="SetRoot"/> or <see cref="Set"/> replaces it (the game points it at its resources folder, tests at
/// a temporary one). The shorthand loads use this thread's engine.
/// </summary>
public static class Resources
{
    private static readonly ConditionalWeakTable<Engine, ResourceStore> s_stores = new();

    /// <summary>"assets/resources" beside the running program.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "assets", "resources");

    /// <summary>The store of <paramref name="engine"/>, made over <see cref="DefaultRoot"/> on first use unless one was set.</summary>
    public static ResourceStore Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return s_stores.GetValue(engine, static _ => new ResourceStore(DefaultRoot));
    }

    /// <summary>Gives <paramref name="engine"/> this store from now on.</summary>
    public static void Set(Engine engine, ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(store);
        s_stores.AddOrUpdate(engine, store);
    }

    /// <summary>Gives <paramref name="engine"/> a new store over <paramref name="rootFolder"/> and returns it.</summary>
    public static ResourceStore SetRoot(Engine engine, string rootFolder)
    {
        var store = new ResourceStore(rootFolder);
        Set(engine, store);
        return store;
    }

    /// <summary><see cref="ResourceStore.LoadText"/> on the store of this thread's engine.</summary>
    public static string? LoadText(string name) => Of(Engine.Current).LoadText(name);

    /// <summary><see cref="ResourceStore.LoadJson{T}"/> on the store of this thread's engine.</summary>
    public static T? LoadJson<T>(string name) => Of(Engine.Current).LoadJson<T>(name);
}
