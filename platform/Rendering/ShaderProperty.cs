namespace Platform.Rendering;

/// <summary>A property a <see cref="Shader"/> declares, with the value a material reads until it sets its own.</summary>
public readonly struct ShaderProperty
{
    private ShaderProperty(string name, ShaderPropertyKind kind, Color color, float number)
    {
        Name = name;
        Id = Material.PropertyToId(name);
        Kind = kind;
        DefaultColor = color;
        DefaultFloat = number;
    }

    /// <summary>The property name.</summary>
    public string Name { get; }

    /// <summary><see cref="Material.PropertyToId"/> of the name.</summary>
    public int Id { get; }

    public ShaderPropertyKind Kind { get; }

    /// <summary>The default of a colour property.</summary>
    public Color DefaultColor { get; }

    /// <summary>The default of a number property.</summary>
    public float DefaultFloat { get; }

    /// <summary>A colour property with its default.</summary>
    public static ShaderProperty ForColor(string name, Color defaultValue) => new(name, ShaderPropertyKind.Color, defaultValue, 0f);

    /// <summary>A number property with its default.</summary>
    public static ShaderProperty ForFloat(string name, float defaultValue) => new(name, ShaderPropertyKind.Float, default, defaultValue);
}
