using System.Collections.Concurrent;
using Platform.Data;
using Platform.Scene;

namespace Platform.Rendering;

/// <summary>
/// How a surface looks: a shader name, named colour and number properties, and an optional picture. Scene data
/// declares a material once and shares it between renderers by reference.
/// </summary>
/// <remarks>
/// A property exists on a material when the material stores it or its shader declares it; a declared property
/// the material does not store reads the shader's default. Reading a property that does not exist gives
/// <see cref="Color.Clear"/> (or 0). Setting a property stores it on this material even when the shader does
/// not declare it. Lookups allocate nothing.
/// </remarks>
[DataAsset]
public sealed class Material
{
    private const string ColorProperty = "_Color";
    private const string BaseColorProperty = "_BaseColor";
    private const string EmissionProperty = "_EmissionColor";
    private const string TintProperty = "_Tint";
    private const string TopColorProperty = "_TopColor";
    private const string BottomColorProperty = "_BottomColor";
    private const string ExposureProperty = "_Exposure";

    private static readonly ConcurrentDictionary<string, int> s_ids = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<int, string> s_names = new();
    private static int s_lastId;

    private string? _resolvedFor;
    private Shader? _resolved;

    /// <summary>A name for logs and tools.</summary>
    public string name = "Material";

    /// <summary>The shader's name (see <see cref="Shader.Find"/>).</summary>
    public string shader = "Lit";

    /// <summary>The colour properties this material sets.</summary>
    public List<MaterialColor> colors = new();

    /// <summary>The number properties this material sets.</summary>
    public List<MaterialFloat> floats = new();

    /// <summary>The name of the picture drawn on the surface, or null for none.</summary>
    public string? texture;

    /// <summary>A material of the "Lit" shader with no properties of its own.</summary>
    public Material()
    {
    }

    /// <summary>A copy of <paramref name="source"/> whose property lists are its own.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        shader = source.shader;
        texture = source.texture;
        colors = new List<MaterialColor>(source.colors.Count);
        foreach (var c in source.colors)
        {
            colors.Add(new MaterialColor { name = c.name, value = c.value });
        }

