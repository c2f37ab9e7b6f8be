/*
 * Turns the bytes of one JSON scene file into detached object trees in two passes. Read parses the
 * bytes, checks the text, then creates the assets and, depth first, the object entries; on the way
 * it fills the id and asset tables and queues each "fields" object. The second pass hands that
 * queue to the ValueReader, which holds this reader and can look up ids, assets and templates
 * through it. Faults found here go through Fault, which adds the file path and the JSON place. The
 * tables are not cleared, so a reader is good for one Read: a second would meet its own ids as
 * duplicates.
 */
using System.Numerics;
using System.Text.Json;
using Platform.Scene;

namespace Platform.Data;

/// <summary>
/// Builds the detached roots of one data file. Objects, components and assets are made first, with every
/// id registered; their fields are set afterwards, so references can point forward. Anything built
/// is dropped if a fault is thrown.
/// </summary>
internal sealed class SceneFileReader
{
    /// <summary>
    /// These lists are what CheckKeys accepts, compared exactly, so "Name" is refused where "name"
    /// is allowed. A new key must be added here as well as read below, or files using it fail as
    /// having an unknown key.
    /// </summary>
    private static readonly string[] TopKeys = ["assets", "objects"];
    private static readonly string[] AssetKeys = ["type", "fields"];
    private static readonly string[] ObjectKeys = ["id", "name", "tag", "active", "layer", "position", "rotation", "scale", "components", "children"];
    /// <summary>
    /// An instance entry cannot carry "tag", "layer", "components" or "children"; giving one is an
    /// unknown key fault, not a silent skip.
    /// </summary>
    private static readonly string[] InstanceKeys = ["template", "id", "name", "active", "position", "rotation", "scale"];
    private static readonly string[] ComponentKeys = ["type", "id", "fields"];

    private static readonly JsonDocumentOptions ParseOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private readonly AssetLibrary _library;
    private readonly byte[] _bytes;
    /// <summary>
    /// Objects and components share one set of ids. Component is null when the id names the object
    /// itself; otherwise Object is the owner of that component.
    /// </summary>
    private readonly Dictionary<string, (SceneObject Object, Component? Component)> _ids = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    /// <summary>
    /// The JsonElements are views into the parsed document and become unusable once it is disposed.
    /// At is kept so that a fault in the second pass can still name its place.
    /// </summary>
    private readonly List<(object Target, JsonElement Fields, JsonLocation At, bool IsAsset)> _fields = new();
    private readonly ValueReader _values;

    public SceneFileReader(AssetLibrary library, string path, byte[] bytes)
    {
        _library = library;
        Path = path;
        _bytes = bytes;
        // Created last because it is handed this reader, whose other fields are set by then.
        _values = new ValueReader(this);
    }

    /// <summary>The file's normalized path relative to the assets folder.</summary>
    public string Path { get; }

    public TypeRegistry Registry => _library.Registry;

    /// <summary>Reads the whole file; the roots are detached objects that no scene holds.</summary>
    public IReadOnlyList<SceneObject> Read()
    {
        // Disposed when this method returns, so the queued elements in _fields have to be applied
        // before that.
        using var document = Parse();
        var root = document.RootElement;
        if (MayHoldBadText(_bytes))
        {
            // Has to come before CheckKeys and the other reads: decoding a bad key there would
            // throw a bare InvalidOperationException instead of a fault with a place.
            CheckText(root, JsonLocation.Root);
        }

        if (root.ValueKind != JsonValueKind.Object)
        {
            throw Fault(JsonLocation.Root, $"expected an object with \"objects\", got {ValueReader.Describe(root)}");
        }

        CheckKeys(root, JsonLocation.Root, TopKeys);
        // Both sections are optional; a file holding just {} gives an empty list. Assets are read
        // first wherever they stand in the file, so their fields are also queued ahead of those of
        // the components.
        if (root.TryGetProperty("assets", out var assets))
        {
            ReadAssets(assets, JsonLocation.Root.Key("assets"));
        }

        var roots = new List<SceneObject>();
        if (root.TryGetProperty("objects", out var objects))
        {
            var at = JsonLocation.Root.Key("objects");
            RequireKind(objects, JsonValueKind.Array, at, "an array of objects");
            var i = 0;
            foreach (var entry in objects.EnumerateArray())
            {
                roots.Add(BuildEntry(entry, null, at.Index(i++)));
            }
        }

        // Second pass: everything that can be referred to exists now.
        foreach (var (target, fields, at, isAsset) in _fields)
        {
            _values.ApplyFields(target, fields, at, isAsset);
        }

        return roots.AsReadOnly();
    }

    /// <summary>A fault at <paramref name="at"/> in this file.</summary>
    public SceneDataException Fault(JsonLocation at, string fault, Exception? inner = null) => new(Path, at.ToString(), fault, inner);

