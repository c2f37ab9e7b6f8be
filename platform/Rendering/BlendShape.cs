namespace Platform.Rendering;

/// <summary>A named shape a skinned mesh can blend towards, with its weight in 0..100 (percent).</summary>
[Serializable]
public sealed class BlendShape
{
    /// <summary>The shape's name in the model.</summary>
    public string name = string.Empty;

    /// <summary>How far towards the shape, in percent; <see cref="SkinnedMeshRenderer"/> keeps it in 0..100.</summary>
    public float weight;
}
