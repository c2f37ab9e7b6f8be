using Platform.Rendering;

namespace Platform.Desktop;

/// <summary>Colours a material stores itself, as opposed to its shader's defaults.</summary>
internal static class StoredColor
{
    /// <summary>True with the colour when <paramref name="material"/> stores one named <paramref name="name"/>; searching allocates nothing.</summary>
    public static bool TryGet(Material material, string name, out Color value)
    {
        var colors = material.colors;
        for (var i = 0; i < colors.Count; i++)
        {
            if (string.Equals(colors[i].name, name, StringComparison.Ordinal))
            {
                value = colors[i].value;
                return true;
            }
        }

        value = default;
        return false;
    }
}
