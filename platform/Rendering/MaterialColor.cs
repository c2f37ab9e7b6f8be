namespace Platform.Rendering;

/// <summary>One named colour property of a <see cref="Material"/>, as stored in scene data.</summary>
[Serializable]
public sealed class MaterialColor
{
    /// <summary>The property name, for example "_Color".</summary>
    public string name = string.Empty;

    /// <summary>The colour the property holds.</summary>
    public Color value = Color.White;
}
