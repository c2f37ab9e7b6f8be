using Platform.Scene;

namespace Platform.Rendering;

/// <summary>
/// Something the window host draws at its object's transform with a list of materials. A disabled renderer,
/// or one on an inactive object, is not drawn.
/// </summary>
/// <remarks>
/// Materials are assets that many renderers share. <see cref="sharedMaterial"/> and <see cref="materials"/>
/// hand out what is stored, so a change through them shows on every renderer that uses the same asset.
/// <see cref="material"/> is for changing this renderer alone: the first read replaces the first material
/// with a copy that belongs to this renderer and returns it; later reads return the same copy, so a colour
/// set through <c>renderer.material</c> never leaks to other renderers. The host reads
/// <see cref="sharedMaterial"/> or <see cref="materials"/>, which never copy.
/// </remarks>
public abstract class Renderer : Behaviour
{
    private Material? _ownMaterial;

    /// <summary>The materials in drawing order (one per sub-mesh); usually shared assets.</summary>
    public List<Material> materials = new();

    /// <summary>
    /// The first material as this renderer's own copy (made on the first read and kept), or null when there is
    /// no material. Setting it replaces the first material and takes the given one as this renderer's own,
    /// without copying.
    /// </summary>
    public Material? material
    {
        get
        {
            if (materials.Count == 0)
            {
                return null;
            }

            var first = materials[0];
            if (!ReferenceEquals(first, _ownMaterial))
            {
                _ownMaterial = new Material(first) { name = first.name + " (Instance)" };
                materials[0] = _ownMaterial;
            }

            return _ownMaterial;
        }
        set
        {
            SetFirst(value);
            _ownMaterial = value;
        }
    }

    /// <summary>The first material as stored, shared with every renderer that uses it; setting it replaces the first material.</summary>
    public Material? sharedMaterial
    {
        get => materials.Count > 0 ? materials[0] : null;
        set => SetFirst(value);
    }

    /// <summary>Whether <see cref="material"/> has made (or was given) this renderer's own first material.</summary>
    public bool HasOwnMaterial => materials.Count > 0 && ReferenceEquals(materials[0], _ownMaterial);

    /// <summary>Whether the host should draw it now: enabled and on an active object.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    private void SetFirst(Material? value)
    {
        if (value is null)
        {
            if (materials.Count > 0)
            {
                materials.RemoveAt(0);
            }

            return;
        }

        if (materials.Count == 0)
        {
            materials.Add(value);
        }
        else
        {
            materials[0] = value;
        }
    }
}