        floats = new List<MaterialFloat>(source.floats.Count);
        foreach (var f in source.floats)
        {
            floats.Add(new MaterialFloat { name = f.name, value = f.value });
        }
    }

    /// <summary>The colour "_Color".</summary>
    [Serialized]
    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>
    /// The colour a renderer draws the surface in: the stored "_Color", else the stored "_BaseColor", else the
    /// shader's default "_Color"; white when the shader knows no colour, so an unknown shader never makes a
    /// surface invisible. Reading allocates nothing.
    /// </summary>
    public Color SurfaceColor =>
        StoredColor(ColorProperty) ?? StoredColor(BaseColorProperty) ?? (HasProperty(ColorProperty) ? GetColor(ColorProperty) : Color.White);

    /// <summary>The light the surface gives off by itself: the stored "_EmissionColor", else black (shader defaults do not glow).</summary>
    public Color EmissionColor => StoredColor(EmissionProperty) ?? Color.Black;

    /// <summary>A sky's stored top colour ("_TopColor"), or null when it stores none.</summary>
    public Color? SkyTopColor => StoredColor(TopColorProperty);

    /// <summary>A sky's stored horizon colour ("_BottomColor"), or null when it stores none.</summary>
    public Color? SkyBottomColor => StoredColor(BottomColorProperty);

    /// <summary>
    /// A sky's tint: the stored "_Tint", else the stored "_Color", else the shader's default "_Tint" where it
    /// declares one, else <see cref="color"/>.
    /// </summary>
    public Color SkyTint =>
        StoredColor(TintProperty) ?? StoredColor(ColorProperty) ?? (HasProperty(TintProperty) ? GetColor(TintProperty) : color);

    /// <summary>How bright a sky is drawn: "_Exposure" where the material has it, else 1.</summary>
    public float Exposure => HasProperty(ExposureProperty) ? GetFloat(ExposureProperty) : 1f;

    /// <summary>Whether the shader draws the surface flat, without lighting ("Unlit" and "Sprite").</summary>
    public bool IsUnlit => string.Equals(shader, "Unlit", StringComparison.Ordinal) || string.Equals(shader, "Sprite", StringComparison.Ordinal);

    /// <summary>The registered shader named by <see cref="shader"/>, or null when no shader has that name.</summary>
    public Shader? ResolvedShader
    {
        get
        {
            // Re-resolve only when the name was replaced.
            if (!ReferenceEquals(_resolvedFor, shader))
            {
                _resolved = Shader.Find(shader);
                _resolvedFor = shader;
            }

            return _resolved;
        }
    }

    /// <summary>
    /// A number that stands for a property name: the same name always gives the same number in this process,
    /// and different names different numbers.
    /// </summary>
    public static int PropertyToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (s_ids.TryGetValue(name, out var id))
        {
            return id;
        }

        id = s_ids.GetOrAdd(name, static _ => Interlocked.Increment(ref s_lastId));
        s_names.TryAdd(id, name);
        return id;
    }

    /// <summary>Whether the material stores the property or its shader declares it.</summary>
    public bool HasProperty(string name) => FindColor(name) >= 0 || FindFloat(name) >= 0 || Declares(name);

    /// <summary>Whether the material stores the property with this id or its shader declares it.</summary>
    public bool HasProperty(int id) => s_names.TryGetValue(id, out var name) && HasProperty(name);

    /// <summary>The stored colour, else the shader's default, else <see cref="Color.Clear"/>.</summary>
    public Color GetColor(string name)
    {
        var index = FindColor(name);
        if (index >= 0)
        {
            return colors[index].value;
        }

        return ResolvedShader is { } s && s.TryGetProperty(PropertyToId(name), out var p) && p.Kind == ShaderPropertyKind.Color ? p.DefaultColor : Color.Clear;
    }

    /// <summary>The colour of the property with this id (see <see cref="GetColor(string)"/>).</summary>
    public Color GetColor(int id) => s_names.TryGetValue(id, out var name) ? GetColor(name) : Color.Clear;

    /// <summary>Stores a colour on this material (adding the property when it is not stored yet).</summary>
    public void SetColor(string name, Color value)
    {
        var index = FindColor(name);
        if (index >= 0)
        {
            colors[index].value = value;
            return;
        }

        colors.Add(new MaterialColor { name = name, value = value });
    }

    /// <summary>Stores a colour on the property with this id.</summary>
    /// <exception cref="ArgumentException">No property name has this id.</exception>
    public void SetColor(int id, Color value) => SetColor(NameOf(id), value);

    /// <summary>The stored number, else the shader's default, else 0.</summary>
    public float GetFloat(string name)
    {
        var index = FindFloat(name);
        if (index >= 0)
        {
            return floats[index].value;
        }

        return ResolvedShader is { } s && s.TryGetProperty(PropertyToId(name), out var p) && p.Kind == ShaderPropertyKind.Float ? p.DefaultFloat : 0f;
    }

    /// <summary>The number of the property with this id (see <see cref="GetFloat(string)"/>).</summary>
    public float GetFloat(int id) => s_names.TryGetValue(id, out var name) ? GetFloat(name) : 0f;

    /// <summary>Stores a number on this material (adding the property when it is not stored yet).</summary>
    public void SetFloat(string name, float value)
    {
        var index = FindFloat(name);
        if (index >= 0)
        {
            floats[index].value = value;
            return;
        }

        floats.Add(new MaterialFloat { name = name, value = value });
    }

    /// <summary>Stores a number on the property with this id.</summary>
    /// <exception cref="ArgumentException">No property name has this id.</exception>
    public void SetFloat(int id, float value) => SetFloat(NameOf(id), value);

    public override string ToString() => $"{name} ({shader})";

    private static string NameOf(int id) =>
        s_names.TryGetValue(id, out var name) ? name : throw new ArgumentException($"No property name has the id {id}.", nameof(id));

    private Color? StoredColor(string name)
    {
        var index = FindColor(name);
        return index >= 0 ? colors[index].value : null;
    }

    private bool Declares(string name) => ResolvedShader is { } s && s.Declares(PropertyToId(name));

    private int FindColor(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var list = colors;
        for (var i = 0; i < list.Count; i++)
        {
            if (string.Equals(list[i].name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private int FindFloat(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var list = floats;
        for (var i = 0; i < list.Count; i++)
        {
            if (string.Equals(list[i].name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }
}
