using System.Text.Json.Serialization.Metadata;

namespace Platform.Resources;

/// <summary>
/// Shorthand loads from the resource store of this thread's engine (<see cref="Engine.Resources"/>), and the
/// folder an engine's store starts over.
/// </summary>
public static class Resources
{
    /// <summary>"assets/resources" beside the running program.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "assets", "resources");

    /// <summary><see cref="ResourceStore.LoadText"/> on the store of this thread's engine.</summary>
    public static string? LoadText(string name) => Engine.Current.Resources.LoadText(name);

    /// <summary><see cref="ResourceStore.LoadJson{T}(string)"/> on the store of this thread's engine.</summary>
    public static T? LoadJson<T>(string name) => Engine.Current.Resources.LoadJson<T>(name);

    /// <summary><see cref="ResourceStore.LoadJson{T}(string, JsonTypeInfo{T})"/> on the store of this thread's engine.</summary>
    public static T? LoadJson<T>(string name, JsonTypeInfo<T> typeInfo) => Engine.Current.Resources.LoadJson(name, typeInfo);
}
