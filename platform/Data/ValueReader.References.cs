/*
 * Turns a reference in JSON into the scene object, component or asset it points to. ReadReference
 * checks that one form is given and that the member's type admits it, then looks up an asset,
 * calls ResolveRef for an id, or searches the root of a loaded template. ResolveRef also finds the
 * targets of event listeners. ComponentType maps a component name to a type, and Fit checks that
 * what was found suits the member. A target that cannot be found is a fault, so null comes back
 * for JSON null alone.
 */
using System.Text.Json;
using Platform.Scene;

namespace Platform.Data;

// References: {"ref": id} to an object or component of the same file, {"template": path} to
// another template file, and {"asset": path} to a data asset.
internal sealed partial class ValueReader
{
    /// <summary>
    /// Lists each key that may appear in some form; which of them go together is checked in
    /// ReadReference.
    /// </summary>
    private static readonly string[] ReferenceKeys = ["ref", "template", "asset", "component"];

    private object? ReadReference(JsonElement value, Type type, JsonLocation at)
    {
        // An interface sets both flags, since a component or an asset may implement it. The flags
        // pick the allowed forms and the wording of the faults.
        var takesObjects = type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type) || type.IsInterface;
        var takesAssets = type.IsInterface || DataAssetAttribute.IsAssetType(type);
        var forms = takesObjects
            ? takesAssets ? "{\"ref\": ...}, {\"template\": ...}, {\"asset\": ...} or null" : "{\"ref\": ...}, {\"template\": ...} or null"
            : "{\"asset\": ...} or null";
        if (value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.Object)
        {
            throw Expected(at, $"{forms} ({TypeName(type)})", value);
        }

        _file.CheckKeys(value, at, ReferenceKeys);
        var hasRef = value.TryGetProperty("ref", out var refValue);
        var hasTemplate = value.TryGetProperty("template", out var templateValue);
        var hasAsset = value.TryGetProperty("asset", out var assetValue);
        var hasComponent = value.TryGetProperty("component", out var componentValue);
        // One form must be present: "ref" with "asset" counts two and a lone "component" counts
        // zero, and both are faults.
        if ((hasRef ? 1 : 0) + (hasTemplate ? 1 : 0) + (hasAsset ? 1 : 0) != 1)
        {
            throw _file.Fault(at, $"expected {forms} ({TypeName(type)})");
        }

        var component = hasComponent ? _file.RequireString(componentValue, at.Key("component")) : null;
        if (hasAsset)
        {
            if (!takesAssets)
            {
                throw _file.Fault(at, $"{TypeName(type)} is not an asset type; expected {forms}");
            }

            if (component is not null)
            {
                throw _file.Fault(at.Key("component"), "\"component\" does not go with \"asset\"");
            }

            var name = _file.RequireString(assetValue, at.Key("asset"));
            // The asset is found by name alone, so its type still has to be checked against the
            // member.
            return _file.TryFindAsset(name, out var asset)
                ? Fit(asset, $"asset '{name}'", type, at)
                : throw _file.Fault(at, $"dangling reference: no asset '{name}' in this file");
        }

        if (!takesObjects)
        {
            throw _file.Fault(at, $"{TypeName(type)} is an asset type; expected {forms}");
        }

        if (hasRef)
        {
            return ResolveRef(_file.RequireString(refValue, at.Key("ref")), component, type, at);
        }

        var path = _file.RequireString(templateValue, at.Key("template"));
        var root = _file.LoadTemplate(path, at.Key("template"));
        // The root itself answers a SceneObject member; otherwise a component is looked for on the
        // root.
        if (type == typeof(SceneObject) && component is null)
        {
            return root;
        }

        var wanted = component is null ? type : ComponentType(component, at.Key("component"));
        var found = root.GetComponent(wanted)
            ?? throw _file.Fault(at, $"dangling reference: the root of template '{path}' has no {component ?? TypeName(type)}");
        // Needed when "component" was given, because the search then went by that name and not by
        // the member's type.
        return Fit(found, $"the {found.GetType().Name} of template '{path}'", type, at);
    }

    /// <summary>
    /// The object or component that <c>{"ref": id, "component": name}</c> means for a member of <paramref name="type"/>:
    /// an object id gives the object, its transform, or its first component of the member's type (or of the
    /// named type); a component id gives that component.
    /// </summary>
    private object ResolveRef(string id, string? component, Type type, JsonLocation at)
    {
        // Comes before the lookup, so a reference inside an asset gets this fault whether or not
        // the id exists.
        if (_inAsset)
        {
            throw _file.Fault(at, "an asset cannot refer to objects or components");
        }

        if (!_file.TryFindId(id, out var obj, out var ownComponent))
        {
            throw _file.Fault(at, $"dangling reference: no object or component with id '{id}'");
        }

        // Naming a component makes sense for an object id alone. The one picked must still fit the
        // member, as its name says nothing about the declared type.
        if (component is not null)
        {
            if (ownComponent is not null)
            {
                throw _file.Fault(at.Key("component"), $"'{id}' is a component; \"component\" picks one on an object");
            }

            var picked = obj.GetComponent(ComponentType(component, at.Key("component")))
                ?? throw _file.Fault(at, $"dangling reference: '{id}' has no {component}");
            return Fit(picked, $"the {component} of '{id}'", type, at);
        }

        if (ownComponent is not null)
        {
            // ownComponent is set when the id names a component. A SceneObject member then gets
            // the object holding it; other members get the component itself, if it fits.
            return type == typeof(SceneObject) ? ownComponent.SceneObject : Fit(ownComponent, $"'{id}' ({ownComponent.GetType().Name})", type, at);
        }

        if (type == typeof(SceneObject))
        {
            return obj;
        }

        // The search goes by the member's own type, so no Fit check follows.
        return obj.GetComponent(type) ?? throw _file.Fault(at, $"dangling reference: '{id}' has no {TypeName(type)}");
    }

    private Type ComponentType(string name, JsonLocation at)
    {
        // The registry is asked first; the Transform name is tried just when it has no match.
        if (_file.Registry.TryGetComponentType(name, out var type))
        {
            return type;
        }

        // Files never add a transform, but they may pick an object's one.
        return name == nameof(Transform) ? typeof(Transform) : throw _file.Fault(at, $"unknown component type '{name}'");
    }

    /// <summary>
    /// Returns the value unchanged or faults, with what describing the value in the message.
    /// </summary>
    private object Fit(object value, string what, Type type, JsonLocation at) =>
        type.IsInstanceOfType(value) ? value : throw _file.Fault(at, $"{what} is not a {TypeName(type)}");
}
