using System.Runtime.CompilerServices;
using Platform.Scene;
using Platform.Storage;

namespace Platform.Data;

/// <summary>
/// Loads scene and template files from one assets folder into detached hierarchies, and keeps each
/// complete result so a path always gives back the same objects.
/// </summary>
/// <remarks>
/// <para><b>Files.</b> A file is a JSON object with two optional keys. <c>"assets"</c> maps names to
/// <c>{"type": AssetType, "fields": {...}}</c>; <c>"objects"</c> is an array of object entries. A template
/// file has exactly one object (its root), a scene file any number. Paths in files and in calls are
/// relative to the assets folder, use '/', and may not leave the folder, also not through a symbolic link;
/// a file must be a regular file (never a FIFO or a device). Comments and trailing commas are accepted.
/// <c>platform/Data/FORMAT.md</c> in the source tree has the same rules with examples.</para>
/// <para><b>Object entries.</b> <c>{"id", "name", "tag", "active", "layer", "position", "rotation",
/// "scale", "components", "children"}</c>, all optional; the name defaults to the id. "rotation" is
/// Euler degrees [x, y, z] (applied z, x, y) or a quaternion [x, y, z, w]. A component is
/// <c>{"type": RegisteredName, "id", "fields": {member: value}}</c>; members not named keep their
/// constructor defaults. An entry <c>{"template": path, "id", "name", "active", "position",
/// "rotation", "scale"}</c> is a copy of that template's root placed there, with the named parts
/// overridden. Ids (of objects and components, one set per file) must be unique in the file; ids
/// inside a nested template belong to that template, and the outer file reaches the copy only
/// through the entry's own id.</para>
/// <para><b>Values</b>, by the member's declared type: bool; whole numbers (a fraction is a fault,
/// "2.0" is fine); float and double; string; enums by exact name; Vector2/3/4 and Quaternion as number
/// arrays (a quaternion from 3 numbers is Euler degrees); <see cref="Rendering.Color"/> as [r, g, b], [r, g, b, a]
/// or "#RRGGBB[AA]"; <c>List&lt;T&gt;</c> and <c>T[]</c> as arrays; [Serializable] classes and structs
/// as objects of their stored members; <c>null</c> for an empty reference. References to objects and
/// components (also through interfaces): <c>{"ref": id}</c> gives the object, or for a component member
/// that object's first component of the member's type (the transform for a Transform member), or the
/// component with that id; <c>{"ref": id, "component": TypeName}</c> picks a component by registered
/// name; <c>{"template": path}</c> gives a template's root, or its root's component of the member's type
/// (or of the named "component"). <c>{"asset": name}</c> takes an asset of this file's "assets" section
/// for a [DataAsset] member; asset fields may refer to other assets and templates but not to objects.
/// Platform events take <c>{"listeners": [{"target": {"ref": id, "component"?: TypeName}, "method":
/// name, "argument"?: constant}]}</c>; the method must be a public instance method of the target with
/// at most one parameter (and an argument it can take); without "component" an object's first
/// component that has the method is the target.</para>
/// <para><b>Order.</b> Every object, component and asset of a file is created first; fields are set
/// afterwards, so references may point forward. Template files referred to are loaded when they are
/// met, nested copies in the first step and field references in the second. A chain of template
/// references that comes back to a file still being loaded (a file that contains itself, or a field
/// that refers to its own file) is a fault naming the chain; to spawn copies of itself an object can
/// refer to its own root with "ref", which an instance maps to itself.</para>
/// <para><b>Limits.</b> A chain of template files may nest at most <see cref="MaxTemplateDepth"/> deep (nested
/// copies and field references alike), and one call may build at most <see cref="MaxObjectsPerLoad"/> objects,
/// counting every object of every template copy; either is a fault where the file goes past it. Real files stay
/// far below both; hostile ones cannot exhaust the stack or the memory.</para>
/// <para><b>Faults.</b> Unknown keys, type names or fields, values of the wrong kind, duplicate ids or keys,
/// dangling references, bad or missing paths, unreadable files and invalid JSON each throw one
/// <see cref="SceneDataException"/> naming the file, the JSON path and the fault. Only complete files are
/// kept, so a failed file leaves nothing behind and loads afresh once fixed; files it referred to
/// that loaded completely stay loaded. Calls are serialized: one load runs at a time.</para>
/// </remarks>
public sealed class AssetLibrary
{
    /// <summary>How many template files deep one file may reach through nested copies and field references.</summary>
    public const int MaxTemplateDepth = 64;

