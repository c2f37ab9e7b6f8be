using Platform.Scene;

namespace Platform.Rendering;

/// <summary>
/// Draws a model deformed by its bones and blended towards named shapes. Blend weights are percentages kept in
/// 0..100: setting a weight clamps it (NaN counts as 0) and a stored weight outside the range reads clamped.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    /// <summary>The model's name, or null for none.</summary>
    public string? mesh;

    /// <summary>The top bone of the skeleton, or null when the model is drawn rigidly at the object.</summary>
    public Transform? rootBone;

    /// <summary>The blend shapes in the model's order; indices below refer to this list.</summary>
    public List<BlendShape> blendShapes = new();

    /// <summary>Number of blend shapes.</summary>
    public int BlendShapeCount => blendShapes.Count;

    /// <summary>The index of the blend shape with this exact name, or -1.</summary>
    public int GetBlendShapeIndex(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        for (var i = 0; i < blendShapes.Count; i++)
        {
            if (string.Equals(blendShapes[i].name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The weight of the blend shape at <paramref name="index"/>, in 0..100.</summary>
    /// <exception cref="ArgumentOutOfRangeException">There is no blend shape at that index.</exception>
    public float GetBlendShapeWeight(int index) => Clamp(At(index).weight);

    /// <summary>Sets the weight of the blend shape at <paramref name="index"/>, clamped to 0..100.</summary>
    /// <exception cref="ArgumentOutOfRangeException">There is no blend shape at that index.</exception>
    public void SetBlendShapeWeight(int index, float weight) => At(index).weight = Clamp(weight);

    private BlendShape At(int index)
    {
        if ((uint)index >= (uint)blendShapes.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"{this} has {blendShapes.Count} blend shapes.");
        }

        return blendShapes[index];
    }

    private static float Clamp(float weight) => float.IsNaN(weight) ? 0f : Math.Clamp(weight, 0f, 100f);
}
