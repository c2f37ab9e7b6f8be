namespace Platform.Scene;

/// <summary>
/// The scenes a game can load, by build index. A scene is either the roots of scene data (a stored
/// hierarchy copied into a fresh scene at every load) or a builder that makes its objects in code.
/// </summary>
public sealed class SceneList
{
    private readonly List<Entry> _entries = new();

    public int Count => _entries.Count;

    /// <summary>Adds a scene built from stored roots; <paramref name="roots"/> is asked at the first load that succeeds (a failed load asks again next time).</summary>
    public int Add(string name, Func<IReadOnlyList<SceneObject>> roots)
    {
        ArgumentNullException.ThrowIfNull(roots);
        _entries.Add(new Entry(name, new Lazy<IReadOnlyList<SceneObject>>(roots, LazyThreadSafetyMode.PublicationOnly), null));
        return _entries.Count - 1;
    }

    /// <summary>Adds a scene whose objects a builder creates in the new scene at every load.</summary>
    public int Add(string name, Action<Engine> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        _entries.Add(new Entry(name, null, build));
        return _entries.Count - 1;
    }

    public string NameOf(int buildIndex) => this[buildIndex].Name;

    internal Entry this[int buildIndex] => buildIndex >= 0 && buildIndex < _entries.Count
        ? _entries[buildIndex]
        : throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"No scene with build index {buildIndex}; the list has {_entries.Count}.");

    internal sealed record Entry(string Name, Lazy<IReadOnlyList<SceneObject>>? Roots, Action<Engine>? Build);
}