    /// <summary>How many objects one load may build, copies of templates included.</summary>
    public const int MaxObjectsPerLoad = 100_000;

    private readonly Dictionary<string, IReadOnlyList<SceneObject>> _loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<SceneObject, int> _templateSizes = new(ReferenceEqualityComparer.Instance);
    private readonly List<string> _loading = new();
    private readonly Stack<Transform> _walk = new();
    private readonly Lock _gate = new();

    // The assets folder with its own links followed, what every file is checked against before it is read.
    private readonly string _resolvedRoot;

    // Objects built since the outermost file of the running load began.
    private int _builtThisLoad;

    /// <summary>A library over <paramref name="rootFolder"/> that creates only types in <paramref name="registry"/>.</summary>
    /// <exception cref="DirectoryNotFoundException">The folder does not exist.</exception>
    public AssetLibrary(string rootFolder, TypeRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(rootFolder);
        ArgumentNullException.ThrowIfNull(registry);
        RootFolder = Path.GetFullPath(rootFolder);
        if (!Directory.Exists(RootFolder))
        {
            throw new DirectoryNotFoundException($"The assets folder '{RootFolder}' does not exist.");
        }

        _resolvedRoot = RealPath.Resolve(RootFolder) ?? RootFolder;
        Registry = registry;
    }

    /// <summary>The assets folder, as a full path.</summary>
    public string RootFolder { get; }

    /// <summary>The types files may create.</summary>
    public TypeRegistry Registry { get; }

    /// <summary>The detached root of a template file; the same path gives the same root every time.</summary>
    /// <exception cref="SceneDataException">The path is bad, or the file is missing, unreadable or faulty, or holds other than one object.</exception>
    public SceneObject LoadTemplate(string relativePath)
    {
        lock (_gate)
        {
            var path = NormalizeOrThrow(relativePath);
            return TemplateRoot(path, LoadFile(path, null, null, asTemplate: true), null, null);
        }
    }

    /// <summary>The detached roots of a scene file, in file order; the same path gives the same list every time.</summary>
    /// <exception cref="SceneDataException">The path is bad, or the file is missing, unreadable or faulty.</exception>
    public IReadOnlyList<SceneObject> LoadSceneRoots(string relativePath)
    {
        lock (_gate)
        {
            return LoadFile(NormalizeOrThrow(relativePath), null, null, asTemplate: false);
        }
    }

