using Platform.Rendering;

namespace Platform.Desktop;

/// <summary>
/// The two colours of the sky the renderer draws behind everything: a vertical gradient from the top of the
/// window to the bottom.
/// </summary>
/// <remarks>
/// A sky material that stores "_TopColor" and "_BottomColor" gets exactly those (with one of them stored, the
/// other is derived from it). Otherwise its tint ("_Tint", else "_Color", else its shader's default) is the top
/// and a lighter mix of it towards white the horizon at the bottom. "_Exposure", where the material has it,
/// scales both. Without a sky material the camera's background colour fills the window evenly.
/// </remarks>
public static class SkyGradient
{
    /// <summary>How far the horizon is mixed towards white when only one colour is known.</summary>
    public const float HorizonLightening = 0.45f;

    /// <summary>The top and bottom colours for <paramref name="sky"/>, or <paramref name="background"/> twice when there is none; alpha is always 1.</summary>
    public static (Color Top, Color Bottom) Of(Material? sky, Color background)
    {
        if (sky is null)
        {
            var flat = background.WithAlpha(1f);
            return (flat, flat);
        }

        var storedTop = sky.SkyTopColor;
        var storedBottom = sky.SkyBottomColor;
        Color top;
        Color bottom;
        if (storedTop is { } t && storedBottom is { } b)
        {
            (top, bottom) = (t, b);
        }
        else if (storedTop is { } onlyTop)
        {
            top = onlyTop;
            bottom = Color.Lerp(top, Color.White, HorizonLightening);
        }
        else if (storedBottom is { } onlyBottom)
        {
            bottom = onlyBottom;
            top = Color.Lerp(bottom, Color.Black, HorizonLightening * 0.5f);
        }
        else
        {
            top = sky.SkyTint;
            bottom = Color.Lerp(top, Color.White, HorizonLightening);
        }

        var exposure = MathF.Max(sky.Exposure, 0f);
        return (Clamp(top * exposure), Clamp(bottom * exposure));
    }

    private static Color Clamp(Color c) => new(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), 1f);
}