    /// <summary>The object or component with this id in this file.</summary>
    public bool TryFindId(string id, out SceneObject obj, out Component? component)
    {
        // An id given to an object returns true with a null component, so callers must test the
        // component separately from the result.
        if (_ids.TryGetValue(id, out var entry))
        {
            (obj, component) = entry;
            return true;
        }

        // The null is hidden from the compiler here; obj may be used only when the result is true.
        obj = null!;
        component = null;
        return false;
    }

    /// <summary>The asset declared under this name in this file's "assets" section.</summary>
    public bool TryFindAsset(string name, out object asset) => _assets.TryGetValue(name, out asset!);

    /// <summary>The root of another template file, loaded (or taken from the cache) for a reference at <paramref name="at"/>.</summary>
    public SceneObject LoadTemplate(string path, JsonLocation at) => _library.LoadTemplateFor(path, this, at);

    /// <summary>Checks that <paramref name="obj"/> has only <paramref name="allowed"/> keys, each once.</summary>
    public void CheckKeys(JsonElement obj, JsonLocation at, string[]? allowed)
    {
        // With allowed null any name passes and only repeats are refused. The repeat check matters
        // because the parser accepts duplicate keys and TryGetProperty then answers with the last
        // one, so an earlier value would be lost without notice. The set is made at the first key,
        // so an empty object allocates none.
        HashSet<string>? seen = null;
        foreach (var property in obj.EnumerateObject())
        {
            if (allowed is not null && Array.IndexOf(allowed, property.Name) < 0)
            {
                throw Fault(at.Key(property.Name), $"unknown key '{property.Name}'");
            }

            seen ??= new HashSet<string>(StringComparer.Ordinal);
            if (!seen.Add(property.Name))
            {
                throw Fault(at.Key(property.Name), $"duplicate key '{property.Name}'");
            }
        }
    }

    public void RequireKind(JsonElement value, JsonValueKind kind, JsonLocation at, string expected)
    {
        if (value.ValueKind != kind)
        {
            throw Fault(at, $"expected {expected}, got {ValueReader.Describe(value)}");
        }
    }

    public string RequireString(JsonElement value, JsonLocation at)
    {
        RequireKind(value, JsonValueKind.String, at, "a string");
        // Cannot be null: a JSON null has its own kind and was refused by the line above.
        return value.GetString()!;
    }