    /// <summary>
    /// Adds a scene to <paramref name="scenes"/> whose roots are this file's, loaded at the scene's first
    /// load; returns its build index. The path is checked now, the file read later.
    /// </summary>
    /// <exception cref="SceneDataException">The path is bad.</exception>
    public int AddScene(SceneList scenes, string name, string relativePath)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        var path = NormalizeOrThrow(relativePath);
        return scenes.Add(name, () => LoadSceneRoots(path));
    }

    /// <summary>The template root that a reference at <paramref name="at"/> of <paramref name="from"/> names; faults are reported there.</summary>
    internal SceneObject LoadTemplateFor(string relativePath, SceneFileReader from, JsonLocation at)
    {
        var path = DataPath.Normalize(relativePath, out var fault) ?? throw from.Fault(at, fault);
        return TemplateRoot(path, LoadFile(path, from, at, asTemplate: true), from, at);
    }

    /// <summary>Counts one object that <paramref name="from"/> is about to build at <paramref name="at"/> against the load's limit.</summary>
    internal void CountObject(SceneFileReader from, JsonLocation at) => Count(1, from, at);

    /// <summary>Counts a copy of <paramref name="template"/>'s whole hierarchy against the load's limit, before it is made.</summary>
    internal void CountCopy(SceneObject template, SceneFileReader from, JsonLocation at)
    {
        if (!_templateSizes.TryGetValue(template, out var size))
        {
            size = HierarchySize(template);
            _templateSizes.Add(template, size);
        }

        Count(size, from, at);
    }

    private void Count(int objects, SceneFileReader from, JsonLocation at)
    {
        _builtThisLoad += objects;
        if (_builtThisLoad > MaxObjectsPerLoad)
        {
            throw from.Fault(at, $"one load may build at most {MaxObjectsPerLoad} objects (template copies included); this one needs more");
        }
    }

    private int HierarchySize(SceneObject root)
    {
        var size = 0;
        _walk.Clear();
        _walk.Push(root.Transform);
        while (_walk.TryPop(out var transform))
        {
            size++;
            for (var i = 0; i < transform.ChildCount; i++)
            {
                _walk.Push(transform.GetChild(i));
            }
        }

        return size;
    }

    private IReadOnlyList<SceneObject> LoadFile(string path, SceneFileReader? from, JsonLocation? at, bool asTemplate)
    {
        if (_loaded.TryGetValue(path, out var roots))
        {
            return roots;
        }

        var start = _loading.IndexOf(path);
        if (start >= 0)
        {
            var chain = string.Join(" -> ", _loading.GetRange(start, _loading.Count - start)) + " -> " + path;
            throw Fault(from, at, path, $"template cycle: {chain}");
        }

        if (_loading.Count >= MaxTemplateDepth)
        {
            throw Fault(from, at, path, $"templates nest more than {MaxTemplateDepth} files deep ({_loading[0]} -> ... -> {_loading[^1]} -> {path})");
        }

        // A backstop for files whose JSON nests deeply at every level: a fault, not a crash of the process.
        if (!RuntimeHelpers.TryEnsureSufficientExecutionStack())
        {
            throw Fault(from, at, path, $"templates nest too deeply for the stack ({_loading.Count} files)");
        }

        if (_loading.Count == 0)
        {
            _builtThisLoad = 0;
        }

        var full = Path.Combine(RootFolder, path);
        if (!RealPath.IsInside(_resolvedRoot, full))
        {
            throw Fault(from, at, path, $"path leaves the assets folder: {path}");
        }

        // A FIFO or a device would block the read or never end it.
        if (!FileKind.IsRegularFile(full) && File.Exists(full))
        {
            throw new SceneDataException(path, "$", "cannot read file: not a regular file");
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only a failed read asks why, so a good load touches the disk once.
            throw File.Exists(full)
                ? new SceneDataException(path, "$", $"cannot read file: {ex.Message}", ex)
                : Fault(from, at, path, $"file not found: {path}");
        }

        _loading.Add(path);
        try
        {
            roots = new SceneFileReader(this, path, bytes).Read();
        }
        finally
        {
            _loading.RemoveAt(_loading.Count - 1);
        }

        // A file wanted as a template is kept only once it is one, so fixing it lets it load afresh.
        if (asTemplate)
        {
            TemplateRoot(path, roots, from, at);
        }

        _loaded.Add(path, roots);
        return roots;
    }

    private static SceneObject TemplateRoot(string path, IReadOnlyList<SceneObject> roots, SceneFileReader? from, JsonLocation? at) =>
        roots.Count == 1
            ? roots[0]
            : throw (from is null
                ? new SceneDataException(path, "$.objects", $"a template file holds exactly one object; this one has {roots.Count}")
                : from.Fault(at!, $"'{path}' holds {roots.Count} objects; a template holds exactly one"));

    private static SceneDataException Fault(SceneFileReader? from, JsonLocation? at, string path, string fault) =>
        from is null ? new SceneDataException(path, "$", fault) : from.Fault(at!, fault);

    private static string NormalizeOrThrow(string relativePath) =>
        DataPath.Normalize(relativePath, out var fault) ?? throw new SceneDataException(relativePath ?? string.Empty, "$", fault);
}
