using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Platform.Storage;

namespace Platform.Resources;

/// <summary>
/// Text files shipped with the game under one root folder, loaded by name: a path relative to the root with
/// '/' (or '\') between folders and no extension. The store tries ".txt", ".json" and ".csv" in that order and
/// keeps each text it loaded, so a name is read from disk once; a name not found is looked for again next time.
/// </summary>
/// <remarks>
/// A name must stay inside the root: empty names, rooted or drive-qualified names and names with an empty,
/// "." or ".." segment are rejected with <see cref="ArgumentException"/> before the disk is touched, and so is a
/// file found through a symbolic link that leads outside the root.
/// </remarks>
public sealed class ResourceStore
{
    private static readonly string[] s_extensions = [".txt", ".json", ".csv"];

    private static readonly JsonSerializerOptions s_json = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    private readonly ConcurrentDictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly string _prefix;

    // The root with its links followed, found once a file under it is: the root need not exist when the store is made.
    private string? _resolvedRoot;

    /// <summary>A store over <paramref name="rootFolder"/>; the folder need not exist yet.</summary>
    public ResourceStore(string rootFolder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(rootFolder);
        RootFolder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(rootFolder));
        _prefix = RootFolder + Path.DirectorySeparatorChar;
    }

    /// <summary>The full path of the root folder.</summary>
    public string RootFolder { get; }

    /// <summary>The text of the resource, or null when no file of that name exists.</summary>
    /// <exception cref="ArgumentException">The name is empty or leads outside the root.</exception>
    /// <exception cref="IOException">The file cannot be read, or is not a regular file (a FIFO, a device), which is never opened.</exception>
    public string? LoadText(string name)
    {
        var key = Normalize(name);
        if (_texts.TryGetValue(key, out var cached))
        {
            return cached;
        }

        var path = FindFile(key);
        if (path is null)
        {
            return null;
        }

        // A FIFO or a device would block the read or never end it.
        if (!FileKind.IsRegularFile(path))
        {
            throw new IOException($"Resource '{key}' ({path}) is not a regular file.");
        }

        var text = File.ReadAllText(path);
        return _texts.GetOrAdd(key, text);
    }

    /// <summary>The resource parsed as JSON into <typeparamref name="T"/> (public fields count), or default when no file of that name exists.</summary>
    /// <exception cref="ArgumentException">The name is empty or leads outside the root.</exception>
    /// <exception cref="InvalidDataException">The text is not JSON that fits <typeparamref name="T"/>.</exception>
    public T? LoadJson<T>(string name) => LoadJson(name, text => JsonSerializer.Deserialize<T>(text, s_json));

    /// <summary>
    /// The resource parsed as JSON into <typeparamref name="T"/> by a generated reader (<paramref name="typeInfo"/>,
    /// from a <see cref="System.Text.Json.Serialization.JsonSerializerContext"/>), or default when no file of that
    /// name exists. A reader made with the options <see cref="LoadJson{T}(string)"/> reads by (public fields, trailing
    /// commas, comments) reads the same text the same way, and starts far sooner: it
    /// looks nothing up by reflection and emits no code the first time it runs.
    /// </summary>
    /// <exception cref="ArgumentException">The name is empty or leads outside the root.</exception>
    /// <exception cref="InvalidDataException">The text is not JSON that fits <typeparamref name="T"/>.</exception>
    public T? LoadJson<T>(string name, JsonTypeInfo<T> typeInfo)
    {
        ArgumentNullException.ThrowIfNull(typeInfo);
        return LoadJson(name, text => JsonSerializer.Deserialize(text, typeInfo));
    }

    private T? LoadJson<T>(string name, Func<string, T?> read)
    {
        var text = LoadText(name);
        if (text is null)
        {
            return default;
        }

        try
        {
            return read(text);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"Resource '{name}' is not JSON that fits {typeof(T).Name}: {ex.Message}", ex);
        }
    }

    /// <summary>Whether a file of that name exists (or its text is already loaded).</summary>
    /// <exception cref="ArgumentException">The name is empty or leads outside the root.</exception>
    public bool Exists(string name)
    {
        var key = Normalize(name);
        return _texts.ContainsKey(key) || FindFile(key) is not null;
    }

    /// <summary>The full path of the file the name loads from, or null when there is none.</summary>
    /// <exception cref="ArgumentException">The name is empty or leads outside the root.</exception>
    public string? PathOf(string name) => FindFile(Normalize(name));

    /// <summary>Forgets every loaded text, so the next loads read the disk again.</summary>
    public void ClearCache() => _texts.Clear();

    private string? FindFile(string key)
    {
        var basePath = Path.GetFullPath(Path.Combine(RootFolder, key.Replace('/', Path.DirectorySeparatorChar)));
        if (!basePath.StartsWith(_prefix, StringComparison.Ordinal))
        {
            throw new ArgumentException($"Resource name '{key}' leads outside the resources folder.", "name");
        }

        foreach (var extension in s_extensions)
        {
            var path = basePath + extension;
            if (File.Exists(path))
            {
                _resolvedRoot ??= RealPath.Resolve(RootFolder) ?? RootFolder;
                if (!RealPath.IsInside(_resolvedRoot, path))
                {
                    throw new ArgumentException($"Resource name '{key}' leads outside the resources folder.", "name");
                }

                return path;
            }
        }

        return null;
    }

    private static string Normalize(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new ArgumentException("A resource name is required.", nameof(name));
        }

        var key = name.Replace('\\', '/');
        if (Path.IsPathRooted(key) || key.StartsWith('/') || key.Contains(':'))
        {
            throw new ArgumentException($"Resource name '{name}' must be relative to the resources folder.", nameof(name));
        }

        foreach (var segment in key.Split('/'))
        {
            if (segment is "" or "." or "..")
            {
                throw new ArgumentException($"Resource name '{name}' must be folder and file names only, without '.', '..' or empty parts.", nameof(name));
            }
        }

        return key;
    }
}