    private JsonDocument Parse()
    {
        // Skips a UTF-8 byte order mark, which JsonDocument rejects when parsing from memory.
        var start = _bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        try
        {
            // The document reads from this memory for as long as it lives, without a copy, so
            // _bytes must not change during Read.
            return JsonDocument.Parse(_bytes.AsMemory(start), ParseOptions);
        }
        catch (JsonException ex)
        {
            var message = ex.Message;
            var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0)
            {
                message = message[..cut];
            }

            throw Fault(JsonLocation.Root, $"invalid JSON at line {(ex.LineNumber ?? 0) + 1}, column {(ex.BytePositionInLine ?? 0) + 1}: {message}", ex);
        }
    }

    /// <summary>
    /// Whether a key or string of the file could fail to decode: only where its bytes are not all valid UTF-8 or
    /// it has a \u escape (which may name a lone surrogate). Every other file decodes whole, so the walk of
    /// <see cref="CheckText"/> that finds where is left out for it.
    /// </summary>
    internal static bool MayHoldBadText(ReadOnlySpan<byte> bytes) =>
        !System.Text.Unicode.Utf8.IsValid(bytes) || bytes.IndexOf("\\u"u8) >= 0;

    // The parser accepts strings that are not text (bad UTF-8, a lone surrogate escape) and only fails when
    // one is decoded; decoding each key and string once here reports that as a fault of this file, where it is.
    private void CheckText(JsonElement value, JsonLocation at)
    {
        // Numbers, booleans and null hold no text and match no case. The recursion is bounded,
        // since the parser refuses nesting deeper than its default limit of 64.
        switch (value.ValueKind)
        {
            case JsonValueKind.Object:
                var i = 0;
                foreach (var property in value.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = property.Name;
                    }
                    catch (InvalidOperationException ex)
                    {
                        // The key cannot be written into the path because it does not decode, so
                        // the fault stands at the enclosing object and gives the key's zero-based
                        // position.
                        throw Fault(at, $"key {i} of this object is not valid text (bad UTF-8 or a lone surrogate)", ex);
                    }

                    CheckText(property.Value, at.Key(name));
                    i++;
                }

                break;
            case JsonValueKind.Array:
                var index = 0;
                foreach (var element in value.EnumerateArray())
                {
                    CheckText(element, at.Index(index++));
                }

                break;
            case JsonValueKind.String:
                try
                {
                    // Called just for the exception it may throw; the text is discarded.
                    value.GetString();
                }
                catch (InvalidOperationException ex)
                {
                    throw Fault(at, "the string is not valid text (bad UTF-8 or a lone surrogate)", ex);
                }

                break;
        }
    }

    private void ReadAssets(JsonElement assets, JsonLocation at)
    {
        RequireKind(assets, JsonValueKind.Object, at, "an object of named assets");
        // Asset names are free, so only repeats are refused here; that is also why the Add below
        // cannot meet a name twice.
        CheckKeys(assets, at, null);
        foreach (var property in assets.EnumerateObject())
        {
            var assetAt = at.Key(property.Name);
            if (property.Name.Length == 0)
            {
                throw Fault(assetAt, "empty asset name");
            }

            var entry = property.Value;
            var typeName = ReadTypeName(entry, assetAt, AssetKeys, "an asset", out var typeAt);
            if (!Registry.TryGetAssetType(typeName, out var type))
            {
                throw Fault(typeAt, $"unknown asset type '{typeName}'");
            }

            object asset;
            try
            {
                asset = Activator.CreateInstance(type)!;
            }
            catch (Exception ex)
            {
                // Reflection wraps an exception thrown by the constructor; unwrapping it puts the
                // real cause in the message.
                var cause = ex is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : ex;
                throw Fault(typeAt, $"{typeName} could not be created: {cause.Message}", cause);
            }

            _assets.Add(property.Name, asset);
            QueueFields(asset, entry, assetAt, true);
        }
    }

    private SceneObject BuildEntry(JsonElement entry, Transform? parent, JsonLocation at)
    {
        RequireKind(entry, JsonValueKind.Object, at, "an object entry");
        // The mere presence of "template" decides. An entry with "template": null still goes to
        // BuildInstance, where it fails as not being a string.
        return entry.TryGetProperty("template", out _) ? BuildInstance(entry, parent, at) : BuildObject(entry, parent, at);
    }

    private SceneObject BuildObject(JsonElement entry, Transform? parent, JsonLocation at)
    {
        CheckKeys(entry, at, ObjectKeys);
        // Runs once per plain object, nested children included, because they come back through
        // BuildEntry. It is given the place so that a fault can point at this entry.
        _library.CountObject(this, at);
        var id = OptionalString(entry, "id", at);
        // The name falls back to the id, then to "Object": {"id": "door"} is named door. An empty
        // name is kept, as only a missing one falls back.
        var obj = SceneObject.CreateTemplate(OptionalString(entry, "name", at) ?? id ?? "Object");
        if (id is not null)
        {
            RegisterId(id, obj, null, at.Key("id"));
        }

        if (OptionalString(entry, "tag", at) is { } tag)
        {
            obj.Tag = tag;
        }

        if (entry.TryGetProperty("layer", out var layer))
        {
            // The cast needs Read to give back a boxed int, exactly the type asked for; the bool
            // and pose reads below rely on the same.
            obj.Layer = (int)_values.Read(layer, typeof(int), at.Key("layer"))!;
        }

        // Parent, pose and active state are set before the components are added, so AddComponent
        // meets an object that already has them. The pose follows the parent, so the file's local
        // values are written last.
        Attach(obj, parent);
        ApplyPose(obj.Transform, entry, at);
        ApplyActive(obj, entry, at);

        if (entry.TryGetProperty("components", out var components))
        {
            var listAt = at.Key("components");
            RequireKind(components, JsonValueKind.Array, listAt, "an array of components");
            var i = 0;
            foreach (var component in components.EnumerateArray())
            {
                AddComponent(obj, component, listAt.Index(i++));
            }
        }

        if (entry.TryGetProperty("children", out var children))
        {
            var listAt = at.Key("children");
            RequireKind(children, JsonValueKind.Array, listAt, "an array of objects");
            var i = 0;
            foreach (var child in children.EnumerateArray())
            {
                // The result is not needed: the child is attached to obj through the transform
                // passed in.
                BuildEntry(child, obj.Transform, listAt.Index(i++));
            }
        }

        return obj;
    }

    private SceneObject BuildInstance(JsonElement entry, Transform? parent, JsonLocation at)
    {
        CheckKeys(entry, at, InstanceKeys);
        var templateAt = at.Key("template");
        // GetProperty cannot fail here, since BuildEntry came this way on finding the key.
        var template = LoadTemplate(RequireString(entry.GetProperty("template"), templateAt), templateAt);
        _library.CountCopy(template, this, templateAt);
        // The template may come from the cache and be used again, so all changes below are made to
        // the copy.
        var copy = new InstanceBuilder().Copy(template);
        if (OptionalString(entry, "id", at) is { } id)
        {
            // Names the root of the copy. Ids declared inside the template's own file are not
            // entered in this file's table.
            RegisterId(id, copy, null, at.Key("id"));
        }

        if (OptionalString(entry, "name", at) is { } name)
        {
            copy.Name = name;
        }

        Attach(copy, parent);
        ApplyPose(copy.Transform, entry, at);
        ApplyActive(copy, entry, at);
        return copy;
    }

    private void AddComponent(SceneObject obj, JsonElement entry, JsonLocation at)
    {
        var typeName = ReadTypeName(entry, at, ComponentKeys, "a component", out var typeAt);
        if (!Registry.TryGetComponentType(typeName, out var type))
        {
            // TypeRegistry refuses to register Transform, so its name normally ends here and gets
            // a message saying what to write instead.
            throw Fault(typeAt, typeName == nameof(Transform)
                ? "unknown component type 'Transform' (every object has one; set \"position\", \"rotation\" and \"scale\")"
                : $"unknown component type '{typeName}'");
        }

        Component component;
        try
        {
            component = obj.AddComponent(type);
        }
        catch (Exception ex)
        {
            throw Fault(typeAt, $"{typeName} could not be created: {ex.Message}", ex);
        }

        if (OptionalString(entry, "id", at) is { } id)
        {
            // The owner is stored along with the component, so a lookup by this id yields both.
            RegisterId(id, obj, component, at.Key("id"));
        }

        QueueFields(component, entry, at, false);
    }

    /// <summary>Checks an entry made by type name (an asset or a component) and gives that name and where it stands.</summary>
    private string ReadTypeName(JsonElement entry, JsonLocation at, string[] keys, string what, out JsonLocation typeAt)
    {
        // typeAt is set only on normal return; callers use it to place unknown type and creation
        // faults at "type" rather than at the whole entry.
        if (entry.ValueKind != JsonValueKind.Object)
        {
            throw Fault(at, $"expected {what} object with \"type\", got {ValueReader.Describe(entry)}");
        }

        CheckKeys(entry, at, keys);
        if (!entry.TryGetProperty("type", out var typeValue))
        {
            throw Fault(at, $"{what} needs a \"type\"");
        }

        typeAt = at.Key("type");
        return RequireString(typeValue, typeAt);
    }

    private void QueueFields(object target, JsonElement entry, JsonLocation at, bool isAsset)
    {
        // Without "fields" nothing is queued, and the target keeps the values its constructor gave
        // it.
        if (!entry.TryGetProperty("fields", out var fields))
        {
            return;
        }

        var fieldsAt = at.Key("fields");
        RequireKind(fields, JsonValueKind.Object, fieldsAt, "an object of field values");
        // Which names are valid depends on the target's type, unknown here, so only repeats are
        // checked.
        CheckKeys(fields, fieldsAt, null);
        _fields.Add((target, fields, fieldsAt, isAsset));
    }

    private void RegisterId(string id, SceneObject obj, Component? component, JsonLocation at)
    {
        if (id.Length == 0)
        {
            throw Fault(at, "empty id");
        }

        // Ids compare exactly, so "Door" and "door" can both be used in one file.
        if (!_ids.TryAdd(id, (obj, component)))
        {
            throw Fault(at, $"duplicate id '{id}'");
        }
    }

    /// <summary>
    /// Null means the key is absent. A key written with a JSON null is a fault, not a missing
    /// value.
    /// </summary>
    private string? OptionalString(JsonElement entry, string key, JsonLocation at) =>
        entry.TryGetProperty(key, out var value) ? RequireString(value, at.Key(key)) : null;

    private static void Attach(SceneObject obj, Transform? parent)
    {
        // A null parent marks a root, which stays detached.
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, false);
        }
    }

    private void ApplyActive(SceneObject obj, JsonElement entry, JsonLocation at)
    {
        // An absent key leaves the state as it is, which for an instance is whatever the copy came
        // with.
        if (entry.TryGetProperty("active", out var active))
        {
            obj.SetActive((bool)_values.Read(active, typeof(bool), at.Key("active"))!);
        }
    }

    // Only the parts of the pose that the entry names change, so an instance keeps the rest of its template's pose.
    private void ApplyPose(Transform transform, JsonElement entry, JsonLocation at)
    {
        if (entry.TryGetProperty("position", out var position))
        {
            transform.LocalPosition = (Vector3)_values.Read(position, typeof(Vector3), at.Key("position"))!;
        }

        if (entry.TryGetProperty("rotation", out var rotation))
        {
            transform.LocalRotation = (Quaternion)_values.Read(rotation, typeof(Quaternion), at.Key("rotation"))!;
        }

        if (entry.TryGetProperty("scale", out var scale))
        {
            transform.LocalScale = (Vector3)_values.Read(scale, typeof(Vector3), at.Key("scale"))!;
        }
    }
}
