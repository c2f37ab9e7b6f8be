using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Platform.Diagnostics;
using Platform.Rendering;
using Platform.Scene;

namespace Quillon;

/// <summary>
/// Material colours whichever of the two usual colour properties a shader offers, replacing one material of a
/// renderer, and blend-shape weights of a skinned mesh found by index or by name.
/// </summary>
/// <remarks>
/// <see cref="SetColor(Material, string, Color)"/>, <see cref="SetColor(Material, int, Color)"/>,
/// <see cref="SetBlendShapeWeight(SkinnedMeshRenderer, int, float)"/> and
/// <see cref="GetBlendShapeWeight(SkinnedMeshRenderer, int)"/> share their names and parameters with members of the
/// platform's classes, which instance syntax calls; call these through the class. Blend-shape operations on a missing
/// or destroyed renderer, an unknown name or an index out of range do nothing or give 0. A material or renderer that
/// an operation needs is required: null raises <see cref="ArgumentNullException"/>.
/// </remarks>
public static class RendererExtensions
{
    /// <summary>The property id of "_Color".</summary>
    public static readonly int ColorProperty = Material.PropertyToId("_Color");

    /// <summary>The property id of "_BaseColor".</summary>
    public static readonly int BaseColorProperty = Material.PropertyToId("_BaseColor");

    private const float MaxBlendShapeWeight = 100f;

    /// <summary>Writes <paramref name="color"/> to "_BaseColor" when the material has it, otherwise to "_Color".</summary>
    public static void SetColor(this Material material, Color color)
    {
        ArgumentNullException.ThrowIfNull(material);
        material.SetColor(material.HasProperty(BaseColorProperty) ? BaseColorProperty : ColorProperty, color);
    }

    /// <summary>Writes <paramref name="color"/> to the named property only if the material has it.</summary>
    public static void SetColor(this Material material, string shaderProp, Color color)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (material.HasProperty(shaderProp))
        {
            material.SetColor(shaderProp, color);
        }
    }

    /// <summary>Writes <paramref name="color"/> to the property with this id only if the material has it.</summary>
    public static void SetColor(this Material material, int shaderProp, Color color)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (material.HasProperty(shaderProp))
        {
            material.SetColor(shaderProp, color);
        }
    }

    /// <summary>
    /// Puts <paramref name="material"/> at <paramref name="materialIndex"/> of the renderer's materials. An index the
    /// list does not have (negative ones included) logs an error and changes nothing.
    /// </summary>
    public static void ChangeMaterial(this Renderer renderer, Material material, int materialIndex = 0)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var materials = renderer.materials;
        if ((uint)materialIndex < (uint)materials.Count)
        {
            materials[materialIndex] = material;
        }
        else
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Renderer doesn't have a material at {0}", materialIndex));
        }

        renderer.materials = materials;
    }

    /// <summary>The index of the first blend shape named exactly <paramref name="blendShapeName"/>, or -1 (also for a destroyed renderer).</summary>
    public static void GetBlendShapeIndex(this SkinnedMeshRenderer skinnedMeshRenderer, string blendShapeName, out int blendShapeIndex)
    {
        ArgumentNullException.ThrowIfNull(skinnedMeshRenderer);
        blendShapeIndex = skinnedMeshRenderer.Exists() ? skinnedMeshRenderer.GetBlendShapeIndex(blendShapeName) : -1;
    }

    /// <summary>Sets the weight of the shape at <paramref name="blendShapeIndex"/>, clamped to 0..100, if the renderer exists and has that shape.</summary>
    public static void SetBlendShapeWeight(this SkinnedMeshRenderer? skinnedMeshRenderer, int blendShapeIndex, float blendShapeWeight)
    {
        if (HasShape(skinnedMeshRenderer, blendShapeIndex))
        {
            skinnedMeshRenderer.SetBlendShapeWeight(blendShapeIndex, Math.Clamp(blendShapeWeight, 0f, MaxBlendShapeWeight));
        }
    }

    /// <summary>Hands <paramref name="blendShapeWeight"/> unchanged to the renderer's shape of that name, if the renderer exists and has one (the renderer keeps weights in 0..100).</summary>
    public static void SetBlendShapeWeight(this SkinnedMeshRenderer? skinnedMeshRenderer, string blendShapeName, float blendShapeWeight)
    {
        if (!skinnedMeshRenderer.Exists())
        {
            return;
        }

        skinnedMeshRenderer.GetBlendShapeIndex(blendShapeName, out int index);
        if (HasShape(skinnedMeshRenderer, index))
        {
            skinnedMeshRenderer.SetBlendShapeWeight(index, blendShapeWeight);
        }
    }

    /// <summary>The weight of the shape at <paramref name="blendShapeIndex"/>, or 0 when the renderer is missing or has no such shape.</summary>
    public static float GetBlendShapeWeight(this SkinnedMeshRenderer? skinnedMeshRenderer, int blendShapeIndex) =>
        HasShape(skinnedMeshRenderer, blendShapeIndex) ? skinnedMeshRenderer.GetBlendShapeWeight(blendShapeIndex) : 0f;

    /// <summary>The weight of the shape of that name, or 0 when the renderer is missing or has no such shape.</summary>
    public static float GetBlendShapeWeight(this SkinnedMeshRenderer? skinnedMeshRenderer, string blendShapeName)
    {
        if (!skinnedMeshRenderer.Exists())
        {
            return 0f;
        }

        skinnedMeshRenderer.GetBlendShapeIndex(blendShapeName, out int index);
        return HasShape(skinnedMeshRenderer, index) ? skinnedMeshRenderer.GetBlendShapeWeight(index) : 0f;
    }

    private static bool HasShape([NotNullWhen(true)] SkinnedMeshRenderer? renderer, int index) =>
        renderer.Exists() && (uint)index < (uint)renderer.BlendShapeCount;
}
