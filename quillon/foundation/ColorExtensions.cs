using Platform;
using Platform.Rendering;
using Platform.Scene;

namespace Quillon;

/// <summary>Colours parsed from HTML notation, callable on any component.</summary>
public static class ColorExtensions
{
    /// <summary>
    /// <see cref="Color.TryParseHtml"/> on <paramref name="hex"/>: #RGB, #RGBA, #RRGGBB, #RRGGBBAA or a
    /// common colour name. <paramref name="cp"/> is not used; it only lets the call be written on a component.
    /// </summary>
    public static bool TryGetColor(this Component cp, string hex, out Color color) => Color.TryParseHtml(hex, out color);
}
