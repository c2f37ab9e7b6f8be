namespace Platform.Rendering;

/// <summary>What a shader property holds.</summary>
public enum ShaderPropertyKind
{
    Color,
    Float,
}
