namespace Platform.Rendering;

/// <summary>One named number property of a <see cref="Material"/>, as stored in scene data.</summary>
[Serializable]
public sealed class MaterialFloat
{
    /// <summary>The property name, for example "_Glossiness".</summary>
    public string name = string.Empty;

    /// <summary>The number the property holds.</summary>
    public float value;
}
