namespace Platform.Rendering;

/// <summary>
/// A named shader and the properties it declares. Materials name their shader; a declared property exists on
/// every material of that shader and reads the shader's default until the material sets it. The registry is
/// process-wide: the built-in shaders are always there, and a host can define more.
/// </summary>
public sealed class Shader
{
    private static readonly object s_gate = new();
    private static volatile Dictionary<string, Shader> s_byName = new(StringComparer.Ordinal);

    private readonly ShaderProperty[] _properties;

    private Shader(string name, ShaderProperty[] properties)
    {
        Name = name;
        _properties = properties;
    }

    /// <summary>The default shader: lit by the scene's lights. Colours "_Color" and "_BaseColor" (white), "_EmissionColor" (black); numbers "_Glossiness" (0.5), "_Metallic" (0).</summary>
    public static Shader Lit { get; } = Define(
        "Lit",
        ShaderProperty.ForColor("_Color", Color.White),
        ShaderProperty.ForColor("_BaseColor", Color.White),
        ShaderProperty.ForColor("_EmissionColor", Color.Black),
        ShaderProperty.ForFloat("_Glossiness", 0.5f),
        ShaderProperty.ForFloat("_Metallic", 0f));

    /// <summary>Flat colour, no lighting. Colours "_Color" and "_BaseColor" (white).</summary>
    public static Shader Unlit { get; } = Define(
        "Unlit",
        ShaderProperty.ForColor("_Color", Color.White),
        ShaderProperty.ForColor("_BaseColor", Color.White));

    /// <summary>Pictures drawn as quads, tinted. Colour "_Color" (white).</summary>
    public static Shader Sprite { get; } = Define("Sprite", ShaderProperty.ForColor("_Color", Color.White));

    /// <summary>The background of the scene. Colour "_Tint" (white); number "_Exposure" (1).</summary>
    public static Shader Skybox { get; } = Define(
        "Skybox",
        ShaderProperty.ForColor("_Tint", Color.White),
        ShaderProperty.ForFloat("_Exposure", 1f));

    /// <summary>The name materials refer to this shader by.</summary>
    public string Name { get; }

    /// <summary>The declared properties in declaration order.</summary>
    public ReadOnlySpan<ShaderProperty> Properties => _properties;

    /// <summary>The shader registered under <paramref name="name"/>, or null.</summary>
    public static Shader? Find(string? name) => name is not null && s_byName.TryGetValue(name, out var shader) ? shader : null;

    /// <summary>Registers a shader with its properties.</summary>
    /// <exception cref="InvalidOperationException">A shader of that name is already registered.</exception>
    /// <exception cref="ArgumentException">Two properties share a name.</exception>
    public static Shader Define(string name, params ShaderProperty[] properties)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(properties);
        for (var i = 0; i < properties.Length; i++)
        {
            for (var j = 0; j < i; j++)
            {
                if (properties[i].Id == properties[j].Id)
                {
                    throw new ArgumentException($"Shader '{name}' declares '{properties[i].Name}' twice.", nameof(properties));
                }
            }
        }

        var shader = new Shader(name, (ShaderProperty[])properties.Clone());
        lock (s_gate)
        {
            if (s_byName.ContainsKey(name))
            {
                throw new InvalidOperationException($"A shader named '{name}' is already defined.");
            }

            // Readers never lock: they see either the old dictionary or the new one, both complete.
            s_byName = new Dictionary<string, Shader>(s_byName, StringComparer.Ordinal) { [name] = shader };
        }

        return shader;
    }

    /// <summary>Whether the shader declares the property with this id (see <see cref="Material.PropertyToId"/>).</summary>
    public bool Declares(int id) => IndexOf(id) >= 0;

    /// <summary>The declared property with this id, if any.</summary>
    public bool TryGetProperty(int id, out ShaderProperty property)
    {
        var index = IndexOf(id);
        property = index >= 0 ? _properties[index] : default;
        return index >= 0;
    }

    public override string ToString() => Name;

    private int IndexOf(int id)
    {
        var properties = _properties;
        for (var i = 0; i < properties.Length; i++)
        {
            if (properties[i].Id == id)
            {
                return i;
            }
        }

        return -1;
    }
}
